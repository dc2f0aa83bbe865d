using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// Factory methods for the zones' pieces: pay-zones with their pad, floor marks and effects, and
/// the low-poly furniture they turn into. Every object faces +X (towards the follow camera); sizes
/// are X (depth) by Z (width).
/// </summary>
public static partial class Prefabs
{
    public const string PadColor = "#FFF6E0";
    public const string DashColor = "#FFFFFF";
    public const string RingColor = "#3BB273";
    public const string LockedMarkColor = "#FFD166";
    public const string DisabledColor = "#B8BCC6";

    /// <summary>World-space canvas units per metre of the pad labels.</summary>
    private const float UnitsPerMetre = 100f;

    // Flat on the floor, its top edge away from the camera: readable from the follow camera.
    private static readonly Quaternion FloorFacing = MathX.LookRotation(MathX.Down, MathX.Left);

    /// <summary>An empty, named child at a local position.</summary>
    public static GameObject Group(string name, Transform? parent, Vector3 at = default)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>
    /// A pay-zone of kind <typeparamref name="T"/> at <paramref name="at"/> (local to its parent):
    /// the trigger volume on the object itself (around <paramref name="padAt"/>, local), the pay pad,
    /// the disabled pad, both floor marks, the unlock effects and an (empty) model group.
    /// </summary>
    /// <param name="markSize">Size of the floor marks, centred on the object (a footprint); by default they sit under the pad.</param>
    public static T PayZone<T>(string name, Transform parent, UnlockType kind, string objectId, Vector3 at, Vector2 padSize, Vector3 padAt = default, string fillAnchor = "", Vector2? markSize = null)
        where T : UnlockableController, new()
    {
        var go = Group(name, parent, at);
        T u;
        using (Engine.Current.Batch())
        {
            u = go.AddComponent<T>();
            var trigger = go.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(padSize.X, 2f, padSize.Y);
            trigger.center = padAt + new Vector3(0, 1f, 0);
        }
        u.unlockType = kind;
        u.objectId = objectId;

        u.unlockObject = PayPad(go.transform, u, padAt, padSize, fillAnchor);
        u.disableObject = DisabledPad(go.transform, padAt, padSize);
        var markAt = markSize is null ? padAt : Vector3.Zero;
        var marks = markSize ?? padSize + new Vector2(0.5f);
        u.lockedArea = FloorMark("Locked Mark", go.transform, markAt, marks, LockedMarkColor, markSize is null ? 0.45f : 0.25f);
        u.disabledArea = DisabledMark(go.transform, markAt, marks);
        u.unlockEffect = Burst("Unlock Effect", go.transform, padAt, "#FFD166", "#FF8C42", 28, 5f, 40f, 1f);
        u.unlockPoffEffect = Burst("Unlock Poff", go.transform, padAt, "#FFFFFF", "#DDE3EA", 18, 2.5f, 180f, 0f);
        u.objectModels.Add(Group("Model", go.transform));
        u.objectModels[0].SetActive(false);
        return u;
    }

    /// <summary>The model group of a pay-zone (what it turns into).</summary>
    public static Transform ModelOf(UnlockableController u) => u.objectModels[0].transform;

