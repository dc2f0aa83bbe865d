using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Game.Tests;

/// <summary>A fresh world with its own temporary data folder and local services.</summary>
internal sealed class GameTestWorld : IDisposable
{
    public Engine Engine { get; }
    public string DataDir { get; }
    public ServiceHub Services => ServiceHub.Of(Engine);
    public LocalAnalytics Analytics { get; }
    public LocalAdNetwork Ads { get; }

    /// <param name="dataDir">Reuse another world's data folder (a restart of the game).</param>
    /// <param name="seed">Seeds the game's random source.</param>
    public GameTestWorld(AdNetworkMode ads = AdNetworkMode.Ready, IReadOnlyDictionary<string, string>? remote = null, string? dataDir = null, int seed = 1)
    {
        Engine = new Engine(new ManualClock(), seed) { ThrowOnCallbackError = true };
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "sole-street-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        var hub = ServiceHub.Of(Engine);
        hub.Saves = new SaveStore(new DataFolder(DataDir));
        Analytics = new LocalAnalytics(Path.Combine(DataDir, "analytics.jsonl"));
        hub.Analytics = Analytics;
        Ads = new LocalAdNetwork(Engine, ads, Path.Combine(DataDir, "ads.jsonl")) { MinLoadLatency = 0.5f, MaxLoadLatency = 0.5f };
        hub.Ads = Ads;
        hub.RemoteVariables = new JsonFileRemoteVariables(remote ?? new Dictionary<string, string>());
    }

    /// <summary>A saved game whose onboarding is behind it, for tests of the regular loop (call before booting).</summary>
    public void OnboardingDone() => Services.Saves.Save("GameData.save", new SoleStreet.Game.Models.GameData
    {
        MainOnboardingCompleted = true, FirstBuildingOnboardingCompleted = true, Main2OnboardingCompleted = true,
        MachineOnboardingCompleted = true, ShelfOnBoardingCompleted = true, HoopOnboardingCompleted = true,
        // By the world's clock, not the wall clock, so two worlds write the same record.
        LastPlayDate = Engine.Time.clock.Now,
    });

    public void Frames(int n, float dt = 0.02f)
    {
        for (int i = 0; i < n; i++) Engine.Tick(dt);
    }

    public void Seconds(float s, float dt = 0.02f) => Frames((int)MathF.Ceiling(s / dt - 1e-4f), dt);

    /// <summary>Clicks through the welcome hints (they pause play) until play has run on for a while.</summary>
    public void ClickUntilPlaying(ScriptedInput input)
    {
        int calm = 0;
        for (int i = 0; i < 30 && calm < 3; i++)
        {
            using (Log.Capture(out _)) Seconds(1f);
            if (LevelController.instance?.playing ?? false)
            {
                calm++;
                continue;
            }
            calm = 0;
            input.Press(new System.Numerics.Vector2(640, 360));
            Frames(1);
            input.Release();
            Frames(1);
        }
        Assert.True(LevelController.instance!.playing);
    }

    public string[] Files() => Directory.GetFiles(DataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        Services.Saves.Folder.Dispose();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
