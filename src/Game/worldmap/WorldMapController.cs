using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>The zone picker: a globe with one point per zone and a carousel of zone cards, opened and closed behind the screen transition.</summary>
public sealed partial class WorldMapController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    /// <summary>One zone on the map.</summary>
    public sealed class Zone
    {
        /// <summary>The zone's point on the globe (carries a <see cref="WorldMapPointController"/>).</summary>
        public GameObject? ZoneMap;
        public string Scene = "";
        /// <summary>Local rotation of the globe (Euler degrees) that shows this zone.</summary>
        public Vector3 rotation;
    }

    public Color unlockedCardColor = Color.FromHex("#FFD166");
    public Color lockedCardColor = Color.FromHex("#FFF8EC");
    public Color unlockedNameColor = Color.FromHex("#2B2D42");
    public Color lockedNameColor = Color.FromHex("#5C6073");

    public ScrollRect? scrollRect;
    public RectTransform? content;
    public Zone[] zones = [];
    public GameObject? world;
    public float rotationSpeed = 5f;
    public bool init;
    public bool unlock;
    public bool interactable = true;
    public Camera? cam;
    public int index = 1;
    public int lastCarouselIndex;
    public int total;
    public int carouselItemSize = 135;
    public int carouselContentSize = 515;
    public float lastAnchoredX;
    public Vector3 direction;

    /// <summary>The carousel's hit area.</summary>
    public RectTransform? boxCollider2D;

    /// <summary>Raised with true when the map opens and with the transition's new state when it toggles.</summary>
    public BoolEvent OnMapToggle = new();
    public bool listenersInit;
    public Vector3 rot;
    public bool worldRotating;

    /// <summary>Zones the map holds (the helicopter asks whether a next zone exists).</summary>
    public int zoneCount = GameScenes.ZoneCount;

    /// <summary>Times the map was asked to open or close.</summary>
    public int toggleCount;

    /// <summary>Swipes longer than this (pixels) always move at least one card.</summary>
    public const float SwipeThreshold = 50f;

    /// <summary>Diamonds of zone 0 that let its card unlock zone 1.</summary>
    public const int UnlockDiamonds = 40;

    /// <summary>The map's close button (authored).</summary>
    public RectTransform? closeButton;

    private TranstitionController? transition;
    private bool warnedNoTransition;

    private LevelController? Level => Context.Level;
    private GameDataController? Data => Context.Data;

    /// <summary>The map is shown.</summary>
    public bool IsOpen => gameObject.activeSelf;

    /// <summary>The screen wipe is running: map input and further toggles wait for it.</summary>
    public bool TransitionRunning => Transition is { } t && t.gameObject.activeSelf;

    private TranstitionController? Transition =>
        transition is not null && !transition.IsDestroyed ? transition : transition = Level?.transtitionController ?? FindObjectOfType<TranstitionController>(true);

    protected override void Awake()
    {
        cam = GetComponentInChildren<Camera>(true);
        total = content?.childCount ?? zones.Length;
        if (zones.Length > 0) zoneCount = zones.Length;
    }

    private BackListener? back;
    private BackListener Back => back ??= new BackListener(OnBack);

    protected override void OnEnable()
    {
        Back.Start();
        SetUI(false);
    }

    /// <summary>Esc: the overview panel first, then the map itself (not while an unlock or a wipe runs).</summary>
    private void OnBack()
    {
        var overview = GetComponentInChildren<MapUI>();
        if (overview is not null)
        {
            overview.Close();
            return;
        }
        if (interactable && !TransitionRunning) Toggle();
    }

    protected override void OnDisable()
    {
        back?.Stop();
        if (cam is not null) cam.enabled = false;
        var main = MainCamera;
        if (main is not null) main.enabled = true;
    }

    private static Camera? MainCamera => GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();

    /// <summary>Opens the map when closed and closes it when open, behind the transition; ignored while a transition runs.</summary>
    public void Toggle()
    {
        toggleCount++;
        // Without a wipe the map can't open, and a player stopped for it would never be started again.
        if (!gameObject.activeSelf && Transition is not null) Level?.playerController?.ToggleStatus(false);
        Hide();
    }

    /// <summary>The same as <see cref="Toggle"/> without turning the player's input off first.</summary>
    public void Hide()
    {
        InitListeners();
        var t = Transition;
        if (t is null)
        {
            if (!warnedNoTransition) Log.Warning("World map: no screen transition in the scene; the map stays as it is");
            warnedNoTransition = true;
            return;
        }
        if (!t.gameObject.activeSelf) t.gameObject.SetActive(true);
    }

    /// <summary>Installs the transition listener once.</summary>
    public void InitListeners()
    {
        if (listenersInit) return;
        var t = Transition;
        if (t is null) return;
        t.OnHide.AddListener(OnTransitionFlip);
        listenersInit = true;
    }

    private void OnTransitionFlip(bool toggle)
    {
        gameObject.SetActive(toggle);
        Level?.playerController?.ToggleStatus(!toggle);
        Level?.ToggleMapStatus(toggle);
        OnMapToggle.Invoke(toggle);
    }

    /// <summary>Marks the next zone's unlock pending and opens the map, which plays it (the helicopter was bought).</summary>
    public void Unlock()
    {
        unlock = true;
        interactable = true;
        Toggle();
    }

    /// <summary>The zone 1 card's unlock: plays the unlock, pays every diamond of the current zone and enters the new zone afterwards.</summary>
    public void UnlockFromUI()
    {
        unlock = true;
        interactable = true;
        gameObject.SetActive(true);
        SetUI(true);
        if (unlock)
        {
            // No zone could start its unlock: nothing is bought, so nothing is paid.
            Log.Warning("World map: no locked zone follows the current one; the card's unlock does nothing");
            return;
        }
        Data?.UnlockZoneFromUI(index - 1);
    }

    /// <summary>Rebuilds the points, the cards and the carousel from the saved state.</summary>
    public void SetUI(bool loadAfterUnlock)
    {
        var data = Data;
        int current = data?._zoneIndex ?? 0;
        int unlocked = data?.GameData.unlockedZoneIndex ?? 0;
        if (!unlock && current >= 0 && current < zones.Length) TurnWorld(zones[current].rotation, 0.4f);

        var main = MainCamera;
        if (main is not null) main.enabled = false;
        OnMapToggle.Invoke(true);
        if (cam is not null) cam.enabled = true;
        Level?.playerController?.ToggleStatus(false);

        for (int i = 0; i < zones.Length; i++)
        {
            var p = zones[i].ZoneMap?.GetComponent<WorldMapPointController>();
            if (p is null)
            {
                if (!init) Log.Warning($"World map: zone {i} has no point on the globe");
                continue;
            }
            if (!init)
            {
                p.zoneIndex = i;
                p.cam = cam;
                p.worldMapController = this;
            }
            var card = p.worldMapItemController;
            if (i > unlocked)
            {
                if (unlock && i == current + 1)
                {
                    TurnWorld(zones[i].rotation, 0.4f);
                    card?.SetMap(WorldMapPointController.State.unlocked);
                    p.state = WorldMapPointController.State.unlocked;
                    index = i + 1;
                    p.SetUnlock(loadAfterUnlock);
                    unlock = false;
                    interactable = false;
                }
                else
                {
                    p.SetState(WorldMapPointController.State.locked);
                    card?.SetMap(WorldMapPointController.State.locked);
                }
            }
            else if (i == current)
            {
                p.SetState(WorldMapPointController.State.active);
                card?.SetMap(WorldMapPointController.State.active);
                index = i + 1;
            }
            else
            {
                p.SetState(WorldMapPointController.State.unlocked);
                card?.SetMap(WorldMapPointController.State.unlocked);
            }
        }
        init = true;
        SetCarousel(false);
    }

    /// <summary>Slides the carousel to the selected card and turns the globe to its zone.</summary>
    public void SetCarousel(bool hardCalculate)
    {
        if (index != lastCarouselIndex || hardCalculate)
        {
            if (scrollRect is not null)
            {
                scrollRect.horizontal = false;
                scrollRect.StopMovement();
            }
            LevelController.RefreshLayoutGroupsImmediateAndRecursive(gameObject);
            float x = carouselContentSize / 2 - carouselItemSize * index;
            lastAnchoredX = x;
            if (content is not null)
            {
                content.KillTweens();
                content.TweenAnchorPosX(x, 0.3f).SetEase(Ease.OutCubic);
            }
            lastCarouselIndex = index;
            if (scrollRect is not null) scrollRect.horizontal = true;
            if (index >= 1 && index <= zones.Length) TurnWorld(zones[index - 1].rotation, 0.7f, 0.3f);
            if (Level is { } level) level.PlayFeedbacks(level.mapSwipeFeedbacks);
        }
        LevelController.RefreshLayoutGroupsImmediateAndRecursive(gameObject);
    }

    /// <summary>Sets the selected carousel position only.</summary>
    public void SetIndex(int value) => index = value;

    private void TurnWorld(Vector3 euler, float duration, float delay = 0f)
    {
        if (world is null) return;
        var tween = world.transform.TweenLocalRotate(euler, duration).SetEase(Ease.InOutCubic);
        if (delay > 0) tween.SetDelay(delay);
    }

    protected override void Update()
    {
        // The wipe covers the screen: nothing on the map takes input until it is gone.
        if (TransitionRunning) return;
        HandlePointer();
        HandleKeys();
    }

    private void HandlePointer()
    {
        var pointer = Input.mousePosition;
        bool down = Input.GetMouseButtonDown(0), up = Input.GetMouseButtonUp(0), held = Input.GetMouseButton(0);
        if (down && interactable)
        {
            if (boxCollider2D is not null && boxCollider2D.gameObject.activeInHierarchy && boxCollider2D.ContainsWorldPoint(new Vector2(pointer.X, pointer.Y)))
            {
                direction = pointer;
                if (scrollRect is not null) scrollRect.horizontal = true;
                worldRotating = false;
            }
            else
            {
                worldRotating = true;
                // A hand on the globe stops any turn still running.
                world?.transform.KillTweens();
            }
        }

        if (worldRotating && world is not null)
        {
            // The press frame's pointer jump (a finger landing, a pointer warped in) is no drag.
            if (held && down) rot = Vector3.Zero;
            else if (held && interactable)
            {
                float dt = Time.deltaTime;
                rot = new Vector3(Input.GetAxis("Mouse Y") * rotationSpeed * dt, -(Input.GetAxis("Mouse X") * rotationSpeed * dt), 0f);
                world.transform.Rotate(rot, Space.World);
            }
            else if (!down && !up && !held && rot.Length() > 1f)
            {
                rot -= rot / 20f;
                world.transform.Rotate(rot, Space.World);
            }
        }

        if (up && !worldRotating && interactable && direction != Vector3.Zero)
        {
            scrollRect?.StopMovement();
            if (pointer != direction)
            {
                direction -= pointer;
                IndexFromCarousel();
                SetCarousel(true);
            }
            else direction = Vector3.Zero;
        }
    }

    /// <summary>The card under the carousel's centre, or one card on for a long swipe that would snap back.</summary>
    private void IndexFromCarousel()
    {
        float x = content?.anchoredPosition.X ?? lastAnchoredX;
        int step = Math.Max(carouselItemSize, 1);
        int b = (int)Math.Round(-(x - carouselContentSize / 2) / step, MidpointRounding.ToEven);
        if (b == index && direction.Length() > SwipeThreshold) b = direction.X > 0 ? index + 1 : index - 1;
        index = b > 0 ? b : 1;
        // Past the last card stays on the last card.
        if (index > total) index = Math.Max(total, 1);
        direction = Vector3.Zero;
    }

    private void HandleKeys()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.RightArrow))
        {
            if (index < total) index += 1;
            SetCarousel(false);
        }
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.LeftArrow))
        {
            if (index > 1) index -= 1;
            SetCarousel(false);
        }
    }

    // ---- where to tap, for the bot (it taps through the same pointer input a person uses) ----

    public WorldMapPointController? PointOf(int zone) =>
        zone >= 0 && zone < zones.Length ? zones[zone].ZoneMap?.GetComponent<WorldMapPointController>() : null;

    public WorldMapItemController? CardOf(int zone) => PointOf(zone)?.worldMapItemController;

    private bool Tappable => IsOpen && !TransitionRunning;

    /// <summary>Screen position (input pixels, origin bottom-left) of a zone's point while the map is open and the point faces the camera.</summary>
    public Vector2? PointScreen(int zone) => Tappable ? PointOf(zone)?.ScreenPosition() : null;

    /// <summary>Centre of a zone card (tapping it brings the card to the middle), when on screen.</summary>
    public Vector2? CardScreen(int zone) => Tappable ? OnScreen(CardOf(zone)?.cl) : null;

    /// <summary>Centre of a zone card's "Visit" / "Back" button, when shown and on screen.</summary>
    public Vector2? VisitButtonScreen(int zone) => Tappable ? OnScreen(CardOf(zone)?.gotoShopButton?.transform as RectTransform) : null;

    /// <summary>Centre of a zone card's unlock button, when shown and on screen.</summary>
    public Vector2? UnlockButtonScreen(int zone) => Tappable ? OnScreen(CardOf(zone)?.unlockShopButton?.transform as RectTransform) : null;

    public Vector2? CloseButtonScreen() => Tappable ? OnScreen(closeButton) : null;

    private static Vector2? OnScreen(RectTransform? rt)
    {
        if (rt is null || !rt.gameObject.activeInHierarchy) return null;
        var c = rt.GetScreenRect().center;
        return c.X >= 0 && c.Y >= 0 && c.X <= Screen.width && c.Y <= Screen.height ? c : null;
    }
}
