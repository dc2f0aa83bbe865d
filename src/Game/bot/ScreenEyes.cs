using System.Globalization;
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// Reads the game's screen for the guided bot, and only what a person sees on it:
/// - the hint panel's words and the tooltips on screen (to read, then tap on);
/// - a window that shows a close button, its words and its buttons' labels;
/// - the HUD's money and key labels (parsed as shown: "1.2k" reads as 1200) and its claim button;
/// - where the guide leads: the player's guide arrow's target (the floor trail's end), or a guide
///   arrow bobbing over something in view;
/// - the price labels of pads whose label projects inside the camera's view (with their key row);
/// - in view: customers' order bubbles (their icon), shelves' pick squares (their product's
///   icon), money piles and keys on the floor, and the products in the player's hands.
/// - whether the game holds the player (a drag does not walk them) and whether a pad seen earlier
///   now stands bought.
/// Nothing is taken from a list of the zone's pads or from anything outside the camera's view; a
/// price label seen on screen names its pad only so the bot knows where to stand and when it is bought.
/// </summary>
public sealed class ScreenEyes : IGuidedEyes
{
    /// <summary>Share of the screen kept as a border: a label cut by the edge is not read.</summary>
    public const float EdgeMargin = 0.03f;
    /// <summary>Metres around the player piles are looked for in (the view covers less).</summary>
    public const float PileRadius = 40f;

    private readonly List<Text> texts = [];
    private readonly List<Button> buttons = [];
    private readonly List<CustomCharacterController> customers = [];
    private readonly List<ShelfController> shelves = [];
    private readonly List<ArrowController> arrows = [];
    private readonly List<TooltipUIController> tooltips = [];
    private readonly List<KeySpawnController> keys = [];
    private readonly List<Collider> hits = new(256);
    private double nextScan = double.NegativeInfinity;

    /// <summary>Seconds between two scans of what is drawn (labels, buttons, people).</summary>
    public const double ScanEvery = 0.5;

    public void Look(GuidedView view)
    {
        view.Clear();
        var level = LevelController.instance;
        var player = level?.playerController;
        var cam = Camera.main;
        if (level is null || player is null || player.IsDestroyed || cam is null) return;
        view.Ready = true;
        view.AdShowing = ServiceHub.Current.Ads is LocalAdNetwork { Showing: not null };
        view.Paused = !level.playing || !player.playing;
        view.Player = player.transform.position;
        double now = Engine.Current.Time.TimeAsDouble;
        if (now >= nextScan)
        {
            nextScan = now + ScanEvery;
            Scan();
        }
        ReadHud(level, view);
        view.Shown = ReadHint(level) ?? ReadWindow(view.Money, view.Diamonds) ?? ReadTooltip();
        ReadGuide(player, cam, view);
        ReadPrices(cam, view);
        ReadFloor(player, cam, view);
    }

    private void Scan()
    {
        texts.Clear();
        EngineObject.FindObjectsOfType(texts);
        buttons.Clear();
        EngineObject.FindObjectsOfType(buttons);
        customers.Clear();
        EngineObject.FindObjectsOfType(customers);
        shelves.Clear();
        EngineObject.FindObjectsOfType(shelves);
        arrows.Clear();
        EngineObject.FindObjectsOfType(arrows);
        tooltips.Clear();
        EngineObject.FindObjectsOfType(tooltips);
        keys.Clear();
        EngineObject.FindObjectsOfType(keys);
    }

    // ---- pop-ups ----

    private static GuidedView.Popup? ReadHint(LevelController level)
    {
        var g = level.guiadanceController;
        if (g is null || g.ui is not { activeInHierarchy: true } panel) return null;
        var at = panel.transform is RectTransform rt ? Middle(rt.GetScreenRect()) : new Vector2(Screen.width * 0.5f, Screen.height * 0.8f);
        return new GuidedView.Popup { Kind = GuidedView.PopupKind.Hint, Identity = panel, Name = "hint", Text = g.desc?.text ?? "", TapAt = at };
    }

