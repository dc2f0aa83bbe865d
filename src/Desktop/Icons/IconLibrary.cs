using System.Numerics;
using Raylib_cs;
using SoleStreet.Desktop.Rendering;
using SoleStreet.Platform;
using RColor = Raylib_cs.Color;

namespace SoleStreet.Desktop.Icons;

/// <summary>A drawable icon picture; pictures rendered into textures are stored upside down.</summary>
public readonly struct IconTexture
{
    public Texture2D Texture { get; init; }
    public bool FlipV { get; init; }

    /// <summary>Source rectangle for 2D drawing, flipped when the picture is stored upside down.</summary>
    public Rectangle Source => new(0, 0, Texture.Width, FlipV ? -Texture.Height : Texture.Height);
}

/// <summary>
/// The procedural icons, keyed by sprite name, drawn with vector shapes into textures at the pixel
/// size asked for (rounded up to a size step, drawn at twice that and mip-mapped so they stay
/// crisp and smooth), cached by name and size. Names that are not recipes may be model icons
/// (<see cref="ModelIcons"/>), rendered once by the baker.
/// </summary>
public sealed class IconLibrary : IDisposable
{
    private static readonly int[] Steps = [32, 64, 128, 256];

    private readonly Dictionary<(string Name, int Size), RenderTexture2D> cache = [];
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>Renders model icons; set by the host once the scene renderer exists.</summary>
    public IconBaker? Baker { get; set; }

    /// <summary>Where model icons are looked up.</summary>
    public Engine? Engine { get; set; }

    public static IReadOnlyList<string> Names => IconRecipes.Names;

    public static int SizeStep(int pixels)
    {
        foreach (var s in Steps) if (pixels <= s) return s;
        return Steps[^1];
    }

    public IconTexture Get(Sprite sprite, int pixels) => Get(sprite.name, pixels);

    /// <summary>How many pictures have been drawn so far; drawing one resets the GL state (projection, depth).</summary>
    public int Renders { get; private set; }

    /// <summary>
    /// When on, a picture not drawn yet is queued and a blank one stands in until
    /// <see cref="BakePending"/> draws it at the start of the next frame: a frame never waits on
    /// a pile of first-time pictures (the first frame least of all).
    /// </summary>
    public bool DeferNew { get; set; }

    private readonly List<(string Name, int Size)> pending = [];
    private Texture2D blank;

    /// <summary>How many pictures wait for <see cref="BakePending"/>.</summary>
    public int PendingCount => pending.Count;

    public IconTexture Get(string name, int pixels)
    {
        int size = SizeStep(Math.Max(1, pixels));
        if (cache.TryGetValue((name, size), out var rt)) return new IconTexture { Texture = rt.Texture, FlipV = true };
        if (DeferNew)
        {
            if (!pending.Contains((name, size))) pending.Add((name, size));
            return new IconTexture { Texture = Blank(), FlipV = false };
        }
        rt = Render(name, size);
        cache[(name, size)] = rt;
        return new IconTexture { Texture = rt.Texture, FlipV = true };
    }

    /// <summary>Draws every queued picture; call outside any frame target, before the frame's drawing.</summary>
    public void BakePending()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var key = pending[i];
            if (!cache.ContainsKey(key)) cache[key] = Render(key.Name, key.Size);
        }
        pending.Clear();
    }

    private Texture2D Blank()
    {
        if (blank.Id != 0) return blank;
        var image = Raylib.GenImageColor(1, 1, new RColor(0, 0, 0, 0));
        blank = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return blank;
    }

    private RenderTexture2D Render(string name, int size)
    {
        int px = size * 2;
        Rlgl.DrawRenderBatchActive();
        // Pictures are drawn mid-frame, while the frame itself may be going into an off-screen target.
        uint frameTarget = Rlgl.GetActiveFramebuffer();
        var rt = Raylib.LoadRenderTexture(px, px);
        Renders++;
        // A picture may be asked for while world labels draw depth-tested with the depth mask off:
        // the clear below would then leave the depth buffer alone and the recipe would draw nothing.
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        bool drawn = IconRecipes.TryDraw(name, px);
        if (!drawn && Engine is not null && Baker is not null && ModelIcons.Of(Engine).TryGet(name, out var model))
        {
            Rlgl.DrawRenderBatchActive();
            Baker.DrawModel(model, px);
            drawn = true;
        }
        if (!drawn)
        {
            if (warned.Add(name)) Log.Warning($"icon '{name}' is not known: drawing a plain square");
            IconRecipes.TryDraw("missing", px);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        ReleaseDepth(ref rt);
        if (frameTarget != 0) Rlgl.EnableFramebuffer(frameTarget);
        Raylib.GenTextureMipmaps(ref rt.Texture);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    /// <summary>
    /// A kept picture is only ever sampled: its depth buffer served the drawing alone, and at
    /// 4 bytes a pixel it is nearly half of what the cached pictures hold.
    /// </summary>
    private static void ReleaseDepth(ref RenderTexture2D rt)
    {
        if (rt.Depth.Id == 0 || !GlProcs.Available) return;
        Rlgl.EnableFramebuffer(rt.Id);
        GlProcs.AttachRenderbuffer(GlProcs.DepthAttachment, 0);
        Rlgl.DisableFramebuffer();
        GlProcs.DeleteRenderbuffer(rt.Depth.Id);
        rt.Depth = default;
    }

    /// <summary>Draws an icon into a screen rectangle (pixels from the top-left).</summary>
    public void Draw(string name, Rectangle dest, RColor tint)
    {
        var icon = Get(name, (int)MathF.Max(dest.Width, dest.Height));
        Raylib.DrawTexturePro(icon.Texture, icon.Source, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>Forgets cached pictures of one name (a model icon whose model changed).</summary>
    public void Invalidate(string name)
    {
        foreach (var key in cache.Keys.Where(k => k.Name == name).ToArray())
        {
            Raylib.UnloadRenderTexture(cache[key]);
            cache.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var rt in cache.Values) Raylib.UnloadRenderTexture(rt);
        cache.Clear();
        if (blank.Id != 0) Raylib.UnloadTexture(blank);
        blank = default;
    }
}
