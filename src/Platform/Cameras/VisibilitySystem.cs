using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>
/// The per-frame visibility pass: a renderer's world bounds against the view volume of every
/// enabled camera that draws its layer. A renderer is visible when any camera sees it, with
/// <see cref="Margin"/> metres of slack so effects don't flicker on and off at the screen edge.
/// Only watched renderers (visibility callbacks on their object, a first-test listener, or
/// <see cref="Renderer.watchVisibility"/>) are tested in the pass; a watched renderer that has not
/// moved is not tested again while the cameras stay put. Every other renderer is tested when its
/// <see cref="Renderer.isVisible"/> is read, against the cameras of the last pass: most of a zone
/// is scenery nobody asks about, and testing it every frame was most of the pass's cost.
/// </summary>
internal sealed class VisibilitySystem
{
    private const int PlanesPerCamera = 6;

    private readonly Engine engine;
    private readonly SlotList<Renderer> renderers = new(Behaviour.SystemSlot, 256);
    private readonly SlotList<Renderer> watched = new(Behaviour.SecondSystemSlot, 256);
    private Vector4[] planes = new Vector4[PlanesPerCamera * 2];
    private int[] masks = new int[2];
    private int cameraCount;

    // Goes up whenever the cameras of a pass differ from those of the one before.
    private int cameraStamp;
    private Vector4[] lastPlanes = new Vector4[PlanesPerCamera * 2];
    private int[] lastMasks = new int[2];
    private int lastCameraCount = -1;
    private float lastMargin = float.NaN;

    /// <summary>Slack in metres added around every view volume.</summary>
    public float Margin { get; set; } = 0.5f;

    /// <summary>Passes run so far.</summary>
    public int PassCount { get; private set; }

    private VisibilitySystem(Engine engine)
    {
        this.engine = engine;
        // Only a drawn world needs to know what its cameras see; the game never reads it.
        engine.Hook(FramePhase.Visibility, () => { if (engine.Drawn) RunPass(); });
    }

    public static VisibilitySystem Of(Engine engine) => engine.GetOrAddSystem(static e => new VisibilitySystem(e));

    public void Add(Renderer r)
    {
        if (renderers.Contains(r)) return;
        r.visibility = this;
        r.startedAtPass = PassCount;
        r.watched = false;
        r.passVisible = r.passTested = false;
        renderers.Add(r);
        if (NeedsWatching(r)) Watch(r);
    }

    public void Remove(Renderer r)
    {
        renderers.Remove(r);
        watched.Remove(r);
        r.visibility = null;
        r.watched = false;
        r.passVisible = r.passTested = false;
        r.passCameraStamp = -1;
    }

