/*
 * Supplies records whose members differ from those of the real save records, so that a test can
 * encode one and decode the bytes as the real type. SaveRecord sets the class name written to the
 * stream, and with it the record the reader takes the bytes for. The field initializers are the
 * odd input, and the tests compare the result with literals of their own, so changing a name, type
 * or value here changes what a test proves. Where a zone record has Diamonds = 77, that is the
 * ordinary neighbour that must survive.
 */
using SoleStreet.Platform.Storage;

namespace SoleStreet.Platform.Tests.Storage.Impostors;

// Records that borrow a real class name with other members, to make files of other versions or
// of the wrong shape.

[SaveRecord("Models.GameData")]
public class GameDataVersion0
{
    public int unlockedZoneIndex;
}

[SaveRecord("Models.GameData")]
public class GameDataWithExtras
{
    public int unlockedZoneIndex = 4;
    /// <summary>
    /// The extra members start with "future" because a test searches the notes for that word; one
    /// named otherwise would go unchecked.
    /// </summary>
    public List<string>? futureList = ["x"];
    /// <summary>
    /// False differs from GameData's default of true, so a decoded false must have come from the
    /// file.
    /// </summary>
    public bool VibrateStatus;
    public Dictionary<int, bool>? futureMap = new() { [1] = true };
    public string? futureText = "later";
    public BoostType futureKind = BoostType.Pushcart;
}

/// <summary>The global record with plain public fields instead of properties.</summary>
[SaveRecord("Models.GameData")]
public class GameDataFields
{
    public int unlockedZoneIndex;
    public bool InAppReviewCompleted;
    public bool walkTutorial;
    public bool MainOnboardingCompleted;
    public bool Main2OnboardingCompleted;
    public bool FirstBuildingOnboardingCompleted;
    public bool SecondBuildingOnboardingCompleted;
    public bool MachineOnboardingCompleted;
    public bool ShelfOnBoardingCompleted;
    public bool HoopOnboardingCompleted;
    public bool MachineOnboarding2Completed;
    public bool StaffDeskOnboardCompleted;
    public bool DecorationOnboardCompleted;
    public DateTime LastPlayDate;
    public bool DiamondPrizeGetOnboarding;
    public bool VibrateStatus;
    public bool SoundStatus;
}

[SaveRecord("Models.GameData")]
public class GameDataFloatZone
{
    public float unlockedZoneIndex = 1;
}

[SaveRecord("Models.GameData")]
public class GameDataStringDate
{
    public string LastPlayDate = "yesterday";
}

[SaveRecord("UnlockableController+UnlockedSave")]
public class UnlockedSaveIntLogged
{
    public int logged = 1;
}

[SaveRecord("Models.ZoneData")]
public class ZoneDataIntGuidances
{
    public List<int>? completedGuidances = [1];
}

[SaveRecord("Models.ZoneData")]
public class ZoneDataIntBoosters
{
    public Dictionary<int, bool>? BoosterUnlocks = new() { [0] = true };
    public int Diamonds = 77;
}

[SaveRecord("OtherEnum")]
public enum OtherEnum { wall }

[SaveRecord("DecorationParentController+DecorationSaveGameDetail")]
public class DecorationOtherEnum
{
    /// <summary>
    /// The real enum also has a wall, and it is the default there, so only the note shows that this
    /// value was refused.
    /// </summary>
    public OtherEnum decorationItemType;
}

/// <summary>
/// Has no SaveRecord name because BinaryFormatter writes it, with the class name supplied by the
/// test's binder.
/// </summary>
[Serializable]
public class GameDataCarryingTripwire
{
    public int unlockedZoneIndex = 6;
    public Tripwire extra = new();
}

public class Unnamed
{
    public int value;
}

[SaveRecord("Broken")]
public class UnsupportedMember
{
    /// <summary>
    /// The class does have a stream name, so the refusal comes from this member's type.
    /// </summary>
    public System.Numerics.Vector3 position;
}

// Zone records as other writers have left them: one odd member each, the diamonds beside it.

[SaveRecord("Models.ZoneData")]
public class ZoneDataWideCounts
{
    public long SeatCount = 3;
    public long Coins = 1234;
    public int Diamonds = 77;
}

[SaveRecord("Models.ZoneData")]
public class ZoneDataHugeCoins
{
    /// <summary>
    /// Above int.MaxValue (2,147,483,647), so it cannot be converted and Coins reads as 0.
    /// </summary>
    public long Coins = 5_000_000_000;
    public int Diamonds = 77;
}

[SaveRecord("Models.ZoneData")]
public class ZoneDataSingleKeys
{
    public float Keys = 2f;
    public int Diamonds = 77;
}

[SaveRecord("Models.ZoneData")]
public class ZoneDataBooleanMoneyBox
{
    public bool MoneyBoxIndex = true;
    public int Diamonds = 77;
}

[SaveRecord("Models.ZoneData")]
public class ZoneDataNumberedMissions
{
    /// <summary>
    /// 1 reads as true and 0 as false; 7 is neither, so the entry with key 3 is dropped.
    /// </summary>
    public Dictionary<int, int>? MissionCompleteList = new() { [1] = 1, [2] = 0, [3] = 7 };
    public int Diamonds = 77;
}

[SaveRecord("Models.ZoneData")]
public class ZoneDataBoosters
{
    /// <summary>
    /// BoostType does not declare 9, so that entry is dropped and Hoverboard stays.
    /// </summary>
    public Dictionary<BoostType, bool>? BoosterUnlocks = new() { [BoostType.Hoverboard] = true, [(BoostType)9] = true };
    public int Diamonds = 77;
}

[SaveRecord("Models.BoostType")]
public enum BoostTypeInModels { Hoverboard = 0, Pushcart = 1 }

[SaveRecord("SoleStreet.Game.BoostType")]
public enum BoostTypeInGame { Hoverboard = 0, Pushcart = 1 }

[SaveRecord("Models.ZoneData")]
public class ZoneDataBoostersInModels
{
    public Dictionary<BoostTypeInModels, bool>? BoosterUnlocks = new() { [BoostTypeInModels.Pushcart] = true };
    public int Diamonds = 77;
}

[SaveRecord("SoleStreet.Game.Models.ZoneData")]
public class ZoneDataInGameNamespace
{
    public Dictionary<BoostTypeInGame, bool>? BoosterUnlocks = new() { [BoostTypeInGame.Pushcart] = true };
    public int Diamonds = 77;
}

[SaveRecord("Models.ZoneData")]
public class ZoneDataTextGuidance
{
    public List<int>? completedGuidances = [4];
    public int Diamonds = 77;
}

/// <summary>A record whose ints are all counts.</summary>
[SaveRecord("Counts", CountsNeverNegative = true)]
public class Counts
{
    public int Coins;
    public int Keys;
    /// <summary>
    /// Not an int, so CountsNeverNegative leaves it alone: -1.5 is read as -1.5.
    /// </summary>
    public float ratio;
}

[SaveRecord("Counts")]
public class CountsWritten
{
    /// <summary>
    /// Read as Counts, -5 becomes 0 with a note, while Keys keeps its 3.
    /// </summary>
    public int Coins = -5;
    public int Keys = 3;
    public float ratio = -1.5f;
}
