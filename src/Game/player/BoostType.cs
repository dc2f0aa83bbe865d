using SoleStreet.Platform.Storage;

namespace SoleStreet.Game;

/// <summary>The player's timed power-ups.</summary>
[Serializable, SaveRecord("BoostType")]
public enum BoostType { Hoverboard = 0, Pushcart = 1 }
