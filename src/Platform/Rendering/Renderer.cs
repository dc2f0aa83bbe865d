namespace SoleStreet.Platform;

/// <summary>Base of everything the host draws. Data only: the game never draws.</summary>
public abstract class Renderer : Behaviour
{
    /// <summary>Seen by the main camera this frame (updated by the visibility pass).</summary>
    public bool isVisible { get; internal set; }

    /// <summary>World-space bounds used for visibility tests.</summary>
    public abstract Bounds bounds { get; }
}
