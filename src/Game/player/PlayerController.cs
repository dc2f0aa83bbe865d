using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// The one player character of a zone: drag walking, the carried stack, the money label, the
/// banknote pile on its back, the guide arrow and the booster hooks.
/// </summary>
public sealed partial class PlayerController : Behaviour
{
    public float runSpeed = 1.3f;
    public float hoverboardSpeed = 2.6f;
    public float currentSpeed;
    public int maxStackSize = 10;
    public int maxStackSizeForTransporter = 40;
    public float maxAccessoryThrowDistance = 10f;
    public float moneyPickDistance = 10f;

    private Rigidbody? body;

    /// <summary>
    /// The pushcart's solid footprint in the player's own frame (centre and half size); a zero size
    /// lets the cart pass through everything.
    /// </summary>
    public Vector3 pushcartCenter;
    public Vector3 pushcartHalfExtents;

    public Vector3 firstInputPos;
    public Vector3 presentInputPos;
    public bool fixedJoystick;
    public Sprite? joystickBig;
    public Sprite? joystickSmall;
    public GameObject? stackArea;
    public bool visualMoneyStacking;
    public GameObject? moneyInstanceForStack;
    public GameObject? moneyStackArea;
    public GameObject? transporterStackArea;
    public GameObject? pickProgress;
    public GameObject? arrowObject;
    public GameObject? hoverboardEffect;
    public GameObject? transportEffect;
    public Text? playerMoneyText;
    public float moneyTextFadeTimer;
    public int moneyAmount;
    public float moneyTextFadeDuration = 1.5f;
    public Vector3 moneyLocalPos;
    public bool fadeStarted;
    public Vector3 direction;
    public float pickableTimer;
    public float pickDuration = 0.25f;
    public bool showPickProgress;
    public float jostickBigSize;
    public float jostickSmallSize;
    public int currentStackSize;

    /// <summary>The player may move and act (some windows stop only the player).</summary>
    public bool playing = true;

    public List<GameObject> waitingMissions = [];
    public List<GameObject> stackedObjects = [];
    public List<Accessory> stackedAccessories = [];
    public PlayerAnimatorController? playerAnimatorController;
    public BoolEvent OnTogglePlayer = new();
    public bool playerInCourt;
    public bool hit;
    public float moveSpeed;
    public bool pressed;

    public bool _playing => playing;

    private LevelController? Level => Context.Level;
    private bool LevelPlaying => Level?.playing ?? false;

    private Transform? MoneyHolder => playerMoneyText?.transform.parent?.parent;

    protected override void Awake()
    {
        jostickBigSize = Screen.height / 15;
        jostickSmallSize = Screen.height / 20;
        body = GetComponent<Rigidbody>();
        currentSpeed = runSpeed;
        currentStackSize = maxStackSize;
        var holder = MoneyHolder;
        if (moneyLocalPos == Vector3.Zero && holder is not null) moneyLocalPos = holder.localPosition;
    }

    public int GetStackedObjectsCount() => stackedObjects.Count;

    public void ToggleStatus(bool status)
    {
        playing = status;
        if (!status) ResetPlayer();
        OnTogglePlayer.Invoke(status);
    }

    /// <summary>Ends a drag: the character stands still until a new touch begins.</summary>
    public void ResetPlayer()
    {
        pressed = false;
        playerAnimatorController?.SetSpeed(0f);
        if (body is not null) body.velocity = Vector3.Zero;
        firstInputPos = Vector3.Zero;
        presentInputPos = Vector3.Zero;
    }

    public void PlayerWin()
    {
        firstInputPos = Vector3.Zero;
        presentInputPos = Vector3.Zero;
        if (body is not null) body.isKinematic = true;
    }

    protected override void Update()
    {
        PlaceMoneyLabel();
        ApplyStackSizeRule();
        HandlePointer();
        UpdatePickProgress();
        UpdateGuideArrow();
        if (playing && LevelPlaying)
        {
            CustomerSweep();
            MoneySweep();
        }
        UpdateMoneyLabelFade();
        UpdateServingWindow();
        AfterFrame();
    }

