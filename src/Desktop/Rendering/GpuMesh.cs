using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SoleStreet.Desktop.Rendering;

/// <summary>One shape uploaded once: vertex array with positions, texture coordinates, normals and 16-bit indices.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int GlFloat = 0x1406;

    public uint Vao { get; }
    public int IndexCount { get; }
    public int VertexCount { get; }
    private readonly uint posVbo, uvVbo, normalVbo, ebo;

    public GpuMesh(MeshData data)
    {
        VertexCount = data.VertexCount;
        IndexCount = data.Indices.Count;
        Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(Vao);
        posVbo = Upload(CollectionsMarshal.AsSpan(data.Positions), 0, 3);
        uvVbo = Upload(CollectionsMarshal.AsSpan(data.Uvs), 1, 2);
        normalVbo = Upload(CollectionsMarshal.AsSpan(data.Normals), 2, 3);
        fixed (ushort* idx = CollectionsMarshal.AsSpan(data.Indices))
            ebo = Rlgl.LoadVertexBufferElement(idx, IndexCount * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    private static uint Upload<T>(Span<T> items, uint location, int components) where T : unmanaged
    {
        uint id;
        fixed (T* p = items) id = Rlgl.LoadVertexBuffer(p, items.Length * sizeof(T), false);
        Rlgl.SetVertexAttribute(location, components, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return id;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(posVbo);
        Rlgl.UnloadVertexBuffer(uvVbo);
        Rlgl.UnloadVertexBuffer(normalVbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(Vao);
    }
}

/// <summary>What one instance of a shape carries to the shader (96 bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    /// <summary>Row-vector model matrix; its rows are the columns GLSL reads.</summary>
    public Matrix4x4 Model;
    public Vector4 Color;
    /// <summary>Emission rgb, and the shader mode in w.</summary>
    public Vector4 Extra;

    public const int Stride = 96;
}

/// <summary>
/// The shapes of <see cref="SoleStreet.Platform.MeshKind"/>, generated and uploaded on first use
/// and kept for the life of the window. Capsules get one mesh per height-to-diameter step.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<(SoleStreet.Platform.MeshKind Kind, float Aspect, int Detail), int> ids = [];
    private readonly List<GpuMesh> meshes = [];

    public int Count => meshes.Count;

    public GpuMesh this[int id] => meshes[id];

    /// <summary>The mesh for a shape at a level of detail (0 full, 1 coarse, 2 speck).</summary>
    public int IdOf(SoleStreet.Platform.MeshKind kind, Vector3 size, int detail = 0)
    {
        float aspect = kind == SoleStreet.Platform.MeshKind.Capsule ? MeshFactory.CapsuleAspectBucket(size) : 0f;
        if (ids.TryGetValue((kind, aspect, detail), out int id)) return id;
        id = meshes.Count;
        meshes.Add(new GpuMesh(MeshFactory.Build(kind, aspect, detail)));
        ids[(kind, aspect, detail)] = id;
        return id;
    }

    public void Dispose()
    {
        foreach (var m in meshes) m.Dispose();
        meshes.Clear();
        ids.Clear();
    }
}
