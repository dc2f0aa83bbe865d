using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A prepared set of sound, haptic pulse and particles, played by name on request.</summary>
[Serializable]
public sealed class FeedbackPlayer
{
    public string name = "";

    public FeedbackPlayer() { }

    public FeedbackPlayer(string name) => this.name = name;

    /// <summary>Where plays go; the host installs the real feedback service.</summary>
    public static Action<string>? Sink
    {
        get => PerEngine<SinkBox>.Value?.Play;
        set => PerEngine<SinkBox>.Value = value is null ? null : new SinkBox(value);
    }

    public void Play()
    {
        if (name.Length == 0) return;
        Sink?.Invoke(name);
    }

    public sealed record SinkBox(Action<string> Play);
}
