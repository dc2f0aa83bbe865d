using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SoleStreet.Desktop.Icons;
using SoleStreet.Desktop.Text;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using RColor = Raylib_cs.Color;

namespace SoleStreet.Desktop.Rendering;

/// <summary>A rectangle in window pixels from the top-left.</summary>
public readonly record struct PixelRect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    public Rectangle ToRaylib() => new(X, Y, W, H);
}

/// <summary>
/// The local ad network's pictures: the full-screen ad (backdrop, a made-up product card, the
/// "AD" badge, the countdown and the close button) and the banner strip along the bottom. The
/// layout and the close-button rules are plain functions, so they are tested without a window.
/// </summary>
public sealed class AdOverlay
{
    public const string TagLine = "Totally real product. Not available in stores.";
    public const string BannerText = "Ad · Cozy Socks Co. — warm toes, happy you";

    private readonly FontLibrary fonts;
    private readonly IconLibrary icons;
    private readonly char[] line = new char[64];
    private ShownAd? styledFor;
    private string productIcon = "star";
    private RColor productColor;

    public AdOverlay(FontLibrary fonts, IconLibrary icons)
    {
        this.fonts = fonts;
        this.icons = icons;
    }

    /// <summary>Pixels per reference unit: the overlay is laid out for 1280×720 and scaled to fit.</summary>
    public static float Scale(int width, int height) => MathF.Max(0.25f, MathF.Min(width / 1280f, height / 720f));

    /// <summary>The close button, top right; wider on a rewarded ad, which spells out what closing costs.</summary>
    public static PixelRect CloseRect(AdKind kind, int width, int height)
    {
        float s = Scale(width, height);
        float w = (kind == AdKind.Rewarded ? 250f : 150f) * s, h = 52f * s, m = 20f * s;
        return new PixelRect(width - m - w, m, w, h);
    }

