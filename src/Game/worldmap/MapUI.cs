using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>The building overview panel: one card per shop of the zone with the icons of what it sells.</summary>
public sealed partial class MapUI : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    /// <summary>
    /// Replaced at each opening while followCurrentZone is true, so a list set by hand lasts only
    /// when that is off.
    /// </summary>
    public BuildingController[] buildings = [];
    public GameObject? unlockedMapInstance;
    public GameObject? lockedMapInstance;
    public Button? closeButton;
    public Button? closeButton2;
    public Sprite? machineIcon;
    public Sprite? automatIcon;
    /// <summary>
    /// The cards made by the last opening, kept so that the next one can destroy them.
    /// </summary>
    public List<GameObject> tempList = [];

    /// <summary>Takes the shops of the zone being played when it opens (zones are swapped under the panel).</summary>
    public bool followCurrentZone = true;

    protected override void Start()
    {
        closeButton?.onClick.AddListener(Close);
        closeButton2?.onClick.AddListener(Close);
    }

    public void Close()
    {
        // Over the open map the player stays stopped until the map closes.
        var level = Context.Level;
        if (!(level?.worldMapController?.IsOpen ?? false)) level?.playerController?.ToggleStatus(true);
        gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        Context.Level?.playerController?.ToggleStatus(false);
        unlockedMapInstance?.SetActive(false);
        lockedMapInstance?.SetActive(false);
        foreach (var card in tempList)
            if (card is not null && !card.IsDestroyed) Destroy(card);
        tempList = [];
        if (followCurrentZone) buildings = [.. BuildingController.Shops];

        foreach (var building in buildings)
        {
            if (building is null || building.IsDestroyed) continue;
            var template = building.state == UnlockableController.Status.unlocked ? unlockedMapInstance : lockedMapInstance;
            if (template is null) continue;
            var card = Instantiate(template, template.transform.parent);
            var title = card.transform.Find("Group")?.Find("RoomTitle")?.GetComponent<Text>();
            if (title is not null) title.text = building.DisplayName;
            card.SetActive(true);
            var objects = card.transform.Find("Objects");
            if (objects is not null && objects.childCount > 0)
            {
                for (int i = 0; i < objects.childCount; i++) objects.GetChild(i).gameObject.SetActive(false);
                var iconTemplate = objects.GetChild(0).gameObject;
                foreach (var shelf in building.GetComponentsInChildren<ShelfController>(true))
                    AddIcon(iconTemplate, objects, shelf.accessory?.Icon);
                if (building.accessoryMachines.Length > 0) AddIcon(iconTemplate, objects, machineIcon);
                if (building.automatControllers.Length > 0) AddIcon(iconTemplate, objects, automatIcon);
            }
            tempList.Add(card);
        }
        LevelController.RefreshLayoutGroupsImmediateAndRecursive(gameObject);
    }

    private static void AddIcon(GameObject template, Transform parent, Sprite? sprite)
    {
        var icon = Instantiate(template, parent);
        var image = icon.GetComponent<Image>() ?? icon.GetComponentInChildren<Image>(true);
        if (image is not null) image.sprite = sprite;
        icon.SetActive(true);
    }
}

/// <summary>Its button opens the building overview panel.</summary>
public sealed class MapButtonController : Behaviour
{
    public MapUI? mapUI;

    protected override void Start()
    {
        var button = GetComponent<Button>();
        button?.onClick.AddListener(() =>
        {
            if (LevelController.instance is { } level) level.PlayFeedbacks(level.buttonClickFeedbacks);
            // Activating the panel is enough, as OnEnable fills it.
            mapUI?.gameObject.SetActive(true);
        });
    }
}

/// <summary>Fades the HUD out while the map is open: the map is a full screen of its own, and HUD pieces would sit on its cards.</summary>
public sealed class HudMapFade : Behaviour
{
    private CanvasGroup? group;
    private WorldMapController? map;

    protected override void Start()
    {
        group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        // Kept from Start so that OnDestroy detaches from the same map, even if the level instance
        // has changed by then.
        map = LevelController.instance?.worldMapController;
        map?.OnMapToggle.AddListener(Follow);
    }

    protected override void OnDestroy() => map?.OnMapToggle.RemoveListener(Follow);

    private void Follow(bool open)
    {
        if (group is null) return;
        group.alpha = open ? 0f : 1f;
        // Transparency only hides the HUD; this and the next line stop it from taking input meant
        // for the map.
        group.blocksRaycasts = !open;
        group.interactable = !open;
    }
}
