using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// The root of a zone's pay-zones: on the zone's first frame it sets every unlockable up from the
/// zone's data, initialises buildings and income buildings in index order, then lets the level
/// hub run its per-zone set-up.
/// </summary>
public sealed partial class ParentUnlocklable : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    private static readonly PerEngine<ParentUnlocklable> instanceSlot = new();

    public static ParentUnlocklable? Instance
    {
        get => instanceSlot.Value;
        private set => instanceSlot.Value = value;
    }

    /// <summary>Index of the zone this root belongs to.</summary>
    public int zoneIndex;

    /// <summary>The zone's prices and rules; read from the shipped zone file when not set in code.</summary>
    public ZoneObject? zoneObject;

    /// <summary>The zone's missions; read from the shipped mission file when not set in code.</summary>
    public MissionAsset? missionObject;

    // The ordinals live as long as the world does (a run), so a second zone continues the count.
    private sealed class Indexers
    {
        public int building, area, seat, shelf, staffDesk, vacoom;
        public int staffSpeed, staffStack, staff, vacoomSpeed, vacoomCharging, vacoomBattery, hoverboard, transporter;
    }

    private static readonly PerEngine<Indexers> indexers = new();
    private static Indexers C => indexers.Value ??= new Indexers();

    public static int buildingIndexer { get => C.building; set => C.building = value; }
    public static int areaIndexer { get => C.area; set => C.area = value; }
    public static int seatIndexer { get => C.seat; set => C.seat = value; }
    public static int shelfIndexer { get => C.shelf; set => C.shelf = value; }
    public static int staffDeskIndexer { get => C.staffDesk; set => C.staffDesk = value; }
    public static int vacoomIndexer { get => C.vacoom; set => C.vacoom = value; }
    public static int staffSpeedIndexer { get => C.staffSpeed; set => C.staffSpeed = value; }
    public static int staffStackIndexer { get => C.staffStack; set => C.staffStack = value; }
    public static int staffIndexer { get => C.staff; set => C.staff = value; }
    public static int vacoomSpeedIndexer { get => C.vacoomSpeed; set => C.vacoomSpeed = value; }
    public static int vacoomChargingIndexer { get => C.vacoomCharging; set => C.vacoomCharging = value; }
    public static int vacoomBatteryIndexer { get => C.vacoomBattery; set => C.vacoomBattery = value; }
    public static int hoverboardIndexer { get => C.hoverboard; set => C.hoverboard = value; }
    public static int transporterIndexer { get => C.transporter; set => C.transporter = value; }

    protected override void Awake()
    {
        Instance = this;
        RemoteConfigSetting.UnlockedAreasOfBuilding ??= AreaController.UnlockedAreasOfBuilding;
    }

    protected override void Start()
    {
        var zone = Context.Data?.ZoneData;
        if (zone is not null)
        {
            vacoomSpeedIndexer = zone.RewardVacoomSpeedIndexer;
            vacoomBatteryIndexer = zone.RewardVacoomBatteryIndexer;
            vacoomChargingIndexer = zone.RewarVacoomChargingIndexer;
            staffSpeedIndexer = zone.RewardStaffSpeedIndexer;
            staffStackIndexer = zone.RewardStaffStackIndexer;
            staffIndexer = zone.StaffCount;
            hoverboardIndexer = zone.RewardHoverboardIndexer;
            transporterIndexer = zone.RewardTransporterIndexer;
        }
        zoneObject ??= ZoneObject.LoadShipped(zoneIndex);
        missionObject ??= MissionAsset.LoadShipped(zoneIndex);
        InitUnlocks();
        Context.Level?.ZoneLoad();
    }

    /// <summary>Prices and rules from the zone's data, blockers, then buildings in index order.</summary>
    public void InitUnlocks()
    {
        var all = GetComponentsInChildren<UnlockableController>(true);
        foreach (var u in all)
        {
            var entry = zoneObject?.Find(u.objectId);
            if (entry is null)
            {
                u.autoUnlock = true;
                continue;
            }
            u.unlockPrice = entry.unlockPrice;
            u.unlockKeyCount = entry.unlockKeyCount;
            if (!string.IsNullOrEmpty(entry.blockedId))
                u.blockedBy = Array.Find(all, o => o.objectId == entry.blockedId);
            u.unlockWithUI = entry.unlockWithUI;
            u.focusWhenUnlockPriceEarned = entry.focusWhenUnlockPriceEarned;
            u.unlockWithSeatCount = entry.unlockWithSeatCount;
            u.canUnlockWithBuildingCount = entry.canUnlockWithBuildingCount;
            u.autoUnlock = entry.autoUnlock;
            u.activateLockWhenPriceEarned = entry.activateLockWhenPriceEarned;
        }
        foreach (var u in all) u.InitUnlockableFromAsset();
        // OrderBy is stable: equal indexes keep hierarchy order.
        foreach (var b in GetComponentsInChildren<BuildingController>(true).OrderBy(b => b.index).ToList()) b.Init();
        foreach (var p in GetComponentsInChildren<PassiveBuildingController>(true).OrderBy(b => b.index).ToList()) p.Init();
    }
}
