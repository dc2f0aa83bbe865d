using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Player;

/// <summary>The real game booted into zone 0: the player, its rig, the camera and the crates.</summary>
public class ZoneWalkTests
{
    internal sealed class Zone : IDisposable
    {
        public GameTestWorld W { get; } = new();
        public ScriptedInput Input { get; } = new();
        public LevelController Level => LevelController.instance!;
        public PlayerController P => Level.playerController!;

        public Zone()
        {
            W.Engine.InputSource = Input;
            GameScenes.Boot(W.Engine);
            using (Log.Capture(out _))
            {
                W.Seconds(6f, 1 / 60f);
                // Tap through the welcome hints until play resumes.
                for (int i = 0; i < 40 && !Level.playing; i++)
                {
                    Input.Press(new Vector2(640, 600));
                    W.Frames(2, 1 / 60f);
                    Input.Release();
                    W.Frames(10, 1 / 60f);
                }
            }
            Assert.True(Level.playing, "the welcome hints did not let go");
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Player_walks_under_a_held_drag()
    {
        using var z = new Zone();
        var start = z.P.transform.position;
        z.Input.Press(new Vector2(640, 360));
        z.W.Frames(1, 1 / 60f);
        z.Input.MoveTo(new Vector2(640, 560));
        z.W.Seconds(0.5f, 1 / 60f);
        var end = z.P.transform.position;
        Assert.True(start.X - end.X > 4f, $"{start} -> {end}");
    }
}
