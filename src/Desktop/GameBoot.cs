using SoleStreet.Game;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Desktop;

/// <summary>Wires the platform services to this machine and starts the game's first scene.</summary>
public static class GameBoot
{
    public static void Start(Engine engine, HostOptions options)
    {
        engine.MakeCurrent();
        var dataDir = options.ResolvedDataDir;
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Data folder '{dataDir}' cannot be created ({ex.Message}); saves will fail and the game goes on");
        }

        var hub = ServiceHub.Of(engine);
        hub.AppVersion = AppVersion();
        // The disk flush of each save happens off the frame; Stop waits for the last ones.
        hub.Saves = new SaveStore(new DataFolder(dataDir) { WriteBehind = true });
        hub.Analytics = new LocalAnalytics(Path.Combine(dataDir, "analytics.jsonl")) { KeepEvents = false };
        hub.Ads = new LocalAdNetwork(engine, ToNetworkMode(options.Ads), Path.Combine(dataDir, "ads.jsonl"), options.Seed);
        hub.RemoteVariables = new JsonFileRemoteVariables(options.RemoteConfig ?? Path.Combine(dataDir, "remote-config.json"));
        if (options.RemoteConfig is not null && !File.Exists(options.RemoteConfig))
            Log.Warning($"Remote config '{options.RemoteConfig}' not found; using the shipped defaults");

        var social = new LocalSocialSdk();
        hub.Social = social;
        var lifecycle = AppLifecycle.Of(engine);
        lifecycle.Hidden += () => social.ReportShown(false);
        lifecycle.Shown += () => social.ReportShown(true);

        GameDataController.StartZone = options.Zone;
        Log.Info($"Sole Street {hub.AppVersion}: data in {dataDir}");
        DebugKeys.OpenMapAtStart = options.OpenMap;
        SettingsPadButton.OpenAtStart = options.OpenSettings;
        GameScenes.Boot(engine);
    }

    /// <summary>Puts every save still on its way on disk: called when the loop ends, however it ends.</summary>
    public static void Stop(Engine engine)
    {
        // A pay-in in progress writes its pad and the balance with the next save: quitting is one.
        if (GameDataController.Instance is { } live) live.SaveGame();
        // Drains the last writes and ends the writer thread.
        ServiceHub.Of(engine).Saves.Folder.Dispose();
        // What the player leaves with, so a stopped run can be checked against its files.
        if (GameDataController.Instance is { } data)
            Log.Info($"saved: zone {data._zoneIndex} with {data.ZoneData.Coins} money, {data.ZoneData.Diamonds} diamonds, {data.ZoneData.Keys} keys");
    }

    /// <summary>
    /// Values other than Never and NoFill fall through to Ready, so a new AdsMode needs its own
    /// case here.
    /// </summary>
    private static AdNetworkMode ToNetworkMode(AdsMode mode) => mode switch
    {
        AdsMode.Never => AdNetworkMode.Never,
        AdsMode.NoFill => AdNetworkMode.NoFill,
        _ => AdNetworkMode.Ready,
    };

    private static string AppVersion()
    {
        var v = typeof(GameBoot).Assembly.GetName().Version;
        return v is null ? "1.0" : $"{v.Major}.{v.Minor}";
    }
}
