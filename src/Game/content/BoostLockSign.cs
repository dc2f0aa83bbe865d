using System.Globalization;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// A small board by a booster pick-up that is still locked in this zone, saying what opens it, so
/// the player knows the booster exists. It goes once the kind is unlocked or its pick-up shows.
/// </summary>
public sealed class BoostLockSign : Behaviour
{
    public BoostType boostType;
    /// <summary>The pick-up the sign stands by; while it shows, the sign is not needed.</summary>
    public GameObject? pickUp;
    /// <summary>The board with its text, hidden once the kind is unlocked.</summary>
    public GameObject? board;
    public Text? label;

    private BoostController? rule;
    private bool looked;
    private (string?, int, int, int, int)? shown;

    private static GameDataController? Data => GameContext.Current.Data;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var zone = Data?.ZoneData;
        bool unlocked = (pickUp?.activeSelf ?? false) || (zone?.BoosterUnlocks is { } u && u.TryGetValue(boostType, out bool on) && on);
        if (board is not null && board.activeSelf == unlocked) board.SetActive(!unlocked);
        if (unlocked || label is null) return;
        if (!looked)
        {
            rule = FindObjectsOfType<BoostController>(true).FirstOrDefault(b => b.boostType == boostType);
            looked = true;
        }
        var inputs = (rule?.buildingForUnlock?.shopName, rule?.unlockAfterXSeats ?? 10, rule?.unlockAfterXRooms ?? 2, zone?.BuildingCount ?? 0, zone?.SeatCount ?? 0);
        // Written only when what it says changes: no new string a frame.
        if (shown == inputs) return;
        shown = inputs;
        label.text = Text(inputs.Item1, inputs.Item2, inputs.Item3, inputs.Item4, inputs.Item5);
    }

    /// <summary>
    /// What still opens the kind, by its unlock rule: the given shop's seat, or enough shops and
    /// enough seats beyond two a shop (so the seat target grows with each shop opened).
    /// </summary>
    public static string Text(string? shop, int seats, int rooms, int buildingCount, int seatCount)
    {
        if (!string.IsNullOrEmpty(shop)) return $"Opens with the {shop}'s {Ordinal(seats)} seat";
        int needed = seats + 2 * Math.Max(buildingCount, rooms);
        if (buildingCount < rooms)
            return string.Create(CultureInfo.InvariantCulture, $"Opens with {rooms} shops and {needed} seats");
        return string.Create(CultureInfo.InvariantCulture, $"Opens at {needed} seats ({seatCount} now)");
    }

    public static string Ordinal(int n)
    {
        string suffix = (n % 100) is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
