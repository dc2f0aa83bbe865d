using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>One shop of a zone: the unlockable that owns its seats, shelves, machines and desks.</summary>
public partial class BuildingController : UnlockableController
{
    public GameBrain? gb;
    public ShelfController[] shelfs = [];
    public AccessoryMachineController[] accessoryMachines = [];
    public AutomatController[] automatControllers = [];
    public StaffDeskController[] staffDeskControllers = [];
    public DecorationUITrigger[] decorationUITriggers = [];
    public VacoomStationController[] vacoomStationControllers = [];
    public List<SeatController> seats = [];
    public List<SittingPoint> sittingPoints = [];

    /// <summary>Raised at the end of <see cref="Init"/>, for the customer flow and the onboarding.</summary>
    public event Action<BuildingController>? Initialised;

    public void Init()
    {
        rewardUnlockIndex = ParentUnlocklable.buildingIndexer++;
        gb = GetComponentInParent<GameBrain>(true);
        // Saved as unlocked: OnUnlock fires here, before the stack-clearing listener below.
        SetUnlock();
        shelfs = GetComponentsInChildren<ShelfController>(true);
        accessoryMachines = GetComponentsInChildren<AccessoryMachineController>(true);
        automatControllers = GetComponentsInChildren<AutomatController>(true);
        staffDeskControllers = GetComponentsInChildren<StaffDeskController>(true);
        decorationUITriggers = GetComponentsInChildren<DecorationUITrigger>(true);
        vacoomStationControllers = GetComponentsInChildren<VacoomStationController>(true);
        foreach (var area in GetComponentsInChildren<AreaController>(true)) area.Init();
        seats = GetComponentsInChildren<SeatController>(true).ToList();
        sittingPoints = seats.SelectMany(s => s.sittingPoints).ToList();
        foreach (var d in staffDeskControllers) d.Init();
        foreach (var d in decorationUITriggers) d.Init();
        foreach (var v in vacoomStationControllers) v.Init();
        OnUnlock.AddListener(ClearPlayerStack);
        Initialised?.Invoke(this);
    }

    private void ClearPlayerStack() => Level?.playerController?.ClearStackedList();

    /// <summary>Distinct unlocked seats with at least one sitting place active in the scene.</summary>
    public int GetUnlockedSeatCount() =>
        seats.Count(s => s.IsUnlocked && s.sittingPoints.Any(p => p.sittingPosition is not null && p.sittingPosition.activeInHierarchy));
}
