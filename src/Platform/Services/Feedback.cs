using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>A prepared set played on request: a sound, a haptic pulse and a particle burst.</summary>
public sealed record FeedbackSet
{
    public string Name { get; init; } = "";
    /// <summary>Sound bank name ("coin", "pop"…), or null for none.</summary>
    public string? Sound { get; init; }
    public float Volume { get; init; } = 1f;
    /// <summary>Random pitch spread (0.05 = ±5 %), so repeats don't drone.</summary>
    public float PitchJitter { get; init; }
    /// <summary>Haptic pulse length in milliseconds; 0 for none.</summary>
    public int HapticMs { get; init; }
    /// <summary>Haptic strength 0..1.</summary>
    public float HapticStrength { get; init; } = 0.5f;
    /// <summary>Particles in the burst; 0 for none.</summary>
    public int Particles { get; init; }
    public Color ParticleColor { get; init; } = Color.white;
    public float ParticleSize { get; init; } = 0.15f;
    public float ParticleSpeed { get; init; } = 4f;
}

/// <summary>Plays feedback sets by name, with the haptics switch and the master volume.</summary>
public interface IFeedbackService
{
    /// <summary>Plays a set at no particular place (no particles).</summary>
    void Play(string feedbackName);

    /// <summary>Plays a set with its particle burst at a world position.</summary>
    void Play(string feedbackName, Vector3 worldPosition);

    bool HapticsEnabled { get; set; }

    /// <summary>0 (silent) to 1; the same volume as <see cref="AudioListener.volume"/>.</summary>
    float MasterVolume { get; set; }
}

/// <summary>What a feedback play did, as recorded by the headless service.</summary>
public readonly record struct FeedbackPlay(string Name, Vector3? Position, bool Haptic, float Volume, double Time);

/// <summary>
/// Headless feedback: plays nothing, remembers everything (tests assert on <see cref="Played"/>).
/// </summary>
public sealed class HeadlessFeedbackService : IFeedbackService
{
    private readonly Engine? engine;
    private float volume = 1f;

    public HeadlessFeedbackService(Engine? engine = null) => this.engine = engine;

    /// <summary>
    /// The latest plays. Once it holds <see cref="MaxPlaysKept"/> the older half goes: a headless
    /// day of play records some 200,000, and nothing reads the old ones.
    /// </summary>
    public List<FeedbackPlay> Played { get; } = [];

    /// <summary>Most plays kept in <see cref="Played"/> (at least 2).</summary>
    public int MaxPlaysKept
    {
        get => maxPlaysKept;
        set => maxPlaysKept = Math.Max(2, value);
    }

    private int maxPlaysKept = 10_000;

    public bool HapticsEnabled { get; set; } = true;

    /// <summary>The engine's master volume (<see cref="AudioListener.volume"/>) when made for an engine.</summary>
    public float MasterVolume
    {
        get => engine is null ? volume : AudioListener.Of(engine).MasterVolume;
        set
        {
            if (engine is null) volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            else AudioListener.Of(engine).MasterVolume = value;
        }
    }

    public void Play(string feedbackName) => Record(feedbackName, null);

    public void Play(string feedbackName, Vector3 worldPosition) => Record(feedbackName, worldPosition);

    private void Record(string name, Vector3? at)
    {
        if (string.IsNullOrEmpty(name)) return;
        // Dropped in halves, not one by one, so each play costs the same on average.
        if (Played.Count >= maxPlaysKept) Played.RemoveRange(0, Played.Count - maxPlaysKept / 2);
        Played.Add(new FeedbackPlay(name, at, HapticsEnabled, MasterVolume, engine?.Time.TimeAsDouble ?? 0));
    }

    public int Count(string name)
    {
        int n = 0;
        foreach (var p in Played) if (p.Name == name) n++;
        return n;
    }
}

/// <summary>
/// The current engine's feedback service. The host installs its own with <see cref="Install"/>;
/// otherwise a headless recorder is made on first use.
/// </summary>
public static class Feedback
{
    public static IFeedbackService Of(Engine engine) =>
        engine.GetOrAddSystem<IFeedbackService>(static e => new HeadlessFeedbackService(e));

    public static IFeedbackService Service => Of(Engine.Current);

    /// <summary>Makes <paramref name="service"/> the engine's feedback service; fails if one is already in use.</summary>
    public static bool Install(Engine engine, IFeedbackService service)
    {
        var got = engine.GetOrAddSystem<IFeedbackService>(_ => service);
        return ReferenceEquals(got, service);
    }

    public static void Play(string feedbackName) => Service.Play(feedbackName);
    public static void Play(string feedbackName, Vector3 worldPosition) => Service.Play(feedbackName, worldPosition);

    public static bool hapticsEnabled
    {
        get => Service.HapticsEnabled;
        set => Service.HapticsEnabled = value;
    }
}
