/*
 * Keeps one shop's staff desk: its workers, its two upgrade lines and the window that shows them.
 * Init must come first, as it builds the level tables, loads the desk's record, picks the current
 * levels and recreates the hired workers. After that the trigger handlers open the window for a
 * player who stays on the desk, and HireNewStaff and UpgradeDesk carry out purchases. A purchase
 * changes the live workers, the desk's own file and the zone data, so all three have to be kept in
 * step.
 */
using System.Globalization;
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Game;

/// <summary>The desk where workers are hired and their two upgrade lines bought.</summary>
public partial class StaffDeskController : UnlockableController
{
    /// <summary>
    /// The cost of an entry is what is paid to reach it from the level before. For the first entry,
    /// which a desk starts with, it only serves as the base price in FillLevels.
    /// </summary>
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

    /// <summary>
    /// The member names go into the analytics event through UpgradeEventName, so renaming one
    /// changes the event.
    /// </summary>
    public enum UpgradeType { Speed = 0, StackSize = 1 }

    /// <summary>The desk's own saved record, next to its pay-zone record.</summary>
    [Serializable, SaveRecord("StaffDeskController+UnlockedSave", CountsNeverNegative = true)]
    public new sealed class UnlockedSave
    {
        /// <summary>
        /// Init restores the levels from the two index fields. The multiplier and stack size are
        /// copies of the values in force, written by UpgradeDesk.
        /// </summary>
        public int StaffCount;
        public float speedMultiplier = 1f;
        public int staffStackSize = 1;
        public int speedMultiplierIndex;
        public int stackSizeIndex;
    }

    /// <summary>
    /// Includes the level a desk starts with, so a line filled from one entry offers nine
    /// purchases.
    /// </summary>
    public const int LevelCount = 10;

    /// <summary>Workers a desk hires at most (rows of the staff window).</summary>
    public const int MaxStaff = 3;

    /// <summary>
    /// Holds one default entry from the start because Multiplier falls back to index 0 while no
    /// current level is set.
    /// </summary>
    public List<SpeedUpgrades> speedUpgrades = [new()];
    public List<StackUpgrades> stackUpgrades = [new()];
    public GameObject? staffInstance;
    public GameObject? hireMeTooltip;
    public StaffUIController? staffUIController;
    /// <summary>
    /// Indexed by the number of workers already hired: entry 0 is the price of the first. An array
    /// shorter than MaxStaff also limits hiring.
    /// </summary>
    public int[] pricesForStaffs = [];
    public UnlockedSave savedStaffGame = new();
    public List<StaffController> staffControllers = [];
    public StackUpgrades? currentStackUpgrade;
    public SpeedUpgrades? currentSpeedUpgrade;
    /// <summary>
    /// The stay time still left, not a fixed setting: DeskStay counts it down and puts it back to
    /// 0.4.
    /// </summary>
    public float uiDuration = 0.4f;
    /// <summary>
    /// Stays set until the player steps off the desk, so closing the window while standing there
    /// does not open it again.
    /// </summary>
    public bool uiOpened;

    /// <summary>
    /// Counts live workers. The count in the record is separate and goes up first during a hire.
    /// </summary>
    public int StaffCount => staffControllers.Count;

    /// <summary>
    /// A key of desk1 gives desk1_staffs.save.
    /// </summary>
    private string StaffFile => unlockKey + "_staffs.save";

    private int Capacity => currentStackUpgrade?.staffStackSize ?? stackUpgrades[0].staffStackSize;
    private float Multiplier => currentSpeedUpgrade?.speedMultiplier ?? speedUpgrades[0].speedMultiplier;

    public void Init()
    {
        // Takes the next number from a counter on the parent, so the order in which desks are
        // initialised decides the index each one gets.
        rewardUnlockIndex = ParentUnlocklable.staffDeskIndexer++;
        // Must come before the load, which clamps the saved levels to the table sizes: against a
        // table of one entry, any saved level would be cut back to 0.
        FillLevels(speedUpgrades, stackUpgrades);
        SetUnlock();
        LoadStaffGame();
        // Both current levels are set before the workers are created, since CreateWorker reads
        // Capacity and Multiplier.
        currentStackUpgrade = stackUpgrades[Math.Clamp(savedStaffGame.stackSizeIndex, 0, stackUpgrades.Count - 1)];
        currentSpeedUpgrade = speedUpgrades[Math.Clamp(savedStaffGame.speedMultiplierIndex, 0, speedUpgrades.Count - 1)];
        // Writes the clamped record back, and hides the hiring tooltip if all workers were already
        // hired.
        SaveStaffDesk();
        if (!IsUnlocked) return;
        for (int p = 0; p < savedStaffGame.StaffCount; p++)
        {
            var staff = CreateWorker(2 + 2 * p, p);
            // Creation fails for a missing or unsuitable template, and the next pass would use the
            // same one.
            if (staff is null) break;
            staffControllers.Add(staff);
        }
    }

