using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// A newcomer who knows nothing of the game: it plays through the same pointer a person uses, and
/// decides only on what the screen shows (<see cref="ScreenEyes"/> says what that is). It reads
/// each pop-up for a second or two before tapping on; follows the guide when it leads somewhere,
/// walking the floor's path to it; else, with the money for a price it can read on screen, walks
/// onto that pad; else serves the customers in view from the shelves in view and sweeps the money
/// and keys it sees. When the screen has shown it nothing to do for <see cref="GiveUpIdle"/> seconds it
/// says so and is <see cref="Finished"/> (the host then ends the run).
/// </summary>
public sealed class GuidedBot : IInputSource
{
    /// <summary>Game seconds of nothing to do before the bot stops.</summary>
    public const float GiveUpIdle = 30f;
    /// <summary>Shortest and longest read of a pop-up before its tap.</summary>
    public const float ReadMin = 1.2f, ReadMax = 2.5f;
    /// <summary>Game seconds spent on one errand before it is set aside a while.</summary>
    public const float ErrandLimit = 25f;
    public const float SetAsideFor = 40f;
    /// <summary>Seconds a person stands on a guide target that has not gone before looking elsewhere.</summary>
    public const float StandAtGuide = 4f;

    private readonly Engine engine;
    private readonly IGuidedEyes eyes;
    private readonly GuidedView view = new();
    private Vector2 pointer;
    private bool down;
    private BotTap tap;

    public GuidedBot(Engine engine, IGuidedEyes? eyes = null)
    {
        this.engine = engine;
        this.eyes = eyes ?? new ScreenEyes();
    }

    /// <summary>The screen showed nothing to do for <see cref="GiveUpIdle"/> s: the run is over.</summary>
    public bool Finished { get; private set; }
    /// <summary>Game time of the first pad bought, when there was one.</summary>
    public double? FirstPurchaseAt { get; private set; }
    public int Purchases { get; private set; }
    /// <summary>Game time of each tap and the seconds its pop-up had been on screen, for tests and logs.</summary>
    public readonly List<(double At, float Read, string What)> PopupTaps = [];

    public string Doing
    {
        get => doing;
        private set
        {
            if (value == doing) return;
            doing = value;
            // Game time on every line: the log is how a run's first minutes are measured.
            Log.Info($"autoplay guided: {engine.Time.TimeAsDouble:0.0} s: {value}");
        }
    }

    private string doing = "looking at the screen";

