using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>One mission of the current zone: a goal, its progress and its diamond prize.</summary>
public sealed class Mission : IEquatable<Mission>
{
    public enum MissionType { Unlock = 0, Unlock_X_Seat = 1, Serve_X_Shoes = 2, Hire_Staff = 3 }

    public bool completed;
    public int prize;
    public MissionType type;
    public int targetCount;
    public List<UnlockableController> unlockItems = [];
    public int missionId;
    public int missionTemp;
    public Sprite? missionIcon;
    public string missionText = "";

    /// <summary>The completion flags have been copied from the save.</summary>
    public static bool missionInit { get => missionInitSlot.Value; set => missionInitSlot.Value = value; }
    private static readonly PerEngineValue<bool> missionInitSlot = new();

    public static void MissionInit(List<Mission> missions)
    {
        if (missionInit) return;
        var saved = GameDataController.Instance?.ZoneData.MissionCompleteList;
        if (saved is not null)
            foreach (var m in missions)
                if (saved.TryGetValue(m.missionId, out var done)) m.completed = done;
        missionInit = true;
    }

    /// <summary>The first mission not yet claimed, after refreshing the progress of every open one.</summary>
    public static Mission? GetActiveMission(List<Mission> missions)
    {
        Mission? active = null;
        foreach (var m in missions)
        {
            if (m.completed) continue;
            m.SetTempCount(missions);
            active ??= m;
        }
        return active;
    }

    public static int GetCompletedMissionCount(List<Mission> missions) => missions.Count(m => m.completed);

    /// <summary>Unlocked items over all items of every mission (0 when no mission lists any).</summary>
    public static float GetProgressValue(List<Mission> missions)
    {
        int all = 0, unlocked = 0;
        foreach (var m in missions)
        {
            foreach (var u in m.unlockItems)
            {
                all++;
                if (u != null && u.IsUnlocked) unlocked++;
            }
        }
        return all == 0 ? 0f : unlocked / (float)all;
    }

    /// <summary>Progress toward the target: counted kinds subtract the targets already claimed of the same kind.</summary>
    public void SetTempCount(List<Mission> missions)
    {
        var zone = GameDataController.Instance?.ZoneData;
        int done = 0;
        foreach (var m in missions)
            if (m.completed && m.type == type) done += m.targetCount;
        missionTemp = type switch
        {
            MissionType.Unlock_X_Seat => (zone?.PlayerUnlockSeatCount ?? 0) - done,
            MissionType.Serve_X_Shoes => (zone?.CustomerCount ?? 0) - done,
            MissionType.Hire_Staff => (zone?.StaffCount ?? 0) - done,
            _ => unlockItems.Count(u => u != null && u.IsUnlocked),
        };
    }

    /// <summary>The goal is met and the prize not yet claimed.</summary>
    public bool CheckCompletion() => missionTemp >= targetCount && !completed;

    public bool Equals(Mission? other) => other is not null && other.missionId == missionId;
    public override bool Equals(object? obj) => obj is Mission m && Equals(m);
    public override int GetHashCode() => missionId;
}
