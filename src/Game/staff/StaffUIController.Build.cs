/*
 * Builds the staff window's object tree in code and hands its parts to the controller that runs
 * it. Build lays out a shade, a panel, two tab buttons and two groups that share one spot, takes
 * the row that hire rows are copied from out of HireRow and the two upgrade lines out of
 * UpgradeRow, then adds the component and fills in its fields. The controller finds the parts of a
 * hire row by object name, so names and nesting in HireRow must match the paths it uses. Upgrade
 * lines travel as direct references in UpgradeUI instead.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

// The window's look: its builder lives beside the controller that drives it.
public sealed partial class StaffUIController
{
    /// <summary>Builds the (hidden) staff window: a tab of hire rows and a tab of upgrade lines.</summary>
    public static StaffUIController Build(Transform canvas)
    {
        var window = UiKit.Stretch(canvas, "StaffUI", UiKit.Ink.WithAlpha(0.6f));
        // The shade fills the canvas and takes raycasts, so a press beside the panel does not
        // reach what lies under the window.
        window.raycastTarget = true;
        var go = window.gameObject;
        go.SetActive(false);
        var panel = UiKit.Box(window.transform, "Panel", UiKit.Panel, UiKit.Center, Vector2.Zero, new Vector2(720, 600), Sprite.Icon("panel"));
        UiKit.Label(panel.transform, "Title", "Staff", 40, UiKit.Ink, UiKit.Top, new Vector2(0, -40), new Vector2(500, 56), bold: true);

        // Awake reads its tab colours from these two images: this one's colour becomes the
        // selected tint and the Upgrades tab's the unselected one. Recolouring a button here
        // changes both tabs in use.
        var staffTab = UiKit.Button(panel.transform, "StaffTab", UiKit.Accent, UiKit.Top, new Vector2(-130, -100), new Vector2(240, 56), "Hire", 28);
        var upgradeTab = UiKit.Button(panel.transform, "UpgradeTab", Color.FromHex("#C9C2B8"), UiKit.Top, new Vector2(130, -100), new Vector2(240, 56), "Upgrades", 28);

        var staffGroup = UIObject.Create("StaffInfoGroup", panel.transform);
        UiKit.Place(staffGroup, UiKit.Top, new Vector2(0, -176), new Vector2(660, 330));
        var rows = UIObject.Create("Rows", staffGroup.transform);
        UiKit.Place(rows, UiKit.Top, Vector2.Zero, new Vector2(660, 330));
        var group = rows.AddComponent<VerticalLayoutGroup>();
        // Three rows fill 3 × 96 + 2 × 12 = 312 of the group's 330 units; a fourth would bring it
        // to 420.
        group.spacing = 12;
        group.childControlWidth = true;
        group.childControlHeight = true;
        group.childForceExpandWidth = true;
        group.childForceExpandHeight = false;
        // The template is a child of the container its copies go into, so code that walks the rows
        // has to skip it.
        var template = HireRow(rows.transform);

        var upgradeGroup = UIObject.Create("UpgradeInfoGroup", panel.transform);
        // Same place and size as the hire group, so only one of the two may be active at a time;
        // the controller switches them as a pair.
        UiKit.Place(upgradeGroup, UiKit.Top, new Vector2(0, -176), new Vector2(660, 330));
        var speed = UpgradeRow(upgradeGroup.transform, "Speed", "Walking speed", "clock", new Vector2(0, 0), StaffDeskController.UpgradeType.Speed);
        // Both lines hang from their top edge: the first covers 0 to -148 and this one -160 to
        // -308, a gap of 12 like the one between hire rows.
        var stack = UpgradeRow(upgradeGroup.transform, "Capacity", "Carrying capacity", "shoe", new Vector2(0, -160), StaffDeskController.UpgradeType.StackSize);

        var close = UiKit.Button(panel.transform, "CloseButton", UiKit.Accent, UiKit.TopRight, new Vector2(-14, -14), new Vector2(56, 56), "X", 28);
        var close2 = UiKit.Button(panel.transform, "CloseButton2", Color.FromHex("#8D99AE"), UiKit.Bottom, new Vector2(0, 22), new Vector2(220, 64), "Close", 28);

        StaffUIController ui;
        using (Engine.Current.Batch())
        {
            // Awake hooks up the buttons and reads the tab colours from the fields set below, and
            // skips those that are null. They must be in place before it runs, or the window would
            // open with dead buttons.
            ui = go.AddComponent<StaffUIController>();
            ui.closeButton = close;
            ui.closeButton2 = close2;
            ui.itemInstance = template;
            ui.staffInfoGroup = staffGroup;
            ui.upgradeInfoGroup = upgradeGroup;
            // Stored as objects, not buttons, because the controller tints their image, listens to
            // their button and hides the Upgrades tab altogether.
            ui.staffTab = staffTab.gameObject;
            ui.upgradeTab = upgradeTab.gameObject;
            ui.upgrades = [speed, stack];
        }
        return ui;
    }

    /// <summary>The hire row template: Left/Icon, Left/Info/Title and Level; Right/Active, Price (Value), Ad and Lock.</summary>
    private static GameObject HireRow(Transform rows)
    {
        var row = UiKit.Box(rows, "Row", Color.white, UiKit.TopLeft, Vector2.Zero, new Vector2(660, 96), Sprite.Icon("rounded"));
        var element = row.gameObject.AddComponent<LayoutElement>();
        // The layout group above controls child heights, so the row's 96 units come from this
        // element and not from the size given to the box.
        element.preferredHeight = 96;
        element.minHeight = 96;
        var left = UIObject.CreateStretched("Left", row.transform);
        var badge = UiKit.Box(left.transform, "Badge", UiKit.Ink.WithAlpha(0.85f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(72, 72), Sprite.Icon("circle"));
        badge.rectTransform!.pivot = new Vector2(0, 0.5f);
        // SetUI replaces this portrait with the worker's own through the path Left, Badge, Icon.
        var icon = UiKit.Icon(badge.transform, "Icon", Prefabs.StaffPortrait(0), UiKit.Center, Vector2.Zero, 56);
        icon.rectTransform!.pivot = new Vector2(0.5f);
        var info = UIObject.Create("Info", left.transform);
        // The badge ends at 20 + 72 = 92, this block runs from 110 to 410, and the right-hand
        // block starts at 660 - 20 - 220 = 420. Widening any of them eats into gaps of 18 and 10
        // units.
        UiKit.Place(info, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(300, 80), new Vector2(0, 0.5f));
        var title = UiKit.Label(info.transform, "Title", "Staff 1", 32, Color.white, UiKit.TopLeft, Vector2.Zero, new Vector2(300, 44), TextAnchor.MiddleLeft, bold: true);
        title.color = UiKit.Ink;
        var level = UiKit.Label(info.transform, "Level", "", 22, UiKit.Ink, UiKit.BottomLeft, Vector2.Zero, new Vector2(300, 32), TextAnchor.MiddleLeft);
        _ = level;

        var right = UIObject.Create("Right", row.transform);
        UiKit.Place(right, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(220, 72), new Vector2(1, 0.5f));
        // Active, Price, Ad and Lock are stacked on the same 220 × 72 spot. SetUI leaves one of
        // them on, according to whether the worker is hired, for sale or locked.
        var active = UIObject.Create("Active", right.transform);
        UiKit.Place(active, UiKit.Center, Vector2.Zero, new Vector2(220, 72), new Vector2(0.5f));
        var check = UiKit.Icon(active.transform, "Check", "check", new Vector2(0, 0.5f), new Vector2(30, 0), 52);
        check.rectTransform!.pivot = new Vector2(0.5f);
        UiKit.Label(active.transform, "Text", "Hired", 28, Color.FromHex("#C9F7D6"), UiKit.Center, new Vector2(30, 0), new Vector2(150, 60), bold: true);

        var price = UiKit.Button(right.transform, "Price", UiKit.Money, UiKit.Center, Vector2.Zero, new Vector2(220, 72));
        var priceImg = price.transform;
        var note = UiKit.Icon(priceImg, "Banknote", "banknote", new Vector2(0, 0.5f), new Vector2(38, 0), 48);
        note.rectTransform!.pivot = new Vector2(0.5f);
        // ResetRow copies this text back into a reused row, so it is also what an unpriced row
        // holds.
        UiKit.Label(priceImg, "Value", "0", 32, Color.white, UiKit.Center, new Vector2(26, 0), new Vector2(150, 60), bold: true);

        var ad = UiKit.Button(right.transform, "Ad", Color.FromHex("#7B2CBF"), UiKit.Center, Vector2.Zero, new Vector2(220, 72));
        var adImg = ad.transform;
        var mark = UiKit.Icon(adImg, "Ad Mark", "play-ad", new Vector2(0, 0.5f), new Vector2(38, 0), 48);
        mark.rectTransform!.pivot = new Vector2(0.5f);
        UiKit.Label(adImg, "Text", "Free", 30, Color.white, UiKit.Center, new Vector2(26, 0), new Vector2(150, 60), bold: true);

        var lockGo = UIObject.Create("Lock", right.transform);
        UiKit.Place(lockGo, UiKit.Center, Vector2.Zero, new Vector2(220, 72), new Vector2(0.5f));
        var lockIcon = UiKit.Icon(lockGo.transform, "Icon", "lock", UiKit.Center, Vector2.Zero, 56);
        lockIcon.rectTransform!.pivot = new Vector2(0.5f);
        return row.gameObject;
    }

    /// <summary>One upgrade line: icon, name, level label and dots, the change it buys, and its buy and ad buttons.</summary>
    private static UpgradeUI UpgradeRow(Transform parent, string name, string title, string icon, Vector2 at, StaffDeskController.UpgradeType type)
    {
        var row = UiKit.Box(parent, name, Color.white, UiKit.Top, at, new Vector2(660, 148), Sprite.Icon("rounded"));
        row.rectTransform!.pivot = new Vector2(0.5f, 1);
        var badge = UiKit.Box(row.transform, "Badge", UiKit.Diamond, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(80, 80), Sprite.Icon("circle"));
        badge.rectTransform!.pivot = new Vector2(0, 0.5f);
        var img = UiKit.Icon(badge.transform, "Icon", icon, UiKit.Center, Vector2.Zero, 56);
        img.rectTransform!.pivot = new Vector2(0.5f);
        UiKit.Label(row.transform, "Title", title, 28, UiKit.Ink, UiKit.TopLeft, new Vector2(120, -10), new Vector2(280, 40), TextAnchor.MiddleLeft, bold: true);
        var levelText = UiKit.Label(row.transform, "Level", "LV1", 24, UiKit.Accent, UiKit.TopLeft, new Vector2(400, -10), new Vector2(80, 40), TextAnchor.MiddleLeft, bold: true);
        var detail = UiKit.Label(row.transform, "Detail", "", 22, UiKit.Ink, UiKit.TopLeft, new Vector2(120, -52), new Vector2(330, 36), TextAnchor.MiddleLeft);
        // Detail texts carry colour tags, which would show as plain characters with rich text off.
        detail.supportRichText = true;
        var dots = new List<Image>();
        // Dots are 20 wide at steps of 28, which leaves 8 between them: dot 0 is placed at x 122,
        // dot 1 at 150, dot 2 at 178. They join the list from left to right, lowest level first.
        for (int i = 0; i < StaffDeskController.LevelCount; i++)
            dots.Add(UiKit.Box(row.transform, $"Dot {i}", DotOff, UiKit.TopLeft, new Vector2(122 + i * 28, -104), new Vector2(20, 20), Sprite.Icon("circle")));

        var buy = UiKit.Button(row.transform, "UnlockButton", UiKit.Money, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(190, 72));
        var buyImg = buy.transform;
        // The banknote is the buy button's first child: a maxed line hides it.
        var note = UiKit.Icon(buyImg, "Banknote", "banknote", new Vector2(0, 0.5f), new Vector2(34, 0), 44);
        note.rectTransform!.pivot = new Vector2(0.5f);
        var money = UiKit.Label(buyImg, "Value", "0", 30, Color.white, UiKit.Center, new Vector2(22, 0), new Vector2(130, 60), bold: true);

        // Takes the same anchor, offset and size as the buy button, so the two must not show
        // together. It starts hidden, and UpgradeRowView.Show later gets both buttons along with
        // the desk's swap flag.
        var ad = UiKit.Button(row.transform, "WatchAdButton", Color.FromHex("#7B2CBF"), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(190, 72));
        var adImg = ad.transform;
        var mark = UiKit.Icon(adImg, "Ad Mark", "play-ad", new Vector2(0, 0.5f), new Vector2(34, 0), 44);
        mark.rectTransform!.pivot = new Vector2(0.5f);
        UiKit.Label(adImg, "Text", "Free", 30, Color.white, UiKit.Center, new Vector2(22, 0), new Vector2(130, 60), bold: true);
        ad.gameObject.SetActive(false);
        return new UpgradeUI
        {
            detailText = detail, levelText = levelText, unlockMoneyText = money, unlockButton = buy,
            type = type, watchAdButton = ad, levelDots = dots,
        };
    }
}
