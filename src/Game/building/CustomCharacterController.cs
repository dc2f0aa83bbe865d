using System.Globalization;
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// One customer: walks in to its seat (or to a game machine), shows its order, waits with
/// limited patience, is served, puts the accessory on, pays in five money piles and leaves.
/// </summary>
public sealed partial class CustomCharacterController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    // ---- authored ----

    public AccessoryController[] accessoryControllers = [];
    /// <summary>The order bubble.</summary>
    public GameObject? tooltipUI;
    /// <summary>The extra mark of a wrong-room order.</summary>
    public GameObject? wrongRoomTooltipUI;
    /// <summary>Shows the order's icon inside the bubble.</summary>
    public Image? tooltipImage;
    /// <summary>The dots round the bubble, clockwise from the top; they go out one by one as patience runs out.</summary>
    public List<Image> patienceDots = [];
    public Color patienceFullColor = Color.FromHex("#3BB273");
    public Color patienceEmptyColor = Color.FromHex("#E63946");
    /// <summary>Written to the animation's "speed" while walking.</summary>
    public float speed = 10f;
    /// <summary>The money pile template.</summary>
    public GameObject? MoneyInstance;
    public ArrowController? arrowController;
    public GameObject? Hearts;
    public GameObject? AngryEffects;
    public NavMeshAgent? agent;
    public Animator? animator;

    // ---- run time ----

    /// <summary>The piles this customer dropped, each in the life it was dropped in (collected piles are used again).</summary>
    public List<Handle<MoneyController>> moneyControllers = [];
    /// <summary>Patience once seated, seconds.</summary>
    public float sitAngryDuration = 45f;
    public float sitDuration;
    public SeatState state = SeatState.move_to_seat;
    public SittingPoint? sittingPoint;
    /// <summary>The order.</summary>
    public Accessory? accessory;
    /// <summary>Seated and waiting to be served.</summary>
    public bool readyForDressUp;
    public Vector3 exitPoint;
    public BuildingController? buildingController;
    public AutomatController? automatController;
    /// <summary>The staff member on the way with this order; written by staff.</summary>
    public StaffController? staffController;
    public CustomCharacterAnimator? customCharacterAnimator;
    public VisibilityController? visibilityController;
    /// <summary>Whether the player sees this customer now (<see cref="SeenRule"/>); set, it keeps the answer given.</summary>
    public bool visible
    {
        get => seenPinned ?? SeenRule.SeesPerson(transform);
        set => seenPinned = value;
    }
    private bool? seenPinned;
    public bool wrongRoom = true;
    public bool onboarding;
    public VoidEvent OnSit = new();
    public IReviewPrompt? _reviewManager;

    /// <summary>Seconds a stand-in game on a machine lasts, until the machines play their own games.</summary>
    public float automatPlayTime = 4f;

    public ArrowController? _arrowController => arrowController;
    public Accessory? _accessory => accessory;
    public SeatState _state => state;
    public bool _wrongRoom => wrongRoom;

    private LevelController? Level => Context.Level;
    private GameDataController? Data => Context.Data;
    private bool PlayRuns => Level is { playing: true } l && (l.playerController?.playing ?? true);

    /// <summary>
    /// Used as an offset, not as angles: X and Z are added to the customer's position, while Y is
    /// an absolute height.
    /// </summary>
    private static readonly Vector3 BubbleFacing = new(22.5f, 25f, 0f);

    private sealed class Census
    {
        public int alive;
    }

    /// <summary>
    /// Held per engine, so the count of one engine does not mix with that of another.
    /// </summary>
    private static readonly PerEngine<Census> CensusSlot = new();

    /// <summary>Customers in the world now (created and not yet destroyed).</summary>
    public static int AliveCount => CensusSlot.Value?.alive ?? 0;

    protected override void Awake()
    {
        (CensusSlot.Value ??= new Census()).alive++;
        agent ??= GetComponent<NavMeshAgent>();
        if (agent is not null) agent.enabled = false;
        customCharacterAnimator = GetComponentInChildren<CustomCharacterAnimator>(true);
        animator ??= customCharacterAnimator?.animator ?? GetComponentInChildren<Animator>(true);
        var own = GetComponent<Collider>();
        var player = GameObject.FindWithTag("Player")?.GetComponent<Collider>();
        if (own is not null && player is not null) Physics.IgnoreCollision(own, player);
        visibilityController = GetComponentInChildren<VisibilityController>(true);
        // A recycled customer may still be queued for the guide arrow from its last life.
        Level?.playerController?.RemoveWaitingMission(gameObject);
    }

    protected override void OnDestroy()
    {
        if (CensusSlot.Value is { } census) census.alive = Math.Max(0, census.alive - 1);
    }

    /// <summary>Navigation avoidance priority from the building's running count: 12..98.</summary>
    public void SetPriority(int priorty)
    {
        if (agent is not null) agent.avoidancePriority = PriorityFor(priorty);
    }

    /// <summary>
    /// The second modulo brings negative counts into range: 0 gives 12, 86 gives 98, 87 wraps to 12
    /// and -1 gives 98.
    /// </summary>
    internal static int PriorityFor(int priorty) => ((priorty % 87) + 87) % 87 + 12;

    // ---- start ----

    public void SetSeatAndShoe(BuildingController buildingController, SittingPoint sittingPoint, Accessory? accessory,
        Vector3 enterancePoint, Vector3 exitPoint, bool walking, bool wrongRoom, bool onboarding)
    {
        this.buildingController = buildingController;
        this.exitPoint = exitPoint;
        this.wrongRoom = wrongRoom;
        this.onboarding = onboarding;
        FindAccessoryModels();
        sittingPoint.isBusy = true;
        this.sittingPoint = sittingPoint;
        this.accessory = accessory;
        transform.position = enterancePoint;
        WalkTo(sittingPoint.sittingPosition?.transform.position ?? enterancePoint);
    }

    [ThreadStatic] private static List<AccessoryController>? foundModels;

    // A recycled customer already holds the same models in the same order: no new array then.
    private void FindAccessoryModels()
    {
        var found = foundModels ??= [];
        gameObject.GetComponentsInChildren(true, found);
        bool same = accessoryControllers.Length == found.Count;
        for (int i = 0; same && i < found.Count; i++) same = ReferenceEquals(accessoryControllers[i], found[i]);
        if (!same) accessoryControllers = [.. found];
        found.Clear();
    }

    /// <summary>
    /// Brings in a customer that goes straight to a machine: it gets no seat and no order. The
    /// machine is reserved at once, and the state must leave its default, move_to_seat, or the
    /// arrival would sit the customer down.
    /// </summary>
    public void SetAutomat(BuildingController buildingController, AutomatController availableAutomat, Vector3 enterancePoint, Vector3 exitPoint, bool walking)
    {
        this.buildingController = buildingController;
        this.exitPoint = exitPoint;
        transform.position = enterancePoint;
        automatController = availableAutomat;
        availableAutomat.isAvailable = false;
        state = SeatState.move_to_automat;
        WalkTo(StopPoint(availableAutomat));
    }

    private Vector3 StopPoint(AutomatController a) => (a.customerStopPoint ?? a.gameObject).transform.position;

    /// <summary>
    /// The agent must be enabled before it is given a destination, since sitting down or playing at
    /// a machine switched it off.
    /// </summary>
    private void WalkTo(Vector3 destination)
    {
        if (agent is not null)
        {
            agent.enabled = true;
            agent.SetDestination(destination);
        }
        PlayWalk();
    }

    private void PlayWalk()
    {
        if (animator is null) return;
        animator.Play(animator.GetBool("isSkating") ? "skate" : "run");
        animator.SetFloat("speed", speed);
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (readyForDressUp && !onboarding && PlayRuns)
        {
            sitDuration += Time.deltaTime;
            if (sitDuration > sitAngryDuration)
            {
                // Clearing the flag first keeps this branch from running again next frame, so the
                // angry exit starts once. It also stops a tooltip call that is still pending.
                readyForDressUp = false;
                AngryEffects?.SetActive(true);
                tooltipUI?.SetActive(false);
                if (wrongRoom) wrongRoomTooltipUI?.SetActive(false);
                StartCoroutine(StandUpAndWalkAngry());
            }
        }
        if (readyForDressUp) ShowPatience();

        var a = agent;
        // A disabled agent means seated or playing, so no arrival is looked for then. While a path
        // is pending, the remaining distance does not yet describe the new walk.
        if (a is null || !a.isActiveAndEnabled || a.pathPending) return;
        // Arrived means within stopping distance and either out of path or at a standstill, so a
        // customer still rolling to its place does not sit down early.
        if (!(a.remainingDistance <= a.stoppingDistance && (!a.hasPath || a.velocity.LengthSquared() == 0f))) return;
        switch (state)
        {
            case SeatState.move_to_automat:
                state = SeatState.playing_with_automat;
                // Switching the agent off keeps the arrival test quiet during the game;
                // AutomatCompleted turns it on again through WalkTo.
                a.enabled = false;
                animator?.SetFloat("speed", 0f);
                animator?.Play("idle");
                StartCoroutine(PlayAtAutomat());
                break;
            case SeatState.move_to_out:
                Destroy(gameObject);
                break;
            case SeatState.move_to_seat:
                state = SeatState.sitting;
                SitDown();
                break;
        }
    }

    /// <summary>
    /// Dots lit at the last redraw; -1 equals no possible count, so the first call draws.
    /// </summary>
    private int shownDots = -1;

    /// <summary>Share of patience left, 1 to 0 (always 1 for onboarding customers).</summary>
    public float PatienceLeft => onboarding ? 1f : Math.Clamp(1f - sitDuration / MathF.Max(sitAngryDuration, 1e-3f), 0f, 1f);

    private void ShowPatience()
    {
        int count = patienceDots.Count;
        if (count == 0) return;
        float left = PatienceLeft;
        // Rounding up keeps the last dot lit until patience is gone. With 8 dots and 45 s, 1 s of
        // waiting still shows 8, and 22.5 s shows 4.
        int lit = (int)MathF.Ceiling(left * count);
        // Colour is refreshed only when a dot goes out, so it changes in steps along with the
        // count.
        if (lit == shownDots) return;
        shownDots = lit;
        var color = Color.Lerp(patienceEmptyColor, patienceFullColor, left);
        for (int i = 0; i < count; i++)
        {
            var dot = patienceDots[i];
            if (dot is null) continue;
            dot.gameObject.SetActive(i < lit);
            dot.color = color;
        }
    }

    // The machine runs the game and sends the customer on with AutomatCompleted.
    private IEnumerator<Wait> PlayAtAutomat()
    {
        var machine = automatController;
        if (machine is not null && machine && machine.isActiveAndEnabled)
        {
            machine.Play(this);
            yield break;
        }
        // With no usable machine the customer just waits here, then frees the machine itself if it
        // still exists.
        yield return Wait.Seconds(automatPlayTime);
        if (machine is not null && machine) machine.isAvailable = true;
        AutomatCompleted();
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-6f ? MathX.Forward : Vector3.Normalize(v);
    }

    public void AutomatCompleted()
    {
        PlayWalk();
        state = SeatState.move_to_out;
        WalkTo(exitPoint);
    }

    // ---- seated ----

    private void SitDown()
    {
        var seatAt = sittingPoint?.sittingPosition?.transform;
        if (seatAt is not null)
        {
            transform.TweenRotateQuaternion(seatAt.rotation, 0.2f);
            // The agent stops beside the bench; the body slides onto it.
            var p = seatAt.position;
            // Only X and Z come from the seat; the customer keeps its own height, which
            // LandingPoint later reads as the floor.
            transform.TweenMove(new Vector3(p.X, transform.position.Y, p.Z), 0.2f);
        }
        animator?.SetFloat("speed", 0f);
        animator?.Play("sit");
        // Set even without an order, so such a customer's patience runs too and the seat comes
        // free in the end.
        readyForDressUp = true;
        if (tooltipImage is not null) tooltipImage.sprite = accessory?.Icon;
        if (agent is not null) agent.enabled = false;
        sitDuration = 0f;
        if (accessory is null) return; // nothing to show, nothing to serve
        // Just longer than the 0.2 s slide, because SetTooltip works out the bubble's angle from
        // the final position.
        Invoke(nameof(SetTooltip), 0.21f);
        OnSit.Invoke();
    }

    public void SetTooltip()
    {
        // The customer may have been served during the delay, and then the bubble must stay
        // hidden.
        if (!readyForDressUp || tooltipUI is null) return;
        var p = transform.position;
        var bubble = tooltipUI.transform;
        // For a customer at X 10, Z 5 this is the point (32.5, 25, 5); the bubble's forward is
        // aimed away from it.
        var target = new Vector3(p.X + BubbleFacing.X, BubbleFacing.Y, p.Z + BubbleFacing.Z);
        // The bubble's face looks along its forward, like a floor label seen from above.
        bubble.rotation = MathX.LookRotation(Vector3.Normalize(bubble.position - target), MathX.Up);
        tooltipUI.SetActive(true);
        if (wrongRoom) wrongRoomTooltipUI?.SetActive(true);
    }

    // ---- served ----

    /// <summary>Serves the customer with a carried object (the player's or a staff member's).</summary>
    public void DressUp(GameObject stackedObject, bool withStaff)
    {
        if (!withStaff && staffController is not null) staffController.StaffCustomerCompleted();
        var selected = accessoryControllers.Where(c => ReferenceEquals(c.accessory, accessory)).ToList();
        var target = selected.Count > 0 ? selected[0].transform.position : transform.position + MathX.Up;
        stackedObject.transform.SetParent(null, true);
        // The flight's length is the game's (the customer waits it out), so it is measured to the
        // customer's body, not to the posed foot or hand the drawn item lands on.
        float flight = MathF.Min(Vector3.Distance(transform.position + SeenRule.PersonCenter, stackedObject.transform.position) / 40f, 0.3f);
        readyForDressUp = false;
        if (arrowController is not null && arrowController.gameObject.activeSelf) arrowController.Disable();
        Level?.playerController?.RemoveWaitingMission(gameObject);

        CountService();
        buildingController?.RemoveCustomerFromActiveCustomers(this);

        if (visible)
        {
            stackedObject.transform.TweenMove(target, flight);
            StartCoroutine(DressUpCoroutine(stackedObject, selected, flight, withStaff));
        }
        else PutOn(stackedObject, selected, withStaff, punch: false);
    }

    private void CountService()
    {
        var data = Data;
        if (data is null) return;
        var zone = data.ZoneData;
        zone.CustomerCount += 1;
        Level?.SetMissions();
        // From the 50th customer on, each one served asks again until a prompt has been shown, so
        // a failure at 50 is retried at 51.
        if (!data.GameData.InAppReviewCompleted && zone.CustomerCount >= 50) StartCoroutine(ShowRate());
        ServiceHub.Current.Analytics.Progression(CustomerEventName(zone.CustomerCount), zone.Coins);
    }

    /// <summary>
    /// Pads to four digits: 7 gives Customer0007, and 12345 gives Customer12345.
    /// </summary>
    internal static string CustomerEventName(int count) => string.Format(CultureInfo.InvariantCulture, "Customer{0:0000}", count);

    private IEnumerator<Wait> DressUpCoroutine(GameObject stackedObject, List<AccessoryController> selected, float flight, bool withStaff)
    {
        yield return Wait.Seconds(flight);
        Hearts?.SetActive(true);
        PutOn(stackedObject, selected, withStaff, punch: true);
    }

    /// <summary>
    /// Shows the worn models and destroys the carried object they replace. The flags set here steer
    /// the hand and foot goals, and later decide in StandUpAndWalk whether the customer may play at
    /// a machine.
    /// </summary>
    private void PutOn(GameObject stackedObject, List<AccessoryController> selected, bool withStaff, bool punch)
    {
        var anim = customCharacterAnimator;
        foreach (var model in selected)
        {
            model.gameObject.SetActive(true);
            if (punch) model.transform.TweenPunchScale(new Vector3(1f / 3f), 0.2f, 2, 1f);
            var acc = model.accessory;
            if (acc is null) continue;
            if (acc.IsStacked && anim is not null) anim.stacking = true;
            if (acc.IsBall && anim is not null) anim.holdingBall = true;
            if (acc.IsSkateboard) anim?.SkateBoardWorn();
        }
        Destroy(stackedObject);
        tooltipUI?.SetActive(false);
        wrongRoomTooltipUI?.SetActive(false);
        if (!withStaff) Level?.accessoryDressUpFeedbacks.Play();
        StartCoroutine(StandUpAndWalk());
    }

    private IEnumerator<Wait> StandUpAndWalk()
    {
        Level?.playerController?.RemoveWaitingMission(gameObject);
        // Holds the happy exit, and with it the payment, while the level is not playing; having no
        // level counts as playing.
        yield return Wait.Until(() => Level?.playing ?? true);
        yield return Wait.Seconds(1f);
        animator?.SetBool("happy", true);
        animator?.Play("stand-up");
        yield return Wait.Seconds(0.5f);
        // Read half a second after Play, so that the state measured is the stand-up animation and
        // not the sitting one.
        float length = animator is null ? 0f : animator.GetCurrentAnimatorStateInfo(0).length;
        yield return Wait.Seconds(length + 0.2f);
        var euler = transform.localEulerAngles;
        transform.TweenLocalRotate(euler with { Y = euler.Y - 90f }, 0.5f);
        yield return Wait.Seconds(0.5f);

        // Must come before WalkTo, because the piles start from the customer's position and take
        // their floor height from it.
        CreateMoney();
        if (sittingPoint is not null) sittingPoint.isBusy = false;
        var automat = buildingController?.GetAvailableAutomat();
        var anim = customCharacterAnimator;
        // A customer with a stack, a ball or a skateboard goes straight to the exit even when a
        // machine is free.
        bool busyHands = (anim?.stacking ?? false) || (animator?.GetBool("isSkating") ?? false) || (anim?.holdingBall ?? false);
        if (automat is null || busyHands)
        {
            state = SeatState.move_to_out;
            WalkTo(exitPoint);
        }
        else
        {
            // Reserved before the walk, so the machine is not offered to another customer
            // meanwhile.
            automat.isAvailable = false;
            automatController = automat;
            state = SeatState.move_to_automat;
            WalkTo(StopPoint(automat));
        }
    }

    /// <summary>
    /// The unpaid way out: no money is dropped and no machine is visited. The customer leaves the
    /// active list at once, but its seat comes free only after the half second of standing up.
    /// </summary>
    private IEnumerator<Wait> StandUpAndWalkAngry()
    {
        Level?.playerController?.RemoveWaitingMission(gameObject);
        animator?.SetBool("happy", false);
        animator?.Play("stand-up");
        buildingController?.RemoveCustomerFromActiveCustomers(this);
        yield return Wait.Seconds(0.5f);
        if (sittingPoint is not null) sittingPoint.isBusy = false;
        state = SeatState.move_to_out;
        WalkTo(exitPoint);
    }

    // ---- money ----

    /// <summary>What one of the five piles is worth: a fifth of the price, halves to the even neighbour.</summary>
    public static int PileValue(float price) => (int)MathF.Round(price / 5f, MidpointRounding.ToEven);

    /// <summary>Drops the five money piles around the seat, then calls the shop's robots to the spot.</summary>
    public void CreateMoney()
    {
        // Rounding each pile can shift the total: a price of 12 gives five piles of 2, and 13
        // gives five of 3. Without an order the piles are worth 0.
        DropPiles(PileValue(accessory?.Price ?? 0f));
        buildingController?.AddDestinationToVaccom(transform.position);
    }

    partial void DropPiles(int value);

    // ---- review prompt ----

    private IEnumerator<Wait> ShowRate()
    {
        _reviewManager ??= ServiceHub.Current.Review;
        // The results live in locals outside the try blocks because an iterator cannot yield
        // inside a try that has a catch.
        ReviewFlow? flow = null;
        try
        {
            flow = _reviewManager.RequestReviewFlow();
        }
        catch (Exception ex)
        {
            Log.Warning($"In-app review request failed: {ex.Message}");
        }
        if (flow is null) yield break;
        yield return Wait.NextFrame;
        bool shown = false;
        try
        {
            shown = _reviewManager.LaunchReviewFlow(flow);
        }
        catch (Exception ex)
        {
            Log.Warning($"In-app review launch failed: {ex.Message}");
        }
        if (!shown) yield break;
        var data = Data;
        if (data is null) yield break;
        // Set and saved only after a successful launch, so a failed prompt can come up again.
        data.GameData.InAppReviewCompleted = true;
        data.SaveGame();
    }
}