    /// <summary>
    /// The purchasable pad: a flat rounded square with a dashed border and, flat above it, the
    /// ring that empties as the price is paid, the price and the key count.
    /// </summary>
    public static GameObject PayPad(Transform parent, UnlockableController owner, Vector3 at, Vector2 size, string fillAnchor = "")
    {
        var pad = Group("Pay Pad", parent, at);
        var holder = fillAnchor.Length > 0 ? Group(fillAnchor, pad.transform) : pad;
        Blocks.Make("Pad", MeshKind.RoundedBox, new Vector3(0, 0.03f, 0), new Vector3(size.X, 0.05f, size.Y), PadColor, holder.transform, shadow: false)
            .GetComponent<MeshRenderer>()!.material.color = Color.FromHex(PadColor).WithAlpha(0.8f);
        DashedBorder(holder.transform, size, 0.07f, DashColor);

        var fill = Group("Line-Fill", holder.transform, new Vector3(0, 0.09f, 0));
        var arc = fill.AddComponent<ArcFill>();
        owner.unlockableAreaFillShader = arc;

        float side = MathF.Min(size.X, size.Y);
        var canvas = WorldCanvas("Label", fill.transform, new Vector2(size.Y, size.X));
        float ringSize = side * 0.94f * UnitsPerMetre;
        var back = UiKit.Box(canvas.transform, "Ring Back", Color.white.WithAlpha(0.35f), UiKit.Center, Vector2.Zero, new Vector2(ringSize), Sprite.Icon("ring"));
        back.rectTransform!.pivot = new Vector2(0.5f);
        var ring = UiKit.Box(canvas.transform, "Ring", Color.FromHex(RingColor), UiKit.Center, Vector2.Zero, new Vector2(ringSize), Sprite.Icon("ring"));
        ring.rectTransform!.pivot = new Vector2(0.5f);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = 2; // from the top
        ring.fillClockwise = true;
        ring.fillAmount = 1f;

        // Big enough to read from the follow camera: the price fills the ring.
        bool diamonds = owner.currencyType == ObjectPresetController.CurrencyType.Diamond;
        float line = side * UnitsPerMetre;
        var icon = UiKit.Icon(canvas.transform, "Price Icon", diamonds ? "diamond" : "banknote", UiKit.Center, new Vector2(0, line * 0.2f), line * 0.22f);
        icon.rectTransform!.pivot = new Vector2(0.5f);
        owner.priceText = UiKit.Label(canvas.transform, "Price", "0", (int)(line * 0.27f), UiKit.Ink, UiKit.Center, new Vector2(0, -line * 0.03f), new Vector2(line * 0.9f, line * 0.3f), bold: true);
        owner.priceText.rectTransform!.pivot = new Vector2(0.5f);

        var keys = UIObject.Create("Keys", canvas.transform);
        // The key count reads about as big as the price: it is the other half of what the pad asks.
        UiKit.Place(keys, UiKit.Center, new Vector2(0, -line * 0.25f), new Vector2(line * 0.7f, line * 0.24f), new Vector2(0.5f));
        var keyIcon = UiKit.Icon(keys.transform, "Key Icon", "key", UiKit.Center, new Vector2(-line * 0.12f, 0), line * 0.22f);
        keyIcon.rectTransform!.pivot = new Vector2(0.5f);
        owner.keyText = UiKit.Label(keys.transform, "Key Count", "0", (int)(line * 0.22f), UiKit.Ink, UiKit.Center, new Vector2(line * 0.12f, 0), new Vector2(line * 0.3f, line * 0.24f), bold: true);
        owner.keyText.rectTransform!.pivot = new Vector2(0.5f);
        keys.SetActive(false);

        var view = fill.AddComponent<PayPadView>();
        view.arc = arc;
        view.ring = ring;
        view.keyRow = keys;
        view.owner = owner;
        pad.AddComponent<PadGhost>().owner = owner;
        // Lights up while the player stands on it.
        pad.AddComponent<HoverController>();
        pad.SetActive(false);
        return pad;
    }

    /// <summary>A flat world-space canvas lying on the floor, <paramref name="metres"/> wide (Z) and deep (X).</summary>
    public static Canvas WorldCanvas(string name, Transform parent, Vector2 metres)
    {
        var go = UIObject.Create(name, parent);
        Canvas canvas;
        using (Engine.Current.Batch())
        {
            canvas = go.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.WorldSpace;
        }
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = metres * UnitsPerMetre;
        rt.localScale = new Vector3(1f / UnitsPerMetre);
        rt.localRotation = FloorFacing;
        rt.localPosition = Vector3.Zero;
        return canvas;
    }

    /// <summary>Short white boxes along the edges of a <paramref name="size"/> square.</summary>
    public static void DashedBorder(Transform parent, Vector2 size, float y, string hex)
    {
        const float dash = 0.32f, gap = 0.22f, width = 0.08f;
        void Side(float length, bool alongZ, float offset)
        {
            int n = Math.Max(1, (int)((length + gap) / (dash + gap)));
            float used = n * dash + (n - 1) * gap;
            for (int i = 0; i < n; i++)
            {
                float t = -used / 2 + dash / 2 + i * (dash + gap);
                var pos = alongZ ? new Vector3(offset, y, t) : new Vector3(t, y, offset);
                var dim = alongZ ? new Vector3(width, 0.03f, dash) : new Vector3(dash, 0.03f, width);
                Blocks.Make("Dash", MeshKind.Box, pos, dim, hex, parent, shadow: false);
            }
        }
        float hx = size.X / 2 - 0.12f, hz = size.Y / 2 - 0.12f;
        Side(size.Y - 0.24f, true, hx);
        Side(size.Y - 0.24f, true, -hx);
        Side(size.X - 0.24f, false, hz);
        Side(size.X - 0.24f, false, -hz);
    }

