using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Turns the running zone into its busiest state for measuring: every pay-zone of the shops
/// open (not the helicopter, which leaves the zone), then customers and money piles up to the
/// counts asked. It waits for the zone to be playing, opens everything once, and after that
/// only tops up what the zone lost, so the scene stays equally busy while it is measured.
/// </summary>
public sealed class BusyZone : Behaviour
{
    public int customerTarget = 40;
    public int moneyPileTarget = 200;

    /// <summary>Street walkers sent out on top of the zone's own once it is ready (the seats cap the customers, so a bigger crowd walks).</summary>
    public int extraWalkers;
    private bool walkersSent;

    /// <summary>Walkers sent out on top of the zone's own.</summary>
    public int ExtraWalkerCount { get; private set; }

    /// <summary>True once every pay-zone that can open is open.</summary>
    public bool Ready { get; private set; }

    private float topUpTimer;

    /// <summary>False: the zone is topped up only through <see cref="TopUpNow"/> (a benchmark does it between measured frames).</summary>
    public bool topUpEachSecond = true;

    /// <summary>Managed bytes the set-up itself allocated topping up (new customers, new piles), so a measurement can leave them out.</summary>
    public long TopUpBytes { get; private set; }

    /// <summary>The engine frame of the last top-up: a measurement leaves that whole frame out.</summary>
    public int TopUpFrame { get; private set; } = -1;

    /// <summary>Wall seconds spent topping up (the zone's fill hooks search the scene), left out of the speed figure.</summary>
    public double TopUpSeconds { get; private set; }

    /// <summary>Adds the set-up to a fresh engine before the game boots; it survives the scene loads.</summary>
    public static BusyZone Install(Engine engine, int customers = 40, int piles = 200, int extraWalkers = 0)
    {
        engine.MakeCurrent();
        var go = new GameObject("Busy Zone");
        var busy = go.AddComponent<BusyZone>();
        busy.customerTarget = customers;
        busy.moneyPileTarget = piles;
        busy.extraWalkers = Math.Max(0, extraWalkers);
        DontDestroyOnLoad(go);
        return busy;
    }

    private ParentUnlocklable? openedIn;
    private ParentUnlocklable? reloadedAs;
    private float settle;

