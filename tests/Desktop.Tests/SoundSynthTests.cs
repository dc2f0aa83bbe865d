/*
 * Synthesises each named sound and checks its length, loudness and ending, that no two match, and
 * that an unknown name is rejected.
 */
using SoleStreet.Desktop.Audio;

namespace SoleStreet.Desktop.Tests;

public class SoundSynthTests
{
    public static TheoryData<string> Names() => [.. SoundSynth.Names];

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sound_is_short_audible_unclipped_and_ends_in_silence(string name)
    {
        var pcm = SoundSynth.Make(name);
        double seconds = pcm.Length / (double)SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.03, 1.0);
        // Widening to int matters, because Math.Abs on a short of -32768 throws.
        int peak = pcm.Max(s => Math.Abs((int)s));
        // The upper limit works out at 29817, which leaves headroom below full scale.
        Assert.InRange(peak, 3000, (int)(short.MaxValue * 0.91));
        // A last sample near zero avoids a click when playback stops.
        Assert.InRange(Math.Abs((int)pcm[^1]), 0, 200);
        Assert.InRange(Math.Abs((int)pcm[0]), 0, 2000);
    }

    [Fact]
    public void Sounds_differ_and_unknown_names_are_refused()
    {
        // Each name has its own sound (no two share a waveform), and the same one every time.
        var made = SoundSynth.Names.ToDictionary(n => n, SoundSynth.Make);
        foreach (var a in SoundSynth.Names)
        {
            Assert.Equal(made[a], SoundSynth.Make(a));
            // The ordinal comparison visits each pair once and never compares a sound with itself.
            foreach (var b in SoundSynth.Names.Where(b => string.CompareOrdinal(a, b) < 0))
                Assert.False(made[a].AsSpan().SequenceEqual(made[b]), $"'{a}' and '{b}' sound the same");
        }
        var ex = Assert.Throws<ArgumentException>(() => SoundSynth.Make("kazoo"));
        Assert.Contains("kazoo", ex.Message, StringComparison.Ordinal);
    }
}
