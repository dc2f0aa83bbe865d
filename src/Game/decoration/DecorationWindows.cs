/*
 * Builds the object trees of the two decoration windows in code and hands each window's controller
 * the parts it works with. Each Build method creates a root under the given canvas, adds the
 * controller to it, fills the controller's fields while adding the panel, rows, buttons and
 * templates, then switches the root off and returns the controller. Private helpers make the
 * repeated pieces: hint hands for the variant window, tabs and items for the preset window.
 * Nothing is remembered between calls, so a second call builds a second window.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>Builders of the two decoration windows (hidden until opened).</summary>
public static class DecorationWindows
{
    public static readonly Color CardColor = Color.white;
    /// <summary>
    /// Reaches the variant window as activeColor. CardColor is both its passiveColor and the colour
    /// the card template is built with, so the template already looks unselected.
    /// </summary>
    public static readonly Color SelectedColor = Color.FromHex("#FFD166");

    /// <summary>
    /// The variant window: a strip along the bottom (the pay-zone stays in view above it) with the
    /// cards in a row, the buy button and two close buttons.
    /// </summary>
    public static DecorationUiV2Contoller BuildVariantWindow(Transform canvas)
    {
        var root = UIObject.CreateStretched("DecorationUIV2", canvas);
        var ui = root.AddComponent<DecorationUiV2Contoller>();
        ui.moneyIcon = Sprite.Icon("banknote");
        ui.diamondIcon = Sprite.Icon("diamond");
        ui.rewardIcon = Sprite.Icon("play-ad");
        ui.activeColor = SelectedColor;
        ui.passiveColor = CardColor;

        // The preset panel uses the same bottom offset, so change both if the two windows are to
        // stay level.
        var panel = UiKit.Box(root.transform, "Panel", UiKit.Panel.WithAlpha(0.96f), UiKit.Bottom, new Vector2(0, UiKit.BannerClearance + 10), new Vector2(900, 230), Sprite.Icon("rounded"));
        UiKit.Label(panel.transform, "Title", "Choose a style", 28, UiKit.Ink, UiKit.Top, new Vector2(0, -20), new Vector2(500, 40), bold: true);

        var row = UiKit.Row(panel.transform, "Cards", UiKit.Center, new Vector2(-120, -30), new Vector2(600, 150), 20);

        // The three fixed children: the card template and two spare slots.
        var card = UiKit.Box(row.transform, "Card", CardColor, UiKit.Center, Vector2.Zero, new Vector2(150, 140), Sprite.Icon("rounded"));
        // A button gets its presses through a graphic that is a raycast target, so the card's own
        // picture is made one and then named as targetGraphic.
        card.raycastTarget = true;
        var cardButton = card.gameObject.AddComponent<Button>();
        cardButton.targetGraphic = card;
        var product = UiKit.Icon(card.transform, "ProductIcon", "shoe", UiKit.Center, new Vector2(0, 20), 80);
        product.rectTransform!.pivot = new Vector2(0.5f);
        var buttons = UiKit.Box(card.transform, "Buttons", UiKit.Ink.WithAlpha(0.85f), UiKit.Bottom, new Vector2(0, 8), new Vector2(140, 40), Sprite.Icon("rounded"));
        // Anchor and pivot both sit at the left middle, so the offset is a plain left margin: the
        // icon covers 10 to 40 of the 140-wide bar. The price mirrors this from the right and
        // covers 40 to 130, so the two meet without overlapping.
        UiKit.Icon(buttons.transform, "Icon", "banknote", new Vector2(0, 0.5f), new Vector2(10, 0), 30).rectTransform!.pivot = new Vector2(0, 0.5f);
        UiKit.Label(buttons.transform, "Price", "0", 24, Color.white, new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(90, 36), TextAnchor.MiddleRight, bold: true)
            .rectTransform!.pivot = new Vector2(1, 0.5f);
        var badge = UiKit.Box(card.transform, "PremiumBadge", UiKit.Gold, UiKit.TopRight, new Vector2(6, 6), new Vector2(70, 30), Sprite.Icon("rounded"));
        UiKit.Label(badge.transform, "Text", "AD", 20, Color.white, UiKit.Center, Vector2.Zero, new Vector2(70, 30), bold: true);
        badge.gameObject.SetActive(false);
        card.gameObject.SetActive(false);
        ui.itemInstance = card.gameObject;
        // With the template, the empty spares hold child indexes 0 to 2, so whatever is added to
        // the row afterwards starts at index 3.
        UIObject.Create("Spare 1", row.transform).SetActive(false);
        UIObject.Create("Spare 2", row.transform).SetActive(false);

        ui.buyButton = UiKit.Button(panel.transform, "BuyButton", UiKit.Money, UiKit.Center, new Vector2(310, -22), new Vector2(220, 72), "");
        // With a centred pivot the 220-wide button spans 200 to 420 from the panel's middle,
        // inside the panel's half width of 450.
        ui.buyButton.gameObject.GetRectTransform()!.pivot = new Vector2(0.5f);
        ui.buyIcon = UiKit.Icon(ui.buyButton.transform, "Icon", "banknote", new Vector2(0, 0.5f), new Vector2(24, 0), 40);
        ui.buyIcon.rectTransform!.pivot = new Vector2(0, 0.5f);
        ui.buyText = UiKit.Label(ui.buyButton.transform, "Text", "0", 32, Color.white, UiKit.Center, new Vector2(20, 0), new Vector2(180, 60), bold: true);
        ui.buyButtonAnimation = ui.buyButton.gameObject.AddComponent<ButtonPulse>();
        // Attached but disabled, so the button stands still until the pulse is enabled. The pulses
        // of the hands stay enabled and rest only because their objects are inactive.
        ui.buyButtonAnimation.enabled = false;

        ui.closeButton = UiKit.Button(panel.transform, "CloseButton", UiKit.Accent, UiKit.TopRight, new Vector2(-12, -12), new Vector2(52, 52), "X");
        ui.closeButton2 = UiKit.Button(panel.transform, "CloseButton2", UiKit.Ink.WithAlpha(0.6f), UiKit.TopLeft, new Vector2(12, -12), new Vector2(110, 46), "Back", 24);

        ui.handForCards = Hand(panel.transform, new Vector2(-120, -50));
        ui.handForButton = Hand(panel.transform, new Vector2(340, -60));
        // HoverController looks this window up with inactive objects included, so it can be found
        // while hidden.
        root.SetActive(false);
        return ui;
    }

    private static GameObject Hand(Transform parent, Vector2 at)
    {
        var hand = UiKit.Icon(parent, "Hand", "hand", UiKit.Center, at, 80);
        hand.gameObject.AddComponent<ButtonPulse>().amount = 0.12f;
        hand.gameObject.SetActive(false);
        return hand.gameObject;
    }

    /// <summary>The preset window: a panel with one tab per decoration type and a row of items.</summary>
    public static DecorationUIController BuildPresetWindow(Transform canvas)
    {
        var root = UiKit.Stretch(canvas, "DecorationUI", UiKit.Ink.WithAlpha(0.35f));
        // The tinted backdrop covers the whole canvas and takes presses itself; the variant
        // window's root has no such picture.
        root.raycastTarget = true;
        var ui = root.gameObject.AddComponent<DecorationUIController>();
        var panel = UiKit.Box(root.transform, "Panel", UiKit.Panel, UiKit.Bottom, new Vector2(0, UiKit.BannerClearance + 10), new Vector2(900, 330), Sprite.Icon("rounded"));
        // With the pivot on the bottom edge, the offset places that edge: the panel reaches from
        // BannerClearance + 10 up to BannerClearance + 340.
        panel.rectTransform!.pivot = new Vector2(0.5f, 0);
        ui.panel = panel.transform;
        UiKit.Label(panel.transform, "Title", "Decorate", 34, UiKit.Ink, UiKit.Top, new Vector2(0, -30), new Vector2(500, 48), bold: true);
        ui.closeButton = UiKit.Button(panel.transform, "CloseButton", UiKit.Accent, UiKit.TopRight, new Vector2(-12, -12), new Vector2(52, 52), "X");

        var tabs = UiKit.Row(panel.transform, "Tabs", UiKit.Top, new Vector2(0, -64), new Vector2(760, 56), 14);
        // The two tab looks differ only in name and colour. Unlike the card template they are not
        // switched off themselves; the inactive root hides them.
        ui.tabButtonActiveInstance = Tab(tabs.transform, "TabActive", UiKit.Accent).gameObject;
        ui.tabButtonInactiveInstance = Tab(tabs.transform, "TabInactive", UiKit.Ink.WithAlpha(0.25f)).gameObject;

        var items = UiKit.Row(panel.transform, "Items", UiKit.Bottom, new Vector2(0, 14), new Vector2(860, 180), 16);
        ui.buyItemInstance = Item(items.transform, "BuyItem", UiKit.Money, "", withPrice: true);
        ui.useItemInstance = Item(items.transform, "UseItem", UiKit.Diamond, "USE", withPrice: false);
        ui.currentItemInstance = Item(items.transform, "CurrentItem", UiKit.Ink.WithAlpha(0.5f), "IN USE", withPrice: false);
        root.gameObject.SetActive(false);
        return ui;
    }

    private static Button Tab(Transform parent, string name, Color color)
    {
        var b = UiKit.Button(parent, name, color, UiKit.Center, Vector2.Zero, new Vector2(136, 52), "");
        // The caption covers 38 to 128 of the 136-wide tab and the icon 10 to 42, so right
        // alignment is what keeps short captions clear of the icon.
        UiKit.Label(b.transform, "Text", "", 22, Color.white, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(90, 44), TextAnchor.MiddleRight, bold: true)
            .rectTransform!.pivot = new Vector2(1, 0.5f);
        // The last picture of a tab is its type's icon.
        UiKit.Icon(b.transform, "Icon", "star", new Vector2(0, 0.5f), new Vector2(10, 0), 32).rectTransform!.pivot = new Vector2(0, 0.5f);
        return b;
    }

    // Child 0: the item's picture (a preview button); child 1: the use or buy button.
    private static GameObject Item(Transform parent, string name, Color buttonColor, string label, bool withPrice)
    {
        var item = UIObject.Create(name, parent);
        // The 116-high preview and the 48-high button use 164 of the 172 units, which leaves 8
        // between them, and the item fits the 180-high row.
        UiKit.Place(item, UiKit.Center, Vector2.Zero, new Vector2(124, 172));
        var pic = UiKit.Box(item.transform, "Preview", Color.white, UiKit.Top, Vector2.Zero, new Vector2(116, 116), Sprite.Icon("rounded"));
        pic.raycastTarget = true;
        var pb = pic.gameObject.AddComponent<Button>();
        pb.targetGraphic = pic;
        var icon = UiKit.Icon(pic.transform, "Icon", "square", UiKit.Center, Vector2.Zero, 84);
        icon.rectTransform!.pivot = new Vector2(0.5f);
        var action = UiKit.Button(item.transform, "Action", buttonColor, UiKit.Bottom, Vector2.Zero, new Vector2(120, 48), label, 22);
        // The price parts go under the action button, not the item, so the item's child order is
        // the same with or without a price.
        if (withPrice)
        {
            UiKit.Icon(action.transform, "Icon", "banknote", new Vector2(0, 0.5f), new Vector2(8, 0), 30).rectTransform!.pivot = new Vector2(0, 0.5f);
            UiKit.Label(action.transform, "Price", "0", 24, Color.white, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(80, 44), TextAnchor.MiddleRight, bold: true)
                .rectTransform!.pivot = new Vector2(1, 0.5f);
            action.gameObject.AddComponent<DisabledButtonTap>();
        }
        return item;
    }
}
