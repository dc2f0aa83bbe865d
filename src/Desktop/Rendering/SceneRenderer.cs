using System.Numerics;
using Raylib_cs;
using SoleStreet.Desktop.Icons;
using SoleStreet.Platform;
using Color = SoleStreet.Platform.Color;
using Material = SoleStreet.Platform.Material;

namespace SoleStreet.Desktop.Rendering;

/// <summary>What the last frame drew, for the debug overlay and the benchmark.</summary>
public struct SceneStats
{
    public int Meshes;
    public int Culled;
    public int Shadows;
    public int Sprites;
    public int Particles;
    public int Instances;
    public int DrawCalls;
    public long Triangles;
}

/// <summary>
/// Draws the scene graph of an engine: opaque meshes (nearest first, floors last), blob shadows,
/// then see-through meshes, sprites and particles from back to front. It reads components and
/// never changes them. Everything is instanced; lists are reused so steady frames don't allocate.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly LitShader shader = new(textured: false);
    private readonly LitShader texturedShader = new(textured: true);
    private readonly MeshCache meshes = new();
    private readonly InstanceStream stream = new();
    private readonly IconLibrary icons;
    private readonly int quadMesh, planeMesh;
    private readonly uint whiteTexture;

    // Opaque instances per shape, then the see-through items sorted by depth.
    // Opaque instances with their shape and draw-order key, drawn nearest first.
    private InstanceData[] opaque = new InstanceData[256];
    private int[] opaqueMesh = new int[256];
    private float[] opaqueKey = new float[256];
    private int[] opaqueOrder = new int[256];
    private int[] orderScratch = new int[256];
    private int opaqueCount;
    private InstanceData[] shadows = new InstanceData[256];
    private int shadowCount;
    private InstanceData[] blended = new InstanceData[256];
    private int blendedCount;
    private SortItem[] sortItems = new SortItem[64];
    private SortItem[] sortScratch = new SortItem[64];
    private int sortCount;

    /// <summary>Below this on-screen radius (pixels, at 720 lines) shapes use the coarse mesh…</summary>
    public float CoarsePixels { get; set; } = 40f;

    /// <summary>…and below this one the speck mesh.</summary>
    public float SpeckPixels { get; set; } = 14f;

    /// <summary>Height of the ground that blob shadows lie on.</summary>
    public float GroundHeight { get; set; }

    public Color SkyHorizon { get; set; } = Color.FromHex("#DDF1FA");
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 160f;

    public SceneStats LastStats { get; private set; }

    private FrameLighting lastLighting;
    private CameraView lastView;

    /// <summary>Writes what the last frame drew (shapes, instances, camera, light) for the bare-Raylib comparison in bench/.</summary>
    internal void WriteDrawn(string path, int width, int height, string? edgeShader)
    {
        try
        {
            DrawnScene.Write(path, meshes, stream, lastView, lastLighting, Rgb(SkyHorizon), width, height, edgeShader, whiteTexture);
            Log.Info($"drawn frame written to {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"drawn frame could not be written to {path}: {ex.Message}");
        }
    }

    /// <summary>CPU time of the last frame's gathering (culling and instance building), before any GL work.</summary>
    public double LastCollectMs { get; private set; }

    public SceneRenderer(IconLibrary icons)
    {
        this.icons = icons;
        quadMesh = meshes.IdOf(MeshKind.Quad, Vector3.One);
        planeMesh = meshes.IdOf(MeshKind.Plane, Vector3.One);
        whiteTexture = Rlgl.GetTextureIdDefault();
    }

    internal struct SortItem
    {
        public float Depth;
        public int Mesh;
        public uint Texture;
        public int Start;
        public int Count;
    }

    private void SortFarthestFirst() => BackToFront.Sort(sortItems.AsSpan(0, sortCount), ref sortScratch);

    /// <summary>Draws the engine's scene as seen by <paramref name="view"/> over the cleared sky colour.</summary>
    public void Draw(Engine engine, in CameraView view, int width, int height)
    {
        _ = width;
        _ = height;
        var world = RenderWorld.Of(engine);
        var frustum = Frustum.From(view.ViewProjection);
        var stats = new SceneStats();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        BeginCollect();
        CollectMeshes(world.Meshes, view, frustum, ref stats, withShadows: true);
        CollectSprites(world.Sprites, view, frustum, ref stats);
        CollectParticles(world.Emitters, view, frustum, ref stats);
        LastCollectMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Submit(world.Light, view, ref stats);
    }

    /// <summary>Draws only the given parts, without shadows (the icon baker renders models with it).</summary>
    internal void DrawParts(IReadOnlyList<MeshRenderer> parts, LightSource? light, in CameraView view)
    {
        var frustum = Frustum.From(view.ViewProjection);
        var stats = new SceneStats();
        BeginCollect();
        CollectMeshes(parts, view, frustum, ref stats, withShadows: false);
        Submit(light, view, ref stats);
    }

    private void BeginCollect()
    {
        opaqueCount = 0;
        shadowCount = 0;
        blendedCount = 0;
        sortCount = 0;
    }

    private void Submit(LightSource? light, in CameraView view, ref SceneStats stats)
    {
        stream.Clear();
        // Software GL fills every pixel it doesn't reject by depth: occluders first, floors last.
        for (int i = 0; i < opaqueCount; i++) opaqueOrder[i] = i;
        NearFirst.Sort(opaqueKey.AsSpan(0, opaqueCount), opaqueOrder.AsSpan(0, opaqueCount), ref orderScratch);
        for (int i = 0; i < opaqueCount; i++)
        {
            int k = opaqueOrder[i];
            stream.Add(opaque[k], opaqueMesh[k], whiteTexture, DrawPass.Opaque);
        }
        stream.Add(shadows.AsSpan(0, shadowCount), planeMesh, whiteTexture, DrawPass.Shadow, twoSided: true);
        SortFarthestFirst();
        for (int i = 0; i < sortCount; i++)
        {
            ref var it = ref sortItems[i];
            stream.Add(blended.AsSpan(it.Start, it.Count), it.Mesh, it.Texture, DrawPass.Transparent, twoSided: it.Mesh == quadMesh || it.Mesh == planeMesh);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        lastLighting = Lighting(light);
        lastView = view;
        stream.Draw(meshes, shader, texturedShader, whiteTexture, lastLighting, view);
        LitShader.End();
        Rlgl.DisableDepthTest();
        // A deferred renderer starts filling the scene now, while the UI is built on this thread.
        GlProcs.Flush();

        stats.Instances = stream.Count;
        stats.DrawCalls = stream.DrawCalls;
        stats.Triangles = stream.Triangles;
        LastStats = stats;
    }

    private FrameLighting Lighting(LightSource? light)
    {
        if (light is null || light.IsDestroyed)
        {
            return new FrameLighting
            {
                Direction = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)),
                Color = new Vector3(0.62f, 0.6f, 0.56f),
                Sky = new Vector3(0.38f, 0.42f, 0.48f),
                Ground = new Vector3(0.26f, 0.24f, 0.22f),
                FogColor = Rgb(SkyHorizon),
                FogStart = FogStart,
                FogEnd = FogEnd,
            };
        }
        var dir = light.direction;
        if (dir == Vector3.Zero) dir = -MathX.Up;
        return new FrameLighting
        {
            Direction = dir,
            Color = Rgb(light.color) * light.intensity * 0.72f,
            Sky = Rgb(light.ambientSky) * light.ambientIntensity * 0.7f,
            Ground = Rgb(light.ambientGround) * light.ambientIntensity * 0.7f,
            FogColor = Rgb(SkyHorizon),
            FogStart = FogStart,
            FogEnd = FogEnd,
        };
    }

    private void CollectMeshes(IReadOnlyList<MeshRenderer> list, in CameraView view, in Frustum frustum, ref SceneStats stats, bool withShadows)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsDestroyed) continue;
            bool shadow = withShadows && r.castShadow && r.mesh is not (MeshKind.Plane or MeshKind.Quad);
            // The kept world bounds answer the cull before any matrix work.
            var b = r.bounds;
            if (!frustum.Intersects(b.center, b.extents.Length()))
            {
                stats.Culled++;
                // Its shadow may still be in view when the object isn't (tall things off the top).
                if (shadow) AddShadow(r, frustum, ref stats);
                continue;
            }
            var m = r.ShapeToWorld;
            var center = m.Translation;
            float radius = 0.5f * MathF.Sqrt(Row(m, 1).LengthSquared() + Row(m, 2).LengthSquared() + Row(m, 3).LengthSquared());
            stats.Meshes++;
            var mat = r.material ?? DefaultMaterial;
            // Software GL pays per triangle: small on screen means a coarser shape.
            float px = radius * view.PixelsPerUnitAtOne / MathF.Max(view.Depth(center), view.Near);
            int mesh = meshes.IdOf(r.mesh, r.size, px < SpeckPixels ? 2 : px < CoarsePixels ? 1 : 0);
            var inst = new InstanceData
            {
                Model = m,
                Color = mat.color.ToVector4(),
                Extra = new Vector4(mat.emission.r, mat.emission.g, mat.emission.b, mat.unlit ? LitShader.ModeUnlit : LitShader.ModeLit),
            };
            if (mat.isTransparent)
            {
                int start = blendedCount;
                PushBlended(inst);
                PushSortItem(view.Depth(center), mesh, whiteTexture, start, 1);
            }
            else
            {
                PushOpaque(mesh, inst, OpaqueKey(b, view.Depth(center)));
            }
            if (shadow) AddShadow(r, frustum, ref stats);
        }
    }

    private static readonly Material DefaultMaterial = new();

    private void AddShadow(MeshRenderer r, in Frustum frustum, ref SceneStats stats)
    {
        var b = r.bounds;
        float bottom = b.center.Y - b.extents.Y;
        float height = bottom - GroundHeight;
        if (height < -0.05f) return; // sunk into the ground: nothing to see
        float fade = Math.Clamp(1f - height / 6f, 0f, 1f);
        if (fade <= 0.01f) return;
        float w = b.extents.X * 2.6f, d = b.extents.Z * 2.6f;
        var c = new Vector3(b.center.X, GroundHeight + 0.015f, b.center.Z);
        if (!frustum.Intersects(c, MathF.Max(w, d))) return;
        if (shadowCount == shadows.Length) Array.Resize(ref shadows, shadows.Length * 2);
        shadows[shadowCount++] = new InstanceData
        {
            Model = Matrix4x4.CreateScale(w, 1f, d) * Matrix4x4.CreateTranslation(c),
            Color = new Vector4(0.1f, 0.12f, 0.2f, 0.4f * fade),
            Extra = new Vector4(0, 0, 0, LitShader.ModeDisc),
        };
        stats.Shadows++;
    }

    private void CollectSprites(IReadOnlyList<SpriteRenderer> list, in CameraView view, in Frustum frustum, ref SceneStats stats)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.sprite is null) continue;
            var t = s.transform;
            Matrix4x4 m;
            if (s.billboard)
            {
                var scale = t.lossyScale;
                m = Matrix4x4.CreateScale(s.size.X * scale.X, s.size.Y * scale.Y, 1f) * Matrix4x4.CreateFromQuaternion(view.Rotation) * Matrix4x4.CreateTranslation(t.position);
            }
            else
            {
                m = Matrix4x4.CreateScale(s.size.X, s.size.Y, 1f) * t.localToWorldMatrix;
            }
            var center = m.Translation;
            float radius = 0.5f * MathF.Sqrt(Row(m, 1).LengthSquared() + Row(m, 2).LengthSquared());
            if (!frustum.Intersects(center, radius))
            {
                stats.Culled++;
                continue;
            }
            var icon = icons.Get(s.sprite, 128);
            var c = s.color * s.sprite.tint;
            int start = blendedCount;
            PushBlended(new InstanceData
            {
                Model = m,
                Color = c.ToVector4(),
                Extra = new Vector4(0, 0, 0, LitShader.ModeUnlit + (icon.FlipV ? LitShader.FlipV : 0)),
            });
            PushSortItem(view.Depth(center), quadMesh, icon.Texture.Id, start, 1);
            stats.Sprites++;
        }
    }

    private void CollectParticles(IReadOnlyList<ParticleEmitter> list, in CameraView view, in Frustum frustum, ref SceneStats stats)
    {
        var face = Matrix4x4.CreateFromQuaternion(view.Rotation);
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var ps = e.Particles;
            if (ps.Length == 0) continue;
            var b = e.bounds;
            if (!frustum.Intersects(b.center, b.extents.Length() + e.startSize))
            {
                stats.Culled++;
                continue;
            }
            int start = blendedCount;
            for (int k = 0; k < ps.Length; k++)
            {
                ref readonly var p = ref ps[k];
                float size = e.SizeOf(p);
                var m = face;
                m.M11 *= size; m.M12 *= size; m.M13 *= size;
                m.M21 *= size; m.M22 *= size; m.M23 *= size;
                m.Translation = p.position;
                PushBlended(new InstanceData
                {
                    Model = m,
                    Color = ParticleEmitter.ColorOf(p).ToVector4(),
                    Extra = new Vector4(0, 0, 0, LitShader.ModeUnlit),
                });
            }
            PushSortItem(view.Depth(b.center), quadMesh, whiteTexture, start, ps.Length);
            stats.Particles += ps.Length;
        }
    }

    /// <summary>
    /// Things are drawn nearest first; flat things (ground, streets, floors, rugs) come after all
    /// of them, highest first, since from above everything else stands on them and hides them.
    /// </summary>
    internal static float OpaqueKey(in Bounds b, float depth)
    {
        var e = b.extents;
        bool flat = e.Y < 0.1f * MathF.Max(e.X, e.Z);
        return flat ? FlatKeys - Math.Clamp(b.center.Y + e.Y, -1000f, 1000f) : MathF.Min(depth, FlatKeys - 1000f);
    }

    // Above any solid's key, yet small enough that a centimetre of height still shows in a float.
    private const float FlatKeys = 8192f;

    private void PushOpaque(int mesh, in InstanceData inst, float key)
    {
        if (opaqueCount == opaque.Length)
        {
            int n = opaque.Length * 2;
            Array.Resize(ref opaque, n);
            Array.Resize(ref opaqueMesh, n);
            Array.Resize(ref opaqueKey, n);
            Array.Resize(ref opaqueOrder, n);
        }
        opaque[opaqueCount] = inst;
        opaqueMesh[opaqueCount] = mesh;
        opaqueKey[opaqueCount] = key;
        opaqueCount++;
    }

    private void PushBlended(in InstanceData inst)
    {
        if (blendedCount == blended.Length) Array.Resize(ref blended, blended.Length * 2);
        blended[blendedCount++] = inst;
    }

    private void PushSortItem(float depth, int mesh, uint texture, int start, int count)
    {
        if (sortCount == sortItems.Length) Array.Resize(ref sortItems, sortItems.Length * 2);
        sortItems[sortCount++] = new SortItem { Depth = depth, Mesh = mesh, Texture = texture, Start = start, Count = count };
    }

    private static Vector3 Row(in Matrix4x4 m, int row) => row switch
    {
        1 => new Vector3(m.M11, m.M12, m.M13),
        2 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    internal static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    internal static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        stream.Dispose();
        shader.Dispose();
        texturedShader.Dispose();
    }
}

