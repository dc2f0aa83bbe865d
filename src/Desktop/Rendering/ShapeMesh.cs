using System.Numerics;
using System.Runtime.InteropServices;

namespace SoleStreet.Desktop.Rendering;

/// <summary>One shape's vertices and 16-bit indices, kept on the CPU: frames copy them out already placed in the world.</summary>
internal sealed class ShapeMesh
{
    public const int GlFloat = 0x1406;

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }
    public int IndexCount => Indices.Length;
    public int VertexCount => Positions.Length;

    public ShapeMesh(MeshData data)
    {
        Positions = [.. data.Positions];
        Normals = [.. data.Normals];
        Uvs = [.. data.Uvs];
        Indices = [.. data.Indices];
    }
}

/// <summary>What one placed copy of a shape carries (96 bytes): its matrix, colour, emission and shader mode.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    /// <summary>Row-vector model matrix.</summary>
    public Matrix4x4 Model;
    public Vector4 Color;
    /// <summary>Emission rgb, and the shader mode in w.</summary>
    public Vector4 Extra;
}

/// <summary>One vertex of a frame, already in the world (64 bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct StreamVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Vector3 Normal;
    public Vector4 Color;
    public Vector4 Extra;

    public const int Stride = 64;
    public const int UvOffset = 12, NormalOffset = 20, ColorOffset = 32, ExtraOffset = 48;
}

/// <summary>
/// The shapes of <see cref="SoleStreet.Platform.MeshKind"/>, generated on first use and kept for
/// the life of the window. Capsules get one mesh per height-to-diameter step.
/// </summary>
internal sealed class MeshCache
{
    private readonly Dictionary<(SoleStreet.Platform.MeshKind Kind, float Aspect, int Detail), int> ids = [];
    private readonly List<ShapeMesh> meshes = [];

    public int Count => meshes.Count;

    public ShapeMesh this[int id] => meshes[id];

    /// <summary>The mesh for a shape at a level of detail (0 full, 1 coarse, 2 speck).</summary>
    public int IdOf(SoleStreet.Platform.MeshKind kind, Vector3 size, int detail = 0)
    {
        float aspect = kind == SoleStreet.Platform.MeshKind.Capsule ? MeshFactory.CapsuleAspectBucket(size) : 0f;
        if (ids.TryGetValue((kind, aspect, detail), out int id)) return id;
        id = meshes.Count;
        meshes.Add(new ShapeMesh(MeshFactory.Build(kind, aspect, detail)));
        ids[(kind, aspect, detail)] = id;
        return id;
    }
}
