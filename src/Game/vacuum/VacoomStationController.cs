/*
 * Runs a vacuum robot's station: its upgrade levels, their saved record, the money spots it hands
 * out and the trigger that opens its window. Init comes first, because it fills the level lists,
 * loads and clamps the saved indexes, picks the current levels and passes them to the robot. After
 * that, trigger events count down to the window, which calls back for texts, prices and
 * UpgradeStation. The current upgrade fields and the saved indexes describe the same levels and
 * have to move together. The station's record is saved apart from the zone data, so a purchase
 * writes both.
 */
using System.Globalization;
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Game;

/// <summary>The station of a vacuum robot, with three upgrade lines of its own.</summary>
public partial class VacoomStationController : UnlockableController
{
    [Serializable]
    public sealed class SpeedUpgrades
    {
        public float speedMultiplier = 1f;
        /// <summary>
        /// Price of reaching this entry from the one before it. The first entry is the starting
        /// level, so UpgradeStation doesn't charge its cost; FillLevels uses it as the base price
        /// of the line.
        /// </summary>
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
    [Serializable, SaveRecord("VacoomStationController+UnlockedSave", CountsNeverNegative = true)]
    public new sealed class UnlockedSave
    {
        public int VacoomCount = 1;
        /// <summary>
        /// Zero-based position in speedUpgrades, so 0 is the starting level and LevelCount - 1 the
        /// last one Init accepts.
        /// </summary>
        public int speedMultiplierIndex;
        public int batteryPowerIndex;
        public int chargingTimeIndex;
    }

    /// <summary>
    /// FillLevels extends every line to this length, Init clamps saved indexes to it, and the
    /// window builds this many dots per row.
    /// </summary>
    public const int LevelCount = 10;

    /// <summary>Seconds of standing on an unlocked station before its window opens.</summary>
    public const float UiWait = 0.4f;

    public List<SpeedUpgrades> speedUpgrades = [new()];
    public List<BatteryUpgrades> batteryUpgrades = [new()];
    public List<ChargingUpgrades> chargingUpgrades = [new()];
    public GameObject? vacoomObject;
    public VacoomUIController? vacoomUiController;
    /// <summary>
    /// Set while the player stands on the station before it is unlocked. It holds the window back
    /// until the player steps off, so unlocking the station underfoot doesn't open the window at
    /// once.
    /// </summary>
    public bool lockedBefore;
    public UnlockedSave savedVacoomGame = new();
    /// <summary>
    /// The current upgrades must be the very objects held in the lists: Next finds them by
    /// reference, and a copy would look like a line at its last level.
    /// </summary>
    public BatteryUpgrades? currentBateryUpgrade;
    public SpeedUpgrades? currentSpeedUpgrade;
    public ChargingUpgrades? currentChargingUpgrade;
    public List<VacoomController> vacoomControllers = [];
    /// <summary>
    /// Seconds of standing still needed. StationStay counts it down; opening the window or leaving
    /// the trigger sets it back to UiWait.
    /// </summary>
    public float uiDuration = UiWait;
    /// <summary>
    /// Stays true after the window is closed and is cleared when the player leaves, so the window
    /// doesn't reopen while the player remains on the station.
    /// </summary>
    public bool uiOpened;

    private bool subscribed;

    private string StationFile => unlockKey + "_vacooms.save";

    public void Init()
    {
        // The post-increment gives this station the counter's present value and leaves the next
        // number for a later Init: with the counter at 2 this station gets 2 and the counter
        // becomes 3. Init order therefore matters.
        rewardUnlockIndex = ParentUnlocklable.vacoomIndexer++;
        SetUnlock();
        // Has to run before the lookups below, since a line may start with a single entry while a
        // saved index can be as high as 9.
        FillLevels(speedUpgrades, batteryUpgrades, chargingUpgrades);
        LoadStationGame();
        // A record from a build with more levels (or a hand-edited one) reads as the nearest level.
        savedVacoomGame.speedMultiplierIndex = Math.Clamp(savedVacoomGame.speedMultiplierIndex, 0, LevelCount - 1);
        savedVacoomGame.batteryPowerIndex = Math.Clamp(savedVacoomGame.batteryPowerIndex, 0, LevelCount - 1);
        savedVacoomGame.chargingTimeIndex = Math.Clamp(savedVacoomGame.chargingTimeIndex, 0, LevelCount - 1);
        currentSpeedUpgrade = speedUpgrades[savedVacoomGame.speedMultiplierIndex];
        currentBateryUpgrade = batteryUpgrades[savedVacoomGame.batteryPowerIndex];
        currentChargingUpgrade = chargingUpgrades[savedVacoomGame.chargingTimeIndex];
        // Writes the clamped indexes back, and creates the record when none was loaded.
        SaveVacoomStation();

        var robot = vacoomObject?.GetComponentsInChildren<VacoomController>(true).FirstOrDefault();
        // Without a robot the levels are still loaded, so texts and upgrades work; there is just
        // nothing to apply them to.
        if (robot is null) return;
        // Passing true makes the robot take its present pose as its dock, so it must already stand
        // there when Init runs.
        robot.SetVacoomSettings(true, currentSpeedUpgrade.speedMultiplier, currentBateryUpgrade.batteryPower, currentChargingUpgrade.chargingTime);
        // A robot starts as Off, and SetNewDestinationForVacoom skips those. On is also the state
        // from which a first money spot sets it to work.
        robot.status = VacoomController.VacoomStatus.On;
        if (!vacoomControllers.Contains(robot)) vacoomControllers.Add(robot);
    }

