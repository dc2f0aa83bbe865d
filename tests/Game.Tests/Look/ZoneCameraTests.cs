using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Look;

/// <summary>The zone camera frames a whole shop and keeps the player clear of the HUD columns.</summary>
public sealed class ZoneCameraTests : IDisposable
{
    private readonly BootedZone z = new();

    public void Dispose() => z.Dispose();

    [Fact]
    public void About_thirty_metres_of_ground_are_seen_across_the_players_row_with_the_player_a_little_below_the_middle()
    {
        var feet = z.Player.transform.position;
        var seen = z.Camera.WorldToScreenPoint(feet);
        // Screen y grows upwards: a little below the middle, never down in the bottom bar.
        Assert.InRange(seen.Y / 720f, 0.25f, 0.47f);
        Assert.InRange(seen.X / 1280f, 0.45f, 0.55f);

        float across = Vector3.Distance(z.Ground(new Vector2(0, seen.Y)), z.Ground(new Vector2(1280, seen.Y)));
        Assert.InRange(across, 26f, 36f);
        // A shop is 14 m deep: from the player's row the view reaches past its far wall.
        float ahead = Vector3.Distance(z.Ground(new Vector2(640, seen.Y)), z.Ground(new Vector2(640, 640)));
        Assert.True(ahead > 14f, $"only {ahead:0.0} m of ground ahead of the player");
    }

    [Fact]
    public void The_view_is_a_steady_high_three_quarter_one_that_keeps_its_tilt_while_walking()
    {
        var forward = Vector3.Transform(MathX.Forward, z.Camera.transform.rotation);
        float pitch = MathF.Asin(-forward.Y) * 180f / MathF.PI;
        Assert.InRange(pitch, 40f, 65f);

        z.Teleport(z.Player.transform.position + new Vector3(-6f, 0, 5f));
        var after = Vector3.Transform(MathX.Forward, z.Camera.transform.rotation);
        Assert.True(Vector3.Dot(forward, after) > 0.9999f, "the camera turned while the player walked");
        var seen = z.Camera.WorldToScreenPoint(z.Player.transform.position);
        Assert.InRange(seen.Y / 720f, 0.25f, 0.47f);
    }
}
