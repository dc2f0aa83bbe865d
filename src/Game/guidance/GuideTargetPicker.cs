using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Chooses what the guide shows: the first queued target, unless that is a pad the player cannot
/// pay for yet. Then, as while nothing is queued at all (<see cref="Idle"/>), it shows the cheapest
/// pad the player can pay for, else what earns the money (the customer the player carries an order
/// for or is picking one for, the shelf a waiting customer needs, money on the floor, a waiting
/// customer), and goes back to the queued pad once it is affordable. Such a choice is kept a few
/// seconds while it still holds, so the trail does not flicker. The queue itself is never reordered.
/// </summary>
public sealed class GuideTargetPicker
{
    /// <summary>How far money piles are looked for.</summary>
    public const float PileRadius = 40f;

    /// <summary>Seconds an idle choice is kept while it still holds, even if another comes first.</summary>
    public const float HoldFor = 3f;
    /// <summary>Metres from a shelf's pick square within which the player counts as picking there.</summary>
    public const float PickReach = 1.5f;

    private readonly List<BuildingController> buildings = [];
    private readonly List<UnlockableController> pads = [];
    private readonly List<Collider> hits = new(256);
    private ParentUnlocklable? zoneOf;
    private bool looked;

    /// <summary>The pad behind a queued target (the pad itself or its locked area), or null.</summary>
    public static UnlockableController? PadOf(GameObject target)
    {
        if (target.GetComponent<UnlockableController>() is { } own) return own;
        // A pad's mark may sit a few levels below it, and the pad may be out of sight itself.
        for (var t = target.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<UnlockableController>() is { } pad && ReferenceEquals(pad.lockedArea, target)) return pad;
        return null;
    }

    /// <summary>A pad the guide must not lead to: not bought yet and not affordable.</summary>
    public static bool Unaffordable(GameObject target) =>
        PadOf(target) is { } pad && !pad.IsUnlocked && !pad.CanAfford();

    /// <summary>What to show for the queue head <paramref name="head"/>; null when nothing is worth showing.</summary>
    public GameObject? Pick(PlayerController player, GameObject head)
    {
        if (!Unaffordable(head)) return head;
        // Another pad the player can pay for comes before earning for this one.
        return Idle(player, Time.time);
    }

    /// <summary>The nearest thing that earns money now, in the order a player would do it.</summary>
    public GameObject? Earner(PlayerController player) => Gather(player, null, false, out _, out _);

    private GameObject? idleKept;
    private float idleSince;

    /// <summary>
    /// What to show while nothing is queued (or the queued pad is unaffordable), at game time <paramref name="now"/>: the cheapest
    /// affordable open pad, else what earns. The last choice stays while it still holds: for
    /// <see cref="HoldFor"/> seconds against anything, after that against anything not more urgent.
    /// </summary>
    public GameObject? Idle(PlayerController player, float now)
    {
        // Pads and shops may be added while a zone runs (a court shown, a shop built): looked up again now and then.
        if (now - lookedAt > LookAgainEvery || now < lookedAt) looked = false;
        var best = Gather(player, idleKept, true, out int bestTier, out int keptTier);
        if (idleKept is not null && keptTier >= 0 && !ReferenceEquals(best, idleKept)
            && (now - idleSince < HoldFor || bestTier >= keptTier))
            return idleKept;
        if (!ReferenceEquals(best, idleKept)) idleSince = now;
        idleKept = best;
        return best;
    }

    /// <summary>Forgets the idle choice (something was queued, or play stopped).</summary>
    public void ResetIdle() => idleKept = null;

    // Tiers, most urgent first.
    private const int PadTier = 0, ServeTier = 1, ShelfTier = 2, PileTier = 3, AnyoneTier = 4;

