using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>Marks a volume whose touch opens the world map.</summary>
public sealed class MapTrigger : Behaviour;