    protected override void Update()
    {
        var level = LevelController.instance;
        var root = ParentUnlocklable.Instance;
        if (level is null || root is null || root.IsDestroyed) return;
        if (!Ready)
        {
            if (openedIn is null)
            {
                if (!level.playing) return;
                // Every unlock saved, then the zone loaded again: it comes back as a returning
                // player's fully bought zone does, every model and bench in place.
                OpenEverything();
                openedIn = root;
                GameDataController.Instance?.RefreshZoneScene();
                return;
            }
            if (ReferenceEquals(root, openedIn) || !level.playing) return;
            if (!ReferenceEquals(root, reloadedAs))
            {
                reloadedAs = root;
                settle = 1f;
            }
            settle -= Time.unscaledDeltaTime;
            if (settle > 0f) return;
            Ready = true;
            // The bot would buy the helicopter and fly off: the zone measured must stay this one.
            foreach (var u in FindObjectsOfType<UnlockableController>(true))
                if (u.unlockType == UnlockType.Helicopter) u.gameObject.SetActive(false);
            MakeSpares();
            Log.Info("busy zone: every pay-zone open");
            return;
        }
        if (!level.playing || !topUpEachSecond) return;
        topUpTimer -= Time.unscaledDeltaTime;
        if (topUpTimer > 0f) return;
        topUpTimer = 1f;
        TopUpFrame = Time.frameCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        TopUp();
        TopUpSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        TopUpBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Spare customers for each look and spare piles, made before measuring: the measured frames take from them instead of copying.</summary>
    public int sparesPerCustomerLook = 9;
    public int sparePiles = 120;

    private void MakeSpares()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var piles = new HashSet<GameObject>();
        var seen = new HashSet<GameObject>();
        if (DropMoney is not null) piles.Add(MoneyFloor.Template);
        foreach (var b in FindObjectsOfType<BuildingController>(true))
        {
            if (b.gb?.characters is not { } looks) continue;
            foreach (var look in looks)
            {
                if (look is null || !seen.Add(look)) continue;
                Pools.Prewarm(look, sparesPerCustomerLook);
                if (look.GetComponent<CustomCharacterController>()?.MoneyInstance is { } pile) piles.Add(pile);
            }
        }
        // The busy floor drops piles faster than a played zone keeps spares for.
        foreach (var pile in piles)
        {
            Pools.Recycle(pile, Math.Max(sparePiles, ZoneBuilder.SparePiles));
            Pools.Prewarm(pile, sparePiles);
        }
        LevelController.instance?.levelUIController?.MakeSpareIcons();
        TopUpBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Unlocks and saves every pay-zone but the helicopter (which leaves the zone), in passes: one
    /// blocked by another opens in the pass after its blocker; one still disabled after that waits
    /// on something the zone only gives later and is opened all the same.
    /// </summary>
    public static int OpenEverything()
    {
        // The main onboarding is behind a fully bought zone before anything opens: the court's hoop
        // would otherwise end the court part with its pop-up.
        if (GameDataController.Instance?.GameData is { } started) started.MainOnboardingCompleted = true;
        int opened = 0;
        var all = FindObjectsOfType<UnlockableController>(true);
        for (int pass = 0; pass < 16; pass++)
        {
            int before = opened;
            foreach (var u in all)
            {
                bool waiting = u.state == UnlockableController.Status.locked || (pass > 0 && u.state == UnlockableController.Status.disable);
                if (u.IsDestroyed || !waiting || u.unlockType == UnlockType.Helicopter) continue;
                u.Unlock(true, false);
                if (u.IsUnlocked) opened++;
            }
            if (opened == before) break;
        }
        // A fully bought zone has had its boosters for long: their first-time guide is behind it.
        if (GameDataController.Instance?.ZoneData is { } zone)
        {
            zone.BoosterUnlocks ??= [];
            zone.BoosterUnlocks[BoostType.Hoverboard] = true;
            zone.BoosterUnlocks[BoostType.Pushcart] = true;
            foreach (var b in FindObjectsOfType<BoostController>(true)) b.onBoardingCompleted = true;
        }
        // ...and its first shops' guided sequences.
        if (GameDataController.Instance?.GameData is { } game)
        {
            game.MainOnboardingCompleted = game.FirstBuildingOnboardingCompleted = game.Main2OnboardingCompleted = true;
            game.MachineOnboardingCompleted = game.ShelfOnBoardingCompleted = game.HoopOnboardingCompleted = true;
            foreach (var b in FindObjectsOfType<BuildingController>(true)) b.onboarding = false;
        }
        GameDataController.Instance?.SaveGame();
        return opened;
    }

    // ---- customers ----

    private readonly List<Handle<CustomCharacterController>> customers = [];
    private readonly List<BuildingController> buildings = [];
    private readonly List<SittingPoint> freePoints = [];
    private readonly List<Accessory> orders = [];

    /// <summary>Customers alive now (walking in, sitting, playing or walking out).</summary>
    public int CustomerCount => FillCustomers is null ? customers.Count : CustomCharacterController.AliveCount;

    /// <summary>Piles on the floor now (counted by a search: for reports, not for every frame).</summary>
    public int PileCount => DropMoney is null ? piles.Count : MoneyFloor.Count();

    /// <summary>The zone's own way to bring the open shops to the given number of customers, when it has one.</summary>
    public static Action<int>? FillCustomers { get => fillCustomers.Value; set => fillCustomers.Value = value; }
    private static readonly PerEngine<Action<int>> fillCustomers = new();

    /// <summary>The zone's own way to bring the floor to the given number of money piles, when it has one.</summary>
    public static Action<int>? DropMoney { get => dropMoney.Value; set => dropMoney.Value = value; }
    private static readonly PerEngine<Action<int>> dropMoney = new();

    /// <summary>At most this many customers are sent in per second, so they don't all spawn in one spot.</summary>
    public int customersPerSecond = 6;

    /// <summary>Tops the zone up at once, when it is ready and playing (the once-a-second top-up, called from outside).</summary>
    public void TopUpNow()
    {
        if (!Ready || LevelController.instance is not { playing: true }) return;
        TopUp();
    }

    private void TopUp()
    {
        customers.RemoveAll(static c => !c.IsAlive);
        piles.RemoveAll(p => p == null || p.IsDestroyed);
        if (buildings.Count == 0)
        {
            buildings.AddRange(FindObjectsOfType<BuildingController>(true));
            foreach (var b in buildings) b.CustomerSpawned += c => customers.Add(new Handle<CustomCharacterController>(c));
            foreach (var c in FindObjectsOfType<CustomCharacterController>()) customers.Add(new Handle<CustomCharacterController>(c));
        }
        if (FillCustomers is { } fill) fill(customerTarget);
        else FillSeatsAndMachines();
        if (DropMoney is { } drop) drop(moneyPileTarget);
        else DropOnGrid();
        if (extraWalkers > 0 && !walkersSent && FindObjectOfType<EnvironmentController>() is { } street)
        {
            walkersSent = true;
            ExtraWalkerCount = street.AddWalkers(extraWalkers);
        }
    }

    private void FillSeatsAndMachines()
    {
        int sent = 0;
        // Every free seat first, then customers for the game machines: shop spawning stays as it is alongside.
        foreach (var b in buildings)
        {
            if (!b.IsUnlocked) continue;
            while (customers.Count < customerTarget && sent < customersPerSecond && SendSeated(b)) sent++;
        }
        foreach (var b in buildings)
        {
            if (!b.IsUnlocked) continue;
            while (customers.Count < customerTarget && sent < customersPerSecond && SendToMachine(b)) sent++;
        }
    }

    private CustomCharacterController? NewCustomer(BuildingController b)
    {
        var templates = b.gb?.characters;
        if (templates is null || templates.Count == 0) return null;
        var copy = Instantiate(templates[Rng.Range(0, templates.Count)], b.transform);
        copy.SetActive(true);
        var c = copy.GetComponent<CustomCharacterController>();
        if (c is null)
        {
            Destroy(copy);
            return null;
        }
        b.lastCustomerPriortyIndex++;
        c.SetPriority(b.lastCustomerPriortyIndex);
        customers.Add(new Handle<CustomCharacterController>(c));
        return c;
    }

    private bool SendSeated(BuildingController b)
    {
        freePoints.Clear();
        foreach (var p in b.sittingPoints)
            if (!p.isBusy && p.seatController is { IsUnlocked: true } && p.sittingPosition is { activeInHierarchy: true }) freePoints.Add(p);
        if (freePoints.Count == 0) return false;
        orders.Clear();
        foreach (var s in b.shelfs)
            if (s.IsUnlocked && s.accessory is not null) orders.Add(s.accessory);
        if (orders.Count == 0) return false;
        var order = orders[Rng.Range(0, orders.Count)];
        var c = NewCustomer(b);
        if (c is null) return false;
        var point = freePoints[Rng.Range(0, freePoints.Count)];
        var entrance = b.enterancePoint?.transform.position ?? b.transform.position;
        var exit = b.exitPoint?.transform.position ?? b.transform.position;
        c.SetSeatAndShoe(b, point, order, entrance, exit, true, false, false);
        ShelfController? shelf = null;
        foreach (var s in b.shelfs)
            if (s.IsUnlocked && ReferenceEquals(s.accessory, order)) shelf = s;
        b.activeCustomers.Add(new ActiveCustomer(shelf, point, c, null));
        return true;
    }

    private bool SendToMachine(BuildingController b)
    {
        var automat = b.GetAvailableAutomat();
        if (automat is null) return false;
        var c = NewCustomer(b);
        if (c is null) return false;
        var entrance = b.enterancePoint?.transform.position ?? b.transform.position;
        var exit = b.exitPoint?.transform.position ?? b.transform.position;
        c.SetAutomat(b, automat, entrance, exit, true);
        return true;
    }

    // ---- money on the floor ----

    private readonly List<MoneyController> piles = [];
    private GameObject? pileTemplate;
    private int nextSlot;

    /// <summary>Piles lie on a grid in front of the first shop, 1.5 m apart so none lands on another and merges.</summary>
    public static Vector3 PileSlot(int i)
    {
        const int across = 20;
        int slot = i % (across * 10);
        return new Vector3(-30f + slot % across * 1.5f, 0.1f, 40f + slot / across * 1.5f);
    }

    private void DropOnGrid()
    {
        if (pileTemplate is null)
        {
            var holder = new GameObject("Busy Zone Templates");
            holder.SetActive(false);
            holder.transform.SetParent(transform, false);
            pileTemplate = Prefabs.MoneyPile(holder.transform);
        }
        int tries = 0;
        while (piles.Count < moneyPileTarget && tries++ < moneyPileTarget)
        {
            var go = Instantiate(pileTemplate, null);
            go.transform.position = PileSlot(nextSlot++);
            go.SetActive(true);
            var pile = go.GetComponent<MoneyController>();
            if (pile is null)
            {
                Destroy(go);
                return;
            }
            pile.moneyAmount = 5;
            pile.StartBounce(0f);
            piles.Add(pile);
        }
    }
}
