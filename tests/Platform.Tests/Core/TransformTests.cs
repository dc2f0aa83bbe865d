/*
 * Checks the rotation maths and the transform hierarchy against hand-worked results. The first
 * tests use MathX alone and need no engine; the others create one and build small object trees.
 * They cover how local poses combine with a parent's, how lookups treat paths and inactive
 * objects, and that every transform ends up with its own children. Vectors are mostly compared
 * through Near, which tolerates rounding.
 */
using System.Numerics;

namespace SoleStreet.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since rotations built from sines and cosines rarely land on exact
    /// values.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rows with two angles fix the order of turns. For (90, 90, 0), tilting Forward about X
    /// gives Down, which the Y turn leaves alone; with Y first, Forward would become Right and stay
    /// there. For (90, 0, 90), Z takes Right to Up and X then takes Up to Forward.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Rotations => new()
    {
        // euler, vector, rotated
        { new(0, 90, 0), MathX.Forward, MathX.Right },
        { new(0, -90, 0), MathX.Forward, MathX.Left },
        { new(90, 0, 0), MathX.Forward, MathX.Down },
        { new(0, 0, 90), MathX.Right, MathX.Up },
        // Z first, then X, then Y
        { new(90, 90, 0), MathX.Forward, MathX.Down },
        { new(0, 90, 90), MathX.Right, MathX.Up },
        { new(90, 0, 90), MathX.Right, MathX.Forward },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Euler_angles_turn_as_in_a_left_handed_y_up_frame(Vector3 euler, Vector3 v, Vector3 expected)
    {
        Near(expected, Vector3.Transform(v, MathX.Euler(euler)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 350)]
    [InlineData(300, 120, 15)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        var q1 = MathX.Euler(x, y, z);
        var q2 = MathX.Euler(e);
        // Compares the rotations and not the angles, because different angle triples can describe
        // the same turn.
        Assert.True(MathX.Angle(q1, q2) < 0.01f, $"{e}");
    }

    /// <summary>
    /// The rows with x at 90 and 270 look straight down and straight up, where the Y and Z turns
    /// share an axis and the angles are no longer unique. The short form has to make the same
    /// choice there as the full one.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(-0.0001f, 123.4f, 0.0001f)]
    [InlineData(90, 40, 10)]
    [InlineData(270, 300, 5)]
    [InlineData(300, 120, 15)]
    public void The_tilt_alone_is_the_x_and_z_of_the_full_angles_to_the_bit(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var full = MathX.ToEuler(q);
        var tilt = MathX.ToEulerXZ(q);
        Assert.Equal(BitConverter.SingleToInt32Bits(full.X), BitConverter.SingleToInt32Bits(tilt.X));
        // The short form returns two components, so its Y holds the Z angle. Comparing bits rules
        // out even a last-digit difference, and tells 0 from -0.
        Assert.Equal(BitConverter.SingleToInt32Bits(full.Z), BitConverter.SingleToInt32Bits(tilt.Y));
    }

    [Fact]
    public void Hierarchy_composes_and_set_parent_keeps_world_pose()
    {
        var e = TestEngine.Create();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        // The local offset (0, 0, 1) is doubled by the scale to (0, 0, 2), turned to (2, 0, 0) by
        // the 90 degree yaw, then moved by (10, 0, 0).
        Near(new Vector3(12, 0, 0), child.position);
        Near(MathX.Right, child.forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)), 1e-3f);

        // With true, the world pose is kept and the local values are rewritten, so the scale of 2
        // inherited from the parent becomes the child's own.
        child.SetParent(null, true);
        Near(new Vector3(12, 0, 0), child.position);
        Near(MathX.Right, child.forward);
        Near(new Vector3(2, 2, 2), child.localScale);

        parent.position = new Vector3(0, 5, 0);
        // Moving the former parent must no longer carry the child along.
        Near(new Vector3(12, 0, 0), child.position);
    }

    [Fact]
    public void LookAt_and_find_by_path()
    {
        var e = TestEngine.Create();
        var a = new GameObject("a").transform;
        a.LookAt(new Vector3(-5, 0, 0));
        Near(MathX.Left, a.forward);
        // Left is a yaw of -90, which is reported as 270.
        Assert.Equal(270f, a.eulerAngles.Y, 2);

        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        b.SetParent(a);
        c.SetParent(b);
        // The path starts below the object searched from, so "a" itself is not part of it.
        Assert.Same(c, a.Find("b/c"));
        Assert.Null(a.Find("b/x"));
        Assert.Same(a, c.root);
    }

    [Fact]
    public void Finders_respect_inactive_objects()
    {
        var e = TestEngine.Create();
        var root = new GameObject("root");
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(root.transform);
        var cam = hidden.AddComponent<Camera>();
        hidden.SetActive(false);
        // Inactive objects are skipped unless the caller passes true, both in this search below an
        // object and in the engine-wide one.
        Assert.Null(root.GetComponentInChildren<Camera>());
        Assert.Same(cam, root.GetComponentInChildren<Camera>(true));
        Assert.Null(EngineObject.FindObjectOfType<Camera>());
        Assert.Same(cam, EngineObject.FindObjectOfType<Camera>(true));
    }

    [Fact]
    public void Leaves_and_copies_of_leaves_get_children_of_their_own()
    {
        TestEngine.Create();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        // Copied while the original has no children yet. If the two shared one child list, each
        // would show the other's child below.
        var copy = EngineObject.Instantiate(a.gameObject).transform;
        new GameObject("under a").transform.SetParent(a);
        new GameObject("under the copy").transform.SetParent(copy);
        Assert.Equal(["under a"], a.Children.Select(c => c.name));
        Assert.Equal(["under the copy"], copy.Children.Select(c => c.name));
        Assert.Empty(b.Children);
        Assert.Equal(0, new GameObject("later").transform.childCount);
    }
}
