/*
 * Lists the kinds whose lower-cased names go into save keys and analytics events, so renaming a
 * member changes which save file its zones read.
 */
namespace SoleStreet.Game;

/// <summary>The kind of an unlockable; also the kinds of rewarded purchases.</summary>
public enum UnlockType
{
    NotSet = 0,
    /// <summary>
    /// GetUnlockKey writes this one as "room", whatever the member is called.
    /// </summary>
    Building = 1,
    Seat = 2,
    Area = 3,
    Shelf = 4,
    BasketballMachine = 5,
    PackingMachine = 6,
    StaffDesk = 7,
    BoxMachine = 8,
    DecorationDesk = 9,
    VacoomStation = 10,
    PassiveBuilding = 11,
    StaffUpgrade_Stack = 12,
    StaffUpgrade_Speed = 13,
    VacoomUpgrade_Charging = 14,
    VacoomUpgrade_Speed = 15,
    VacoomUpgrade_Battery = 16,
    StaffHire = 17,
    Hoverboard = 18,
    Transporter = 19,
    BasketHoop = 20,
    SkateBoard_Bank = 21,
    Basketball_Court = 22,
    SkateBoard_Bank_Long = 23,
    BasketShowCase = 24,
    Basketball_Scoreaboard = 25,
    Helicopter = 26,
    Park = 27,
}