/// <summary>Orders see-through draws farthest first, without the garbage a library sort with a comparer makes each call.</summary>
internal static class BackToFront
{
    // Ties keep the order they were gathered in.
    private readonly struct Farther : IBefore<SceneRenderer.SortItem>
    {
        public bool Before(in SceneRenderer.SortItem a, in SceneRenderer.SortItem b) =>
            a.Depth > b.Depth || (a.Depth == b.Depth && a.Start < b.Start);
    }

    public static void Sort(Span<SceneRenderer.SortItem> items, ref SceneRenderer.SortItem[] scratch) =>
        StableSort.Sort(items, ref scratch, new Farther());
}

/// <summary>Orders indices by ascending key, stably, through a kept scratch array (no garbage per frame).</summary>
internal static class NearFirst
{
    private readonly ref struct Nearer(ReadOnlySpan<float> keys) : IBefore<int>
    {
        private readonly ReadOnlySpan<float> keys = keys;
        public bool Before(in int a, in int b) => keys[a] < keys[b];
    }

    public static void Sort(ReadOnlySpan<float> keys, Span<int> order, ref int[] scratch) =>
        StableSort.Sort(order, ref scratch, new Nearer(keys));
}

internal interface IBefore<T>
{
    bool Before(in T a, in T b);
}

internal static class StableSort
{
    /// <summary>A stable bottom-up merge sort through a kept scratch array (grown when too small).</summary>
    public static void Sort<T, TOrder>(Span<T> items, ref T[] scratch, TOrder order)
        where TOrder : IBefore<T>, allows ref struct
    {
        int n = items.Length;
        if (n < 2) return;
        if (scratch.Length < n) scratch = new T[Math.Max(n, scratch.Length * 2)];
        Span<T> src = items, dst = scratch.AsSpan(0, n);
        bool inScratch = false;
        for (int width = 1; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi) dst[k++] = order.Before(src[b], src[a]) ? src[b++] : src[a++];
                while (a < mid) dst[k++] = src[a++];
                while (b < hi) dst[k++] = src[b++];
            }
            var t = src;
            src = dst;
            dst = t;
            inScratch = !inScratch;
        }
        if (inScratch) src.CopyTo(items);
    }
}
