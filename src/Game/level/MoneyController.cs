using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// A bundle of banknotes on the floor: it falls, lands on the "Money" layer, spins while seen,
/// swallows piles that fall onto it, and flies to whoever collects it, crediting its amount once.
/// </summary>
public sealed class MoneyController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    /// <summary>Layer of landed piles; falling piles merge into piles on it.</summary>
    public const string MoneyLayerName = "Money";

    /// <summary>Flights end this close to their target.</summary>
    public const float ArriveDistance = 1f;

    /// <summary>Piles fly to a point this high above the player.</summary>
    public const float PlayerTargetHeight = 5f;

    public bool moveToUI;
    public bool picked;
    public bool vacoomed;
    public float moveSpeed = 30f;
    public GameObject? money;
    public GameObject? moneyIcon;
    public GameObject? trail;
    public bool reachToPlayer;
    public Collider? cl;
    public float angle;
    public float rotateSpeed = 90f;
    public int moneyAmount = 10;
    public Vector3 iconDefaultScale;
    public bool bounce;
    /// <summary>The robot that claimed the pile (its transform is what the pile flies to).</summary>
    public Transform? vacoom;
    public Rigidbody? rb;
    public bool stopBounce;
    public bool moneyAdded;
    public bool reachedVacoom;
    /// <summary>Whether its banknotes were in the last drawn frame (drawing only: they spin while shown).</summary>
    public bool shown;

    /// <summary>Whether the player sees the pile now (<see cref="SeenRule"/>): a robot's pile flies only when seen.</summary>
    public bool visible => SeenRule.Sees(transform, SeenCenter, SeenHalfSize);

    private static readonly Vector3 SeenCenter = new(0f, 0.09f, 0f), SeenHalfSize = new(0.25f, 0.1f, 0.25f);

    // Made fresh on creation: a copied pile must not share the template's list.
    private List<VisibilityController> watched = [];

    /// <summary>The layer index of landed piles in the current world, named on first use.</summary>
    public static int MoneyLayer => Physics.DefineLayer(MoneyLayerName);

    private LevelController? Level => Context.Level;

    /// <summary>Merged into another pile: it must never land, fly or pay.</summary>
    public bool Merged => stopBounce || moneyAdded;

    /// <summary>It has been credited (to the player or to a robot).</summary>
    public bool Arrived => reachToPlayer || reachedVacoom;

    protected override void Awake()
    {
        cl = GetComponent<Collider>();
        angle = transform.localEulerAngles.Y;
        rb = GetComponent<Rigidbody>();
        var handler = visibilityHandler;
        // Into the kept list: a recycled pile finds the same watchers without a new array.
        gameObject.GetComponentsInChildren(true, watched);
        foreach (var v in watched) v.OnVisibilityChange += handler;
        shown = watched.Count == 0 || AnyWatchedVisible(false);
        // A recycled pile may still be queued for the guide arrow from its last life.
        Level?.playerController?.RemoveWaitingMission(gameObject);
    }

    // A plain loop: a query over the list boxes an enumerator each time, and piles come and go all the time.
    private bool AnyWatchedVisible(bool skipDestroyed)
    {
        foreach (var v in watched)
        {
            if (skipDestroyed && v == null) continue;
            if (v.visible) return true;
        }
        return false;
    }

    protected override void OnDestroy()
    {
        foreach (var v in watched) v.OnVisibilityChange -= visibilityHandler;
        watched.Clear();
    }

    private void OnVisibilityChange(object? sender, EventArgs e) => shown = AnyWatchedVisible(true);

    // One handler for subscribing and unsubscribing: naming the method again makes a new one, and
    // piles go all the time. Made with the pile and read-only, so a recycled pile keeps it.
    private readonly EventHandler visibilityHandler;

    public MoneyController()
    {
        visibilityHandler = OnVisibilityChange;
        landing = new LandingRoutine(this);
    }

    /// <summary>Lands the pile after <paramref name="waits"/> seconds: it becomes a spinning, collectable trigger.</summary>
    public IEnumerator<Wait> Bounce(float waits)
    {
        trail?.SetActive(true);
        if (waits > 0) yield return Wait.Seconds(waits);
        Land();
    }

    /// <summary>
    /// <see cref="Bounce"/> without garbage: the pile's own routine and sequence object, used again
    /// each life (piles are dropped five at a time). Falls back to a fresh one while the last still runs.
    /// </summary>
    public void StartBounce(float waits)
    {
        if (landing.run is { IsRunning: true })
        {
            StartCoroutine(Bounce(waits));
            return;
        }
        landing.Begin(waits);
        StartCoroutine(landing, ref landing.run);
    }

    // Read-only, so neither a copy nor a comeback replaces it: made with the pile, kept for all its lives.
    private readonly LandingRoutine landing;

    /// <summary>The steps of <see cref="Bounce"/> as a reusable object.</summary>
    private sealed class LandingRoutine(MoneyController pile) : IEnumerator<Wait>
    {
        internal Coroutine? run;
        private float waits;
        private int step;

        public Wait Current { get; private set; } = Wait.NextFrame;
        object System.Collections.IEnumerator.Current => Current;

        public void Begin(float seconds)
        {
            waits = seconds;
            step = 0;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    pile.trail?.SetActive(true);
                    if (waits > 0)
                    {
                        Current = Wait.Seconds(waits);
                        return true;
                    }
                    goto case 1;
                case 1:
                    step = 2;
                    pile.Land();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;

        public void Dispose() => step = 2;
    }

    /// <summary>What <see cref="Bounce"/> does with no wait, without a sequence (the player's sweep does it for every pile it takes).</summary>
    public void BounceNow()
    {
        trail?.SetActive(true);
        Land();
    }

    private void Land()
    {
        if (Merged || !this) return;
        gameObject.layer = MoneyLayer;
        // The drop's jump ends where it was heading before the body goes.
        transform.KillTweens(true);
        if (rb != null)
        {
            rb.KillTweens(true);
            Destroy(rb);
            rb = null;
        }
        bounce = true;
        if (!reachToPlayer) trail?.SetActive(false);
        if (cl != null) cl.isTrigger = true;
    }

    /// <summary>Lands the pile at once at <paramref name="at"/>: no fall, already collectable.</summary>
    public void PlaceLanded(Vector3 at)
    {
        transform.position = at;
        // Like a pile that fell and landed, it keeps no body: a spinning trigger with one costs
        // the physics a fresh look every step.
        if (rb != null)
        {
            rb.isKinematic = true;
            Destroy(rb);
            rb = null;
        }
        if (cl != null) cl.isTrigger = true;
        gameObject.layer = MoneyLayer;
        bounce = true;
    }

    /// <summary>Claims the pile for a vacuum robot; it flies there (or, unseen, is credited at once) once landed.</summary>
    public void SetVacoom(Transform robot)
    {
        if (robot is null || Arrived || Merged) return;
        vacoom = robot;
        vacoomed = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Merged || Arrived || picked || other is null || other == null) return;
        if (other.gameObject.layer != MoneyLayer) return;
        var into = other.GetComponent<MoneyController>();
        // A pile already paid out would swallow the money: keep this one instead.
        if (into is null || into == this || into.Merged || into.Arrived) return;
        stopBounce = true;
        moneyAdded = true;
        into.moneyAmount = Saturating.Add(into.moneyAmount, moneyAmount);
        transform.KillTweens();
        if (rb != null) rb.KillTweens();
        Destroy(gameObject);
    }

    protected override void FixedUpdate()
    {
        if (Merged || !bounce) return;
        if (vacoomed)
        {
            if (!reachedVacoom) FlyToRobot();
        }
        else if (picked && !reachToPlayer) FlyToPlayer();
    }

    private void FlyToPlayer()
    {
        var level = Level;
        if (level is null || !level.playing) return;
        var player = level.playerController;
        if (player is null) return;
        var target = player.transform.position + new Vector3(0, PlayerTargetHeight, 0);
        if (!MoveTowards(target)) return;

        transform.KillTweens();
        reachToPlayer = true;
        level.PlayFeedbacks(level.moneyPickFeedbacks);
        player.RemoveWaitingMission(gameObject);
        level.ReachMoney(moneyAmount, true);
        money?.SetActive(false);
        if (moveToUI) FlyIconToHud(level);
        player.SetMoney(moneyAmount);
        if (trail != null) Destroy(trail);
        trail = null;
        Destroy(gameObject, 0.4f);
    }

    private void FlyToRobot()
    {
        var robot = vacoom;
        float delay = 0.1f;
        if (visible && robot != null)
        {
            if (!MoveTowards(robot.position)) return;
            delay = 0.4f;
        }
        reachedVacoom = true;
        transform.KillTweens();
        Level?.ReachMoney(moneyAmount, false);
        money?.SetActive(false);
        if (trail != null) Destroy(trail);
        trail = null;
        Destroy(gameObject, delay);
    }

    /// <summary>One physics step of straight flight; true once within <see cref="ArriveDistance"/>.</summary>
    private bool MoveTowards(Vector3 target)
    {
        trail?.SetActive(true);
        var pos = transform.position;
        var to = target - pos;
        float step = moveSpeed * Time.fixedDeltaTime;
        float d = to.Length();
        transform.position = d <= step ? target : pos + to / d * step;
        return Vector3.Distance(transform.position, target) < ArriveDistance;
    }

    private void FlyIconToHud(LevelController level)
    {
        var icon = moneyIcon;
        var hudIcon = level.GetMoneyUIPos();
        if (icon is null || hudIcon is null) return;
        icon.transform.parent?.gameObject.SetActive(true);
        icon.SetActive(true);
        if (iconDefaultScale == Vector3.Zero) iconDefaultScale = hudIcon.localScale;
        // Screen positions only mean something on the HUD's canvas: the icon flies there, from
        // where the pile is seen, and goes with the pile.
        var hudCanvas = hudIcon.GetComponentInParent<Canvas>(true)?.rootCanvas;
        if (hudCanvas is not null)
        {
            icon.transform.SetParent(hudCanvas.transform, false);
            if (Camera.main is { } cam)
            {
                var screen = cam.WorldToScreenPoint(transform.position);
                icon.transform.position = new Vector3(screen.X, screen.Y, 0);
            }
            else icon.transform.position = hudIcon.position;
            Destroy(icon, 0.4f);
        }
        icon.transform.localScale = iconDefaultScale;
        icon.transform.TweenMove(hudIcon.position, 0.3f, IconMoves.Of(Engine.Current)).SetUpdate(UpdateType.Fixed);
    }

    // Every credited pile flies an icon to the HUD: the flights of icons gone are used again. A
    // flight belongs to the world that made it, so each world keeps its own; one kept per thread
    // would revive a flight in a world that no longer ticks and the icon would never move.
    private sealed class IconMoves
    {
        private readonly List<Tweener> moves = [];
        public static List<Tweener> Of(Engine engine) => engine.GetOrAddSystem(static _ => new IconMoves()).moves;
    }
}

/// <summary>
/// Turns a landed pile's banknotes while they are shown. Drawing only: the pile itself (its
/// collider, which decides merges and pick-ups) keeps the turn it landed with.
/// </summary>
[DrawnOnly]
public sealed class PileSpin : Behaviour
{
    private MoneyController? pile;
    private float angle;

    // Looked up, not copied: a cloned pile's spin must follow its own pile.
    protected override void Awake() => pile = GetComponentInParent<MoneyController>(true);

    protected override void Update()
    {
        var p = pile;
        if (p is null || p.picked || !p.bounce || !p.shown) return;
        angle += Time.deltaTime * p.rotateSpeed;
        transform.localRotation = MathX.Euler(0f, angle, 0f);
    }
}
