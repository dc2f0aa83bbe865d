namespace SoleStreet.Platform;

/// <summary>Wall clock seen by the engine; tests inject a manual one.</summary>
public interface IClock
{
    /// <summary>Seconds since some fixed start, monotonic.</summary>
    double Elapsed { get; }
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    public double Elapsed => watch.Elapsed.TotalSeconds;
    public DateTime Now => DateTime.Now;
}

public sealed class ManualClock : IClock
{
    public double Elapsed { get; set; }
    public DateTime Now { get; set; } = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public void Advance(double seconds)
    {
        Elapsed += seconds;
        Now = Now.AddSeconds(seconds);
    }
}

/// <summary>Per-engine clock state. Times are kept in double so long sessions don't drift.</summary>
public sealed class TimeState
{
    public const float MaxDeltaTime = 0.1f;

    internal double time;
    internal double unscaledTime;
    internal double fixedTime;
    internal float deltaTime;
    internal float unscaledDeltaTime;
    internal bool inFixedStep;

    public float fixedDeltaTime = 0.02f;
    public int maxFixedStepsPerFrame = 5;

    private float timeScaleValue = 1f;
    public float timeScale
    {
        get => timeScaleValue;
        set => timeScaleValue = float.IsFinite(value) && value >= 0 ? value : 0f;
    }

    public IClock clock;

    internal TimeState(IClock clock) => this.clock = clock;

    /// <summary>Game time; inside a physics step it is the physics clock, so physics-step code sees step times.</summary>
    public float Time => (float)(inFixedStep ? fixedTime : time);
    public double TimeAsDouble => inFixedStep ? fixedTime : time;
    public float DeltaTime => inFixedStep ? fixedDeltaTime : deltaTime;
    public float UnscaledTime => (float)unscaledTime;
    public float UnscaledDeltaTime => unscaledDeltaTime;
    public float FixedTime => (float)fixedTime;
    public int FrameCount { get; internal set; }
    public float RealtimeSinceStartup => (float)clock.Elapsed;
    public bool InFixedStep => inFixedStep;
}

/// <summary>Static view of the current engine's clock, named as game code expects.</summary>
public static class Time
{
    private static TimeState S => Engine.Current.Time;
    public static float time => S.Time;
    public static double timeAsDouble => S.TimeAsDouble;
    public static float deltaTime => S.DeltaTime;
    public static float unscaledTime => S.UnscaledTime;
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;
    public static float fixedTime => S.FixedTime;
    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set => S.fixedDeltaTime = value > 0 ? value : S.fixedDeltaTime;
    }
    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = value;
    }
    public static int frameCount => S.FrameCount;
    public static float realtimeSinceStartup => S.RealtimeSinceStartup;
    public static DateTime Now => S.clock.Now;
    public static bool inFixedTimeStep => S.InFixedStep;
}
