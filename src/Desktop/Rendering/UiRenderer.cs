using SoleStreet.Desktop.Icons;
using SoleStreet.Desktop.Text;
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Rendering;

/// <summary>
/// Draws the game's canvases (images, texts, buttons) over the 3D scene, between the scene and
/// the overlay pass. The UI model has no canvases to draw yet, so a frame draws nothing here;
/// the host already calls it in the right place and hands it the fonts and icons it will use.
/// </summary>
public sealed class UiRenderer
{
    public UiRenderer(FontLibrary fonts, IconLibrary icons)
    {
        Fonts = fonts;
        Icons = icons;
    }

    public FontLibrary Fonts { get; }
    public IconLibrary Icons { get; }

    /// <summary>Elements drawn by the last frame.</summary>
    public int LastElementCount { get; private set; }

    public void Draw(Engine engine, int width, int height)
    {
        _ = engine;
        _ = width;
        _ = height;
        LastElementCount = 0;
    }
}
