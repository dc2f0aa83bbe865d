/*
 * Creates the mission-related HUD objects in code and stores references to them on the level, its
 * HUD controller and the mission list controller, which fill and show them later. Build runs the
 * steps in a fixed order: the toast exists before the ad controller is given it, BuildButtons
 * creates the list controller that BuildListWindow then fills, and the two toasts are brought to
 * the front at the end. ClaimButton is shared by the mission panel and the list's row template.
 * HintNod, the small behaviour at the end, moves the pointing hand on those buttons.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// The HUD's mission side: the active-mission panel top left, the map / missions / settings
/// buttons down the right edge under the balances, the zone progress strip, the mission list
/// window, the flying-icon templates and the small toast. Sizes are in 1280×720 reference units.
/// </summary>
public static class HudMissions
{
    public static readonly Color Claim = Color.FromHex("#FFC93C");
    /// <summary>
    /// Also the background of the save notice, so a change here recolours both that and the count
    /// on the Missions button.
    /// </summary>
    public static readonly Color Badge = Color.FromHex("#E63946");
    /// <summary>
    /// At 15 % opacity it darkens whatever panel it lies on, so the progress tracks need no colour
    /// of their own for different grounds.
    /// </summary>
    public static readonly Color Track = Color.FromHex("#2B2D42").WithAlpha(0.15f);

    public static void Build(LevelController level, Transform canvas)
    {
        // The level must already have its HUD controller. The mark only silences the null warning,
        // and a missing one fails at the first assignment in BuildPanel.
        var hud = level.levelUIController!;
        BuildPanel(hud, canvas);
        var toast = BuildToast(canvas);
        // The ad controller is optional; without one the toast is still built.
        if (level.GetComponent<AdController>() is { } ads) ads.noAdToast = toast;
        // Hands out the list controller, which is created along with its button, so this has to
        // precede BuildListWindow.
        BuildButtons(level, canvas, toast, out var list);
        BuildZoneProgress(hud, canvas);
        BuildListWindow(list, canvas);
        BuildBursts(hud, canvas);
        var saveNotice = BuildSaveNotice(canvas);
        // The toasts float over everything, windows included.
        toast.transform.SetAsLastSibling();
        // Siblings draw in order, so this second call puts the save notice above the toast.
        saveNotice.transform.SetAsLastSibling();
    }

    private static void BuildPanel(LevelUIV2Controller hud, Transform canvas)
    {
        // Wide and tall enough that the longest mission ("Open the Racket Club, its rackets and the
        // stringing machine") still reads at 16 or more in three lines; it ends left of the zone
        // progress strip in the top middle.
        var panel = UiKit.Box(canvas, "Mission Panel", UiKit.Panel, UiKit.TopLeft, new Vector2(20, -20), new Vector2(460, 118));
        hud.missionProgressUI = panel.gameObject;
        var icon = UiKit.Box(panel.transform, "Icon", Color.white, new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(60, 60), Sprite.Icon("star"));
        // With a centred pivot the 60-unit icon at x 46 covers 16 to 76, short of the text at 88.
        icon.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        hud.missionImage = icon;
        var text = UiKit.Label(panel.transform, "Text", "", 22, UiKit.Ink, UiKit.TopLeft, new Vector2(88, -8), new Vector2(248, 62), TextAnchor.UpperLeft, bold: true);
        // Best fit starts from 22 and shrinks a long mission only as far as it needs, down to 16.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 16;
        text.resizeTextMaxSize = 22;
        hud.missionText = text;

        var progress = UIObject.Create("Progress", panel.transform);
        // Same left offset and width as the text above, so the two form one column; change them
        // together.
        UiKit.Place(progress, UiKit.TopLeft, new Vector2(88, -78), new Vector2(248, 30));
        hud.progressUI = progress;
        var bar = UIObject.CreateStretched("Bar", progress.transform);
        // Track, fill and value are created in drawing order: the fill covers the track and the
        // number lies over both.
        UiKit.Stretch(bar.transform, "Track", Track);
        var fill = UiKit.Stretch(bar.transform, "Fill", UiKit.Money);
        // A filled image keeps its full rectangle and draws only a part of it. At a fillAmount of
        // 0.25, 62 of the bar's 248 units are coloured.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        hud.progressFillerImage = fill;
        hud.progressUiText = UiKit.Label(bar.transform, "Value", "0 / 0", 20, UiKit.Ink, UiKit.Center, Vector2.Zero, new Vector2(200, 30), bold: true);

        var claim = ClaimButton(panel.transform, "Claim Button", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(108, 88), 30);
        hud.missionClaimButton = claim.gameObject;
        // Looks the label up by the name ClaimButton gives it. Renaming it there makes this line
        // fail while the HUD is being built.
        hud.priceText = claim.transform.Find("Value")!.gameObject.GetComponent<Text>();
    }

    /// <summary>A gold prize button: "Value" (the prize), a diamond "Icon" and a hidden pointing "Hand".</summary>
    private static Button ClaimButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int fontSize)
    {
        var button = UiKit.Button(parent, name, Claim, anchor, position, size, shape: null);
        // Starts out disabled, and nothing in this class enables it: whoever offers the prize has
        // to.
        button.interactable = false;
        var image = button.transform;
        // Sized from the button to leave room for the diamond. On the 108-unit button it is 68
        // wide with its centre at 54 - 16 = 38, so it spans 4 to 72, and right alignment sets the
        // number beside the icon centred at 86.
        var value = UiKit.Label(image, "Value", "0", fontSize, UiKit.Ink, new Vector2(0.5f, 0.5f), new Vector2(-16, 0), new Vector2(size.X - 40, size.Y - 8), TextAnchor.MiddleRight, bold: true);
        value.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        // Four units larger than the font, so the diamond keeps in step with the number on both
        // sizes of button.
        var icon = UiKit.Icon(image, "Icon", "diamond", new Vector2(1, 0.5f), new Vector2(-22, 0), fontSize + 4);
        icon.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        // The hand points up at the button from below its right corner and nods to draw the eye.
        var hand = UiKit.Icon(image, "Hand", "hand", new Vector2(1, 0), new Vector2(-6, -22), 54);
        hand.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        // Added after the hand has its final position and pivot, because HintNod notes its resting
        // place the first time it is enabled.
        hand.gameObject.AddComponent<HintNod>();
        hand.gameObject.SetActive(false);
        return button;
    }

    private static HudToast BuildToast(Transform canvas)
    {
        var box = UiKit.Box(canvas, "Toast", UiKit.Ink.WithAlpha(0.85f), UiKit.Top, new Vector2(0, -150), new Vector2(440, 60));
        var toast = box.gameObject.AddComponent<HudToast>();
        toast.group = box.gameObject.AddComponent<CanvasGroup>();
        // The toast floats over other controls, so it lets presses through to them.
        toast.group.blocksRaycasts = false;
        toast.label = UiKit.Label(box.transform, "Text", "", 26, Color.white, UiKit.Center, Vector2.Zero, new Vector2(420, 56), bold: true);
        box.gameObject.SetActive(false);
        return toast;
    }

    /// <summary>A wider toast under the mission panel's row for save trouble, and what feeds it.</summary>
    private static HudToast BuildSaveNotice(Transform canvas)
    {
        // Wide enough for the longest notice on one line, clear of the buttons down the right edge.
        var box = UiKit.Box(canvas, "Save Notice", Badge.WithAlpha(0.92f), UiKit.Top, new Vector2(0, -222), new Vector2(800, 56));
        var toast = box.gameObject.AddComponent<HudToast>();
        toast.group = box.gameObject.AddComponent<CanvasGroup>();
        toast.group.blocksRaycasts = false;
        toast.label = UiKit.Label(box.transform, "Text", "", 22, Color.white, UiKit.Center, Vector2.Zero, new Vector2(780, 52), bold: true);
        box.gameObject.SetActive(false);
        // Placed on the canvas rather than on the box: the box is inactive until there is
        // something to show, and a behaviour on it would be switched off with it.
        canvas.gameObject.AddComponent<SaveNotice>().toast = toast;
        return toast;
    }

    private static void BuildButtons(LevelController level, Transform canvas, HudToast toast, out MissionListUIController list)
    {
        // Makes only the look of a side button; the caller adds what reacts to the press. The
        // three calls step down by 60 units, at -198, -258 and -318, which leaves 8 between boxes
        // 52 high. A fourth button would go to -378.
        Image SideButton(string name, string icon, string label, float y)
        {
            var b = UiKit.Box(canvas, name, UiKit.Panel, UiKit.TopRight, new Vector2(-20, y), new Vector2(190, 52));
            // The button components added later sit on this object and need its image to catch the
            // press.
            b.raycastTarget = true;
            var ic = UiKit.Icon(b.transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(30, 0), 38);
            ic.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
            var text = UiKit.Label(b.transform, "Label", label, 24, UiKit.Ink, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(120, 44), TextAnchor.MiddleLeft, bold: true);
            text.rectTransform!.pivot = new Vector2(0, 0.5f);
            return b;
        }

        var map = SideButton("Map Button", "map", "Map", -198);
        var mapButton = map.gameObject.AddComponent<Button>();
        // The image the button tints to show its state. It is assigned by hand because the
        // component is added to a box that already exists.
        mapButton.targetGraphic = map;
        mapButton.onClick.AddListener(() =>
        {
            level.PlayFeedbacks(level.buttonClickFeedbacks);
            // With no map controller the press only plays its feedback.
            level.worldMapController?.Toggle();
        });
        // The map has its own close button; the side buttons would only sit under it.
        map.gameObject.AddComponent<HideWhenPauseGame>().hideWhenOpenMap = true;
        level.worldMapButton = map.gameObject;

        var missions = SideButton("Missions Button", "star", "Missions", -258);
        // The list's controller sits on this button and not on the window, whose root is switched
        // off while closed. BuildListWindow fills in its remaining fields.
        list = missions.gameObject.AddComponent<MissionListUIController>();
        level.missionListButton = missions.gameObject;
        // On the button's left edge, level with its label: clear of the Map button above.
        var badge = UiKit.Box(missions.transform, "Badge", Badge, new Vector2(0, 0.5f), new Vector2(-6, 0), new Vector2(30, 30), Sprite.Icon("circle"));
        badge.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        UiKit.Label(badge.transform, "Count", "0", 18, Color.white, UiKit.Center, Vector2.Zero, new Vector2(30, 28), bold: true);
        // Hidden until there is something to count; the list controller gets the whole badge, so
        // circle and number come and go together.
        badge.gameObject.SetActive(false);
        list.notifyImage = badge.gameObject;

        var settings = SideButton("Settings Button", "gear", "Settings", -318);
        // It opens only while play runs, so it is only shown then.
        var hide = settings.gameObject.AddComponent<HideWhenPauseGame>();
        hide.hideWhenPauseGame = true;
        hide.hideWhenDisablePlayer = true;
        hide.hideWhenOpenMap = true;
        var settingsButton = settings.gameObject.AddComponent<Button>();
        settingsButton.targetGraphic = settings;
        settingsButton.onClick.AddListener(() =>
        {
            level.PlayFeedbacks(level.buttonClickFeedbacks);
            // Looked up at the press and not at build time, so the settings window may be created
            // after this button. The true argument includes inactive objects, without which a
            // closed window would not be found.
            canvas.GetComponentInChildren<SettingsUIController>(true)?.ShowUI();
        });
    }

    private static void BuildZoneProgress(LevelUIV2Controller hud, Transform canvas)
    {
        // Shown by income buildings while the player is inside; the display sits two levels below it.
        var panel = UiKit.Box(canvas, "Zone Progress", UiKit.Panel, UiKit.Top, new Vector2(0, -20), new Vector2(320, 64));
        UiKit.Label(panel.transform, "Title", "Zone", 20, UiKit.Ink, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(70, 40), TextAnchor.MiddleLeft, bold: true)
            .rectTransform!.pivot = new Vector2(0, 0.5f);
        var frame = UiKit.Box(panel.transform, "Frame", Track, new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(220, 34));
        // Pivot on the right edge, so the offset of -14 is the margin between frame and panel.
        frame.rectTransform!.pivot = new Vector2(1, 0.5f);
        var court = UIObject.CreateStretched("CourtUIProgress", frame.transform);
        var fill = UiKit.Stretch(court.transform, "Fill", UiKit.Gold);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        // The label can be a child of the fill because the fill's rectangle does not shrink with
        // its amount; the number stays centred even at 0 %.
        UiKit.Label(fill.transform, "Percent", "0%", 22, UiKit.Ink, UiKit.Center, Vector2.Zero, new Vector2(200, 32), bold: true);
        // Only this inner object is handed over, while the one hidden below is its parent's
        // parent. Another level between them would break code that climbs two steps to show the
        // strip.
        hud.CourtUIProgress = court;
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the mission window under a full-screen root and gives its parts to the list
    /// controller. Opening and closing switch the root, which takes shade and window together.
    /// </summary>
    private static void BuildListWindow(MissionListUIController list, Transform canvas)
    {
        var root = UIObject.CreateStretched("Mission List", canvas);
        list.missionListUI = root;
        var shade = UiKit.Stretch(root.transform, "Shade", UiKit.Ink.WithAlpha(0.6f));
        // The shade is itself a close button, so a press outside the window shuts it.
        list.closeButton2 = shade.gameObject.AddComponent<Button>();
        // Without this the whole screen would change tint as the pointer moves over or presses the
        // shade.
        list.closeButton2.transition = Selectable.Transition.None;

        var window = UiKit.Box(root.transform, "Window", UiKit.Panel, UiKit.Center, new Vector2(0, 0), new Vector2(700, 580));
        // Clicks on the window itself must not reach the shade behind it.
        window.raycastTarget = true;
        UiKit.Label(window.transform, "Title", "Missions", 38, UiKit.Ink, UiKit.Top, new Vector2(0, -16), new Vector2(400, 50), bold: true);
        var close = UiKit.Box(window.transform, "Close", UiKit.Accent, UiKit.TopRight, new Vector2(-14, -14), new Vector2(52, 52));
        close.raycastTarget = true;
        UiKit.Icon(close.transform, "Icon", "close", UiKit.Center, Vector2.Zero, 30).rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        // Second way to close, beside the shade. Unlike the shade it keeps the default transition,
        // so it answers a press visibly.
        list.closeButton = close.gameObject.AddComponent<Button>();
        list.closeButton.targetGraphic = close;

        UiKit.Label(window.transform, "Progress Title", "Zone progress", 20, UiKit.Ink.WithAlpha(0.7f), UiKit.TopLeft, new Vector2(40, -78), new Vector2(200, 30), TextAnchor.MiddleLeft);
        var track = UiKit.Box(window.transform, "Overall", Track, UiKit.TopLeft, new Vector2(40, -110), new Vector2(520, 30));
        var fill = UiKit.Stretch(track.transform, "Fill", UiKit.Gold);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.raycastTarget = false;
        list.fillBar = fill;
        list.fillValue = UiKit.Label(window.transform, "Percent", "%0", 24, UiKit.Ink, UiKit.TopRight, new Vector2(-40, -110), new Vector2(90, 30), TextAnchor.MiddleRight, bold: true);

        var scrollBox = UiKit.Box(window.transform, "Scroll", Track.WithAlpha(0.06f), UiKit.Bottom, new Vector2(0, 20), new Vector2(640, 400));
        // Lets a drag that starts in a gap between rows, or below the last one, still reach the
        // scroll area.
        scrollBox.raycastTarget = true;
        var scroll = scrollBox.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Stops the list dead at its ends instead of letting it be pulled past them and spring
        // back.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var viewport = UIObject.CreateStretched("Viewport", scrollBox.transform);
        // Cuts off rows that have scrolled outside the viewport, which would otherwise draw over
        // the rest of the window.
        viewport.AddComponent<RectMask2D>();
        var content = UIObject.Create("Content", viewport.transform);
        var crt = content.GetRectTransform()!;
        // Anchored along the viewport's top edge with the pivot there too, so the content takes
        // the viewport's width and grows downwards as rows are added. A zero sizeDelta adds
        // nothing to that width.
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = new Vector2(1, 1);
        crt.pivot = new Vector2(0.5f, 1);
        crt.sizeDelta = Vector2.Zero;
        crt.anchoredPosition = Vector2.Zero;
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 10, 10);
        group.spacing = 10;
        group.childControlWidth = true;
        group.childControlHeight = true;
        group.childForceExpandWidth = true;
        group.childForceExpandHeight = false;
        // Makes the content as tall as its rows, which is what gives the scroll area something to
        // scroll. Four rows need 4 × 86 + 3 × 10 + 20 = 394 and fit the 400 units; five need 490
        // and scroll.
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.viewport = viewport.GetRectTransform();
        scroll.content = crt;
        list.scroll = scroll;
        // The template is built inside the content, so copies placed beside it get the same
        // layout.
        list.itemInstance = BuildRowTemplate(content.transform);
        root.SetActive(false);
    }

    /// <summary>One row: "Left" (Text, Icon) and "Right" (Progress with Fill and Value, Button) two levels down.</summary>
    private static GameObject BuildRowTemplate(Transform content)
    {
        var row = UiKit.Box(content, "Row", Color.white, UiKit.TopLeft, Vector2.Zero, new Vector2(620, 86));
        row.raycastTarget = true;
        // The content's layout group sets the row height from this element and not from the box
        // size above.
        var element = row.gameObject.AddComponent<LayoutElement>();
        element.preferredHeight = 86;
        element.minHeight = 86;
        // Body and Inner draw nothing; they put Left and Right at the depth stated above. Taking
        // one out would move both and break lookups that count levels.
        var body = UIObject.CreateStretched("Body", row.transform);
        var inner = UIObject.CreateStretched("Inner", body.transform);

        var left = UIObject.CreateStretched("Left", inner.transform);
        var icon = UiKit.Box(left.transform, "Icon", Color.white, new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(58, 58), Sprite.Icon("star"));
        icon.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        var text = UiKit.Label(left.transform, "Text", "", 22, UiKit.Ink, new Vector2(0, 0.5f), new Vector2(88, 0), new Vector2(330, 72), TextAnchor.MiddleLeft, bold: true);
        text.rectTransform!.pivot = new Vector2(0, 0.5f);
        // A lower limit than on the HUD panel, 14 against 16, as the label here is 72 units high.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 14;
        text.resizeTextMaxSize = 22;

        var right = UIObject.Create("Right", inner.transform);
        UiKit.Place(right, new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(170, 72));
        var progress = UiKit.Box(right.transform, "Progress", Track, UiKit.Center, Vector2.Zero, new Vector2(160, 30));
        progress.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        var fill = UiKit.Stretch(progress.transform, "Fill", UiKit.Money);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.raycastTarget = false;
        UiKit.Label(progress.transform, "Value", "0/0", 20, UiKit.Ink, UiKit.Center, Vector2.Zero, new Vector2(156, 28), bold: true).rectTransform!.pivot = new Vector2(0.5f, 0.5f);

        var button = ClaimButton(right.transform, "Button", UiKit.Center, Vector2.Zero, new Vector2(150, 60), 26);
        button.gameObject.GetRectTransform()!.pivot = new Vector2(0.5f, 0.5f);
        // Shares the centre of Right with the progress bar and would cover it, so only one of them
        // should show. A row starts with the bar on view.
        button.gameObject.SetActive(false);
        return row.gameObject;
    }

    private static void BuildBursts(LevelUIV2Controller hud, Transform canvas)
    {
        // Makes one pair for flying icons: a container as the return value and the icon to copy as
        // the out value. Both start hidden and are centred on the canvas, and the copies take the
        // size passed in here.
        Transform Template(string name, string icon, float size, out Transform one)
        {
            // The container starts empty: the icon template lives beside it, not in it.
            var parent = UIObject.Create(name, canvas);
            // No size is needed, since the container only marks a point for the icons to start
            // from.
            UiKit.Place(parent, UiKit.Center, Vector2.Zero, Vector2.Zero);
            parent.SetActive(false);
            var img = UiKit.Icon(canvas, name + " Icon", icon, UiKit.Center, Vector2.Zero, size);
            img.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
            img.gameObject.SetActive(false);
            one = img.transform;
            return parent.transform;
        }
        hud.diamondIconParent = Template("Diamond Burst", "diamond", 48, out var diamond);
        hud.diamondIcon = diamond;
        hud.moneyIconParent = Template("Money Burst", "banknote", 56, out var money);
        hud.moneyIcon = money;
    }
}

/// <summary>A pointing hand that nods toward what it points at.</summary>
public sealed class HintNod : Behaviour
{
    /// <summary>
    /// Resting position, noted at the first enabling and used for each later one. It is in local
    /// space, so the hand moves along with its button.
    /// </summary>
    private Vector3 rest;
    private bool rested;

    protected override void OnEnable()
    {
        // Noted once only: a position read again at a later showing could be one caught in
        // mid-nod, and the hand would drift.
        if (!rested)
        {
            rest = transform.localPosition;
            rested = true;
        }
        transform.localPosition = rest;
        // Goes 10 units up in 0.45 seconds and back in the same time, so a full nod takes 0.9. The
        // loop count of -1 means it has no end of its own and runs until OnDisable kills it.
        transform.TweenLocalMove(rest + new Vector3(0, 10, 0), 0.45f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
    }

    protected override void OnDisable()
    {
        // The endless tween has to go before the position is restored, or it could move the hand
        // again and would run beside the one started at the next showing.
        transform.KillTweens();
        if (rested) transform.localPosition = rest;
    }
}
