using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

// From zone to zone: the helicopter once the missions paid for it, then the map, then the new zone.
public sealed partial class AutoplayBot
{
    /// <summary>Taps on another zone's "Visit" or point the bot made on the map.</summary>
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

    private int mapCooldown;

    /// <summary>
    /// While the map is open (or opening) the bot deals only with it: it waits out the wipe and
    /// the unlock, then taps the highest open zone's "Visit" (or "Back" when that is this zone),
    /// else that zone's point on the globe, else brings its card in with the arrow keys.
    /// </summary>
    private bool TryWorldMap(LevelController level, GameDataController data)
    {
        var map = level.worldMapController;
        if (map is null || map.IsDestroyed || !(map.IsOpen || map.TransitionRunning)) return false;
        down = false;
        if (map.TransitionRunning || !map.IsOpen || !map.interactable)
        {
            Doing = "watching the map";
            return true;
        }
        // A tap starts the wipe a frame later; a key moves the carousel over a few.
        if (mapCooldown > 0)
        {
            mapCooldown--;
            return true;
        }
        int target = Math.Clamp(data.GameData.unlockedZoneIndex, 0, Math.Max(0, map.zones.Length - 1));
        bool visit = target != data._zoneIndex;
        if ((map.VisitButtonScreen(target) ?? map.PointScreen(target)) is { } at)
        {
            Doing = visit ? VisitLabel(target) : "closing the map";
            if (visit) Visits++;
            Tap(at);
            mapCooldown = 30;
            return true;
        }
        if (map.index != target + 1)
        {
            Doing = "turning the map";
            key = map.index < target + 1 ? KeyCode.UpArrow : KeyCode.DownArrow;
            mapCooldown = 20;
            return true;
        }
        Doing = "looking for the zone on the map";
        return true;
    }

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

    /// <summary>
    /// Diamonds that may go on other things: the missions give just the helicopter's price, so
    /// while it is still to buy only what the prizes yet to claim would make up again is spared.
    /// </summary>
    private int SpareDiamonds(GameDataController data)
    {
        var z = data.ZoneData;
        int next = data._zoneIndex + 1;
        if (next >= GameScenes.ZoneCount || data.IsZoneUnlocked(next)) return z.Diamonds;
        int price = 0;
        foreach (var u in senses.Pads)
            if (!u.IsDestroyed && u.unlockType == UnlockType.Helicopter && !u.IsUnlocked) price = Math.Max(price, u.unlockPrice);
        int toClaim = 0;
        if (LevelController.instance is { } level)
            foreach (var m in level.missions)
                if (!(z.MissionCompleteList is { } claimed && claimed.TryGetValue(m.missionId, out bool done) && done)) toClaim += m.prize;
        return Math.Max(0, z.Diamonds - Math.Max(0, price - toClaim));
    }
}
