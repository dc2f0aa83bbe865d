/*
 * Pins down how AdOverlay places, labels and closes a full-screen ad, with time moved by hand
 * through Advance instead of a real clock. The nested Network sets up a LocalAdNetwork, counts
 * rewards and hides, and returns the ad on screen from Show; presses then go through
 * AdOverlay.HandlePress, whose result tells whether the ad was closed. The last tests leave ads
 * aside and feed PointerGate frames of covered and pressed state, checking what input still
 * reaches the game.
 */
using System.Numerics;
using SoleStreet.Desktop.Rendering;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;

namespace SoleStreet.Desktop.Tests;

/// <summary>The full-screen ad's close button and the input it keeps from the game.</summary>
public sealed class AdOverlayTests
{
    private sealed class Network
    {
        public Engine Engine { get; } = new(new ManualClock(), 1) { ThrowOnCallbackError = true };
        public LocalAdNetwork Ads { get; }
        public int Rewards, Hidden;

        public Network()
        {
            Ads = new LocalAdNetwork(Engine, AdNetworkMode.Ready) { InitDelay = 0, MinLoadLatency = 0, MaxLoadLatency = 0 };
            Ads.Rewarded.RewardReceived += () => Rewards++;
            Ads.Rewarded.Hidden += () => Hidden++;
            Ads.Interstitial.Hidden += () => Hidden++;
            // With the init delay and load latencies at zero, these two short ticks are all the
            // network gets before Show expects an ad to be ready.
            Ads.Advance(0.01f);
            Ads.Advance(0.01f);
        }

        /// <summary>
        /// Throws when nothing came up, so a broken setup fails here and not in a later assertion
        /// about the button.
        /// </summary>
        public ShownAd Show(AdKind kind)
        {
            Ads.Show(kind, "test", null);
            return Ads.Showing ?? throw new InvalidOperationException("no ad shown");
        }
    }