    /// <summary>Shown while the pay-zone is not purchasable yet: a grey pad with a lock.</summary>
    public static GameObject DisabledPad(Transform parent, Vector3 at, Vector2 size)
    {
        var pad = Group("Disabled Pad", parent, at);
        Blocks.Make("Pad", MeshKind.RoundedBox, new Vector3(0, 0.03f, 0), new Vector3(size.X, 0.05f, size.Y), DisabledColor, pad.transform, shadow: false)
            .GetComponent<MeshRenderer>()!.material.color = Color.FromHex(DisabledColor).WithAlpha(0.9f);
        var canvas = WorldCanvas("Label", pad.transform, new Vector2(size.Y, size.X));
        canvas.transform.localPosition = new Vector3(0, 0.08f, 0);
        float s = MathF.Min(size.X, size.Y) * 0.45f * UnitsPerMetre;
        var icon = UiKit.Icon(canvas.transform, "Lock", "lock", UiKit.Center, Vector2.Zero, s);
        icon.rectTransform!.pivot = new Vector2(0.5f);
        icon.color = Color.white.WithAlpha(0.85f);
        pad.SetActive(false);
        return pad;
    }

    /// <summary>A thin coloured floor mark under a pad.</summary>
    public static GameObject FloorMark(string name, Transform parent, Vector3 at, Vector2 size, string hex, float alpha)
    {
        var mark = Blocks.Make(name, MeshKind.RoundedBox, at + new Vector3(0, 0.012f, 0), new Vector3(size.X, 0.02f, size.Y), hex, parent, shadow: false);
        mark.GetComponent<MeshRenderer>()!.material.color = Color.FromHex(hex).WithAlpha(alpha);
        mark.SetActive(false);
        return mark;
    }

