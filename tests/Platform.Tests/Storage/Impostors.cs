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
    public List<string>? futureList = ["x"];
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
}

[SaveRecord("OtherEnum")]
public enum OtherEnum { wall }

[SaveRecord("DecorationParentController+DecorationSaveGameDetail")]
public class DecorationOtherEnum
{
    public OtherEnum decorationItemType;
}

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
    public System.Numerics.Vector3 position;
}
