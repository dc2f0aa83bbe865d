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
    /// <summary>Radius of the look-around query; zone 0 fits in it from anywhere on its streets.</summary>
    public const float LookRadius = 90f;
    /// <summary>Frames between two look-arounds.</summary>
    public const int LookEvery = 10;

    public readonly List<UnlockableController> Pads = [];
    public readonly List<ShelfController> Shelves = [];
    public readonly List<BuildingController> Buildings = [];
    /// <summary>Bins that empty the carried stack (tagged "StackCleaner"), active or not yet.</summary>
    public readonly List<Collider> StackCleaners = [];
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
            StackCleaners.Clear();
            Pads.AddRange(EngineObject.FindObjectsOfType<UnlockableController>(true));
            foreach (var u in Pads)
            {
                if (u is ShelfController s) Shelves.Add(s);
                else if (u is BuildingController b) Buildings.Add(b);
            }
            foreach (var c in EngineObject.FindObjectsOfType<Collider>(true))
                if (c.isTrigger && c.CompareTag(StackCleanerTag)) StackCleaners.Add(c);
            lookCountdown = 0;
        }
        if (--lookCountdown > 0) return;
        lookCountdown = LookEvery;
        Look(at);
    }

    /// <summary>Forces a look-around on the next refresh (after a goal was reached).</summary>
    public void LookSoon() => lookCountdown = 0;

    private void Look(Vector3 at)
    {
        Piles.Clear();
        Keys.Clear();
        Physics.OverlapSphere(at, LookRadius, hits, Physics.AllLayers, QueryTriggerInteraction.Collide);
        foreach (var c in hits)
        {
            if (c is null || c.IsDestroyed) continue;
            var go = c.gameObject;
            if (go.GetComponent<MoneyController>() is { } pile)
            {
                if (pile.bounce && !pile.picked && !pile.vacoomed && c.enabled) Piles.Add(pile);
                continue;
            }
            if (go.GetComponentInParent<KeySpawnController>() is { } key && !Keys.Contains(key)) Keys.Add(key);
        }
        hits.Clear();
    }
}
