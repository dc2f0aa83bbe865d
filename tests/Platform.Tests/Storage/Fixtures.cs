// Test copies of the game's save records. They carry the class names the files use (global
// namespace and Models.*), so BinaryFormatter writes and reads the same names our codec does.
#pragma warning disable CA1050 // the stream class names have no namespace
#pragma warning disable CA2235 // BinaryFormatter only needs the fields it writes
using SoleStreet.Platform.Storage;

/// <summary>
/// The numbers are written out because a serialized enum value is stored as its number; renumbering
/// would change what existing bytes mean.
/// </summary>
[Serializable, SaveRecord("BoostType")]
public enum BoostType { Hoverboard = 0, Pushcart = 1 }

/// <summary>
/// The outer class is here to give the nested record its runtime name: a nested type is called
/// Outer+Inner, which is the form the SaveRecord string repeats.
/// </summary>
public class UnlockableController
{
    [Serializable, SaveRecord("UnlockableController+UnlockedSave")]
    public class UnlockedSave
    {
        /// <summary>
        /// BinaryFormatter stores each field under its name, so renaming one changes the format
        /// even though the code still compiles.
        /// </summary>
        public bool Unlocked;
        public bool Locked;
        public int PaidPrice;
        public bool closeUpShow;
        public bool keyPicked;
        public bool hasKey;
        public bool OnboardCompleted;
        public int passiveIncomeLevel;
        /// <summary>
        /// Nullable, so a save has to keep three states apart: null, false and true.
        /// </summary>
        public bool? logged;
        public int modelIndex;
        public int unlockPrice;
        public int unlockKeyCount;
        public int PaidKeyCount;
        public bool popUpShowed;
    }
}

public class MoneyBoxController
{
    [Serializable, SaveRecord("MoneyBoxController+MoneySave")]
    public class MoneySave
    {
        public int lastMoney;
        public float timeStep;
    }
}

/// <summary>
/// Its nested record shares the short name UnlockedSave with records in other controllers; only the
/// outer part of the full name tells them apart.
/// </summary>
public class StaffDeskController
{
    [Serializable, SaveRecord("StaffDeskController+UnlockedSave")]
    public class UnlockedSave
    {
        public int StaffCount;
        /// <summary>
        /// A new record starts at 1 here, not 0. BinaryFormatter creates objects without running
        /// initializers, so after a read the value comes from the stream alone.
        /// </summary>
        public float speedMultiplier = 1;
        public int staffStackSize = 1;
        public int speedMultiplierIndex;
        public int stackSizeIndex;
    }
}

public class VacoomStationController
{
    [Serializable, SaveRecord("VacoomStationController+UnlockedSave")]
    public class UnlockedSave
    {
        /// <summary>
        /// Starts at 1 for a new record, while the index fields below start at 0.
        /// </summary>
        public int VacoomCount = 1;
        public int speedMultiplierIndex;
        public int batteryPowerIndex;
        public int chargingTimeIndex;
    }
}

public class DecorationItemController
{
    /// <summary>
    /// A nested enum is a named type of its own in the stream, so it carries its own SaveRecord
    /// name beside that of the record using it.
    /// </summary>
    [Serializable, SaveRecord("DecorationItemController+DecorationItemType")]
    public enum DecorationItemType { wall = 0, seat = 1, floor = 2, lamp = 3, flower = 4 }
}

public class DecorationParentController
{
    [Serializable, SaveRecord("DecorationParentController+DecorationSaveGameDetail")]
    public class DecorationSaveGameDetail
    {
        public DecorationItemController.DecorationItemType decorationItemType;
        /// <summary>
        /// Both lists may be null, which is a different state from an empty list and has to survive
        /// a save as such.
        /// </summary>
        public List<bool>? unlocks;
        public List<bool>? currents;
    }
}

