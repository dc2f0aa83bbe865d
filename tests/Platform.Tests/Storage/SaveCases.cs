/*
 * Supplies the sample records that the round-trip, BinaryFormatter and note tests run over. A
 * private table maps a row name to a factory; Names gives the names to xUnit as theory rows, and
 * the test passes its name to Make to get the record. Tests therefore receive a plain string, and
 * build the object only when they run. Some tests also ask for a row by its literal name, such as
 * "ZoneData, played" or "GameData, UTC date and int max", so renaming one of those fails at run
 * time and not at compile time.
 */
using Fixtures;
using Models;
using Decoration = DecorationParentController.DecorationSaveGameDetail;
using ItemType = DecorationItemController.DecorationItemType;

namespace SoleStreet.Platform.Tests.Storage;

/// <summary>Records of every saved shape with edge values. Rows are named so each shows up on its own.</summary>
public static class SaveCases
{
    /// <summary>
    /// The values sit on edges of the format or of a type. The played mission map has 40 keys from
    /// -3 to 270 in steps of 7, and every third value is true. The run of 300 nulls is longer than
    /// a one-byte count can hold, and the 300-character string needs a length prefix of more than
    /// one byte. NaN is not equal to itself under ==, and -0f equals 0f, so a plain == check would
    /// fail on the first and miss a lost sign on the second. Entries are set by indexer, so a
    /// repeated row name silently replaces the earlier one.
    /// </summary>
    private static readonly Dictionary<string, Func<object>> cases = new()
    {
        ["GameData, new"] = () => new GameData(),
        ["GameData, UTC date and int max"] = () => new GameData
        {
            unlockedZoneIndex = int.MaxValue,
            InAppReviewCompleted = true,
            walkTutorial = true,
            HoopOnboardingCompleted = true,
            DecorationOnboardCompleted = true,
            LastPlayDate = new DateTime(2024, 2, 29, 23, 59, 59, DateTimeKind.Utc).AddTicks(9_999_999),
            DiamondPrizeGetOnboarding = true,
            VibrateStatus = false,
        },
        ["GameData, int min and unspecified min date"] = () => new GameData
        {
            unlockedZoneIndex = int.MinValue,
            LastPlayDate = DateTime.MinValue,
            SoundStatus = false,
        },
        ["GameData, local max date"] = () => new GameData { LastPlayDate = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Local) },
        ["ZoneData, new"] = () => new ZoneData(),
        ["ZoneData, played"] = () => new ZoneData
        {
            SeatCount = 12,
            BuildingCount = 3,
            MachineCount = -1,
            StaffCount = int.MaxValue,
            CustomerCount = int.MinValue,
            RewardHoverboardIndexer = 2,
            MoneyBoxIndex = 7,
            BoosterUnlocks = new() { [BoostType.Hoverboard] = true, [BoostType.Pushcart] = false },
            completedGuidances = ["guide_0", "", "ünïcødé ✓ 🎉", new string('x', 300), null!, "guide_0"],
            Diamonds = 1000,
            Coins = 300000,
            Keys = 5,
            MissionCompleteList = Enumerable.Range(0, 40).ToDictionary(i => i * 7 - 3, i => i % 3 == 0),
        },
        ["ZoneData, empty list and null maps"] = () => new ZoneData
        {
            completedGuidances = [],
            BoosterUnlocks = null,
            MissionCompleteList = null,
        },
        ["ZoneData, int map edges"] = () => new ZoneData
        {
            MissionCompleteList = new() { [int.MinValue] = true, [0] = false, [int.MaxValue] = true },
            BoosterUnlocks = new() { [BoostType.Pushcart] = true },
        },
        ["ZoneData, long null runs"] = () => new ZoneData
        {
            completedGuidances = [.. Enumerable.Repeat<string>(null!, 300), "after", null!, null!],
        },
        ["UnlockedSave, logged unset"] = () => new UnlockableController.UnlockedSave { Unlocked = true, PaidPrice = 150, logged = null },
        ["UnlockedSave, logged true"] = () => new UnlockableController.UnlockedSave
        {
            Unlocked = true,
            Locked = true,
            closeUpShow = true,
            keyPicked = true,
            hasKey = true,
            OnboardCompleted = true,
            passiveIncomeLevel = 4,
            logged = true,
            modelIndex = 2,
            unlockPrice = int.MaxValue,
            unlockKeyCount = 3,
            PaidKeyCount = int.MinValue,
            popUpShowed = true,
        },
        ["UnlockedSave, logged false"] = () => new UnlockableController.UnlockedSave { logged = false, unlockPrice = 500 },
        ["MoneySave, NaN"] = () => new MoneyBoxController.MoneySave { lastMoney = 100, timeStep = float.NaN },
        ["MoneySave, negative zero"] = () => new MoneyBoxController.MoneySave { lastMoney = -1, timeStep = -0f },
        ["MoneySave, infinity"] = () => new MoneyBoxController.MoneySave { timeStep = float.PositiveInfinity },
        ["MoneySave, epsilon"] = () => new MoneyBoxController.MoneySave { lastMoney = int.MaxValue, timeStep = float.Epsilon },
        ["StaffDesk, new"] = () => new StaffDeskController.UnlockedSave(),
        ["StaffDesk, upgraded"] = () => new StaffDeskController.UnlockedSave
        {
            StaffCount = 3,
            speedMultiplier = 1.75f,
            staffStackSize = 6,
            speedMultiplierIndex = 4,
            stackSizeIndex = 9,
        },
        ["VacoomStation, new"] = () => new VacoomStationController.UnlockedSave(),
        ["VacoomStation, upgraded"] = () => new VacoomStationController.UnlockedSave
        {
            speedMultiplierIndex = 1,
            batteryPowerIndex = 2,
            chargingTimeIndex = 9,
        },
        ["Decoration, empty lists"] = () => new Decoration { decorationItemType = ItemType.wall, unlocks = [], currents = [] },
        ["Decoration, null lists"] = () => new Decoration { decorationItemType = ItemType.seat },
        ["Decoration, flowers"] = () => new Decoration
        {
            decorationItemType = ItemType.flower,
            unlocks = [true, false, true, true, false],
            currents = [false, false, true, false, false],
        },
        ["Decoration, long lists"] = () => new Decoration
        {
            decorationItemType = ItemType.lamp,
            unlocks = [.. Enumerable.Range(0, 1000).Select(i => i % 7 == 0)],
            currents = [.. Enumerable.Range(0, 1000).Select(i => i == 999)],
        },
        ["AllShapes, defaults"] = () => new AllShapes(),
        ["AllShapes, full"] = () => new AllShapes
        {
            big = long.MinValue,
            precise = double.NaN,
            maybeNumber = 0,
            maybeFraction = -0f,
            text = "",
            kind = BoostType.Pushcart,
            numbers = [int.MinValue, 0, int.MaxValue],
            fractions = [float.NaN, -0f, float.NegativeInfinity, 1.5f],
            times = [DateTime.MinValue, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), new DateTime(2021, 6, 1, 12, 0, 0, DateTimeKind.Local)],
            counts = new() { [1] = -1, [2] = int.MaxValue },
            names = new() { [BoostType.Hoverboard] = "board", [BoostType.Pushcart] = null },
            kinds = new() { [10] = BoostType.Pushcart, [11] = BoostType.Hoverboard, [12] = BoostType.Pushcart },
            when = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc),
        },
        ["AllShapes, empty"] = () => new AllShapes
        {
            big = long.MaxValue,
            precise = -0d,
            maybeNumber = int.MinValue,
            maybeFraction = float.NaN,
            numbers = [],
            fractions = [],
            times = [],
            counts = [],
            names = [],
            kinds = [],
        },
    };

    /// <summary>
    /// Reads the keys of the table, so a new row reaches every theory that uses Names without
    /// further wiring. Some of those theories pass the record through BinaryFormatter, so the type
    /// of a new row must be marked Serializable as well as have a stream name. It must stay public
    /// and static for MemberData to find it.
    /// </summary>
    public static TheoryData<string> Names() => [.. cases.Keys];

    /// <summary>
    /// Runs the factory on each call, so a caller gets a fresh record and may change it without
    /// affecting another test. The result is typed as object because the rows span several record
    /// classes; callers cast it or go by GetType. A name that is not in the table throws
    /// KeyNotFoundException.
    /// </summary>
    public static object Make(string name) => cases[name]();
}
