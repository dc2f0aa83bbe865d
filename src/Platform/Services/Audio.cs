namespace SoleStreet.Platform;

/// <summary>Sound effects by bank name and the master volume ("AudioListener.volume").</summary>
public interface IAudioService
{
    /// <summary>0 (silent) to 1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Plays a bank sound; unknown names and missing sound cards play nothing.</summary>
    void Play(string soundName, float volume = 1f, float pitch = 1f);

    /// <summary>Whether sound really reaches a device (false headless or without a sound card).</summary>
    bool IsAudible { get; }
}

/// <summary>Headless audio: silent, remembers what was asked for.</summary>
public sealed class SilentAudioService : IAudioService
{
    private float volume = 1f;

    public List<string> Played { get; } = [];

    public float MasterVolume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool IsAudible => false;

    public void Play(string soundName, float volume = 1f, float pitch = 1f)
    {
        if (!string.IsNullOrEmpty(soundName)) Played.Add(soundName);
    }
}

/// <summary>The current engine's audio, under the engine's usual name for the master volume.</summary>
public static class AudioListener
{
    public static IAudioService Of(Engine engine) => engine.GetOrAddSystem<IAudioService>(static _ => new SilentAudioService());

    public static float volume
    {
        get => Of(Engine.Current).MasterVolume;
        set => Of(Engine.Current).MasterVolume = value;
    }
}
