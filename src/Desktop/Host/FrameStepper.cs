namespace SoleStreet.Desktop;

/// <summary>
/// Turns the real time of one drawn frame into game frames: the time scale runs more frames, each
/// at most 1/60 s long, never longer ones, so physics and the bot see the same steps at any scale.
/// A machine too slow for the scale runs fewer frames (the game slows down) rather than longer ones.
/// </summary>
public sealed class FrameStepper
{
    /// <summary>The longest game frame.</summary>
    public const float Step = 1f / 60f;

    /// <summary>The slowest and fastest scales honoured (slower ones would take ages to reach any --seconds).</summary>
    public const float MinScale = 0.01f;
    public const float MaxScale = 100f;

    public float Scale { get; }

    /// <summary>Most game frames for one drawn frame: the scale's share of the longest drawn frame.</summary>
    public int MaxFramesPerDraw { get; }

    public FrameStepper(float scale)
    {
        Scale = float.IsFinite(scale) ? Math.Clamp(scale, MinScale, MaxScale) : 1f;
        MaxFramesPerDraw = Math.Max(1, (int)Math.Ceiling(Scale * Platform.TimeState.MaxDeltaTime / Step - 1e-4));
    }

    /// <summary>
    /// How many game frames the drawn frame of <paramref name="realDt"/> seconds runs, and the length of
    /// each (equal, at most <see cref="Step"/>). There is always at least one, so input and drawing go on.
    /// </summary>
    public int Plan(float realDt, out float frameDt)
    {
        if (!float.IsFinite(realDt) || realDt < 0f) realDt = 0f;
        double owed = Math.Min(realDt, Platform.TimeState.MaxDeltaTime) * (double)Scale;
        int n = (int)Math.Ceiling(owed / Step - 1e-4);
        n = Math.Clamp(n, 1, MaxFramesPerDraw);
        frameDt = (float)Math.Min(owed / n, Step);
        return n;
    }
}