namespace Models
{
    /// <summary>Property-backed, as the game's global record is.</summary>
    [Serializable, SaveRecord("Models.GameData")]
    public class GameData
    {
        /// <summary>
        /// An auto-property is stored through its hidden backing field, whose name is built from
        /// the property name. The stream therefore holds other member names than it would for plain
        /// fields, and turning these into fields would break the match.
        /// </summary>
        public int unlockedZoneIndex { get; set; }
        public bool InAppReviewCompleted { get; set; }
        public bool walkTutorial { get; set; }
        public bool MainOnboardingCompleted { get; set; }
        public bool Main2OnboardingCompleted { get; set; }
        public bool FirstBuildingOnboardingCompleted { get; set; }
        public bool SecondBuildingOnboardingCompleted { get; set; }
        public bool MachineOnboardingCompleted { get; set; }
        public bool ShelfOnBoardingCompleted { get; set; }
        public bool HoopOnboardingCompleted { get; set; }
        public bool MachineOnboarding2Completed { get; set; }
        public bool StaffDeskOnboardCompleted { get; set; }
        public bool DecorationOnboardCompleted { get; set; }
        /// <summary>
        /// Differs for every new record, so two fresh instances do not encode to the same bytes;
        /// set it explicitly where a test compares them.
        /// </summary>
        public DateTime LastPlayDate { get; set; } = DateTime.Now;
        public bool DiamondPrizeGetOnboarding { get; set; }
        /// <summary>
        /// True by default, like SoundStatus, so a fresh record is not simply all zeros and a lost
        /// value would show.
        /// </summary>
        public bool VibrateStatus { get; set; } = true;
        public bool SoundStatus { get; set; } = true;
    }

    /// <summary>Property-backed, as the game's zone record is.</summary>
    [Serializable, SaveRecord("Models.ZoneData")]
    public class ZoneData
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
        /// <summary>
        /// The spelling is part of the stored member name, so changing it would change what is read
        /// and written.
        /// </summary>
        public int RewarVacoomChargingIndexer { get; set; }
        public int RewardVacoomBatteryIndexer { get; set; }
        public int RewardStaffSpeedIndexer { get; set; }
        public int RewardStaffStackIndexer { get; set; }
        public int RewardHoverboardIndexer { get; set; }
        public int RewardTransporterIndexer { get; set; }
        public int RewardVacoomSpeedIndexer { get; set; }
        public int MoneyBoxIndex { get; set; }
        /// <summary>
        /// Starts empty while completedGuidances below starts null, so a fresh zone already
        /// exercises both an empty collection and a missing one.
        /// </summary>
        public Dictionary<BoostType, bool>? BoosterUnlocks { get; set; } = [];
        public List<string>? completedGuidances { get; set; }
        public int BasketMachineMoneyGetIndex { get; set; }
        public int Diamonds { get; set; }
        public int Coins { get; set; }
        public int Keys { get; set; }
        public Dictionary<int, bool>? MissionCompleteList { get; set; } = [];
    }
}

namespace Fixtures
{
    /// <summary>Every other shape the codec supports, fields and properties mixed.</summary>
    [Serializable, SaveRecord("Fixtures.AllShapes")]
    public class AllShapes
    {
        /// <summary>
        /// Fields and properties are mixed on purpose within one record, so both ways of naming a
        /// stored member occur in the same stream.
        /// </summary>
        public long big;
        public double precise;
        /// <summary>
        /// A nullable number appears once as a field, here, and once as a property, in
        /// maybeFraction.
        /// </summary>
        public int? maybeNumber;
        public float? maybeFraction { get; set; }
        public string? text;
        public BoostType kind { get; set; }
        public List<int>? numbers;
        public List<float>? fractions;
        public List<DateTime>? times;
        public Dictionary<int, int>? counts;
        /// <summary>
        /// Here the enum is the key and the values may be null; in kinds the enum is the value.
        /// Together they cover an enum on both sides of a dictionary.
        /// </summary>
        public Dictionary<BoostType, string?>? names;
        public Dictionary<int, BoostType>? kinds;
        /// <summary>
        /// Has no initializer, so an unset record holds DateTime.MinValue, the lowest value the
        /// type allows.
        /// </summary>
        public DateTime when;
    }
}
