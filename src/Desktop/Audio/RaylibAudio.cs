using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
    private bool ready;
    private float volume = 1f;

    // A device that takes sound as fast as it is mixed (a null sink: no card behind it) never makes
    // the mixer wait, so its thread spins a whole core that the renderer's threads need. Frames
    // mixed are counted; one that runs well ahead of the clock is closed and the game plays silently.
    private const double WatchSeconds = 1.0;
    // Twice the fastest rate a real card runs at (192 kHz); a null sink takes hundreds of millions.
    private const double FastestRate = 2 * 192000.0;
    private static long mixedFrames;
    private readonly Stopwatch watch = new();
    private bool watching;

    public bool IsAudible => ready;

    public RaylibAudio()
    {
        // The sound library's own "failed to initialize" warning is replaced by the line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        int hidden = AlsaQuiet.Around(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Info(hidden > 0 ? $"no sound device; playing silently ({hidden} messages from ALSA about the missing card hidden)" : "no sound device; playing silently");
            return;
        }
        foreach (var name in SoundSynth.Names) Load(name, SoundSynth.Make(name));
        Raylib.SetMasterVolume(volume);
        Interlocked.Exchange(ref mixedFrames, 0);
        Raylib.AttachAudioMixedProcessor(&CountMixed);
        watching = true;
        watch.Start();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void CountMixed(void* buffer, uint frames) => Interlocked.Add(ref mixedFrames, frames);

    /// <summary>Called once a frame: after the first second, closes a device that doesn't keep time.</summary>
    public void Watch()
    {
        if (!watching || watch.Elapsed.TotalSeconds < WatchSeconds) return;
        watching = false;
        double seconds = watch.Elapsed.TotalSeconds;
        long frames = Interlocked.Read(ref mixedFrames);
        Raylib.DetachAudioMixedProcessor(&CountMixed);
        if (frames <= FastestRate * seconds) return;
        Log.Info($"audio: the device took {frames / seconds:0} frames a second, faster than sound plays (no card behind it?); playing silently");
        Close();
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

    public void Dispose() => Close();

    private void Close()
    {
        if (!ready) return;
        ready = false;
        if (watching) Raylib.DetachAudioMixedProcessor(&CountMixed);
        watching = false;
        foreach (var voices in sounds.Values)
        {
            for (int i = voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
