/*
 * Builds and runs the settings window. `Build` creates the window hidden and fills the widget
 * fields, and `Wire` hooks the buttons up once. `ShowUI` activates the object, and `OnEnable` then
 * stops the player and paints every row from the current settings. Sound and vibration go through
 * `GameDataController`, and `CloseUI` saves them and releases the player. Display buttons only
 * hand a changed copy to the display service, and its `Changed` event redraws the rows.
 * `SettingsPadButton` sits on the canvas, so it still updates while the window is inactive.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// The settings window: a sound and a vibration switch, applied at once and saved when the window
/// closes; and the display section (fullscreen, edge smoothing, UI scale, frame cap), applied at
/// once and kept by the display service (the window's host saves it).
/// </summary>
public sealed class SettingsUIController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    /// <summary>
    /// Resolved on first read and then kept, so a context assigned before that wins and a later
    /// change of `GameContext.Current` goes unnoticed.
    /// </summary>
    private GameContext Context => context ??= GameContext.Current;

    /// <summary>Each holds a button, a "Switch" image with its knob "Circle", an "Icon" image and a "Title" label.</summary>
    public GameObject? soundItem;
    public GameObject? vibrationItem;
    public Button? closeButton;

    /// <summary>The display section: a switch row like the two above, and value buttons.</summary>
    public GameObject? fullscreenItem;
    public Button? smoothingButton;
    public Text? smoothingValue;
    public Button? uiScaleDownButton;
    public Button? uiScaleUpButton;
    public Text? uiScaleValue;
    public Button? frameCapButton;
    public Text? frameCapValue;

    public Color switchActiveColor = Color.FromHex("#3BB273");
    public Color switchPassiveColor = Color.FromHex("#B8BCC6");
    public Color itemActiveColor = UiKit.Ink;
    public Color itemPassiveColor = UiKit.Ink.WithAlpha(0.4f);
    /// <summary>
    /// Local x of the knob's centre in its track. With the sizes in `Item` (track 64 wide, knob
    /// 28), an offset of 10 puts the knob's outer edge at 24 of 32, leaving 8 units of track.
    /// </summary>
    public int switchPassiveXPos = -10;
    public int switchActiveXPos = 10;

    /// <summary>
    /// Keeps `Wire` to one pass. With a second listener, one press would toggle a switch twice and
    /// leave it as it was.
    /// </summary>
    private bool wired;

    /// <summary>
    /// The service instance whose `Changed` event is subscribed to, null while the window is
    /// disabled. It is held so that unsubscribing reaches that same instance even if the hub now
    /// returns another.
    /// </summary>
    private IDisplaySettings? followed;

    private LevelController? Level => Context.Level;
    private static IDisplaySettings Display => ServiceHub.Current.Display;
    private GameDataController? Data => Context.Data;

    protected override void Awake() => Wire();

    // The buttons are wired once, whether the window was built active or not.
    private void Wire()
    {
        if (wired) return;
        wired = true;
        soundItem?.GetComponentInChildren<Button>(true)?.onClick.AddListener(ToggleSound);
        vibrationItem?.GetComponentInChildren<Button>(true)?.onClick.AddListener(ToggleVibration);
        closeButton?.onClick.AddListener(CloseUI);
        fullscreenItem?.GetComponentInChildren<Button>(true)?.onClick.AddListener(ToggleFullscreen);
        smoothingButton?.onClick.AddListener(NextSmoothing);
        uiScaleDownButton?.onClick.AddListener(() => StepUiScale(-1));
        uiScaleUpButton?.onClick.AddListener(() => StepUiScale(1));
        frameCapButton?.onClick.AddListener(NextFrameCap);
    }

    /// <summary>Opens the window, only while play runs (never over another window or a paused game).</summary>
    public void ShowUI()
    {
        var level = Level;
        // A missing player counts as not playing. The test has to come before activation, because
        // `OnEnable` stops the player.
        if (level is null || !level.playing || !(level.playerController?.playing ?? false)) return;
        level.PlayFeedbacks(level.uiOpenFeedbacks);
        gameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        // Does nothing if `Awake` has already wired the buttons.
        Wire();
        FollowDisplay();
        // Only `CloseUI` gives the player back. Hiding the window by deactivating the object
        // directly would leave the player stopped.
        Level?.playerController?.ToggleStatus(false);
        var data = Data;
        // Without game data the two switches keep their last look; the display rows are already
        // filled by now.
        if (data is null) return;
        if (soundItem is not null) SetSwitch(soundItem, data.GameData.SoundStatus, false);
        if (vibrationItem is not null) SetSwitch(vibrationItem, data.GameData.VibrateStatus, false);
    }

    /// <summary>
    /// A hidden window must not react to display changes. Clearing `followed` makes the next
    /// `OnEnable` subscribe again.
    /// </summary>
    protected override void OnDisable()
    {
        if (followed is not null) followed.Changed -= OnDisplayChanged;
        followed = null;
    }

    // Shown from the service every time (F11 may have switched fullscreen meanwhile).
    private void FollowDisplay()
    {
        var display = Display;
        // Subscribes only when the instance differs, so one change never redraws the rows twice.
        if (!ReferenceEquals(followed, display))
        {
            if (followed is not null) followed.Changed -= OnDisplayChanged;
            followed = display;
            display.Changed += OnDisplayChanged;
        }
        ShowDisplay(display.Current, false);
    }

    /// <summary>
    /// A change that arrives while the window is open slides the knob; on opening, the knob is
    /// placed at once.
    /// </summary>
    private void OnDisplayChanged(DisplaySettings s) => ShowDisplay(s, true);

    private void ShowDisplay(DisplaySettings s, bool animate)
    {
        if (fullscreenItem is not null) SetSwitch(fullscreenItem, s.Fullscreen, animate);
        if (smoothingValue is not null) smoothingValue.text = SmoothingText(s.Smoothing);
        if (uiScaleValue is not null) uiScaleValue.text = $"{s.UiScalePercent} %";
        // Each step button goes dead at its own end of the range: at `MinUiScale` the down button
        // is off, at `MaxUiScale` the up button.
        if (uiScaleDownButton is not null) uiScaleDownButton.interactable = s.UiScalePercent > DisplaySettings.MinUiScale;
        if (uiScaleUpButton is not null) uiScaleUpButton.interactable = s.UiScalePercent < DisplaySettings.MaxUiScale;
        if (frameCapValue is not null) frameCapValue.text = FrameCapText(s.FrameCap);
    }

    /// <summary>
    /// Any value without its own case reads "Auto", so a new enum member needs a case here and a
    /// larger modulus in `NextSmoothing`.
    /// </summary>
    public static string SmoothingText(EdgeSmoothing s) => s switch
    {
        EdgeSmoothing.Multisampling => "Multisampling",
        EdgeSmoothing.EdgePass => "Edge pass",
        EdgeSmoothing.Off => "Off",
        _ => "Auto",
    };

    public static string FrameCapText(FrameCap c) => c switch
    {
        FrameCap.MonitorRate => "Monitor rate",
        FrameCap.Unlimited => "Unlimited",
        _ => "60 fps",
    };

    public void ToggleFullscreen()
    {
        PlaySwitch();
        var d = Display;
        // The copy changes one setting and keeps the rest. The row is not redrawn here but in
        // `OnDisplayChanged`.
        d.Apply(d.Current with { Fullscreen = !d.Current.Fullscreen });
    }

    public void NextSmoothing()
    {
        PlaySwitch();
        var d = Display;
        // Steps through the values 0 to 3 and wraps: (3 + 1) % 4 = 0. This relies on the enum
        // being four consecutive values from 0.
        d.Apply(d.Current with { Smoothing = (EdgeSmoothing)(((int)d.Current.Smoothing + 1) % 4) });
    }

    public void StepUiScale(int steps)
    {
        PlaySwitch();
        var d = Display;
        d.Apply(d.Current.StepUiScale(steps));
    }

    public void NextFrameCap()
    {
        PlaySwitch();
        var d = Display;
        // Same wrap over three values: (2 + 1) % 3 = 0.
        d.Apply(d.Current with { FrameCap = (FrameCap)(((int)d.Current.FrameCap + 1) % 3) });
    }

    public void ToggleSound()
    {
        var data = Data;
        // Checked before the feedback, so a press that can change nothing makes no response.
        if (data is null || soundItem is null) return;
        PlaySwitch();
        data.ToggleSoundVolume(!data.GameData.SoundStatus);
        // Drawn from the status read back after the toggle, so the switch shows what the data
        // holds. No event redraws this row, unlike the display ones.
        SetSwitch(soundItem, data.GameData.SoundStatus, true);
    }

    public void ToggleVibration()
    {
        var data = Data;
        if (data is null || vibrationItem is null) return;
        PlaySwitch();
        data.ToggleVibrateStatus(!data.GameData.VibrateStatus);
        SetSwitch(vibrationItem, data.GameData.VibrateStatus, true);
    }

    private void PlaySwitch()
    {
        // Without a level only the feedback is dropped; the callers still change their setting.
        if (Level is { } level) level.PlayFeedbacks(level.uiSwitchFeedbacks);
    }

    /// <summary>Knob to the on or off side, colours of the row to match.</summary>
    public void SetSwitch(GameObject item, bool status, bool animate)
    {
        // Parts are found by the names `Item` gives them. A missing or renamed part is skipped
        // without an error, so names must change in both places.
        var sw = item.transform.Find("Switch");
        var knob = sw?.Find("Circle");
        if (knob is not null)
        {
            float x = status ? switchActiveXPos : switchPassiveXPos;
            // Pressing again during a slide would otherwise leave the old tween pulling the knob
            // towards the previous side.
            knob.KillTweens();
            if (animate) knob.TweenLocalMoveX(x, 0.1f);
            else knob.localPosition = knob.localPosition with { X = x };
        }
        var itemColor = status ? itemActiveColor : itemPassiveColor;
        if (item.transform.Find("Icon")?.gameObject.GetComponent<Image>() is { } icon) icon.color = itemColor;
        if (item.transform.Find("Title")?.gameObject.GetComponent<Text>() is { } title) title.color = itemColor;
        if (sw?.gameObject.GetComponent<Image>() is { } track) track.color = status ? switchActiveColor : switchPassiveColor;
    }

    /// <summary>Saves the switches (this is when they reach the disk), gives the player back and hides.</summary>
    public void CloseUI()
    {
        // A repeated call must not save again or restart a player that something else has stopped
        // since.
        if (!gameObject.activeSelf) return;
        Data?.SaveGame();
        Level?.playerController?.ToggleStatus(true);
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) CloseUI();
    }

    /// <summary>Builds the window (hidden) under the HUD canvas.</summary>
    public static SettingsUIController Build(Transform canvas)
    {
        var window = UiKit.Stretch(canvas, "SettingsUI", UiKit.Ink.WithAlpha(0.6f));
        // The full-screen backdrop takes the pointer, so clicks beside the panel do not reach the
        // HUD below.
        window.raycastTarget = true;
        var go = window.gameObject;
        // Must come before `AddComponent`: on an active object `OnEnable` would run during the
        // build and stop the player before any widget exists.
        go.SetActive(false);
        var ui = go.AddComponent<SettingsUIController>();
        // Short enough to fit a 720-pixel screen at the largest UI scale.
        var panel = UiKit.Box(window.transform, "Panel", UiKit.Panel, UiKit.Center, Vector2.Zero, new Vector2(600, 450), Sprite.Icon("panel"));
        UiKit.Label(panel.transform, "Title", "Settings", 36, UiKit.Ink, UiKit.Top, new Vector2(0, -34), new Vector2(440, 48), bold: true);
        ui.soundItem = Item(panel.transform, "Sound", "sound", "Sound", 116);
        ui.vibrationItem = Item(panel.transform, "Vibration", "vibrate", "Vibration", 62);
        // There is no rumble without a gamepad; the switch is kept (and saved) either way.
        var caption = UiKit.Label(ui.vibrationItem.transform, "Caption", "gamepad rumble", 18, UiKit.Ink.WithAlpha(0.55f), new Vector2(0, 0.5f), new Vector2(232, -1), new Vector2(170, 30), TextAnchor.MiddleLeft);
        caption.rectTransform!.pivot = new Vector2(0, 0.5f);

        UiKit.Label(panel.transform, "Display Header", "Display", 22, UiKit.Ink.WithAlpha(0.6f), UiKit.Center, new Vector2(-262, 26), new Vector2(160, 24), TextAnchor.MiddleLeft, bold: true)
            .rectTransform!.pivot = new Vector2(0, 0.5f);
        // Rows are 54 apart and 50 high, which leaves gaps of 4. The y value decides the place,
        // not the build order: the frame cap at -172 sits below the UI scale at -118.
        ui.fullscreenItem = Item(panel.transform, "Fullscreen", "fullscreen", "Fullscreen", -10);
        (ui.smoothingButton, ui.smoothingValue) = ChoiceRow(panel.transform, "Edge Smoothing", "Edge smoothing", -64);
        (ui.frameCapButton, ui.frameCapValue) = ChoiceRow(panel.transform, "Frame Cap", "Frame cap", -172);
        (ui.uiScaleDownButton, ui.uiScaleUpButton, ui.uiScaleValue) = StepperRow(panel.transform, "UI Scale", "UI scale", -118);

        ui.closeButton = UiKit.Button(panel.transform, "CloseButton", UiKit.Accent, UiKit.TopRight, new Vector2(-12, -12), new Vector2(56, 56), "X", 32);

        canvas.gameObject.AddComponent<SettingsPadButton>().window = ui;
        return ui;
    }

    /// <summary>
    /// In the 600-wide panel this leaves 30 units on each side.
    /// </summary>
    private const float RowWidth = 540, RowHeight = 50;

    private static GameObject Item(Transform panel, string name, string icon, string title, float y)
    {
        var row = UiKit.Box(panel, name, UiKit.Ink.WithAlpha(0.06f), UiKit.Center, new Vector2(0, y), new Vector2(RowWidth, RowHeight), Sprite.Icon("rounded"));
        row.rectTransform!.pivot = new Vector2(0.5f);
        // `UiKit.Box` turns this off, and the row needs it to receive clicks.
        row.raycastTarget = true;
        // The whole row is the button: the switch is a big target.
        row.gameObject.AddComponent<Button>().targetGraphic = row;
        var ic = UiKit.Icon(row.transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(34, 0), 34);
        ic.rectTransform!.pivot = new Vector2(0.5f);
        var label = UiKit.Label(row.transform, "Title", title, 24, UiKit.Ink, new Vector2(0, 0.5f), new Vector2(66, 0), new Vector2(200, 40), TextAnchor.MiddleLeft, bold: true);
        label.rectTransform!.pivot = new Vector2(0, 0.5f);
        var track = UiKit.Box(row.transform, "Switch", Color.white, new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(64, 34), Sprite.Icon("rounded"));
        track.rectTransform!.pivot = new Vector2(0.5f);
        // Built on the "on" side; `OnEnable` moves it to the real state before the window is seen.
        var knob = UiKit.Box(track.transform, "Circle", Color.white, UiKit.Center, new Vector2(10, 0), new Vector2(28, 28), Sprite.Icon("circle"));
        knob.rectTransform!.pivot = new Vector2(0.5f);
        return row.gameObject;
    }

    /// <summary>
    /// Unlike `Item`, the row itself is not clickable, only the value buttons placed on it.
    /// </summary>
    private static Image Row(Transform panel, string name, string title, float y)
    {
        var row = UiKit.Box(panel, name, UiKit.Ink.WithAlpha(0.06f), UiKit.Center, new Vector2(0, y), new Vector2(RowWidth, RowHeight), Sprite.Icon("rounded"));
        row.rectTransform!.pivot = new Vector2(0.5f);
        var label = UiKit.Label(row.transform, "Title", title, 24, UiKit.Ink, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(240, 40), TextAnchor.MiddleLeft, bold: true);
        label.rectTransform!.pivot = new Vector2(0, 0.5f);
        return row;
    }

    private static (Button, Text) ValueButton(Transform row, string name, Vector2 position, float width, string text)
    {
        // No text is passed because `UiKit.Button` would add a white label, unreadable on this
        // white box. The right-hand pivot makes `position.X` the offset of the button's right edge
        // from the row's.
        var button = UiKit.Button(row, name, Color.white, new Vector2(1, 0.5f), position, new Vector2(width, 38), pivot: new Vector2(1, 0.5f));
        var label = UiKit.Label(button.transform, "Value", text, 22, UiKit.Ink, UiKit.Center, Vector2.Zero, new Vector2(width - 8, 34), bold: true);
        label.rectTransform!.pivot = new Vector2(0.5f);
        return (button, label);
    }

    /// <summary>A row whose value button steps through the choices.</summary>
    private static (Button, Text) ChoiceRow(Transform panel, string name, string title, float y)
    {
        var row = Row(panel, name, title, y);
        // Empty until `ShowDisplay` fills it when the window opens.
        return ValueButton(row.transform, "Choice", new Vector2(-10, 0), 190, "");
    }

    /// <summary>A row with − and + around the value.</summary>
    private static (Button, Button, Text) StepperRow(Transform panel, string name, string title, float y)
    {
        var row = Row(panel, name, title, y);
        // Measured from the row's right edge, "+" spans -56 to -10, the value -150 to -58 and "-"
        // -200 to -154. Together that is 190 wide, in line with the button of a `ChoiceRow`.
        var (up, _) = ValueButton(row.transform, "Up", new Vector2(-10, 0), 46, "+");
        var (down, _) = ValueButton(row.transform, "Down", new Vector2(-154, 0), 46, "-");
        var value = UiKit.Label(row.transform, "Value", "100 %", 22, UiKit.Ink, new Vector2(1, 0.5f), new Vector2(-58, 0), new Vector2(92, 34), bold: true);
        value.rectTransform!.pivot = new Vector2(1, 0.5f);
        // `Build` unpacks this by position. Both buttons have the same type, so a swap would
        // compile and reverse the steps.
        return (down, up, value);
    }
}

/// <summary>The gamepad's Start opens the settings window (and closes it again), as the HUD's gear does.</summary>
public sealed class SettingsPadButton : Behaviour
{
    public SettingsUIController? window;

    /// <summary>Open the window once, as soon as play begins (a host flag for looking at it).</summary>
    public static bool OpenAtStart { get => openAtStart.Value; set => openAtStart.Value = value; }
    private static readonly PerEngineValue<bool> openAtStart = new();
    private bool openedAtStart;

    protected override void Update()
    {
        if (window is null) return;
        // Waits for the same conditions `ShowUI` checks, since the single attempt would otherwise
        // be spent on a refused call.
        if (OpenAtStart && !openedAtStart && LevelController.instance is { playing: true, playerController.playing: true })
        {
            // Without this the window would reopen after every close while the flag is on.
            openedAtStart = true;
            window.ShowUI();
        }
        if (!Input.GetPadButtonDown(PadButton.Start)) return;
        // Closing works whatever the state of play, while `ShowUI` may still refuse to open.
        if (window.gameObject.activeSelf) window.CloseUI();
        else window.ShowUI();
    }
}