    /// <summary>The index of the shop the desk stands in (0 outside any shop).</summary>
    public int ShopIndex => GetComponentInParent<BuildingController>(true)?.index ?? 0;

    /// <summary>A worker <paramref name="metres"/> to the left of the desk, facing back.</summary>
    private StaffController? CreateWorker(float metres, int priority)
    {
        if (staffInstance is null) return null;
        var worker = Instantiate(staffInstance, transform);
        worker.transform.position = transform.position + MathX.Left * metres;
        worker.transform.rotation = MathX.Euler(0, 180, 0);
        // The face follows from the shop and the worker's row, so the same inputs are used when a
        // saved worker is recreated.
        Prefabs.PaintStaffFace(worker, Prefabs.StaffFace(ShopIndex, priority));
        worker.SetActive(true);
        var staff = worker.GetComponent<StaffController>();
        if (staff is null)
        {
            Log.Error($"Staff desk '{name}': the worker template has no StaffController");
            // Without its controller the clone would only stand about, so it is removed before
            // reporting failure.
            Destroy(worker);
            return null;
        }
        staff.SetPriority(priority);
        staff.SetStaffSettings(Capacity, Multiplier);
        return staff;
    }

    /// <summary>Extends both authored first levels to ten: +0.05 speed and +1 capacity a level.</summary>
    public static void FillLevels(List<SpeedUpgrades> speed, List<StackUpgrades> stack)
    {
        if (speed.Count == 0) speed.Add(new SpeedUpgrades());
        if (stack.Count == 0) stack.Add(new StackUpgrades());
        // New prices build on the first level's cost, not on the cost of the level before.
        float ps = speed[0].upgradeCost, pk = stack[0].upgradeCost;
        // Entry i + 1 is made from entry i until the table holds ten. With a first cost of 100 the
        // next costs are 100, 250, 400 and so on up to 1300, while a multiplier of 1 climbs to
        // about 1.45. A table that already has ten entries is left alone, so calling this again
        // adds nothing.
        for (int i = speed.Count - 1; i < LevelCount - 1; i++)
            speed.Add(new SpeedUpgrades { speedMultiplier = speed[i].speedMultiplier + 0.05f, upgradeCost = (int)(ps * 1.5f * i + ps) });
        // The cast drops fractions: a first cost of 25 gives 62 for the third level, not 62.5. A
        // capacity of 1 reaches 10 at the last level.
        for (int i = stack.Count - 1; i < LevelCount - 1; i++)
            stack.Add(new StackUpgrades { staffStackSize = stack[i].staffStackSize + 1, upgradeCost = (int)(pk * 1.5f * i + pk) });
    }

    public UnlockedSave LoadStaffGame()
    {
        // With no record to load, the desk starts from a new one: no workers and both lines at
        // their first level.
        savedStaffGame = ServiceHubSaves.Load<UnlockedSave>(StaffFile) ?? new UnlockedSave();
        // A hand-edited or foreign record must not index past the tables or hire more than the rows.
        savedStaffGame.StaffCount = Math.Clamp(savedStaffGame.StaffCount, 0, MaxStaff);
        savedStaffGame.speedMultiplierIndex = Math.Clamp(savedStaffGame.speedMultiplierIndex, 0, speedUpgrades.Count - 1);
        savedStaffGame.stackSizeIndex = Math.Clamp(savedStaffGame.stackSizeIndex, 0, stackUpgrades.Count - 1);
        return savedStaffGame;
    }

    public void SaveStaffDesk()
    {
        // True only at three workers, the most the load lets through.
        if (savedStaffGame.StaffCount > 2) hireMeTooltip?.SetActive(false);
        // A desk without a key has no file name of its own, so nothing is written.
        if (string.IsNullOrEmpty(unlockKey)) return;
        ServiceHubSaves.Save(StaffFile, savedStaffGame);
    }