    /// <summary>The grey hatched mark of a pay-zone that cannot be bought yet.</summary>
    public static GameObject DisabledMark(Transform parent, Vector3 at, Vector2 size)
    {
        var mark = FloorMark("Disabled Mark", parent, at, size, DisabledColor, 0.25f);
        // Short diagonal hatches in a grid, about one a metre.
        int nx = Math.Max(1, (int)(size.X / 1.2f)), nz = Math.Max(1, (int)(size.Y / 1.2f));
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                var at2 = new Vector3((i + 0.5f) * size.X / nx - size.X / 2, 0.012f, (j + 0.5f) * size.Y / nz - size.Y / 2);
                var hatch = Blocks.Make("Hatch", MeshKind.Box, at2, new Vector3(0.08f, 0.01f, 0.5f), "#8C93A1", mark.transform, shadow: false);
                hatch.transform.localRotation = MathX.Euler(0, 45, 0);
            }
        return mark;
    }

    /// <summary>A particle burst that plays each time it is shown and hides itself once it has faded.</summary>
    public static GameObject Burst(string name, Transform parent, Vector3 at, string hex, string variation, int count, float speed, float spread, float gravity)
    {
        var go = Group(name, parent, at + new Vector3(0, 0.3f, 0));
        go.SetActive(false);
        using (Engine.Current.Batch())
        {
            var p = go.AddComponent<ParticleEmitter>();
            p.startColor = Color.FromHex(hex);
            p.colorVariation = Color.FromHex(variation);
            p.burstCount = count;
            p.startSpeed = speed;
            p.spreadAngle = spread;
            p.gravity = gravity;
            p.startSize = 0.22f;
            p.lifetime = 0.8f;
            p.playOnEnable = true;
            go.AddComponent<OneShotEffect>().duration = 1.2f;
        }
        return go;
    }

    // ---- furniture ----

    /// <summary>An open-topped room: floor, three pastel walls and a front wall with a doorway; walls are solid.</summary>
    public static void Room(Transform parent, Vector2 size, string wallHex, string floorHex, float doorZ = 0f, float door = 4f)
    {
        const float h = 1.6f, t = 0.3f;
        float hx = size.X / 2, hz = size.Y / 2;
        Blocks.Make("Floor", MeshKind.Box, new Vector3(0, 0.03f, 0), new Vector3(size.X, 0.06f, size.Y), floorHex, parent, shadow: false);
        Blocks.Solid("Back Wall", MeshKind.Box, new Vector3(-hx, h / 2, 0), new Vector3(t, h, size.Y), wallHex, parent);
        Blocks.Solid("Left Wall", MeshKind.Box, new Vector3(0, h / 2, -hz), new Vector3(size.X, h, t), wallHex, parent);
        Blocks.Solid("Right Wall", MeshKind.Box, new Vector3(0, h / 2, hz), new Vector3(size.X, h, t), wallHex, parent);
        // Low front walls either side of the doorway, so the camera sees in.
        float left = doorZ - door / 2 + hz, right = hz - (doorZ + door / 2);
        Blocks.Solid("Front Wall L", MeshKind.Box, new Vector3(hx, 0.45f, -hz + left / 2), new Vector3(t, 0.9f, left), wallHex, parent);
        Blocks.Solid("Front Wall R", MeshKind.Box, new Vector3(hx, 0.45f, hz - right / 2), new Vector3(t, 0.9f, right), wallHex, parent);
        Blocks.Make("Wall Cap", MeshKind.Box, new Vector3(-hx, h + 0.05f, 0), new Vector3(t + 0.1f, 0.1f, size.Y), "#FFFFFF", parent);
    }

    /// <summary>A fitting bench: padded seat, high back and arm rests, and a slanted shoe-fitting stool in front; one sitting place.</summary>
    public static GameObject SeatModel(Transform parent, string hex)
    {
        Blocks.Solid("Bench", MeshKind.RoundedBox, new Vector3(0, 0.22f, 0), new Vector3(0.8f, 0.44f, 1.2f), hex, parent);
        Blocks.Make("Cushion", MeshKind.RoundedBox, new Vector3(0.02f, 0.5f, 0), new Vector3(0.74f, 0.14f, 1.08f), "#FFFFFF", parent);
        Blocks.Make("Back Rest", MeshKind.RoundedBox, new Vector3(-0.34f, 0.86f, 0), new Vector3(0.14f, 0.72f, 1.16f), hex, parent);
        Blocks.Make("Back Pad", MeshKind.RoundedBox, new Vector3(-0.26f, 0.88f, 0), new Vector3(0.05f, 0.5f, 0.96f), "#FFFFFF", parent, shadow: false);
        foreach (var z in new[] { -0.56f, 0.56f })
            Blocks.Make("Arm Rest", MeshKind.RoundedBox, new Vector3(-0.02f, 0.66f, z), new Vector3(0.7f, 0.1f, 0.1f), hex, parent, shadow: false);
        var stool = Group("Fitting Stool", parent, new Vector3(0.95f, 0, 0)).transform;
        Blocks.Make("Stool Leg", MeshKind.Cylinder, new Vector3(0, 0.16f, 0), new Vector3(0.16f, 0.32f, 0.16f), "#6C5B7B", stool);
        var top = Blocks.Make("Stool Top", MeshKind.RoundedBox, new Vector3(0, 0.36f, 0), new Vector3(0.5f, 0.08f, 0.34f), "#6C5B7B", stool);
        top.transform.localRotation = MathX.Euler(0, 0, 14f); // the slope a customer rests a foot on
        Blocks.Make("Stool Base", MeshKind.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.04f, 0.4f), "#4A3F55", stool, shadow: false);
        var sit = Group("Sitting Point", parent, new Vector3(0, 0.6f, 0));
        sit.transform.localRotation = MathX.Euler(0, 90, 0);
        return sit;
    }

    /// <summary>A shoe wall: a back panel between two posts, three boards of shoe boxes and a show shoe on each board; returns (boards, boxes) groups.</summary>
    public static (GameObject boards, GameObject boxes) ShelfModel(Transform parent, string boxHex)
    {
        var frame = Blocks.Solid("Frame", MeshKind.Box, new Vector3(0, 0.9f, 0), new Vector3(0.7f, 1.8f, 2.2f), "#E8D5BE", parent);
        ShopLook.SeeThrough(frame);
        foreach (var z in new[] { -1.1f, 1.1f })
            ShopLook.SeeThrough(Blocks.Make("Post", MeshKind.Box, new Vector3(0.05f, 0.95f, z), new Vector3(0.8f, 1.9f, 0.1f), "#A47E5B", parent));
        ShopLook.SeeThrough(Blocks.Make("Header", MeshKind.Box, new Vector3(0.05f, 1.9f, 0), new Vector3(0.8f, 0.12f, 2.3f), "#A47E5B", parent));
        Blocks.Make("Header Stripe", MeshKind.Box, new Vector3(0.46f, 1.9f, 0), new Vector3(0.02f, 0.08f, 2.2f), boxHex, parent, shadow: false);
        var boards = Group("Boards", parent);
        var boxes = Group("Shoe Boxes", parent);
        for (int row = 0; row < 3; row++)
        {
            float y = 0.35f + row * 0.55f;
            Blocks.Make("Board", MeshKind.Box, new Vector3(0.4f, y - 0.05f, 0), new Vector3(0.2f, 0.05f, 2.1f), "#A47E5B", boards.transform);
            for (int i = 0; i < 3; i++)
            {
                var box = Blocks.Make("Shoe Box", MeshKind.Box, new Vector3(0.4f, y + 0.12f, -0.65f + i * 0.65f), new Vector3(0.38f, 0.24f, 0.5f), boxHex, boxes.transform);
                Blocks.Make("Lid", MeshKind.Box, new Vector3(0, 0.13f, 0), new Vector3(0.4f, 0.04f, 0.52f), "#FFFFFF", box.transform, shadow: false);
                Blocks.Make("Label", MeshKind.Box, new Vector3(0.195f, 0, 0), new Vector3(0.01f, 0.08f, 0.2f), "#FFFFFF", box.transform, shadow: false);
            }
        }
        return (boards, boxes);
    }

    /// <summary>
    /// A round sign over a shoe wall with the product's picture, turned to the zone camera: the
    /// boxes themselves are seen edge-on from the high view whichever way the wall stands.
    /// </summary>
    public static void ShelfSign(Transform shelfModel, Sprite? icon)
    {
        if (icon is null) return;
        var holder = Group("Product Sign", shelfModel, new Vector3(0.1f, 2.55f, 0));
        var canvas = WorldCanvas("Canvas", holder.transform, new Vector2(0.9f, 0.9f));
        canvas.transform.rotation = GameScenes.ZoneCameraRotation;
        var disc = UiKit.Box(canvas.transform, "Disc", Color.white, UiKit.Center, Vector2.Zero, new Vector2(0.9f * UnitsPerMetre), Sprite.Icon("circle"));
        disc.rectTransform!.pivot = new Vector2(0.5f);
        var rim = UiKit.Box(canvas.transform, "Rim", Color.FromHex("#2B2D42").WithAlpha(0.85f), UiKit.Center, Vector2.Zero, new Vector2(0.9f * UnitsPerMetre), Sprite.Icon("ring"));
        rim.rectTransform!.pivot = new Vector2(0.5f);
        var pic = UiKit.Box(canvas.transform, "Icon", Color.white, UiKit.Center, Vector2.Zero, new Vector2(0.62f * UnitsPerMetre), icon);
        pic.rectTransform!.pivot = new Vector2(0.5f);
    }

    /// <summary>A cash desk: counter with a white top and a till (screen, keys and a receipt slot) facing the shop.</summary>
    public static void CounterModel(Transform parent, string hex, Vector2 size)
    {
        Blocks.Solid("Counter", MeshKind.RoundedBox, new Vector3(0, 0.5f, 0), new Vector3(size.X, 1f, size.Y), hex, parent);
        Blocks.Make("Top", MeshKind.Box, new Vector3(0, 1.02f, 0), new Vector3(size.X + 0.1f, 0.06f, size.Y + 0.1f), "#FFFFFF", parent);
        Blocks.Make("Kick Plate", MeshKind.Box, new Vector3(size.X / 2 + 0.005f, 0.08f, 0), new Vector3(0.02f, 0.16f, size.Y), "#2B2D42", parent, shadow: false);
        var till = Group("Till", parent, new Vector3(0, 1.05f, size.Y * 0.25f)).transform;
        Blocks.Make("Till Base", MeshKind.RoundedBox, new Vector3(0, 0.09f, 0), new Vector3(0.45f, 0.18f, 0.5f), "#2B2D42", till);
        Blocks.Make("Keys", MeshKind.Box, new Vector3(-0.06f, 0.185f, 0), new Vector3(0.22f, 0.02f, 0.36f), "#ADB5BD", till, shadow: false);
        var screen = Blocks.Make("Screen", MeshKind.Box, new Vector3(0.14f, 0.33f, 0), new Vector3(0.04f, 0.22f, 0.34f), "#2B2D42", till);
        screen.transform.localRotation = MathX.Euler(0, 0, -15f);
        var glow = Blocks.Make("Display", MeshKind.Box, new Vector3(0.165f, 0.33f, 0), new Vector3(0.01f, 0.17f, 0.28f), "#8EECF5", till, shadow: false);
        glow.transform.localRotation = MathX.Euler(0, 0, -15f);
        glow.GetComponent<MeshRenderer>()!.material.emission = Color.FromHex("#2A6F78");
        Blocks.Make("Receipt", MeshKind.Box, new Vector3(-0.2f, 0.24f, 0.16f), new Vector3(0.02f, 0.1f, 0.12f), "#FFFFFF", till, shadow: false);
    }

    /// <summary>A machine cabinet with a coloured screen.</summary>
    public static void MachineModel(Transform parent, string hex, string screenHex)
    {
        Blocks.Solid("Cabinet", MeshKind.RoundedBox, new Vector3(0, 0.8f, 0), new Vector3(1.2f, 1.6f, 1.4f), hex, parent);
        Blocks.Make("Screen", MeshKind.Box, new Vector3(0.61f, 1.15f, 0), new Vector3(0.04f, 0.5f, 0.9f), screenHex, parent, shadow: false);
        Blocks.Make("Hopper", MeshKind.Cylinder, new Vector3(0, 1.75f, 0), new Vector3(0.7f, 0.3f, 0.7f), "#FFFFFF", parent);
    }

    /// <summary>A basketball arcade: ramp, back board, hoop and a ball.</summary>
    public static void BasketballMachineModel(Transform parent)
    {
        Blocks.Solid("Ramp", MeshKind.Box, new Vector3(0, 0.5f, 0), new Vector3(2.6f, 1f, 1.4f), "#4EA8DE", parent);
        Blocks.Make("Net Cage", MeshKind.Box, new Vector3(-0.8f, 1.4f, 0), new Vector3(1f, 0.8f, 1.4f), "#DDE3EA", parent).GetComponent<MeshRenderer>()!.material.color = Color.FromHex("#DDE3EA").WithAlpha(0.5f);
        Blocks.Make("Backboard", MeshKind.Box, new Vector3(-1.25f, 2.1f, 0), new Vector3(0.08f, 0.9f, 1.2f), "#FFFFFF", parent);
        Blocks.Make("Hoop", MeshKind.Torus, new Vector3(-0.95f, 1.9f, 0), new Vector3(0.5f, 0.1f, 0.5f), "#FF6B35", parent, shadow: false);
        Blocks.Make("Ball", MeshKind.Sphere, new Vector3(0.8f, 1.15f, 0), new Vector3(0.3f, 0.3f, 0.3f), "#F77F00", parent);
    }

    /// <summary>A desk with a little sign (staff desk, decoration desk).</summary>
    public static void DeskModel(Transform parent, string hex, string signHex)
    {
        Blocks.Solid("Desk", MeshKind.RoundedBox, new Vector3(0, 0.45f, 0), new Vector3(1f, 0.9f, 1.8f), hex, parent);
        Blocks.Make("Sign Post", MeshKind.Cylinder, new Vector3(-0.3f, 1.2f, 0.6f), new Vector3(0.08f, 0.6f, 0.08f), "#2B2D42", parent);
        Blocks.Make("Sign", MeshKind.RoundedBox, new Vector3(-0.3f, 1.6f, 0.6f), new Vector3(0.08f, 0.45f, 0.7f), signHex, parent);
    }

    /// <summary>A vacuum robot's docking station with the robot parked beside it.</summary>
    public static VacoomController VacuumStationModel(Transform parent)
    {
        Blocks.Solid("Dock", MeshKind.RoundedBox, new Vector3(-0.2f, 0.4f, 0), new Vector3(0.5f, 0.8f, 1f), "#5C677D", parent);
        Blocks.Make("Dock Plate", MeshKind.Cylinder, new Vector3(0.4f, 0.01f, 0), new Vector3(0.9f, 0.02f, 0.9f), "#ADB5BD", parent, shadow: false);
        return VacuumRobot(parent, new Vector3(0.4f, 0.02f, 0));
    }

    // ---- money piles ----

    public const string BanknoteColor = "#4CAF50";
    public const string BanknoteBandColor = "#F1E6B2";

    /// <summary>
    /// The template of a dropped money pile (inactive): a green bundle of banknotes with a paper
    /// band, a falling body, a box collider, a burst trail, the icon that flies to the HUD and
    /// the <see cref="MoneyController"/>. Copy it with Instantiate, activate it and start its Bounce.
    /// </summary>
    public static GameObject MoneyPile(Transform parent)
    {
        var go = Group("Money Pile", parent);
        go.SetActive(false);
        var model = Group("Money", go.transform);
        var bundle = Blocks.Make("Bundle", MeshKind.RoundedBox, new Vector3(0, 0.09f, 0), new Vector3(0.42f, 0.16f, 0.26f), BanknoteColor, model.transform);
        Blocks.Make("Top Note", MeshKind.Box, new Vector3(0, 0.175f, 0), new Vector3(0.4f, 0.01f, 0.24f), "#66BB6A", model.transform, shadow: false);
        Blocks.Make("Band", MeshKind.Box, new Vector3(0, 0.09f, 0), new Vector3(0.09f, 0.175f, 0.27f), BanknoteBandColor, model.transform, shadow: false);
        Blocks.Make("Mark", MeshKind.Cylinder, new Vector3(0.13f, 0.18f, 0), new Vector3(0.09f, 0.01f, 0.09f), "#2E7D32", model.transform, shadow: false);
        bundle.AddComponent<VisibilityController>();
        model.AddComponent<PileSpin>();

        var trail = Group("Trail", go.transform, new Vector3(0, 0.1f, 0));
        var p = trail.AddComponent<ParticleEmitter>();
        p.startColor = Color.FromHex("#B9F6CA");
        p.colorVariation = Color.FromHex("#FFFFFF");
        p.burstCount = 10;
        p.startSpeed = 1.2f;
        p.spreadAngle = 180f;
        p.gravity = 0f;
        p.startSize = 0.12f;
        p.lifetime = 0.5f;
        p.playOnEnable = true;
        trail.SetActive(false);

        var holder = UIObject.Create("Icon Holder", go.transform);
        var icon = UiKit.Icon(holder.transform, "Money Icon", "banknote", UiKit.Center, Vector2.Zero, 44);
        icon.rectTransform!.pivot = new Vector2(0.5f);
        holder.SetActive(false);

        MoneyController pile;
        using (Engine.Current.Batch())
        {
            var body = go.AddComponent<Rigidbody>();
            body.freezeRotation = true;
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(0.42f, 0.18f, 0.26f);
            box.center = new Vector3(0, 0.09f, 0);
            pile = go.AddComponent<MoneyController>();
        }
        pile.money = model;
        pile.trail = trail;
        pile.moneyIcon = icon.gameObject;
        pile.moveToUI = true;
        pile.moveSpeed = 30f;
        pile.rotateSpeed = 90f;
        return go;
    }

    // ---- key pick-ups ----

    public const string KeyColor = "#F5B700";

    /// <summary>
    /// The template of the key a seat drops (inactive): a golden key that rises out of the floor,
    /// then spins until the player walks into its trigger, and a sparkle burst when it is taken.
    /// </summary>
    public static GameObject KeyPickup(Transform parent)
    {
        var key = Group("Key Pick-up", parent);
        key.SetActive(false);
        KeySpawnController spawn;
        using (Engine.Current.Batch())
        {
            spawn = key.AddComponent<KeySpawnController>();
            var box = key.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(1.2f, 1.6f, 1.2f);
            box.enabled = false;
        }
        spawn.moveAmount = new Vector3(0, 0.6f, 0);
        // The coin chime with its burst: the catalog has no set of the key's own.
        spawn.keyEarnFeedbacks = new FeedbackPlayer("moneyPickFeedbacks");
        var look = Group("Key", key.transform);
        Blocks.Make("Bow", MeshKind.Torus, new Vector3(0, 0.25f, 0), new Vector3(0.35f, 0.1f, 0.35f), KeyColor, look.transform);
        Blocks.Make("Blade", MeshKind.Box, new Vector3(0, -0.1f, 0), new Vector3(0.08f, 0.45f, 0.08f), KeyColor, look.transform);
        Blocks.Make("Bit", MeshKind.Box, new Vector3(0.08f, -0.28f, 0), new Vector3(0.14f, 0.08f, 0.06f), KeyColor, look.transform);
        // The key turns, its trigger does not: what the player walks into stays the same shape.
        var spin = look.AddComponent<Spinner>();
        spin.enabled = false;
        spawn.spin = spin;
        look.SetActive(false);
        spawn.keyObject = look;
        spawn.destroyEffect = Burst("Key Sparkle", key.transform, Vector3.Zero, "#FFE066", "#FFFFFF", 24, 4f, 180f, 0.5f);
        return key;
    }

    // ---- popups ----

    /// <summary>The "+1" popup template (inactive), for a HUD or world canvas: a gold label that drifts up and hides.</summary>
    public static OnePointController OnePointPopup(Transform canvas)
    {
        var go = UIObject.Create("One Point", canvas);
        go.SetActive(false);
        UiKit.Place(go, UiKit.Center, Vector2.Zero, new Vector2(160, 70), new Vector2(0.5f));
        var popup = go.AddComponent<OnePointController>();
        popup.text = UiKit.Label(go.transform, "Text", "+1", 48, UiKit.Gold, UiKit.Center, Vector2.Zero, new Vector2(160, 70), bold: true);
        popup.text.rectTransform!.pivot = new Vector2(0.5f);
        popup.animationDirection = new Vector3(0, 90, 0);
        popup.animationDuration = 0.7f;
        popup.easeSettings = Ease.OutCubic;
        return popup;
    }

    // ---- money boxes ----

    // Upright but leaning back by the follow camera's pitch, its top edge away from the camera.
    private static readonly Quaternion TimerFacing = MathX.LookRotation(new Vector3(-0.64f, -0.77f, 0), new Vector3(-0.77f, 0.64f, 0));

    /// <summary>
    /// A shop's money box at <paramref name="at"/> (local to <paramref name="parent"/>): a trigger
    /// the player walks into, the hidden box model (a green chest with a banknote on its lid), the
    /// countdown ring above it and the candidate points (local to the parent too).
    /// </summary>
    public static MoneyBoxController MoneyBox(Transform parent, Vector3 at, IReadOnlyList<Vector3> points)
    {
        var go = Group("Money Box", parent, at);
        // Built inactive: the box takes its candidate points out on creation, so they must be there.
        go.SetActive(false);
        MoneyBoxController box;
        using (Engine.Current.Batch())
        {
            box = go.AddComponent<MoneyBoxController>();
            var trigger = go.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(2.2f, 2f, 2.2f);
            trigger.center = new Vector3(0, 1f, 0);
        }
        var model = Group("Box Model", go.transform);
        Blocks.Make("Chest", MeshKind.RoundedBox, new Vector3(0, 0.35f, 0), new Vector3(0.9f, 0.7f, 1.2f), "#2D9C5A", model.transform);
        Blocks.Make("Lid", MeshKind.RoundedBox, new Vector3(0, 0.76f, 0), new Vector3(0.95f, 0.16f, 1.25f), "#3BB273", model.transform);
        Blocks.Make("Band", MeshKind.Box, new Vector3(0, 0.45f, 0), new Vector3(0.92f, 0.12f, 1.22f), LockedMarkColor, model.transform, shadow: false);
        Blocks.Make("Note", MeshKind.Box, new Vector3(0, 0.86f, 0), new Vector3(0.5f, 0.04f, 0.8f), BanknoteColor, model.transform, shadow: false);
        Blocks.Make("Clasp", MeshKind.Box, new Vector3(0.47f, 0.6f, 0), new Vector3(0.06f, 0.22f, 0.2f), LockedMarkColor, model.transform, shadow: false);
        Blocks.Make("Glow", MeshKind.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(2f, 0.02f, 2f), "#FFF3B0", model.transform, shadow: false)
            .GetComponent<MeshRenderer>()!.material.color = Color.FromHex("#FFF3B0").WithAlpha(0.6f);
        model.SetActive(false);
        box.moneyInstance = model;

        // The countdown stands above the box, tipped back to face the follow camera (+X, above).
        var facing = Group("Timer", go.transform, new Vector3(0, 2.1f, 0));
        var canvas = WorldCanvas("Timer Canvas", facing.transform, new Vector2(1.4f, 0.9f));
        canvas.transform.localRotation = TimerFacing;
        var back = UiKit.Box(canvas.transform, "Back", Color.white.WithAlpha(0.92f), UiKit.Center, Vector2.Zero, new Vector2(140, 90));
        back.rectTransform!.pivot = new Vector2(0.5f);
        box.timerText = UiKit.Label(canvas.transform, "Seconds", "60", 50, UiKit.Ink, UiKit.Center, new Vector2(0, 14), new Vector2(130, 56), bold: true);
        box.timerText.rectTransform!.pivot = new Vector2(0.5f);
        var track = UiKit.Box(canvas.transform, "Track", Color.FromHex(DisabledColor), UiKit.Center, new Vector2(0, -28), new Vector2(116, 16));
        track.rectTransform!.pivot = new Vector2(0.5f);
        var fill = UiKit.Box(canvas.transform, "Fill", Color.white, UiKit.Center, new Vector2(0, -28), new Vector2(116, 16));
        fill.rectTransform!.pivot = new Vector2(0.5f);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = 0;
        fill.fillAmount = 1f;
        box.timerFill = fill;
        facing.SetActive(false);
        box.canvas = facing;

        // In the parent's frame, so the points read as authored.
        var pointParent = Group("Money Box Points", go.transform, -at);
        for (int i = 0; i < points.Count; i++) Group($"Point {i}", pointParent.transform, points[i]);
        box.moneyBoxPointParent = pointParent.transform;
        go.SetActive(true);
        return box;
    }

    /// <summary>A potted plant (decoration of a completed seat group).</summary>
    public static GameObject Plant(Transform parent, Vector3 at)
    {
        var g = Group("Plant", parent, at);
        Blocks.Make("Pot", MeshKind.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), "#D98E73", g.transform);
        Blocks.Make("Leaves", MeshKind.Sphere, new Vector3(0, 0.85f, 0), new Vector3(0.8f, 0.8f, 0.8f), "#52B788", g.transform);
        return g;
    }

    /// <summary>A low-poly tree.</summary>
    public static void Tree(Transform parent, Vector3 at, float scale = 1f)
    {
        var g = Group("Tree", parent, at);
        Blocks.Solid("Trunk", MeshKind.Cylinder, new Vector3(0, 0.6f * scale, 0), new Vector3(0.35f, 1.2f, 0.35f) * scale, "#8B5E3C", g.transform);
        Blocks.Make("Crown", MeshKind.Cone, new Vector3(0, 1.9f * scale, 0), new Vector3(1.8f, 2.2f, 1.8f) * scale, "#40916C", g.transform);
    }
}
