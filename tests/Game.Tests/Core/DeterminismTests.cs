using System.Text;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Core;

/// <summary>
/// The same seed and the same bot give the same game: every saved file and every analytics event
/// match between two runs. Speed work (caches, skipped posing, coalesced writes) must keep this.
/// </summary>
public class DeterminismTests
{
    private sealed record Run(SortedDictionary<string, byte[]> Files, string[] Events, int Coins, int Unlocked);

    private static Run Play(bool busyZone, float seconds, int seed, bool drawn = true)
    {
        using var w = new GameTestWorld(seed: seed);
        w.Engine.Drawn = drawn;
        if (busyZone) BusyZone.Install(w.Engine);
        else w.OnboardingDone();
        w.Engine.InputSource = new AutoplayBot(w.Engine);
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _))
        {
            while (w.Engine.Time.Time < seconds) w.Engine.Tick(1 / 60f);
        }
        var data = GameDataController.Instance!;
        int unlocked = EngineObject.FindObjectsOfType<UnlockableController>(true).Count(u => u.IsUnlocked);
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var name in w.Files()) files[name] = File.ReadAllBytes(Path.Combine(w.DataDir, name));
        return new Run(files, w.Analytics.Events.Select(e => e.ToJson()).ToArray(), data.ZoneData.Coins, unlocked);
    }

    [Theory]
    [InlineData(false, 150f)]
    [InlineData(true, 60f)]
    public void Two_runs_with_the_same_seed_and_the_bot_end_with_the_same_files_and_events(bool busyZone, float seconds)
    {
        var first = Play(busyZone, seconds, seed: 7);
        var second = Play(busyZone, seconds, seed: 7);

        // The runs did play: unlocks were bought and saved, events were logged.
        Assert.True(first.Unlocked >= 3, $"only {first.Unlocked} unlocks in {seconds} s");
        Assert.True(first.Files.Count >= 5, string.Join(", ", first.Files.Keys));
        Assert.True(first.Events.Length >= 10, $"only {first.Events.Length} events");

        Assert.Equal(first.Files.Keys, second.Files.Keys);
        foreach (var (name, bytes) in first.Files)
            Assert.True(bytes.AsSpan().SequenceEqual(second.Files[name]), FirstDifference(name, bytes, second.Files[name]));
        Assert.Equal(first.Events, second.Events);
        Assert.Equal(first.Coins, second.Coins);
    }

    [Theory]
    [InlineData(false, 240f)]
    [InlineData(true, 90f)]
    public void A_world_nobody_draws_plays_the_same_game_as_a_drawn_one(bool busyZone, float seconds)
    {
        // The window steps everything; headless leaves out what only changes the picture (poses,
        // fades, the visibility pass, particles). The game must not notice.
        var drawn = Play(busyZone, seconds, seed: 7, drawn: true);
        var undrawn = Play(busyZone, seconds, seed: 7, drawn: false);

        Assert.True(drawn.Unlocked >= 3, $"only {drawn.Unlocked} unlocks in {seconds} s");
        Assert.Equal(drawn.Files.Keys, undrawn.Files.Keys);
        foreach (var (name, bytes) in drawn.Files)
            Assert.True(bytes.AsSpan().SequenceEqual(undrawn.Files[name]), FirstDifference(name, bytes, undrawn.Files[name]));
        Assert.Equal(drawn.Events, undrawn.Events);
        Assert.Equal(drawn.Coins, undrawn.Coins);
    }

    [Fact]
    public void Another_seed_plays_another_game()
    {
        // The comparison above sees a difference when there is one: the shop's customers and the
        // bot's choices follow the seed, so the analytics log of another seed differs.
        var a = Play(busyZone: false, seconds: 60f, seed: 7);
        var b = Play(busyZone: false, seconds: 60f, seed: 8);
        Assert.NotEqual(a.Events, b.Events);
    }

    private static string FirstDifference(string name, byte[] a, byte[] b)
    {
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        var text = name.EndsWith(".jsonl", StringComparison.Ordinal);
        if (!text) return $"{name}: {a.Length} and {b.Length} bytes, first difference at byte {i}";
        // Text logs: show the first line that differs.
        var la = Encoding.UTF8.GetString(a).Split('\n');
        var lb = Encoding.UTF8.GetString(b).Split('\n');
        int line = 0;
        while (line < la.Length && line < lb.Length && la[line] == lb[line]) line++;
        return $"{name}: line {line + 1} differs:\n  {(line < la.Length ? la[line] : "<end>")}\n  {(line < lb.Length ? lb[line] : "<end>")}";
    }
}
