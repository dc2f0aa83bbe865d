using SoleStreet.Platform;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Game;

/// <summary>The station of a vacuum robot, with three upgrade lines of its own.</summary>
public partial class VacoomStationController : UnlockableController
{
    [Serializable]
    public sealed class SpeedUpgrades
    {
        public float speedMultiplier = 1f;
        public int upgradeCost;
    }

    [Serializable]
    public sealed class BatteryUpgrades
    {
        public int batteryPower = 1;
        public int upgradeCost;
    }

    [Serializable]
    public sealed class ChargingUpgrades
    {
        public float chargingTime = 100f;
        public int upgradeCost;
    }

    public enum UpgradeType { Speed = 0, BatteryPower = 1, ChargingTime = 2 }

    /// <summary>The station's own saved record, next to its pay-zone record.</summary>
    [Serializable, SaveRecord("VacoomStationController+UnlockedSave")]
    public new sealed class UnlockedSave
    {
        public int VacoomCount = 1;
        public int speedMultiplierIndex;
        public int batteryPowerIndex;
        public int chargingTimeIndex;
    }

    public const int LevelCount = 10;

    public List<SpeedUpgrades> speedUpgrades = [new()];
    public List<BatteryUpgrades> batteryUpgrades = [new()];
    public List<ChargingUpgrades> chargingUpgrades = [new()];
    public GameObject? vacoomObject;
    public Behaviour? vacoomUiController;
    public bool lockedBefore;
    public UnlockedSave savedVacoomGame = new();
    public BatteryUpgrades? currentBateryUpgrade;
    public SpeedUpgrades? currentSpeedUpgrade;
    public ChargingUpgrades? currentChargingUpgrade;
    /// <summary>The station's robots; the robot piece fills it.</summary>
    public List<Behaviour> vacoomControllers = [];
    public float uiDuration = 0.4f;
    public bool uiOpened;

    private string StationFile => unlockKey + "_vacooms.save";

    public void Init()
    {
        rewardUnlockIndex = ParentUnlocklable.vacoomIndexer++;
        SetUnlock();
        FillLevels(speedUpgrades, batteryUpgrades, chargingUpgrades);
        LoadStationGame();
        currentSpeedUpgrade = speedUpgrades[Math.Clamp(savedVacoomGame.speedMultiplierIndex, 0, LevelCount - 1)];
        currentBateryUpgrade = batteryUpgrades[Math.Clamp(savedVacoomGame.batteryPowerIndex, 0, LevelCount - 1)];
        currentChargingUpgrade = chargingUpgrades[Math.Clamp(savedVacoomGame.chargingTimeIndex, 0, LevelCount - 1)];
        SaveVacoomStation();
    }

    /// <summary>Ten levels a line: +0.1 speed, +2 s battery, −2 s charging; costs rounded half to even.</summary>
    public static void FillLevels(List<SpeedUpgrades> speed, List<BatteryUpgrades> battery, List<ChargingUpgrades> charging)
    {
        if (speed.Count == 0) speed.Add(new SpeedUpgrades());
        if (battery.Count == 0) battery.Add(new BatteryUpgrades());
        if (charging.Count == 0) charging.Add(new ChargingUpgrades());
        static int Cost(float p, int i) => (int)MathF.Round(p * 1.5f * i + p, MidpointRounding.ToEven);
        float ps = speed[0].upgradeCost, pb = battery[0].upgradeCost, pc = charging[0].upgradeCost;
        for (int i = speed.Count - 1; i < LevelCount - 1; i++)
            speed.Add(new SpeedUpgrades { speedMultiplier = speed[i].speedMultiplier + 0.1f, upgradeCost = Cost(ps, i) });
        for (int i = battery.Count - 1; i < LevelCount - 1; i++)
            battery.Add(new BatteryUpgrades { batteryPower = battery[i].batteryPower + 2, upgradeCost = Cost(pb, i) });
        for (int i = charging.Count - 1; i < LevelCount - 1; i++)
            charging.Add(new ChargingUpgrades { chargingTime = charging[i].chargingTime - 2f, upgradeCost = Cost(pc, i) });
    }

    public UnlockedSave LoadStationGame()
    {
        savedVacoomGame = Saves.Load<UnlockedSave>(StationFile) ?? new UnlockedSave();
        return savedVacoomGame;
    }

    public void SaveVacoomStation()
    {
        if (string.IsNullOrEmpty(unlockKey)) return;
        Saves.Save(StationFile, savedVacoomGame);
    }

    private static SaveStore Saves => SoleStreet.Platform.Services.ServiceHub.Current.Saves;

    /// <summary>Where the last customer of the shop dropped money; the robots head there once they work.</summary>
    public System.Numerics.Vector3? lastMoneyDestination;

    /// <summary>Money was dropped at <paramref name="destination"/>: a robot of this station is sent there.</summary>
    public void SetNewDestinationForVacoom(System.Numerics.Vector3 destination) => lastMoneyDestination = destination;
}
