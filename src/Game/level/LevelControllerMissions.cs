using SoleStreet.Platform;

namespace SoleStreet.Game;

public sealed partial class LevelController
{
    /// <summary>The current zone's mission data, taken from its <see cref="ParentUnlocklable"/> when the zone loads.</summary>
    public MissionAsset? missionAssets;

    /// <summary>The current zone's missions, in asset order.</summary>
    public List<Mission> missions = [];

    /// <summary>The first mission not yet claimed, or null.</summary>
    public Mission? activeMission;

    /// <summary>Raised at the end of every <see cref="SetMissions"/>.</summary>
    public event Action? MissionsRefreshed;

    /// <summary>The zone has missions and not all of them are claimed.</summary>
    public bool HasMissionsOpen => missions.Count > 0 && Mission.GetCompletedMissionCount(missions) < missions.Count;

    // Unknown pay-zone ids are data errors; one line each per run is enough to find them.
    private static readonly PerEngine<HashSet<string>> reportedMissingIds = new();
    private static HashSet<string> ReportedMissingIds => reportedMissingIds.Value ??= new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Builds <see cref="missions"/> from <see cref="missionAssets"/> and prices the zone's helicopter at the prize sum.</summary>
    public void CreateMissions()
    {
        var root = ParentUnlocklable.Instance;
        var all = root != null ? root.GetComponentsInChildren<UnlockableController>(true) : [];
        int prizes = 0;
        foreach (var entry in missionAssets?.missionObjects ?? [])
        {
            var mission = new Mission
            {
                completed = false,
                missionTemp = 0,
                prize = entry.prize,
                missionIcon = entry.missionIcon,
                missionId = entry.missionId,
                targetCount = entry.targetCount,
                type = entry.type,
                missionText = entry.missionText,
            };
            foreach (var id in entry.unlockItems)
            {
                var item = Array.Find(all, u => u.objectId == id);
                if (item is not null) mission.unlockItems.Add(item);
                else if (ReportedMissingIds.Add(id)) Log.Warning($"Mission {entry.missionId}: no pay-zone of this zone has the id '{id}'; left out");
            }
            if (mission.type == Mission.MissionType.Unlock)
            {
                // A goal above the pay-zones that exist could never be met and would hold every later mission back.
                if (mission.unlockItems.Count == 0)
                {
                    Log.Warning($"Mission {entry.missionId}: none of its pay-zones is in this zone; the mission is left out");
                    continue;
                }
                if (mission.targetCount > mission.unlockItems.Count) mission.targetCount = mission.unlockItems.Count;
            }
            missions.Add(mission);
            prizes = Saturating.Add(prizes, mission.prize);
        }
        // A zone without missions keeps its helicopter's own price rather than giving it away for 0.
        var helicopter = root != null && missions.Count > 0 ? root.GetComponentInChildren<HelicopterController>(true) : null;
        if (helicopter != null)
        {
            helicopter.diamondCount = prizes;
            helicopter.unlockPrice = prizes;
            helicopter.SetText();
        }
    }

    /// <summary>Refreshes completion, progress and the active mission, then the HUD's mission panel.</summary>
    public void SetMissions()
    {
        if (missions.Count == 0)
        {
            missions = [];
            CreateMissions();
        }
        var saved = Context.Data?.ZoneData.MissionCompleteList;
        if (saved is not null)
            foreach (var m in missions)
                saved.TryAdd(m.missionId, m.completed);
        Mission.missionInit = false;
        Mission.MissionInit(missions);
        activeMission = Mission.GetActiveMission(missions);
        var hud = levelUIController;
        if (hud != null && hud.isActiveAndEnabled) hud.StartCoroutine(hud.SetMissionUI(activeMission));
        MissionsRefreshed?.Invoke();
    }
}
