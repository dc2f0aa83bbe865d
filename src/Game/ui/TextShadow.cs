using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>A drop shadow for a label: shows the same text, fading with it.</summary>
[DrawnOnly]
public sealed class TextShadow : Behaviour
{
    public Text? source;
    public Text? shadow;
    public float alpha = 0.45f;

    protected override void LateUpdate()
    {
        if (source is null || shadow is null) return;
        if (shadow.text != source.text) shadow.text = source.text;
        var c = shadow.color;
        float a = source.color.a * alpha;
        if (c.a != a) shadow.color = c.WithAlpha(a);
    }
}
