using SoleStreet.Platform.UI;

namespace SoleStreet.Desktop.Text;

/// <summary>
/// Label layout measured with the font the window draws with, so wrapped lines and best-fit
/// sizes match what appears on screen.
/// </summary>
public sealed class FontMeasurer : ITextMeasurer
{
    /// <summary>Baseline-to-baseline distance in ems; the drawer centres each line in this height.</summary>
    public const float LineFactor = 1.2f;

    private readonly FontLibrary fonts;

    public FontMeasurer(FontLibrary fonts) => this.fonts = fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        fonts.Advance(text, fontSize, bold);

    public float LineHeight(float fontSize) => fontSize * LineFactor;
}
