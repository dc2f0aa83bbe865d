using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Look;

/// <summary>Walls between the camera and the player turn see-through; the district keeps the player inside.</summary>
public sealed class SeeThroughTests
{
    private static readonly Vector3 Box = new(0, 1, 0), Half = new(0.15f, 1f, 8f);

    [Theory]
    [InlineData(5f, 3f, 0f, -3f, 1f, 0f, true)]      // over the wall, down behind it
    [InlineData(5f, 10f, 0f, 3f, 1f, 0f, false)]     // the target stands in front
    [InlineData(5f, 10f, 0f, -3f, 5f, 0f, false)]    // high enough to be seen over it
    [InlineData(5f, 10f, 12f, -3f, 1f, 12f, false)]  // past the wall's end
    [InlineData(0f, 10f, 0f, 0f, 0.5f, 0f, true)]    // straight down onto it
    [InlineData(-3f, 1f, 0f, -4f, 1f, 0f, false)]    // both behind it
    public void A_segment_is_blocked_only_when_it_crosses_the_box(float ax, float ay, float az, float bx, float by, float bz, bool blocked) =>
        Assert.Equal(blocked, SeeThroughFader.SegmentHitsBox(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Box, Half));

    private static XRayController BackWall()
    {
        var shop = ParentUnlocklable.Instance!.GetComponentsInChildren<BuildingController>(true).Single(b => b.index == 0);
        var wall = shop.GetComponentsInChildren<XRayController>(true).Single(x => x.gameObject.name == "Back Wall");
        return wall;
    }

    [Fact]
    public void The_back_wall_of_a_shop_turns_see_through_while_the_player_is_behind_it_and_solid_again_after()
    {
        using var z = new BootedZone();
        var wall = BackWall();
        var r = wall.meshRenderer!;
        Assert.True(r.gameObject.activeInHierarchy, "the first shop stands from the start");
        Assert.False(wall.IsSeeThrough);
        Assert.Equal(1f, r.material.color.a, 3);

        // Close behind the back wall, in the alley: the steep view sees over it, but not down to the feet.
        z.Teleport(Zone0.Shop0At + new Vector3(-Zone0.RoomSize.X / 2 - 0.6f, 0, 2f));
        Assert.True(wall.IsSeeThrough);
        Assert.True(r.material.color.a < 0.5f, $"alpha {r.material.color.a}");

        z.Teleport(Zone0.Shop0At + new Vector3(Zone0.RoomSize.X / 2 + 3f, 0, 2f));
        Assert.False(wall.IsSeeThrough);
        Assert.Equal(1f, r.material.color.a, 3);
    }

    [Fact]
    public void A_wall_eases_to_see_through_instead_of_blinking()
    {
        using var z = new BootedZone();
        var wall = BackWall();
        var r = wall.meshRenderer!;
        // Inside the shop by the back wall, then a step through it into the alley.
        z.Teleport(Zone0.Shop0At + new Vector3(-Zone0.RoomSize.X / 2 + 1.2f, 0, 2f));
        Assert.False(wall.IsSeeThrough);
        z.Teleport(Zone0.Shop0At + new Vector3(-Zone0.RoomSize.X / 2 - 0.6f, 0, 2f), settle: 0.04f);
        Assert.True(wall.IsSeeThrough);
        Assert.True(r.material.color.a > 0.6f, $"alpha {r.material.color.a} on the first frames");
        using (Log.Capture(out _)) z.W.Seconds(0.5f);
        Assert.Equal(ShopLook.SeeThroughAlpha, r.material.color.a, 3);
    }

    [Theory]
    [InlineData(0f, -150f)]   // towards the camera (+X)
    [InlineData(-150f, 0f)]   // left (−Z), across the south street and the park
    [InlineData(0f, 150f)]    // away (−X)
    [InlineData(150f, 0f)]    // right (+Z)
    public void Walking_on_and_on_stops_at_the_district_edge(float dx, float dy)
    {
        using var z = new BootedZone();
        var c = new Vector2(640, 360);
        z.Input.Press(c);
        z.W.Frames(1);
        z.Input.MoveTo(c + new Vector2(dx, -dy));
        using (Log.Capture(out _)) z.W.Seconds(14f);
        z.Input.Release();
        var p = z.Player.transform.position;
        Assert.InRange(p.X, District.Min.X, District.Max.X);
        Assert.InRange(p.Z, District.Min.Y, District.Max.Y);
    }
}
