using System.Numerics;
using Raylib_cs;
using SoleStreet.Desktop.Icons;
using SoleStreet.Desktop.Text;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;
using Color = SoleStreet.Platform.Color;
using RColor = Raylib_cs.Color;
using UiImage = SoleStreet.Platform.UI.Image;
using UiText = SoleStreet.Platform.UI.Text;

namespace SoleStreet.Desktop.Rendering;

/// <summary>
/// Draws the game's canvases over the 3D scene, in the UI model's order: world canvases
/// (projected through the camera) first, then screen canvases. Plain images are soft-cornered
/// panels, sprites come from the icon library tinted by the colour, filled images draw their
/// bar or pie, labels draw their laid-out pieces. The draw list and every buffer are reused,
/// so a steady frame allocates nothing.
/// </summary>
public sealed class UiRenderer
{
    private readonly List<UIDrawItem> items = new(256);
    private readonly Vector2[] fan = new Vector2[UiGeometry.MaxFanPoints];
    private ScreenQuad[] quads = new ScreenQuad[256];
    private bool[] shown = new bool[256];
    private readonly PriceReadThrough readThrough = new();
    private bool scissorOn;
    private (int X, int Y, int W, int H) scissor;

    public UiRenderer(FontLibrary fonts, IconLibrary icons)
    {
        Fonts = fonts;
        Icons = icons;
    }

    public FontLibrary Fonts { get; }
    public IconLibrary Icons { get; }

    /// <summary>Elements drawn by the last frame.</summary>
    public int LastElementCount { get; private set; }

    /// <summary>Measures labels with the real font; call before the first layout runs.</summary>
    public void InstallMeasurer(Engine engine) => UISystem.For(engine).textMeasurer = new FontMeasurer(Fonts);

    private static readonly Raylib_cs.Color RingShadow = new(20, 24, 40, 200);
    private static readonly Raylib_cs.Color RingColor = new(255, 201, 60, 255);

