using System.Globalization;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A/B variant of the start of the game; also the audience of guidance items.</summary>
public enum ABTestingType { All = 0, A = 1, B = 2, C = 3 }

/// <summary>The remote tuning values, read once per run and then replaced as a whole.</summary>
public sealed class RemoteConfigSetting
{
    public int[]? rewardedUnlockRhythmSeat;
    public int[]? rewardedUnlockRhythmRoom;
    public int[]? rewardedUnlockRhythmArea;
    public int[]? rewardedUnlockRhythShelf;
    public int[]? rewardedUnlockRhythmVacoom;
    public int[]? rewardedUnlockHireStaff;
    public int[]? rewardedUnlockStaffUpgradeStack;
    public int[]? rewardedUnlockStaffUpgradeSpeed;
    public int[]? rewardedUnlockVacoomUpgradeSpeed;
    public int[]? rewardedUnlockVacoomUpgradeBattery;
    public int[]? rewardedUnlockVacoomUpgradeCharging;
    public int defaultHoverboardUsageDuration;
    public int upgradedHoverboardUsageDuration;
    public int[]? rewardedUnlockRhythmHoverboard;
    public int defaultPushcartUsageDuration;
    public int upgradedPushcartUsageDuration;
    public int[]? rewardedUnlockRhythmPushCart;
    public int interstitialTimerIdle;
    public int interstitialStartLevel;
    public int interstitialStartTime;
    public int rvInterstitialTimer;
    public int interstitialTimer;
    public int moneyBagUnlockLevel;
    public ABTestingType ABTestingType = ABTestingType.A;

    private static readonly PerEngine<Func<Component, int?>> unlockedAreasOfBuilding = new();

    /// <summary>
    /// Number of unlocked, active areas of the building an unlockable lies under, or null when it
    /// lies under none. Installed in each world by its first zone set-up (areas are the unlockables').
    /// </summary>
    public static Func<Component, int?>? UnlockedAreasOfBuilding
    {
        get => unlockedAreasOfBuilding.Value;
        set => unlockedAreasOfBuilding.Value = value;
    }

    /// <summary>May the purchase of this kind with this ordinal be made with a rewarded ad?</summary>
    public bool CanUnlockRewarded(UnlockType unlockType, int index, Component? unlock) => unlockType switch
    {
        UnlockType.Building => CanUnlock(rewardedUnlockRhythmRoom, index),
        UnlockType.Seat => CanUnlock(rewardedUnlockRhythmSeat, index),
        UnlockType.Area => unlock is not null && UnlockedAreasOfBuilding?.Invoke(unlock) is int n && n % 2 == 0,
        UnlockType.Shelf => CanUnlock(rewardedUnlockRhythShelf, index),
        UnlockType.VacoomStation => CanUnlock(rewardedUnlockRhythmVacoom, index),
        UnlockType.StaffUpgrade_Stack => CanUnlock(rewardedUnlockStaffUpgradeStack, index),
        UnlockType.StaffUpgrade_Speed => CanUnlock(rewardedUnlockStaffUpgradeSpeed, index),
        UnlockType.VacoomUpgrade_Charging => CanUnlock(rewardedUnlockVacoomUpgradeCharging, index),
        UnlockType.VacoomUpgrade_Speed => CanUnlock(rewardedUnlockVacoomUpgradeSpeed, index),
        UnlockType.VacoomUpgrade_Battery => CanUnlock(rewardedUnlockVacoomUpgradeBattery, index),
        UnlockType.StaffHire => CanUnlock(rewardedUnlockHireStaff, index),
        UnlockType.Hoverboard => CanUnlock(rewardedUnlockRhythmHoverboard, index),
        UnlockType.Transporter => CanUnlock(rewardedUnlockRhythmPushCart, index),
        _ => false,
    };

    /// <summary>
    /// The rhythm lists the gaps between rewarded opportunities; the last gap repeats for ever.
    /// 3,5 gives 3, 8, 13, 18…; a 0 stops the walk; an absent or empty rhythm gives nothing.
    /// </summary>
    public static bool CanUnlock(int[]? rewardedRhythm, int index)
    {
        if (rewardedRhythm is null || rewardedRhythm.Length == 0) return false;
        long sum = 0;
        foreach (var gap in rewardedRhythm)
        {
            if (gap == 0) return false;
            sum += gap;
            if (sum == index) return true;
        }
        if (sum >= index) return false;
        long last = rewardedRhythm[^1];
        return (index - sum) % last == 0;
    }

    /// <summary>Longest interval a timer may take, in seconds (one day).</summary>
    public const int MaxInterval = 86_400;

    /// <summary>Highest seat level a threshold may take.</summary>
    public const int MaxLevel = 10_000;

    /// <summary>Longest rhythm kept; later entries are checked but not stored.</summary>
    public const int MaxRhythmLength = 1_000;

    /// <summary>Holds a read value within its limits; every change is logged.</summary>
    public static int Limit(string key, int value, int lowest, int highest)
    {
        int limited = Math.Clamp(value, lowest, highest);
        if (limited != value) Log.Info($"remote config {key}: {value} is out of range, using {limited}");
        return limited;
    }

    /// <summary>
    /// Parses "3, 5,8": every piece an int32 (blanks and a sign allowed); null on any bad piece.
    /// Walks the text in place so a huge list costs no more than the first entries it keeps.
    /// </summary>
    public static int[]? ParseRhythm(string? text) => ParseRhythm(text, out _);

    /// <param name="pieces">How many entries the text holds, kept or not.</param>
    public static int[]? ParseRhythm(string? text, out int pieces)
    {
        pieces = 0;
        if (text is null) return null;
        var kept = new List<int>();
        var rest = text.AsSpan();
        while (true)
        {
            int comma = rest.IndexOf(',');
            var piece = comma < 0 ? rest : rest[..comma];
            if (!int.TryParse(piece, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var gap))
                return null;
            pieces++;
            if (kept.Count < MaxRhythmLength) kept.Add(gap);
            if (comma < 0) break;
            rest = rest[(comma + 1)..];
        }
        return kept.ToArray();
    }
}
