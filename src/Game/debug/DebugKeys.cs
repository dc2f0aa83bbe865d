using SoleStreet.Platform;
using SoleStreet.Platform.Services;

namespace SoleStreet.Game;

/// <summary>Developer keys: F4 asks for a rewarded ad that pays 100 money when granted; M opens or closes the world map.</summary>
public sealed class DebugKeys : Behaviour
{
    public int rewardedTestPrize = 100;

    /// <summary>Open the world map once, as soon as play begins (a host flag for looking at it).</summary>
    public static bool OpenMapAtStart
    {
        get => openMapAtStart.Value;
        set => openMapAtStart.Value = value;
    }
    private static readonly PerEngineValue<bool> openMapAtStart = new();
    private bool mapOpened;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.M)) ToggleMap();
        if (OpenMapAtStart && !mapOpened && LevelController.instance is { playing: true } playingLevel)
        {
            mapOpened = true;
            playingLevel.worldMapController?.Toggle();
        }
        if (!Input.GetKeyDown(KeyCode.F4)) return;
        var level = LevelController.instance;
        var ad = level?.GetComponent<AdController>();
        if (level is null || ad is null || ad.hasActiveAd) return;
        ad.GetPrize += Paid;
        ad.StartCoroutine(ad.ShowAd(AdKind.Rewarded, 0f, false));
    }

    // Like the HUD's Map button: it opens the map only in play, so never over a window such as
    // Welcome Back that holds the player; an open map it always closes.
    private static void ToggleMap()
    {
        if (LevelController.instance is not { worldMapController: { } map } level) return;
        if (map.IsOpen || (level.playing && level.playerController is { playing: true })) map.Toggle();
    }

    private void Paid(object? sender, AdController.ReceivedDataEventArgs e) =>
        LevelController.instance?.ReachMoney(rewardedTestPrize, true);
}