    /// <summary>
    /// Deletes only the file. The record in memory stays, and the next SaveStaffDesk writes it
    /// again.
    /// </summary>
    public void RemoveStaffGame() => ServiceHubSaves.Folder.Delete(StaffFile);

    private static SaveStore ServiceHubSaves => ServiceHub.Current.Saves;

    // ---- the window ----

    protected override void Start()
    {
        base.Start();
        OnTriggerEnterEvent += DeskEnter;
        OnTriggerStayEvent += DeskStay;
        OnTriggerExitEvent += DeskExit;
        OnUnlock.AddListener(DeskUnlocked);
    }

    private void DeskEnter(Collider other)
    {
        // Hides the arrow that DeskUnlocked may have switched on to point at the desk.
        if (arrowController is not null && arrowController.gameObject.activeSelf) arrowController.Disable();
    }

    private void DeskStay(Collider other)
    {
        if (!(Level?.playing ?? false) || !GameLayers.IsPlayer(other) || uiOpened || !IsUnlocked) return;
        // The player has to stay for 0.4 seconds in total, so merely crossing the desk does not
        // open the window.
        uiDuration -= Time.deltaTime;
        if (uiDuration > 0f) return;
        uiOpened = true;
        uiDuration = 0.4f;
        var ui = FindWindow();
        if (ui is null) return;
        ui.gameObject.SetActive(true);
        ui.SetUI(this, MaxStaff, StaffCount, NextPrice);
        Level?.WindowOpened(ui, pausesGame: true);
    }

    private void DeskExit(Collider other)
    {
        // Only the player's leaving makes the desk ready to open again; other colliders are
        // ignored.
        if (!(Level?.playing ?? false) || !GameLayers.IsPlayer(other)) return;
        uiOpened = false;
        uiDuration = 0.4f;
    }

    private void DeskUnlocked()
    {
        // A player still on the desk after paying it off gets the window once the stay counts down.
        var data = Data;
        // The flag lives in the saved game data and is stored at once, so the arrow is shown for
        // the first desk unlocked and not again for later ones.
        if (data is null || data.GameData.StaffDeskOnboardCompleted) return;
        arrowController?.Activate();
        data.GameData.StaffDeskOnboardCompleted = true;
        data.SaveGame();
    }

    private StaffUIController? FindWindow()
    {
        // The lookup includes inactive objects, since the window may be switched off, and the
        // result is kept for later calls.
        if (staffUIController is null || !staffUIController) staffUIController = FindObjectOfType<StaffUIController>(true);
        return staffUIController;
    }

    /// <summary>Price of the next hire; 0 once every row is hired.</summary>
    public int NextPrice => StaffCount < pricesForStaffs.Length ? pricesForStaffs[StaffCount] : 0;

    // ---- hiring ----

    public bool HireNewStaff(bool showIntersitial, bool showRewarded)
    {
        var level = Level;
        var data = Data;
        if (data is null) return false;
        // Every row hired (or no price authored for the next): nothing to buy.
        if (StaffCount >= MaxStaff || StaffCount >= pricesForStaffs.Length || staffInstance is null)
        {
            level?.wrongButtonClickFeedbacks.Play();
            return false;
        }
        int price = pricesForStaffs[StaffCount];
        // A rewarded hire is not held back by the price and skips the payment below.
        if (data.ZoneData.Coins < price && !showRewarded)
        {
            level?.wrongButtonClickFeedbacks.Play();
            return false;
        }
        if (showIntersitial && !showRewarded)
        {
            level?.buttonClickFeedbacks.Play();
            // With both flags off, the inner call does the paying and hiring; the ad is requested
            // only after it returns.
            HireNewStaff(false, false);
            RequestInterstitial();
            return false;
        }
        if (showRewarded)
        {
            level?.buttonClickFeedbacks.Play();
            level?.spendMoneyFeedbacks.Play();
        }
        else
        {
            // Coins are spent through the level, so a paid hire stops here before anything has
            // changed. A rewarded one can go on without a level.
            if (level is null) return false;
            level.SpendMoney(price);
            data.SaveGame();
            level.levelUIController?.SetMoney();
        }
        // The zero-based row of the new worker. It becomes the avoidance priority and selects the
        // face, matching the loop variable in Init.
        int before = StaffCount;
        savedStaffGame.StaffCount += 1;
        // Saved before the worker is created, so the paid hire is on record whatever CreateWorker
        // returns.
        SaveStaffDesk();
        var staff = CreateWorker(2 + 2 * savedStaffGame.StaffCount, before);
        if (staff is not null)
        {
            staffControllers.Add(staff);
            staff.transform.TweenPunchScale(new Vector3(1f / 3f), 0.4f, 1, 1f);
        }
        level?.hireFeedbacks.Play();
        // The zone keeps its own staff count beside the desk's record, hence the second save.
        data.ZoneData.StaffCount += 1;
        data.SaveGame();
        // The worker is in the list by now, so the event carries the count including this hire,
        // and the coins left after paying.
        ServiceHub.Current.Analytics.Progression(HireEventName(data._zoneIndex, buildingController?.index ?? 0, StaffCount), data.ZoneData.Coins);

        var ui = FindWindow();
        if (ui is not null && ui.isActive)
        {
            ui.Close();
            level?.WindowOpened(ui, pausesGame: true);
            ui.gameObject.SetActive(true);
        }
        ParentUnlocklable.staffIndexer += 1;
        // Runs after the list has grown, so the window gets the new count and the price of the
        // following row.
        if (ui is not null && ui.gameObject.activeSelf) ui.SetUI(this, MaxStaff, StaffCount, NextPrice);
        level?.SetStaffCount();
        return true;
    }

