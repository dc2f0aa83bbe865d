/*
 * Shows one building's decoration types as tabs and the chosen tab's items as cards, all copied
 * from hidden templates. ShowUI stores the owning DecorationParentController and its presets, then
 * ShowTab removes the old copies and builds new ones from the presets' data. Preview, Use and Buy
 * pass the change to the parent first and call ShowTab afterwards, so the redraw reads the items
 * as the parent left them. ShowUI turns the player's status off and CloseUI turns it on again, so
 * the two belong together.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;
using PresetModel = SoleStreet.Game.DecorationParentController.DecorationPresetModel;

namespace SoleStreet.Game;

/// <summary>
/// The preset window of a building: one tab per decoration type, its items to buy, put in use or
/// look at. Closing it brings back the items in use.
/// </summary>
public sealed class DecorationUIController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    /// <summary>
    /// Falls back to GameContext.Current on the first read and keeps it; assigning context later
    /// still replaces it.
    /// </summary>
    private GameContext Context => context ??= GameContext.Current;

    public Button? closeButton;
    public GameObject? tabButtonActiveInstance;
    public GameObject? tabButtonInactiveInstance;
    public GameObject? buyItemInstance;
    public GameObject? useItemInstance;
    public GameObject? currentItemInstance;
    public FeedbackPlayer selectFeedbacks = new("decorationUiButtonFeedbacks");
    public FeedbackPlayer purchaseFeedbacks = new("spendMoneyFeedbacks");
    public FeedbackPlayer showUIFeedbacks = new("buttonClickFeedbacks");
    public DecorationParentController? decorationParentController;
    public PresetModel[] decorationPresets = [];
    /// <summary>
    /// Copies made by the latest ShowTab, kept here and in tempListObjects so DestroyCopies can
    /// remove them without touching the templates.
    /// </summary>
    public List<GameObject> tempTabObjects = [];
    public List<GameObject> tempListObjects = [];
    public float animsDuration = 0.4f;
    public float tabAnimsDuration = 0.15f;
    public float buttonsAnimsDuration = 0.1f;

    /// <summary>The part that grows in when the window opens.</summary>
    public Transform? panel;

    /// <summary>The tab on show.</summary>
    public int CurrentTab { get; private set; }

    private LevelController? Level => Context.Level;
    /// <summary>
    /// Reads 0 while there is no data, so a priced item cannot be bought then.
    /// </summary>
    private int Coins => Context.Data?.ZoneData.Coins ?? 0;

    /// <summary>
    /// The button that already has the listener. Prepare runs several times, and without this check
    /// one click would run CloseButton more than once.
    /// </summary>
    private Button? wiredClose;

    // However the window was built, its close button works and its templates stay hidden: on
    // creation, when first shown (a build that woke it before its fields were set) and on its first frame.
    protected override void Awake() => Prepare();

    protected override void OnEnable() => Prepare();

    protected override void Start() => Prepare();

    private void Prepare()
    {
        if (closeButton is not null && !ReferenceEquals(wiredClose, closeButton))
        {
            closeButton.onClick.AddListener(CloseButton);
            wiredClose = closeButton;
        }
        foreach (var t in Templates) t?.SetActive(false);
    }

    /// <summary>The five hidden templates the tabs and items are copied from.</summary>
    public GameObject?[] Templates => [tabButtonActiveInstance, tabButtonInactiveInstance, buyItemInstance, useItemInstance, currentItemInstance];

    public void ShowUI(DecorationParentController parent, PresetModel[] presets)
    {
        decorationParentController = parent;
        decorationPresets = presets;
        // The copies are built before the window is activated; Prepare, run again by OnEnable,
        // hides only the templates, so they stay visible.
        ShowTab(0, true, true);
        gameObject.SetActive(true);
        showUIFeedbacks.Play();
        var grow = panel ?? transform;
        grow.localScale = Vector3.Zero;
        grow.TweenScale(1f, animsDuration).SetEase(Ease.OutBack);
        Level?.playerController?.ToggleStatus(false);
    }

    public void ShowTab(int t, bool animateTabs, bool animateButtons)
    {
        // An index outside the presets changes nothing: camera, current tab and copies stay as
        // they were.
        if (t < 0 || t >= decorationPresets.Length) return;
        CurrentTab = t;
        // One above the active camera lets this tab's camera win: 10 gives 11, and no active
        // camera gives 1.
        if (decorationPresets[t].cam is { } cam) cam.Priority = (CameraBrain.Active?.Priority ?? 0) + 1;
        DestroyCopies();

        for (int i = 0; i < decorationPresets.Length; i++)
        {
            var template = i == t ? tabButtonActiveInstance : tabButtonInactiveInstance;
            if (template is null) continue;
            var tab = Instantiate(template, template.transform.parent);
            tab.SetActive(true);
            tempTabObjects.Add(tab);
            var images = tab.GetComponentsInChildren<Image>(true);
            // The last Image found under the tab takes the icon, so the order of images inside
            // both tab templates matters.
            if (images.Length > 0) images[^1].sprite = decorationPresets[i].decorationPreset.topIcon;
            if (tab.transform.Find("Text")?.gameObject.GetComponent<Text>() is { } label) label.text = TabName(decorationPresets[i].decorationPreset.decorationItemType);
            // Tabs start one after another: at 0.15 the delays are 0.15, 0.3 and 0.45 seconds.
            if (animateTabs) GrowIn(tab.transform, tabAnimsDuration * (i + 1));
            if (i != t && tab.GetComponent<Button>() is { } b)
            {
                // The click handler needs its own copy, because the loop variable is shared by the
                // handlers. With five tabs they would all see 5 after the loop, and ShowTab would
                // reject it.
                int index = i;
                b.onClick.AddListener(() =>
                {
                    Level?.buttonClickFeedbacks.Play();
                    ShowTab(index, false, true);
                });
            }
        }

        var items = decorationPresets[t].decorationPreset.decorationPresetItems;
        for (int j = 0; j < items.Length; j++)
        {
            var item = items[j];
            // The current flag is tested first, so an item in use shows as current whatever its
            // unlocked flag says.
            var template = item.current ? currentItemInstance : item.unlocked ? useItemInstance : buyItemInstance;
            if (template is null) continue;
            var copy = Instantiate(template, template.transform.parent);
            copy.SetActive(true);
            tempListObjects.Add(copy);
            // Items wait for the tabs when those animate too: with three tabs the first item
            // starts at 0.1 + 3 * 0.15 = 0.55 seconds, otherwise at 0.1.
            float delay = buttonsAnimsDuration * (j + 1) + (animateTabs ? tabAnimsDuration * decorationPresets.Length : 0f);
            if (animateButtons) GrowIn(copy.transform, delay);
            int index = j;
            // The item templates are read by position: child 0 is the picture that previews, child
            // 1 the action button.
            var pic = copy.transform.childCount > 0 ? copy.transform.GetChild(0) : null;
            if (pic is not null)
            {
                var icon = pic.Find("Icon")?.gameObject.GetComponent<Image>() ?? pic.gameObject.GetComponent<Image>();
                if (icon is not null)
                {
                    if (item.icon is not null) icon.sprite = item.icon;
                    // The material's colour tints the icon; alpha is forced to 1 so a see-through
                    // material still gives a solid picture.
                    icon.color = item.material.color.WithAlpha(1f);
                }
                pic.gameObject.GetComponent<Button>()?.onClick.AddListener(() => Preview(t, index));
            }
            var action = copy.transform.childCount > 1 ? copy.transform.GetChild(1).gameObject.GetComponent<Button>() : null;
            if (action is null) continue;
            // A copy of the current-item template matches neither branch, so its button gets no
            // action here.
            if (template == useItemInstance) action.onClick.AddListener(() => Use(t, index));
            else if (template == buyItemInstance)
            {
                var price = action.transform.Find("Price")?.gameObject.GetComponent<Text>();
                if (price is not null) price.text = LevelController.GetMoneyStr(item.price);
                LevelController.SetButtonInteractable(action, true);
                // Having exactly the price is enough: 100 coins leave an item of 100 enabled, 99
                // do not.
                if (Coins < item.price) LevelController.SetButtonUninteractable(action, true);
                action.onClick.AddListener(() => Buy(t, index));
                // Buy checks the balance itself, so a call from here with too few coins ends in
                // the wrong-click feedback and spends nothing.
                if (action.GetComponent<DisabledButtonTap>() is { } tap) tap.onTap = () => Buy(t, index);
            }
        }
        LevelController.RefreshLayoutGroupsImmediateAndRecursive(gameObject);
    }

    private static string TabName(DecorationItemController.DecorationItemType type) => type switch
    {
        DecorationItemController.DecorationItemType.wall => "Walls",
        DecorationItemController.DecorationItemType.seat => "Seats",
        DecorationItemController.DecorationItemType.floor => "Floor",
        DecorationItemController.DecorationItemType.lamp => "Lamps",
        _ => "Flowers",
    };

    /// <summary>
    /// The scale drops to zero at once, not after the delay, so the object stays unseen until its
    /// turn comes.
    /// </summary>
    private void GrowIn(Transform t, float delay)
    {
        t.localScale = Vector3.Zero;
        t.TweenScale(1f, animsDuration).SetDelay(delay).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// The redraw runs without animation, so the tabs and items do not grow in again after each
    /// tap.
    /// </summary>
    public void Preview(int t, int j)
    {
        decorationParentController?.PreviewDecoration(t, j);
        selectFeedbacks.Play();
        ShowTab(t, false, false);
    }

    public void Use(int t, int j)
    {
        decorationParentController?.UseDecoration(t, j);
        selectFeedbacks.Play();
        ShowTab(t, false, false);
    }

    public void Buy(int t, int j)
    {
        if (decorationParentController is null || t < 0 || t >= decorationPresets.Length) return;
        var items = decorationPresets[t].decorationPreset.decorationPresetItems;
        // An item that is already unlocked is left alone, so a repeated call does not charge for
        // it again.
        if (j < 0 || j >= items.Length || items[j].unlocked) return;
        int price = items[j].price;
        if (Coins < price)
        {
            Level?.wrongButtonClickFeedbacks.Play();
            return;
        }
        Level?.SpendMoney(price);
        decorationParentController.UnlockDecoration(t, j);
        purchaseFeedbacks.Play();
        ShowTab(t, false, false);
    }

    /// <summary>The close button: previews are undone, then the window closes.</summary>
    public void CloseButton()
    {
        Level?.buttonClickFeedbacks.Play();
        // Must come before CloseUI, which hides the window but does not undo previews itself.
        decorationParentController?.ResetDecorations();
        CloseUI();
    }

    public void CloseUI()
    {
        Level?.playerController?.ToggleStatus(true);
        // ShowTab may have raised a tab's camera, so the main one is lifted above whichever is
        // active now.
        if (Level?.mainCam is { } main) main.Priority = (CameraBrain.Active?.Priority ?? 0) + 1;
        gameObject.SetActive(false);
        DestroyCopies();
    }

    private void DestroyCopies()
    {
        // Hidden at once: the layout of this frame must not count copies waiting to be destroyed.
        foreach (var o in tempTabObjects.Concat(tempListObjects))
        {
            o.SetActive(false);
            Destroy(o);
        }
        // Emptied so that the next call does not handle the same destroyed objects again.
        tempTabObjects.Clear();
        tempListObjects.Clear();
    }
}
