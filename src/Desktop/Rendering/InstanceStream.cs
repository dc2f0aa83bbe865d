using System.Numerics;
using Raylib_cs;

namespace SoleStreet.Desktop.Rendering;

internal enum DrawPass : byte { Opaque, Shadow, Transparent }

/// <summary>A run of instances of one shape with one texture.</summary>
internal struct DrawBatch
{
    public int Mesh;
    public uint Texture;
    public int Start;
    public int Count;
    public DrawPass Pass;
    /// <summary>Flat things (sprites, particles, shadows) show from both sides; solids only their front.</summary>
    public bool TwoSided;
}

/// <summary>Vertices of one draw call: a range of the frame's buffers drawn with one state.</summary>
internal struct StreamDraw
{
    public int BaseVertex;
    public int IndexStart;
    public int IndexCount;
    public uint Texture;
    public DrawPass Pass;
    public bool TwoSided;
}

/// <summary>
/// All instances of a frame, placed in the world on the CPU and drawn from one vertex buffer in
/// as few calls as the states allow. Software GL pays a fixed price per instance of an instanced
/// draw, far more than copying a box's 24 vertices costs here; a frame of a busy zone becomes a
/// handful of plain indexed draws. Arrays grow to the largest frame and are reused, so steady
/// frames allocate nothing.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    // 16-bit indices: a draw covers at most this many vertices.
    private const int MaxDrawVertices = ushort.MaxValue;

    private InstanceData[] data = new InstanceData[1024];
    private DrawBatch[] batches = new DrawBatch[64];
    private StreamVertex[] vertices = new StreamVertex[16384];
    private ushort[] indices = new ushort[32768];
    private StreamDraw[] draws = new StreamDraw[32];
    private int vertexCount, indexCount, drawCount;
    private uint vao, vbo, ebo;
    private int gpuVertices, gpuIndices;

    public int Count { get; private set; }
    public int BatchCount { get; private set; }
    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    public void Clear()
    {
        Count = 0;
        BatchCount = 0;
    }

    /// <summary>Appends instances as a batch, merging with the last batch when it has the same shape, texture and pass.</summary>
    public void Add(ReadOnlySpan<InstanceData> items, int mesh, uint texture, DrawPass pass, bool twoSided = false)
    {
        if (items.Length == 0) return;
        Reserve(ref data, Count + items.Length);
        items.CopyTo(data.AsSpan(Count));
        if (BatchCount > 0)
        {
            ref var last = ref batches[BatchCount - 1];
            if (last.Mesh == mesh && last.Texture == texture && last.Pass == pass && last.TwoSided == twoSided && last.Start + last.Count == Count)
            {
                last.Count += items.Length;
                Count += items.Length;
                return;
            }
        }
        if (BatchCount == batches.Length) Array.Resize(ref batches, batches.Length * 2);
        batches[BatchCount++] = new DrawBatch { Mesh = mesh, Texture = texture, Start = Count, Count = items.Length, Pass = pass, TwoSided = twoSided };
        Count += items.Length;
    }

    public void Add(in InstanceData item, int mesh, uint texture, DrawPass pass, bool twoSided = false) =>
        Add(new ReadOnlySpan<InstanceData>(in item), mesh, texture, pass, twoSided);

    private static void Reserve<T>(ref T[] array, int n)
    {
        if (n <= array.Length) return;
        int cap = array.Length;
        while (cap < n) cap *= 2;
        Array.Resize(ref array, cap);
    }

    /// <summary>Places every instance's vertices in the world and cuts them into draws (in batch order, so see-through order holds).</summary>
    internal void Expand(MeshCache meshes)
    {
        vertexCount = indexCount = drawCount = 0;
        Triangles = 0;
        for (int b = 0; b < BatchCount; b++)
        {
            ref var batch = ref batches[b];
            var mesh = meshes[batch.Mesh];
            int nv = mesh.VertexCount, ni = mesh.IndexCount;
            if (nv == 0 || ni == 0) continue;
            Reserve(ref vertices, vertexCount + nv * batch.Count);
            Reserve(ref indices, indexCount + ni * batch.Count);
            if (drawCount == 0 || !SameState(draws[drawCount - 1], batch)) OpenDraw(batch);
            var pos = mesh.Positions;
            var nor = mesh.Normals;
            var uvs = mesh.Uvs;
            var idx = mesh.Indices;
            for (int k = batch.Start, end = batch.Start + batch.Count; k < end; k++)
            {
                ref var draw = ref draws[drawCount - 1];
                if (vertexCount - draw.BaseVertex + nv > MaxDrawVertices)
                {
                    OpenDraw(batch);
                    draw = ref draws[drawCount - 1];
                }
                ref readonly var inst = ref data[k];
                ref readonly var m = ref inst.Model;
                var r1 = new Vector3(m.M11, m.M12, m.M13);
                var r2 = new Vector3(m.M21, m.M22, m.M23);
                var r3 = new Vector3(m.M31, m.M32, m.M33);
                var t = new Vector3(m.M41, m.M42, m.M43);
                // Normals go through the inverse transpose of scale-then-rotate; the shader normalises.
                var n1 = r1 / MathF.Max(r1.LengthSquared(), 1e-8f);
                var n2 = r2 / MathF.Max(r2.LengthSquared(), 1e-8f);
                var n3 = r3 / MathF.Max(r3.LengthSquared(), 1e-8f);
                var color = inst.Color;
                var extra = inst.Extra;
                int local = vertexCount - draw.BaseVertex;
                for (int v = 0; v < nv; v++)
                {
                    ref var o = ref vertices[vertexCount + v];
                    var p = pos[v];
                    var n = nor[v];
                    o.Position = r1 * p.X + r2 * p.Y + r3 * p.Z + t;
                    o.Normal = n1 * n.X + n2 * n.Y + n3 * n.Z;
                    o.Uv = uvs[v];
                    o.Color = color;
                    o.Extra = extra;
                }
                vertexCount += nv;
                for (int i = 0; i < ni; i++) indices[indexCount + i] = (ushort)(idx[i] + local);
                indexCount += ni;
                draw.IndexCount += ni;
            }
            Triangles += (long)(ni / 3) * batch.Count;
        }
    }

    private static bool SameState(in StreamDraw d, in DrawBatch b) => d.Texture == b.Texture && d.Pass == b.Pass && d.TwoSided == b.TwoSided;

    private void OpenDraw(in DrawBatch batch)
    {
        if (drawCount == draws.Length) Array.Resize(ref draws, draws.Length * 2);
        draws[drawCount++] = new StreamDraw { BaseVertex = vertexCount, IndexStart = indexCount, Texture = batch.Texture, Pass = batch.Pass, TwoSided = batch.TwoSided };
    }

    internal ReadOnlySpan<InstanceData> Instances => data.AsSpan(0, Count);
    internal ReadOnlySpan<DrawBatch> Batches => batches.AsSpan(0, BatchCount);
    internal ReadOnlySpan<StreamVertex> Vertices => vertices.AsSpan(0, vertexCount);
    internal ReadOnlySpan<ushort> Indices => indices.AsSpan(0, indexCount);
    internal ReadOnlySpan<StreamDraw> Draws => draws.AsSpan(0, drawCount);

    /// <summary>Uploads the frame's vertices and draws them with the lit shaders.</summary>
    public void Draw(MeshCache meshes, LitShader plain, LitShader textured, uint whiteTexture, in FrameLighting light, in CameraView view)
    {
        DrawCalls = 0;
        if (Count == 0)
        {
            Triangles = 0;
            return;
        }
        Expand(meshes);
        if (drawCount == 0) return;
        Upload();
        var pass = (DrawPass)255;
        int sided = -1;
        LitShader? bound = null;
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(vbo);
        for (int d = 0; d < drawCount; d++)
        {
            ref var draw = ref draws[d];
            if (draw.IndexCount == 0) continue;
            // Untextured shapes skip the texture fetch: software GL feels every instruction per pixel.
            var want = draw.Texture == whiteTexture ? plain : textured;
            if (!ReferenceEquals(want, bound))
            {
                want.Begin(light, view);
                bound = want;
            }
            if (draw.Pass != pass)
            {
                pass = draw.Pass;
                SetState(pass);
            }
            if ((draw.TwoSided ? 1 : 0) != sided)
            {
                sided = draw.TwoSided ? 1 : 0;
                if (draw.TwoSided) Rlgl.DisableBackfaceCulling();
                else Rlgl.EnableBackfaceCulling();
            }
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(draw.Texture);
            int offset = draw.BaseVertex * StreamVertex.Stride;
            Rlgl.SetVertexAttribute(0, 3, ShapeMesh.GlFloat, false, StreamVertex.Stride, offset);
            Rlgl.SetVertexAttribute(1, 2, ShapeMesh.GlFloat, false, StreamVertex.Stride, offset + StreamVertex.UvOffset);
            Rlgl.SetVertexAttribute(2, 3, ShapeMesh.GlFloat, false, StreamVertex.Stride, offset + StreamVertex.NormalOffset);
            Rlgl.SetVertexAttribute(LitShader.LocColor, 4, ShapeMesh.GlFloat, false, StreamVertex.Stride, offset + StreamVertex.ColorOffset);
            Rlgl.SetVertexAttribute(LitShader.LocExtra, 4, ShapeMesh.GlFloat, false, StreamVertex.Stride, offset + StreamVertex.ExtraOffset);
            Rlgl.DrawVertexArrayElements(draw.IndexStart, draw.IndexCount, null);
            DrawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        SetState(DrawPass.Opaque);
        Rlgl.EnableBackfaceCulling();
    }

    private static void SetState(DrawPass pass)
    {
        switch (pass)
        {
            case DrawPass.Opaque:
                Rlgl.EnableDepthMask();
                break;
            default:
                // Shadows and see-through things blend over what is drawn and never hide each other.
                Rlgl.DisableDepthMask();
                break;
        }
    }

    private void Upload()
    {
        if (vao == 0 || vertexCount > gpuVertices || indexCount > gpuIndices) Rebuild();
        // The index buffer belongs to the vertex array: bind that first so the update lands there.
        Rlgl.EnableVertexArray(vao);
        fixed (StreamVertex* v = vertices) Rlgl.UpdateVertexBuffer(vbo, v, vertexCount * StreamVertex.Stride, 0);
        fixed (ushort* i = indices) Rlgl.UpdateVertexBufferElements(ebo, i, indexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    private void Rebuild()
    {
        Release();
        gpuVertices = vertices.Length;
        gpuIndices = indices.Length;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, gpuVertices * StreamVertex.Stride, true);
        ebo = Rlgl.LoadVertexBufferElement(null, gpuIndices * sizeof(ushort), true);
        foreach (uint loc in new[] { 0u, 1u, 2u, LitShader.LocColor, LitShader.LocExtra }) Rlgl.EnableVertexAttribute(loc);
        Rlgl.DisableVertexArray();
    }

    private void Release()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        vao = vbo = ebo = 0;
    }

    public void Dispose() => Release();
}