    /// <summary>
    /// Zone 0, room 1 and a second worker give zone_0_room_1_unlock_staff_2. The invariant culture
    /// keeps the name the same on every device.
    /// </summary>
    internal static string HireEventName(int zone, int room, int count) =>
        string.Format(CultureInfo.InvariantCulture, "zone_{0}_room_{1}_unlock_staff_", zone, room) + count.ToString(CultureInfo.InvariantCulture);

    private void RequestInterstitial()
    {
        var level = Level;
        var ads = level?._adController;
        if (ads is null || !ads.isActiveAndEnabled) return;
        // Started on the ad controller, so the coroutine belongs to that object and not to the
        // desk. A non-null controller implies a non-null level here.
        ads.StartCoroutine(ads.ShowAd(AdKind.Interstitial, level!.intersititialLatencyTimer, false));
    }

    // ---- upgrades ----

    public int GetUpgradeLevel(UpgradeType type) => type == UpgradeType.Speed
        ? Math.Max(0, speedUpgrades.IndexOf(currentSpeedUpgrade!))
        : Math.Max(0, stackUpgrades.IndexOf(currentStackUpgrade!));

    public SpeedUpgrades? GetNextSpeedUpgrade()
    {
        // GetUpgradeLevel turns a level not found in the table into 0, so the next entry is then
        // index 1. Past the last entry the result is null.
        int i = GetUpgradeLevel(UpgradeType.Speed) + 1;
        return i < speedUpgrades.Count ? speedUpgrades[i] : null;
    }

    public StackUpgrades? GetNextStackUpgrade()
    {
        int i = GetUpgradeLevel(UpgradeType.StackSize) + 1;
        return i < stackUpgrades.Count ? stackUpgrades[i] : null;
    }

    /// <summary>
    /// Null means the line is at its last level. UpgradeDesk and GetDetailText both rely on that,
    /// so a cost of 0 is still a valid purchase.
    /// </summary>
    private int? NextCost(UpgradeType type) => type == UpgradeType.Speed ? GetNextSpeedUpgrade()?.upgradeCost : GetNextStackUpgrade()?.upgradeCost;

