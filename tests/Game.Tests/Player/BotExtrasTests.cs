/*
 * Checks the errands the autoplay bot runs besides serving: fetching a booster, taking an offer
 * for its ad, and buying decoration. Every test works through Quiet, which boots the zone, hides
 * the locked pads and hands the input to the bot. A test then sets up one errand and its coins,
 * calls RunUntil, and judges the outcome by game state, by the order of the bot's log lines and by
 * the economy recorder's last sample. Lines grows over successive RunUntil calls, so positions in
 * it can be compared across them.
 */
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Player;

/// <summary>The bot in the real zone 0 with nothing else to pay for: boosters and decoration are its only errands beyond serving.</summary>
public class BotExtrasTests
{
    private sealed class Quiet : IDisposable
    {
        public ZoneWalkTests.Zone Z { get; } = new();
        public AutoplayBot Bot { get; }
        public EconomyRecorder Recorder { get; }
        public List<string> Lines { get; } = [];

        public Quiet(UnlockableController? keep = null)
        {
            Bot = new AutoplayBot(Z.W.Engine);
            // Sampling each second lets a test run 1.5 s after a change and then rely on the last
            // sample being newer than it.
            Recorder = new EconomyRecorder(Z.W.Engine, sampleInterval: 1f);
            // Pads it could pay into would come first; hide them so only the errand under test is left.
            foreach (var u in EngineObject.FindObjectsOfType<UnlockableController>(true))
                if (!ReferenceEquals(u, keep) && !u.IsUnlocked && u.unlockObject is { } o) o.SetActive(false);
            // The bot gets the input only after the pads are hidden, so it never sees one it could
            // walk to.
            Z.W.Engine.InputSource = Bot;
        }

        /// <summary>Runs until <paramref name="done"/> holds or the time is up; the bot's log lines are kept.</summary>
        public void RunUntil(Func<bool> done, float seconds)
        {
            using (Log.Capture(out var log))
            {
                // The condition is tested before each frame, so a run whose condition already
                // holds ticks nothing; 60 seconds are at most about 3600 frames.
                for (float t = 0; t < seconds && !done(); t += 1 / 60f)
                {
                    Z.W.Engine.Tick(1 / 60f);
                    Recorder.Update();
                }
                // Copied while the capture is still open, and only the bot's own messages are
                // kept.
                Lines.AddRange(log.Select(l => l.Message).Where(m => m.StartsWith("autoplay: ", StringComparison.Ordinal)));
            }
        }

        /// <summary>
        /// Finds the first exact match after adding the prefix, or -1 when the line was never
        /// logged.
        /// </summary>
        public int IndexOf(string line) => Lines.FindIndex(l => l == "autoplay: " + line);

        public void Dispose() => Z.Dispose();
    }

    [Theory]
    [InlineData(BoostType.Pushcart, 0, true)]
    [InlineData(BoostType.Hoverboard, 0, true)]
    [InlineData(BoostType.Hoverboard, 500, true)]
    // One coin short: it pays no ad for it and does not walk over for nothing.
    [InlineData(BoostType.Pushcart, -1, false)]
    public void The_bot_walks_to_a_booster_pick_up_it_can_pay_for_and_uses_it(BoostType kind, int beyondPrice, bool goes)
    {
        using var q = new Quiet();
        var boost = EngineObject.FindObjectsOfType<BoostController>(true).Single(b => b.boostType == kind);
        var zone = GameDataController.Instance!.ZoneData;
        zone.BoosterUnlocks ??= [];
        zone.BoosterUnlocks[kind] = true;
        boost.onBoardingCompleted = true;
        // Starts the spawn by hand instead of waiting for the game to offer a booster; the two
        // frames after it let the coroutine put the pick-up in place.
        boost.StartCoroutine(boost.Spawn3DBooster(false));
        q.Z.W.Frames(2, 1 / 60f);
        Assert.Contains(boost.boosters, p => p.gameObject.activeInHierarchy);
        Assert.True(boost.price > 0);
        int price = boost.price;
        // With beyondPrice at -1 the balance is one coin below the price; the check that the price
        // is above zero keeps that from going negative.
        zone.Coins = price + beyondPrice;

        string going = kind == BoostType.Hoverboard ? "going to the hoverboard pick-up" : "going to the pushcart pick-up";
        // In the case where the bot should stay away this runs the whole minute, giving it time to
        // go wrong.
        q.RunUntil(() => boost.running, 60f);

        if (!goes)
        {
            Assert.DoesNotContain("autoplay: " + going, q.Lines);
            return;
        }
        Assert.True(boost.running, $"the {kind} was not used; the bot was {q.Bot.Doing}");
        // If the purchase was never logged its index is -1, so the second comparison fails as
        // well.
        Assert.True(q.IndexOf(going) >= 0 && q.IndexOf(going) < q.IndexOf("buying the " + boost.KindName), string.Join("\n", q.Lines));
        Assert.Equal(1, kind == BoostType.Hoverboard ? zone.RewardHoverboardIndexer : zone.RewardTransporterIndexer);
        q.RunUntil(() => false, 1.5f);
        Assert.Equal(1, q.Recorder.Samples[^1].Boosts);
        // Riding it: the player is under way with the booster on, not held by its offer.
        Assert.True(q.Z.P.playing);
    }

