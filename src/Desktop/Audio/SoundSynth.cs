/*
 * Computes the game's sound effects in code, as arrays of 16-bit samples that an audio layer can
 * load. A name goes to Make, which picks one recipe; the recipe fills a float buffer with
 * enveloped tones or smoothed noise and passes it to Finish for the closing fade, peak limit and
 * conversion. Nothing is kept between calls, and the noise generators have fixed seeds, so a name
 * gives the same samples when it is made again.
 */
namespace SoleStreet.Desktop.Audio;

/// <summary>
/// The sound bank, synthesised at start-up as 16-bit mono PCM: short, bright effects made of
/// sines, squares and filtered noise with soft attacks and releases (no clicks at the ends).
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>
    /// RaylibAudio's constructor passes these one by one to Make, so a name added here without a
    /// matching case there throws while the audio is being set up.
    /// </summary>
    public static readonly string[] Names = ["coin", "pop", "click", "error", "whoosh", "fanfare", "register", "step"];

    public static short[] Make(string name) => name switch
    {
        "coin" => Coin(),
        "pop" => Pop(),
        "click" => Click(),
        "error" => ErrorBuzz(),
        "whoosh" => Whoosh(),
        "fanfare" => Fanfare(),
        "register" => CashRegister(),
        "step" => Step(),
        _ => throw new ArgumentException($"no sound named '{name}'", nameof(name)),
    };

    /// <summary>
    /// The length is cut to whole samples: 0.05 s gives 2205. New arrays start at zero, which Tone
    /// relies on because it adds to what is there.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>Attack-decay envelope: rises over <paramref name="attack"/> s, then falls exponentially.</summary>
    private static float Env(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>
    /// Adds to the buffer instead of overwriting it, so overlapping calls mix into chords. A tone
    /// that would run past the end of the buffer is cut there.
    /// </summary>
    private static void Tone(float[] buf, float start, float length, float freq, float amp, float attack, float decay, Func<float, float>? wave = null)
    {
        wave ??= MathF.Sin;
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The phase is summed in double so that thousands of tiny steps don't drift off pitch.
            phase += 2 * Math.PI * freq / SampleRate;
            buf[s0 + i] += wave((float)phase) * amp * Env(t, attack, decay);
        }
    }

    /// <summary>
    /// At 0.6 the square's RMS level stays under that of a full sine, about 0.71.
    /// </summary>
    private static float Square(float phase) => MathF.Sin(phase) >= 0 ? 0.6f : -0.6f;

    private static short[] Coin()
    {
        var b = Buffer(0.32f);
        Tone(b, 0, 0.1f, 988, 0.5f, 0.002f, 0.05f);
        // Starts 30 ms before the first note ends, so the two run into each other; the next line
        // adds its octave.
        Tone(b, 0.07f, 0.25f, 1319, 0.55f, 0.002f, 0.09f);
        Tone(b, 0.07f, 0.25f, 2638, 0.12f, 0.002f, 0.05f);
        return Finish(b);
    }

    private static short[] Pop()
    {
        var b = Buffer(0.12f);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 900f - 5000f * t;
            // The pitch falls, so the phase must be accumulated; sin(2πft) with a changing f would
            // bend too fast. The glide ends near 300 Hz at 0.12 s, and the 200 Hz floor would
            // matter only in a buffer longer than 0.14 s.
            phase += 2 * Math.PI * MathF.Max(f, 200f) / SampleRate;
            b[i] = MathF.Sin((float)phase) * 0.7f * Env(t, 0.003f, 0.03f);
        }
        return Finish(b);
    }

    private static short[] Click()
    {
        var b = Buffer(0.05f);
        var rng = new Random(7);
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            // One-pole low-pass: lp moves 35% of the way to a new random value in -1..1. A smaller
            // factor sounds duller, as the 8% in Step does.
            lp += ((float)rng.NextDouble() * 2 - 1 - lp) * 0.35f;
            b[i] = (lp * 0.8f + MathF.Sin(t * 2 * MathF.PI * 2200) * 0.3f) * Env(t, 0.001f, 0.008f);
        }
        return Finish(b);
    }

    private static short[] ErrorBuzz()
    {
        var b = Buffer(0.3f);
        Tone(b, 0, 0.14f, 155, 0.45f, 0.005f, 0.2f, Square);
        Tone(b, 0.15f, 0.15f, 130, 0.45f, 0.005f, 0.08f, Square);
        return Finish(b);
    }

    private static short[] Whoosh()
    {
        var b = Buffer(0.4f);
        var rng = new Random(11);
        float lp = 0, bp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float x = t / 0.4f;
            float cutoff = 0.02f + 0.25f * MathF.Sin(MathF.PI * x);
            float noise = (float)rng.NextDouble() * 2 - 1;
            lp += (noise - lp) * cutoff;
            // A second low-pass trails the first, and their difference below drops the lowest
            // frequencies, leaving a band of noise that the cutoff sweeps up and back down.
            bp += (lp - bp) * 0.5f;
            b[i] = (lp - bp) * 2.2f * MathF.Sin(MathF.PI * x);
        }
        return Finish(b);
    }

    private static short[] Fanfare()
    {
        var b = Buffer(0.9f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            // Starts fall at 0, 0.11, 0.22 and 0.33 s; the long last note ends at 0.88 s, just
            // inside the 0.9 s buffer.
            float start = i * 0.11f;
            float len = i == notes.Length - 1 ? 0.55f : 0.2f;
            Tone(b, start, len, notes[i], 0.32f, 0.005f, i == notes.Length - 1 ? 0.25f : 0.09f);
            Tone(b, start, len, notes[i] * 2, 0.08f, 0.005f, 0.06f);
        }
        return Finish(b);
    }

    private static short[] CashRegister()
    {
        var b = Buffer(0.6f);
        var rng = new Random(5);
        // The drawer's clack, then the bell.
        for (int i = 0; i < SampleRate * 0.03f; i++)
        {
            float t = i / (float)SampleRate;
            b[i] += ((float)rng.NextDouble() * 2 - 1) * 0.5f * Env(t, 0.001f, 0.006f);
        }
        Tone(b, 0.05f, 0.55f, 2093, 0.35f, 0.002f, 0.18f);
        Tone(b, 0.05f, 0.55f, 2637, 0.22f, 0.002f, 0.12f);
        Tone(b, 0.05f, 0.55f, 4186, 0.08f, 0.002f, 0.06f);
        return Finish(b);
    }

    private static short[] Step()
    {
        var b = Buffer(0.09f);
        var rng = new Random(3);
        float lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            lp += ((float)rng.NextDouble() * 2 - 1 - lp) * 0.08f;
            b[i] = (lp * 1.5f + MathF.Sin(t * 2 * MathF.PI * 90) * 0.4f) * Env(t, 0.002f, 0.02f);
        }
        return Finish(b);
    }

    /// <summary>Fades the last 5 ms to silence, normalises peaks to 0.9 and converts to 16-bit.</summary>
    private static short[] Finish(float[] b)
    {
        // 44100 / 200 is 220 samples; the Min keeps a shorter buffer from being indexed below
        // zero.
        int fade = Math.Min(b.Length, SampleRate / 200);
        for (int i = 0; i < fade; i++) b[b.Length - 1 - i] *= i / (float)fade;
        float peak = 0;
        foreach (var v in b) peak = MathF.Max(peak, MathF.Abs(v));
        // Loud buffers are scaled down but quiet ones are not raised: a peak of 1.2 gives k =
        // 0.75, a peak of 0.5 gives 1. That keeps the recipes' relative loudness and avoids
        // dividing by zero on silence.
        float k = peak > 0.9f ? 0.9f / peak : 1f;
        var pcm = new short[b.Length];
        for (int i = 0; i < b.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(b[i] * k * short.MaxValue), short.MinValue, short.MaxValue);
        return pcm;
    }
}
