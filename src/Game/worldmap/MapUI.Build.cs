/*
 * Builds the shop overview panel and its opening button in code and returns the panel hidden.
 * Pressing the button activates the panel, and each activation runs OnEnable, which stops the
 * player, drops the previous cards and clones one of two hidden card templates per shop. Start
 * hooks the close button and the shade to Close, which hides the panel again. The object names set
 * here are also lookup keys for OnEnable, so both sides must change together.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

// The panel's look: its builder lives beside the controller that drives it.
public sealed partial class MapUI
{
    /// <summary>Builds the (hidden) building overview panel on the map and the button that opens it.</summary>
    public static MapUI Build(Transform canvas)
    {
        // The button, top left of the map screen.
        var open = UiKit.Button(canvas, "Shops Button", UiKit.Panel, UiKit.TopLeft, new Vector2(24, -20), new Vector2(170, 60), shape: "panel");
        UiKit.Icon(open.transform, "Icon", "shoe", new Vector2(0, 0.5f), new Vector2(34, 0), 40).rectTransform!.pivot = new Vector2(0.5f);
        UiKit.Label(open.transform, "Label", "Shops", 26, UiKit.Ink, new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(100, 44), TextAnchor.MiddleLeft, bold: true)
            .rectTransform!.pivot = new Vector2(0, 0.5f);
        var opener = open.gameObject.AddComponent<MapButtonController>();

        var root = UIObject.CreateStretched("Building Overview", canvas);
        var ui = root.AddComponent<MapUI>();
        // The click handler reads this field; left null, a press would play its feedback but open
        // nothing.
        opener.mapUI = ui;
        var shade = UiKit.Stretch(root.transform, "Shade", UiKit.Ink.WithAlpha(0.55f));
        ui.closeButton2 = shade.gameObject.AddComponent<Button>();
        ui.closeButton2.transition = Selectable.Transition.None;

        var window = UiKit.Box(root.transform, "Window", UiKit.Panel, UiKit.Center, new Vector2(0, 20), new Vector2(900, 380), Sprite.Icon("rounded"));
        // Makes the window take presses itself, so that one between the cards doesn't reach the
        // shade and close the panel.
        window.raycastTarget = true;
        UiKit.Label(window.transform, "Title", "Shops in this zone", 34, UiKit.Ink, UiKit.Top, new Vector2(0, -18), new Vector2(600, 46), bold: true);
        ui.closeButton = UiKit.Button(window.transform, "Close", UiKit.Accent, UiKit.TopRight, new Vector2(-14, -14), new Vector2(52, 52), shape: "circle");
        UiKit.Icon(ui.closeButton.transform, "Icon", "close", UiKit.Center, Vector2.Zero, 30).rectTransform!.pivot = new Vector2(0.5f);

        var row = UiKit.Row(window.transform, "Cards", UiKit.Center, new Vector2(0, -24), new Vector2(860, 260), 20);
        // Only the title and icons are rewritten on a clone, so the status text and colours set
        // here are final. Any state other than unlocked gets the locked card.
        ui.unlockedMapInstance = Card(row.transform, "Unlocked Card", UiKit.Paper, "Open");
        ui.lockedMapInstance = Card(row.transform, "Locked Card", Color.FromHex("#E2E4EA"), "Locked");
        ui.machineIcon = Sprite.Icon("gift");
        ui.automatIcon = Sprite.Icon("star");
        root.SetActive(false);
        return ui;
    }

    /// <summary>
    /// OnEnable finds "Group", then "RoomTitle" inside it, and "Objects" by name. With a name
    /// changed, its null checks would silently leave the title at "Shop" or the icons unfilled.
    /// </summary>
    private static GameObject Card(Transform row, string name, Color color, string status)
    {
        var card = UiKit.Box(row, name, color, UiKit.Center, Vector2.Zero, new Vector2(260, 240), Sprite.Icon("rounded"));
        var group = UIObject.Create("Group", card.transform);
        UiKit.Place(group, UiKit.Top, new Vector2(0, -14), new Vector2(240, 80));
        var title = UiKit.Label(group.transform, "RoomTitle", "Shop", 28, UiKit.Ink, UiKit.Top, Vector2.Zero, new Vector2(240, 40), bold: true);
        // Long shop names shrink to the card rather than run over its edges.
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 18;
        title.resizeTextMaxSize = 28;
        UiKit.Label(group.transform, "Status", status, 20, status == "Open" ? UiKit.Money : UiKit.Ink.WithAlpha(0.6f), UiKit.Top, new Vector2(0, -40), new Vector2(240, 28), bold: true);
        var objects = UIObject.Create("Objects", card.transform);
        UiKit.Place(objects, UiKit.Bottom, new Vector2(0, 20), new Vector2(240, 120));
        // Four cells fit across: 4 * 52 + 3 * 8 = 232 of 240. Two rows take 112 of the 120 height,
        // so a ninth icon would overflow.
        var grid = objects.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(52, 52);
        grid.spacing = new Vector2(8, 8);
        grid.childAlignment = TextAnchor.MiddleCenter;
        // Child 0 is the template AddIcon clones; with no child here, OnEnable would skip the
        // icons.
        UiKit.Icon(objects.transform, "Icon", "shoe", UiKit.Center, Vector2.Zero, 52);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
