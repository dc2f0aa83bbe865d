using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>
/// The per-frame visibility pass: every running renderer's world bounds against the view volume
/// of every enabled camera that draws its layer. A renderer is visible when any camera sees it,
/// with <see cref="Margin"/> metres of slack so effects don't flicker on and off at the screen edge.
/// </summary>
internal sealed class VisibilitySystem
{
    private const int PlanesPerCamera = 6;

    private readonly Engine engine;
    private readonly SlotList<Renderer> renderers = new(Behaviour.SystemSlot, 256);
    private Vector4[] planes = new Vector4[PlanesPerCamera * 2];
    private int[] masks = new int[2];
    private int cameraCount;

    /// <summary>Slack in metres added around every view volume.</summary>
    public float Margin { get; set; } = 0.5f;

    private VisibilitySystem(Engine engine)
    {
        this.engine = engine;
        engine.Hook(FramePhase.Visibility, RunPass);
    }

    public static VisibilitySystem Of(Engine engine) => engine.GetOrAddSystem(static e => new VisibilitySystem(e));

    public void Add(Renderer r) => renderers.Add(r);

    public void Remove(Renderer r) => renderers.Remove(r);

    public void Collect(List<Renderer> into, bool visibleOnly)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is not null && (!visibleOnly || r.isVisible)) into.Add(r);
        }
    }

    internal void RunPass()
    {
        GatherCameras();
        int n = renderers.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var r = renderers[i];
                if (r is null) continue;
                bool seen;
                try
                {
                    seen = IsSeen(r.bounds, 1 << r.gameObject.layer);
                }
                catch (Exception ex) when (!engine.ThrowOnCallbackError)
                {
                    engine.ReportError(ex, $"{r.GetType().Name}.bounds");
                    seen = false;
                }
                bool first = !r.visibilityTested;
                r.visibilityTested = true;
                if (seen != r.isVisible)
                {
                    r.isVisible = seen;
                    NotifyObject(r, seen);
                }
                if (first && r.isRunning && r.visibilityTested) r.RaiseFirstVisibilityTest();
            }
        }
        finally
        {
            renderers.EndWalk();
        }
    }

    private void GatherCameras()
    {
        cameraCount = 0;
        var cams = engine.TryGetSystem<CameraSystem>()?.Cameras;
        if (cams is null) return;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c is null) continue;
            if (cameraCount == masks.Length)
            {
                Array.Resize(ref masks, masks.Length * 2);
                Array.Resize(ref planes, masks.Length * PlanesPerCamera);
            }
            masks[cameraCount] = c.cullingMask;
            WritePlanes(c, planes.AsSpan(cameraCount * PlanesPerCamera, PlanesPerCamera));
            cameraCount++;
        }
    }

    /// <summary>The six inward-facing planes (normal, offset) of a camera's view volume, normals of unit length.</summary>
    internal static void WritePlanes(Camera c, Span<Vector4> dest)
    {
        var t = c.transform;
        var p = t.position;
        var q = t.rotation;
        float tanV = c.TanHalfFov;
        float tanH = tanV * c.aspect;
        float near = c.SafeNear, far = c.SafeFar;

        // In view space a point is inside when |x| <= z·tanH, |y| <= z·tanV and near <= z <= far.
        dest[0] = Plane(Vector3.Normalize(new Vector3(1f, 0f, tanH)), q, p, 0f);
        dest[1] = Plane(Vector3.Normalize(new Vector3(-1f, 0f, tanH)), q, p, 0f);
        dest[2] = Plane(Vector3.Normalize(new Vector3(0f, 1f, tanV)), q, p, 0f);
        dest[3] = Plane(Vector3.Normalize(new Vector3(0f, -1f, tanV)), q, p, 0f);
        dest[4] = Plane(new Vector3(0f, 0f, 1f), q, p, -near);
        dest[5] = Plane(new Vector3(0f, 0f, -1f), q, p, far);
    }

    private static Vector4 Plane(Vector3 viewNormal, Quaternion q, Vector3 origin, float viewOffset)
    {
        var n = Vector3.Transform(viewNormal, q);
        return new Vector4(n, viewOffset - Vector3.Dot(n, origin));
    }

    private bool IsSeen(Bounds b, int layerBit)
    {
        var c = b.center;
        var e = Vector3.Abs(b.extents);
        if (!float.IsFinite(c.X + c.Y + c.Z + e.X + e.Y + e.Z)) return false;
        float slack = -Margin;
        for (int k = 0; k < cameraCount; k++)
        {
            if ((masks[k] & layerBit) == 0) continue;
            if (Inside(planes.AsSpan(k * PlanesPerCamera, PlanesPerCamera), c, e, slack)) return true;
        }
        return false;
    }

    internal static bool Inside(ReadOnlySpan<Vector4> frustum, Vector3 c, Vector3 e, float slack)
    {
        for (int j = 0; j < frustum.Length; j++)
        {
            var pl = frustum[j];
            var n = new Vector3(pl.X, pl.Y, pl.Z);
            float dist = Vector3.Dot(n, c) + pl.W;
            float reach = Vector3.Dot(Vector3.Abs(n), e);
            if (dist + reach < slack) return false;
        }
        return true;
    }

    /// <summary>Tells the running behaviours on the renderer's object (the renderer included) that it came into or out of view.</summary>
    internal static void NotifyObject(Renderer r, bool visible)
    {
        var go = r.gameObject;
        var engine = go.engine;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isRunning || b.isDestroyed) continue;
            if (visible) engine.Guard(b, static x => x.CallBecameVisible(), "OnBecameVisible");
            else engine.Guard(b, static x => x.CallBecameInvisible(), "OnBecameInvisible");
        }
    }
}
