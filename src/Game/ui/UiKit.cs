using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>Small builders for the game's screens, so layouts read as what they are.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#2B2D42");
    public static readonly Color Paper = Color.FromHex("#FFFFFF");
    public static readonly Color Panel = Color.FromHex("#FFF8EC");
    public static readonly Color Accent = Color.FromHex("#FF8C42");
    public static readonly Color Money = Color.FromHex("#3BB273");
    public static readonly Color Diamond = Color.FromHex("#4EA8DE");
    public static readonly Color Gold = Color.FromHex("#F5B700");

    /// <summary>Height kept free along the bottom for the banner ad (reference units).</summary>
    public const float BannerClearance = 50f;

    /// <summary>A rect under <paramref name="parent"/> anchored at one point (0..1 in each axis).</summary>
    public static RectTransform Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // The object must already have a RectTransform; without one the next line throws.
        var rt = go.GetRectTransform()!;
        rt.anchorMin = anchor;
        // With both anchors on the same point, sizeDelta is the actual size and doesn't change
        // with the parent's.
        rt.anchorMax = anchor;
        // By default the pivot follows the anchor, so offsets run from the matching edge. At
        // TopRight, position (-12, -12) leaves the box's corner 12 units inside the parent's
        // corner on both axes.
        rt.pivot = pivot ?? anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A centred row that lays its children out side by side at their own sizes.</summary>
    public static GameObject Row(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing)
    {
        var row = UIObject.Create(name, parent);
        Place(row, anchor, position, size);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = spacing;
        layout.childAlignment = TextAnchor.MiddleCenter;
        // With all four off, the group only positions the children; turning one on would let it
        // resize or spread them.
        layout.childControlWidth = layout.childControlHeight = layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        return row;
    }

    public static Image Box(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite = null)
    {
        var img = UIObject.Create<Image>(name, parent);
        img.color = color;
        img.sprite = sprite;
        // Off so that decoration doesn't catch clicks meant for a button behind it. A box that is
        // to be clicked needs this turned on by the caller, as the settings rows do.
        img.raycastTarget = false;
        Place(img.gameObject, anchor, position, size);
        return img;
    }

    /// <summary>
    /// White tint leaves the sprite's own colours unchanged.
    /// </summary>
    public static Image Icon(Transform parent, string name, string icon, Vector2 anchor, Vector2 position, float size) =>
        Box(parent, name, Color.white, anchor, position, new Vector2(size, size), Sprite.Icon(icon));

    /// <summary>
    /// The anchor places the label's box in the parent, while align places the text inside that
    /// box.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, int fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = UIObject.Create<Text>(name, parent);
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = align;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.raycastTarget = false;
        Place(t.gameObject, anchor, position, size);
        return t;
    }

    /// <summary>
    /// A clickable box with a bold white label named "Text" filling it (no label for an empty
    /// <paramref name="text"/>, for buttons that lay out their own). <paramref name="shape"/> is the
    /// box's sprite, null for a plain box; <paramref name="pivot"/> defaults to the anchor.
    /// </summary>
    public static Button Button(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        string text = "", int fontSize = 30, string? shape = "rounded", Vector2? pivot = null)
    {
        var img = Box(parent, name, color, anchor, position, size, shape is null ? null : Sprite.Icon(shape));
        if (pivot is { } p) img.rectTransform!.pivot = p;
        img.raycastTarget = true;
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        if (text.Length > 0) Label(img.transform, "Text", text, fontSize, Color.white, Center, Vector2.Zero, size, bold: true);
        return button;
    }

    /// <summary>The label <see cref="Button"/> gave <paramref name="button"/>.</summary>
    public static Text LabelOf(Button button) => button.transform.Find("Text")!.gameObject.GetComponent<Text>()!;

    /// <summary>
    /// Unlike Box, this leaves raycastTarget at the component's default, so set it where clicks
    /// matter.
    /// </summary>
    public static Image Stretch(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var go = UIObject.CreateStretched(name, parent);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    /// <summary>
    /// Y runs upwards, so 1 is the top edge. Through Place each of these serves as both anchor and
    /// default pivot.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
}
