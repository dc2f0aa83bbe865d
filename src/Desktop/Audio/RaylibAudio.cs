using Raylib_cs;
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Audio;

/// <summary>
/// Sound through the audio device. Without a sound card (or when the device fails to open) it
/// plays nothing and says so once; the game never notices. A few voices per sound let quick
/// repeats overlap instead of cutting each other off.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioService, IDisposable
{
    private const int Voices = 4;

    private readonly Dictionary<string, Sound[]> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> nextVoice = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);
    private readonly bool ready;
    private float volume = 1f;

    public bool IsAudible => ready;

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Warning("No audio device: the game plays silently");
            return;
        }
        foreach (var name in SoundSynth.Names) Load(name, SoundSynth.Make(name));
        Raylib.SetMasterVolume(volume);
    }

    private void Load(string name, short[] pcm)
    {
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            var main = Raylib.LoadSoundFromWave(wave);
            var voices = new Sound[Voices];
            voices[0] = main;
            for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(main);
            sounds[name] = voices;
            nextVoice[name] = 0;
        }
    }

    public float MasterVolume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (ready) Raylib.SetMasterVolume(volume);
        }
    }

    public void Play(string soundName, float soundVolume = 1f, float pitch = 1f)
    {
        if (!ready || volume <= 0f || string.IsNullOrEmpty(soundName)) return;
        if (!sounds.TryGetValue(soundName, out var voices))
        {
            if (unknown.Add(soundName)) Log.Warning($"sound '{soundName}' is not in the bank");
            return;
        }
        int v = nextVoice[soundName];
        nextVoice[soundName] = (v + 1) % voices.Length;
        var s = voices[v];
        Raylib.SetSoundVolume(s, Math.Clamp(soundVolume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.PlaySound(s);
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var voices in sounds.Values)
        {
            for (int i = voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
