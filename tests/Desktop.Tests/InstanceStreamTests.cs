/*
 * Covers how instances become drawable geometry and in which order opaque things are drawn.
 * InstanceStreamTests adds instances to a stream, calls Expand, and then reads the resulting
 * vertices, indices and draws. DrawOrderTests computes sort keys for bounds at given distances and
 * checks the index order that NearFirst.Sort leaves behind.
 */
using System.Numerics;
using SoleStreet.Desktop.Rendering;
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Tests;

public class InstanceStreamTests
{
    /// <summary>
    /// The mode travels in the W component of Extra; the tests leave the other three at zero.
    /// </summary>
    private static InstanceData Placed(Matrix4x4 model, float mode = 0) => new()
    {
        Model = model,
        Color = new Vector4(0.2f, 0.4f, 0.6f, 1f),
        Extra = new Vector4(0, 0, 0, mode),
    };

    [Fact]
    public void Instances_are_placed_in_the_world_with_their_colour_and_normals_through_the_inverse_transpose()
    {
        var meshes = new MeshCache();
        int box = meshes.IdOf(MeshKind.Box, Vector3.One);
        var shape = meshes[box];
        using var stream = new InstanceStream();
        // Row-vector order means scaling first, then moving: the corner (0.5, 0.5, 0.5) lands at
        // (11, 2, -4.5).
        var model = Matrix4x4.CreateScale(2f, 4f, 1f) * Matrix4x4.CreateTranslation(10, 0, -5);
        stream.Add(Placed(model), box, 1, DrawPass.Opaque);
        stream.Add(Placed(Matrix4x4.CreateTranslation(0, 3, 0)), box, 1, DrawPass.Opaque);
        // Expand turns the queued instances into world-space vertices, so it comes after the last
        // Add and before the results are read.
        stream.Expand(meshes);

        var v = stream.Vertices;
        Assert.Equal(2 * shape.VertexCount, v.Length);
        for (int i = 0; i < shape.VertexCount; i++)
        {
            var p = shape.Positions[i];
            Assert.Equal(new Vector3(p.X * 2 + 10, p.Y * 4, p.Z - 5), v[i].Position);
            Assert.Equal(new Vector3(0, 3, 0) + p, v[shape.VertexCount + i].Position);
            // A stretched box keeps its faces' normals pointing straight out.
            Assert.Equal(Vector3.Normalize(shape.Normals[i]), Vector3.Normalize(v[i].Normal), new Vec3Tolerance());
            Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1f), v[i].Color);
        }
        // One state, one draw; the second box's indices point at its own vertices.
        var draw = Assert.Single(stream.Draws.ToArray());
        Assert.Equal(2 * shape.IndexCount, draw.IndexCount);
        // The second box starts at IndexCount in the index list, and its values are shifted by one
        // box's vertex count.
        Assert.Equal(shape.Indices[0] + shape.VertexCount, stream.Indices[shape.IndexCount]);
    }

    [Fact]
    public void Draws_split_where_the_state_changes_and_before_16_bit_indices_run_out()
    {
        var meshes = new MeshCache();
        int sphere = meshes.IdOf(MeshKind.Sphere, Vector3.One);
        // Integer division gives the number of whole spheres whose vertices fit 16-bit indices.
        int perDraw = ushort.MaxValue / meshes[sphere].VertexCount;
        using var stream = new InstanceStream();
        // Five spheres too many for one draw force a split, with the remainder in a second draw.
        var many = Enumerable.Repeat(Placed(Matrix4x4.Identity), perDraw + 5).ToArray();
        stream.Add(many, sphere, 1, DrawPass.Opaque);
        // The change of pass and sidedness must open a third draw, although the second still has
        // room.
        stream.Add(Placed(Matrix4x4.Identity, LitShader.ModeDisc), sphere, 1, DrawPass.Shadow, twoSided: true);
        stream.Expand(meshes);

        var draws = stream.Draws.ToArray();
        Assert.Equal(3, draws.Length);
        Assert.Equal(perDraw * meshes[sphere].IndexCount, draws[0].IndexCount);
        Assert.Equal(5 * meshes[sphere].IndexCount, draws[1].IndexCount);
        Assert.Equal((DrawPass.Shadow, true), (draws[2].Pass, draws[2].TwoSided));
        foreach (var d in draws)
        {
            var idx = stream.Indices.Slice(d.IndexStart, d.IndexCount).ToArray();
            // Indices count from the draw's BaseVertex, so the highest one plus that base must
            // still name an existing vertex.
            Assert.True(d.BaseVertex + idx.Max() < stream.Vertices.Length);
        }
    }

    private sealed class Vec3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors within the tolerance must not hash differently, so they all share one hash and
        /// Equals decides.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

public class DrawOrderTests
{
    private static Bounds Box(float y, Vector3 extents) => new() { center = new Vector3(0, y, 0), extents = extents };

    [Fact]
    public void Solid_things_come_nearest_first_and_flat_ones_after_them_highest_first()
    {
        var ground = SceneRenderer.OpaqueKey(Box(0f, new Vector3(60, 0.01f, 60)), 5f);
        var rug = SceneRenderer.OpaqueKey(Box(0.05f, new Vector3(2, 0.02f, 1)), 40f);
        var nearShelf = SceneRenderer.OpaqueKey(Box(1f, new Vector3(1, 1, 0.5f)), 8f);
        var farShelf = SceneRenderer.OpaqueKey(Box(1f, new Vector3(1, 1, 0.5f)), 30f);
        // Sorting is by ascending key. The ground is nearest at 5 and the rug farthest at 40, yet
        // both follow the shelves because they are flat, and the rug precedes the ground because
        // it lies higher.
        float[] keys = [ground, farShelf, rug, nearShelf];
        int[] order = [0, 1, 2, 3];
        var scratch = Array.Empty<int>();
        NearFirst.Sort(keys, order, ref scratch);
        Assert.Equal(new[] { 3, 1, 2, 0 }, order);
    }

    [Fact]
    public void Equal_keys_keep_their_gathering_order()
    {
        float[] keys = [2, 1, 2, 1, 2, 0, 1];
        int[] order = [0, 1, 2, 3, 4, 5, 6];
        // Scratch is deliberately shorter than the seven keys, so Sort has to cope with a buffer
        // that is too small.
        var scratch = new int[2];
        NearFirst.Sort(keys, order, ref scratch);
        // Key 0 sits at index 5, key 1 at 1, 3 and 6, key 2 at 0, 2 and 4; equal keys stay in that
        // order.
        Assert.Equal(new[] { 5, 1, 3, 6, 0, 2, 4 }, order);
    }
}
