namespace SoleStreet.Game;

public partial class BuildingController : UnlockableController
{
}
