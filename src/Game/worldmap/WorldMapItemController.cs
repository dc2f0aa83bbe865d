/*
 * Drives one zone card: SetMap paints it and wires its buttons for a given state, while Update
 * watches the pointer for taps on the card itself. Both rely on the parent WorldMapController,
 * which supplies colours, the transition flag and the carousel position. Button clicks go through
 * Visit or the map's UnlockFromUI, and a visit to another zone continues into the context's Data
 * to load it. The two screen-centre queries only read the buttons' current visibility and
 * rectangles.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>A zone's card in the map's carousel: name, state colours, "Visit" / "Back", the diamond requirement and the unlock button.</summary>
public sealed class WorldMapItemController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    /// <summary>
    /// Zero-based zone number: Visit passes it to LoadZone, and index - 1 is the zone whose
    /// diamonds count towards unlocking this one.
    /// </summary>
    public int index;
    public Text? zoneName;
    public GameObject? lockObject;
    public Button? gotoShopButton;
    public GameObject? diamondInfo;
    public Button? unlockShopButton;

    /// <summary>The card's hit area.</summary>
    public RectTransform? cl;
    /// <summary>
    /// Means something only while clicked is true; the release is compared with it.
    /// </summary>
    public Vector3 mouseDownPoint;
    public bool clicked;

    /// <summary>The state the card shows (for the bot and tests).</summary>
    public WorldMapPointController.State shownState { get; private set; }

    private WorldMapController? map;

    protected override void Awake()
    {
        cl ??= transform as RectTransform;
        map = GetComponentInParent<WorldMapController>(true);
    }

    private Image? Background => GetComponent<Image>();

    public void SetMap(WorldMapPointController.State state)
    {
        shownState = state;
        // Looked up again here because SetMap may run before Awake has filled the field.
        map ??= GetComponentInParent<WorldMapController>(true);
        // Old listeners go first, since SetMap can run repeatedly; two Visit listeners would
        // toggle the map twice on one click.
        unlockShopButton?.onClick.RemoveAllListeners();
        gotoShopButton?.onClick.RemoveAllListeners();
        var data = Context.Data;

        if (state is WorldMapPointController.State.unlocked or WorldMapPointController.State.active)
        {
            bool active = state == WorldMapPointController.State.active;
            // Only the active zone gets the unlocked colours; a zone that is unlocked but not
            // current is painted with the locked ones.
            Paint(active ? map?.unlockedNameColor : map?.lockedNameColor, active ? map?.unlockedCardColor : map?.lockedCardColor);
            if (gotoShopButton is not null)
            {
                var label = gotoShopButton.GetComponentInChildren<Text>(true);
                if (label is not null) label.text = active ? "Back" : "Visit";
                gotoShopButton.gameObject.SetActive(true);
                gotoShopButton.onClick.AddListener(Visit);
            }
            lockObject?.SetActive(false);
            diamondInfo?.SetActive(false);
            unlockShopButton?.gameObject.SetActive(false);
            return;
        }

        if (index > 1)
        {
            unlockShopButton?.gameObject.SetActive(false);
            return;
        }

        Paint(map?.lockedNameColor, map?.lockedCardColor);
        // Card 1 depends on zone 0 being unlocked and on zone 0's diamonds. Card 0 has no
        // predecessor, so when locked it falls to the last branch, which hides all three controls.
        if (index >= 1 && data is not null && data.IsZoneUnlocked(index - 1))
        {
            int diamonds = data.GetZone(index - 1).Diamonds;
            if (diamonds >= WorldMapController.UnlockDiamonds)
            {
                diamondInfo?.SetActive(false);
                gotoShopButton?.gameObject.SetActive(false);
                if (unlockShopButton is not null)
                {
                    unlockShopButton.gameObject.SetActive(true);
                    unlockShopButton.onClick.AddListener(() => map?.UnlockFromUI());
                }
            }
            else
            {
                if (diamondInfo is not null)
                {
                    var label = diamondInfo.GetComponentInChildren<Text>(true);
                    // The 40 is literal text, separate from the UnlockDiamonds test above: 12
                    // diamonds show as "12/40".
                    if (label is not null) label.text = string.Format("{0}/40", diamonds);
                    diamondInfo.SetActive(true);
                }
                gotoShopButton?.gameObject.SetActive(false);
                unlockShopButton?.gameObject.SetActive(false);
            }
        }
        else
        {
            diamondInfo?.SetActive(false);
            gotoShopButton?.gameObject.SetActive(false);
            unlockShopButton?.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// A null colour, as when no map was found, leaves the existing one in place.
    /// </summary>
    private void Paint(Color? name, Color? card)
    {
        if (zoneName is not null && name is { } n) zoneName.color = n;
        if (Background is { } bg && card is { } c) bg.color = c;
    }

    /// <summary>
    /// Serves both captions: on the current zone only the map toggles, otherwise the zone is loaded
    /// before its scene is refreshed.
    /// </summary>
    private void Visit()
    {
        var data = Context.Data;
        if (Context.Level is { } level) level.PlayFeedbacks(level.buttonClickFeedbacks);
        map?.Toggle();
        if (data is not null && index != data._zoneIndex)
        {
            data.LoadZone(index);
            data.RefreshZoneScene();
        }
    }

    protected override void Update()
    {
        map ??= GetComponentInParent<WorldMapController>(true);
        if (map is null || map.TransitionRunning || cl is null) return;
        var pointer = Input.mousePosition;
        if (Input.GetMouseButtonDown(0) && cl.ContainsWorldPoint(new Vector2(pointer.X, pointer.Y)))
        {
            mouseDownPoint = pointer;
            clicked = true;
        }
        if (Input.GetMouseButtonUp(0))
        {
            // The positions must match exactly, so a drag that starts on the card doesn't count as
            // a tap.
            if (clicked && pointer == mouseDownPoint)
            {
                // The map's index runs one ahead of the card's: tapping card 0 sets 1.
                map.index = index + 1;
                map.SetCarousel(true);
            }
            clicked = false;
        }
    }

    /// <summary>Screen centre (input pixels) of the card's visible "Visit" / "Back" button, or null.</summary>
    public Vector2? VisitButtonScreen() => CentreOf(gotoShopButton);

    /// <summary>Screen centre of the card's visible unlock button, or null.</summary>
    public Vector2? UnlockButtonScreen() => CentreOf(unlockShopButton);

    private static Vector2? CentreOf(Button? b)
    {
        // Tests the whole hierarchy, so a button under a switched-off parent also gives null.
        if (b is null || !b.gameObject.activeInHierarchy || b.transform is not RectTransform rt) return null;
        var r = rt.GetScreenRect();
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }
}