    public void UpgradeDesk(UpgradeType type, bool isRewarded)
    {
        var data = Data;
        var level = Level;
        int coins = data?.ZoneData.Coins ?? 0;
        // At the last level NextCost is null and the pattern fails, so nothing is bought. A reward
        // replaces the coins but does not get past that limit.
        if (NextCost(type) is int cost && data is not null && (coins >= cost || isRewarded))
        {
            if (type == UpgradeType.StackSize)
            {
                var next = GetNextStackUpgrade()!;
                // Workers get the new size together with the unchanged speed multiplier, as
                // SetStaffSettings sets both at once.
                foreach (var s in staffControllers) s.SetStaffSettings(next.staffStackSize, Multiplier);
                if (!isRewarded) level?.SpendMoney(next.upgradeCost);
                // Assigned after the payment and before the event below, which therefore reports
                // the level just reached.
                currentStackUpgrade = next;
            }
            else
            {
                var next = GetNextSpeedUpgrade()!;
                foreach (var s in staffControllers) s.SetStaffSettings(Capacity, next.speedMultiplier);
                if (!isRewarded) level?.SpendMoney(next.upgradeCost);
                currentSpeedUpgrade = next;
            }
            ServiceHub.Current.Analytics.Progression(UpgradeEventName(unlockKey, type, GetUpgradeLevel(type)), data.ZoneData.Coins);
            if (type == UpgradeType.Speed)
            {
                // Must advance by exactly the one step made in the table, because Init finds the
                // level again from this index alone.
                savedStaffGame.speedMultiplierIndex += 1;
                // The parent's counter is separate from this desk's level; it is copied to the
                // zone data and used by SwapAdButton_Upgrade.
                ParentUnlocklable.staffSpeedIndexer += 1;
                data.ZoneData.RewardStaffSpeedIndexer = ParentUnlocklable.staffSpeedIndexer;
            }
            else
            {
                savedStaffGame.stackSizeIndex += 1;
                ParentUnlocklable.staffStackIndexer += 1;
                data.ZoneData.RewardStaffStackIndexer = ParentUnlocklable.staffStackIndexer;
            }
            data.SaveGame();
        }
        // From here on the code also runs after a refused purchase, so the window and the money
        // display are refreshed either way.
        FindWindow()?.SetUpgradeUI();
        savedStaffGame.speedMultiplier = Multiplier;
        savedStaffGame.staffStackSize = Capacity;
        SaveStaffDesk();
        level?.levelUIController?.SetMoney();
    }

    /// <summary>
    /// A key of desk1 with Speed at level 3 gives desk1_SpeedUpgrade_Level3.
    /// </summary>
    internal static string UpgradeEventName(string key, UpgradeType type, int level) =>
        key + "_" + type + "Upgrade_Level" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Asks with the parent's upgrade counter, not this desk's own level, so purchases counted
    /// there affect the answer too.
    /// </summary>
    public bool SwapAdButton_Upgrade(UpgradeType type) => type == UpgradeType.Speed
        ? LevelController.RemoteConfigSetting.CanUnlockRewarded(UnlockType.StaffUpgrade_Speed, ParentUnlocklable.staffSpeedIndexer, this)
        : LevelController.RemoteConfigSetting.CanUnlockRewarded(UnlockType.StaffUpgrade_Stack, ParentUnlocklable.staffStackIndexer, this);

    /// <summary>The detail line of an upgrade row, or (with <paramref name="cost"/>) its price line, empty at the last level.</summary>
    public string GetDetailText(UpgradeType type, bool cost, SoleStreet.Platform.UI.Button? button = null)
    {
        bool last = NextCost(type) is null;
        if (cost)
        {
            // Returns before the button is touched, so at the last level its interactable state
            // stays as the caller left it.
            if (last) return "";
            int price = NextCost(type)!.Value;
            // Asking for the price line also enables or disables the given button according to the
            // coins at hand; without data the coins count as 0.
            if (button is not null) button.interactable = (Data?.ZoneData.Coins ?? 0) >= price;
            return LevelController.GetMoneyStr(price);
        }
        var inv = CultureInfo.InvariantCulture;
        if (type == UpgradeType.StackSize)
        {
            if (last) return "Stack Size : <color=green>" + Capacity.ToString(inv);
            return string.Format(inv, "Increase from {0} to ", Capacity) + "<color=green>" + GetNextStackUpgrade()!.staffStackSize.ToString(inv);
        }
        if (last) return "Speed : <color=green>" + FormatMultiplier(Multiplier);
        // The multipliers come from repeated float additions, and rounding to six significant
        // digits keeps the tiny errors out of the text, so it reads 1.15x and not a long fraction.
        return string.Format(inv, "Increase from {0}x to ", FormatMultiplier(Multiplier)) + "<color=green>" + string.Format(inv, "{0}x", FormatMultiplier(GetNextSpeedUpgrade()!.speedMultiplier));
    }

    /// <summary>Shortest general form of a multiplier built from float steps (1, 1.05, 1.1).</summary>
    public static string FormatMultiplier(float m) => m.ToString("G6", CultureInfo.InvariantCulture);
}
