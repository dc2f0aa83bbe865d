/*
 * Checks how buttons tint their image and how canvases are turned into a draw list. A test builds
 * a UiHarness, adds objects under its root or on separate canvases, and ticks where input, button
 * state or fades have to be processed. It then reads the image's tint, or calls CollectDrawItems
 * and compares the order, colours, corners and clip rectangles with worked values. Expected screen
 * positions have y growing upwards and the harness centre at (640, 360).
 */
using System.Numerics;
using SoleStreet.Platform.UI;

namespace SoleStreet.Platform.Tests.UI;

public class ButtonAndDrawTests
{
    /// <summary>
    /// With a fade of zero a tint is complete after the next tick, so exact colours can be
    /// compared. Pressed and disabled share one grey and differ in alpha alone, which is why the
    /// cases carry an alpha too.
    /// </summary>
    private static readonly ColorBlock Tints = new()
    {
        normalColor = new Color(1, 1, 1),
        highlightedColor = new Color(0.9f, 0.9f, 0.9f),
        pressedColor = new Color(0.5f, 0.5f, 0.5f),
        selectedColor = new Color(1, 1, 1),
        disabledColor = new Color(0.5f, 0.5f, 0.5f, 0.5f),
        colorMultiplier = 1,
        fadeDuration = 0,
    };

    [Theory]
    [InlineData("normal", 1f, 1f)]
    [InlineData("hover", 0.9f, 1f)]
    [InlineData("pressed", 0.5f, 1f)]
    [InlineData("not interactable", 0.5f, 0.5f)]
    [InlineData("group not interactable", 0.5f, 0.5f)]
    public void TheButtonTintsItsGraphicByState(string state, float rgb, float alpha)
    {
        var ui = new UiHarness();
        var (button, _) = ui.MakeButton("Button", Vector2.Zero, new Vector2(100, 100));
        button.colors = Tints;
        var image = button.GetComponent<Image>()!;
        image.color = new Color(1f, 0.5f, 0.2f);
        // The button reaches 50 units from the centre, so a pointer at 300 leaves it in its normal
        // state until the case is applied.
        ui.Input.MoveTo(UiHarness.At(300, 0));
        ui.Tick();
        switch (state)
        {
            case "hover":
                ui.Input.MoveTo(UiHarness.At(0, 0));
                break;
            case "pressed":
                ui.Input.Press(UiHarness.At(0, 0));
                break;
            case "not interactable":
                button.interactable = false;
                break;
            case "group not interactable":
                button.gameObject.AddComponent<CanvasGroup>().interactable = false;
                break;
        }
        ui.Tick();
        Assert.Equal(new Color(rgb, rgb, rgb, alpha), image.tintColor);
        // The drawn colour is the image colour times the tint, channel by channel: pressed gives
        // (1, 0.5, 0.2) × 0.5 = (0.5, 0.25, 0.1) with alpha 1.
        Assert.Equal(new Color(rgb, 0.5f * rgb, 0.2f * rgb, alpha), image.drawColor);
        Assert.Equal(new Color(1f, 0.5f, 0.2f), image.color); // the authored colour is untouched
    }

    [Fact]
    public void StateChangesFadeOverTheFadeDuration()
    {
        var ui = new UiHarness();
        var (button, _) = ui.MakeButton("Button", Vector2.Zero, new Vector2(100, 100));
        var c = Tints;
        c.fadeDuration = 0.1f;
        button.colors = c;
        var image = button.GetComponent<Image>()!;
        // This tick settles the normal tint, so the fade below starts from 1.
        ui.Tick();

        button.interactable = false;
        ui.Tick(1, 0.05f);
        // Halfway through the 0.1 s fade from 1 to 0.5 the tint is at the midpoint, 0.75.
        Assert.Equal(0.75f, image.tintColor.r, 3);
        ui.Tick(1, 0.05f);
        Assert.Equal(0.5f, image.tintColor.r, 3);
    }

