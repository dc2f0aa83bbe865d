using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Chooses what the guide shows: the first queued target, unless that is a pad the player cannot
/// pay for yet. Then it shows what earns the money instead (the customer the player carries an
/// order for, the shelf a waiting customer needs, money on the floor, a waiting customer), and
/// goes back to the pad once it is affordable. The queue itself is never reordered.
/// </summary>
public sealed class GuideTargetPicker
{
    /// <summary>How far money piles are looked for.</summary>
    public const float PileRadius = 40f;

    private readonly List<BuildingController> buildings = [];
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
        return Earner(player);
    }

    /// <summary>The nearest thing that earns money now, in the order a player would do it.</summary>
    public GameObject? Earner(PlayerController player)
    {
        RefreshZone();
        var at = player.transform.position;
        GameObject? serve = null, shelf = null, anyone = null;
        float serveD = float.MaxValue, shelfD = float.MaxValue, anyoneD = float.MaxValue;
        bool room = player.stackedAccessories.Count + 1 < player.currentStackSize;
        foreach (var b in buildings)
        {
            if (b.IsDestroyed || !b.IsUnlocked) continue;
            Consider(b.activeCustomers);
            Consider(b.onboardingCustomers);
        }
        if (serve is not null) return serve;
        if (shelf is not null) return shelf;
        if (NearestPile(at) is { } pile) return pile;
        return anyone;

        void Consider(List<ActiveCustomer> list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var w = list[i];
                var c = w.customer;
                if (c is null || c.IsDestroyed || !c.readyForDressUp || c.accessory is null) continue;
                float d = Vector3.DistanceSquared(at, c.transform.position);
                if (Carries(player, c.accessory))
                {
                    if (d < serveD) (serve, serveD) = (c.gameObject, d);
                    continue;
                }
                if (d < anyoneD) (anyone, anyoneD) = (c.gameObject, d);
                var s = w.shelf;
                if (!room || s is null || s.IsDestroyed || !s.IsUnlocked || !s.canPick || !ReferenceEquals(s.accessory, c.accessory)) continue;
                float sd = Vector3.DistanceSquared(at, s.transform.position);
                if (sd < shelfD) (shelf, shelfD) = (s.gameObject, sd);
            }
        }
    }

    private GameObject? NearestPile(Vector3 at)
    {
        Physics.OverlapSphere(at, PileRadius, hits, 1 << MoneyController.MoneyLayer, QueryTriggerInteraction.Collide);
        GameObject? best = null;
        float bestD = float.MaxValue;
        foreach (var c in hits)
        {
            if (c is null || c.IsDestroyed || !c.enabled) continue;
            if (c.gameObject.GetComponent<MoneyController>() is not { bounce: true, picked: false, vacoomed: false } pile) continue;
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

    /// <summary>The shops are looked up once per zone.</summary>
    private void RefreshZone()
    {
        var root = ParentUnlocklable.Instance;
        if (looked && ReferenceEquals(root, zoneOf)) return;
        looked = true;
        zoneOf = root;
        buildings.Clear();
        buildings.AddRange(EngineObject.FindObjectsOfType<BuildingController>(true));
    }
}
