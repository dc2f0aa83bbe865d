using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;

namespace SoleStreet.Game;

/// <summary>
/// One shop of a zone: the unlockable that owns its seats, shelves, machines and desks, and the
/// source of its customers once it is unlocked.
/// </summary>
public partial class BuildingController : UnlockableController
{
    // ---- authored ----

    /// <summary>Where new customers appear.</summary>
    /// <summary>The shop's own name from the zone content ("Deck Depot"); empty for a shop built without one.</summary>
    public string shopName = "";

    /// <summary>What lists of shops call it: its name, or its place in the zone when it has none.</summary>
    public string DisplayName => string.IsNullOrWhiteSpace(shopName) ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "Shop {0}", index + 1) : shopName;

    /// <summary>Where new customers appear.</summary>
    public GameObject? enterancePoint;
    /// <summary>Where leaving customers walk to; they vanish there.</summary>
    public GameObject? exitPoint;
    /// <summary>The shop that opens after this one; next-room orders come from its shelves.</summary>
    public BuildingController? nextBuilding;
    /// <summary>Least time between two wrong-room orders, seconds.</summary>
    public float nextRoomCustomerInterval = 60f;
    /// <summary>
    /// Turns the scripted sequences on for this shop; they also require zone 0.
    /// </summary>
    public bool onBoardingActive = true;
    public GameObject? hoverboardBooster;
    public GameObject? pushcartBooster;
    public GameObject? mainOnboardSpwnPoint;
    public GuidanceItemController? mainGuidanceItem;
    public GuidanceItemController? ftueGuidanceItem;
    public GuidanceItemController? machineUnlockGuidanceItem;
    public GuidanceItemController? shelfUnlockGuidanceItem;
    public GuidanceItemController? main2GuidanceItem;
    /// <summary>Hint shown when a wrong-room customer sits down.</summary>
    public GuidanceItemController? nextRoomGuidanceItem;

    // ---- filled by Init ----

    public GameBrain? gb;
    public ShelfController[] shelfs = [];
    public AccessoryMachineController[] accessoryMachines = [];
    public AutomatController[] automatControllers = [];
    public StaffDeskController[] staffDeskControllers = [];
    public DecorationUITrigger[] decorationUITriggers = [];
    public VacoomStationController[] vacoomStationControllers = [];
    public List<SeatController> seats = [];
    public List<SittingPoint> sittingPoints = [];

    // ---- run time ----

    /// <summary>Seated customers' orders not yet served.</summary>
    public List<ActiveCustomer> activeCustomers = [];
    /// <summary>
    /// Raised by one for each customer created with a priority, so later arrivals get higher
    /// numbers.
    /// </summary>
    public int lastCustomerPriortyIndex;
    /// <summary>
    /// Seconds until the next wrong-room order is allowed. It starts at zero, so the first one
    /// depends on the seat counts alone.
    /// </summary>
    public float nextRoomCustomerTimer;
    /// <summary>
    /// Seconds until the next spawn check; at zero or below, the check is tried every frame until
    /// the token is free.
    /// </summary>
    public float waits;
    /// <summary>
    /// Whose turn it is: false brings a seated customer, true a game-machine one, so the first
    /// check brings a seated one.
    /// </summary>
    public bool customerForAutomat;
    /// <summary>This building has handed the spawn token back since its last check.</summary>
    public bool spawnUser;
    /// <summary>One of this building's onboarding sequences is running.</summary>
    public bool onboarding;

    /// <summary>Raised at the end of <see cref="Init"/>, for the customer flow and the onboarding.</summary>
    public event Action<BuildingController>? Initialised;

    /// <summary>Raised for every customer this building creates (seat and game-machine customers alike).</summary>
    public event Action<CustomCharacterController>? CustomerSpawned;

    /// <summary>
    /// These three lists are reused between calls. AccesoryCheck has its own, because
    /// SpawnNewCustomer still reads candidates after calling it.
    /// </summary>
    private readonly List<SittingPoint> freePoints = [];
    private readonly List<Accessory?> candidates = [];
    private readonly List<ShelfController> shelfPicks = [];

    private sealed class ShopList
    {
        public readonly List<BuildingController> shops = [];
    }

    private static readonly PerEngine<ShopList> ShopSlot = new();

    /// <summary>The shops set up in the world (zone scenes that unloaded take theirs away).</summary>
    public static IReadOnlyList<BuildingController> Shops => (ShopSlot.Value ??= new ShopList()).shops;

    protected override void OnDestroy()
    {
        ShopSlot.Value?.shops.Remove(this);
        base.OnDestroy();
    }

    public void Init()
    {
        var list = (ShopSlot.Value ??= new ShopList()).shops;
        if (!list.Contains(this)) list.Add(this);
        // Taken from a shared counter, so the order in which shops are initialised decides this
        // index.
        rewardUnlockIndex = ParentUnlocklable.buildingIndexer++;
        gb = GetComponentInParent<GameBrain>(true);
        // Saved as unlocked: OnUnlock fires here, before the stack-clearing listener below.
        SetUnlock();
        // Inactive children are included here and below, so that parts still locked are known too;
        // the queries therefore test for unlocked or active themselves.
        shelfs = GetComponentsInChildren<ShelfController>(true);
        accessoryMachines = GetComponentsInChildren<AccessoryMachineController>(true);
        automatControllers = GetComponentsInChildren<AutomatController>(true);
        staffDeskControllers = GetComponentsInChildren<StaffDeskController>(true);
        decorationUITriggers = GetComponentsInChildren<DecorationUITrigger>(true);
        vacoomStationControllers = GetComponentsInChildren<VacoomStationController>(true);
        foreach (var area in GetComponentsInChildren<AreaController>(true)) area.Init();
        seats = GetComponentsInChildren<SeatController>(true).ToList();
        // A flat copy made once: a place added to a seat later would not be found by the spawning
        // code.
        sittingPoints = seats.SelectMany(s => s.sittingPoints).ToList();
        foreach (var d in staffDeskControllers) d.Init();
        foreach (var d in decorationUITriggers) d.Init();
        foreach (var v in vacoomStationControllers) v.Init();
        UpdataEvent += BuildingController_UpdataEvent;
        LateUpdataEvent += BuildingController_LateUpdataEvent;
        var data = Data;
        // The variant from the remote settings decides which of the two openings runs, and it is
        // considered for the first shop of zone 0 while its completion flag is unset.
        if (onBoardingActive && zoneIndex == 0 && index == 0 && !onboarding && data is not null && !data.GameData.MainOnboardingCompleted)
        {
            if (LevelController.RemoteConfigSetting.ABTestingType == ABTestingType.A) StartCoroutine(MainOnboardingA());
            else StartCoroutine(MainOnboardingB());
        }
        OnUnlock.AddListener(ClearPlayerStack);
        // Raised last, when the lists are filled and the handlers attached, so subscribers see a
        // finished shop.
        Initialised?.Invoke(this);
    }

    private void ClearPlayerStack() => Level?.playerController?.ClearStackedList();

    /// <summary>Distinct unlocked seats with at least one sitting place active in the scene.</summary>
    public int GetUnlockedSeatCount() =>
        seats.Count(s => s.IsUnlocked && s.sittingPoints.Any(p => p.sittingPosition is not null && p.sittingPosition.activeInHierarchy));

    // ---- the spawn check ----

    private void BuildingController_LateUpdataEvent()
    {
        // True means the token has already been given back. The starting value is false, so a
        // shop's first late update puts the token into circulation.
        if (spawnUser) return;
        var level = Level;
        if (level is not null) level.spawnUser = true;
        spawnUser = true;
    }

    private void BuildingController_UpdataEvent()
    {
        waits -= Time.deltaTime;
        if (waits <= 0f)
        {
            var level = Level;
            // A game not running or a state not yet known is looked at again after one second, and
            // a locked shop after two.
            if (state == Status.notset || level is not { playing: true }) waits = 1f;
            else if (state != Status.unlocked) waits = 2f;
            else if (level.spawnUser)
            {
                // Taking the token keeps two shops from spawning in the same update: the second
                // finds it gone, keeps waits at or below zero and tries again next frame.
                level.spawnUser = false;
                spawnUser = false;
                CustomerCheckAndSpawn();
            }
        }
        if (nextRoomCustomerTimer > 0f) nextRoomCustomerTimer -= Time.deltaTime;
    }

    private void CustomerCheckAndSpawn()
    {
        var data = Data;
        if (onBoardingActive && zoneIndex == 0 && data is not null)
        {
            var g = data.GameData;
            // In the second shop the machine lesson comes before the shelf lesson, and neither
            // starts while another is running.
            if (index == 1 && !onboarding)
            {
                if (!g.MachineOnboardingCompleted) StartCoroutine(MachineOnboarding());
                else if (!g.ShelfOnBoardingCompleted) StartCoroutine(ShelfOnboarding());
            }
            else if (index == 0 && !onboarding)
            {
                if (!g.FirstBuildingOnboardingCompleted) StartCoroutine(FirstBuildingOnboarding());
                else if (Time.time > 30f && !g.Main2OnboardingCompleted && data.ZoneData.Coins >= 200 && g.HoopOnboardingCompleted)
                    StartCoroutine(MainOnboarding2());
            }
        }
        // Other shops keep their customers coming while an onboarding of theirs runs.
        if (!onboarding || index != 0)
        {
            // The turn changes even if nobody could come in, so a shop without a free game machine
            // just skips that turn and seats someone at the next check.
            if (customerForAutomat)
            {
                SpawnNewCustomerForAutomat();
                customerForAutomat = false;
            }
            else
            {
                SpawnNewCustomer();
                customerForAutomat = true;
            }
        }
        waits = 1f;
    }

    private static bool ActiveInScene(Component? c) => c is not null && c && c.gameObject.activeInHierarchy;

    private void SpawnNewCustomer()
    {
        var point = RandomFreePoint();

        candidates.Clear();
        // One entry per shelf, so an accessory sold on two shelves is twice as likely to be drawn.
        foreach (var s in shelfs)
            if (ActiveInScene(s) && s.IsUnlocked) candidates.Add(s.accessory);
        if (accessoryMachines.Any(m => m.IsUnlocked))
        {
            // The count is fixed beforehand because the loop adds to the list it reads: three
            // shelves, one of them with a product, end as four candidates.
            int raw = candidates.Count;
            for (int i = 0; i < raw; i++)
                if (candidates[i]?.Produce is { } product) candidates.Add(product);
        }
        var order = AccesoryCheck(Rng.Pick(candidates));
        // Leaves before the wrong-room part, so a full shop does not use up the interval between
        // such orders.
        if (point is null) return;

        bool wrongRoom = false;
        if (nextRoomCustomerTimer <= 0f)
        {
            var locked = Array.Find(shelfs, s => s.state == Status.locked);
            // A locked shelf of this shop comes first and needs at least 7 unlocked seats;
            // otherwise the next shop, if still locked, needs at least 12 here. The seats count
            // whether or not they are active in the scene.
            if (locked is not null && seats.Count(s => s.IsUnlocked) > 6)
            {
                order = locked.accessory;
                nextRoomCustomerTimer = nextRoomCustomerInterval;
                wrongRoom = true;
            }
            else if (nextBuilding is not null && nextBuilding.state == Status.locked && seats.Count(s => s.IsUnlocked) > 11)
            {
                order = Rng.Pick(nextBuilding.shelfs.Where(s => s.autoUnlock).ToList())?.accessory;
                nextRoomCustomerTimer = nextRoomCustomerInterval;
                wrongRoom = true;
            }
        }

        var customer = CreateCustomer();
        if (customer is null) return;
        customer.SetSeatAndShoe(this, point, order, EnterancePosition, ExitPosition, true, wrongRoom, false);

        if (wrongRoom && nextRoomGuidanceItem is not null)
        {
            if (nextRoomGuidanceItem.guides.Count > 0) nextRoomGuidanceItem.guides[0].FocusCamera = point.seatController?.closeUpCam;
            // Hooked to sitting down, so the hint appears with the customer in its seat and not at
            // the door.
            customer.OnSit.AddListener(nextRoomGuidanceItem.ShowGuide);
        }

        // Finds where the order is fetched, comparing accessories by reference. An order sold
        // directly on a shelf keeps a null machine.
        ShelfController? shelf = Array.Find(shelfs, s => ActiveInScene(s) && s.IsUnlocked && ReferenceEquals(s.accessory, order));
        AccessoryMachineController? machine = null;
        if (shelf is null)
        {
            // No shelf sells the order, so it may be a machine product: the accessory it is made
            // from is looked up among the candidates, and that accessory's shelf is used. If this
            // fails too, as with goods from a locked shelf, the shelf stays null and staff pass
            // the order over.
            var rawAccessory = candidates.Find(c => c?.Produce is not null && ReferenceEquals(c.Produce, order));
            machine = Array.Find(accessoryMachines, m => m.IsUnlocked);
            shelf = rawAccessory is null ? null : Array.Find(shelfs, s => ActiveInScene(s) && s.IsUnlocked && ReferenceEquals(s.accessory, rawAccessory));
        }
        // FillCustomers takes the growth of this list as the sign that a customer was seated, so
        // every failure has to return before this line.
        activeCustomers.Add(new ActiveCustomer(shelf, point, customer, machine));
    }

    /// <summary>Order balancing: an accessory ordered by more than half the waiting customers gives way to another shelf's.</summary>
    public Accessory? AccesoryCheck(Accessory? accessory)
    {
        shelfPicks.Clear();
        foreach (var s in shelfs)
            if (s.IsUnlocked && !ReferenceEquals(s.accessory, accessory)) shelfPicks.Add(s);
        var alternative = Rng.Pick(shelfPicks)?.accessory;
        int half = activeCustomers.Count / 2, count = 0;
        foreach (var a in activeCustomers)
        {
            if (a.customer is not { } c || !ReferenceEquals(c.accessory, accessory)) continue;
            if (++count > half) return alternative ?? accessory;
        }
        return accessory;
    }

    private Vector3 EnterancePosition => enterancePoint?.transform.position ?? transform.position;
    private Vector3 ExitPosition => exitPoint?.transform.position ?? transform.position;

    /// <summary>A copy of a random customer template, as a child of the building, with the next avoidance priority.</summary>
    private CustomCharacterController? CreateCustomer(bool priority = true)
    {
        // The templates come from the GameBrain found by Init.
        var templates = gb?.characters;
        var template = templates is null ? null : Rng.Pick(templates);
        if (template is null)
        {
            Log.Warning($"Building '{name}': the zone has no customer template; nobody comes in");
            return null;
        }
        var copy = Instantiate(template, transform);
        copy.SetActive(true);
        var customer = copy.GetComponent<CustomCharacterController>();
        if (customer is null)
        {
            Log.Warning($"Building '{name}': customer template '{template.name}' has no customer behaviour");
            Destroy(copy);
            return null;
        }
        if (priority)
        {
            lastCustomerPriortyIndex++;
            customer.SetPriority(lastCustomerPriortyIndex);
        }
        // Raised before the caller assigns a seat or a game machine, so subscribers get a customer
        // that has no order yet.
        CustomerSpawned?.Invoke(customer);
        return customer;
    }

    private void SpawnNewCustomerForAutomat()
    {
        // Looked up first, so that no customer is created without a machine to go to. Such
        // customers never enter activeCustomers.
        var automat = GetAvailableAutomat();
        if (automat is null) return;
        var customer = CreateCustomer();
        customer?.SetAutomat(this, automat, EnterancePosition, ExitPosition, true);
    }

    /// <summary>
    /// Measuring aid: seats customers in the zone's open shops (free seats only) until
    /// <paramref name="target"/> customers are about; returns how many it added.
    /// </summary>
    public static int FillCustomers(int target)
    {
        var shops = Shops.Where(b => b && b.IsUnlocked && b.gameObject.activeInHierarchy).ToList();
        int alive = CustomCharacterController.AliveCount, added = 0;
        // Each pass offers every open shop one customer, and a pass that seats nobody ends the
        // loop even below the target. With 7 about, a target of 10 and two shops with room, the
        // passes add 2 and then 1, and 3 is returned.
        bool progress = true;
        while (alive < target && progress)
        {
            progress = false;
            foreach (var b in shops)
            {
                if (alive >= target) break;
                int before = b.activeCustomers.Count;
                b.SpawnNewCustomer();
                if (b.activeCustomers.Count == before) continue;
                alive++;
                added++;
                progress = true;
            }
        }
        return added;
    }

    // ---- queries ----

    public AutomatController? GetAvailableAutomat() => Array.Find(automatControllers, a => a._isAvailable && a.IsUnlocked);

    /// <summary>The first waiting order a staff member can take with what it carries (or set out to fetch).</summary>
    public ActiveCustomer? GetNewCustomerForStaff(List<Accessory> staffStackedAccessories)
    {
        try
        {
            foreach (var a in activeCustomers)
            {
                var c = a.customer;
                if (c is null || !c) throw new InvalidOperationException($"a waiting order of '{name}' has lost its customer");
                if (c.staffController is not null || c.state != SeatState.sitting || !c.readyForDressUp || c.wrongRoom) continue;
                // An order nobody can fetch (no shelf sells it) is not a job.
                if (a.shelf is null) continue;
                if (!a.shelf) throw new InvalidOperationException($"a waiting order of '{name}' names a shelf that is gone");
                var acc = a.shelf.accessory;
                if (a.machine is not null && acc?.Produce is { } product && staffStackedAccessories.Contains(product)) return a;
                if (acc is not null && staffStackedAccessories.Contains(acc)) return a;
            }
        }
        catch (Exception ex)
        {
            ServiceHub.Current.Analytics.Error("Error", ex.Message);
        }
        return null;
    }

    /// <summary>A shelf of another kind at random, else the first of this kind.</summary>
    public ShelfController? GetNewShelfInBuilding(Accessory? accessory)
    {
        var other = Rng.Pick(shelfs.Where(s => s.IsUnlocked && !ReferenceEquals(s.accessory, accessory)).ToList());
        return other ?? Array.Find(shelfs, s => s.IsUnlocked && ReferenceEquals(s.accessory, accessory));
    }

    public void RemoveCustomerFromActiveCustomers(CustomCharacterController customCharacterController)
    {
        // Matches the customer by reference; one without an entry, such as a game-machine
        // customer, changes nothing.
        int i = activeCustomers.FindIndex(a => ReferenceEquals(a.customer, customCharacterController));
        if (i >= 0) activeCustomers.RemoveAt(i);
    }

    public void AddDestinationToVaccom(Vector3 destination)
    {
        // Each station gets the same destination; choosing between them is not done here.
        foreach (var v in vacoomStationControllers) v.SetNewDestinationForVacoom(destination);
    }

    public int GetStaffCount() => staffDeskControllers.Sum(d => d.StaffCount);
}
