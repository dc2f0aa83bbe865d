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
        int peak = pcm.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 3000, (int)(short.MaxValue * 0.91));
        Assert.InRange(Math.Abs((int)pcm[^1]), 0, 200);
        Assert.InRange(Math.Abs((int)pcm[0]), 0, 2000);
    }

    [Fact]
    public void Sounds_differ_and_unknown_names_are_refused()
    {
        var lengths = SoundSynth.Names.Select(n => SoundSynth.Make(n).Length).Distinct().Count();
        Assert.True(lengths >= 5);
        var ex = Assert.Throws<ArgumentException>(() => SoundSynth.Make("kazoo"));
        Assert.Contains("kazoo", ex.Message, StringComparison.Ordinal);
    }
}