    private static bool NeedsWatching(Renderer r)
    {
        if (r.watchVisibility || r.HasFirstTestListener) return true;
        var comps = r.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b.mask & CallbackMask.Visibility) != 0) return true;
        return false;
    }

    /// <summary>From now on the pass keeps this renderer's answer (and calls back on changes).</summary>
    public void Watch(Renderer r)
    {
        if (r.watched || !ReferenceEquals(r.visibility, this)) return;
        // Starts from what it would have been told so far, so no change is announced that didn't happen.
        r.passTested = PassCount > r.startedAtPass;
        r.passVisible = r.passTested && SeenNow(r);
        r.passCameraStamp = -1;
        r.watched = true;
        watched.Add(r);
    }

    /// <summary>Watches the running renderers of an object that gained a visibility listener.</summary>
    public void WatchObject(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r && ReferenceEquals(r.visibility, this)) Watch(r);
    }

    public void Collect(List<Renderer> into, bool visibleOnly)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is not null && (!visibleOnly || r.isVisible)) into.Add(r);
        }
    }

    /// <summary>An unwatched renderer's answer: its bounds now against the cameras of the last pass.</summary>
    internal bool SeenNow(Renderer r)
    {
        if (PassCount <= r.startedAtPass) return false;
        return Test(r, out _);
    }

    private bool Test(Renderer r, out Bounds b)
    {
        try
        {
            b = r.bounds;
            return IsSeen(b, 1 << r.gameObject.layer);
        }
        catch (Exception ex) when (!engine.ThrowOnCallbackError)
        {
            engine.ReportError(ex, $"{r.GetType().Name}.bounds");
            b = default;
            return false;
        }
    }

    internal void RunPass()
    {
        GatherCameras();
        PassCount++;
        int n = watched.BeginWalk();
        int tested = 0;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var r = watched[i];
                if (r is null) continue;
                bool seen;
                Bounds b;
                try
                {
                    b = r.bounds;
                }
                catch (Exception ex) when (!engine.ThrowOnCallbackError)
                {
                    engine.ReportError(ex, $"{r.GetType().Name}.bounds");
                    b = default;
                    r.passCameraStamp = -1;
                    Settle(r, false);
                    continue;
                }
                int layerBit = 1 << r.gameObject.layer;
                if (r.passCameraStamp == cameraStamp && r.passBounds == b && r.passLayerBit == layerBit) seen = r.passVisible;
                else
                {
                    seen = IsSeen(b, layerBit);
                    tested++;
                    r.passCameraStamp = cameraStamp;
                    r.passBounds = b;
                    r.passLayerBit = layerBit;
                }
                Settle(r, seen);
            }
        }
        finally
        {
            watched.EndWalk();
        }
        if (engine.Profile is { } profile)
        {
            profile.Count("renderers running", renderers.Count);
            profile.Count("renderers watched", n);
            profile.Count("renderers tested by the pass", tested);
            profile.Count("cameras the pass tests against", cameraCount);
        }
    }

    private static void Settle(Renderer r, bool seen)
    {
        bool first = !r.passTested;
        r.passTested = true;
        if (seen != r.passVisible)
        {
            r.passVisible = seen;
            NotifyObject(r, seen);
        }
        if (first && r.isRunning && r.passTested) r.RaiseFirstVisibilityTest();
    }

    private void GatherCameras()
    {
        cameraCount = 0;
        var cams = engine.TryGetSystem<CameraSystem>()?.Cameras;
        if (cams is not null)
        {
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
        bool same = cameraCount == lastCameraCount && Margin == lastMargin
            && masks.AsSpan(0, cameraCount).SequenceEqual(lastMasks.AsSpan(0, cameraCount))
            && planes.AsSpan(0, cameraCount * PlanesPerCamera).SequenceEqual(lastPlanes.AsSpan(0, cameraCount * PlanesPerCamera));
        if (same) return;
        cameraStamp++;
        if (lastMasks.Length < masks.Length) lastMasks = new int[masks.Length];
        if (lastPlanes.Length < planes.Length) lastPlanes = new Vector4[planes.Length];
        masks.AsSpan(0, cameraCount).CopyTo(lastMasks);
        planes.AsSpan(0, cameraCount * PlanesPerCamera).CopyTo(lastPlanes);
        lastCameraCount = cameraCount;
        lastMargin = Margin;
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

    /// <summary>
    /// Whether a box of <paramref name="halfSize"/> about <paramref name="center"/> on
    /// <paramref name="layer"/> is inside a camera's view now: from the cameras' placement only,
    /// never from what a pass or a pose drew, so a world nobody draws gives the same answer.
    /// </summary>
    public bool Sees(Vector3 center, Vector3 halfSize, int layer)
    {
        GatherCameras();
        if (!float.IsFinite(center.X + center.Y + center.Z)) return false;
        return IsSeen(new Bounds(center, halfSize * 2f), 1 << layer);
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

/// <summary>What the cameras of a world see now, asked on demand (see <see cref="VisibilitySystem.Sees"/>).</summary>
public static class Sight
{
    /// <summary>Whether a box about <paramref name="center"/> on <paramref name="layer"/> is in a camera's view; false in a world with no renderers or cameras.</summary>
    public static bool Sees(Engine engine, Vector3 center, Vector3 halfSize, int layer) =>
        engine.TryGetSystem<VisibilitySystem>() is { } v && v.Sees(center, halfSize, layer);
}
