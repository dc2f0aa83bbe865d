using SoleStreet.Platform;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Game;

/// <summary>The desk where workers are hired and their two upgrade lines bought.</summary>
public partial class StaffDeskController : UnlockableController
{
    [Serializable]
    public sealed class SpeedUpgrades
    {
        public float speedMultiplier = 1f;
        public int upgradeCost;
        public int unlockIndexer;
    }

    [Serializable]
    public sealed class StackUpgrades
    {
        public int staffStackSize = 1;
        public int upgradeCost;
        public int unlockIndexer;
    }

    public enum UpgradeType { Speed = 0, StackSize = 1 }

    /// <summary>The desk's own saved record, next to its pay-zone record.</summary>
    [Serializable, SaveRecord("StaffDeskController+UnlockedSave")]
    public new sealed class UnlockedSave
    {
        public int StaffCount;
        public float speedMultiplier = 1f;
        public int staffStackSize = 1;
        public int speedMultiplierIndex;
        public int stackSizeIndex;
    }

    public const int LevelCount = 10;

    public List<SpeedUpgrades> speedUpgrades = [new()];
    public List<StackUpgrades> stackUpgrades = [new()];
    public GameObject? staffInstance;
    public GameObject? hireMeTooltip;
    public Behaviour? staffUIController;
    public int[] pricesForStaffs = [];
    public UnlockedSave savedStaffGame = new();
    public List<StaffController> staffControllers = [];
    public StackUpgrades? currentStackUpgrade;
    public SpeedUpgrades? currentSpeedUpgrade;
    public float uiDuration = 0.4f;
    public bool uiOpened;

    public int StaffCount => staffControllers.Count;

    private string StaffFile => unlockKey + "_staffs.save";

    public void Init()
    {
        rewardUnlockIndex = ParentUnlocklable.staffDeskIndexer++;
        FillLevels(speedUpgrades, stackUpgrades);
        SetUnlock();
        LoadStaffGame();
        currentStackUpgrade = stackUpgrades[Math.Clamp(savedStaffGame.stackSizeIndex, 0, stackUpgrades.Count - 1)];
        currentSpeedUpgrade = speedUpgrades[Math.Clamp(savedStaffGame.speedMultiplierIndex, 0, speedUpgrades.Count - 1)];
        SaveStaffDesk();
        if (!IsUnlocked || staffInstance is null) return;
        for (int p = 0; p < savedStaffGame.StaffCount; p++)
        {
            var worker = Instantiate(staffInstance, transform);
            worker.transform.position = transform.position + SoleStreet.Platform.MathX.Left * (2 + 2 * p);
            worker.transform.rotation = SoleStreet.Platform.MathX.Euler(0, 180, 0);
            worker.SetActive(true);
            var staff = worker.GetComponent<StaffController>();
            if (staff is not null) staffControllers.Add(staff);
        }
    }

    /// <summary>Extends both authored first levels to ten: +0.05 speed and +1 capacity a level.</summary>
    public static void FillLevels(List<SpeedUpgrades> speed, List<StackUpgrades> stack)
    {
        if (speed.Count == 0) speed.Add(new SpeedUpgrades());
        if (stack.Count == 0) stack.Add(new StackUpgrades());
        float ps = speed[0].upgradeCost, pk = stack[0].upgradeCost;
        for (int i = speed.Count - 1; i < LevelCount - 1; i++)
            speed.Add(new SpeedUpgrades { speedMultiplier = speed[i].speedMultiplier + 0.05f, upgradeCost = (int)(ps * 1.5f * i + ps) });
        for (int i = stack.Count - 1; i < LevelCount - 1; i++)
            stack.Add(new StackUpgrades { staffStackSize = stack[i].staffStackSize + 1, upgradeCost = (int)(pk * 1.5f * i + pk) });
    }

    public UnlockedSave LoadStaffGame()
    {
        savedStaffGame = ServiceHubSaves.Load<UnlockedSave>(StaffFile) ?? new UnlockedSave();
        return savedStaffGame;
    }

    public void SaveStaffDesk()
    {
        if (savedStaffGame.StaffCount > 2) hireMeTooltip?.SetActive(false);
        if (string.IsNullOrEmpty(unlockKey)) return;
        ServiceHubSaves.Save(StaffFile, savedStaffGame);
    }

    private static SaveStore ServiceHubSaves => SoleStreet.Platform.Services.ServiceHub.Current.Saves;
}
