using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// A bot that plays through the same input a person uses: it taps through hints, claims
/// missions on the HUD, sweeps money, collects keys, and walks the player onto the cheapest
/// pay-zone it can reach (dragging from the screen centre), asking for the rewarded test ad (F4)
/// when it has nothing to pay with. It reads the world but changes it only through the input it
/// reports. Its searches are cached (<see cref="BotSenses"/>), so a frame of play allocates nothing.
/// </summary>
public sealed partial class AutoplayBot : IInputSource
{
    private readonly Engine engine;
    private readonly BotSenses senses = new();
    private Vector2 pointer;
    private bool down;
    private BotTap tap;
    private KeyCode key;

    /// <summary>Frames between two choices of what to do; walking steers every frame.</summary>
    public const int PlanEvery = 6;
    private int planCountdown;
    private Goal goal;

    private Vector3 lastPlayerPos;
    private float progressTimer = 1f;
    private float sideStep;
    private float sideSign = 1f;
    private float adCooldown;

    private readonly NavMeshPath path = new();
    private Vector3 pathGoal = new(float.NaN);
    private int pathCorner;
    private float pathAge;

    public AutoplayBot(Engine engine) => this.engine = engine;

    /// <summary>What the bot is doing, for logs and the debug overlay.</summary>
    public string Doing
    {
        get => doing;
        private set
        {
            if (ReferenceEquals(value, doing) || value == doing) return;
            doing = value;
            Log.Info("autoplay: " + value);
        }
    }

    private string doing = "waiting";

    /// <summary>The kinds of errand, in the order they are tried.</summary>
    public enum Errand { None, Serve, Sweep, Key, Box, Pick, Feed, Clear, Staff, Pay, Idle, Collect, Vacuum, Boost, Decorate }

    /// <summary>Where the bot is walking and why. Labels are built once per new goal, never per frame.</summary>
    private struct Goal
    {
        public Errand errand;
        public Component? target;
        /// <summary>The life of the target when it was chosen: a recycled pile is a new thing to the bot.</summary>
        public int targetLife;
        public Vector3 point;
        /// <summary>Flat distance at which the errand is done by standing still.</summary>
        public float arrive;
        public string? label;
    }

    public Errand CurrentErrand => goal.errand;

    public void Read(RawInput raw)
    {
        engine.MakeCurrent();
        Array.Clear(raw.keys);
        raw.scroll = 0;
        raw.screenSize = new Vector2(Screen.width, Screen.height);
        Think();
        raw.pointerPosition = pointer;
        raw.buttons[0] = down;
        if (key != KeyCode.None) raw.keys[(int)key] = true;
    }

    private Vector2 Centre => new(Screen.width * 0.5f, Screen.height * 0.5f);

    private void Think()
    {
        key = KeyCode.None;
        if (tap.Step(ref pointer, ref down)) return;

        var level = LevelController.instance;
        var player = level?.playerController;
        var data = GameDataController.Instance;
        if (level is null || player is null || data is null || player.IsDestroyed)
        {
            Doing = "waiting";
            return;
        }
        if (ServiceHub.Current.Ads is LocalAdNetwork { Showing: not null })
        {
            Doing = "watching an ad";
            down = false;
            return;
        }
        if (TryWorldMap(level, data)) return;
        NoticeZoneChange();
        if (TryStaffWindow(data)) return;
        if (TryWelcomeBack(level)) return;
        if (TrySettings(level)) return;
        if (level.guiadanceController is { _isActive: true } || !level.playing)
        {
            Doing = "reading a hint";
            Tap(Centre - new Vector2(0, Screen.height * 0.3f));
            return;
        }
        // A window over the HUD takes the taps meant for the mission button: it goes first.
        if (TryVacuumWindow()) return;
        if (TryClaim(level)) return;
        if (TryBuyWindow(data)) return;
        if (TryBoxWindow(data)) return;
        if (TryVariantWindow(data)) return;
        if (TryBoostOffer(data)) return;
        if (TryDecorationWindow(data)) return;
        if (TryCloseOtherWindow(player)) return;

        var at = player.transform.position;
        senses.Refresh(level, at);
        adCooldown -= engine.Time.UnscaledDeltaTime;
        if (--planCountdown <= 0 || !StillWorthIt(player, data))
        {
            planCountdown = PlanEvery;
            Plan(player, data, at);
        }
        if (goal.errand == Errand.None)
        {
            down = false;
            if (data.ZoneData.Coins <= 0 && adCooldown <= 0f)
            {
                Doing = "asking for a rewarded ad";
                key = KeyCode.F4;
                adCooldown = 20f;
            }
            else Doing = "waiting for money";
            return;
        }
        Walk(player, at);
        CheckGiveUp();
    }