    protected override void Start()
    {
        // Keeps a repeated Start from attaching the handlers twice, which would run the countdown
        // at double speed.
        if (subscribed) return;
        subscribed = true;
        OnTriggerStayEvent += StationStay;
        OnTriggerExitEvent += StationExit;
    }

    /// <summary>Ten levels a line: +0.1 speed, +2 s battery, −2 s charging; costs rounded half to even.</summary>
    public static void FillLevels(List<SpeedUpgrades> speed, List<BatteryUpgrades> battery, List<ChargingUpgrades> charging)
    {
        // Each line needs a first entry: its cost is the base price, and every added level is
        // worked out from the entry before it.
        if (speed.Count == 0) speed.Add(new SpeedUpgrades());
        if (battery.Count == 0) battery.Add(new BatteryUpgrades());
        if (charging.Count == 0) charging.Add(new ChargingUpgrades());
        // Here i is the index of the level before the one being priced. With a base of 100, level
        // index 1 costs 100, index 2 costs 250 and index 9 costs 1300. With a base of 5, index 2
        // comes to 12.5 and rounds to 12.
        static int Cost(float p, int i) => (int)MathF.Round(p * 1.5f * i + p, MidpointRounding.ToEven);
        float ps = speed[0].upgradeCost, pb = battery[0].upgradeCost, pc = charging[0].upgradeCost;
        // Starts at the last existing entry and appends at i + 1, so authored levels are kept and
        // a line that already has ten or more is left alone. One entry with multiplier 1 grows to
        // about 1.9 at index 9.
        for (int i = speed.Count - 1; i < LevelCount - 1; i++)
            speed.Add(new SpeedUpgrades { speedMultiplier = speed[i].speedMultiplier + 0.1f, upgradeCost = Cost(ps, i) });
        for (int i = battery.Count - 1; i < LevelCount - 1; i++)
            battery.Add(new BatteryUpgrades { batteryPower = battery[i].batteryPower + 2, upgradeCost = Cost(pb, i) });
        // The default 100 seconds falls to 82 at index 9.
        for (int i = charging.Count - 1; i < LevelCount - 1; i++)
            charging.Add(new ChargingUpgrades { chargingTime = charging[i].chargingTime - 2f, upgradeCost = Cost(pc, i) });
    }

    public UnlockedSave LoadStationGame()
    {
        // When nothing is loaded, a new record puts all three lines at index 0.
        savedVacoomGame = Saves.Load<UnlockedSave>(StationFile) ?? new UnlockedSave();
        return savedVacoomGame;
    }

    public void SaveVacoomStation()
    {
        // Stations without a key would all share one file name, so they aren't saved.
        if (string.IsNullOrEmpty(unlockKey)) return;
        Saves.Save(StationFile, savedVacoomGame);
    }

    /// <summary>Deletes the station's own record (the pay-zone record stays).</summary>
    public void RemoveAllStationGame()
    {
        if (!string.IsNullOrEmpty(unlockKey)) Saves.Folder.Delete(StationFile);
    }

    private static SaveStore Saves => ServiceHub.Current.Saves;

    // ---- places ----

    /// <summary>Money was dropped at <paramref name="destination"/>: the least busy robot that takes places gets it.</summary>
    public void SetNewDestinationForVacoom(Vector3 destination)
    {
        VacoomController? chosen = null;
        foreach (var v in vacoomControllers)
        {
            if (v == null || v.status == VacoomController.VacoomStatus.Off) continue;
            int n = v.GetDestinationCount();
            if (n >= VacoomController.MaxDestinations) continue;
            // The strict comparison lets the earlier robot win a tie: with counts 3, 1 and 1 the
            // second robot is chosen. If all robots are off or full, nobody is chosen and the spot
            // is dropped.
            if (chosen is null || n < chosen.GetDestinationCount()) chosen = v;
        }
        chosen?.AddMoneyDestination(destination);
    }

    // ---- the window ----

