using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// The root of a zone's pay-zones: on the zone's first frame it sets every unlockable up from the
/// zone's data, initialises buildings and income buildings in index order, then lets the level
/// hub run its per-zone set-up.
/// </summary>
public sealed partial class ParentUnlocklable : Behaviour
{
    public static ParentUnlocklable? Instance
    {
        get => PerEngine<ParentUnlocklable>.Value;
        private set => PerEngine<ParentUnlocklable>.Value = value;
    }

    /// <summary>Index of the zone this root belongs to.</summary>
    public int zoneIndex;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        InitUnlockables();
        LevelController.instance?.ZoneLoad();
    }

    partial void InitUnlockables();
}
