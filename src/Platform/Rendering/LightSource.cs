using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>
/// The scene's sun: a directional light shining along the object's forward axis, plus the
/// ambient sky and ground colours that light the shadow side. One per scene is enough.
/// </summary>
public sealed class LightSource : Behaviour
{
    public Color color = new(1f, 0.97f, 0.9f);
    public float intensity = 1f;
    public Color ambientSky = new(0.62f, 0.68f, 0.78f);
    public Color ambientGround = new(0.42f, 0.38f, 0.36f);
    public float ambientIntensity = 1f;

    /// <summary>Unit direction the light travels (world space).</summary>
    public Vector3 direction => MathX.SafeNormalize(transform.forward);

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
