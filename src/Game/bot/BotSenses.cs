using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// What the bot knows of the zone, kept in lists it reuses. The fixed parts (pay-zones, shelves,
/// machines) are looked up once per zone; the moving parts (piles, keys, customers) come from one
/// sphere query around the player every few frames, so a frame of play searches nothing.
/// </summary>
public sealed class BotSenses
{
    /// <summary>Radius of the pile query: its cost grows with what it covers; farther piles are found on the way.</summary>
    public const float LookRadius = 40f;
    /// <summary>Frames between two look-arounds (half a second at 60 frames a second).</summary>
    public const int LookEvery = 30;

    public readonly List<UnlockableController> Pads = [];
    public readonly List<ShelfController> Shelves = [];
    public readonly List<BuildingController> Buildings = [];
    public readonly List<SeatController> Seats = [];
    /// <summary>The desks that open a building's decoration presets, bought or not.</summary>
    public readonly List<DecorationUITrigger> DecorationDesks = [];
    /// <summary>Bins that empty the carried stack (tagged "StackCleaner"), active or not yet.</summary>
    public readonly List<Collider> StackCleaners = [];
    /// <summary>The window pads bought by button open (it lives with the HUD).</summary>
    public UnlockUIController? BuyWindow { get; private set; }
    public MoneyBoxUiController? BoxWindow { get; private set; }
    public VacoomUIController? VacuumWindow { get; private set; }
    /// <summary>The booster kinds, whose offers open when the player steps on a pick-up.</summary>
    public readonly List<BoostController> Boosts = [];
    public readonly List<MoneyBoxController> Boxes = [];
    /// <summary>The zone's booster pick-ups, out on the floor or not.</summary>
    public readonly List<Boost3DController> BoostPickUps = [];
    /// <summary>Every window's close button ("Close…"), shown or not, to free a player a window stopped.</summary>
    public readonly List<SoleStreet.Platform.UI.Button> CloseButtons = [];
    public readonly List<MoneyController> Piles = [];
    public readonly List<KeySpawnController> Keys = [];

    public const string StackCleanerTag = "StackCleaner";

    private readonly List<Collider> hits = new(512);
    private LevelController? zoneOf;
    private ParentUnlocklable? rootOf;
    private int lookCountdown;

    /// <summary>Looks up the fixed parts again when the zone changed; looks around every few frames.</summary>
    public void Refresh(LevelController level, Vector3 at)
    {
        var root = ParentUnlocklable.Instance;
        if (!ReferenceEquals(level, zoneOf) || !ReferenceEquals(root, rootOf))
        {
            zoneOf = level;
            rootOf = root;
            Pads.Clear();
            Shelves.Clear();
            Buildings.Clear();
            Seats.Clear();
            DecorationDesks.Clear();
            StackCleaners.Clear();
            Pads.AddRange(EngineObject.FindObjectsOfType<UnlockableController>(true));
            foreach (var u in Pads)
            {
                if (u is ShelfController s) Shelves.Add(s);
                else if (u is BuildingController b) Buildings.Add(b);
                else if (u is SeatController seat) Seats.Add(seat);
                else if (u is DecorationUITrigger desk) DecorationDesks.Add(desk);
            }
            BuyWindow = EngineObject.FindObjectOfType<UnlockUIController>(true);
            BoxWindow = EngineObject.FindObjectOfType<MoneyBoxUiController>(true);
            VacuumWindow = EngineObject.FindObjectOfType<VacoomUIController>(true);
            Boosts.Clear();
            Boosts.AddRange(EngineObject.FindObjectsOfType<BoostController>(true));
            BoostPickUps.Clear();
            BoostPickUps.AddRange(EngineObject.FindObjectsOfType<Boost3DController>(true));
            Boxes.Clear();
            Boxes.AddRange(EngineObject.FindObjectsOfType<MoneyBoxController>(true));
            FindCloseButtons();
            foreach (var c in EngineObject.FindObjectsOfType<Collider>(true))
                if (c.isTrigger && c.CompareTag(StackCleanerTag)) StackCleaners.Add(c);
            lookCountdown = 0;
        }
        if (--lookCountdown > 0) return;
        lookCountdown = LookEvery;
        Look(at);
    }

    /// <summary>Looks the close buttons up again (a window built after the zone started is not known yet).</summary>
    public void FindCloseButtons()
    {
        CloseButtons.Clear();
        foreach (var b in EngineObject.FindObjectsOfType<SoleStreet.Platform.UI.Button>(true))
            if (b.gameObject.name.StartsWith("Close", StringComparison.Ordinal)) CloseButtons.Add(b);
    }

    /// <summary>Forces a look-around on the next refresh (after a goal was reached).</summary>
    public void LookSoon() => lookCountdown = 0;

    private int keyCountdown;

    /// <summary>Keys are looked for this many look-arounds apart: they come one per seat bought.</summary>
    public const int KeysEvery = 2;

    /// <summary>Landed piles are on the money layer; only that layer is asked about.</summary>
    private void Look(Vector3 at)
    {
        Piles.Clear();
        Physics.OverlapSphere(at, LookRadius, hits, 1 << MoneyController.MoneyLayer, QueryTriggerInteraction.Collide);
        foreach (var c in hits)
        {
            if (c is null || c.IsDestroyed || !c.enabled) continue;
            if (c.gameObject.GetComponent<MoneyController>() is { bounce: true, picked: false, vacoomed: false } pile) Piles.Add(pile);
        }
        hits.Clear();
        if (--keyCountdown > 0) return;
        keyCountdown = KeysEvery;
        // A seat drops its key as a child of itself.
        Keys.Clear();
        foreach (var seat in Seats)
        {
            if (seat.IsDestroyed || !seat.IsUnlocked) continue;
            var key = seat.GetComponentInChildren<KeySpawnController>();
            if (key is not null && !key.IsDestroyed) Keys.Add(key);
        }
    }
}
