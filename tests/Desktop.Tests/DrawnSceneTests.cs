/*
 * Writes a small drawn scene with DrawnScene.Write and reads the file back by hand, so the test
 * pins the binary layout field by field. The order is magic, size, view and projection, camera and
 * light data, shader text, the shapes, then the instances. Reads are sequential with no offsets,
 * so each ReadBytes skip must match exactly what the writer put there or every later check fails.
 * Values are compared exactly, since floats go through the file as their raw bits.
 */
using System.Numerics;
using System.Text;
using SoleStreet.Desktop.Rendering;
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Tests;

public class DrawnSceneTests
{
    private static InstanceData Placed(Matrix4x4 model, Vector4 color) => new() { Model = model, Color = color, Extra = new Vector4(0, 0, 0, LitShader.ModeLit) };

    [Fact]
    public void The_drawn_frame_keeps_only_the_shapes_drawn_and_every_instance_in_draw_order_with_its_state()
    {
        var meshes = new MeshCache();
        // The cone takes its id before the box and plane, so the cache holds a shape that no
        // instance uses and cache ids cannot simply be copied into the file.
        _ = meshes.IdOf(MeshKind.Cone, Vector3.One);
        int box = meshes.IdOf(MeshKind.Box, Vector3.One);
        int plane = meshes.IdOf(MeshKind.Plane, Vector3.One);
        using var stream = new InstanceStream();
        var a = Matrix4x4.CreateTranslation(1, 2, 3);
        // System.Numerics multiplies row vectors, so this scales first and then moves; the other
        // order would scale the translation too.
        var b = Matrix4x4.CreateScale(2, 1, 4) * Matrix4x4.CreateTranslation(-5, 0, 7);
        var red = new Vector4(1, 0, 0, 1);
        var shadow = new Vector4(0.1f, 0.1f, 0.2f, 0.4f);
        stream.Add(Placed(a, red), box, 1, DrawPass.Opaque);
        stream.Add(Placed(b, red), box, 1, DrawPass.Opaque);
        stream.Add(Placed(b, shadow), plane, 1, DrawPass.Shadow, twoSided: true);
        var view = CameraView.Create(new Vector3(0, 10, -10), MathX.LookRotation(new Vector3(0, -10, 10)), 50f, 16f / 9f, 0.3f, 300f);
        var light = new FrameLighting { Direction = new Vector3(0, -1, 0), FogStart = 60, FogEnd = 160 };
        var path = Path.Combine(Path.GetTempPath(), $"drawn-{Guid.NewGuid():N}.bin");
        try
        {
            DrawnScene.Write(path, meshes, stream, view, light, new Vector3(0.8f, 0.9f, 1f), 1280, 720, "edge shader", whiteTexture: 1);

            using var r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
            Assert.Equal(DrawnScene.Magic, Encoding.ASCII.GetString(r.ReadBytes(8)));
            Assert.Equal(1280, r.ReadInt32());
            Assert.Equal(720, r.ReadInt32());
            Assert.Equal(view.View, ReadMatrix(r));
            Assert.Equal(view.Projection, ReadMatrix(r));
            // That is 72 + 8 + 12 = 92 bytes, stepped over unchecked.
            r.ReadBytes(6 * 12 + 2 * 4 + 12); // camera, light, fog range, sky
            Assert.Equal("edge shader", r.ReadString());
            // The cone was made but never drawn: only the box and the plane, numbered as first drawn.
            Assert.Equal(2, r.ReadInt32());
            foreach (var id in new[] { box, plane })
            {
                var shape = meshes[id];
                Assert.Equal(shape.VertexCount, r.ReadInt32());
                for (int i = 0; i < shape.VertexCount; i++)
                {
                    Assert.Equal(shape.Positions[i], new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
                    // Five more floats follow each position, so a vertex takes 12 + 20 = 32 bytes.
                    r.ReadBytes(5 * 4);
                }
                Assert.Equal(shape.IndexCount, r.ReadInt32());
                for (int i = 0; i < shape.IndexCount; i++) Assert.Equal(shape.Indices[i], r.ReadUInt16());
            }
            Assert.Equal(3, r.ReadInt32());
            var expected = new[] { (0, DrawPass.Opaque, false, a, red), (0, DrawPass.Opaque, false, b, red), (1, DrawPass.Shadow, true, b, shadow) };
            foreach (var (shape, pass, twoSided, model, color) in expected)
            {
                // This is the shape's number within the file, 0 for the box and 1 for the plane,
                // not its MeshCache id.
                Assert.Equal(shape, r.ReadInt32());
                Assert.Equal((byte)pass, r.ReadByte());
                Assert.Equal(twoSided, r.ReadByte() == 1);
                Assert.Equal(0, r.ReadByte());
                Assert.Equal(model, ReadMatrix(r));
                Assert.Equal(color, new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
                r.ReadBytes(16);
            }
            // Ending exactly at the end of the file catches trailing data as well as a skip of the
            // wrong size.
            Assert.Equal(r.BaseStream.Length, r.BaseStream.Position);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Reads 16 floats row by row, so the translation of a matrix arrives as the 13th to 15th
    /// float.
    /// </summary>
    private static Matrix4x4 ReadMatrix(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
                m[row, col] = r.ReadSingle();
        return m;
    }
}
