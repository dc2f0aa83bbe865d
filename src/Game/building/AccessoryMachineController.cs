namespace SoleStreet.Game;

public partial class AccessoryMachineController : UnlockableController
{
}