    [Fact]
    public void An_offer_it_cannot_pay_for_is_taken_for_its_ad_not_closed_unused()
    {
        using var q = new Quiet();
        var boost = EngineObject.FindObjectsOfType<BoostController>(true).Single(b => b.boostType == BoostType.Pushcart);
        boost.onBoardingCompleted = true;
        boost.StartCoroutine(boost.Spawn3DBooster(false));
        q.Z.W.Frames(2, 1 / 60f);
        var zone = GameDataController.Instance!.ZoneData;
        zone.Coins = 0;
        // As when its walk led it over the pick-up.
        boost.OpenUI(boost.boosters.First(p => p.gameObject.activeInHierarchy));

        q.RunUntil(() => boost.running, 30f);

        Assert.True(boost.running, string.Join("\n", q.Lines));
        Assert.Contains("autoplay: asking for an ad for the pushcart", q.Lines);
        Assert.DoesNotContain("autoplay: closing the pushcart offer", q.Lines);
        Assert.Equal(1, zone.RewardTransporterIndexer);
    }

    [Fact]
    public void The_bot_buys_decoration_at_a_desk_when_it_can_afford_a_preset_and_the_report_counts_it()
    {
        using var q = new Quiet();
        var desk = EngineObject.FindObjectsOfType<DecorationUITrigger>(true).Single(d => d.objectId == Zone0Ids.B0Decoration);
        desk.Unlock(true, false);
        var parent = desk.GetComponentInParent<DecorationParentController>()!;
        var window = EngineObject.FindObjectOfType<DecorationUIController>(true)!;
        var items = parent.decorationPresets.SelectMany(m => m.decorationPreset.decorationPresetItems).ToArray();
        // Default items are unlocked without being bought, so they are left out of the count.
        int Bought() => items.Count(i => i.unlocked && !i.isDefault);
        Assert.Equal(0, Bought());
        var zone = GameDataController.Instance!.ZoneData;
        // Gives twice the cheapest price: if that is 100 the bot gets 200, and after buying it has
        // 100 left, less than double any remaining price. Free and already unlocked items are
        // skipped so the minimum is a real cost.
        zone.Coins = 2 * items.Where(i => !i.unlocked && i.price > 0).Min(i => i.price);

        // Also waits for the window to close, otherwise the run would end at the purchase and the
        // closing line would be missing.
        q.RunUntil(() => Bought() > 0 && !window.gameObject.activeSelf, 60f);

        Assert.True(Bought() > 0, $"nothing bought; the bot was {q.Bot.Doing}");
        Assert.Equal(Bought(), q.Bot.DecorationsBought);
        Assert.True(zone.Coins >= 0);
        Assert.False(window.gameObject.activeSelf, "the bot left the preset window open");
        Assert.True(q.IndexOf("going to the decoration desk") < q.IndexOf("buying decoration"), string.Join("\n", q.Lines));
        Assert.True(q.IndexOf("buying decoration") < q.IndexOf("closing the decoration window"), string.Join("\n", q.Lines));
        q.RunUntil(() => false, 1.5f);
        Assert.Equal(Bought(), q.Recorder.Samples[^1].Decorations);
        // Nothing left it can pay twice over: it does not come back for more.
        q.RunUntil(() => false, 10f);
        // Skips everything before the closing line, because the first walk to the desk is logged
        // earlier and is allowed.
        Assert.DoesNotContain("autoplay: going to the decoration desk", q.Lines.Skip(q.IndexOf("closing the decoration window")));
    }
}