    private static Vector2 Centre(PixelRect r) => new(r.X + r.W / 2, r.Y + r.H / 2);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void The_close_button_sits_top_right_inside_the_window_clear_of_the_card(int w, int h)
    {
        foreach (var kind in new[] { AdKind.Interstitial, AdKind.Rewarded })
        {
            var close = AdOverlay.CloseRect(kind, w, h);
            var card = AdOverlay.CardRect(w, h);
            // The button must lie in the right half and the top quarter: at 1280x720 it starts
            // beyond x 640 and ends above y 180.
            Assert.True(close.X > w / 2f && close.X + close.W < w && close.Y > 0 && close.Y + close.H < h / 4f, $"{kind} at {close}");
            // Two rectangles are clear of each other if one axis separates them, so being above
            // the card or to its right is enough.
            Assert.True(close.Y + close.H <= card.Y || close.X >= card.X + card.W, $"{close} overlaps the card {card}");
        }
        // The rewarded button carries the longer label, with its "(no reward)" warning, and so
        // needs more width.
        Assert.True(AdOverlay.CloseRect(AdKind.Rewarded, w, h).W > AdOverlay.CloseRect(AdKind.Interstitial, w, h).W);
        var banner = AdOverlay.BannerRect(w, h);
        // The banner touches the left and bottom edges and spans the full window width.
        Assert.Equal((0f, (float)h, (float)w), (banner.X, banner.Y + banner.H, banner.W));
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_wait_and_only_on_the_button()
    {
        var n = new Network();
        var ad = n.Show(AdKind.Interstitial);
        var button = Centre(AdOverlay.CloseRect(AdKind.Interstitial, 1280, 720));

        Assert.Null(AdOverlay.CloseLabel(ad));
        // The press is on the button, so only the unfinished wait can make it fail.
        Assert.False(AdOverlay.HandlePress(n.Ads, button, 1280, 720));
        n.Ads.Advance(ad.ClosableAfter + 0.01f);
        Assert.Equal("×  Close", AdOverlay.CloseLabel(ad));
        Assert.False(AdOverlay.HandlePress(n.Ads, new Vector2(640, 360), 1280, 720)); // on the card
        Assert.NotNull(n.Ads.Showing);
        Assert.True(AdOverlay.HandlePress(n.Ads, button, 1280, 720));
        Assert.Null(n.Ads.Showing);
        Assert.Equal(1, n.Hidden);
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_says_it_forfeits_the_reward_and_does()
    {
        var n = new Network();
        var ad = n.Show(AdKind.Rewarded);
        n.Ads.Advance(1f);
        Assert.Equal("×  Close (no reward)", AdOverlay.CloseLabel(ad));
        // SecondsLeft rounds up, so 4 means that between 3 (exclusive) and 4 seconds remain after
        // the first one.
        Assert.Equal(4, AdOverlay.SecondsLeft(ad.Remaining));
        Assert.True(AdOverlay.HandlePress(n.Ads, Centre(AdOverlay.CloseRect(AdKind.Rewarded, 1280, 720)), 1280, 720));
        Assert.Equal((0, 1), (n.Rewards, n.Hidden));

        // Watched to the end it pays, once.
        n.Ads.Load(AdKind.Rewarded);
        // Load needs a tick to finish even at zero latency, so this must come before Show.
        n.Ads.Advance(0.01f);
        n.Show(AdKind.Rewarded);
        n.Ads.Advance(n.Ads.RewardedDuration + 0.1f);
        // The counters run on from the first ad: hides go from 1 to 2 with no press, as the ad
        // ends by itself.
        Assert.Equal((1, 2), (n.Rewards, n.Hidden));
        Assert.False(AdOverlay.HandlePress(n.Ads, Centre(AdOverlay.CloseRect(AdKind.Rewarded, 1280, 720)), 1280, 720));
    }

    [Theory]
    [InlineData(5f, 5)]
    [InlineData(4.2f, 5)]
    [InlineData(4f, 4)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void The_countdown_rounds_up_to_whole_seconds(float remaining, int shown) =>
        Assert.Equal(shown, AdOverlay.SecondsLeft(remaining));

    /// <summary>Frames as "ad on screen, button down" pairs ("C" covered, "d" down, "_" neither) and which the game must not see.</summary>
    [Theory]
    // Clicks while the ad shows are the ad's.
    [InlineData("C_ Cd C_", "xxx")]
    // The press that closes the ad is held back until it is let go, then input flows again.
    [InlineData("Cd _d _d __ _d", "xxx..")]
    // A drag that began before the ad is cut off by it, and not resumed by the same hold.
    [InlineData("_d Cd _d __", ".xx.")]
    // Nothing covering: everything passes.
    [InlineData("__ _d __", "...")]
    public void The_game_sees_no_pointer_while_an_ad_covers_it(string frames, string swallowed)
    {
        // One gate serves the whole sequence because its answer depends on earlier frames. In "Cd
        // _d _d __ _d" frames 1 and 2 are swallowed only because the button has been down since
        // the ad, and the release in frame 3 frees the press in frame 4.
        var gate = new PointerGate();
        var f = frames.Split(' ');
        Assert.Equal(f.Length, swallowed.Length);
        for (int i = 0; i < f.Length; i++)
            Assert.True((swallowed[i] == 'x') == gate.Swallows(f[i][0] == 'C', f[i][1] == 'd'), $"frame {i}");
    }

    [Fact]
    public void A_swallowed_frame_reads_as_nobody_touching_anything()
    {
        var raw = new RawInput { pointerPosition = new Vector2(300, 200), scroll = 2 };
        raw.buttons[0] = true;
        raw.keys[(int)KeyCode.W] = true;
        new PointerGate().Apply(raw, covered: true);
        Assert.DoesNotContain(true, raw.buttons);
        Assert.DoesNotContain(true, raw.keys);
        Assert.Equal(0f, raw.scroll);
        // The position survives, so the pointer doesn't jump when input is held back.
        Assert.Equal(new Vector2(300, 200), raw.pointerPosition);

        // Walking keys then can't turn into a drag either.
        var drag = new VirtualDrag();
        drag.Apply(raw);
        Assert.False(drag.IsActive);
    }
}
