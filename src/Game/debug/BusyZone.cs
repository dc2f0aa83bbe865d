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

    /// <summary>True once every pay-zone that can open is open.</summary>
    public bool Ready { get; private set; }

    private float topUpTimer;

    /// <summary>Adds the set-up to a fresh engine before the game boots; it survives the scene loads.</summary>
    public static BusyZone Install(Engine engine, int customers = 40, int piles = 200)
    {
        engine.MakeCurrent();
        var go = new GameObject("Busy Zone");
        var busy = go.AddComponent<BusyZone>();
        busy.customerTarget = customers;
        busy.moneyPileTarget = piles;
        DontDestroyOnLoad(go);
        return busy;
    }

    protected override void Update()
    {
        var level = LevelController.instance;
        if (level is null || !level.playing || ParentUnlocklable.Instance is null) return;
        if (!Ready)
        {
            OpenEverything();
            Ready = true;
            Log.Info("busy zone: every pay-zone open");
            return;
        }
        topUpTimer -= Time.deltaTime;
        if (topUpTimer > 0f) return;
        topUpTimer = 1f;
        TopUp();
    }

    /// <summary>
    /// Unlocks in passes: a pay-zone blocked by another becomes locked only once its blocker opens.
    /// </summary>
    public static int OpenEverything()
    {
        int opened = 0;
        var all = FindObjectsOfType<UnlockableController>(true);
        for (int pass = 0; pass < 16; pass++)
        {
            int before = opened;
            foreach (var u in all)
            {
                // A pay-zone still disabled after its blocker opened waits on something the zone gives later: open it all the same.
                bool waiting = u.state == UnlockableController.Status.locked || (pass > 0 && u.state == UnlockableController.Status.disable);
                if (u.IsDestroyed || !waiting) continue;
                if (u.unlockType == UnlockType.Helicopter) continue;
                u.Unlock(true, false);
                if (u.IsUnlocked) opened++;
            }
            if (opened == before) break;
        }
        // Every open desk staffs up in full, so the measured zone has its workers walking too.
        foreach (var desk in FindObjectsOfType<StaffDeskController>(true))
            for (int i = 0; desk.IsUnlocked && desk.StaffCount < StaffDeskController.MaxStaff && i < StaffDeskController.MaxStaff; i++)
                desk.HireNewStaff(false, true);
        GameDataController.Instance?.SaveGame();
        return opened;
    }

    /// <summary>Customers and piles are topped up by the hooks the shop and money pieces give.</summary>
    private void TopUp()
    {
        FillCustomers?.Invoke(customerTarget);
        DropMoney?.Invoke(moneyPileTarget);
    }

    /// <summary>Brings the zone to the given number of customers (walking or sitting).</summary>
    public static Action<int>? FillCustomers;

    /// <summary>Brings the floor to the given number of money piles.</summary>
    public static Action<int>? DropMoney;
}
