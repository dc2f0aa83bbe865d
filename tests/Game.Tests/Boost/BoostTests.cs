/*
 * Covers the two timed boosters, hoverboard and pushcart, from unlocking and pricing to running
 * out. Most tests build a BoostFixture, open the offer with OpenUI, buy through a button or the ad
 * callback, and then move simulated time on with W.Seconds or W.Frames before reading the player,
 * the zone record and the analytics events. The purchase counts live in the zone record, one for
 * each kind, and the price is worked out from them again on a zone load. PriceAfter, CountdownText
 * and UnlockRuleHolds are checked on their own with tables of limits.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Boost;

public class BoostTests
{
    private static string MoneyLabel(BoostController b) => b.buyWithMoneyButton!.GetComponentInChildren<Text>(true)!.text;

    /// <summary>
    /// The fraction is cut after every step, not once at the end: 675 gives 1012.5, cut to 1012,
    /// then 1518, then 2277. Computing 200 * 1.5^6 in one go would give 2278, so the last row tells
    /// the two apart.
    /// </summary>
    [Theory]
    [InlineData(0, 200)]
    [InlineData(1, 300)]
    [InlineData(2, 450)]
    [InlineData(3, 675)]
    [InlineData(4, 1012)]
    [InlineData(5, 1518)]
    [InlineData(6, 2277)]
    public void Each_purchase_raises_the_price_by_half_truncated(int purchases, int price) =>
        Assert.Equal(price, BoostController.PriceAfter(200, purchases));

    /// <summary>
    /// Growing by half each time, the price passes the int range after about 40 purchases, so 200
    /// of them need the cap.
    /// </summary>
    [Fact]
    public void A_runaway_purchase_count_stops_at_the_largest_price_instead_of_wrapping() =>
        Assert.Equal(int.MaxValue, BoostController.PriceAfter(200, 200));

    [Fact]
    public void Buying_four_times_with_money_charges_200_300_450_675_and_offers_the_next_at_1012()
    {
        using var b = new BoostFixture(coins: 5000);
        var boost = b.Pushcart;
        // A one-second booster has ended by the time the 1.2 s wait below is over, so each
        // purchase starts with none running.
        boost.duration = 1f;
        var paid = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            boost.OpenUI(null);
            int before = b.Zone.Coins;
            boost.buyWithMoneyButton!.Press();
            paid.Add(before - b.Zone.Coins);
            b.W.Seconds(1.2f);
            Assert.False(boost.running);
        }
        Assert.Equal([200, 300, 450, 675], paid);
        // RewardTransporterIndexer is the pushcart's purchase count; the hoverboard's must stay at
        // 0 for its price to remain 200.
        Assert.Equal(4, b.Zone.RewardTransporterIndexer);
        Assert.Equal(0, b.Zone.RewardHoverboardIndexer);
        boost.OpenUI(null);
        Assert.Equal("1012", MoneyLabel(boost));
        // The other kind's price is its own.
        b.Hoverboard.OpenUI(null);
        Assert.Equal("200", MoneyLabel(b.Hoverboard));
    }

    [Fact]
    public void The_price_comes_back_from_the_zone_record_on_load()
    {
        using var b = new BoostFixture();
        // Only the count is stored. Loading the zone turns 3 purchases back into 675, while the
        // pushcart with none returns to 200.
        b.Zone.RewardHoverboardIndexer = 3;
        b.F.Level.ZoneLoad();
        Assert.Equal(675, b.Hoverboard.price);
        Assert.Equal(200, b.Pushcart.price);
    }

    /// <summary>
    /// With a building given, it needs 10 seats of its own and the zone at least two buildings.
    /// Without one, the zone needs two seats for each building plus ten: 2 * 2 + 10 = 14, and 2 * 3
    /// + 10 = 16. A single building is refused in both forms, even with 40 seats.
    /// </summary>
    [Theory]
    // zone seats, zone buildings, seats of the given building (none: no building given), unlocks
    [InlineData(30, 2, 9, false)]
    [InlineData(30, 2, 10, true)]
    [InlineData(30, 1, 10, false)]
    [InlineData(14, 2, null, true)]
    [InlineData(13, 2, null, false)]
    [InlineData(16, 3, null, true)]
    [InlineData(15, 3, null, false)]
    [InlineData(40, 1, null, false)]
    public void The_unlock_rule_counts_seats_of_the_given_building_or_of_the_zone_beyond_two_a_shop(int zoneSeats, int buildings, int? buildingSeats, bool unlocks)
    {
        using var w = new GameTestWorld();
        // A bare component carries its default of ten extra seats. The boosters that BuildBoth
        // makes need only eight, which is why the next test unlocks at 12 and not at 14.
        var rule = new GameObject("rule").AddComponent<BoostController>();
        Assert.Equal(unlocks, rule.UnlockRuleHolds(zoneSeats, buildings, buildingSeats));
    }

    [Fact]
    public void Reaching_the_seat_count_unlocks_the_kind_saves_it_and_queues_its_guide_once()
    {
        using var b = new BoostFixture();
        var guides = b.F.Level.guiadanceController;
        Assert.False(b.Hoverboard.onBoardingCompleted);
        b.Zone.BuildingCount = 2;
        // Two shops' two seats each, then the game's eight more.
        b.Zone.SeatCount = 11;
        b.W.Frames(3);
        Assert.False(b.Hoverboard.onBoardingCompleted);
        // Before the unlock the kind has no entry at all in the record, so readers must expect a
        // missing key as well as a value.
        Assert.False(b.Zone.BoosterUnlocks!.ContainsKey(BoostType.Hoverboard));

        // One more seat reaches 2 * 2 + 8 = 12, and both kinds unlock on the same count.
        b.Zone.SeatCount = 12;
        b.W.Frames(3);
        Assert.True(b.Hoverboard.onBoardingCompleted);
        Assert.True(b.Pushcart.onBoardingCompleted);
        Assert.True(b.Zone.BoosterUnlocks![BoostType.Hoverboard]);
        // Saved, not just set: a fresh read of the zone file has it.
        var saved = GameDataController.Instance!.GetZone(0);
        Assert.True(saved.BoosterUnlocks![BoostType.Pushcart]);
    }

    [Fact]
    public void The_unlock_rule_waits_while_the_world_map_is_open()
    {
        using var b = new BoostFixture();
        b.Zone.BuildingCount = 2;
        // 20 seats are well over the 12 needed, so only the open map can be holding the unlock
        // back.
        b.Zone.SeatCount = 20;
        b.F.Level.ToggleMapStatus(true);
        b.W.Frames(3);
        Assert.False(b.Hoverboard.onBoardingCompleted);
        b.F.Level.ToggleMapStatus(false);
        b.W.Frames(3);
        Assert.True(b.Hoverboard.onBoardingCompleted);
    }

    [Fact]
    public void A_30_s_booster_paused_for_10_s_still_runs_30_s_of_play()
    {
        using var b = new BoostFixture(coins: 1000);
        var boost = b.Hoverboard;
        boost.duration = 30f;
        boost.OpenUI(null);
        boost.buyWithMoneyButton!.Press();
        Assert.True(boost.running);
        Assert.Equal(b.F.Player.hoverboardSpeed, b.F.Player.currentSpeed);

        b.W.Seconds(10f);
        b.F.Level.ToggleGameStatus(false);
        Assert.False(boost.button!.gameObject.activeSelf);
        b.W.Seconds(10f);
        b.F.Level.ToggleGameStatus(true);
        Assert.True(boost.button!.gameObject.activeSelf);
        // A window that stops only the player pauses it too.
        b.F.Player.ToggleStatus(false);
        b.W.Seconds(5f);
        b.F.Player.ToggleStatus(true);

        // Only play counts: 10 s before the pauses plus 19.5 s now is 29.5 of 30, so it still
        // runs. The further 0.7 s makes 30.2 and ends it. The 10 s and 5 s pauses in between add
        // nothing.
        b.W.Seconds(19.5f);
        Assert.True(boost.running);
        Assert.Equal(b.F.Player.hoverboardSpeed, b.F.Player.currentSpeed);
        b.W.Seconds(0.7f);
        Assert.False(boost.running);
        Assert.Equal(b.F.Player.runSpeed, b.F.Player.currentSpeed);
        Assert.False(boost.button!.gameObject.activeSelf);
    }

    /// <summary>
    /// Rounding goes to the nearest second, so 1.2 s left reads 1s, and 59.9 reads 60s with no
    /// change to minutes.
    /// </summary>
    [Theory]
    [InlineData(12.6f, "13s")]
    [InlineData(12.4f, "12s")]
    [InlineData(59.9f, "60s")]
    [InlineData(1.2f, "1s")]
    public void The_countdown_reads_whole_rounded_seconds(float left, string text) =>
        Assert.Equal(text, BoostController.CountdownText(left));

    [Fact]
    public void After_switching_zones_and_back_one_money_press_charges_once()
    {
        using var b = new BoostFixture(coins: 1000);
        // The fixture has already loaded the zone once, so this makes three loads on the same
        // buttons. A press handler added again on each load would show up here as more than one
        // charge, count or event.
        b.F.Level.ZoneLoad();
        b.F.Level.ZoneLoad();
        var boost = b.Hoverboard;
        boost.OpenUI(null);
        boost.buyWithMoneyButton!.Press();
        Assert.Equal(800, b.Zone.Coins);
        Assert.Equal(1, b.Zone.RewardHoverboardIndexer);
        Assert.Single(b.W.Analytics.Events, e => e.Kind == "progression" && Equals(e["name"], "boost_hoverboard"));
    }

    [Fact]
    public void A_zone_load_ends_a_running_booster_and_hides_its_countdown()
    {
        using var b = new BoostFixture(coins: 1000);
        b.Pushcart.OpenUI(null);
        b.Pushcart.buyWithMoneyButton!.Press();
        // The pushcart works by raising how much the player can carry, as the hoverboard does with
        // speed. Ending it early must put the normal limit back, or the bonus would outlive the
        // booster.
        Assert.Equal(b.F.Player.maxStackSizeForTransporter, b.F.Player.currentStackSize);
        b.F.Level.ZoneLoad();
        Assert.False(b.Pushcart.running);
        Assert.False(b.Pushcart.button!.gameObject.activeSelf);
        Assert.Equal(b.F.Player.maxStackSize, b.F.Player.currentStackSize);
    }

    [Fact]
    public void Without_enough_money_the_money_button_starts_nothing()
    {
        using var b = new BoostFixture(coins: 199);
        b.Hoverboard.OpenUI(null);
        Assert.False(b.Hoverboard.buyWithMoneyButton!.interactable);
        // The button is already disabled at one coin short of 200. Calling the method directly
        // shows that it checks the money itself and leaves the offer open.
        b.Hoverboard.BuyWithMoney();
        Assert.False(b.Hoverboard.running);
        Assert.Equal(199, b.Zone.Coins);
        Assert.True(b.Hoverboard.popUp!.activeSelf);
    }

    [Fact]
    public void A_rewarded_purchase_is_free_counts_toward_the_price_and_reports_the_ad()
    {
        using var b = new BoostFixture(coins: 50);
        var boost = b.Pushcart;
        boost.OpenUI(null);
        Assert.False(b.F.Player.playing);
        // Stands in for the ad service reporting a watched ad. No coins move, yet the purchase
        // count rises, so the next price is 300, just as after paying.
        boost.GetPrize(null, new AdController.ReceivedDataEventArgs());
        Assert.True(boost.running);
        Assert.True(b.F.Player.playing);
        Assert.False(boost.popUp!.activeSelf);
        Assert.Equal(50, b.Zone.Coins);
        Assert.Equal(300, boost.price);
        Assert.Contains(b.W.Analytics.Events, e => e.Kind == "progression" && Equals(e["name"], "rv_boost_pushcart"));
        Assert.Contains(b.W.Analytics.Events, e => e.Kind == "rvCollected" && Equals(e["reward"], "boost_pushcart") && Equals(e["placement"], "Top"));
    }

    [Theory]
    [InlineData("close")]
    [InlineData("backdrop")]
    [InlineData("esc")]
    public void Closing_the_offer_lets_the_player_walk_again(string how)
    {
        using var b = new BoostFixture();
        var input = new ScriptedInput();
        b.W.Engine.InputSource = input;
        b.Hoverboard.OpenUI(null);
        Assert.True(b.Hoverboard.popUp!.activeSelf);
        Assert.False(b.F.Player.playing);
        switch (how)
        {
            case "close": b.Hoverboard.closeButton!.Press(); break;
            case "backdrop": b.Hoverboard.closeButton2!.Press(); break;
            default:
                // The key is held over one frame and released over the next, so the frame loop
                // sees a full press and the offer closes through normal input handling.
                input.KeyDown(KeyCode.Escape);
                b.W.Frames(1);
                input.KeyUp(KeyCode.Escape);
                b.W.Frames(1);
                break;
        }
        Assert.False(b.Hoverboard.popUp!.activeSelf);
        Assert.True(b.F.Player.playing);
        Assert.False(b.Hoverboard.running);
    }

    [Fact]
    public void Buying_from_a_pick_up_hides_the_kinds_pick_ups_until_the_time_is_up()
    {
        using var b = new BoostFixture(coins: 1000);
        var boost = b.Hoverboard;
        boost.duration = 3f;
        // Two pick-ups of the same kind: the purchase goes through the first, but the second must
        // vanish and return with it.
        var a = b.PickUp(boost, new Vector3(20, 0, 0));
        var c = b.PickUp(boost, new Vector3(30, 0, 0));
        a.OpenBoostUI();
        boost.buyWithMoneyButton!.Press();
        Assert.False(a.gameObject.activeSelf);
        Assert.False(c.gameObject.activeSelf);
        // The countdown shows once the icon has flown to it.
        b.W.Seconds(0.6f);
        Assert.True(boost.button!.gameObject.activeSelf);
        // 0.6 + 2.6 = 3.2 s, just past the 3 s duration.
        b.W.Seconds(2.6f);
        Assert.False(boost.running);
        Assert.True(a.gameObject.activeSelf);
        Assert.True(c.gameObject.activeSelf);
    }
}
