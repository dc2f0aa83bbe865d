/*
 * Covers the staff desk from its price tables to the window that sells hires and upgrades. The
 * table tests call FillLevels on plain lists, while the others build a StaffFixture and act on its
 * desk or its window. Window tests go through OpenWindow, which puts the player on the desk and
 * waits, and an open window pauses play. The ad settings and the speed counter are static, so
 * tests that depend on them set them after the fixture is built and before the upgrade page opens.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;
using Type = SoleStreet.Game.StaffDeskController.UpgradeType;

namespace SoleStreet.Game.Tests.Staff;

public class StaffDeskTests
{
    /// <summary>
    /// Starts both lists with a single entry for level 0 and lets FillLevels extend them in place,
    /// so the returned lists are the same objects it filled. ps and pk are the first costs for
    /// speed and stack size.
    /// </summary>
    private static (List<StaffDeskController.SpeedUpgrades> speed, List<StaffDeskController.StackUpgrades> stack) Tables(int ps, int pk, float m = 1f, int size = 2)
    {
        var speed = new List<StaffDeskController.SpeedUpgrades> { new() { speedMultiplier = m, upgradeCost = ps } };
        var stack = new List<StaffDeskController.StackUpgrades> { new() { staffStackSize = size, upgradeCost = pk } };
        StaffDeskController.FillLevels(speed, stack);
        return (speed, stack);
    }

    /// <summary>
    /// With a first cost of 100, level n costs 100 * (1 + 1.5 * (n - 1)): level 5 gives 100 * 7 =
    /// 700 and level 9 gives 1300. The multiplier grows by 0.05 and the capacity by 1 a level, from
    /// 1 and 2 at level 0.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 1.05f, 3)]
    [InlineData(2, 250, 1.10f, 4)]
    [InlineData(5, 700, 1.25f, 7)]
    [InlineData(9, 1300, 1.45f, 11)]
    public void Levels_cost_and_give_the_table_values(int level, int speedCost, float multiplier, int capacity)
    {
        var (speed, stack) = Tables(100, 150);
        Assert.Equal(10, speed.Count);
        Assert.Equal(10, stack.Count);
        Assert.Equal(speedCost, speed[level].upgradeCost);
        // The stack table starts at 150, one and a half times the speed cost, and that ratio holds
        // at the tested levels: 700 becomes 1050.
        Assert.Equal(speedCost * 3 / 2, stack[level].upgradeCost);
        Assert.Equal(multiplier, speed[level].speedMultiplier, 4);
        Assert.Equal(capacity, stack[level].staffStackSize);
    }

    /// <summary>
    /// The cut must not carry over to the next level. Steps are 37.5 apart, so level 3 costs
    /// exactly 100; adding 37.5 to the already cut 62 would end at 99.
    /// </summary>
    [Theory]
    // Costs are truncated toward zero: 62.5 and 137.5 give 62 and 137.
    [InlineData(1, 25)]
    [InlineData(2, 62)]
    [InlineData(3, 100)]
    [InlineData(4, 137)]
    [InlineData(9, 325)]
    public void Uneven_costs_are_cut_to_whole_money(int level, int cost)
    {
        var (speed, stack) = Tables(25, 25);
        Assert.Equal(cost, speed[level].upgradeCost);
        Assert.Equal(cost, stack[level].upgradeCost);
    }

    /// <summary>
    /// Each upgrade type is tried with exactly its cost and with one coin less, which pins the
    /// comparison to "at least the cost". A refused purchase must leave coins, level, worker and
    /// saved record as they were.
    /// </summary>
    [Theory]
    [InlineData(Type.Speed, StaffFixture.SpeedCost, true)]
    [InlineData(Type.Speed, StaffFixture.SpeedCost - 1, false)]
    [InlineData(Type.StackSize, StaffFixture.StackCost, true)]
    [InlineData(Type.StackSize, StaffFixture.StackCost - 1, false)]
    public void A_paid_upgrade_needs_its_cost_and_exactly_that_leaves_nothing(Type type, int coins, bool bought)
    {
        using var s = new StaffFixture(0, 5, 'A');
        // The worker is hired before the coins are set, so the hire does not disturb the balance
        // under test, and the upgrade has to reach someone already at work.
        var w = s.Hire();
        s.F.Z.Data.ZoneData.Coins = coins;
        s.Desk.UpgradeDesk(type, false);
        Assert.Equal(bought ? 0 : coins, s.F.Z.Data.ZoneData.Coins);
        Assert.Equal(bought ? 1 : 0, s.Desk.GetUpgradeLevel(type));
        // A worker carries 2 at level 0 and 3 after one stack upgrade; the other upgrade type must
        // leave this alone.
        Assert.Equal(type == Type.StackSize && bought ? 3 : 2, w._stackSize);
        Assert.Equal(type == Type.Speed && bought ? Prefabs.StaffWalkSpeed * 1.05f : Prefabs.StaffWalkSpeed, w.navMeshAgent!.speed, 4);
        // Reads the record back from the store, not from the desk, so it shows what a later start
        // would load. The record has to exist after a refused purchase too, with both indexes at
        // 0.
        var saved = s.F.W.Services.Saves.Load<StaffDeskController.UnlockedSave>(s.Desk.unlockKey + "_staffs.save")!;
        Assert.Equal(bought && type == Type.Speed ? 1 : 0, saved.speedMultiplierIndex);
        Assert.Equal(bought && type == Type.StackSize ? 1 : 0, saved.stackSizeIndex);
        if (bought)
            Assert.Contains(s.F.W.Analytics.Events, e => e.Kind == "progression" && Equals(e["name"], s.Desk.unlockKey + "_" + type + "Upgrade_Level1"));
    }

    [Fact]
    public void A_rewarded_upgrade_costs_nothing_and_the_last_level_buys_nothing_more()
    {
        using var s = new StaffFixture(0, 5, 'A');
        s.F.Z.Data.ZoneData.Coins = 7;
        // There are nine levels to gain from level 0, so the last three of the twelve calls find
        // nothing to buy.
        for (int i = 0; i < 12; i++) s.Desk.UpgradeDesk(Type.Speed, true);
        Assert.Equal(7, s.F.Z.Data.ZoneData.Coins);
        Assert.Equal(9, s.Desk.GetUpgradeLevel(Type.Speed));
        Assert.Null(s.Desk.GetNextSpeedUpgrade());
        Assert.Equal("", s.Desk.GetDetailText(Type.Speed, true));
        Assert.Equal("Speed : <color=green>1.45", s.Desk.GetDetailText(Type.Speed, false));
        // The static counter and its copy in the zone data both stop at 9, not 12: a call that
        // buys nothing must not advance them.
        Assert.Equal(9, ParentUnlocklable.staffSpeedIndexer);
        Assert.Equal(9, s.F.Z.Data.ZoneData.RewardStaffSpeedIndexer);
    }

    /// <summary>
    /// The second argument is the number of upgrades made first. After nine the table is at its
    /// end, so the text turns from a change into the plain value, 2 + 9 = 11.
    /// </summary>
    [Theory]
    [InlineData(Type.Speed, 0, "Increase from 1x to <color=green>1.05x")]
    [InlineData(Type.Speed, 1, "Increase from 1.05x to <color=green>1.1x")]
    [InlineData(Type.StackSize, 0, "Increase from 2 to <color=green>3")]
    [InlineData(Type.StackSize, 9, "Stack Size : <color=green>11")]
    public void Detail_lines_read_as_the_change_an_upgrade_buys(Type type, int ups, string text)
    {
        using var s = new StaffFixture(0, 5, 'A');
        // Rewarded upgrades cost nothing, so the fixture's balance plays no part in the text.
        for (int i = 0; i < ups; i++) s.Desk.UpgradeDesk(type, true);
        Assert.Equal(text, s.Desk.GetDetailText(type, false));
    }

    /// <summary>
    /// Gives the distance towards lower X, so it is negative for a worker on the other side of the
    /// desk.
    /// </summary>
    private static float LeftOfDesk(StaffController w) => StaffFixture.DeskAt.X - w.transform.position.X;

    /// <summary>
    /// The same workers stand at different distances by origin: worker i starts at 4 + 2 * i metres
    /// when hired in play and at 2 + 2 * i when restored from the save. Positions are read at once,
    /// before any frame is run here that could let them walk off.
    /// </summary>
    [Fact]
    public void Workers_hired_in_play_start_4_6_and_8_metres_left_of_the_desk_and_2_4_6_after_a_reload()
    {
        using var s = new StaffFixture(0, 0, 'A');
        var hired = new[] { s.Hire(), s.Hire(), s.Hire() };
        Assert.Equal([4f, 6f, 8f], hired.Select(w => MathF.Round(LeftOfDesk(w), 3)));
        Assert.All(hired, w => Assert.Equal(StaffFixture.DeskAt.Z, w.transform.position.Z, 3));
        // Avoidance priorities follow the order of hiring, which gives the three workers distinct
        // values.
        Assert.Equal([0, 1, 2], hired.Select(w => w.navMeshAgent!.avoidancePriority));
        Assert.Equal(3, s.F.Z.Data.ZoneData.StaffCount);
        // A next price of 0 stands for a desk with nobody left to hire.
        Assert.Equal(0, s.Desk.NextPrice);
        // Each hire was given exactly its price on top of the starting 1000.
        Assert.Equal(1000, s.F.Z.Data.ZoneData.Coins);

        // The desk is asked again after the restart, so these workers come from the saved record
        // and not from the hires above.
        s.Restart(0, 0, 'A');
        var loaded = s.Desk.staffControllers;
        Assert.Equal(3, loaded.Count);
        Assert.Equal([2f, 4f, 6f], loaded.Select(w => MathF.Round(LeftOfDesk(w), 3)));
        Assert.Equal(3, s.Shop.GetStaffCount());
    }

    [Fact]
    public void Hiring_pays_the_next_price_in_turn_and_refuses_a_short_balance_or_a_fourth_worker()
    {
        using var s = new StaffFixture(0, 0, 'A');
        // One coin below the first price of 150, to show that a refusal adds no worker.
        s.F.Z.Data.ZoneData.Coins = 149;
        Assert.False(s.Desk.HireNewStaff(false, false));
        Assert.Empty(s.Desk.staffControllers);
        s.F.Z.Data.ZoneData.Coins = 150 + 300 + 600 + 1000;
        Assert.True(s.Desk.HireNewStaff(false, false));
        Assert.True(s.Desk.HireNewStaff(false, false));
        Assert.True(s.Desk.HireNewStaff(false, true)); // rewarded: free
        // The two paid hires take 150 and 300 from 2050. The third would have cost 600, which is
        // still in the balance because it was rewarded.
        Assert.Equal(1000 + 600, s.F.Z.Data.ZoneData.Coins);
        // The limit of three holds for a free hire as well, with plenty of coins left.
        Assert.False(s.Desk.HireNewStaff(false, true));
        Assert.Equal(3, s.Desk.StaffCount);
        Assert.Contains(s.F.W.Analytics.Events, e => e.Kind == "progression" && Equals(e["name"], "zone_0_room_0_unlock_staff_3"));
    }

    /// <summary>
    /// Takes both windows to the same state, one worker and no coins, by different routes and
    /// compares their rows. The balance has to match, because it decides whether the next hire can
    /// be pressed.
    /// </summary>
    [Fact]
    public void Rows_filled_in_again_after_a_hire_read_as_the_rows_of_a_window_opened_fresh()
    {
        // Hired from the window: the rows it shows next are the ones it showed before, filled in again.
        string[] reused;
        // The block disposes the first world before the second is built. Its rows survive because
        // they were taken as strings, not as objects.
        using (var s = new StaffFixture(0, 0, 'A'))
        {
            s.F.Z.Data.ZoneData.Coins = 150;
            OpenWindow(s);
            s.Window.nextStaffButton!.onClick.Invoke();
            s.F.W.Frames(2);
            reused = RowsShown(s);
        }
        using var fresh = new StaffFixture(0, 0, 'A');
        fresh.Hire();
        // Hire leaves the starting balance in place, so it is cleared to match the 150 coins spent
        // in the first world.
        fresh.F.Z.Data.ZoneData.Coins = 0;
        OpenWindow(fresh);
        Assert.Equal(RowsShown(fresh), reused);
    }

    // Every part of every row on show: what is shown, its text, colour and whether it can be pressed.
    private static string[] RowsShown(StaffFixture s) =>
        s.Window.Rows().SelectMany(r => r.GetComponentsInChildren<Transform>(true)).Select(t =>
        {
            var go = t.gameObject;
            var text = go.GetComponent<Text>();
            var image = go.GetComponent<Image>();
            var button = go.GetComponent<Button>();
            // Hidden children are listed too, so a part left over from an earlier fill shows up. A
            // missing component prints as blank, which makes a lost or added one change the line.
            return $"{go.name} {go.activeSelf} {text?.text} {text?.color} {image?.color} {button?.interactable}";
        }).ToArray();

    /// <summary>
    /// Asserts that the window opened, so a test that fails later did start from an open one. The
    /// window needs the player to stay for a while, hence the wait of up to 1.5 s.
    /// </summary>
    private static void OpenWindow(StaffFixture s)
    {
        s.F.Z.StandOn(s.Desk);
        Assert.True(s.RunUntil(() => s.Window.isActive, 1.5f), "the staff window never opened");
    }

    /// <summary>
    /// Reads the part's own active flag, which can be true even while a parent is hidden.
    /// </summary>
    private static bool Shown(GameObject row, params string[] path) => StaffUIController.FindObject(row, path)!.activeSelf;

    [Fact]
    public void With_three_workers_the_window_lists_three_hired_rows_and_no_price()
    {
        using var s = new StaffFixture(0, 0, 'A');
        for (int i = 0; i < 3; i++) s.Hire();
        OpenWindow(s);
        var rows = s.Window.Rows().ToList();
        Assert.Equal(3, rows.Count);
        Assert.All(rows, r => Assert.True(Shown(r, "Right", "Active")));
        Assert.All(rows, r => Assert.False(Shown(r, "Right", "Price")));
        Assert.All(rows, r => Assert.False(Shown(r, "Right", "Ad")));
        // With no one left to hire, the price is 0 and there is no button; code that uses the
        // button has to allow for null.
        Assert.Equal(0, s.Window.priceForUnlock);
        Assert.Null(s.Window.nextStaffButton);
        Assert.False(s.F.Z.Level.playing);
    }

    /// <summary>
    /// Follows one purchase through the window. With 150 coins the first row can be bought and the
    /// other two are locked; afterwards the first is hired and the second shows its price, out of
    /// reach with 0 coins.
    /// </summary>
    [Fact]
    public void The_next_hire_row_shows_its_price_and_buys_from_the_window_which_reopens_paused()
    {
        using var s = new StaffFixture(0, 0, 'A');
        s.F.Z.Data.ZoneData.Coins = 150;
        OpenWindow(s);
        var rows = s.Window.Rows().ToList();
        Assert.Equal(3, rows.Count);
        Assert.True(Shown(rows[0], "Right", "Price"));
        Assert.Equal("150", StaffUIController.Find<Text>(rows[0], "Right", "Price", "Value")!.text);
        Assert.True(Shown(rows[1], "Right", "Lock"));
        Assert.True(Shown(rows[2], "Right", "Lock"));
        Assert.True(s.Window.nextStaffButton!.interactable);
        s.Window.nextStaffButton.onClick.Invoke();
        Assert.Single(s.Desk.staffControllers);
        Assert.Equal(0, s.F.Z.Data.ZoneData.Coins);
        // A purchase leaves the window open and the game paused, so the player can go on buying.
        Assert.True(s.Window.isActive);
        Assert.False(s.F.Z.Level.playing);
        s.F.W.Frames(2);
        // The rows are fetched again after two frames, since the earlier list describes the window
        // before the hire.
        rows = s.Window.Rows().ToList();
        Assert.Equal(3, rows.Count);
        Assert.True(Shown(rows[0], "Right", "Active"));
        Assert.True(Shown(rows[1], "Right", "Price"));
        // The button is read again as well, because it now belongs to the second row, whose price
        // is 300.
        Assert.False(s.Window.nextStaffButton!.interactable);
    }

    /// <summary>
    /// Standing still for 1.5 s after closing is longer than the stay that opens the window, so it
    /// is leaving the desk that arms it again, not time.
    /// </summary>
    [Fact]
    public void The_window_opens_again_only_after_the_player_left_the_desk_and_came_back()
    {
        using var s = new StaffFixture(0, 0, 'A');
        OpenWindow(s);
        s.Window.Close();
        Assert.True(s.F.Z.Level.playing);
        s.F.W.Seconds(1.5f);
        Assert.False(s.Window.isActive);
        s.F.Z.StepOff();
        s.F.W.Seconds(0.3f);
        OpenWindow(s);
    }

    /// <summary>
    /// The ad appears when the counter matches an entry in the configured list: 2 is in "2", 1 is
    /// not, and an empty list offers none.
    /// </summary>
    [Theory]
    [InlineData("2", 2, true)]
    [InlineData("2", 1, false)]
    [InlineData("", 2, false)]
    public void An_upgrade_line_offers_the_ad_only_when_the_rewarded_rhythm_allows(string rhythm, int indexer, bool ad)
    {
        using var s = new StaffFixture(0, 0, 'A');
        // The empty case is handled apart because Split would return one empty part, which
        // int.Parse rejects.
        LevelController.RemoteConfigSetting.rewardedUnlockStaffUpgradeSpeed = rhythm.Length == 0 ? [] : rhythm.Split(',').Select(int.Parse).ToArray();
        ParentUnlocklable.staffSpeedIndexer = indexer;
        s.Hire();
        OpenWindow(s);
        s.Window.OpenUpgradeUI();
        var line = s.Window.upgrades.Single(u => u.type == Type.Speed);
        Assert.Equal(ad, line.watchAdButton!.gameObject.activeSelf);
        // Exactly one of the two buttons is shown, so the line never offers both ways or none.
        Assert.Equal(!ad, line.unlockButton!.gameObject.activeSelf);
        // The label counts from 1 while the desk's level counts from 0.
        Assert.Equal("LV1", line.levelText!.text);
    }

    /// <summary>
    /// The configured ad rhythm and the large balance are there to rule out other causes: the
    /// button is disabled because the table has ended, not for want of coins, and no ad takes its
    /// place.
    /// </summary>
    [Fact]
    public void At_the_last_level_only_a_disabled_Max_button_is_shown()
    {
        using var s = new StaffFixture(0, 0, 'A');
        LevelController.RemoteConfigSetting.rewardedUnlockStaffUpgradeStack = [1];
        s.Hire();
        // Nine free upgrades bring level 0 to level 9, which the label shows as LV10.
        for (int i = 0; i < 9; i++) s.Desk.UpgradeDesk(Type.StackSize, true);
        s.F.Z.Data.ZoneData.Coins = 1_000_000;
        OpenWindow(s);
        s.Window.OpenUpgradeUI();
        var line = s.Window.upgrades.Single(u => u.type == Type.StackSize);
        Assert.True(line.unlockButton!.gameObject.activeSelf);
        Assert.False(line.watchAdButton!.gameObject.activeSelf);
        Assert.Equal("Max", line.unlockMoneyText!.text);
        Assert.False(line.unlockButton.interactable);
        Assert.False(line.unlockButton.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal("LV10", line.levelText!.text);
        Assert.All(line.levelDots, d => Assert.Equal(StaffUIController.DotOn, d.color));
    }

    [Fact]
    public void The_upgrade_button_buys_logs_and_refreshes_its_line()
    {
        using var s = new StaffFixture(0, 0, 'A');
        // An empty list switches the ad off, so the line shows the button that takes coins.
        LevelController.RemoteConfigSetting.rewardedUnlockStaffUpgradeSpeed = [];
        s.Hire();
        // Exactly the first cost, so the purchase succeeds and leaves nothing for the next level
        // at 250.
        s.F.Z.Data.ZoneData.Coins = StaffFixture.SpeedCost;
        OpenWindow(s);
        s.Window.OpenUpgradeUI();
        var line = s.Window.upgrades.Single(u => u.type == Type.Speed);
        Assert.Equal("100", line.unlockMoneyText!.text);
        Assert.True(line.unlockButton!.interactable);
        line.unlockButton.onClick.Invoke();
        Assert.Equal(1, s.Desk.GetUpgradeLevel(Type.Speed));
        // The same line object is read without reopening the page, so the click itself must have
        // refilled it.
        Assert.Equal("LV2", line.levelText!.text);
        Assert.Equal("250", line.unlockMoneyText.text);
        Assert.False(line.unlockButton.interactable);
        // This event comes with the window's button and has a different name from the per-level
        // one checked for UpgradeDesk.
        Assert.Contains(s.F.W.Analytics.Events, e => e.Kind == "progression" && Equals(e["name"], "staff_speed_upgrade"));
    }

    /// <summary>
    /// The desk is priced at 100 before the fixture goes on, so it starts locked and is paid for by
    /// the player standing on it. The test then follows the stay that opens the window without the
    /// player ever stepping off.
    /// </summary>
    [Fact]
    public void A_desk_paid_off_underfoot_opens_its_window_once_the_stay_reaches_four_tenths_and_only_once()
    {
        using var s = new StaffFixture(0, 0, before: f => f.F.Z.Price(f.Desk, 100), 'A');
        Assert.False(s.Desk.IsUnlocked);
        s.F.Z.StandOn(s.Desk);
        Assert.True(s.RunUntil(() => s.Desk.IsUnlocked, 5f), "the desk was never paid for");
        // The stay only counts once the desk is unlocked: the time spent paying does not.
        Assert.False(s.Window.isActive);
        s.F.W.Seconds(0.25f);
        Assert.False(s.Window.isActive);
        // No window after 0.25 s but one within another 0.4 s puts the opening between 0.25 and
        // about 0.65 s after the unlock.
        Assert.True(s.RunUntil(() => s.Window.isActive, 0.4f), "the window never opened while the player stayed");
        Assert.False(s.F.Z.Level.playing);
        s.Window.Close();
        // The player has not left the desk, so the closed window must stay closed however long the
        // stay has become.
        s.F.W.Seconds(1.5f);
        Assert.False(s.Window.isActive);
    }
}