    /// <summary>The last step of the frame: the game machine's money.</summary>
    partial void AfterFrame();

    // ---- drag walking ----

    private void HandlePointer()
    {
        if (Input.GetMouseButtonDown(0) && playing && LevelPlaying && !PointerOnUi())
        {
            pressed = true;
            firstInputPos = Input.mousePosition with { Z = 0 };
        }
        if (!LevelPlaying && firstInputPos != Vector3.Zero) firstInputPos = Vector3.Zero;
        if (Input.GetMouseButtonUp(0)) ResetPlayer();
    }

    private static bool PointerOnUi() => EventSystem.current?.IsPointerOverGameObject() ?? false;

    protected override void FixedUpdate()
    {
        if (!pressed || !playing || !LevelPlaying) return;
        Step(Input.mousePosition with { Z = 0 });
    }

    /// <summary>One physics step of walking towards the drag.</summary>
    internal void Step(Vector3 pointer)
    {
        presentInputPos = pointer;
        var d = firstInputPos - presentInputPos;
        var n = MathX.SafeNormalize(d);
        direction = new Vector3(n.X, 0, n.Y);
        float dist = Vector3.Distance(firstInputPos, presentInputPos);
        if (!fixedJoystick && dist > jostickBigSize)
            firstInputPos += MathX.SafeNormalize(presentInputPos - firstInputPos) * (dist - jostickBigSize);
        moveSpeed = Math.Clamp(dist / 10f, 0f, 10f);
        if (moveSpeed > 1f)
        {
            var look = MathX.LookRotation(direction, MathX.Up);
            var heading = MathX.Euler(0, MathX.ToEuler(look).Y + 90f, 0);
            var forward = Vector3.Transform(MathX.Forward, heading);
            var v = forward * Time.fixedDeltaTime * currentSpeed * moveSpeed * 40f;
            if (body is not null && PushcartMode && pushcartHalfExtents != Vector3.Zero) KeepCartClear(ref heading, ref v);
            if (body is not null) body.MoveRotation(heading);
            else transform.rotation = heading;
            if (body is not null) body.velocity = v;
            playerAnimatorController?.SetSpeed(moveSpeed / 10f);
        }
        else
        {
            playerAnimatorController?.SetSpeed(0f);
            if (body is not null) body.velocity = Vector3.Zero;
        }
    }

    // ---- the pushcart's footprint ----

    private readonly HashSet<Collider> cartTouching = [];

    /// <summary>
    /// The cart rides on the player's body but must not open pads or pick shelves, so it is no
    /// collider of the body: its footprint is tested against solids before each step. A turn that
    /// would swing it into something new is refused, and a move into something is cut back to
    /// the part that slides along it (or stopped). Whatever it already touches does not hold it back,
    /// so it can always back out.
    /// </summary>
    private void KeepCartClear(ref Quaternion heading, ref Vector3 v)
    {
        var pos = transform.position;
        var now = transform.rotation;
        cartTouching.Clear();
        foreach (var c in CartOverlaps(pos, now)) cartTouching.Add(c);
        if (HitsNew(pos, heading))
        {
            heading = now;
            v = Vector3.Zero;
            return;
        }
        float dt = Time.fixedDeltaTime;
        if (!HitsNew(pos + v * dt, heading)) return;
        var alongX = new Vector3(v.X, 0, 0);
        var alongZ = new Vector3(0, 0, v.Z);
        var first = MathF.Abs(v.X) >= MathF.Abs(v.Z) ? alongX : alongZ;
        var second = first == alongX ? alongZ : alongX;
        if (!HitsNew(pos + first * dt, heading)) v = first;
        else if (!HitsNew(pos + second * dt, heading)) v = second;
        else v = Vector3.Zero;
    }

    private bool HitsNew(Vector3 pos, Quaternion rotation)
    {
        foreach (var c in CartOverlaps(pos, rotation))
            if (!cartTouching.Contains(c)) return true;
        return false;
    }

