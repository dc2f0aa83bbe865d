/*
 * Asks for a rewarded ad once on a network that cannot fill and once on one that is ready, and
 * checks that the toast appears in the first case alone. Three simulated seconds pass before the
 * request, so the outcome of loading is settled by then.
 */
using SoleStreet.Platform;
using SoleStreet.Platform.Services;

namespace SoleStreet.Game.Tests.Ads;

/// <summary>A rewarded ad asked for when none can be shown says so.</summary>
public sealed class NoAdToastTests
{
    [Theory]
    [InlineData(AdNetworkMode.NoFill, true)]
    [InlineData(AdNetworkMode.Ready, false)]
    public void Asking_for_a_rewarded_ad_that_cannot_fill_shows_the_no_ad_message(AdNetworkMode mode, bool message)
    {
        using var w = new GameTestWorld(mode);
        var go = new GameObject("level");
        AdController ad;
        using (w.Engine.Batch())
        {
            go.AddComponent<GameDataController>();
            go.AddComponent<LevelController>().playerController = new GameObject("player").AddComponent<PlayerController>();
            ad = go.AddComponent<AdController>();
        }
        var toastObject = new GameObject("toast");
        var label = toastObject.AddComponent<SoleStreet.Platform.UI.Text>();
        var toast = toastObject.AddComponent<HudToast>();
        toast.label = label;
        // Hidden beforehand, so finding it active afterwards proves that the request opened it.
        toastObject.SetActive(false);
        ad.noAdToast = toast;
        using (Log.Capture(out _)) w.Seconds(3f); // the network initialises and loads (or fails to)

        ad.StartCoroutine(ad.ShowAd(AdKind.Rewarded, 0f, false));
        // One frame is enough: when the network has nothing to offer, the message comes at once
        // and not after a wait for a load.
        w.Frames(1);
        Assert.Equal(message, toastObject.activeSelf);
        if (message) Assert.Equal("No ad available right now", label.text);
    }
}