    [Fact]
    public void PressFromCodeHonoursInteractable()
    {
        var ui = new UiHarness();
        var (button, clicks) = ui.MakeButton("Button", Vector2.Zero, new Vector2(100, 100));
        button.Press();
        button.interactable = false;
        button.Press();
        button.interactable = true;
        // This also drops the harness's click counter, so the third press reaches an interactable
        // button but is not counted.
        button.onClick.RemoveAllListeners();
        button.Press();
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void DrawListFollowsSortingOrderThenHierarchyAndMultipliesGroupAlpha()
    {
        var ui = new UiHarness();
        // Sorting order 5 puts this canvas after the harness's own, so A is drawn last although it
        // is created before the panel.
        var top = UIObject.CreateCanvas("Top", sortingOrder: 5);
        var a = UIObject.Create<Image>("A", top.transform);
        var panel = ui.Centered("Panel", Vector2.Zero, new Vector2(300, 300));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var panelImage = panel.gameObject.AddComponent<Image>();
        var inner = UIObject.Create("Inner", panel);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        var innerImage = inner.AddComponent<Image>();
        innerImage.color = new Color(1, 0, 0, 0.8f);
        var loner = UIObject.Create("Loner", panel);
        var g = loner.AddComponent<CanvasGroup>();
        g.alpha = 0.9f;
        // This cuts the chain of groups, so the panel's 0.5 is not multiplied in and the image is
        // drawn at 0.9.
        g.ignoreParentGroups = true;
        var lonerImage = loner.AddComponent<Image>();
        var hidden = UIObject.Create<Image>("Hidden", panel);
        hidden.gameObject.SetActive(false);

        var items = new List<UIDrawItem>();
        ui.Ui.CollectDrawItems(items);

        Assert.Equal<Graphic>([panelImage, innerImage, lonerImage, a], items.Select(i => i.graphic).ToArray());
        Assert.Equal(0.5f, items[0].color.a, 4);
        // The image's own 0.8 is multiplied by both groups that apply, 0.5 × 0.5, which gives 0.2.
        Assert.Equal(0.8f * 0.25f, items[1].color.a, 4);
        Assert.Equal(0.9f, items[2].color.a, 4);
        // A 300 × 300 panel centred on (640, 360) reaches 150 each way: 490 to 790 across and 210
        // to 510 up.
        Assert.Equal(new Vector3(490, 210, 0), items[0].bottomLeft);
        Assert.Equal(new Vector3(790, 510, 0), items[0].topRight);
    }

    [Fact]
    public void MasksClipWhatIsBelowThemAndCanHideTheirOwnPicture()
    {
        var ui = new UiHarness();
        var view = ui.Centered("View", Vector2.Zero, new Vector2(200, 100));
        var viewImage = view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var inner = ui.Centered("Inner", Vector2.Zero, new Vector2(100, 100), view);
        var clip = ui.Centered("Clip", Vector2.Zero, new Vector2(100, 50), inner);
        clip.gameObject.AddComponent<RectMask2D>();
        var deep = UIObject.Create<Image>("Deep", clip);
        var innerImage = inner.gameObject.AddComponent<Image>();

        var items = new List<UIDrawItem>();
        ui.Ui.CollectDrawItems(items);

        Assert.DoesNotContain(items, i => i.graphic == viewImage);
        var innerItem = items.Single(i => i.graphic == innerImage);
        Assert.True(innerItem.clipped);
        // The clip is the whole mask rectangle, 200 × 100 around (640, 360), and not its overlap
        // with the smaller image.
        Assert.Equal(new Rect(540, 310, 200, 100), innerItem.clipRect);
        var deepItem = items.Single(i => i.graphic == deep);
        // Nested clips intersect; the inner one lies wholly within the outer, so the result is the
        // inner 100 × 50 rectangle.
        Assert.Equal(new Rect(590, 335, 100, 50), deepItem.clipRect);
    }

    [Fact]
    public void ACanvasOnAPlainObjectIsReportedAndIgnored()
    {
        var ui = new UiHarness();
        using (Log.Capture(out var lines))
        {
            // No RectTransform is passed, so the object has a plain transform. Adding a canvas to
            // it logs a message, and the tick and collection below must still run.
            var go = new GameObject("NotUi");
            go.AddComponent<Canvas>();
            Assert.Contains(lines, l => l.Message.Contains("plain transform", StringComparison.Ordinal));
        }
        ui.Tick();
        var items = new List<UIDrawItem>();
        ui.Ui.CollectDrawItems(items);
        Assert.Empty(items);
    }

    [Fact]
    public void WorldSpaceCanvasesKeepTheirOwnPlacementAndDrawFirst()
    {
        var ui = new UiHarness();
        var label = new GameObject("PriceLabel", new RectTransform());
        var canvas = label.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)label.transform;
        rt.sizeDelta = new Vector2(200, 100);
        rt.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        rt.position = new Vector3(5, 2, 3);
        var image = UIObject.Create<Image>("Pad", label.transform);
        var overlay = UIObject.Create<Image>("Hud", ui.Root);
        ui.Tick();

        var items = new List<UIDrawItem>();
        ui.Ui.CollectDrawItems(items);
        // The world-space canvas is created after the harness's own, yet its image comes first, so
        // the overlay is painted over it.
        Assert.Equal<Graphic>([image, overlay], items.Select(i => i.graphic).ToArray());
        Assert.Equal(new Vector3(5, 2, 3), rt.position);
        var it = items[0];
        Assert.Equal(1f, Vector3.Distance(it.bottomLeft, it.bottomRight), 3); // 100 units × 0.01
        Assert.Equal(1f, canvas.scaleFactor);
    }