    /// <summary>
    /// The best target (<paramref name="tier"/> its tier), and the tier <paramref name="kept"/> still
    /// holds a place in (-1: it holds none). Pads count only with <paramref name="withPads"/>.
    /// </summary>
    private GameObject? Gather(PlayerController player, GameObject? kept, bool withPads, out int tier, out int keptTier)
    {
        if (RefreshZone()) lookedAt = Time.time;
        var at = player.transform.position;
        GameObject? serve = null, shelf = null, anyone = null;
        float serveD = float.MaxValue, shelfD = float.MaxValue, anyoneD = float.MaxValue;
        int kt = -1;
        bool room = player.stackedAccessories.Count + 1 < player.currentStackSize;
        foreach (var b in buildings)
        {
            if (b.IsDestroyed || !b.IsUnlocked) continue;
            Consider(b.activeCustomers);
            Consider(b.onboardingCustomers);
        }
        GameObject? pad = withPads ? CheapestPad(at, kept, ref kt) : null;
        GameObject? pile = NearestPile(at, kept, ref kt);
        keptTier = kt;
        if (pad is not null) { tier = PadTier; return pad; }
        if (serve is not null) { tier = ServeTier; return serve; }
        if (shelf is not null) { tier = ShelfTier; return shelf; }
        if (pile is not null) { tier = PileTier; return pile; }
        tier = anyone is null ? -1 : AnyoneTier;
        return anyone;

        void Consider(List<ActiveCustomer> list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var w = list[i];
                var c = w.customer;
                if (c is null || c.IsDestroyed || !c.readyForDressUp || c.accessory is null) continue;
                float d = Vector3.DistanceSquared(at, c.transform.position);
                var s = w.shelf;
                bool usable = s is not null && !s.IsDestroyed && s.IsUnlocked && s.canPick && ReferenceEquals(s.accessory, c.accessory);
                // Carrying the order, or picking it up right now: the customer is next.
                if (Carries(player, c.accessory) || (usable && Picking(at, s!)))
                {
                    if (d < serveD) (serve, serveD) = (c.gameObject, d);
                    Note(c.gameObject, ServeTier);
                    continue;
                }
                if (d < anyoneD) (anyone, anyoneD) = (c.gameObject, d);
                Note(c.gameObject, AnyoneTier);
                if (!room || !usable) continue;
                Note(s!.gameObject, ShelfTier);
                float sd = Vector3.DistanceSquared(at, s.transform.position);
                if (sd < shelfD) (shelf, shelfD) = (s.gameObject, sd);
            }
        }

        void Note(GameObject o, int t)
        {
            if (ReferenceEquals(o, kept) && (kt < 0 || t < kt)) kt = t;
        }
    }

    /// <summary>A shop's guided sequence is under way (it leads the player itself).</summary>
    public bool SequenceRuns()
    {
        RefreshZone();
        foreach (var b in buildings)
            if (!b.IsDestroyed && b.onboarding) return true;
        return false;
    }

    private const float LookAgainEvery = 5f;
    private float lookedAt;

    /// <summary>The player stands on the shelf's pick square (or at the shelf when it has none).</summary>
    private static bool Picking(Vector3 at, ShelfController s)
    {
        var spot = s.pickArea is { } p ? p.transform.position : s.transform.position;
        float dx = at.X - spot.X, dz = at.Z - spot.Z;
        return dx * dx + dz * dz <= PickReach * PickReach;
    }

    /// <summary>A pad open for payment in money that the player can pay for now; the cheapest, then the nearest.</summary>
    private GameObject? CheapestPad(Vector3 at, GameObject? kept, ref int kt)
    {
        GameObject? best = null;
        int bestPrice = int.MaxValue;
        float bestD = float.MaxValue;
        foreach (var u in pads)
        {
            if (u.IsDestroyed || u.state != UnlockableController.Status.locked || u.decoratable) continue;
            if (u.currencyType != ObjectPresetController.CurrencyType.Money || !u.CanAfford()) continue;
            if (u.lockedArea is not { activeInHierarchy: true } area) continue;
            if (u.unlockByReward is { activeSelf: true }) continue;
            if (ReferenceEquals(area, kept)) kt = PadTier;
            float d = Vector3.DistanceSquared(at, area.transform.position);
            if (u.unlockPrice < bestPrice || (u.unlockPrice == bestPrice && d < bestD)) (best, bestPrice, bestD) = (area, u.unlockPrice, d);
        }
        return best;
    }

    private GameObject? NearestPile(Vector3 at, GameObject? kept, ref int kt)
    {
        Physics.OverlapSphere(at, PileRadius, hits, 1 << MoneyController.MoneyLayer, QueryTriggerInteraction.Collide);
        GameObject? best = null;
        float bestD = float.MaxValue;
        foreach (var c in hits)
        {
            if (c is null || c.IsDestroyed || !c.enabled) continue;
            if (c.gameObject.GetComponent<MoneyController>() is not { bounce: true, picked: false, vacoomed: false } pile) continue;
            if (ReferenceEquals(pile.gameObject, kept) && kt < 0) kt = PileTier;
            float d = Vector3.DistanceSquared(at, pile.transform.position);
            if (d < bestD) (best, bestD) = (pile.gameObject, d);
        }
        hits.Clear();
        return best;
    }

    private static bool Carries(PlayerController player, Accessory a)
    {
        var list = player.stackedAccessories;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], a)) return true;
        return false;
    }

    /// <summary>The shops and pads are looked up once per zone (and again when asked); true when looked up now.</summary>
    private bool RefreshZone()
    {
        var root = ParentUnlocklable.Instance;
        if (looked && ReferenceEquals(root, zoneOf)) return false;
        looked = true;
        zoneOf = root;
        buildings.Clear();
        buildings.AddRange(EngineObject.FindObjectsOfType<BuildingController>(true));
        pads.Clear();
        pads.AddRange(EngineObject.FindObjectsOfType<UnlockableController>(true));
        return true;
    }
}
