using System.Globalization;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// The mission list window, carried by the HUD's mission-list button: one row per mission, open
/// ones first, a claim button on every mission whose goal is met, the zone's overall progress,
/// and the badge on the button.
/// </summary>
public sealed class MissionListUIController : Behaviour, IPointerDownHandler, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    public GameObject? missionListUI;
    /// <summary>Row template: the first child of the rows' parent, kept hidden.</summary>
    public GameObject? itemInstance;
    public Image? fillBar;
    public Text? fillValue;
    public Button? closeButton;
    public Button? closeButton2;
    public Color activeColor = Color.FromHex("#FF8C42");
    public Color passiveColor = Color.FromHex("#FFFFFF");
    public Color completedColor = Color.FromHex("#D9F2D0");
    public ScrollRect? scroll;
    /// <summary>Badge on the HUD button; a label inside shows a number.</summary>
    public GameObject? notifyImage;

    public bool isActive;
    public bool firstOpen;
    public int notifyCount;
    public int lastNotify;

    private RectTransform? scrollTarget;
    private BackListener? back;
    private BackListener Back => back ??= new BackListener(Close);

    private LevelController? Level => Context.Level;

    protected override void Awake()
    {
        HideRows(destroy: false);
        closeButton?.onClick.AddListener(Close);
        closeButton2?.onClick.AddListener(Close);
    }

    protected override void OnDestroy() => Back.Stop();

    /// <summary>Pressing the HUD button opens the list.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        if (Level is { } level) SetUI(level.missions);
    }

    /// <summary>Counts claimed missions; the badge shows the count when it changed since the window was last opened.</summary>
    public void SetNotify(List<Mission> missions)
    {
        notifyCount = Mission.GetCompletedMissionCount(missions);
        if (notifyImage == null) return;
        bool show = notifyCount > 0 && notifyCount != lastNotify;
        if (show && notifyImage.GetComponentInChildren<Text>(true) is { } label)
            label.text = notifyCount.ToString(CultureInfo.InvariantCulture);
        notifyImage.SetActive(show);
    }

    /// <summary>Opens the window, or rebuilds it, with a row per mission.</summary>
    public void SetUI(List<Mission> missions)
    {
        var level = Level;
        if (!isActive)
        {
            isActive = true;
            if (level is not null) level.PlayFeedbacks(level.uiOpenFeedbacks);
            firstOpen = true;
            lastNotify = notifyCount;
            SetNotify(missions);
        }
        var ordered = Order(missions);
        var active = Mission.GetActiveMission(ordered);
        scrollTarget = null;
        if (itemInstance != null && itemInstance.transform.parent is { } rows)
        {
            for (int i = 0; i < ordered.Count; i++)
            {
                var row = EngineObject.Instantiate(itemInstance, rows);
                FillRow(row, ordered[i], i, active);
            }
        }
        if (fillBar != null)
        {
            fillBar.fillAmount = Mission.GetProgressValue(ordered);
            if (fillBar.fillAmount == 0f) fillBar.fillAmount = 0.05f;
            if (fillValue != null) fillValue.text = "%" + ((int)(fillBar.fillAmount * 100f)).ToString(CultureInfo.InvariantCulture);
        }
        if (missionListUI != null)
        {
            missionListUI.SetActive(true);
            LevelController.RefreshLayoutGroupsImmediateAndRecursive(missionListUI);
        }
        // The rows have their places only now that the window is laid out.
        if (scrollTarget is not null && scroll != null)
        {
            scroll.CenterOn(scrollTarget);
            scrollTarget = null;
        }
        level?.playerController?.ToggleStatus(false);
        Back.Start();
    }

    /// <summary>Open missions first in asset order, then the claimed ones newest first; all claimed keeps asset order.</summary>
    public static List<Mission> Order(List<Mission> missions)
    {
        if (missions.All(m => m.completed)) return [.. missions];
        var ordered = new List<Mission>(missions.Count);
        for (int i = missions.Count - 1; i >= 0; i--)
        {
            var m = missions[i];
            if (m.completed) ordered.Add(m);
            else ordered.Insert(0, m);
        }
        return ordered;
    }

    private static Transform? Part(Transform row, string path)
    {
        if (row.childCount == 0 || row.GetChild(0).childCount == 0) return null;
        return row.GetChild(0).GetChild(0).Find(path);
    }

    private static T? Part<T>(Transform row, string path) where T : Component => Part(row, path)?.gameObject.GetComponent<T>();

    private void FillRow(GameObject row, Mission mission, int i, Mission? active)
    {
        var r = row.transform;
        var background = row.GetComponent<Image>();
        var text = Part<Text>(r, "Left/Text");
        var icon = Part<Image>(r, "Left/Icon");
        var progress = Part(r, "Right/Progress");
        var fill = Part<Image>(r, "Right/Progress/Fill");
        var value = Part<Text>(r, "Right/Progress/Value");
        var buttonObject = Part(r, "Right/Button");
        var button = buttonObject?.gameObject.GetComponent<Button>();
        var buttonValue = Part<Text>(r, "Right/Button/Value");

        if (background != null) background.color = passiveColor;
        if (text != null)
        {
            text.text = mission.missionText;
            text.color = activeColor;
        }
        if (fill != null) fill.fillAmount = mission.targetCount > 0 ? mission.missionTemp / (float)mission.targetCount : 1f;
        if (value != null) value.text = Math.Max(0, mission.missionTemp).ToString(CultureInfo.InvariantCulture) + "/" + mission.targetCount.ToString(CultureInfo.InvariantCulture);
        if (icon != null) icon.sprite = mission.missionIcon;

        if (mission.Equals(active))
        {
            if (background != null) background.color = activeColor;
            if (text != null) text.color = passiveColor;
            if (firstOpen)
            {
                scrollTarget = row.GetRectTransform();
                firstOpen = false;
            }
        }
        if (buttonValue != null) buttonValue.text = mission.prize.ToString(CultureInfo.InvariantCulture);
        if (button != null) button.interactable = false;

        if (mission.completed)
        {
            if (background != null) background.color = completedColor;
            // A done mission reads in a full dark green on its pale green row, not a faded orange.
            if (text != null) text.color = Color.FromHex("#2D6A4F");
            Part(r, "Right/Button/Icon")?.gameObject.SetActive(false);
            if (buttonValue != null) buttonValue.text = "Done";
            buttonObject?.gameObject.SetActive(true);
            progress?.gameObject.SetActive(false);
        }
        else if (mission.CheckCompletion() && button != null)
        {
            LevelController.SetButtonInteractable(button, true);
            button.gameObject.SetActive(true);
            button.onClick.RemoveAllListeners();
            progress?.gameObject.SetActive(false);
            if (i == 0 && Context.Data?.GameData.DiamondPrizeGetOnboarding == false)
                Part(r, "Right/Button/Hand")?.gameObject.SetActive(true);
            button.onClick.AddListener(() => Claim(mission, row));
        }
        buttonValue?.gameObject.SetActive(true);
        row.SetActive(true);
    }

    /// <summary>A row's claim: the prize, the claimed flag, then the window again with the new state.</summary>
    public void Claim(Mission mission, GameObject? row)
    {
        var level = Level;
        var data = Context.Data;
        if (mission.completed || level is null || data is null) return;
        var hud = level.levelUIController;
        hud?.CreateDiamonds(mission.prize, null, -1);
        (data.ZoneData.MissionCompleteList ??= [])[mission.missionId] = true;
        mission.completed = true;
        var button = row is null ? null : Part<Button>(row.transform, "Right/Button");
        if (button != null) button.interactable = false;
        if (hud != null) hud.prizeGet = false;
        if (!data.GameData.DiamondPrizeGetOnboarding)
        {
            data.GameData.DiamondPrizeGetOnboarding = true;
            if (row is not null) Part(row.transform, "Right/Button/Hand")?.gameObject.SetActive(false);
            data.SaveGame();
        }
        level.SetMissions();
        Close();
        // Rebuilt from the zone's list: open missions in asset order, the claimed ones after them.
        SetUI(level.missions);
    }

    /// <summary>Closes the window: rows go, play resumes.</summary>
    public void Close()
    {
        HideRows(destroy: true);
        isActive = false;
        Level?.ToggleGameStatus(true);
        missionListUI?.SetActive(false);
        Level?.playerController?.ToggleStatus(true);
        Back.Stop();
    }

    // Destroying waits for the frame's end; the rows leave the layout at once so a rebuild in the
    // same frame lays out only the new ones.
    private void HideRows(bool destroy)
    {
        if (itemInstance == null || itemInstance.transform.parent is not { } rows) return;
        var children = new List<Transform>();
        for (int i = 0; i < rows.childCount; i++)
            if (rows.GetChild(i) != itemInstance.transform) children.Add(rows.GetChild(i));
        itemInstance.SetActive(false);
        foreach (var c in children)
        {
            c.gameObject.SetActive(false);
            if (destroy) Destroy(c.gameObject);
        }
    }

    /// <summary>Rows on show (the template and closed rows excluded).</summary>
    public IEnumerable<GameObject> Rows()
    {
        if (itemInstance == null || itemInstance.transform.parent is not { } rows) yield break;
        for (int i = 0; i < rows.childCount; i++)
        {
            var c = rows.GetChild(i).gameObject;
            if (c != itemInstance && c.activeSelf) yield return c;
        }
    }

}