    private GuidedView.Popup? ReadTooltip()
    {
        foreach (var t in tooltips)
        {
            if (t.IsDestroyed || !t.gameObject.activeInHierarchy) continue;
            var at = t.transform is RectTransform rt ? Middle(rt.GetScreenRect()) : new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
            return new GuidedView.Popup { Kind = GuidedView.PopupKind.Tooltip, Identity = t, Name = t.gameObject.name, Text = Words(t.transform), TapAt = at };
        }
        return null;
    }

    /// <summary>Words a newcomer takes a window's button for: buying, claiming, hiring, going on.</summary>
    private static readonly string[] TakeWords = ["buy", "claim", "hire", "collect", "get", "unlock", "ok", "continue"];
    private static readonly string[] AdWords = ["watch", " ad ", " ad", "video", "play-ad"];

    /// <summary>
    /// A window shows a close button (an X): its words and the buttons worth taking, an
    /// affordable buy, claim or hire first, then choices showing a price the HUD covers (a
    /// variant card). A window that greys its X out until a choice is made offers every button.
    /// </summary>
    private GuidedView.Popup? ReadWindow(int money, int diamonds)
    {
        Button? close = null;
        foreach (var b in buttons)
        {
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy || !b.gameObject.name.StartsWith("Close", StringComparison.Ordinal)) continue;
            if (b.transform is not RectTransform crt || !OnScreen(Middle(crt.GetScreenRect()))) continue;
            if (close is null || (!close.IsInteractable() && b.IsInteractable())) close = b;
        }
        if (close is null) return null;
        var root = WindowOf(close.transform);
        var popup = new GuidedView.Popup
        {
            Kind = GuidedView.PopupKind.Window, Identity = root, Name = root.gameObject.name, Text = Words(root),
            TapAt = close.IsInteractable() ? Middle(((RectTransform)close.transform).GetScreenRect()) : null,
        };
        var others = new List<(string, Vector2)>();
        foreach (var b in buttons)
        {
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy || !b.IsInteractable() || b.gameObject.name.StartsWith("Close", StringComparison.Ordinal)) continue;
            if (b.transform is not RectTransform brt || !b.transform.IsChildOf(root)) continue;
            var at = Middle(brt.GetScreenRect());
            if (!OnScreen(at)) continue;
            var label = Words(b.transform).Trim();
            // The button's look (a buy button, an ad's play mark, a diamond) is told by its name and icons.
            var look = Icons(b.transform);
            var lower = " " + label.ToLowerInvariant() + " " + b.gameObject.name.ToLowerInvariant() + " " + look;
            // An ad is not what a newcomer taps for; a price must be one the HUD shows the balance for.
            if (AdWords.Any(w => lower.Contains(w, StringComparison.Ordinal))) continue;
            int have = look.Contains("diamond", StringComparison.Ordinal) ? diamonds : money;
            int? price = FirstNumber(label);
            if (price is int p && (have < 0 || p > have)) continue;
            if (TakeWords.Any(w => lower.Contains(w, StringComparison.Ordinal))) popup.Actions.Add((label, at));
            // A choice showing a price the balance covers (a variant card), or anything while the X is greyed.
            else if (price is not null || popup.TapAt is null) others.Add((label.Length > 0 ? label : b.gameObject.name, at));
        }
        popup.Actions.AddRange(others);
        return popup;
    }

    /// <summary>The window a button belongs to: its ancestor just under the canvas.</summary>
    private static Transform WindowOf(Transform t)
    {
        var at = t;
        while (at.parent is { } p && p.GetComponent<Canvas>() is null) at = p;
        return at;
    }

    private void ReadHud(LevelController level, GuidedView view)
    {
        var hud = level.levelUIController;
        if (hud is null) return;
        if (hud.moneyText is { } m && m.gameObject.activeInHierarchy) view.Money = ParseMoney(m.text) ?? -1;
        if (hud.keyText is { } k && k.gameObject.activeInHierarchy) view.Keys = ParseMoney(k.text) ?? -1;
        if (hud.diamondText is { } d && d.gameObject.activeInHierarchy) view.Diamonds = ParseMoney(d.text) ?? -1;
        if (hud.missionClaimButton is { activeInHierarchy: true } claim && claim.GetComponent<Button>() is { } b && b.IsInteractable()
            && claim.transform is RectTransform rt && OnScreen(Middle(rt.GetScreenRect())))
            view.ClaimButton = Middle(rt.GetScreenRect());
    }

    // ---- the guide ----

    private void ReadGuide(PlayerController player, Camera cam, GuidedView view)
    {
        // The floor trail leads to what the guide shows (the queued target, or what to do next).
        if (player.GetComponent<GuideTrail>() is { } trail)
        {
            if (trail.Target is { activeInHierarchy: true } shown) view.Guide = Target(shown);
            else FollowArrows(cam, view);
            return;
        }
        // The arrow over the player leads to the first queued target.
        var queue = player.waitingMissions;
        for (int i = 0; i < queue.Count && i < 1; i++)
        {
            var t = queue[i];
            if (t is null || t.IsDestroyed || !t.activeInHierarchy) continue;
            view.Guide = Target(t);
            return;
        }
        FollowArrows(cam, view);
    }

    /// <summary>A guide arrow bobbing over something in view.</summary>
    private void FollowArrows(Camera cam, GuidedView view)
    {
        foreach (var a in arrows)
        {
            if (a.IsDestroyed || !a.gameObject.activeInHierarchy || a.transform.parent is not { } over) continue;
            if (!InView(cam, a.transform.position)) continue;
            view.Guide = Target(over.gameObject);
            return;
        }
    }

    /// <summary>Where a person stands for what the guide shows: a shelf's pick square, a pad's middle, the thing itself.</summary>
    private static GuidedView.Thing Target(GameObject t)
    {
        var point = t.transform.position;
        object identity = t;
        var pad = t.GetComponentInParent<UnlockableController>(true);
        if (pad is ShelfController { IsUnlocked: true, pickArea: { activeInHierarchy: true } pick }) point = pick.transform.position;
        else if (pad is { IsUnlocked: false, unlockObject: { } u }) point = u.transform.position;
        if (pad is not null) identity = pad;
        else if (t.GetComponent<CustomCharacterController>() is { } c) identity = c;
        return new GuidedView.Thing { Identity = identity, Point = point, Label = t.name };
    }

    // ---- what the floor shows ----

    private void ReadPrices(Camera cam, GuidedView view)
    {
        foreach (var t in texts)
        {
            if (t.IsDestroyed || t.gameObject.name != "Price" || !t.gameObject.activeInHierarchy) continue;
            if (t.canvas is not { renderMode: RenderMode.WorldSpace }) continue;
            if (!InView(cam, t.transform.position) || ParseMoney(t.text) is not int price) continue;
            var pad = t.GetComponentInParent<UnlockableController>(true);
            if (pad is null || pad.IsUnlocked) continue;
            // A diamond price is not paid with the HUD's money.
            if (pad.currencyType != ObjectPresetController.CurrencyType.Money) continue;
            int keys = 0;
            if (pad.keyText is { } k && k.gameObject.activeInHierarchy) keys = ParseMoney(k.text) ?? 0;
            var stand = pad.unlockObject is { } u ? u.transform.position : t.transform.position;
            view.Prices.Add(new GuidedView.Thing { Identity = pad, Point = stand, Amount = price, Keys = keys, Label = pad.gameObject.name });
        }
    }

    private void ReadFloor(PlayerController player, Camera cam, GuidedView view)
    {
        foreach (var a in player.stackedAccessories)
            if (a?.Icon is { } icon) view.Carried.Add(icon);
        foreach (var c in customers)
        {
            if (c.IsDestroyed || c.tooltipUI is not { activeInHierarchy: true } bubble || c.tooltipImage?.sprite is not { } want) continue;
            if (!InView(cam, bubble.transform.position)) continue;
            view.Customers.Add(new GuidedView.Thing { Identity = c, Point = c.transform.position, Icon = want, Label = "customer" });
        }
        foreach (var s in shelves)
        {
            if (s.IsDestroyed || !s.IsUnlocked || s.pickArea is not { activeInHierarchy: true } pick || s.accessory?.Icon is not { } icon) continue;
            if (!InView(cam, pick.transform.position)) continue;
            view.Shelves.Add(new GuidedView.Thing { Identity = s, Point = pick.transform.position, Icon = icon, Label = s.gameObject.name });
        }
        foreach (var k in keys)
        {
            if (k.IsDestroyed || k.Collected || !k.gameObject.activeInHierarchy || k.GetComponent<BoxCollider>() is not { enabled: true }) continue;
            if (InView(cam, k.transform.position)) view.FloorKeys.Add(k.transform.position);
        }
        Physics.OverlapSphere(view.Player, PileRadius, hits, 1 << MoneyController.MoneyLayer, QueryTriggerInteraction.Collide);
        foreach (var h in hits)
        {
            if (h is null || h.IsDestroyed || !h.enabled) continue;
            if (h.gameObject.GetComponent<MoneyController>() is not { bounce: true, picked: false, vacoomed: false } pile) continue;
            if (InView(cam, pile.transform.position)) view.Piles.Add(pile.transform.position);
        }
        hits.Clear();
    }

    public bool LooksBought(object pad) => pad is UnlockableController { IsDestroyed: false, IsUnlocked: true };

    public Vector2 ScreenDirection(Vector3 from, Vector3 to)
    {
        var flat = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        if (flat.LengthSquared() < 1e-8f) return Vector2.Zero;
        var cam = Camera.main;
        if (cam is null) return MathX.SafeNormalize(new Vector2(-flat.X, flat.Z));
        var a = cam.WorldToScreenPoint(from);
        var b = cam.WorldToScreenPoint(from + Vector3.Normalize(flat));
        return MathX.SafeNormalize(new Vector2(b.X - a.X, b.Y - a.Y));
    }

    // ---- reading ----

    /// <summary>A world point in front of the camera and inside the screen, less its border.</summary>
    public static bool InView(Camera cam, Vector3 world)
    {
        var v = cam.WorldToViewportPoint(world);
        return v.Z > 0f && v.X >= EdgeMargin && v.X <= 1f - EdgeMargin && v.Y >= EdgeMargin && v.Y <= 1f - EdgeMargin;
    }

    private static bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= Screen.width && p.Y <= Screen.height;

    private static Vector2 Middle(Rect r) => new(r.x + r.width * 0.5f, r.y + r.height * 0.5f);

    private readonly List<Image> iconsScratch = [];

    /// <summary>The names of the icons drawn under <paramref name="t"/> ("banknote", "diamond", "play-ad").</summary>
    private string Icons(Transform t)
    {
        iconsScratch.Clear();
        t.gameObject.GetComponentsInChildren(false, iconsScratch);
        return string.Join(" ", iconsScratch.Where(x => x.gameObject.activeInHierarchy && x.sprite is not null).Select(x => x.sprite!.name));
    }

    private readonly List<Text> wordsScratch = [];

    /// <summary>Every active label under <paramref name="t"/>, in order, as one line.</summary>
    private string Words(Transform t)
    {
        wordsScratch.Clear();
        t.gameObject.GetComponentsInChildren(false, wordsScratch);
        return string.Join(" ", wordsScratch.Where(x => x.gameObject.activeInHierarchy && !string.IsNullOrWhiteSpace(x.text)).Select(x => x.text));
    }

    /// <summary>A money figure as the game shows it ("50", "1.2k", "3,5m", "$40"), or none.</summary>
    public static int? ParseMoney(string? s)
    {
        if (string.IsNullOrWhiteSpace(s)) return null;
        var t = s.Trim().TrimStart('$').TrimEnd('$').Trim().Replace(',', '.');
        double scale = 1;
        if (t.Length > 0 && char.ToLowerInvariant(t[^1]) is 'k' or 'm' or 'b')
        {
            scale = char.ToLowerInvariant(t[^1]) switch { 'k' => 1e3, 'm' => 1e6, _ => 1e9 };
            t = t[..^1];
        }
        if (!double.TryParse(t, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v)) return null;
        return (int)Math.Min(int.MaxValue, Math.Round(v * scale));
    }

    /// <summary>The first figure inside a label ("Buy 120" → 120).</summary>
    public static int? FirstNumber(string label)
    {
        foreach (var word in label.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (ParseMoney(word) is int n) return n;
        return null;
    }
}
