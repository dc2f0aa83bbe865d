/*
 * Checks how the level controller changes the zone's coins, diamonds and keys, and what follows
 * from a change: a save, an analytics event, a feedback or an icon punch. Setup builds a wallet
 * world with one level in it, and the tests then call the level and compare three views of the
 * result: the live zone record, the saved file and the lists of recorded events and feedbacks.
 * Balances are read back through the private ZoneBalances record where the loader's repair of
 * negative values would hide what was written. Icon and count-up tests step the world by hand,
 * since those effects run over frames.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Level;

public class CurrencyTests
{
    // The hub and a zone record alone: no data controller, no scenes.
    private sealed class Setup : IDisposable
    {
        private readonly WalletWorld world;
        public GameTestWorld W => world.W;
        public LevelController Level { get; }
        public SoleStreet.Game.Models.ZoneData Zone => world.Zone;
        /// <summary>
        /// Builds a new list at each read, in playing order, so a test sees what has been played up
        /// to that moment.
        /// </summary>
        public List<string> Played => ((HeadlessFeedbackService)Feedback.Of(W.Engine)).Played.Select(p => p.Name).ToList();

        public Setup(int coins = 100)
        {
            world = new WalletWorld(coins: coins);
            Level = new GameObject("level").AddComponent<LevelController>();
            // The icon gets its own object before the first frame, so the punch tests have a
            // transform whose scale they can watch.
            Level.inGameCoinIcon = new GameObject("coinIcon").transform;
            W.Frames(1);
        }

        public void Dispose() => world.Dispose();
    }

    [Fact]
    public void Spending_more_than_the_balance_changes_plays_and_saves_nothing()
    {
        using var s = new Setup(coins: 99);
        // One coin short: the whole spend is refused and the 99 coins stay, with no partial
        // payment.
        s.Level.SpendMoney(100);
        Assert.Equal(99, s.Zone.Coins);
        Assert.Empty(s.Played);
        Assert.Empty(s.W.Files());
        Assert.DoesNotContain(s.W.Analytics.Events, e => e.Kind == "balance");

        // A price equal to the balance is accepted and leaves exactly 0.
        s.Level.SpendMoney(99);
        Assert.Equal(0, s.Zone.Coins);
        Assert.Equal(["spendMoneyFeedbacks"], s.Played);
        Assert.Equal(0, s.W.Services.Saves.Load<SoleStreet.Game.Models.ZoneData>("ZoneData_0.save")!.Coins);
    }

    [Fact]
    public void Credits_save_report_and_raise_the_event_even_when_negative()
    {
        using var s = new Setup();
        int raised = 0;
        s.Level.OnMoneyEarned += (_, _) => raised++;
        // The wallet starts at 100, so a credit of -150 ends at -50: a credit is not held at zero,
        // while a spend beyond the balance is refused.
        s.Level.ReachMoney(-150, false);
        s.Level.ReachDiamond(30, false);
        s.Level.ReachKey(2, false);
        Assert.Equal(-50, s.Zone.Coins);
        // One event per call, whichever currency was credited and whatever its sign.
        Assert.Equal(3, raised);
        // The file holds the balance as it is; reading the zone back takes a negative one as 0.
        var saved = s.W.Services.Saves.Load<ZoneBalances>("ZoneData_0.save")!;
        Assert.Equal((-50, 30, 2), (saved.Coins, saved.Diamonds, saved.Keys));
        var balances = s.W.Analytics.Events.Where(e => e.Kind == "balance").Select(e => $"{e["currency"]}={e["balance"]}");
        // Two entries for three credits: the key credit raises the event and is saved, but reports
        // no balance.
        Assert.Equal(["soft=-50", "hard=30"], balances);
    }

    [Fact]
    public void Two_credits_in_one_frame_punch_the_icon_once()
    {
        using var s = new Setup();
        var icon = s.Level.inGameCoinIcon!;
        s.Level.ReachMoney(5, true);
        s.Level.ReachMoney(5, true);
        // The flag is up as soon as the credit is made, before any tween exists, and that is how
        // the second credit of the frame can be told from the first.
        Assert.True(s.Level.IsIconAnimating);
        s.W.Frames(1); // punch starts at the end of this frame
        Assert.Equal(1, Tweens.TotalActiveTweens());
        s.W.Frames(10);
        Assert.False(s.Level.IsIconAnimating);
        // The scale must come back to exactly one, or repeated punches would leave the icon a
        // little larger or smaller over time.
        Assert.Equal(Vector3.One, icon.localScale);
    }

    [Fact]
    public void Each_later_credit_punches_the_icon_again_after_the_last_animation_ended()
    {
        using var s = new Setup();
        var icon = s.Level.inGameCoinIcon!;
        // Three rounds show that the animating flag is cleared after each punch; a flag left up
        // would block the icon from the second round on.
        for (int round = 0; round < 3; round++)
        {
            s.Level.ReachMoney(5, true);
            Assert.True(s.Level.IsIconAnimating);
            s.W.Frames(1);
            Assert.Equal(1, Tweens.TotalActiveTweens());
            // Two frames into the punch the scale must differ from one, which proves the tween
            // drives this icon.
            s.W.Frames(2);
            Assert.NotEqual(Vector3.One, icon.localScale);
            s.W.Frames(10);
            Assert.False(s.Level.IsIconAnimating);
            Assert.Equal(Vector3.One, icon.localScale);
        }
    }

    [Fact]
    public void Rate_limited_feedback_plays_once_per_013_seconds()
    {
        using var s = new Setup();
        s.Level.PlayFeedbacks(s.Level.moneyPickFeedbacks);
        s.W.Seconds(0.1f);
        // Comes 0.1 seconds after the first and is dropped although it is another feedback, so the
        // limit is shared between the two.
        s.Level.PlayFeedbacks(s.Level.accessoryPickFeedbacks);
        s.W.Seconds(0.04f);
        // Now 0.14 seconds after the first but 0.04 after the dropped call. It plays, so a dropped
        // call does not restart the interval.
        s.Level.PlayFeedbacks(s.Level.accessoryPickFeedbacks);
        Assert.Equal(["moneyPickFeedbacks", "accessoryPickFeedbacks"], s.Played);
    }

    // Balances stop at the ends of int: a wrapped balance would go negative and read back as 0.
    [Theory]
    [InlineData("money", int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData("money", int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData("money", 1000, int.MaxValue, int.MaxValue)]
    [InlineData("money", int.MinValue + 5, -10, int.MinValue)]
    [InlineData("diamond", int.MaxValue - 1, 2, int.MaxValue)]
    [InlineData("key", int.MaxValue, 1, int.MaxValue)]
    [InlineData("spend", int.MaxValue, int.MaxValue, 0)]
    [InlineData("spend", int.MaxValue, 1, int.MaxValue - 1)]
    [InlineData("spend", int.MaxValue, -10, int.MaxValue)] // a negative price refunds, and still stops at the maximum
    [InlineData("spendDiamond", int.MaxValue, 7, int.MaxValue - 7)]
    public void Balances_saturate_at_the_int_maximum_and_are_saved_so(string op, int start, int amount, int expected)
    {
        using var s = new Setup(coins: 0);
        var zone = s.Zone;
        switch (op)
        {
            // The start value is written straight into the record, so the call under test makes
            // the first save. For example, int.MaxValue - 5 plus 10 would wrap to int.MinValue + 4
            // in plain int arithmetic; the expected result is int.MaxValue.
            case "money": zone.Coins = start; s.Level.ReachMoney(amount, false); break;
            case "diamond": zone.Diamonds = start; s.Level.ReachDiamond(amount, false); break;
            case "key": zone.Keys = start; s.Level.ReachKey(amount, false); break;
            case "spend": zone.Coins = start; s.Level.SpendMoney(amount); break;
            case "spendDiamond": zone.Diamonds = start; s.Level.SpendDiamond(amount); break;
        }
        int now = op switch { "diamond" or "spendDiamond" => zone.Diamonds, "key" => zone.Keys, _ => zone.Coins };
        Assert.Equal(expected, now);
        if (s.W.Files().Length == 0) return; // a refused spend saves nothing
        var saved = s.W.Services.Saves.Load<ZoneBalances>("ZoneData_0.save")!;
        int onDisk = op switch { "diamond" or "spendDiamond" => saved.Diamonds, "key" => saved.Keys, _ => saved.Coins };
        // The file must hold the saturated value too, or the balance would change on the next
        // load.
        Assert.Equal(expected, onDisk);
    }

    [Theory]
    [InlineData(1000, int.MaxValue)] // a money box whose prize has tripled up to the maximum
    [InlineData(int.MaxValue - 100, 7200)] // the multiplied welcome back on a near-full balance
    public void A_reward_count_up_on_a_large_balance_stops_at_the_maximum(int start, int prize)
    {
        using var s = new Setup(coins: start);
        LevelUIV2Controller hud;
        using (s.W.Engine.Batch()) hud = s.Level.gameObject.AddComponent<LevelUIV2Controller>();
        s.Level.levelUIController = hud;
        s.W.Frames(1);
        hud.CreateRewardMoney(prize);
        // The balance is checked on every frame, because a total that wrapped midway could still
        // end on the right number. With 1000 coins and a prize of int.MaxValue the sum passes the
        // int range by 1000.
        for (int i = 0; i < 200; i++)
        {
            s.W.Frames(1);
            Assert.True(s.Zone.Coins >= start, $"the balance went down to {s.Zone.Coins} during the count-up");
        }
        Assert.Equal(int.MaxValue, s.Zone.Coins);
        Assert.Equal(int.MaxValue, s.W.Services.Saves.Load<ZoneBalances>("ZoneData_0.save")!.Coins);
    }

    /// <summary>The zone record's balances as written, without the loader's repairs.</summary>
    [SoleStreet.Platform.Storage.SaveRecord("Models.ZoneData")]
    private sealed class ZoneBalances
    {
        /// <summary>
        /// The -1 defaults make a field missing from the file show up as -1 instead of passing for
        /// an empty balance.
        /// </summary>
        public int Diamonds = -1;
        public int Coins = -1;
        public int Keys = -1;
    }
}
