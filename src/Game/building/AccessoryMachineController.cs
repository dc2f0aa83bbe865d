namespace SoleStreet.Game;

/// <summary>A machine that turns accessories into their product; its area brings it to its saved status.</summary>
public partial class AccessoryMachineController : UnlockableController
{
}
