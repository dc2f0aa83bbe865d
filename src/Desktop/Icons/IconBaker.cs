using System.Numerics;
using SoleStreet.Desktop.Rendering;
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Icons;

/// <summary>
/// Renders a model (a hierarchy of mesh renderers, active or not) into the current render
/// target from a high three-quarter angle, framed to fit: the product icons.
/// </summary>
public sealed class IconBaker
{
    private readonly SceneRenderer renderer;
    private readonly List<MeshRenderer> parts = [];

    public IconBaker(SceneRenderer renderer) => this.renderer = renderer;

    /// <summary>The camera that frames a box of this size: looking down 30° from the front-right.</summary>
    public static CameraView Framing(Bounds b, float aspect = 1f)
    {
        const float fov = 30f;
        float radius = MathF.Max(b.extents.Length(), 0.01f);
        float distance = radius / MathF.Sin(fov * 0.5f * MathX.Deg2Rad) * 1.05f;
        var rot = MathX.Euler(30f, -35f, 0f);
        var forward = Vector3.Transform(MathX.Forward, rot);
        return CameraView.Create(b.center - forward * distance, rot, fov, aspect, distance * 0.05f, distance * 4f);
    }

    /// <summary>Draws the model into the bound render target of side <paramref name="pixels"/>.</summary>
    public void DrawModel(GameObject model, int pixels)
    {
        model.GetComponentsInChildren(true, parts);
        if (parts.Count == 0) return;
        var b = parts[0].bounds;
        for (int i = 1; i < parts.Count; i++) b.Encapsulate(parts[i].bounds);
        var view = Framing(b);
        Raylib_cs.Rlgl.Viewport(0, 0, pixels, pixels);
        renderer.DrawParts(parts, null, view);
        parts.Clear();
    }
}