    private bool TryClaim(LevelController level)
    {
        var ui = level.levelUIController;
        var button = ui?.missionClaimButton?.GetComponent<Button>();
        if (ui is null || button is null || !ui.prizeGet || !button.IsInteractable() || !button.gameObject.activeInHierarchy) return false;
        if (button.transform is not RectTransform rt) return false;
        var r = rt.GetScreenRect();
        Doing = "claiming a mission";
        Tap(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
        return true;
    }

    /// <summary>The welcome-back offer: the plain claim, so the run never waits on an ad.</summary>
    private bool TryWelcomeBack(LevelController level)
    {
        var window = level.welcomeBackUI?.GetComponent<WelcomeBackUIController>();
        if (window is null || !window.gameObject.activeInHierarchy || window.claimButton is not { } claim) return false;
        Doing = "claiming the welcome-back money";
        return TapButton(claim);
    }

    /// <summary>The settings window, if it is open: closed as it is, the switches left alone.</summary>
    private bool TrySettings(LevelController level)
    {
        settingsWindow ??= level.GetComponentInChildren<SettingsUIController>(true);
        if (settingsWindow is null || !settingsWindow.gameObject.activeInHierarchy || settingsWindow.closeButton is not { } close) return false;
        Doing = "closing the settings";
        return TapButton(close);
    }

    private SettingsUIController? settingsWindow;

    /// <summary>The buy window of a pad bought by button: buy when it can, else close it and walk on.</summary>
    private bool TryBuyWindow(GameDataController data)
    {
        var window = senses.BuyWindow;
        if (window is null || window.IsDestroyed || !window.gameObject.activeInHierarchy) return false;
        var buy = window.buyButton;
        if (buy is not null && buy.IsInteractable() && buy.gameObject.activeInHierarchy && window.unlockableController is { } u && data.ZoneData.Coins >= u.unlockPrice)
        {
            Doing = "buying in the buy window";
            return TapButton(buy);
        }
        if (window.closeButton is { } close && close.gameObject.activeInHierarchy)
        {
            Doing = "closing the buy window";
            return TapButton(close);
        }
        return false;
    }

    /// <summary>The money box window: the free box is claimed; a box that wants an ad is left alone.</summary>
    private bool TryBoxWindow(GameDataController data)
    {
        var window = senses.BoxWindow;
        if (window is null || window.IsDestroyed || !window.gameObject.activeInHierarchy) return false;
        if (data.ZoneData.MoneyBoxIndex == 0 && window.claimButton is { } claim && claim.gameObject.activeInHierarchy && claim.IsInteractable())
        {
            Doing = "claiming the free money box";
            return TapButton(claim);
        }
        if (window.closeButton is { } close && close.gameObject.activeInHierarchy)
        {
            Doing = "closing the money box";
            if (window.moneyBox is { } box) leftAlone.Add((new Handle<Component>(box), engine.Time.TimeAsDouble + LeaveAloneFor));
            return TapButton(close);
        }
        return false;
    }

    private float stoppedFor;

    /// <summary>
    /// Some window stopped the player (a staff desk, a vacuum station): the bot has no use for
    /// upgrades it would have to choose, so it closes the window with its close button (looked up
    /// once per zone) after the player has stood stopped for a moment.
    /// </summary>
    private bool TryCloseOtherWindow(PlayerController player)
    {
        if (player.playing)
        {
            stoppedFor = 0f;
            return false;
        }
        stoppedFor += engine.Time.UnscaledDeltaTime;
        if (stoppedFor < 0.5f) return false;
        stoppedFor = 0f;
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var b in senses.CloseButtons)
            {
                if (b.IsDestroyed || !b.gameObject.activeInHierarchy || !b.IsInteractable()) continue;
                // Rare (a stopped player): naming the window is worth its string.
                Doing = "closing " + (b.transform.parent?.parent?.gameObject.name ?? "a window");
                // The errand led over whatever opened it (a desk beside a pad): try others a while.
                if (goal.target is { } t) leftAlone.Add((new Handle<Component>(t), engine.Time.TimeAsDouble + LeaveAloneFor));
                goal = default;
                planCountdown = 0;
                return TapButton(b);
            }
            // Only while stuck: a window made after the zone started.
            if (pass == 0) senses.FindCloseButtons();
        }
        // A window that walks the player through first (a card, then its buy button) keeps its
        // close buttons off until then: the bot goes through it the same way.
        Button? card = null;
        buttons.Clear();
        EngineObject.FindObjectsOfType(buttons);
        foreach (var b in buttons)
        {
            if (!b.gameObject.activeInHierarchy || !b.IsInteractable()) continue;
            var n = b.gameObject.name;
            if (n.StartsWith("Buy", StringComparison.Ordinal))
            {
                Doing = "going through a window's first steps";
                return TapButton(b);
            }
            if (card is null && n.StartsWith("Card", StringComparison.Ordinal)) card = b;
        }
        if (card is null) return false;
        Doing = "going through a window's first steps";
        return TapButton(card);
    }

    private BoostController? boostAdAsked;

    /// <summary>
    /// A booster offer: taken for money when the bot can pay, else for the offer's ad, as the
    /// variant window's free card is; closed only when no ad came of the ask.
    /// </summary>
    private bool TryBoostOffer(GameDataController data)
    {
        foreach (var boost in senses.Boosts)
        {
            if (boost.IsDestroyed || boost.popUp is not { } popUp || !popUp.activeInHierarchy)
            {
                if (ReferenceEquals(boost, boostAdAsked)) boostAdAsked = null;
                continue;
            }
            if (boost.buyWithMoneyButton is { } buy && buy.IsInteractable() && buy.gameObject.activeInHierarchy && data.ZoneData.Coins >= boost.price)
            {
                Doing = "buying the " + boost.KindName;
                return TapButton(buy);
            }
            if (!ReferenceEquals(boostAdAsked, boost) && boost.buyWithAdButton is { } ad && ad.IsInteractable() && ad.gameObject.activeInHierarchy)
            {
                Doing = "asking for an ad for the " + boost.KindName;
                boostAdAsked = boost;
                return TapButton(ad);
            }
            if (boost.closeButton is { } close && close.gameObject.activeInHierarchy)
            {
                Doing = "closing the " + boost.KindName + " offer";
                return TapButton(close);
            }
        }
        return false;
    }

    /// <summary>The free money box, while one is out.</summary>
    private bool PlanBox(GameDataController data, Vector3 at)
    {
        if (data.ZoneData.MoneyBoxIndex != 0) return false;
        foreach (var box in senses.Boxes)
        {
            if (box.IsDestroyed || !box.Shown || !box.gameObject.activeInHierarchy || LeftAlone(box)) continue;
            SetGoal(Errand.Box, box, box.transform.position, 0.3f, "taking the free money box");
            return true;
        }
        return false;
    }

    /// <summary>The vacuum window: buys the first robot upgrade it can afford, else closes it.</summary>
    private bool TryVacuumWindow()
    {
        var window = senses.VacuumWindow;
        if (window is null || window.IsDestroyed || !window.gameObject.activeInHierarchy) return false;
        foreach (var row in window.upgrades)
        {
            if (row.unlockButton is { } buy && buy.IsInteractable() && buy.gameObject.activeInHierarchy)
            {
                Doing = "buying a robot upgrade";
                return TapButton(buy);
            }
        }
        if (window.closeButton is { } close && close.gameObject.activeInHierarchy)
        {
            Doing = "closing the vacuum window";
            return TapButton(close);
        }
        return false;
    }

    private bool TapButton(Button button)
    {
        if (button.transform is not RectTransform rt) return false;
        var r = rt.GetScreenRect();
        Tap(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
        return true;
    }

    /// <summary>Drops a goal at once when what it was for is gone (pile taken, pad bought, key picked).</summary>
    private bool StillWorthIt(PlayerController player, GameDataController data)
    {
        var t = goal.target;
        if (t is null) return goal.errand is Errand.None or Errand.Idle;
        if (t.IsDestroyed || Pools.LifeOf(t) != goal.targetLife || !t.gameObject.activeInHierarchy) return false;
        return goal.errand switch
        {
            Errand.Sweep => t is MoneyController { picked: false },
            Errand.Collect => t is AutomatController { currentStock: > 0 },
            Errand.Staff => t is StaffDeskController { uiOpened: false } d && StaffDeskWorthIt(d, data),
            Errand.Vacuum => t is VacoomStationController { uiOpened: false } v && StationWorthIt(v, data),
            Errand.Boost => t is Boost3DController p && PickUpWorthIt(p, data),
            Errand.Decorate => t is DecorationUITrigger { uiOpened: false } desk && DeskWorthIt(desk, data),
            Errand.Pay => t is UnlockableController { state: UnlockableController.Status.locked } u && (PadOpen(u) && CanPayAnything(u, data) || HelicopterReady(u, data)),
            _ => StillWorthItLoop(player),
        };
    }

    private void Plan(PlayerController player, GameDataController data, Vector3 at)
    {
        var previous = goal.target;
        var previousErrand = goal.errand;
        goal = default;
        if (!(PlanHelicopter(data)
              || PlanCollect(at, fullOnly: true)
              || PlanStaff(data, firstHireOnly: true)
              || (KeysHoldUpAPad(data) && PlanKey(at))
              || PlanLoop(player, data, at)
              || PlanCollect(at, fullOnly: false)
              || PlanSweep(player, at)
              || PlanKey(at)
              || PlanBox(data, at)
              || PlanStaff(data, firstHireOnly: false)
              || PlanVacuum(data)
              || PlanDecoration(data, at)
              || (!SavingForStaff(data) && PlanPay(data, at))))
        {
            goal.errand = Errand.None;
        }
        if (!ReferenceEquals(previous, goal.target) || previousErrand != goal.errand)
        {
            pathGoal = new Vector3(float.NaN);
            goalTime = 0f;
            if (goal.errand != Errand.None) Doing = goal.label!;
        }
    }

    // ---- giving up ----

    /// <summary>Game seconds an errand may take before its target is left alone for a while.</summary>
    public const float GiveUpAfter = 25f;
    public const float LeaveAloneFor = 60f;
    private float goalTime;
    // Held with the life they were left in: a recycled pile is a new thing, not one left alone.
    private readonly List<(Handle<Component> Target, double Until)> leftAlone = [];

    /// <summary>A target the bot could not finish (out of reach, or the zone gives no way to take it) is skipped for a while.</summary>
    private bool LeftAlone(Component c)
    {
        double now = engine.Time.TimeAsDouble;
        for (int i = leftAlone.Count - 1; i >= 0; i--)
        {
            if (leftAlone[i].Until <= now) leftAlone.RemoveAt(i);
            else if (ReferenceEquals(leftAlone[i].Target.Target, c)) return true;
        }
        return false;
    }

    private int padLeft = -1;

    private void CheckGiveUp()
    {
        goalTime += engine.Time.DeltaTime;
        // Paying in is progress: the clock restarts with every slice the pad takes.
        if (goal.target is UnlockableController pad && goal.errand == Errand.Pay)
        {
            if (pad.unlockPrice != padLeft)
            {
                padLeft = pad.unlockPrice;
                goalTime = 0f;
            }
        }
        if (goalTime < GiveUpAfter || goal.target is null) return;
        leftAlone.Add((new Handle<Component>(goal.target), engine.Time.TimeAsDouble + LeaveAloneFor));
        goal = default;
        planCountdown = 0;
    }

    // ---- money and keys ----

    /// <summary>The nearest pile out of sweep reach: walking to within a little of the radius sweeps it and its neighbours.</summary>
    private bool PlanSweep(PlayerController player, Vector3 at)
    {
        float reach = player.moneyPickDistance;
        MoneyController? best = null;
        float bestD = float.MaxValue;
        foreach (var pile in senses.Piles)
        {
            if (pile.IsDestroyed || pile.picked || LeftAlone(pile)) continue;
            float d = FlatDistance(at, pile.transform.position);
            if (d < bestD)
            {
                bestD = d;
                best = pile;
            }
        }
        if (best is null) return false;
        // Inside the radius the player's own sweep takes it this frame; nothing to walk for.
        if (bestD < reach * 0.9f) return false;
        SetGoal(Errand.Sweep, best, best.transform.position, reach * 0.6f, "sweeping money");
        return true;
    }

    /// <summary>A pad the bot could pay for waits only on keys: fetching the dropped ones comes before serving.</summary>
    private bool KeysHoldUpAPad(GameDataController data)
    {
        var z = data.ZoneData;
        foreach (var u in senses.Pads)
            if (!u.IsDestroyed && PadOpen(u) && u.unlockKeyCount > z.Keys && u.unlockPrice <= z.Coins) return true;
        return false;
    }

    private bool PlanKey(Vector3 at)
    {
        KeySpawnController? best = null;
        float bestD = float.MaxValue;
        foreach (var k in senses.Keys)
        {
            if (k.IsDestroyed || !k.gameObject.activeInHierarchy || LeftAlone(k)) continue;
            var box = k.GetComponent<BoxCollider>();
            if (box is null || !box.enabled) continue;
            float d = FlatDistance(at, k.transform.position);
            if (d < bestD)
            {
                bestD = d;
                best = k;
            }
        }
        if (best is null) return false;
        SetGoal(Errand.Key, best, best.transform.position, 0.5f, "collecting a key");
        return true;
    }

    // ---- pay-zones ----

    private static bool PadOpen(UnlockableController u) =>
        u.state == UnlockableController.Status.locked && u.unlockObject is not null && u.unlockObject.activeInHierarchy
        && u.unlockType != UnlockType.Helicopter
        && u.currencyType == ObjectPresetController.CurrencyType.Money;

    /// <summary>
    /// Paying in part is kept by a pad, so the bot pays what it has; a pad bought in the buy window
    /// is only worth the walk with its whole price (and its keys) in hand.
    /// </summary>
    private bool CanPayAnything(UnlockableController u, GameDataController data)
    {
        var z = data.ZoneData;
        if (u.unlockKeyCount > z.Keys) return false;
        if (u.decoratable) return AffordableVariant(DecorationUiV2Contoller.Variants(u), z, SpareDiamonds(data)) >= 0;
        if (u.unlockWithUI) return z.Coins >= u.unlockPrice;
        return u.unlockPrice == 0 || z.Coins > 0;
    }

    /// <summary>
    /// The pad with the least left to pay among those the bot can pay into (ties to the nearer);
    /// a pad it can finish now wins over one it can only pay into.
    /// </summary>
    private bool PlanPay(GameDataController data, Vector3 at)
    {
        UnlockableController? best = null;
        float bestScore = float.MaxValue;
        int coins = data.ZoneData.Coins;
        foreach (var u in senses.Pads)
        {
            if (u.IsDestroyed || !PadOpen(u) || !CanPayAnything(u, data) || LeftAlone(u)) continue;
            float score = u.unlockPrice + FlatDistance(at, u.unlockObject!.transform.position) * 0.5f;
            if (u.unlockPrice > coins) score += 1_000_000f;
            if (score < bestScore)
            {
                bestScore = score;
                best = u;
            }
        }
        if (best is null) return false;
        SetGoal(Errand.Pay, best, best.unlockObject!.transform.position, 0.4f, PayLabel(best));
        return true;
    }

    private readonly Dictionary<UnlockableController, string> payLabels = [];

    private string PayLabel(UnlockableController u)
    {
        if (!payLabels.TryGetValue(u, out var s)) payLabels[u] = s = "paying into " + u.unlockKey;
        return s;
    }

    // ---- walking ----

    private void SetGoal(Errand errand, Component? target, Vector3 point, float arrive, string label)
    {
        goal.errand = errand;
        goal.target = target;
        goal.targetLife = target is null ? 0 : Pools.LifeOf(target);
        goal.point = point;
        goal.arrive = arrive;
        goal.label = label;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Steers along a cached path to the goal; the drag shortens near the end so no frame overshoots.</summary>
    private void Walk(PlayerController player, Vector3 at)
    {
        if (goal.target is Component t && !t.IsDestroyed && goal.errand is not (Errand.Pay or Errand.Collect)) goal.point = GoalPoint(t, goal.point);
        float remaining = FlatDistance(at, goal.point);
        Doing = goal.label ?? "walking";
        if (remaining <= goal.arrive)
        {
            down = false;
            senses.LookSoon();
            Arrived(player);
            return;
        }
        var next = NextCorner(at);
        var flat = new Vector3(next.X - at.X, 0, next.Z - at.Z);
        if (flat.LengthSquared() < 1e-6f) flat = new Vector3(goal.point.X - at.X, 0, goal.point.Z - at.Z);

        var cam = Camera.main;
        Vector2 dir;
        if (cam is not null)
        {
            var a = cam.WorldToScreenPoint(at);
            var b = cam.WorldToScreenPoint(at + Vector3.Normalize(flat));
            dir = MathX.SafeNormalize(new Vector2(b.X - a.X, b.Y - a.Y));
        }
        else
        {
            dir = MathX.SafeNormalize(new Vector2(-flat.X, flat.Z));
        }

        // Blocked (a wall, a new bench, a customer): side-step for a while, alternating sides.
        // Timed in game time, so a fast clock doesn't stretch a short side-step into a detour.
        float dt = engine.Time.DeltaTime;
        progressTimer -= dt;
        if (progressTimer <= 0f)
        {
            progressTimer = 1f;
            if (sideStep <= 0f && FlatDistance(at, lastPlayerPos) < 0.3f)
            {
                sideStep = 0.8f;
                sideSign = -sideSign;
                pathGoal = new Vector3(float.NaN);
            }
            lastPlayerPos = at;
        }
        if (sideStep > 0f)
        {
            sideStep -= dt;
            dir = MathX.SafeNormalize(new Vector2(-dir.Y, dir.X) * sideSign - dir * 0.3f);
        }

        if (!down)
        {
            pointer = Centre;
            down = true;
            return;
        }
        pointer = Centre + dir * DragLength(player, remaining - goal.arrive * 0.5f);
    }

    /// <summary>Moving errands follow their target; a pad stays where it is.</summary>
    private static Vector3 GoalPoint(Component t, Vector3 fallback) =>
        t.gameObject.activeInHierarchy ? t.transform.position : fallback;

    /// <summary>
    /// The drag length that covers about half the remaining way in the next frame's physics: the
    /// player walks 0.8 × speed × (drag ÷ 10) metres a second, and a frame runs up to 0.1 s of
    /// physics at a high time scale, so a full drag near the goal would carry it past.
    /// </summary>
    public static float DragLength(float walkSpeed, float frameTime, float remaining)
    {
        float perUnit = 0.8f * MathF.Max(walkSpeed, 0.1f) * MathF.Max(frameTime, 1e-3f);
        float moveSpeed = remaining * 0.5f / perUnit;
        return Math.Clamp(moveSpeed, 1.2f, 10f) * 10f;
    }

    private float DragLength(PlayerController player, float remaining)
    {
        float speed = player.currentSpeed > 0f ? player.currentSpeed : player.runSpeed;
        float frame = MathF.Min(engine.Time.DeltaTime, 0.1f);
        if (frame <= 0f) frame = 1f / 60f;
        // A drag past the joystick ring drags the ring's centre along, and the next change of
        // direction is then measured from the moved centre: stay inside it.
        float ring = player.jostickBigSize * 0.95f;
        float drag = DragLength(speed, frame, MathF.Max(remaining, 0f));
        return ring > 12f ? MathF.Min(drag, ring) : drag;
    }

    /// <summary>The next corner of the walkable path to the goal; straight at it when the zone has no grid.</summary>
    private Vector3 NextCorner(Vector3 at)
    {
        var grid = NavMesh.grid;
        if (grid is null) return goal.point;
        pathAge -= engine.Time.UnscaledDeltaTime;
        if (float.IsNaN(pathGoal.X) || FlatDistance(pathGoal, goal.point) > 1f || pathAge <= 0f)
        {
            pathGoal = goal.point;
            pathAge = 1f;
            pathCorner = 1;
            if (!grid.CalculatePath(at, goal.point, path) || path.cornerCount < 2) return goal.point;
        }
        if (path.cornerCount < 2) return goal.point;
        // A goal off the walkable floor (the park lies outside the shops' grid): the path ends at
        // the floor's edge; once there, or past it, head straight for the goal.
        var end = path.GetCorner(path.cornerCount - 1);
        float endGap = FlatDistance(end, goal.point);
        if (endGap > 1f && FlatDistance(at, goal.point) <= endGap + 0.5f) return goal.point;
        while (pathCorner < path.cornerCount - 1 && FlatDistance(at, path.GetCorner(pathCorner)) < 0.5f) pathCorner++;
        // The last corner is the nearest walkable point; the goal itself may stand on an obstacle's edge.
        return pathCorner >= path.cornerCount - 1 ? goal.point : path.GetCorner(pathCorner);
    }

    private void Tap(Vector2 at) => tap.Start(at, ref pointer, ref down);

    // ---- the staff window ----

    private StaffUIController? staffWindow;
    private double staffWindowLookup;
    private bool staffUpgradesSeen;


    /// <summary>Workers hired and desk upgrades bought through the staff window.</summary>
    public int StaffHires { get; private set; }
    public int StaffUpgrades { get; private set; }

    private readonly List<StaffDeskController> staffDesks = [];
    private readonly List<Button> buttons = [];
    private double staffDesksLookup;

    /// <summary>A desk worth stepping on: the next worker is affordable, or an upgrade costs at most half the balance.</summary>
    private static bool StaffDeskWorthIt(StaffDeskController d, GameDataController data)
    {
        if (d.IsDestroyed || !d.IsUnlocked || d.uiOpened) return false;
        int coins = data.ZoneData.Coins;
        // The next worker offered for an ad only (no price button) is no reason to walk over either.
        if (d.StaffCount < StaffDeskController.MaxStaff && d.NextPrice > 0)
            return coins >= d.NextPrice && !LevelController.RemoteConfigSetting.CanUnlockRewarded(UnlockType.StaffHire, ParentUnlocklable.staffIndexer, d);
        if (d.StaffCount == 0) return false;
        int cheapest = CheapestUpgrade(d);
        return cheapest != int.MaxValue && coins >= 2L * cheapest;
    }

    // A row offered for an ad in place of money has nothing to pay: it is no reason to walk over.
    private static int CheapestUpgrade(StaffDeskController d) =>
        Math.Min(d.SwapAdButton_Upgrade(StaffDeskController.UpgradeType.Speed) ? int.MaxValue : d.GetNextSpeedUpgrade()?.upgradeCost ?? int.MaxValue,
                 d.SwapAdButton_Upgrade(StaffDeskController.UpgradeType.StackSize) ? int.MaxValue : d.GetNextStackUpgrade()?.upgradeCost ?? int.MaxValue);

    /// <summary>An open desk without a worker yet: pads wait until the first hire is paid for.</summary>
    private bool SavingForStaff(GameDataController data)
    {
        foreach (var d in staffDesks)
            if (!d.IsDestroyed && d.IsUnlocked && d.StaffCount == 0 && d.NextPrice > data.ZoneData.Coins) return true;
        return false;
    }

    /// <param name="firstHireOnly">Only a desk without a worker yet (that hire comes before any other errand).</param>
    private bool PlanStaff(GameDataController data, bool firstHireOnly)
    {
        double now = engine.Time.TimeAsDouble;
        if (now >= staffDesksLookup)
        {
            staffDesksLookup = now + 10.0;
            staffDesks.Clear();
            EngineObject.FindObjectsOfType(staffDesks, true);
        }
        foreach (var d in staffDesks)
        {
            if ((firstHireOnly && d.StaffCount > 0) || !StaffDeskWorthIt(d, data) || LeftAlone(d)) continue;
            var pad = d.GetComponent<BoxCollider>();
            var point = pad is null ? d.transform.position : d.transform.TransformPoint(pad.center with { Y = 0 });
            SetGoal(Errand.Staff, d, point, 0.3f, "going to the staff desk");
            return true;
        }
        return false;
    }

    private readonly List<VacoomStationController> stations = [];
    private double stationsLookup;

    /// <summary>A station worth the walk: one of its robot upgrades costs at most half the balance.</summary>
    private static bool StationWorthIt(VacoomStationController v, GameDataController data)
    {
        if (v.IsDestroyed || !v.IsUnlocked || v.uiOpened) return false;
        int cheapest = int.MaxValue;
        foreach (var type in new[] { VacoomStationController.UpgradeType.Speed, VacoomStationController.UpgradeType.BatteryPower, VacoomStationController.UpgradeType.ChargingTime })
            if (!v.SwapAdButton(type) && v.NextCost(type) is int c && c > 0) cheapest = Math.Min(cheapest, c);
        return cheapest != int.MaxValue && data.ZoneData.Coins >= 2L * cheapest;
    }

    /// <summary>Walks to a vacuum station on purpose when an upgrade there is affordable, as a player would.</summary>
    private bool PlanVacuum(GameDataController data)
    {
        double now = engine.Time.TimeAsDouble;
        if (now >= stationsLookup)
        {
            stationsLookup = now + 10.0;
            stations.Clear();
            EngineObject.FindObjectsOfType(stations, true);
        }
        foreach (var v in stations)
        {
            if (!v.gameObject.activeInHierarchy || !StationWorthIt(v, data) || LeftAlone(v)) continue;
            var pad = v.GetComponent<BoxCollider>();
            var point = pad is null ? v.transform.position : v.transform.TransformPoint(pad.center with { Y = 0 });
            SetGoal(Errand.Vacuum, v, point, 0.3f, "going to the vacuum station");
            return true;
        }
        return false;
    }

    private (StaffDeskController? desk, int staff, int levels) tapped;
    private bool boughtInStaffWindow;

    private static int Levels(StaffDeskController d) =>
        d.GetUpgradeLevel(StaffDeskController.UpgradeType.Speed) + d.GetUpgradeLevel(StaffDeskController.UpgradeType.StackSize);

    /// <summary>Counts what the last tap in the staff window bought, once the press has gone through.</summary>
    private void CountStaffPurchase()
    {
        if (tapped.desk is not { } d) return;
        if (!d.IsDestroyed)
        {
            StaffHires += Math.Max(0, d.StaffCount - tapped.staff);
            StaffUpgrades += Math.Max(0, Levels(d) - tapped.levels);
        }
        tapped = default;
    }

    /// <summary>An open staff window: hire when the next worker is affordable, then buy what upgrades it can, then close.</summary>
    private bool TryStaffWindow(GameDataController data)
    {
        double now = engine.Time.TimeAsDouble;
        if ((staffWindow is null || staffWindow.IsDestroyed) && now >= staffWindowLookup)
        {
            staffWindowLookup = now + 2.0;
            staffWindow = EngineObject.FindObjectOfType<StaffUIController>(true);
        }
        CountStaffPurchase();
        var w = staffWindow;
        if (w is null || w.IsDestroyed || !w.isActive || !w.gameObject.activeInHierarchy)
        {
            staffUpgradesSeen = false;
            boughtInStaffWindow = false;
            return false;
        }
        if (w.staffInfoGroup is { activeInHierarchy: true })
        {
            if (w.nextStaffButton is { } hire && hire.gameObject.activeInHierarchy && hire.IsInteractable() && data.ZoneData.Coins >= w.priceForUnlock)
            {
                Doing = "hiring a worker";
                boughtInStaffWindow = true;
                if (w.deskController is { } hiring) tapped = (hiring, hiring.StaffCount, Levels(hiring));
                return TapButton(hire);
            }
            if (!staffUpgradesSeen && w.deskController is { } desk && data.ZoneData.Coins >= CheapestUpgrade(desk)
                && w.upgradeTab is { activeInHierarchy: true } tab && tab.GetComponent<Button>() is { } open)
            {
                Doing = "looking at the staff upgrades";
                staffUpgradesSeen = true;
                return TapButton(open);
            }
        }
        else if (w.upgradeInfoGroup is { activeInHierarchy: true })
        {
            staffUpgradesSeen = true;
            foreach (var line in w.upgrades)
            {
                if (line.unlockButton is not { } buy || !buy.gameObject.activeInHierarchy || !buy.IsInteractable()) continue;
                Doing = "buying a staff upgrade";
                boughtInStaffWindow = true;
                if (w.deskController is { } upgrading) tapped = (upgrading, upgrading.StaffCount, Levels(upgrading));
                return TapButton(buy);
            }
        }
        if (w.closeButton is { } close && close.gameObject.activeInHierarchy)
        {
            Doing = "closing the staff window";
            // A desk that looked worth it from outside but offered nothing to buy inside (an
            // upgrade for an ad only, say) would be walked to again at once: leave it a while.
            if (!boughtInStaffWindow && w.deskController is { } idle) leftAlone.Add((new Handle<Component>(idle), engine.Time.TimeAsDouble + LeaveAloneFor));
            boughtInStaffWindow = false;
            return TapButton(close);
        }
        return false;
    }

    // ---- the variant window ----

    /// <summary>
    /// The first variant the balances pay for (the free one is not counted), or −1, with only
    /// the diamonds the helicopter can spare (<see cref="SpareDiamonds"/>).
    /// </summary>
    private static int AffordableVariant(List<ObjectPresetController> variants, Models.ZoneData z, int diamonds) =>
        variants.FindIndex(v => !v.unlockWithReward
            && (v.currencyType == ObjectPresetController.CurrencyType.Diamond ? diamonds : z.Coins) >= v.price);

    private DecorationUiV2Contoller? variantWindow;
    private double variantWindowLookup;

    /// <summary>
    /// The variant window of a pad with model variants: the first variant the balances pay for,
    /// else the free one for an ad; it taps the card, then buys. With nothing to buy it closes the
    /// window and leaves the pad alone for a while.
    /// </summary>
    private bool TryVariantWindow(GameDataController data)
    {
        double now = engine.Time.TimeAsDouble;
        if (variantWindow is null && now >= variantWindowLookup)
        {
            variantWindow = EngineObject.FindObjectOfType<DecorationUiV2Contoller>(true);
            variantWindowLookup = now + 5.0;
        }
        var window = variantWindow;
        if (window is null || window.IsDestroyed || !window.gameObject.activeInHierarchy || window.selectedUnlockable is not { } u) return false;
        var variants = DecorationUiV2Contoller.Variants(u);
        var z = data.ZoneData;
        int pick = AffordableVariant(variants, z, SpareDiamonds(data));
        if (pick < 0) pick = variants.FindIndex(v => v.unlockWithReward);
        if (pick >= 0 && window.Card(pick) is { } card && card.GetComponent<Button>() is { } cardButton)
        {
            if (!ReferenceEquals(window.selectedObject, variants[pick]) || !window.onBoardingStepOneCompleted)
            {
                Doing = "choosing a variant";
                return TapButton(cardButton);
            }
            if (window.buyButton is { } buy && buy.IsInteractable())
            {
                Doing = variants[pick].unlockWithReward ? "asking for an ad for a variant" : "buying a variant";
                return TapButton(buy);
            }
        }
        if (window.closeButton is { } close && close.IsInteractable())
        {
            Doing = "closing the variant window";
            leftAlone.Add((new Handle<Component>(u), now + LeaveAloneFor));
            return TapButton(close);
        }
        Doing = "waiting in the variant window";
        return true;
    }
}
