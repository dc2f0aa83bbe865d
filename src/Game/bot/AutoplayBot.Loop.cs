using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

public sealed partial class AutoplayBot
{
    // The shelf errand: walk in, stand while the stack grows, and step out and back in when the
    // shelf stopped giving (its pick loop restarts only on a new entry).
    private ShelfController? pickShelf;
    private int pickStackCount;
    private float pickStall;
    private bool steppingOut;

    /// <summary>Game seconds without a new product before the bot steps out of a shelf and back in.</summary>
    public const float PickStall = 0.8f;

    /// <summary>
    /// The shop floor first: hand over what waiting customers want, then finish a pad it can pay
    /// off now or a booster it can pay for, then fetch what they want from a shelf.
    /// </summary>
    private bool PlanLoop(PlayerController player, GameDataController data, Vector3 at)
    {
        GatherWaiting();
        if (PlanServe(player, at)) return true;
        if (PlanFinishPay(data, at)) return true;
        if (PlanBoost(data, at)) return true;
        if (PlanPick(player, at)) return true;
        return PlanClearStack(player, at);
    }

    private bool StillWorthItLoop(PlayerController player) => goal.errand switch
    {
        Errand.Serve => goal.target is CustomCharacterController { readyForDressUp: true } c && Carries(player, c.accessory),
        _ => true,
    };

