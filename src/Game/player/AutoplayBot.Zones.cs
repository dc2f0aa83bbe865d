using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

// From zone to zone: the helicopter once the missions paid for it, then the map, then the new zone.
public sealed partial class AutoplayBot
{
    /// <summary>Zone changes the bot asked for on the map (its own visits, not the ones others made).</summary>
    public int Visits { get; private set; }

    private ParentUnlocklable? zoneRoot;

    /// <summary>The zone's helicopter, bought with diamonds, when the next zone is still locked and the diamonds are there.</summary>
    private static bool HelicopterReady(UnlockableController u, GameDataController data)
    {
        if (u.unlockType != UnlockType.Helicopter || u.state != UnlockableController.Status.locked) return false;
        if (u.unlockObject is not { activeInHierarchy: true }) return false;
        int next = data._zoneIndex + 1;
        if (next >= GameScenes.ZoneCount || data.IsZoneUnlocked(next)) return false;
        var z = data.ZoneData;
        return u.currencyType == ObjectPresetController.CurrencyType.Diamond ? z.Diamonds >= u.unlockPrice : z.Coins >= u.unlockPrice;
    }

    private bool PlanHelicopter(GameDataController data)
    {
        foreach (var u in senses.Pads)
        {
            if (u.IsDestroyed || !HelicopterReady(u, data) || LeftAlone(u)) continue;
            SetGoal(Errand.Pay, u, u.unlockObject!.transform.position, 0.4f, PayLabel(u));
            return true;
        }
        return false;
    }

    /// <summary>While the map is open the bot leaves it alone (the map view comes later).</summary>
    private bool TryWorldMap(LevelController level, GameDataController data) => false;

    private static bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= Screen.width && p.Y <= Screen.height;

    private readonly Dictionary<int, string> visitLabels = [];

    private string VisitLabel(int zone)
    {
        if (!visitLabels.TryGetValue(zone, out var s)) visitLabels[zone] = s = "visiting zone " + zone;
        return s;
    }

    /// <summary>A new zone scene: plans, paths and skipped targets of the old one mean nothing there.</summary>
    private void NoticeZoneChange()
    {
        var root = ParentUnlocklable.Instance;
        if (ReferenceEquals(root, zoneRoot)) return;
        zoneRoot = root;
        goal = default;
        planCountdown = 0;
        pathGoal = new Vector3(float.NaN);
        leftAlone.Clear();
        payLabels.Clear();
    }
}
