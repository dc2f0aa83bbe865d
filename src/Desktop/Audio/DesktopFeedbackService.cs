/*
 * Turns a feedback name into sound, rumble and particles by looking up its set in the catalog.
 * Both public Play overloads end in the private one, which skips each effect the set or the caller
 * gives nothing for. Emitter builds the particle object on first need, and Next01 supplies the
 * pitch jitter.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Audio;

/// <summary>
/// Feedback in the window: the set's sound through the audio service, its haptic pulse (the
/// gamepad's rumble when one is plugged in; pulses are counted and the first one is logged) and its particle
/// burst from a shared emitter that lives across scene loads.
/// </summary>
public sealed class DesktopFeedbackService : IFeedbackService
{
    private readonly Engine engine;
    private readonly IAudioService audio;
    /// <summary>
    /// Names already warned about, so a missing set played repeatedly logs once.
    /// </summary>
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);
    private ParticleEmitter? emitter;
    /// <summary>
    /// Must not be zero: the xorshift in Next01 would then return 0 forever.
    /// </summary>
    private uint jitterState = 12345;

    public FeedbackCatalog Catalog { get; }

    public DesktopFeedbackService(Engine engine, IAudioService audio, FeedbackCatalog? catalog = null)
    {
        this.engine = engine;
        this.audio = audio;
        Catalog = catalog ?? new FeedbackCatalog();
    }

    public bool HapticsEnabled { get; set; } = true;

    public int HapticPulses { get; private set; }

    /// <summary>Where a haptic pulse goes (strength 0..1, seconds): the gamepad's rumble in the window.</summary>
    public Action<float, float>? Rumble { get; set; }

    public float MasterVolume
    {
        get => audio.MasterVolume;
        set => audio.MasterVolume = value;
    }

    public void Play(string feedbackName) => Play(feedbackName, null);

    /// <summary>
    /// Without the cast this overload would pick itself and recurse endlessly.
    /// </summary>
    public void Play(string feedbackName, Vector3 worldPosition) => Play(feedbackName, (Vector3?)worldPosition);

    private void Play(string name, Vector3? at)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (!Catalog.TryGet(name, out var set))
        {
            if (unknown.Add(name)) Log.Warning($"feedback '{name}' is not defined: nothing plays");
            return;
        }
        // The random part runs from -1 to just under 1, so a PitchJitter of 0.1 gives a pitch from
        // 0.9 to just under 1.1.
        if (set.Sound is not null) audio.Play(set.Sound, set.Volume, 1f + (Next01() * 2f - 1f) * set.PitchJitter);
        if (HapticsEnabled && set.HapticMs > 0)
        {
            if (HapticPulses == 0) Log.Info($"haptics: pulses rumble the gamepad when one is plugged in ({set.Name}: {set.HapticMs} ms at {set.HapticStrength:0.##})");
            HapticPulses++;
            Rumble?.Invoke(set.HapticStrength, set.HapticMs / 1000f);
        }
        if (at is Vector3 p && set.Particles > 0)
        {
            var e = Emitter();
            // The emitter is shared, so its look is set again before each burst; otherwise the
            // previous set's would show.
            e.startColor = set.ParticleColor;
            e.colorVariation = Color.Lerp(set.ParticleColor, Color.white, 0.5f);
            e.startSize = set.ParticleSize;
            e.startSpeed = set.ParticleSpeed;
            e.Emit(set.Particles, p + new Vector3(0, 0.5f, 0));
        }
    }

    private ParticleEmitter Emitter()
    {
        if (emitter is not null && !emitter.IsDestroyed) return emitter;
        var previous = Engine.CurrentOrNull;
        // The new object should belong to this service's engine, so that one is made current while
        // building and the caller's is put back afterwards.
        engine.MakeCurrent();
        var go = new GameObject("Feedback Particles");
        EngineObject.DontDestroyOnLoad(go);
        emitter = go.AddComponent<ParticleEmitter>();
        emitter.maxParticles = 512;
        emitter.spreadAngle = 50f;
        emitter.lifetime = 0.7f;
        emitter.gravity = 1.2f;
        previous?.MakeCurrent();
        return emitter;
    }

    private float Next01()
    {
        uint x = jitterState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        jitterState = x;
        // Keeps the top 24 bits, which a float holds exactly, and divides by 2^24, so the result
        // stays below 1.
        return (x >> 8) * (1f / 16777216f);
    }
}
