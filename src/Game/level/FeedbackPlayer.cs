using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A prepared set of sound, haptic pulse and particles, played by name on request.</summary>
[Serializable]
public sealed class FeedbackPlayer
{
    public string name = "";

    public FeedbackPlayer() { }

    public FeedbackPlayer(string name) => this.name = name;

    public void Play()
    {
        if (name.Length > 0) Feedback.Play(name);
    }

    /// <summary>Plays with the particle burst at a world position.</summary>
    public void Play(Vector3 at)
    {
        if (name.Length > 0) Feedback.Play(name, at);
    }
}