    public void Read(RawInput raw)
    {
        engine.MakeCurrent();
        Array.Clear(raw.keys);
        raw.scroll = 0;
        raw.screenSize = new Vector2(Screen.width, Screen.height);
        try
        {
            Think();
        }
        catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            // The bot's fault must not take the game down with it: it stops, and says why.
            Log.Error("autoplay guided: stopped by a fault of its own: " + ex);
            Finished = true;
            down = false;
        }
        raw.pointerPosition = pointer;
        raw.buttons[0] = down;
    }

    private double Now => engine.Time.TimeAsDouble;
    private Vector2 Centre => new(Screen.width * 0.5f, Screen.height * 0.5f);

    private void Think()
    {
        if (Finished)
        {
            down = false;
            return;
        }
        if (tap.Step(ref pointer, ref down)) return;
        eyes.Look(view);
        NoticePurchase();
        Report();
        if (!view.Ready || view.AdShowing)
        {
            Let();
            Doing = view.AdShowing ? "watching an ad" : "waiting for the game";
            Busy();
            return;
        }
        if (HandlePopup() || Claim()) return;
        if (pauseUntil > Now)
        {
            Let();
            return;
        }
        if (view.Paused)
        {
            // Held by something on screen that asks for no tap: a person waits a moment, then taps.
            // Held with nothing to read counts towards the stop: a hold that never ends is a stuck screen.
            Let();
            Idle("waiting while the game holds");
            if (Now - popupSince > 3.0) TapPopup(Centre, "the held screen");
            return;
        }
        popupSince = Now;
        Decide();
        if (goal is { } g) Walk(g);
        else
        {
            Let();
            Idle();
        }
    }

    // ---- pop-ups ----

    private object? popupSeen;
    private string popupText = "";
    private double popupSince, popupSettled;
    /// <summary>The labels tapped in the window on screen (cleared when it goes).</summary>
    private readonly HashSet<string> tappedIn = [];
    private object? windowOf, lastWindow;

    /// <summary>Windows that opened while the bot was walking for something else (a desk, a station, the map on its route).</summary>
    public int UnaskedWindows { get; private set; }

    /// <summary>A button is known by its label and place: a card and the buy button may show the same price.</summary>
    private static string TapKey(string label, Vector2 at) => $"{label}@{MathF.Round(at.X / 8f)},{MathF.Round(at.Y / 8f)}";
    /// <summary>Buttons a window gets before its X, so a window that keeps offering is still left.</summary>
    public const int MaxWindowTaps = 3;
    private double pauseUntil;

    /// <summary>Reads what is up, then taps on; a window gets its worthwhile button once, then its close.</summary>
    private bool HandlePopup()
    {
        var p = view.Shown;
        if (p is null)
        {
            popupSeen = null;
            windowOf = null;
            lastWindow = null;
            tappedIn.Clear();
            return false;
        }
        Let();
        // A window with its X greyed out and nothing left to tap holds a person with nothing to do.
        bool stuck = p.Kind == GuidedView.PopupKind.Window && p.TapAt is null
            && (tappedIn.Count >= MaxWindowTaps || p.Actions.TrueForAll(a => tappedIn.Contains(TapKey(a.Label, a.At))));
        if (stuck) Idle("looking for a way out of " + p.Name);
        else Busy();
        if (!ReferenceEquals(p.Identity, popupSeen) && p.Kind == GuidedView.PopupKind.Window && !ReferenceEquals(p.Identity, windowOf)) tappedIn.Clear();
        if (p.Kind == GuidedView.PopupKind.Window) windowOf = p.Identity;
        if (!ReferenceEquals(p.Identity, popupSeen) || (p.Kind != GuidedView.PopupKind.Window && p.Text != popupText && !p.Text.StartsWith(popupText, StringComparison.Ordinal)))
        {
            popupSeen = p.Identity;
            popupSince = Now;
            popupText = "";
            // A window that opened on the way to something else is one the player never asked for.
            bool unasked = p.Kind == GuidedView.PopupKind.Window && !ReferenceEquals(p.Identity, lastWindow) && goal is not { Why: Why.Price or Why.Guide };
            if (p.Kind == GuidedView.PopupKind.Window) lastWindow = p.Identity;
            if (unasked) UnaskedWindows++;
            Doing = p.Kind switch
            {
                GuidedView.PopupKind.Hint => "reading a hint",
                GuidedView.PopupKind.Tooltip => "reading a tooltip",
                _ => (unasked ? $"reading the window {p.Name}, opened unasked (on the way to {goal?.Label ?? "nothing"}; {UnaskedWindows} so far)" : "reading the window " + p.Name),
            };
        }
        if (p.Text != popupText)
        {
            popupText = p.Text;
            popupSettled = Now;
        }
        float read = ReadTime(p.Text);
        // Still typing, or not yet read: keep reading.
        if (Now - popupSince < read || Now - popupSettled < 0.3) return true;
        if (p.Kind == GuidedView.PopupKind.Window)
        {
            // Each worthwhile button once (a card, then its buy), then the X.
            foreach (var (label, at) in p.Actions)
            {
                if (tappedIn.Contains(TapKey(label, at)) || tappedIn.Count >= MaxWindowTaps) continue;
                tappedIn.Add(TapKey(label, at));
                Doing = $"tapping \"{Short(label)}\" in {p.Name}";
                TapPopup(at, p.Name);
                return true;
            }
            if (p.TapAt is not { } x) return true;
            Doing = $"closing {p.Name}";
            TapPopup(x, p.Name);
            popupSeen = null;
            return true;
        }
        var tapAt = p.TapAt ?? Centre;
        Doing = $"tapping on after reading \"{Short(p.Text)}\"";
        TapPopup(tapAt, p.Kind == GuidedView.PopupKind.Hint ? "hint" : "tooltip");
        popupSeen = null;
        return true;
    }

    private void TapPopup(Vector2 at, string what)
    {
        PopupTaps.Add((Now, (float)(Now - popupSince), what));
        Tap(at);
        popupSince = Now;
        // A person takes a moment to look again after a tap.
        pauseUntil = Now + 0.5;
    }

    /// <summary>A second or two: longer words take longer.</summary>
    public static float ReadTime(string text) => Math.Clamp(0.8f + 0.02f * (text?.Length ?? 0), ReadMin, ReadMax);

    private static string Short(string s) => s.Length <= 48 ? s : s[..45] + "...";

    private double claimSeen = double.NaN;

    private bool Claim()
    {
        if (view.ClaimButton is not { } at)
        {
            claimSeen = double.NaN;
            return false;
        }
        Busy();
        if (double.IsNaN(claimSeen)) claimSeen = Now;
        if (Now - claimSeen < 1.0) return false;
        claimSeen = double.NaN;
        Let();
        Doing = "claiming a mission on the HUD";
        PopupTaps.Add((Now, 1f, "claim"));
        Tap(at);
        pauseUntil = Now + 0.5;
        return true;
    }

    // ---- choosing ----

    private enum Why { Guide, Price, Serve, Shelf, Money }

    private struct Goal
    {
        public Why Why;
        public object Identity;
        public Vector3 Point;
        public float Arrive;
        public string Label;
        public double Since;
        public double StoodSince;
    }

    private Goal? goal;
    private readonly List<(object What, double Until)> setAside = [];
    private object? padWalkedTo;
    private string padWalkedToName = "";

    private bool SetAside(object o)
    {
        for (int i = setAside.Count - 1; i >= 0; i--)
        {
            if (setAside[i].Until <= Now) setAside.RemoveAt(i);
            else if (ReferenceEquals(setAside[i].What, o)) return true;
        }
        return false;
    }

    private void Decide()
    {
        var next = Choose();
        if (next is null)
        {
            goal = null;
            return;
        }
        var n = next.Value;
        if (goal is { } g && ReferenceEquals(g.Identity, n.Identity) && g.Why == n.Why)
        {
            g.Point = n.Point;
            goal = g;
            return;
        }
        n.Since = Now;
        n.StoodSince = double.NaN;
        goal = n;
        if (n.Why is Why.Guide or Why.Price && !eyes.LooksBought(n.Identity))
        {
            padWalkedTo = n.Identity;
            padWalkedToName = n.Label;
        }
        Doing = n.Label;
    }

    private Goal? Choose()
    {
        if (view.Guide is { } guide && !SetAside(guide.Identity))
            return new Goal { Why = Why.Guide, Identity = guide.Identity, Point = guide.Point, Arrive = guide.Identity is CustomCharacterController ? 2.5f : 0.5f, Label = "following the guide to " + guide.Label };
        if (view.Money > 0)
        {
            GuidedView.Thing? best = null;
            foreach (var p in view.Prices)
            {
                if (p.Amount > view.Money || p.Keys > Math.Max(view.Keys, 0) || SetAside(p.Identity)) continue;
                if (best is null || Flat(view.Player, p.Point) < Flat(view.Player, best.Value.Point)) best = p;
            }
            if (best is { } b) return new Goal { Why = Why.Price, Identity = b.Identity, Point = b.Point, Arrive = 0.5f, Label = $"walking to a pad priced {b.Amount} with {view.Money} in hand" };
        }
        // Something in hand a customer in view wants.
        foreach (var c in Nearest(view.Customers))
            if (view.Carried.Contains(c.Icon!) && !SetAside(c.Identity))
                return new Goal { Why = Why.Serve, Identity = c.Identity, Point = c.Point, Arrive = 2.5f, Label = "taking a customer what they want" };
        // A shelf in view holding what a customer in view wants, while the hands lack it.
        foreach (var c in Nearest(view.Customers))
        {
            if (view.Carried.Contains(c.Icon!)) continue;
            foreach (var s in Nearest(view.Shelves))
                if (Equals(s.Icon, c.Icon) && !SetAside(s.Identity))
                    return new Goal { Why = Why.Shelf, Identity = s.Identity, Point = s.Point, Arrive = 0.4f, Label = "fetching what a customer wants from a shelf" };
        }
        Vector3? pile = null;
        foreach (var p in view.Piles)
            if (pile is null || Flat(view.Player, p) < Flat(view.Player, pile.Value)) pile = p;
        if (pile is { } m) return new Goal { Why = Why.Money, Identity = "money", Point = m, Arrive = 1.2f, Label = "sweeping the money in view" };
        Vector3? key = null;
        foreach (var k in view.FloorKeys)
            if (key is null || Flat(view.Player, k) < Flat(view.Player, key.Value)) key = k;
        if (key is { } kp) return new Goal { Why = Why.Money, Identity = "key", Point = kp, Arrive = 0.4f, Label = "picking up the key in view" };
        return null;
    }

    private readonly List<GuidedView.Thing> nearCustomers = [], nearShelves = [];

    private List<GuidedView.Thing> Nearest(List<GuidedView.Thing> things)
    {
        var sorted = ReferenceEquals(things, view.Shelves) ? nearShelves : nearCustomers;
        sorted.Clear();
        sorted.AddRange(things);
        var at = view.Player;
        sorted.Sort((a, b) => Flat(at, a.Point).CompareTo(Flat(at, b.Point)));
        return sorted;
    }

    private void NoticePurchase()
    {
        if (padWalkedTo is null || !eyes.LooksBought(padWalkedTo)) return;
        padWalkedTo = null;
        Purchases++;
        if (FirstPurchaseAt is null)
        {
            FirstPurchaseAt = Now;
            Log.Info($"autoplay guided: first purchase after {Now:0.0} s (after {padWalkedToName})");
        }
        else Log.Info($"autoplay guided: purchase {Purchases} after {Now:0.0} s (after {padWalkedToName})");
        goal = null;
        pauseUntil = Now + 0.6;
    }

    /// <summary>Game seconds between two lines of what the screen shows (where a run got stuck is read from them).</summary>
    public const double ReportEvery = 30.0;
    private double nextReport = ReportEvery;

    private void Report()
    {
        if (Now < nextReport || !view.Ready) return;
        nextReport = Now + ReportEvery;
        var prices = view.Prices.Count == 0 ? "none" : string.Join(", ", view.Prices.Select(p => p.Keys > 0 ? $"{p.Amount} + {p.Keys} keys" : p.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Log.Info($"autoplay guided: {Now:0} s: the screen shows {view.Money} money, {view.Keys} keys; prices in view: {prices}; guide: {view.Guide?.Label ?? "none"}; "
            + $"{view.Customers.Count} order bubbles, {view.Shelves.Count} shelves, {view.Piles.Count} money piles, {view.FloorKeys.Count} keys in view; {Purchases} bought, {UnaskedWindows} unasked windows");
    }

    // ---- idling ----

    private double idleSince = double.NaN;

    private void Busy() => idleSince = double.NaN;

    private void Idle(string? what = null)
    {
        if (double.IsNaN(idleSince)) idleSince = Now;
        // A short look round is not worth a line; a long one is.
        if (what is not null) Doing = what;
        else if (Now - idleSince > 3.0) Doing = "looking for something to do";
        if (Now - idleSince < GiveUpIdle) return;
        Finished = true;
        Doing = $"the screen has shown nothing to do for {GiveUpIdle:0} s; stopping";
    }

    // ---- walking ----

    private readonly NavMeshPath path = new();
    private Vector3 pathTo = new(float.NaN);
    private int corner;
    private double pathAt;
    private Vector3 lastAt;
    private double lastProgress;
    private float sideSign = 1f;
    private double sideUntil;

    private int moneyWhenStood;

    private void Walk(Goal g)
    {
        Busy();
        var at = view.Player;
        float remaining = Flat(at, g.Point);
        if (Now - g.Since > ErrandLimit)
        {
            Doing = "giving up on " + g.Label;
            setAside.Add((g.Identity, Now + SetAsideFor));
            goal = null;
            Let();
            return;
        }
        if (remaining <= g.Arrive)
        {
            Let();
            // Stood there: a guide target or a shelf that does not go is left a while.
            // Paying in shows as the HUD's money going down: that is progress, the wait starts again.
            if (double.IsNaN(g.StoodSince) || view.Money != moneyWhenStood)
            {
                g.StoodSince = Now;
                g.Since = Now;
                moneyWhenStood = view.Money;
            }
            goal = g;
            float stand = g.Why switch { Why.Guide => StandAtGuide, Why.Shelf => 3f, Why.Price => 3f, _ => 1f };
            if (Now - g.StoodSince > stand)
            {
                setAside.Add((g.Identity, Now + (g.Why == Why.Guide ? 15f : SetAsideFor)));
                goal = null;
                pauseUntil = Now + 0.4;
            }
            return;
        }
        var next = NextCorner(at, g.Point);
        var dir = eyes.ScreenDirection(at, next);
        if (dir == Vector2.Zero) dir = eyes.ScreenDirection(at, g.Point);
        // Blocked (a customer, a bench): a person steps aside a moment.
        if (Now - lastProgress > 1.0)
        {
            if (Flat(at, lastAt) < 0.3f && sideUntil < Now)
            {
                sideSign = -sideSign;
                sideUntil = Now + 0.8;
                pathTo = new Vector3(float.NaN);
            }
            lastAt = at;
            lastProgress = Now;
        }
        if (sideUntil > Now) dir = MathX.SafeNormalize(new Vector2(-dir.Y, dir.X) * sideSign - dir * 0.3f);
        if (!down)
        {
            pointer = Centre;
            down = true;
            return;
        }
        var player = LevelController.instance?.playerController;
        float speed = player is null ? 5f : player.currentSpeed > 0f ? player.currentSpeed : player.runSpeed;
        float frame = MathF.Min(engine.Time.DeltaTime, 0.1f);
        float drag = AutoplayBot.DragLength(speed, frame > 0 ? frame : 1f / 60f, MathF.Max(remaining - g.Arrive * 0.5f, 0f));
        float ring = player?.jostickBigSize * 0.95f ?? 0f;
        if (ring > 12f) drag = MathF.Min(drag, ring);
        pointer = Centre + dir * drag;
    }

    /// <summary>The next bend of the floor's walkable path to the goal, as a person walking the trail takes it.</summary>
    private Vector3 NextCorner(Vector3 at, Vector3 to)
    {
        var grid = NavMesh.grid;
        if (grid is null) return to;
        if (float.IsNaN(pathTo.X) || Flat(pathTo, to) > 1f || Now - pathAt > 1.0)
        {
            pathTo = to;
            pathAt = Now;
            corner = 1;
            if (!grid.CalculatePath(at, to, path) || path.cornerCount < 2) return to;
        }
        if (path.cornerCount < 2) return to;
        while (corner < path.cornerCount - 1 && Flat(at, path.GetCorner(corner)) < 0.5f) corner++;
        return corner >= path.cornerCount - 1 ? to : path.GetCorner(corner);
    }

    // ---- the pointer ----

    private void Let() => down = false;

    private void Tap(Vector2 at) => tap.Start(at, ref pointer, ref down);

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
