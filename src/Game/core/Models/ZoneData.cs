/*
 * Holds what is saved for a single zone, as plain data without logic; GameDataController exposes a
 * record of it as ZoneData, which BusyZone edits in place before saving.
 */
using SoleStreet.Platform.Storage;

namespace SoleStreet.Game.Models;

/// <summary>The saved record of one zone: balances, counters, rewarded indexers, boosters, guidance, missions.</summary>
[Serializable, SaveRecord("Models.ZoneData", CountsNeverNegative = true)]
public sealed class ZoneData
{
    public int SeatCount { get; set; }
    public int BuildingCount { get; set; }
    public int MachineCount { get; set; }
    public int ShootingCount { get; set; }
    public int StaffDeskCount { get; set; }
    public int StaffCount { get; set; }
    public int AreaCount { get; set; }
    public int VacoomCount { get; set; }
    public int VacoomStationCount { get; set; }
    public int PassiveBuildingCount { get; set; }
    public int PlayerUnlockSeatCount { get; set; }
    public int CustomerCount { get; set; }
    public int ShelfCount { get; set; }
    public int RewarVacoomChargingIndexer { get; set; }
    public int RewardVacoomBatteryIndexer { get; set; }
    public int RewardStaffSpeedIndexer { get; set; }
    public int RewardStaffStackIndexer { get; set; }
    public int RewardHoverboardIndexer { get; set; }
    public int RewardTransporterIndexer { get; set; }
    public int RewardVacoomSpeedIndexer { get; set; }
    public int MoneyBoxIndex { get; set; }
    /// <summary>
    /// Starts empty but may be null, so BusyZone creates the dictionary if needed before writing to
    /// it. A booster with no entry is a third case besides true and false, and indexing it would
    /// throw.
    /// </summary>
    public Dictionary<BoostType, bool>? BoosterUnlocks { get; set; } = [];
    /// <summary>
    /// Starts as null, unlike the two dictionaries, so a new record needs a null check before the
    /// list is read or added to.
    /// </summary>
    public List<string>? completedGuidances { get; set; }
    public int BasketMachineMoneyGetIndex { get; set; }
    public int Diamonds { get; set; }
    public int Coins { get; set; }
    public int Keys { get; set; }
    public Dictionary<int, bool>? MissionCompleteList { get; set; } = [];
}
