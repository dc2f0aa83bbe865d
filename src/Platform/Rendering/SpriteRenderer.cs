using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>
/// A picture on a quad: lying in the object's XY plane facing −Z, or turned to face the camera
/// when <see cref="billboard"/> is set. Data only, the host draws it (unlit, after the opaque scene).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;

    /// <summary>Width and height in local metres.</summary>
    public Vector2 size = Vector2.One;

    public bool billboard;


    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            if (!billboard) return Bounds.Transform(Vector3.Zero, new Vector3(size.X, size.Y, 0f), m);
            // Facing the camera it may turn any way: a cube of its larger side holds every pose.
            var s = transform.lossyScale;
            float side = MathF.Max(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
            return new Bounds(m.Translation, new Vector3(side));
        }
    }

    internal override void EngineActivate()
    {
        base.EngineActivate();
        RenderWorld.Of(gameObject.engine).Add(this);
    }

    internal override void EngineDeactivate(bool destroying)
    {
        RenderWorld.Of(gameObject.engine).Remove(this);
        base.EngineDeactivate(destroying);
    }
}
