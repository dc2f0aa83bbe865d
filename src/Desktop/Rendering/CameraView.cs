using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Rendering;

/// <summary>
/// The one place where the game's left-handed frame meets the GPU's right-handed one: the view
/// matrix takes world points into the camera's frame and flips Z, so the camera looks down −Z
/// as GL expects. Everything else (meshes, lights, particles) stays in game coordinates.
/// Matrices are System.Numerics row-vector ones: clip = point × View × Projection.
/// </summary>
public readonly struct CameraView
{
    public Matrix4x4 View { get; init; }
    public Matrix4x4 Projection { get; init; }
    public Matrix4x4 ViewProjection { get; init; }
    public Vector3 Position { get; init; }
    public Vector3 Forward { get; init; }
    public Vector3 Right { get; init; }
    public Vector3 Up { get; init; }
    public Quaternion Rotation { get; init; }
    public float FieldOfView { get; init; }
    public float Aspect { get; init; }
    public float Near { get; init; }
    public float Far { get; init; }
    /// <summary>Screen pixels per world unit at one unit of depth (for a 720-pixel-high view).</summary>
    public float PixelsPerUnitAtOne { get; init; }

    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The view of a camera (its transform and lens), or a default high view of the origin.</summary>
    public static CameraView From(Camera? camera, float aspect)
    {
        if (camera is null || camera.IsDestroyed)
            return Create(new Vector3(0, 12, -10), MathX.LookRotation(new Vector3(0, -12, 10)), 50f, aspect, 0.3f, 500f);
        var t = camera.transform;
        return Create(t.position, t.rotation, camera.fieldOfView, aspect, camera.nearClipPlane, camera.farClipPlane);
    }

    public static CameraView Create(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        if (!float.IsFinite(aspect) || aspect <= 0) aspect = 16f / 9f;
        fovDegrees = Math.Clamp(float.IsFinite(fovDegrees) ? fovDegrees : 60f, 1f, 179f);
        near = float.IsFinite(near) && near > 1e-4f ? near : 0.3f;
        far = float.IsFinite(far) && far > near * 1.001f ? far : near + 1000f;
        rotation = Quaternion.Normalize(rotation);

        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        var view = worldToCamera * FlipZ;
        var proj = Perspective(fovDegrees * MathX.Deg2Rad, aspect, near, far);
        return new CameraView
        {
            View = view,
            Projection = proj,
            ViewProjection = view * proj,
            Position = position,
            Rotation = rotation,
            Forward = Vector3.Transform(MathX.Forward, rotation),
            Right = Vector3.Transform(MathX.Right, rotation),
            Up = Vector3.Transform(MathX.Up, rotation),
            FieldOfView = fovDegrees,
            Aspect = aspect,
            Near = near,
            Far = far,
            PixelsPerUnitAtOne = 360f / MathF.Tan(fovDegrees * 0.5f * MathX.Deg2Rad),
        };
    }

    /// <summary>GL's perspective (depth to −1..1) for a camera looking down −Z, in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Distance along the view direction (what transparent objects are sorted by).</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, Forward);

    /// <summary>Pixels from the top-left corner of a viewport, and whether the point is in front of the camera.</summary>
    public bool WorldToPixels(Vector3 world, Vector2 viewport, out Vector2 pixels)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        if (clip.W <= 1e-6f)
        {
            pixels = default;
            return false;
        }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        pixels = new Vector2((x * 0.5f + 0.5f) * viewport.X, (0.5f - y * 0.5f) * viewport.Y);
        return true;
    }
}

/// <summary>The six planes of a view volume, for dropping objects the camera can't see.</summary>
public struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    public static Frustum From(in Matrix4x4 m)
    {
        // Row-vector clip = v × M: the clip coordinates are the columns of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            p0 = Normalize(c4 + c1), p1 = Normalize(c4 - c1),
            p2 = Normalize(c4 + c2), p3 = Normalize(c4 - c2),
            p4 = Normalize(c4 + c3), p5 = Normalize(c4 - c3),
        };
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public readonly bool Intersects(Vector3 c, float r)
    {
        var v = new Vector4(c, 1f);
        return Vector4.Dot(p0, v) >= -r && Vector4.Dot(p1, v) >= -r && Vector4.Dot(p2, v) >= -r &&
               Vector4.Dot(p3, v) >= -r && Vector4.Dot(p4, v) >= -r && Vector4.Dot(p5, v) >= -r;
    }
}
