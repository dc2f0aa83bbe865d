/*
 * Names five phases by explicit numbers, so reordering lines changes none.
 */
namespace SoleStreet.Game;

/// <summary>A customer's phase.</summary>
public enum SeatState
{
    move_to_seat = 0,
    sitting = 1,
    move_to_out = 2,
    move_to_automat = 3,
    playing_with_automat = 4,
}
