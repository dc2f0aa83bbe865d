using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A hired worker.</summary>
public sealed partial class StaffController : Behaviour
{
}