    private static bool Carries(PlayerController player, Accessory? a)
    {
        if (a is null) return false;
        var list = player.stackedAccessories;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], a)) return true;
        return false;
    }

    private static int CarriedCount(PlayerController player, Accessory a)
    {
        int n = 0;
        var list = player.stackedAccessories;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], a)) n++;
        return n;
    }

    private readonly List<ActiveCustomer> waiting = [];

    /// <summary>Gathers the customers seated and waiting for their order, once per plan.</summary>
    private void GatherWaiting()
    {
        waiting.Clear();
        foreach (var b in senses.Buildings)
        {
            if (b.IsDestroyed || !b.IsUnlocked) continue;
            // The onboarding's scripted customers wait apart from the regular ones.
            AddWaiting(b.activeCustomers);
            AddWaiting(b.onboardingCustomers);
        }
    }

    private void AddWaiting(List<ActiveCustomer> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i].customer;
            if (c is null || c.IsDestroyed || !c.readyForDressUp || c.accessory is null) continue;
            waiting.Add(list[i]);
        }
    }

    /// <summary>Walks within throwing reach of the nearest customer waiting for something carried.</summary>
    private bool PlanServe(PlayerController player, Vector3 at)
    {
        if (player.stackedAccessories.Count == 0) return false;
        CustomCharacterController? best = null;
        float bestD = float.MaxValue;
        foreach (var w in waiting)
        {
            var c = w.customer!;
            if (!Carries(player, c.accessory) || LeftAlone(c)) continue;
            float d = FlatDistance(at, c.transform.position);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        if (best is null) return false;
        SetGoal(Errand.Serve, best, best.transform.position, player.maxAccessoryThrowDistance * 0.5f, "serving a customer");
        return true;
    }

    /// <summary>A pad it can pay off right now is worth the walk even with customers waiting.</summary>
    private bool PlanFinishPay(GameDataController data, Vector3 at)
    {
        if (!PlanPay(data, at)) return false;
        if (goal.target is UnlockableController u && u.unlockPrice <= data.ZoneData.Coins) return true;
        goal = default;
        return false;
    }

    /// <summary>
    /// The nearest shelf holding what a waiting customer wants and the stack lacks, while the stack
    /// has room for it (the player takes a kind only while its count + 2 is below the stack size).
    /// </summary>
    private bool PlanPick(PlayerController player, Vector3 at)
    {
        int size = player.currentStackSize;
        if (player.stackedAccessories.Count + 1 >= size) return false;
        ShelfController? best = null;
        float bestD = float.MaxValue;
        foreach (var w in waiting)
        {
            var a = w.customer!.accessory!;
            int carried = CarriedCount(player, a);
            if (carried >= WaitingFor(a)) continue;
            if (w.machine is { } m && !m.IsDestroyed && m.IsUnlocked && RawFor(a) is { } raw)
            {
                if (PlanMachine(player, m, a, raw, at)) return true;
                a = raw;
                carried = CarriedCount(player, raw);
            }
            if (carried + 2 >= size) continue;
            var shelf = ShelfOf(a) ?? w.shelf;
            if (shelf is null || shelf.IsDestroyed || !shelf.IsUnlocked || shelf.pickArea is null || !shelf.pickArea.activeInHierarchy) continue;
            if (LeftAlone(shelf)) continue;
            float d = FlatDistance(at, shelf.pickArea.transform.position);
            if (d < bestD)
            {
                bestD = d;
                best = shelf;
            }
        }
        if (best is null)
        {
            pickShelf = null;
            return false;
        }
        var stand = best.pickArea!.transform.position;
        if (!ReferenceEquals(best, pickShelf))
        {
            pickShelf = best;
            steppingOut = false;
            pickStall = 0f;
            pickStackCount = player.stackedObjects.Count;
        }
        if (steppingOut)
        {
            SetGoal(Errand.Pick, best, OutsideOf(best), 0.3f, "stepping out of a shelf");
            return true;
        }
        SetGoal(Errand.Pick, best, stand, 0.3f, "picking from a shelf");
        return true;
    }

    /// <summary>The raw accessory a machine turns into <paramref name="product"/>, from the zone's shelves.</summary>
    private Accessory? RawFor(Accessory product)
    {
        foreach (var s in senses.Shelves)
            if (s.accessory?.Produce is { } p && ReferenceEquals(p, product)) return s.accessory;
        return null;
    }

    /// <summary>
    /// A product order: take a finished product off the output tray when there is one of ours,
    /// feed the machine when carrying its raw kind, wait by the tray while it works; otherwise the
    /// caller fetches the raw kind from its shelf.
    /// </summary>
    private bool PlanMachine(PlayerController player, AccessoryMachineController m, Accessory product, Accessory raw, Vector3 at)
    {
        if (LeftAlone(m)) return false;
        var tray = m.produceArea;
        bool trayOpen = tray is not null && tray.activeInHierarchy;
        if (trayOpen && player.stackedAccessories.Count + 1 < player.currentStackSize && OurProduct(m, product))
        {
            SetGoal(Errand.Pick, m, tray!.transform.position, 0.3f, "taking products from the machine");
            return true;
        }
        if (Carries(player, raw))
        {
            SetGoal(Errand.Feed, m, m.transform.position, FeedReach, "feeding the machine");
            return true;
        }
        if (trayOpen && Ours(m))
        {
            SetGoal(Errand.Pick, m, tray!.transform.position, 0.3f, "waiting at the machine");
            return true;
        }
        return false;
    }

    /// <summary>How near the machine's centre the player walks to hand products in (its body stops it short).</summary>
    public const float FeedReach = 1.6f;

    private static bool OurProduct(AccessoryMachineController m, Accessory product)
    {
        foreach (var item in m.produces)
            if (!item.isStaff && ReferenceEquals(item.accessory, product)) return true;
        return false;
    }

    /// <summary>Raw products the player dropped are still on the input tray.</summary>
    private static bool Ours(AccessoryMachineController m)
    {
        foreach (var item in m.stacks)
            if (!item.isStaff) return true;
        return false;
    }

    /// <summary>Orders waiting for this accessory across the zone.</summary>
    private int WaitingFor(Accessory a)
    {
        int n = 0;
        foreach (var w in waiting)
            if (ReferenceEquals(w.customer!.accessory, a)) n++;
        return n;
    }

    private ShelfController? ShelfOf(Accessory a)
    {
        foreach (var s in senses.Shelves)
            if (ReferenceEquals(s.accessory, a) && s.IsUnlocked) return s;
        return null;
    }

    /// <summary>A point 2.5 m out of the shelf's volume, on the side away from the shelf.</summary>
    private static Vector3 OutsideOf(ShelfController shelf)
    {
        var stand = shelf.pickArea!.transform.position;
        var away = new Vector3(stand.X - shelf.transform.position.X, 0, stand.Z - shelf.transform.position.Z);
        if (away.LengthSquared() < 1e-4f) away = Vector3.UnitX;
        return stand + Vector3.Normalize(away) * 2.5f;
    }

    /// <summary>Called every frame the bot stands where its errand wanted it.</summary>
    private void Arrived(PlayerController player)
    {
        if (goal.errand != Errand.Pick || pickShelf is null || !ReferenceEquals(goal.target, pickShelf)) return;
        if (steppingOut)
        {
            steppingOut = false;
            planCountdown = 0;
            return;
        }
        int count = player.stackedObjects.Count;
        if (count != pickStackCount)
        {
            pickStackCount = count;
            pickStall = 0f;
            return;
        }
        pickStall += engine.Time.DeltaTime;
        if (pickStall < PickStall) return;
        pickStall = 0f;
        steppingOut = true;
        planCountdown = 0;
    }

    /// <summary>A full stack nobody waits for goes into a stack cleaner bin.</summary>
    private bool PlanClearStack(PlayerController player, Vector3 at)
    {
        var list = player.stackedAccessories;
        if (list.Count == 0 || list.Count + 1 < player.currentStackSize) return false;
        for (int i = 0; i < list.Count; i++)
            if (WaitingFor(list[i]) > 0) return false;
        Transform? best = null;
        float bestD = float.MaxValue;
        foreach (var bin in senses.StackCleaners)
        {
            if (bin.IsDestroyed || !bin.gameObject.activeInHierarchy) continue;
            float d = FlatDistance(at, bin.transform.position);
            if (d < bestD)
            {
                bestD = d;
                best = bin.transform;
            }
        }
        if (best is null) return false;
        SetGoal(Errand.Clear, best, best.position, 0.3f, "emptying the stack");
        return true;
    }
}
