/*
 * Lets the player switch sound and vibration in a window laid over the game. Build creates the
 * window inactive and fills in the public fields; ShowUI activates it, which runs OnEnable to stop
 * the player and draw both switches from the stored settings. Each toggle changes the game data
 * first and then redraws its switch from what the data holds, so the picture follows the data and
 * not the click. CloseUI undoes the stop made in OnEnable, so a window hidden by other means would
 * leave the player stopped.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// The settings window: a sound and a vibration switch, applied at once and saved when the window closes.
/// </summary>
public sealed class SettingsUIController : Behaviour
{
    /// <summary>Each holds a button, a "Switch" image with its knob "Circle", an "Icon" image and a "Title" label.</summary>
    public GameObject? soundItem;
    public GameObject? vibrationItem;
    public Button? closeButton;

    public Color switchActiveColor = Color.FromHex("#3BB273");
    public Color switchPassiveColor = Color.FromHex("#B8BCC6");
    public Color itemActiveColor = UiKit.Ink;
    public Color itemPassiveColor = UiKit.Ink.WithAlpha(0.4f);
    /// <summary>
    /// Knob positions along X from the middle of the track. With the 64 wide track and 28 wide knob
    /// made in Item, 10 puts the knob's edge at 24 of 32, leaving 8 units free at the end.
    /// </summary>
    public int switchPassiveXPos = -10;
    public int switchActiveXPos = 10;

    /// <summary>
    /// Awake and OnEnable both call Wire. Without this flag each button would get its listener
    /// twice, and one click would toggle the setting and toggle it straight back.
    /// </summary>
    private bool wired;

    private static LevelController? Level => LevelController.instance;
    private static GameDataController? Data => GameDataController.Instance;

    protected override void Awake() => Wire();

    // The buttons are wired once, whether the window was built active or not.
    private void Wire()
    {
        if (wired) return;
        // Set even when the fields are still null, so the items and the close button must be
        // assigned before the first call; one assigned later gets no listener.
        wired = true;
        soundItem?.GetComponentInChildren<Button>(true)?.onClick.AddListener(ToggleSound);
        vibrationItem?.GetComponentInChildren<Button>(true)?.onClick.AddListener(ToggleVibration);
        closeButton?.onClick.AddListener(CloseUI);
    }

    /// <summary>Opens the window, only while play runs (never over another window or a paused game).</summary>
    public void ShowUI()
    {
        var level = Level;
        // A missing level or player counts as not playing, so the window stays closed.
        if (level is null || !level.playing || !(level.playerController?.playing ?? false)) return;
        level.PlayFeedbacks(level.uiOpenFeedbacks);
        gameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        Wire();
        // Comes before the data check, so the player is stopped even when there are no settings to
        // draw.
        Level?.playerController?.ToggleStatus(false);
        var data = Data;
        if (data is null) return;
        // Drawn without animation: the knob is already in place when the window appears.
        if (soundItem is not null) SetSwitch(soundItem, data.GameData.SoundStatus, false);
        if (vibrationItem is not null) SetSwitch(vibrationItem, data.GameData.VibrateStatus, false);
    }

    public void ToggleSound()
    {
        var data = Data;
        // Checked before the feedback, so a click that can't change anything gives no response
        // either.
        if (data is null || soundItem is null) return;
        PlaySwitch();
        data.ToggleSoundVolume(!data.GameData.SoundStatus);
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

    private static void PlaySwitch()
    {
        if (Level is { } level) level.PlayFeedbacks(level.uiSwitchFeedbacks);
    }

    /// <summary>Knob to the on or off side, colours of the row to match.</summary>
    public void SetSwitch(GameObject item, bool status, bool animate)
    {
        var sw = item.transform.Find("Switch");
        var knob = sw?.Find("Circle");
        if (knob is not null)
        {
            float x = status ? switchActiveXPos : switchPassiveXPos;
            // A second click within the 0.1 second slide would otherwise leave two tweens pulling
            // the knob to opposite sides, and a running tween would override a position set
            // directly.
            knob.KillTweens();
            if (animate) knob.TweenLocalMoveX(x, 0.1f);
            else knob.localPosition = knob.localPosition with { X = x };
        }
        var itemColor = status ? itemActiveColor : itemPassiveColor;
        // The parts are found by child name, so these names must match the ones given in Item. A
        // part that isn't found is skipped and the rest are still coloured.
        if (item.transform.Find("Icon")?.gameObject.GetComponent<Image>() is { } icon) icon.color = itemColor;
        if (item.transform.Find("Title")?.gameObject.GetComponent<Text>() is { } title) title.color = itemColor;
        if (sw?.gameObject.GetComponent<Image>() is { } track) track.color = status ? switchActiveColor : switchPassiveColor;
    }

    /// <summary>Saves the switches (this is when they reach the disk), gives the player back and hides.</summary>
    public void CloseUI()
    {
        // A repeated call on a hidden window must not save again or restart a player that
        // something else has stopped.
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
        // The full-screen backdrop takes the clicks, so they don't reach controls lying under the
        // window.
        window.raycastTarget = true;
        var go = window.gameObject;
        // Must come before the component is added: on an active object OnEnable would stop the
        // player at build time, and Wire would use itself up while the fields are still null.
        go.SetActive(false);
        var ui = go.AddComponent<SettingsUIController>();
        var panel = UiKit.Box(window.transform, "Panel", UiKit.Panel, UiKit.Center, Vector2.Zero, new Vector2(520, 340), Sprite.Icon("panel"));
        UiKit.Label(panel.transform, "Title", "Settings", 42, UiKit.Ink, UiKit.Top, new Vector2(0, -44), new Vector2(440, 56), bold: true);
        // Rows are 84 high with centres 100 apart (16 and -84), which leaves a gap of 16 between
        // them.
        ui.soundItem = Item(panel.transform, "Sound", "sound", "Sound", 16);
        ui.vibrationItem = Item(panel.transform, "Vibration", "vibrate", "Vibration", -84);

        var close = UiKit.Box(panel.transform, "CloseButton", UiKit.Accent, UiKit.TopRight, new Vector2(-12, -12), new Vector2(56, 56), Sprite.Icon("rounded"));
        close.raycastTarget = true;
        ui.closeButton = close.gameObject.AddComponent<Button>();
        ui.closeButton.targetGraphic = close;
        UiKit.Label(close.transform, "Text", "X", 32, Color.white, UiKit.Center, Vector2.Zero, new Vector2(56, 56), bold: true);
        return ui;
    }

    private static GameObject Item(Transform panel, string name, string icon, string title, float y)
    {
        var row = UiKit.Box(panel, name, UiKit.Ink.WithAlpha(0.06f), UiKit.Center, new Vector2(0, y), new Vector2(440, 84), Sprite.Icon("rounded"));
        row.rectTransform!.pivot = new Vector2(0.5f);
        row.raycastTarget = true;
        // The whole row is the button: the switch is a big target.
        row.gameObject.AddComponent<Button>().targetGraphic = row;
        var ic = UiKit.Icon(row.transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(50, 0), 52);
        // Box made the left edge the pivot, following the anchor. With a centred pivot, the 52
        // wide icon is centred 50 from the row's left edge and spans 24 to 76, clear of the label
        // that starts at 94.
        ic.rectTransform!.pivot = new Vector2(0.5f);
        var label = UiKit.Label(row.transform, "Title", title, 30, UiKit.Ink, new Vector2(0, 0.5f), new Vector2(94, 0), new Vector2(220, 44), TextAnchor.MiddleLeft, bold: true);
        label.rectTransform!.pivot = new Vector2(0, 0.5f);
        var track = UiKit.Box(row.transform, "Switch", Color.white, new Vector2(1, 0.5f), new Vector2(-70, 0), new Vector2(64, 34), Sprite.Icon("rounded"));
        track.rectTransform!.pivot = new Vector2(0.5f);
        // Starts on the "on" side whatever the setting is; OnEnable moves it to the true side
        // before the window is seen.
        var knob = UiKit.Box(track.transform, "Circle", Color.white, UiKit.Center, new Vector2(10, 0), new Vector2(28, 28), Sprite.Icon("circle"));
        knob.rectTransform!.pivot = new Vector2(0.5f);
        return row.gameObject;
    }
}
