using Raylib_cs;

namespace SoleStreet.Desktop.Rendering;

internal enum DrawPass : byte { Opaque, Shadow, Transparent }

/// <summary>A run of instances of one shape with one texture, drawn in one call.</summary>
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

/// <summary>
/// All instances of a frame in one GPU buffer, drawn as batches. Arrays grow to the largest frame
/// and are reused, so steady frames allocate nothing.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    private InstanceData[] data = new InstanceData[1024];
    private DrawBatch[] batches = new DrawBatch[64];
    private uint vbo;
    private int gpuCapacity;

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
        Reserve(Count + items.Length);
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

    private void Reserve(int n)
    {
        if (n <= data.Length) return;
        int cap = data.Length;
        while (cap < n) cap *= 2;
        Array.Resize(ref data, cap);
    }

    /// <summary>Uploads the frame's instances and draws every batch with the shader already bound.</summary>
    public void Draw(MeshCache meshes, LitShader plain, LitShader textured, uint whiteTexture, in FrameLighting light, in CameraView view)
    {
        DrawCalls = 0;
        Triangles = 0;
        if (Count == 0) return;
        Upload();
        var pass = (DrawPass)255;
        int sided = -1;
        LitShader? bound = null;
        for (int b = 0; b < BatchCount; b++)
        {
            ref var batch = ref batches[b];
            // Untextured shapes skip the texture fetch: software GL feels every instruction per pixel.
            var want = batch.Texture == whiteTexture ? plain : textured;
            if (!ReferenceEquals(want, bound))
            {
                want.Begin(light, view);
                bound = want;
            }
            if (batch.Pass != pass)
            {
                pass = batch.Pass;
                SetState(pass);
            }
            if ((batch.TwoSided ? 1 : 0) != sided)
            {
                sided = batch.TwoSided ? 1 : 0;
                if (batch.TwoSided) Rlgl.DisableBackfaceCulling();
                else Rlgl.EnableBackfaceCulling();
            }
            var mesh = meshes[batch.Mesh];
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(batch.Texture);
            Rlgl.EnableVertexArray(mesh.Vao);
            Rlgl.EnableVertexBuffer(vbo);
            int offset = batch.Start * InstanceData.Stride;
            for (uint i = 0; i < 4; i++) Attribute(LitShader.LocModel + i, offset + (int)i * 16);
            Attribute(LitShader.LocColor, offset + 64);
            Attribute(LitShader.LocExtra, offset + 80);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, batch.Count);
            DrawCalls++;
            Triangles += (long)mesh.IndexCount / 3 * batch.Count;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        SetState(DrawPass.Opaque);
        Rlgl.EnableBackfaceCulling();
    }

    private static void Attribute(uint location, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, GpuMesh.GlFloat, false, InstanceData.Stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
        Rlgl.EnableVertexAttribute(location);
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
        int bytes = Count * InstanceData.Stride;
        fixed (InstanceData* p = data)
        {
            if (vbo == 0 || Count > gpuCapacity)
            {
                if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
                gpuCapacity = data.Length;
                vbo = Rlgl.LoadVertexBuffer(null, gpuCapacity * InstanceData.Stride, true);
            }
            Rlgl.UpdateVertexBuffer(vbo, p, bytes, 0);
        }
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
    }
}
