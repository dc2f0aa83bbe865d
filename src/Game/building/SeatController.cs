namespace SoleStreet.Game;

public partial class SeatController : UnlockableController
{
}
