using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>How a camera starts its picture.</summary>
public enum CameraClearFlags
{
    /// <summary>Sky colour over everything.</summary>
    Skybox,
    /// <summary><see cref="Camera.backgroundColor"/> blended over what is there (its alpha lets earlier cameras show through), depth cleared.</summary>
    SolidColor,
    /// <summary>Only depth is cleared: the camera draws over the earlier picture.</summary>
    Depth,
    Nothing,
}

/// <summary>
/// A perspective camera looking along its transform's +Z with +Y up (the game's left-handed
/// frame). The one on an object tagged "MainCamera" is what the host draws from.
/// </summary>
/// <remarks>
/// Screen points are in pixels from the bottom-left corner of the camera's pixel area, with z the
/// distance in metres along the view direction, as the game's input expects. Viewport points are
/// the same in 0..1. <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix"/> use the
/// System.Numerics row-vector convention: <c>clip = new Vector4(world, 1) * ViewMatrix * ProjectionMatrix</c>;
/// view space is left-handed (+Z forward), and after the divide by w, x and y run −1..1 (y up) and
/// depth runs 0 (near plane) to 1 (far plane). The host converts to its own frame.
/// </remarks>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Drawing order among cameras: lower depth draws first.</summary>
    public float depth;

    /// <summary>Layers this camera sees, one bit per layer; everything by default.</summary>
    public int cullingMask = -1;

    public Color backgroundColor = Color.FromBytes(49, 77, 121);

    /// <summary>What the camera does to the picture before drawing: a later camera in the stack draws over the earlier ones.</summary>
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    private float aspectOverride;
    private int pixelWidthOverride;
    private int pixelHeightOverride;

    /// <summary>Width in pixels of what the camera draws into; follows <see cref="Screen.width"/> until the host sets it.</summary>
    public int pixelWidth
    {
        get => pixelWidthOverride > 0 ? pixelWidthOverride : Screen.width;
        set => pixelWidthOverride = Math.Max(value, 0);
    }

    /// <summary>Height in pixels; follows <see cref="Screen.height"/> until the host sets it.</summary>
    public int pixelHeight
    {
        get => pixelHeightOverride > 0 ? pixelHeightOverride : Screen.height;
        set => pixelHeightOverride = Math.Max(value, 0);
    }

    /// <summary>Width over height. Follows the pixel size unless set; a value that is not a positive number goes back to following it.</summary>
    public float aspect
    {
        get
        {
            if (aspectOverride > 0) return aspectOverride;
            int h = pixelHeight;
            return h > 0 ? (float)pixelWidth / h : 16f / 9f;
        }
        set => aspectOverride = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    public void ResetAspect() => aspectOverride = 0f;

    /// <summary>The first enabled camera, in the order they were enabled, on an object tagged "MainCamera".</summary>
    public static Camera? main => Engine.CurrentOrNull?.TryGetSystem<CameraSystem>()?.MainCamera;

    /// <summary>The enabled cameras, ordered by <see cref="depth"/> (a new array each call).</summary>
    public static Camera[] allCameras => Engine.CurrentOrNull?.TryGetSystem<CameraSystem>()?.CamerasByDepth() ?? [];

    public static int allCamerasCount => Engine.CurrentOrNull?.TryGetSystem<CameraSystem>()?.CameraCount ?? 0;

    /// <summary>Fills <paramref name="cameras"/> with the enabled cameras ordered by depth, without allocating; returns how many it wrote.</summary>
    public static int GetAllCameras(Camera[] cameras) => Engine.CurrentOrNull?.TryGetSystem<CameraSystem>()?.FillByDepth(cameras) ?? 0;

    internal override void EngineActivate() => CameraSystem.Of(gameObject.engine).AddCamera(this);

    internal override void EngineDeactivate(bool destroying) => gameObject.engine.TryGetSystem<CameraSystem>()?.RemoveCamera(this);

    // ---- lens values made safe for the maths (the fields stay as authored) ----

    internal float SafeFov => float.IsFinite(fieldOfView) ? Math.Clamp(fieldOfView, 0.01f, 179f) : 60f;
    internal float SafeNear => float.IsFinite(nearClipPlane) && nearClipPlane > 0 ? nearClipPlane : 0.01f;
    internal float SafeFar
    {
        get
        {
            float n = SafeNear;
            return float.IsFinite(farClipPlane) && farClipPlane > n ? farClipPlane : n + 1000f;
        }
    }

    internal float TanHalfFov => MathF.Tan(SafeFov * 0.5f * MathX.Deg2Rad);

    // ---- matrices ----

    /// <summary>World to camera space (left-handed, +Z forward); the object's scale is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.rotation));
        }
    }

    /// <summary>Camera space to clip space: left-handed perspective, depth 0..1 from near to far.</summary>
    public Matrix4x4 ProjectionMatrix => Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(SafeFov * MathX.Deg2Rad, aspect, SafeNear, SafeFar);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    // ---- points and rays ----

    /// <summary>World point to camera space: x right, y up, z along the view direction.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world)
    {
        var t = transform;
        return Vector3.Transform(world - t.position, Quaternion.Conjugate(t.rotation));
    }

    public Vector3 CameraToWorldPoint(Vector3 local)
    {
        var t = transform;
        return t.position + Vector3.Transform(local, t.rotation);
    }

    /// <summary>World point to viewport (0..1 from the bottom-left, z = distance along the view).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = WorldToCameraPoint(world);
        float tan = TanHalfFov;
        // Points on the camera plane have no projection; keep the sign and stay finite.
        float z = MathF.Abs(v.Z) < 1e-6f ? (v.Z < 0 ? -1e-6f : 1e-6f) : v.Z;
        float x = v.X / (z * tan * aspect);
        float y = v.Y / (z * tan);
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, v.Z);
    }

    /// <summary>World point to pixels from the bottom-left; z is the distance along the view direction (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>Viewport point (z = distance along the view direction) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tan = TanHalfFov;
        float z = viewport.Z;
        var local = new Vector3((viewport.X * 2f - 1f) * z * tan * aspect, (viewport.Y * 2f - 1f) * z * tan, z);
        return CameraToWorldPoint(local);
    }

    /// <summary>Screen pixel (z = distance along the view direction) to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        int w = Math.Max(pixelWidth, 1), h = Math.Max(pixelHeight, 1);
        return new Vector3(screen.X / w, screen.Y / h, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>Ray from the near plane through a viewport point, pointing away from the camera.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float near = SafeNear;
        var onNear = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, near));
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, near + 1f));
        return new Ray(onNear, far - onNear);
    }

    /// <summary>Ray from the near plane through a screen pixel (z ignored), pointing away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));
}
