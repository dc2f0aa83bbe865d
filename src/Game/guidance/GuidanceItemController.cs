using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A guided hint on a scene object: its guides are queued when it is shown.</summary>
public sealed class GuidanceItemController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    public enum ABTestingType { All = 0, A = 1, B = 2, C = 3 }

    [Serializable]
    public sealed class Guide
    {
        public ABTestingType aBTestingType;
        public bool ShowUI = true;
        /// <summary>&gt; 0: ends by itself after this many seconds; otherwise ends with a tap once typed.</summary>
        public float Duration;
        public bool RunOneTime;
        public string? Description;
        public GameObject? Effects;
        public VirtualCamera? FocusCamera;
        public VoidEvent OnCompleted = new();

        public string Title => "City Major";
    }

    public string objectId = "";
    public bool commonForAllZones;
    public List<Guide> guides = [];

    protected override void Start()
    {
        foreach (var g in guides) g.OnCompleted.AddListener(() => Context.Level?.SetMissions());
    }

    /// <summary>The run-once id of this item in the current zone (or in every zone).</summary>
    public string GuidanceId =>
        commonForAllZones ? "guidance-" + objectId : $"guidance-{Context.Data?._zoneIndex ?? 0}-{objectId}";

    // Seen ids live in each zone's record; an item meant for all zones must also honour the others.
    private bool SeenInAnotherZone(GameDataController data)
    {
        if (!commonForAllZones) return false;
        int last = Math.Max(data.GameData.unlockedZoneIndex, data._zoneIndex);
        for (int z = 0; z <= last; z++)
        {
            if (z == data._zoneIndex) continue;
            if (data.GetZone(z).completedGuidances?.Contains(GuidanceId) == true) return true;
        }
        return false;
    }

    public void ShowGuide()
    {
        if (guides.Any(g => g.RunOneTime))
        {
            var data = Context.Data;
            if (data is not null && (SeenInAnotherZone(data) || data.IsGuidanceCompleted(GuidanceId))) return;
        }
        var type = (ABTestingType)(int)LevelController.RemoteConfigSetting.ABTestingType;
        var keep = guides.Where(g => g.aBTestingType == ABTestingType.All || g.aBTestingType == type).ToList();
        if (keep.Count > 0) Context.Level?.guiadanceController?.AddGuideToQueue(keep);
    }
}