    /// <summary>The product card in the middle.</summary>
    public static PixelRect CardRect(int width, int height)
    {
        float s = Scale(width, height);
        float w = 660f * s, h = 440f * s;
        return new PixelRect((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>The banner strip across the bottom.</summary>
    public static PixelRect BannerRect(int width, int height)
    {
        float h = 50f * Scale(width, height);
        return new PixelRect(0, height - h, width, h);
    }

    /// <summary>What the close button says, or null while an interstitial cannot be closed yet.</summary>
    public static string? CloseLabel(ShownAd ad)
    {
        if (!ad.CanClose) return null;
        return ad.Kind == AdKind.Rewarded && ad.Remaining > 0 ? "×  Close (no reward)" : "×  Close";
    }

    /// <summary>Whole seconds left, rounded up, as a countdown shows them.</summary>
    public static int SecondsLeft(float remaining) => remaining > 0 ? (int)MathF.Ceiling(remaining - 1e-4f) : 0;

    /// <summary>
    /// A mouse press at <paramref name="pointer"/> (window pixels, top-left origin): closes the ad
    /// when it lands on a close button that works. True when the ad was closed.
    /// </summary>
    public static bool HandlePress(LocalAdNetwork ads, Vector2 pointer, int width, int height)
    {
        var ad = ads.Showing;
        if (ad is null || !ad.CanClose) return false;
        if (!CloseRect(ad.Kind, width, height).Contains(pointer)) return false;
        return ads.CloseShowing();
    }

    // ---- drawing ----

    public void DrawBanner(int width, int height)
    {
        var r = BannerRect(width, height);
        float s = Scale(width, height);
        Raylib.DrawRectangleRec(r.ToRaylib(), new RColor(255, 246, 230, 250));
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.W, MathF.Max(1f, 2f * s)), new RColor(245, 183, 0, 255));
        float icon = r.H * 0.72f;
        float textSize = 20f * s;
        var size = fonts.Measure(BannerText, textSize);
        float total = icon + 10f * s + size.X;
        float x = (width - total) / 2;
        icons.Draw("shoe", new Rectangle(x, r.Y + (r.H - icon) / 2, icon, icon), RColor.White);
        fonts.Draw(BannerText, new Vector2(x + icon + 10f * s, r.Y + (r.H - size.Y) / 2), textSize, new RColor(43, 45, 66, 255));
        Badge(new Vector2(r.X + 10f * s, r.Y + (r.H - 22f * s) / 2), s * 0.85f);
    }

    public void DrawFullScreen(ShownAd ad, int width, int height)
    {
        Style(ad);
        float s = Scale(width, height);
        var inv = CultureInfo.InvariantCulture;
        Raylib.DrawRectangle(0, 0, width, height, new RColor(12, 14, 28, 238));

        var card = CardRect(width, height);
        var cr = card.ToRaylib();
        Raylib.DrawRectangleRounded(new Rectangle(cr.X, cr.Y + 6 * s, cr.Width, cr.Height), 0.08f, 10, new RColor(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(cr, 0.08f, 10, new RColor(255, 252, 245, 255));
        // The product's colour band across the top of the card.
        var band = new Rectangle(cr.X, cr.Y, cr.Width, 200 * s);
        Raylib.DrawRectangleRounded(band, 0.18f, 10, productColor);
        Raylib.DrawRectangleRec(new Rectangle(band.X, band.Y + band.Height * 0.5f, band.Width, band.Height * 0.5f), productColor);
        float iconSize = 170 * s;
        icons.Draw(productIcon, new Rectangle(cr.X + (cr.Width - iconSize) / 2, band.Y + 15 * s, iconSize, iconSize), RColor.White);
        Badge(new Vector2(cr.X + 16 * s, cr.Y + 16 * s), s);

        var ink = new RColor(43, 45, 66, 255);
        Centered(ad.Product, cr.Y + 220 * s, 48 * s, ink, bold: true, cr);
        Centered(TagLine, cr.Y + 286 * s, 22 * s, new RColor(90, 94, 120, 255), bold: false, cr);

        // Countdown: a bar and the seconds left (what a rewarded ad pays for, spelled out).
        int secs = SecondsLeft(ad.Remaining);
        var buf = line.AsSpan();
        int n;
        if (ad.Kind == AdKind.Rewarded) buf.TryWrite(inv, $"Reward in {secs} s", out n);
        else buf.TryWrite(inv, $"Ad ends in {secs} s", out n);
        Centered(buf[..n], cr.Y + 338 * s, 26 * s, new RColor(255, 140, 66, 255), bold: true, cr);
        var bar = new Rectangle(cr.X + 60 * s, cr.Y + 384 * s, cr.Width - 120 * s, 14 * s);
        Raylib.DrawRectangleRounded(bar, 1f, 8, new RColor(43, 45, 66, 40));
        float done = ad.Duration > 0 ? Math.Clamp(ad.Elapsed / ad.Duration, 0f, 1f) : 1f;
        if (done > 0.01f) Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * done, bar.Height), 1f, 8, new RColor(255, 140, 66, 255));

        DrawClose(ad, width, height, s);
    }

    private void DrawClose(ShownAd ad, int width, int height, float s)
    {
        var r = CloseRect(ad.Kind, width, height).ToRaylib();
        var label = CloseLabel(ad);
        if (label is null)
        {
            // Not closable yet: a dim pill that says when it will be.
            var buf = line.AsSpan();
            buf.TryWrite(CultureInfo.InvariantCulture, $"Close in {SecondsLeft(ad.ClosableAfter - ad.Elapsed)} s", out int n);
            Raylib.DrawRectangleRounded(r, 1f, 10, new RColor(255, 255, 255, 40));
            CenteredIn(buf[..n], r, 20 * s, new RColor(255, 255, 255, 150), bold: false);
            return;
        }
        bool hover = CloseRect(ad.Kind, width, height).Contains(Raylib.GetMousePosition());
        Raylib.DrawRectangleRounded(r, 1f, 10, hover ? new RColor(255, 255, 255, 255) : new RColor(245, 245, 250, 235));
        CenteredIn(label, r, 22 * s, new RColor(43, 45, 66, 255), bold: true);
    }

    private void Badge(Vector2 at, float s)
    {
        var r = new Rectangle(at.X, at.Y, 46 * s, 26 * s);
        Raylib.DrawRectangleRounded(r, 0.4f, 6, new RColor(245, 183, 0, 255));
        CenteredIn("AD", r, 18 * s, new RColor(43, 45, 66, 255), bold: true);
    }

    private void Centered(ReadOnlySpan<char> text, float y, float size, RColor color, bool bold, Rectangle within)
    {
        var m = fonts.Measure(text, size, bold);
        fonts.Draw(text, new Vector2(MathF.Round(within.X + (within.Width - m.X) / 2), MathF.Round(y)), size, color, TextEffect.None, bold);
    }

    private void CenteredIn(ReadOnlySpan<char> text, Rectangle r, float size, RColor color, bool bold)
    {
        var m = fonts.Measure(text, size, bold);
        fonts.Draw(text, new Vector2(MathF.Round(r.X + (r.Width - m.X) / 2), MathF.Round(r.Y + (r.Height - m.Y) / 2)), size, color, TextEffect.None, bold);
    }

    /// <summary>The product's icon and colour, picked once per ad from its name so a product always looks the same.</summary>
    private void Style(ShownAd ad)
    {
        if (ReferenceEquals(styledFor, ad)) return;
        styledFor = ad;
        productIcon = ProductIcon(ad.Product);
        uint h = 2166136261;
        foreach (char c in ad.Product) h = (h ^ c) * 16777619;
        productColor = Palette[(int)(h % (uint)Palette.Length)];
    }

    private static readonly RColor[] Palette =
    [
        new(255, 170, 120, 255), new(142, 202, 230, 255), new(178, 222, 160, 255),
        new(255, 214, 110, 255), new(205, 180, 240, 255), new(255, 176, 200, 255),
    ];

    /// <summary>An icon that suits the made-up product.</summary>
    public static string ProductIcon(string product)
    {
        if (product.Contains("Sneaker", StringComparison.OrdinalIgnoreCase) || product.Contains("Shoe", StringComparison.OrdinalIgnoreCase) ||
            product.Contains("Sock", StringComparison.OrdinalIgnoreCase))
            return "shoe";
        if (product.Contains("Pillow", StringComparison.OrdinalIgnoreCase) || product.Contains("Cloud", StringComparison.OrdinalIgnoreCase)) return "star";
        if (product.Contains("Adventure", StringComparison.OrdinalIgnoreCase)) return "play-ad";
        return "gift";
    }
}
