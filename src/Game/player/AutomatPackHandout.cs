using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Stands in for the game machine's own pack handout until the machine gets one; the machine's
/// instance method takes over from this as soon as it exists.
/// </summary>
public static class AutomatPackHandout
{
    /// <summary>One pack of the store: an equal share over the visible packs, and the last visible pack hides.</summary>
    public static int GetMoney(this AutomatController machine)
    {
        if (machine.currentStock <= 0) return 0;
        int visible = 0;
        GameObject? last = null;
        foreach (var pack in machine.monies)
        {
            if (pack == null || !pack.activeSelf) continue;
            visible++;
            last = pack;
        }
        if (last is null) return 0;
        last.SetActive(false);
        int amount = machine.currentStock / visible;
        machine.currentStock -= amount;
        return amount;
    }
}
