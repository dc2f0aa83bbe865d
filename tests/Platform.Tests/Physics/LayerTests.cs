/*
 * Checks how layer names map to numbers and masks, and how ignored layers or collider pairs change
 * what bodies collide with. Every test calls NewEngine first because the static physics and
 * LayerMask calls act on the current engine, and creating an engine makes it current. Naming tests
 * only read the tables back, while collision tests drop spheres onto a floor and judge by their
 * height after 60 steps.
 */
using System.Numerics;
using static SoleStreet.Platform.Tests.Physics.PhysicsKit;
using P = SoleStreet.Platform.Physics;

namespace SoleStreet.Platform.Tests.Physics;

public class LayerTests
{
    [Theory]
    [InlineData(0, "Default")]
    [InlineData(1, "TransparentFX")]
    [InlineData(2, "Ignore Raycast")]
    [InlineData(3, "")]
    [InlineData(4, "Water")]
    [InlineData(5, "UI")]
    [InlineData(8, "")]
    [InlineData(32, "")]
    [InlineData(-1, "")]
    public void The_built_in_layers_are_named(int layer, string name)
    {
        var engine = NewEngine();
        Assert.Equal(name, LayerMask.LayerToName(layer));
        if (name.Length > 0) Assert.Equal(layer, LayerMask.NameToLayer(name));
    }

    [Fact]
    public void The_game_names_layers_and_masks_are_built_from_names()
    {
        var engine = NewEngine();
        P.SetLayerName(10, "Player");
        // A new name takes the lowest free layer from 8 up, so Money gets 8 and Car 9, while
        // Player stays on the 10 it was given explicitly. Repeating a name returns its existing
        // layer.
        int money = P.DefineLayer("Money");
        Assert.Equal(8, money);
        Assert.Equal(money, P.DefineLayer("Money"));
        Assert.Equal(9, P.DefineLayer("Car"));
        Assert.Equal(10, LayerMask.NameToLayer("Player"));
        Assert.Equal(-1, LayerMask.NameToLayer("player"));

        LayerMask mask = LayerMask.GetMask("Player", "Money");
        Assert.Equal((1 << 10) | (1 << 8), (int)mask);
        Assert.True(mask.Contains(8));
        Assert.False(mask.Contains(9));

        // A name may belong to one layer only, and Money already holds 8. Layer numbers run from 0
        // to 31, so 32 and 40 are refused.
        Assert.Throws<ArgumentException>(() => P.SetLayerName(11, "Money"));
        Assert.Throws<ArgumentOutOfRangeException>(() => P.SetLayerName(32, "Far"));
        Assert.Throws<ArgumentOutOfRangeException>(() => P.IgnoreLayerCollision(0, 40));
    }

    [Fact]
    public void An_unknown_name_adds_nothing_and_is_reported_once()
    {
        var engine = NewEngine();
        using (Log.Capture(out var lines))
        {
            // Default is layer 0 and gives bit value 1. The unknown name contributes no bit, and
            // the two calls together log one warning for it.
            Assert.Equal(1, LayerMask.GetMask("Default", "Monye"));
            Assert.Equal(0, LayerMask.GetMask("Monye"));
            Assert.Single(lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Monye", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Each_engine_has_its_own_layer_table()
    {
        var first = NewEngine();
        P.DefineLayer("Money");
        var second = NewEngine();
        Assert.Equal(-1, LayerMask.NameToLayer("Money"));
        first.MakeCurrent();
        Assert.Equal(8, LayerMask.NameToLayer("Money"));
    }

    [Fact]
    public void The_collision_matrix_is_symmetric_and_applies_to_solids()
    {
        var engine = NewEngine();
        P.IgnoreLayerCollision(8, 9);
        Assert.True(P.GetIgnoreLayerCollision(9, 8));
        Assert.False(P.GetIgnoreLayerCollision(8, 8));

        var floor = Floor();
        floor.gameObject.layer = 9;
        var passes = Sphere("passes", new Vector3(0, 1, 0), 0.25f, layer: 8).Body();
        var lands = Sphere("lands", new Vector3(2, 1, 0), 0.25f).Body();
        engine.Steps(60);
        // Both spheres start 1 m up and fall for 1.2 simulated seconds. The one on layer 8 drops
        // through the layer 9 floor, the other rests with its centre one radius, 0.25, above it.
        Assert.True(passes.position.Y < -1f);
        Assert.Equal(0.25f, lands.position.Y, 2);

        P.IgnoreLayerCollision(8, 9, false);
        Assert.False(P.GetIgnoreLayerCollision(8, 9));
    }

    [Fact]
    public void An_ignored_pair_lets_one_collider_through_the_other()
    {
        var engine = NewEngine();
        var floor = Floor();
        var ghost = Sphere("ghost", new Vector3(0, 1, 0), 0.25f);
        var rb = ghost.Body();
        // Both colliders are on layer 0, so only this pair exception can let the ghost through.
        P.IgnoreCollision(ghost, floor);
        Assert.True(P.GetIgnoreCollision(floor, ghost));
        engine.Steps(60);
        Assert.True(rb.position.Y < -1f);

        // Queries are not bound by it.
        Assert.Contains(floor, P.OverlapSphere(new Vector3(0, -0.5f, 0), 0.1f));
    }
}
