/*
 * Checks how LevelController changes the coin, diamond and key balances and what follows from a
 * change: saving, analytics, the earned event, the icon punch and the pick-up sounds. Setup builds
 * a test world with a data controller holding the starting coins, then a level on top of it, and
 * runs one frame before a test acts. Results are read from the live zone data, the save store, the
 * analytics log and the list of feedbacks played.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Level;

public class CurrencyTests
{
    private sealed class Setup : IDisposable
    {
        public GameTestWorld W { get; } = new();
        public LevelController Level { get; }
        public GameDataController Data { get; }
        /// <summary>
        /// Builds a new list of names in playing order at each read, so it reflects what has played
        /// up to that moment.
        /// </summary>
        public List<string> Played => ((HeadlessFeedbackService)Feedback.Of(W.Engine)).Played.Select(p => p.Name).ToList();

        public Setup(int coins = 100)
        {
            var d = new GameObject("data");
            using (W.Engine.Batch())
            {
                // The starting balances are set before the batch closes and before the level
                // object is created.
                var c = d.AddComponent<GameDataController>();
                c.defaultMoneyForDebug = coins;
                c.defaultDiamondForDebug = 0;
            }
            Data = d.GetComponent<GameDataController>()!;
            Level = new GameObject("level").AddComponent<LevelController>();
            Level.inGameCoinIcon = new GameObject("coinIcon").transform;
            W.Frames(1);
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Spending_more_than_the_balance_changes_plays_and_saves_nothing()
    {
        using var s = new Setup(coins: 99);
        // One coin too many: the spend is refused as a whole, with no partial deduction.
        s.Level.SpendMoney(100);
        Assert.Equal(99, s.Data.ZoneData.Coins);
        Assert.Empty(s.Played);
        Assert.Empty(s.W.Files());
        Assert.DoesNotContain(s.W.Analytics.Events, e => e.Kind == "balance");

        // The exact balance may be spent, down to 0. The save is read back without stepping a
        // frame, so it must be written during the call.
        s.Level.SpendMoney(99);
        Assert.Equal(0, s.Data.ZoneData.Coins);
        Assert.Equal(["spendMoneyFeedbacks"], s.Played);
        Assert.Equal(0, s.W.Services.Saves.Load<SoleStreet.Game.Models.ZoneData>("ZoneData_0.save")!.Coins);
    }

    [Fact]
    public void Credits_save_report_and_raise_the_event_even_when_negative()
    {
        using var s = new Setup();
        int raised = 0;
        // The one event serves all three currencies, so the three credits below raise it three
        // times.
        s.Level.OnMoneyEarned += (_, _) => raised++;
        // 100 - 150 = -50: a negative credit is not clamped at 0.
        s.Level.ReachMoney(-150, false);
        s.Level.ReachDiamond(30, false);
        s.Level.ReachKey(2, false);
        Assert.Equal(-50, s.Data.ZoneData.Coins);
        Assert.Equal(3, raised);
        // The file holds the balance as it is; reading the zone back takes a negative one as 0.
        var saved = s.W.Services.Saves.Load<ZoneBalances>("ZoneData_0.save")!;
        Assert.Equal((-50, 30, 2), (saved.Coins, saved.Diamonds, saved.Keys));
        var balances = s.W.Analytics.Events.Where(e => e.Kind == "balance").Select(e => $"{e["currency"]}={e["balance"]}");
        // Only money and diamonds report a balance; the key credit adds no entry.
        Assert.Equal(["soft=-50", "hard=30"], balances);
    }

    [Fact]
    public void Two_credits_in_one_frame_punch_the_icon_once()
    {
        using var s = new Setup();
        var icon = s.Level.inGameCoinIcon!;
        s.Level.ReachMoney(5, true);
        s.Level.ReachMoney(5, true);
        Assert.True(s.Level.IsIconAnimating);
        s.W.Frames(1); // punch starts at the end of this frame
        // A second tween here would mean that the second credit started its own punch on top of
        // the first.
        Assert.Equal(1, Tweens.TotalActiveTweens());
        s.W.Frames(10);
        Assert.False(s.Level.IsIconAnimating);
        // The scale must return to exactly one, or repeated credits would slowly resize the icon.
        Assert.Equal(Vector3.One, icon.localScale);
    }

    [Fact]
    public void Rate_limited_feedback_plays_once_per_013_seconds()
    {
        using var s = new Setup();
        s.Level.PlayFeedbacks(s.Level.moneyPickFeedbacks);
        s.W.Seconds(0.1f);
        // At 0.1 s this call is dropped although it names another feedback, so the limit is shared
        // by the two. The call at 0.14 s plays, only 0.04 s after the dropped one, so a dropped
        // call does not restart the interval.
        s.Level.PlayFeedbacks(s.Level.accessoryPickFeedbacks);
        s.W.Seconds(0.04f);
        s.Level.PlayFeedbacks(s.Level.accessoryPickFeedbacks);
        Assert.Equal(["moneyPickFeedbacks", "accessoryPickFeedbacks"], s.Played);
    }

    /// <summary>The zone record's balances as written, without the loader's repairs.</summary>
    [SoleStreet.Platform.Storage.SaveRecord("Models.ZoneData")]
    private sealed class ZoneBalances
    {
        /// <summary>
        /// Starting at -1 tells a field that was not read from the file apart from a stored 0.
        /// </summary>
        public int Diamonds = -1;
        public int Coins = -1;
        public int Keys = -1;
    }
}
