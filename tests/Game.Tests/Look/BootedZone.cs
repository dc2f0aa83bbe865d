using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Look;

/// <summary>The real game booted headless into zone 0 at 1280×720, past the welcome hints.</summary>
internal sealed class BootedZone : IDisposable
{
    public GameTestWorld W { get; } = new();
    public ScriptedInput Input { get; } = new();

    public BootedZone()
    {
        Screen.width = 1280;
        Screen.height = 720;
        W.Engine.InputSource = Input;
        GameScenes.Boot(W.Engine);
        using (Log.Capture(out _)) W.Seconds(4f);
        W.ClickUntilPlaying(Input);
    }

    public PlayerController Player => LevelController.instance!.playerController!;

    public Camera Camera => Camera.main!;

    /// <summary>Puts the player at a spot and lets the camera settle there.</summary>
    public void Teleport(Vector3 at, float settle = 3f)
    {
        var body = Player.GetComponent<Rigidbody>()!;
        Player.transform.position = at;
        body.position = at;
        body.velocity = Vector3.Zero;
        using (Log.Capture(out _)) W.Seconds(settle);
    }

    /// <summary>Where a screen pixel's ray meets the ground.</summary>
    public Vector3 Ground(Vector2 pixel)
    {
        var ray = Camera.ScreenPointToRay(pixel);
        float t = -ray.origin.Y / ray.direction.Y;
        return ray.origin + ray.direction * t;
    }

    public void Dispose() => W.Dispose();
}