    /// <summary>The keyboard / gamepad focus: a bright rounded outline just outside the focused button.</summary>
    public void DrawFocusRing(UIFocus focus, int height)
    {
        if (!focus.TryGetRing(out var r)) return;
        const float pad = 6f;
        var rec = new Rectangle(r.x - pad, height - (r.y + r.height) - pad, r.width + pad * 2, r.height + pad * 2);
        float roundness = Math.Clamp(24f / Math.Max(1f, Math.Min(rec.Width, rec.Height)), 0.1f, 1f);
        Rlgl.DrawRenderBatchActive();
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(rec.X - 2, rec.Y - 2, rec.Width + 4, rec.Height + 4), roundness, 8, 7f, RingShadow);
        Raylib.DrawRectangleRoundedLinesEx(rec, roundness, 8, 4f, RingColor);
    }

    public void Draw(Engine engine, Camera? camera, int width, int height)
    {
        LastElementCount = 0;
        var ui = engine.TryGetSystem<UISystem>();
        if (ui is null) return;
        ui.CollectDrawItems(items);
        if (items.Count == 0) return;

        // Pies and rotated quads come in either winding; the UI has no back faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        scissorOn = false;
        depthCanvas = null;
        if (quads.Length < items.Count)
        {
            Array.Resize(ref quads, Math.Max(items.Count, quads.Length * 2));
            Array.Resize(ref shown, quads.Length);
        }
        readThrough.Begin();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            bool seen = UiGeometry.TryGetQuad(item, camera, height, out var quad) && !UiGeometry.IsOffScreen(quad, width, height);
            shown[i] = seen;
            if (!seen) continue;
            quads[i] = quad;
            if (item.canvas is { renderMode: RenderMode.WorldSpace } c)
            {
                var b = quad.Bounds;
                readThrough.Note(item.graphic, c, new PriceReadThrough.Box(b.X, b.Y, b.W, b.H));
            }
        }
        readThrough.Resolve();
        for (int i = 0; i < items.Count; i++)
        {
            if (!shown[i]) continue;
            var item = items[i];
            var quad = quads[i];
            float fade = readThrough.AlphaOf(item.canvas);
            if (fade < 1f)
            {
                item.color.a *= fade;
                item.groupAlpha *= fade;
            }
            if (item.canvas is { renderMode: RenderMode.WorldSpace } worldCanvas) BeginWorldItem(item, worldCanvas, camera, width, height);
            else if (depthCanvas is not null) EndWorldItems();
            SetClip(item, height);
            switch (item.graphic)
            {
                case UiImage img:
                    DrawImage(img, item.color, quad, width, height);
                    break;
                case UiText label:
                    DrawText(label, item, quad);
                    break;
                default:
                    Quad(quad, Rlgl.GetTextureIdDefault(), default, ToRaylib(item.color), flipV: false);
                    break;
            }
            LastElementCount++;
        }
        if (scissorOn) Raylib.EndScissorMode();
        scissorOn = false;
        if (depthCanvas is not null) EndWorldItems();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        items.Clear();
    }

    // ---- world canvases: depth-tested against the scene ----

    private Canvas? depthCanvas;
    private Matrix4x4 screenProjection;
    private readonly Vector3[] canvasCorners = new Vector3[4];

    /// <summary>How far labels are lifted towards the camera, so the surface they lie on never hides them.</summary>
    private const float LabelLift = 0.03f;

    /// <summary>
    /// World canvases draw with the scene's depth buffer: the window projection gets the canvas
    /// plane's depth, so a character standing in front hides a sign or a pad's ring. One plane per
    /// canvas (its graphics are coplanar), so the batch is flushed once a canvas, not per graphic.
    /// </summary>
    private void BeginWorldItem(in UIDrawItem item, Canvas canvas, Camera? camera, int width, int height)
    {
        if (ReferenceEquals(canvas, depthCanvas)) return;
        var cam = canvas.worldCamera is { isActiveAndEnabled: true } own ? own : camera;
        if (cam is null) return;
        Rlgl.DrawRenderBatchActive();
        if (depthCanvas is null)
        {
            screenProjection = Rlgl.GetMatrixProjection();
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask(); // labels overlap each other; only the scene hides them
        }
        depthCanvas = canvas;
        if (canvas.transform is RectTransform rt) rt.GetWorldCorners(canvasCorners);
        if (canvas.transform is not RectTransform || !TryPlane(cam, canvasCorners[0], canvasCorners[1], canvasCorners[2], height, out var plane))
        {
            // A canvas partly behind the camera: the item's own corners still give its plane.
            if (!TryPlane(cam, item.bottomLeft, item.topLeft, item.topRight, height, out plane)) plane = new DepthPlane(0, 0, -1f);
        }
        worldProjection = new Matrix4x4(
            2f / width, 0, 0, -1f,
            0, -2f / height, 0, 1f,
            plane.A, plane.B, 0, plane.C,
            0, 0, 0, 1f);
        Rlgl.SetMatrixProjection(worldProjection);
    }

    private Matrix4x4 worldProjection;

    /// <summary>Back to the world-label state after something (a picture drawn on demand) reset it.</summary>
    private void ApplyWorldState()
    {
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.SetMatrixProjection(worldProjection);
    }

    private static bool TryPlane(Camera cam, Vector3 a, Vector3 b, Vector3 c, int height, out DepthPlane plane)
    {
        var eye = cam.transform.position;
        Vector3 Lift(Vector3 p) => (eye - p) is var d && d.LengthSquared() > 1e-8f ? p + Vector3.Normalize(d) * LabelLift : p;
        var pa = cam.WorldToScreenPoint(Lift(a));
        var pb = cam.WorldToScreenPoint(Lift(b));
        var pc = cam.WorldToScreenPoint(Lift(c));
        float near = cam.nearClipPlane;
        if (!(pa.Z > near && pb.Z > near && pc.Z > near))
        {
            plane = default;
            return false;
        }
        plane = DepthPlane.Through(new Vector2(pa.X, height - pa.Y), pa.Z, new Vector2(pb.X, height - pb.Y), pb.Z,
            new Vector2(pc.X, height - pc.Y), pc.Z, near, cam.farClipPlane);
        return true;
    }

    private void EndWorldItems()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(screenProjection);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        depthCanvas = null;
    }

    /// <summary>Scissor changes flush the batch, so they happen only when the clip really changes.</summary>
    private void SetClip(in UIDrawItem item, int height)
    {
        bool want = item.clipped && item.canvas is not null && item.canvas.renderMode != RenderMode.WorldSpace;
        if (!want)
        {
            if (scissorOn) Raylib.EndScissorMode();
            scissorOn = false;
            return;
        }
        var box = UiGeometry.Scissor(item.clipRect, height);
        if (scissorOn && box == scissor) return;
        if (scissorOn) Raylib.EndScissorMode();
        Raylib.BeginScissorMode(box.X, box.Y, box.W, box.H);
        scissor = box;
        scissorOn = true;
    }

    // ---- images ----

    private void DrawImage(UiImage img, Color color, in ScreenQuad quad, int width, int height)
    {
        var tint = ToRaylib(img.sprite is null ? color : color * img.sprite.tint);
        var fill = img.GetFill();
        var local = img.GetDrawRect();
        float ppu = UiGeometry.PixelsPerUnit(quad, local);
        uint texture;
        bool flip = false;
        if (img.sprite is null || IsPlainSprite(img.sprite.name))
        {
            texture = Rlgl.GetTextureIdDefault();
            if (fill.shape != FillShape.Radial && quad.IsAxisAligned)
            {
                var sub = fill.shape == FillShape.Rect ? fill.rect : new Rect(0, 0, 1, 1);
                var a = quad.Map(new Vector2(sub.xMin, sub.yMax));
                var b = quad.Map(new Vector2(sub.xMax, sub.yMin));
                Panel(new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y), UiGeometry.PanelRadius(quad.Width, quad.Height, ppu, width, height), tint);
                return;
            }
        }
        else
        {
            int renders = Icons.Renders;
            var icon = Icons.Get(img.sprite.name, (int)MathF.Ceiling(MathF.Max(quad.Width, quad.Height)));
            if (Icons.Renders != renders && depthCanvas is not null) ApplyWorldState();
            texture = icon.Texture.Id;
            flip = icon.FlipV;
            if (img.type == UiImage.Type.Sliced && img.sprite.border != Vector4.Zero && fill.shape == FillShape.Full && quad.IsAxisAligned)
            {
                NineSlice(quad, img.sprite.border * ppu, img.sprite.border / SliceReference, texture, flip, tint);
                return;
            }
        }
        switch (fill.shape)
        {
            case FillShape.Full:
                Quad(quad, texture, new Rect(0, 0, 1, 1), tint, flip);
                break;
            case FillShape.Rect:
                Quad(quad, texture, fill.rect, tint, flip);
                break;
            case FillShape.Radial:
                int n = UiGeometry.RadialFan(fill, fan);
                if (n < 3) break;
                // Switching to triangles opens a new draw with the default texture, and a texture
                // change inside a mode switch can leave the draw in the wrong mode: start clean.
                Rlgl.DrawRenderBatchActive();
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture(texture);
                Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                for (int i = 1; i + 1 < n; i++)
                {
                    Vertex(quad, fan[0], flip);
                    Vertex(quad, fan[i], flip);
                    Vertex(quad, fan[i + 1], flip);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                Rlgl.DrawRenderBatchActive();
                break;
        }
    }

    /// <summary>Nine-slice borders are given in pixels of a picture this wide.</summary>
    private const float SliceReference = 64f;

    private static bool IsPlainSprite(string name) => name is "" or "white" or "square" or "panel" or "rounded";

    private static void Panel(Rectangle r, float radius, RColor tint)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (radius < 1f)
        {
            Raylib.DrawRectangleRec(r, tint);
            return;
        }
        // A soft drop shadow lifts opaque panels off a bright scene.
        if (tint.A > 230 && r.Width < Raylib.GetScreenWidth() - 1)
        {
            var shadow = new Rectangle(r.X, r.Y + MathF.Max(2f, radius * 0.25f), r.Width, r.Height);
            Raylib.DrawRectangleRounded(shadow, Roundness(shadow, radius), 8, new RColor((byte)20, (byte)26, (byte)44, (byte)40));
        }
        Raylib.DrawRectangleRounded(r, Roundness(r, radius), 8, tint);
    }

    private static float Roundness(Rectangle r, float radius) => Math.Clamp(radius * 2f / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    /// <summary>One quad, the part <paramref name="uv"/> of the rect (a whole rect when it is the unit square).</summary>
    private static void Quad(in ScreenQuad quad, uint texture, Rect uv, RColor tint, bool flipV)
    {
        if (uv.width == 0 && uv.height == 0) uv = new Rect(0, 0, 1, 1);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Counter-clockwise on the window: top-left, bottom-left, bottom-right, top-right.
        Vertex(quad, new Vector2(uv.xMin, uv.yMax), flipV);
        Vertex(quad, new Vector2(uv.xMin, uv.yMin), flipV);
        Vertex(quad, new Vector2(uv.xMax, uv.yMin), flipV);
        Vertex(quad, new Vector2(uv.xMax, uv.yMax), flipV);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A rect point with its texture coordinate; pictures stored upside down read rows from the bottom.</summary>
    private static void Vertex(in ScreenQuad quad, Vector2 uv, bool flipV)
    {
        Rlgl.TexCoord2f(uv.X, flipV ? uv.Y : 1f - uv.Y);
        var p = quad.Map(uv);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void NineSlice(in ScreenQuad quad, Vector4 borderPx, Vector4 borderUv, uint texture, bool flipV, RColor tint)
    {
        // Border order is left, bottom, right, top, as on the sprite.
        var (x, y, w, h) = quad.Bounds;
        float l = MathF.Min(borderPx.X, w / 2), r = MathF.Min(borderPx.Z, w / 2);
        float b = MathF.Min(borderPx.Y, h / 2), t = MathF.Min(borderPx.W, h / 2);
        Span<float> xs = [x, x + l, x + w - r, x + w];
        Span<float> ys = [y + h, y + h - b, y + t, y];
        Span<float> us = [0, Math.Clamp(borderUv.X, 0, 0.5f), 1 - Math.Clamp(borderUv.Z, 0, 0.5f), 1];
        Span<float> vs = [0, Math.Clamp(borderUv.Y, 0, 0.5f), 1 - Math.Clamp(borderUv.W, 0, 0.5f), 1];
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                SliceVertex(xs[i], ys[j + 1], us[i], vs[j + 1], flipV);
                SliceVertex(xs[i], ys[j], us[i], vs[j], flipV);
                SliceVertex(xs[i + 1], ys[j], us[i + 1], vs[j], flipV);
                SliceVertex(xs[i + 1], ys[j + 1], us[i + 1], vs[j + 1], flipV);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void SliceVertex(float x, float y, float u, float v, bool flipV)
    {
        Rlgl.TexCoord2f(u, flipV ? v : 1f - v);
        Rlgl.Vertex2f(x, y);
    }

    // ---- labels ----

    private void DrawText(UiText label, in UIDrawItem item, in ScreenQuad quad)
    {
        var layout = label.GetLayout();
        var local = label.GetDrawRect();
        float ppu = UiGeometry.PixelsPerUnit(quad, local);
        // Text too small to read is not worth the draw calls.
        if (layout.fontSize * ppu < 3f) return;
        var lines = layout.lines;
        var pieces = layout.pieces;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float biggest = 0;
            for (int p = line.firstPiece; p < line.firstPiece + line.pieceCount; p++) biggest = MathF.Max(biggest, pieces[p].fontSize);
            // Pieces share a baseline; the line's box is centred on its tallest piece.
            float baseline = line.top - (line.height - biggest) * 0.5f - biggest * 0.8f;
            for (int p = line.firstPiece; p < line.firstPiece + line.pieceCount; p++)
            {
                var piece = pieces[p];
                if (string.IsNullOrWhiteSpace(piece.text)) continue;
                var c = piece.hasColor ? label.ColorOf(piece) : item.color;
                if (piece.hasColor) c.a *= item.groupAlpha;
                if (c.a <= 0.004f) continue;
                float top = baseline + piece.fontSize * 0.8f;
                var at = quad.Map(UiGeometry.ToUv(local, new Vector2(piece.x, top)));
                float size = piece.fontSize * ppu;
                var col = ToRaylib(c);
                Fonts.Draw(piece.text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, col, label.outline ? TextEffect.Outline : EffectFor(c), piece.bold);
            }
        }
    }

    /// <summary>Light text gets a soft shadow so it reads over the bright street; dark ink on panels stays crisp.</summary>
    public static TextEffect EffectFor(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b > 0.8f ? TextEffect.Shadow : TextEffect.None;

    private static RColor ToRaylib(Color c) => SceneRenderer.ToRaylib(c);
}
