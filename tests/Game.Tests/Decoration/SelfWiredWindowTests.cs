/*
 * Builds the variant and preset windows by hand, with only their parts and fields, and also
 * through DecorationWindows, and checks that templates get hidden and close buttons work either
 * way. Each test starts a ZoneFixture, puts its windows on a canvas and runs one frame before
 * looking at what is hidden. Presses are made by invoking onClick, so no input or pointer position
 * is involved. The hand-built windows are made both inside and outside an engine batch.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Decoration;

/// <summary>The decoration windows close themselves and hide their templates, whoever builds them.</summary>
public class SelfWiredWindowTests
{
    // A bare build: the parts and the fields, no listeners, every template left showing.
    private static DecorationUiV2Contoller BareVariantWindow(Transform canvas, bool batched)
    {
        var root = UIObject.CreateStretched("Variants", canvas);
        DecorationUiV2Contoller ui;
        // A using statement accepts null and then disposes nothing. With batched false the
        // component is therefore added with no batch open and its fields are filled in afterwards,
        // and the window has to cope with both cases.
        using (batched ? Engine.Current.Batch() : null)
        {
            ui = root.AddComponent<DecorationUiV2Contoller>();
            var row = UIObject.Create("Cards", root.transform);
            // Only this card is assigned to a field. The two spares can be found just as its
            // siblings in the row.
            ui.itemInstance = UIObject.Create("Card", row.transform);
            UIObject.Create("Spare 1", row.transform);
            UIObject.Create("Spare 2", row.transform);
            ui.closeButton = UiKit.Button(root.transform, "Close", UiKit.Accent, UiKit.TopRight, Vector2.Zero, new Vector2(52, 52), "X");
            ui.closeButton2 = UiKit.Button(root.transform, "Back", UiKit.Accent, UiKit.TopLeft, Vector2.Zero, new Vector2(52, 52), "Back");
        }
        return ui;
    }

    /// <summary>
    /// Leaves five templates showing, two for tabs and three for items, and adds no listener to the
    /// close button, so any hiding or closing seen later is the window's own work.
    /// </summary>
    private static DecorationUIController BarePresetWindow(Transform canvas, bool batched)
    {
        var root = UIObject.CreateStretched("Presets", canvas);
        DecorationUIController ui;
        using (batched ? Engine.Current.Batch() : null)
        {
            ui = root.AddComponent<DecorationUIController>();
            ui.closeButton = UiKit.Button(root.transform, "Close", UiKit.Accent, UiKit.TopRight, Vector2.Zero, new Vector2(52, 52), "X");
            var tabs = UIObject.Create("Tabs", root.transform);
            ui.tabButtonActiveInstance = UIObject.Create("TabActive", tabs.transform);
            ui.tabButtonInactiveInstance = UIObject.Create("TabInactive", tabs.transform);
            var items = UIObject.Create("Items", root.transform);
            ui.buyItemInstance = UIObject.Create("BuyItem", items.transform);
            ui.useItemInstance = UIObject.Create("UseItem", items.transform);
            ui.currentItemInstance = UIObject.Create("CurrentItem", items.transform);
        }
        return ui;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_variant_window_built_bare_hides_its_fixed_children_and_both_buttons_close_it_once(bool batched)
    {
        using var z = new ZoneFixture();
        z.Start();
        var canvas = UIObject.CreateCanvas("HUD");
        var ui = BareVariantWindow(canvas.transform, batched);
        z.W.Frames(1);
        // The row was built with three children, so the spares must be hidden along with the card
        // template.
        Assert.All(ui.CardHolder!.Children, c => Assert.False(c.gameObject.activeSelf, c.name));
        foreach (var button in new[] { ui.closeButton!, ui.closeButton2! })
        {
            // The first button's press leaves the window hidden, so it is shown again for each
            // button.
            ui.gameObject.SetActive(true);
            // Declared inside the loop, so each button counts from 0. The new OnHide at the end of
            // the round drops this round's listener.
            int hides = 0;
            ui.OnHide.AddListener(() => hides++);
            button.onClick.Invoke();
            Assert.False(ui.gameObject.activeSelf, button.name);
            Assert.Equal(1, hides);
            ui.OnHide = new();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_preset_window_built_bare_hides_its_five_templates_and_its_button_closes_it(bool batched)
    {
        using var z = new ZoneFixture();
        z.Start();
        var canvas = UIObject.CreateCanvas("HUD");
        var ui = BarePresetWindow(canvas.transform, batched);
        z.W.Frames(1);
        // Assert.All passes on an empty list, so the count is fixed first: 2 tab templates + 3
        // item templates = 5.
        Assert.Equal(5, ui.Templates.Length);
        Assert.All(ui.Templates, t => Assert.False(t!.activeSelf, t.name));
        ui.closeButton!.onClick.Invoke();
        Assert.False(ui.gameObject.activeSelf);
    }

    [Fact]
    public void The_game_s_own_builds_wire_each_close_button_once()
    {
        using var z = new ZoneFixture();
        z.Start();
        var canvas = UIObject.CreateCanvas("HUD");
        var variants = DecorationWindows.BuildVariantWindow(canvas.transform);
        var presets = DecorationWindows.BuildPresetWindow(canvas.transform);
        // Both windows are shown explicitly, so the checks do not depend on whether the builders
        // leave them active.
        variants.gameObject.SetActive(true);
        presets.gameObject.SetActive(true);
        z.W.Frames(1);
        Assert.All(presets.Templates, t => Assert.False(t!.activeSelf, t.name));
        Assert.All(variants.CardHolder!.Children, c => Assert.False(c.gameObject.activeSelf, c.name));
        int hides = 0;
        variants.OnHide.AddListener(() => hides++);
        variants.closeButton!.onClick.Invoke();
        // If both the builder and the window had wired this button, one press could raise OnHide
        // twice; a count of 1 rules that out.
        Assert.Equal(1, hides);
        presets.closeButton!.onClick.Invoke();
        Assert.False(presets.gameObject.activeSelf);
    }
}
