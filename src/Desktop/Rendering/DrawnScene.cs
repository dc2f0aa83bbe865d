using System.Numerics;
using System.Text;

namespace SoleStreet.Desktop.Rendering;

/// <summary>
/// One drawn frame written out for bench/BareScene, which draws the same shapes and instances with
/// plain Raylib calls so the window's frame time has a yardstick. Little-endian binary:
/// "SSDRAWN1"; width, height; view and projection (row-vector, 16 floats each); camera position;
/// light direction, colour, sky, ground, fog colour (3 floats each), fog start and end; sky colour
/// (3 floats); the edge-pass fragment shader (length-prefixed UTF-8, empty when none); the shapes
/// (count; per shape vertex count, then position, normal and uv per vertex, index count, 16-bit
/// indices); the instances in draw order (count; per instance shape, pass, two-sided, textured as
/// bytes after the shape's int, model matrix, colour, extra).
/// </summary>
internal static class DrawnScene
{
    public const string Magic = "SSDRAWN1";

    public static void Write(string path, MeshCache meshes, InstanceStream stream, in CameraView view, in FrameLighting light,
        Vector3 sky, int width, int height, string? edgeShader, uint whiteTexture)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var batches = stream.Batches;
        var data = stream.Instances;
        // Only the shapes drawn, numbered in first-use order.
        var remap = new Dictionary<int, int>();
        var used = new List<ShapeMesh>();
        foreach (var b in batches)
        {
            if (remap.ContainsKey(b.Mesh)) continue;
            remap[b.Mesh] = used.Count;
            used.Add(meshes[b.Mesh]);
        }
        using var file = File.Create(path);
        using var w = new BinaryWriter(file, Encoding.UTF8);
        w.Write(Encoding.ASCII.GetBytes(Magic));
        w.Write(width);
        w.Write(height);
        Put(w, view.View);
        Put(w, view.Projection);
        Put(w, view.Position);
        Put(w, light.Direction);
        Put(w, light.Color);
        Put(w, light.Sky);
        Put(w, light.Ground);
        Put(w, light.FogColor);
        w.Write(light.FogStart);
        w.Write(light.FogEnd);
        Put(w, sky);
        w.Write(edgeShader ?? "");
        w.Write(used.Count);
        foreach (var m in used)
        {
            w.Write(m.VertexCount);
            for (int i = 0; i < m.VertexCount; i++)
            {
                Put(w, m.Positions[i]);
                Put(w, m.Normals[i]);
                w.Write(m.Uvs[i].X);
                w.Write(m.Uvs[i].Y);
            }
            w.Write(m.IndexCount);
            foreach (var i in m.Indices) w.Write(i);
        }
        int count = 0;
        foreach (var b in batches) count += b.Count;
        w.Write(count);
        foreach (var b in batches)
        {
            for (int k = b.Start; k < b.Start + b.Count; k++)
            {
                w.Write(remap[b.Mesh]);
                w.Write((byte)b.Pass);
                w.Write(b.TwoSided ? (byte)1 : (byte)0);
                w.Write(b.Texture != whiteTexture ? (byte)1 : (byte)0);
                Put(w, data[k].Model);
                Put(w, data[k].Color);
                Put(w, data[k].Extra);
            }
        }
    }

    private static void Put(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void Put(BinaryWriter w, Vector4 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
        w.Write(v.W);
    }

    private static void Put(BinaryWriter w, in Matrix4x4 m)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                w.Write(m[r, c]);
    }
}