    /// <summary>
    /// Canvases that are off are skipped when looking upwards. With Outer off, Inner and Side
    /// become roots because Group is off as well, while Deepest stays nested under Inner. With
    /// Inner alone off, Deepest still has Outer above it and is no root.
    /// </summary>
    [Theory]
    // canvases switched off; the root canvases found (the harness's own "Canvas" is always one)
    [InlineData("", "Canvas Label Outer")]
    [InlineData("Outer", "Canvas Inner Label Side")]
    [InlineData("Outer Inner", "Canvas Deepest Label Side")]
    [InlineData("Inner", "Canvas Label Outer")]
    [InlineData("Outer Inner Deepest", "Canvas Label Side")]
    public void Only_canvases_with_no_running_canvas_above_them_are_roots(string off, string expected)
    {
        var ui = new UiHarness(eventSystem: false);
        // Outer > Group (a canvas that is off) > Inner > Deepest, Side beside Inner, and a world-space
        // label under a plain object.
        var outer = new GameObject("Outer", new RectTransform()).AddComponent<Canvas>();
        var group = UIObject.Create("Group", outer.transform);
        group.AddComponent<Canvas>().enabled = false;
        var inner = new GameObject("Inner", new RectTransform()).AddComponent<Canvas>();
        // The canvas is created without a parent and attached afterwards, so its root status has
        // to follow the final hierarchy.
        inner.transform.SetParent(group.transform, false);
        var deepest = new GameObject("Deepest", new RectTransform()).AddComponent<Canvas>();
        deepest.transform.SetParent(inner.transform, false);
        var side = new GameObject("Side", new RectTransform()).AddComponent<Canvas>();
        side.transform.SetParent(group.transform, false);
        var holder = new GameObject("Holder");
        var label = new GameObject("Label", new RectTransform()).AddComponent<Canvas>();
        label.renderMode = RenderMode.WorldSpace;
        label.transform.SetParent(holder.transform, false);
        foreach (var c in new[] { outer, inner, deepest })
            if (off.Split(' ').Contains(c.name)) c.enabled = false;
        ui.Tick();

        var roots = new List<Canvas>();
        ui.Ui.GetRootCanvases(roots);
        Assert.Equal(expected, string.Join(' ', roots.Select(c => c.name).OrderBy(n => n, StringComparer.Ordinal)));
        // isRootCanvas must agree with the collected list for the canvases that are running; those
        // switched off are not compared.
        foreach (var c in new[] { ui.Canvas, outer, inner, deepest, side, label })
            if (c.isActiveAndEnabled) Assert.Equal(roots.Contains(c), c.isRootCanvas);
    }
}
