using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>The pay-zone behaviour every purchasable object shares.</summary>
public partial class UnlockableController
{
    public enum Status { notset = 0, unlocked = 1, locked = 2, hide = 3, disable = 4 }

    /// <summary>Kind (authored).</summary>
    public UnlockType unlockType;

    /// <summary>Unlock without payment (from the zone's data asset).</summary>
    public bool autoUnlock;

    /// <summary>Current status.</summary>
    public Status state = Status.notset;

    public bool IsUnlocked => state == Status.unlocked;
}