    // Reused for every footprint test: the cart is tested several times a physics step.
    private readonly List<Collider> ownColliders = [];
    private readonly List<Collider> cartHits = [];
    private readonly List<Collider> cartFound = [];

    // Customers are let through the body; the cart lets them through too.
    private bool IgnoredByBody(Collider c)
    {
        gameObject.GetComponents(ownColliders);
        foreach (var own in ownColliders)
            if (Physics.GetIgnoreCollision(own, c)) return true;
        return false;
    }

    /// <summary>The solids the cart's footprint overlaps there (a reused list, good until the next call).</summary>
    private List<Collider> CartOverlaps(Vector3 pos, Quaternion rotation)
    {
        cartHits.Clear();
        var center = pos + Vector3.Transform(pushcartCenter, rotation);
        Physics.OverlapBox(center, pushcartHalfExtents, rotation, cartFound, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        foreach (var c in cartFound)
        {
            if (c.isTrigger || (body is not null && ReferenceEquals(c.attachedRigidbody, body))) continue;
            if (Physics.GetIgnoreLayerCollision(gameObject.layer, c.gameObject.layer) || IgnoredByBody(c)) continue;
            cartHits.Add(c);
        }
        return cartHits;
    }

    // ---- stack ----

    private void ApplyStackSizeRule()
    {
        int seats = Context.Data?.ZoneData.SeatCount ?? 0;
        if (seats <= 4 && currentStackSize != 6) currentStackSize = 6;
        if (seats > 4 && currentStackSize < maxStackSize) currentStackSize = maxStackSize;
    }

    private bool PushcartMode => transporterStackArea is not null && transporterStackArea.activeInHierarchy;

    /// <summary>Lays the carried products out: one column on foot, two on the pushcart.</summary>
    public void SetStackedList(bool changeStackArea)
    {
        bool cart = PushcartMode;
        if (changeStackArea)
        {
            var area = cart ? transporterStackArea : stackArea;
            if (area is not null)
                foreach (var o in stackedObjects) o.transform.SetParent(area.transform, true);
        }
        for (int i = 0; i < stackedObjects.Count; i++)
        {
            var t = stackedObjects[i].transform;
            var acc = stackedAccessories[i];
            Vector3 local;
            if (cart)
            {
                local = i switch
                {
                    0 => MathX.Up * 0.5f,
                    1 => MathX.Up * 0.5f + MathX.Forward * 1.3f,
                    _ => stackedObjects[i - 2].transform.localPosition + acc.stackOffset,
                };
            }
            else
            {
                if (stackArea is not null) t.SetParent(stackArea.transform, true);
                local = i == 0 ? Vector3.Zero : stackedObjects[i - 1].transform.localPosition + acc.stackOffset;
            }
            t.localPosition = local;
            acc.targetStackPos = local;
            t.localRotation = Quaternion.Identity;
        }
    }

    public void ClearStackedList()
    {
        foreach (var o in stackedObjects) Destroy(o);
        stackedObjects = [];
        stackedAccessories = [];
        SetStackedList(false);
    }

    // A plain loop: the customer sweep asks this every frame for every waiting customer in reach.
    public bool HasAccessory(Accessory accessory)
    {
        foreach (var a in stackedAccessories)
            if (ReferenceEquals(a, accessory)) return true;
        return false;
    }

    // ---- money label ----

    private void PlaceMoneyLabel()
    {
        var holder = MoneyHolder;
        if (holder is null) return;
        var p = transform.position;
        holder.position = new Vector3(p.X + moneyLocalPos.X, holder.position.Y, p.Z + moneyLocalPos.Z);
    }

    /// <summary>Shows money just collected; quick pick-ups sum on one label until it fades.</summary>
    public void SetMoney(int amount)
    {
        var label = playerMoneyText;
        if (label is null) return;
        if (moneyAmount == 0)
        {
            var holder = MoneyHolder;
            if (holder is not null)
            {
                holder.SetParent(null, true);
                holder.rotation = MathX.Euler(0, -90, 0);
            }
            label.gameObject.SetActive(true);
        }
        moneyTextFadeTimer = 0f;
        moneyAmount = Saturating.Add(moneyAmount, amount);
        label.transform.RewindTweens();
        if (!ReferenceEquals(tweenedLabel, label))
        {
            tweenedLabel = label;
            labelPunch = labelFadeIn = labelFadeOut = null;
        }
        // The rewinds above killed the last pick-up's tweens: they play again as new ones.
        if (labelPunch is not null && labelPunch.Revive()) labelPunch.SetTarget(label.transform);
        else labelPunch = label.transform.TweenPunchScale(new Vector3(0.01f), 0.1f, 10, 1f);
        label.text = PickUpLabel(moneyAmount);
        label.RewindTweens();
        if (labelFadeIn is not null && labelFadeIn.Revive()) labelFadeIn.SetTarget(label);
        else labelFadeIn = label.TweenFade(1f, 0.01f);
        fadeStarted = false;
    }

    // The pick-up label's tweens, kept to play again at the next pick-up instead of making new ones.
    private Text? tweenedLabel;
    private Tweener? labelPunch, labelFadeIn, labelFadeOut;

    // Pick-ups sum to the same few amounts again and again: one string per amount, up to a bound.
    [ThreadStatic] private static Dictionary<int, string>? pickUpLabels;
    private const int MaxPickUpLabels = 512;

    internal static string PickUpLabel(int amount)
    {
        var cache = pickUpLabels ??= [];
        if (cache.TryGetValue(amount, out var text)) return text;
        text = "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$";
        if (cache.Count < MaxPickUpLabels) cache[amount] = text;
        return text;
    }

    private void UpdateMoneyLabelFade()
    {
        var label = playerMoneyText;
        if (label is null || !label.gameObject.activeSelf) return;
        moneyTextFadeTimer += Time.deltaTime;
        if (!fadeStarted)
        {
            if (ReferenceEquals(tweenedLabel, label) && labelFadeOut is not null && labelFadeOut.Duration(false) == moneyTextFadeDuration && labelFadeOut.Revive())
                labelFadeOut.SetTarget(label);
            else labelFadeOut = label.TweenFade(0f, moneyTextFadeDuration);
            fadeStarted = true;
        }
        if (moneyTextFadeTimer > moneyTextFadeDuration)
        {
            moneyAmount = 0;
            label.gameObject.SetActive(false);
        }
    }

    // ---- banknote pile ----

    /// <summary>Builds the pile of notes on the back: one note per 2 money, in layers of 3 × 3.</summary>
    public void SetMoneyStackArea()
    {
        if (!visualMoneyStacking || moneyStackArea is null) return;
        foreach (var child in moneyStackArea.transform.Children.ToArray()) DestroyImmediate(child.gameObject);
        int coins = Context.Data?.ZoneData.Coins ?? 0;
        if (coins < 2 || moneyInstanceForStack is null) return;
        for (int j = 0; j < coins / 2; j++)
        {
            var note = Instantiate(moneyInstanceForStack, moneyStackArea.transform);
            note.SetActive(true);
            note.transform.localPosition = BanknoteSlot(j);
        }
    }

    public static Vector3 BanknoteSlot(int j) =>
        new(-0.2f * (1 + (j % 9) % 3), 0.1f * (j / 9), -0.3f * ((j % 9) / 3));

    /// <summary>Every second call flies <paramref name="amount"/> notes off the pile to a pay-zone.</summary>
    public void SpendMoney(int amount, Vector3 jumpPos)
    {
        if (!visualMoneyStacking) return;
        if (hit)
        {
            hit = false;
            return;
        }
        hit = true;
        if (moneyStackArea is null) return;
        var pile = moneyStackArea.transform;
        if (pile.childCount <= amount) return;
        for (int i = 0; i < amount; i++)
        {
            var note = pile.GetChild(pile.childCount - 1);
            note.SetParent(null, true);
            note.TweenJump(jumpPos, 2f, 1, 0.2f).SetDelay(0.2f * i);
            Destroy(note.gameObject, 0.2f * i + 0.2f);
        }
    }

    // ---- guide arrow ----

    public void AddWaitingMission(GameObject waitingObject, bool addtoend)
    {
        if (addtoend) waitingMissions.Add(waitingObject);
        else waitingMissions.Insert(0, waitingObject);
    }

    public void RemoveWaitingMission(GameObject waitingObject)
    {
        // A plain loop: a predicate capturing the object would be made on every pile collected.
        for (int i = 0; i < waitingMissions.Count; i++)
        {
            if (!ReferenceEquals(waitingMissions[i], waitingObject)) continue;
            waitingMissions.RemoveAt(i);
            return;
        }
    }

    public void ClearMissions() => waitingMissions = [];

    private GuideTrail? trail;

    private void UpdateGuideArrow()
    {
        var arrow = arrowObject;
        if (arrow is null) return;
        if (waitingMissions.Count == 0)
        {
            if (arrow.activeSelf) arrow.SetActive(false);
            return;
        }
        arrow.SetActive(true);
        var target = waitingMissions[0];
        if (target == null)
        {
            RemoveWaitingMission(target!);
            arrow.SetActive(false);
            return;
        }
        // The trail may show something else than the queue head (what earns, while the pad is unaffordable).
        trail ??= GetComponent<GuideTrail>();
        if (trail is not null)
        {
            if (trail.Shown(target) is not { } shown)
            {
                arrow.SetActive(false);
                return;
            }
            target = shown;
        }
        var tp = target.transform.position;
        // Along the walkable path where one is known, not straight at the target through a wall.
        var aim = trail?.NextTurn ?? tp;
        if (Vector3.Distance(transform.position, tp) > 4f)
            arrow.transform.LookAt(new Vector3(aim.X, arrow.transform.position.Y, aim.Z), MathX.Up);
        else
            arrow.SetActive(false);
    }

    // ---- joystick images (debug overlay pass) ----

    /// <summary>Where the joystick images go this frame, in screen pixels from the top-left; empty when none.</summary>
    public (Rect Big, Rect Small)? JoystickRects()
    {
        if (!fixedJoystick || firstInputPos == Vector3.Zero) return null;
        float h = Screen.height;
        var big = new Rect(firstInputPos.X - jostickBigSize / 2f, h - firstInputPos.Y - jostickBigSize / 2f, jostickBigSize, jostickBigSize);
        var knob = presentInputPos;
        var delta = knob - firstInputPos;
        if (delta.Length() > 90f) knob = firstInputPos + MathX.SafeNormalize(delta) * 90f;
        presentInputPos = knob;
        var small = new Rect(knob.X - jostickSmallSize / 2f, h - knob.Y - jostickSmallSize / 2f, jostickSmallSize, jostickSmallSize);
        return (big, small);
    }

    protected override void OnGUI()
    {
        if (JoystickRects() is not { } r) return;
        DebugOverlay.DrawTexture(new System.Drawing.RectangleF(r.Big.x, r.Big.y, r.Big.width, r.Big.height), joystickBig, Color.white);
        DebugOverlay.DrawTexture(new System.Drawing.RectangleF(r.Small.x, r.Small.y, r.Small.width, r.Small.height), joystickSmall, Color.white);
    }

    // ---- boosters ----

    public void ActivateBooster(BoostType boostType)
    {
        switch (boostType)
        {
            case BoostType.Pushcart:
                playerAnimatorController?.ActivateTransportVehicle();
                transportEffect?.SetActive(true);
                currentStackSize = maxStackSizeForTransporter;
                SetStackedList(true);
                break;
            case BoostType.Hoverboard:
                currentSpeed = hoverboardSpeed;
                hoverboardEffect?.SetActive(true);
                playerAnimatorController?.ActivateHoverboard();
                break;
        }
    }

    public void DectivateBooster(BoostType boostType)
    {
        switch (boostType)
        {
            case BoostType.Pushcart:
                playerAnimatorController?.DectivateTransportVehicle();
                currentStackSize = maxStackSize;
                SetStackedList(true);
                break;
            case BoostType.Hoverboard:
                currentSpeed = runSpeed;
                playerAnimatorController?.DeactivateHoverboard();
                break;
        }
    }
}