    private void StationStay(Collider other)
    {
        var level = Level;
        if (level is null || !level.playing || !GameLayers.IsPlayer(other) || uiOpened) return;
        if (!IsUnlocked)
        {
            lockedBefore = true;
            return;
        }
        // Counts physics time, one step per stay event; with a step of 0.02 s the wait takes about
        // 20 events.
        uiDuration -= Time.fixedDeltaTime;
        if (uiDuration > 0 || lockedBefore) return;
        // Set before the window is looked up, so a scene without one is searched once per visit
        // and not on every physics step.
        uiOpened = true;
        uiDuration = UiWait;
        vacoomUiController ??= FindObjectOfType<VacoomUIController>(true);
        var ui = vacoomUiController;
        if (ui is null) return;
        // Checked before SetUpgradeUI, which activates the window and would make this test fail
        // every time.
        if (!ui.gameObject.activeSelf) level.PlayFeedbacks(level.uiOpenFeedbacks);
        ui.SetUpgradeUI(this);
        level.WindowOpened(ui, pausesGame: false);
    }

    private void StationExit(Collider other)
    {
        var level = Level;
        if (level is null || !level.playing || !GameLayers.IsPlayer(other)) return;
        uiOpened = false;
        uiDuration = UiWait;
        lockedBefore = false;
    }

    // ---- levels ----

    public int GetUpgradeLevel(UpgradeType type) => type switch
    {
        UpgradeType.Speed => savedVacoomGame.speedMultiplierIndex,
        UpgradeType.BatteryPower => savedVacoomGame.batteryPowerIndex,
        UpgradeType.ChargingTime => savedVacoomGame.chargingTimeIndex,
        _ => 0,
    };

    public SpeedUpgrades? GetNextSpeedUpgrade() => Next(speedUpgrades, currentSpeedUpgrade);
    public BatteryUpgrades? GetNextBatteryUpgrade() => Next(batteryUpgrades, currentBateryUpgrade);
    public ChargingUpgrades? GetNextChargingUpgrade() => Next(chargingUpgrades, currentChargingUpgrade);

    private static T? Next<T>(List<T> list, T? current) where T : class
    {
        // With no current level the first entry counts as next. After Init there is a current
        // level, and null then means the last level is reached.
        if (current is null) return list.Count > 0 ? list[0] : null;
        int i = list.IndexOf(current);
        return i >= 0 && i + 1 < list.Count ? list[i + 1] : null;
    }

    /// <summary>The cost of the next level of <paramref name="type"/>, or null at the last level.</summary>
    public int? NextCost(UpgradeType type) => type switch
    {
        UpgradeType.Speed => GetNextSpeedUpgrade()?.upgradeCost,
        UpgradeType.BatteryPower => GetNextBatteryUpgrade()?.upgradeCost,
        UpgradeType.ChargingTime => GetNextChargingUpgrade()?.upgradeCost,
        _ => null,
    };

    /// <summary>Whether the line is offered for a rewarded ad in place of money.</summary>
    public bool SwapAdButton(UpgradeType type)
    {
        // The index passed for a line goes up with each purchase in UpgradeStation, so the answer
        // can change from one level to the next.
        var remote = LevelController.RemoteConfigSetting;
        return type switch
        {
            UpgradeType.Speed => remote.CanUnlockRewarded(UnlockType.VacoomUpgrade_Speed, ParentUnlocklable.vacoomSpeedIndexer, this),
            UpgradeType.BatteryPower => remote.CanUnlockRewarded(UnlockType.VacoomUpgrade_Battery, ParentUnlocklable.vacoomBatteryIndexer, this),
            UpgradeType.ChargingTime => remote.CanUnlockRewarded(UnlockType.VacoomUpgrade_Charging, ParentUnlocklable.vacoomChargingIndexer, this),
            _ => false,
        };
    }

