using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>Marks a child of a variant's parent that shows whichever variant is chosen.</summary>
public sealed class DefaultPresetController : Behaviour
{
}