    /// <summary>Buys the next level of <paramref name="type"/> (free when <paramref name="rewarded"/>); refreshes the window either way.</summary>
    public void UpgradeStation(UpgradeType type, bool rewarded)
    {
        var data = Data;
        int coins = data?.ZoneData.Coins ?? 0;
        int? cost = NextCost(type);
        // The price is null at the last level, which also turns down a rewarded upgrade. Without
        // zone data the coins count as 0.
        if (cost is int price && (coins >= price || rewarded) && currentSpeedUpgrade is not null && currentBateryUpgrade is not null && currentChargingUpgrade is not null)
        {
            // The robot takes all three values at once, so the two lines not being bought pass
            // their current level. A price was found, so the next level exists and can't be null
            // here.
            var speed = type == UpgradeType.Speed ? GetNextSpeedUpgrade()! : currentSpeedUpgrade;
            var battery = type == UpgradeType.BatteryPower ? GetNextBatteryUpgrade()! : currentBateryUpgrade;
            var charging = type == UpgradeType.ChargingTime ? GetNextChargingUpgrade()! : currentChargingUpgrade;
            foreach (var v in vacoomControllers)
                if (v != null) v.SetVacoomSettings(false, speed.speedMultiplier, battery.batteryPower, charging.chargingTime);
            if (!rewarded) Level?.SpendMoney(price);
            currentSpeedUpgrade = speed;
            currentBateryUpgrade = battery;
            currentChargingUpgrade = charging;
            // The saved index is raised further down, so adding 1 names the level being bought:
            // index 2 is reported as Level3.
            int newLevel = GetUpgradeLevel(type) + 1;
            ServiceHub.Current.Analytics.Progression(unlockKey + "_" + type + "Upgrade_Level" + newLevel.ToString(CultureInfo.InvariantCulture), data?.ZoneData.Coins);
            // Raises the saved index to match the current upgrade set above; if the two drifted
            // apart, the next Init would load a different level from the one in use.
            switch (type)
            {
                case UpgradeType.Speed:
                    savedVacoomGame.speedMultiplierIndex++;
                    ParentUnlocklable.vacoomSpeedIndexer++;
                    if (data is not null) data.ZoneData.RewardVacoomSpeedIndexer = ParentUnlocklable.vacoomSpeedIndexer;
                    break;
                case UpgradeType.BatteryPower:
                    savedVacoomGame.batteryPowerIndex++;
                    ParentUnlocklable.vacoomBatteryIndexer++;
                    if (data is not null) data.ZoneData.RewardVacoomBatteryIndexer = ParentUnlocklable.vacoomBatteryIndexer;
                    break;
                case UpgradeType.ChargingTime:
                    savedVacoomGame.chargingTimeIndex++;
                    ParentUnlocklable.vacoomChargingIndexer++;
                    if (data is not null) data.ZoneData.RewarVacoomChargingIndexer = ParentUnlocklable.vacoomChargingIndexer;
                    break;
            }
            data?.SaveGame();
        }
        vacoomUiController?.SetUpgradeUI(this);
        SaveVacoomStation();
        Level?.levelUIController?.SetMoney();
    }

    /// <summary>The row's detail line, or (with <paramref name="cost"/>) its price, which also arms the price button.</summary>
    public string GetDetailText(UpgradeType type, bool cost)
    {
        if (currentSpeedUpgrade is null || currentBateryUpgrade is null || currentChargingUpgrade is null) return "";
        var inv = CultureInfo.InvariantCulture;
        if (cost)
        {
            // An empty price means the last level is reached; the window tests for exactly this.
            if (NextCost(type) is not int price) return "";
            if (type is not (UpgradeType.Speed or UpgradeType.BatteryPower or UpgradeType.ChargingTime)) return "";
            // The button is found through the window, so vacoomUiController must be set before a
            // price is asked for, or its state stays as it was.
            var button = vacoomUiController?.GetButton(type);
            if (button is not null)
            {
                if ((Data?.ZoneData.Coins ?? 0) >= price) LevelController.SetButtonInteractable(button, false);
                else LevelController.SetButtonUninteractable(button, false);
            }
            return LevelController.GetMoneyStr(price);
        }
        switch (type)
        {
            case UpgradeType.Speed:
                var ns = GetNextSpeedUpgrade();
                // At multiplier 1.1 this reads "Increase from 1.1x to 1.2x"; at the last level it
                // shows the current value alone.
                return ns is null
                    ? "Speed : <color=green>" + Num(currentSpeedUpgrade.speedMultiplier) + Close
                    : string.Format(inv, "Increase from {0}x to ", Num(currentSpeedUpgrade.speedMultiplier)) + "<color=green>" + string.Format(inv, "{0}x", Num(ns.speedMultiplier)) + Close;
            case UpgradeType.BatteryPower:
                var nb = GetNextBatteryUpgrade();
                return nb is null
                    ? "Battery Power : <color=green>" + currentBateryUpgrade.batteryPower.ToString(inv) + Close
                    : string.Format(inv, "Increase from {0} to ", currentBateryUpgrade.batteryPower) + "<color=green>" + string.Format(inv, "{0}", nb.batteryPower) + Close;
            case UpgradeType.ChargingTime:
                var nc = GetNextChargingUpgrade();
                return nc is null
                    ? "Charging Time : <color=green>" + Num(currentChargingUpgrade.chargingTime) + Close
                    : string.Format(inv, "Increase from {0} to ", Num(currentChargingUpgrade.chargingTime)) + "<color=green>" + string.Format(inv, "{0}", Num(nc.chargingTime)) + Close;
            default:
                return "";
        }
    }

    // The green value is closed so labels colour it rather than print the tag.
    private const string Close = "</color>";

    // Shortest general form, rounded so sums of tenths print as 1.3, not 1.3000001.
    private static string Num(float v) => Math.Round((double)v, 3).ToString("G", CultureInfo.InvariantCulture);
}
