/*
 * Assembles the world map in code and hands it to the level: Build makes the transition first,
 * then an inactive map root holding two cameras, the globe, a canvas with header and card
 * carousel, and one pin per zone. Cards are built before pins because each pin keeps a reference
 * to its card, and both end up in the arrays and fields of one WorldMapController. Pins and land
 * find their place through DirectionOf, which turns a zone's globe rotation into a spot on the
 * sphere. MapBackdrop, MapBob and MapBurst then run on the built objects: one copies the zone
 * camera's view, the others animate markers, arrows and rings.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// The world map as the "Game" scene holds it: a low-poly planet far under the zone with its own
/// camera (drawn over the dimmed zone), one pin per zone, the carousel of zone cards, the
/// building overview panel, and the full-screen wipe that covers opening, closing and zone swaps.
/// </summary>
public static class WorldMapPrefabs
{
    /// <summary>Where the planet hangs: far below the zone, out of the zone camera's reach and its physics.</summary>
    public static readonly Vector3 GlobeCentre = new(0, -500, 0);

    /// <summary>
    /// Land, mountains, trees and pins are all placed at this distance plus or minus a small
    /// offset, so they follow a change here. Their own sizes and the map camera's distance are
    /// fixed numbers and do not.
    /// </summary>
    public const float GlobeRadius = 3f;

    /// <summary>Where a shown zone's pin sits as seen from the map camera: facing it, a little above the centre.</summary>
    private static readonly Vector3 Facing = Vector3.Normalize(new Vector3(0, 0.5f, -1));

    /// <summary>
    /// Width of one card's slot in the carousel. A card is 300 wide, so neighbours stand 30 apart.
    /// The controller's item size, the content width and the card positions all come from this
    /// value and must stay equal for a scroll of one step to land on a card.
    /// </summary>
    public const int CardStep = 330;
    private static readonly Vector2 CardSize = new(300, 184);

    /// <summary>Builds the map (inactive, as it rests) and the transition under the level controller: a card and a pin for each of <paramref name="zoneList"/> (the shipped zones by default).</summary>
    public static WorldMapController Build(LevelController level, IReadOnlyList<ZoneDefinition>? zoneList = null)
    {
        // The list needs at least one zone, since the globe starts turned to entry 0. Each
        // definition's Index should equal its place in the list: pins, cards and scene paths are
        // paired by list position, while a card's slot, number and index come from Index.
        zoneList ??= Zones.All;
        // Parented to the level and not to the map root, so the wipe can be active while the map
        // itself is inactive.
        var transition = BuildTransition(level.transform);
        level.transtitionController = transition;

        var root = new GameObject("World Map");
        root.transform.SetParent(level.transform, false);
        // Built while it rests: nothing of the map wakes before it is first opened.
        root.SetActive(false);
        WorldMapController map;
        {
            map = root.AddComponent<WorldMapController>();
            map.rotationSpeed = 240f; // pointer axes are pixels / 10: about a third of a degree per pixel at 60 fps
            map.carouselItemSize = CardStep;
            map.carouselContentSize = CardStep;

            // The first camera among the map's children is the map's own.
            var cam = new GameObject("Map Camera");
            cam.transform.SetParent(root.transform, false);
            // The camera looks along +Z from 20.5 in front of the planet, whose near and far sides
            // are then about 17.5 and 23.5 away, well inside the clip range of 0.5 to 40. Standing
            // 1 unit below the centre lifts the planet above the middle of the screen, clear of
            // the cards at the bottom.
            cam.transform.position = GlobeCentre + new Vector3(0, -1.0f, -20.5f);
            cam.transform.rotation = Quaternion.Identity;
            var camera = cam.AddComponent<Camera>();
            camera.fieldOfView = 34f;
            camera.nearClipPlane = 0.5f;
            camera.farClipPlane = 40f;
            // Higher than the backdrop camera's -1, so the planet is drawn after the zone. The
            // partly transparent background colour is what dims the zone behind it.
            camera.depth = 10;
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = Color.FromHex("#14213D").WithAlpha(0.58f);
            camera.enabled = false;

            // The zone keeps showing (dimmed) behind the planet from where the zone camera stood.
            var backdrop = new GameObject("Backdrop Camera");
            backdrop.transform.SetParent(root.transform, false);
            var backCam = backdrop.AddComponent<Camera>();
            backCam.depth = -1;
            backdrop.AddComponent<MapBackdrop>().view = backCam;

            var globe = BuildGlobe(root.transform, zoneList);
            map.world = globe;

            var canvas = UIObject.CreateCanvas("Map Canvas", 20);
            canvas.transform.SetParent(root.transform, false);
            BuildHeader(canvas.transform, map);
            // Has to come before the loop below, which gives each pin its card.
            var cards = BuildCarousel(canvas.transform, map, zoneList);
            var zones = new WorldMapController.Zone[zoneList.Count];
            for (int i = 0; i < zones.Length; i++)
            {
                var point = BuildPoint(globe.transform, zoneList[i], cards[i]);
                // The scene path is the prefix followed by the list position, and the rotation is
                // the same one DirectionOf used for the pin, so turning the globe to it brings
                // that pin to face the camera.
                zones[i] = new WorldMapController.Zone { ZoneMap = point, Scene = GameDataController.ZonePathPrefix + i, rotation = zoneList[i].Card.Rotation };
            }
            map.zones = zones;
            map.zoneCount = zones.Length;
            // Starts with zone 0's pin facing the camera: the pin sits at the inverse-turned
            // direction, and this turn undoes the inverse.
            globe.transform.localRotation = MathX.Euler(zoneList[0].Card.Rotation);
            MapUI.Build(canvas.transform);
        }
        level.worldMapController = map;
        return map;
    }

    // ---- the planet ----

    private static GameObject BuildGlobe(Transform parent, IReadOnlyList<ZoneDefinition> zones)
    {
        var globe = new GameObject("Globe");
        globe.transform.SetParent(parent, false);
        globe.transform.position = GlobeCentre;
        // Hides the pins on the far side from taps; kept out of the physics world like the pins.
        var hit = globe.AddComponent<SphereCollider>();
        hit.radius = GlobeRadius;
        hit.enabled = false;

        float d = GlobeRadius * 2;
        // The size goes to this child and not to the globe object, so pins and land parented to
        // the globe can be placed in plain units of the radius. The scale is a diameter, hence 6
        // for a radius of 3.
        Blocks.Make("Sea", MeshKind.Sphere, Vector3.Zero, new Vector3(d), "#3FA7D6", globe.transform, shadow: false);

        // One continent under each zone, plus islands and ice caps.
        foreach (var zone in zones)
        {
            // Everything in this loop is placed relative to the zone's pin, so a zone with another
            // card rotation takes its whole continent along.
            var at = DirectionOf(zone.Card.Rotation);
            Land(globe.transform, at, 2.3f, "#7BC96F");
            Land(globe.transform, Nudge(at, 0.32f, 0.1f), 1.6f, "#8FD694");
            Land(globe.transform, Nudge(at, -0.28f, -0.2f), 1.4f, "#6AB86A");
            Land(globe.transform, Nudge(at, 0.05f, -0.42f), 1.0f, "#E9D8A6");
            Mountain(globe.transform, Nudge(at, 0.36f, 0.24f), 0.55f);
            Mountain(globe.transform, Nudge(at, 0.46f, 0.12f), 0.4f);
            Tree(globe.transform, Nudge(at, -0.3f, 0.14f));
            Tree(globe.transform, Nudge(at, -0.38f, -0.05f));
            Tree(globe.transform, Nudge(at, 0.18f, -0.3f));
        }
        foreach (var (dir, size) in new[]
        {
            (new Vector3(0.9f, -0.3f, 0.3f), 1.1f), (new Vector3(-0.6f, -0.5f, -0.6f), 0.9f),
            (new Vector3(0.2f, -0.7f, 0.8f), 1.3f), (new Vector3(-0.9f, 0.2f, 0.5f), 0.8f),
        })
            Land(globe.transform, Vector3.Normalize(dir), size, "#8FD694");
        Land(globe.transform, Vector3.UnitY, 1.9f, "#F4F9FF");
        Land(globe.transform, -Vector3.UnitY, 1.7f, "#F4F9FF");
        return globe;
    }

    /// <summary>Local direction of a zone's pin: the one its globe turn (Euler degrees) brings to face the camera.</summary>
    public static Vector3 DirectionOf(Vector3 rotation) => Vector3.Transform(Facing, Quaternion.Inverse(MathX.Euler(rotation)));

    /// <summary>
    /// Moves a unit direction sideways and upwards over the sphere and normalises it back onto the
    /// surface. The offsets are tangents, not angles: 0.32 alone turns it by about 18 degrees. For
    /// dir (0, 0, -1) side is (-1, 0, 0) and lift is (0, 1, 0), so a positive right goes towards -X
    /// there.
    /// </summary>
    private static Vector3 Nudge(Vector3 dir, float right, float up)
    {
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        // At a pole dir is parallel to the Y axis, the cross product is zero and normalising it
        // gives NaN. Any horizontal axis will do there, so X is taken.
        if (!float.IsFinite(side.X)) side = Vector3.UnitX;
        var lift = Vector3.Cross(dir, side);
        return Vector3.Normalize(dir + side * right + lift * up);
    }

    /// <summary>
    /// Turns local up to point out of the sphere along dir, so models built upwards along +Y stand
    /// upright on the ground.
    /// </summary>
    private static Quaternion Stand(Vector3 dir) => MathX.FromToRotation(Vector3.UnitY, dir);

    /// <summary>A flat blob pressed onto the sea: a squashed sphere whose top stands just proud of the surface.</summary>
    private static void Land(Transform globe, Vector3 dir, float width, string hex)
    {
        // With the default radius the centre lies at 2.95 and half the thickness is 0.18, so the
        // top reaches 3.13, 0.13 above the sea.
        var go = Blocks.Make("Land", MeshKind.Sphere, dir * (GlobeRadius - 0.05f), new Vector3(width, 0.36f, width * 0.82f), hex, globe, shadow: false);
        // The right-hand turn applies first: the blob spins about its own up, then is stood on the
        // surface. Tying the spin to the width (2.3 gives 92 degrees, 1.6 gives 64) keeps
        // overlapping ovals from lining up.
        go.transform.localRotation = Stand(dir) * MathX.Euler(0, width * 40f, 0);
    }

    private static void Mountain(Transform globe, Vector3 dir, float size)
    {
        // The centre is raised by 0.35 of the size, less than half the height, so the foot sinks
        // into the curved ground and no gap shows under its rim.
        var go = Blocks.Make("Mountain", MeshKind.Cone, dir * (GlobeRadius + size * 0.35f), new Vector3(size, size, size), "#A3A380", globe, shadow: false);
        go.transform.localRotation = Stand(dir);
        // Offset and size are fractions of the mountain's size, so the cap stays at the peak
        // whatever the size.
        var cap = Blocks.Make("Snow", MeshKind.Cone, new Vector3(0, size * 0.3f, 0), new Vector3(size * 0.42f, size * 0.4f, size * 0.42f), "#FFFFFF", go.transform, shadow: false);
        cap.transform.localRotation = Quaternion.Identity;
    }

    private static void Tree(Transform globe, Vector3 dir)
    {
        var go = Blocks.Make("Tree", MeshKind.Cone, dir * (GlobeRadius + 0.2f), new Vector3(0.22f, 0.4f, 0.22f), "#2D6A4F", globe, shadow: false);
        go.transform.localRotation = Stand(dir);
    }

    // ---- the pins ----

    private static GameObject BuildPoint(Transform globe, ZoneDefinition definition, WorldMapItemController card)
    {
        int zone = definition.Index;
        var dir = DirectionOf(definition.Card.Rotation);
        var go = new GameObject($"Point {zone}");
        go.transform.SetParent(globe, false);
        // The foot lies at 3.08 while the continent beneath peaks at 3.13, so the pin is planted
        // slightly into the land.
        go.transform.localPosition = dir * (GlobeRadius + 0.08f);
        go.transform.localRotation = Stand(dir);
        go.transform.localScale = new Vector3(1.3f);
        var p = go.AddComponent<WorldMapPointController>();
        p.worldMapItemController = card;

        var hit = go.AddComponent<SphereCollider>();
        // The sphere spans local heights from -0.05 to 1.15, which takes in the stick and the head
        // (top at 0.93). The pin's scale of 1.3 applies on top of these numbers.
        hit.center = new Vector3(0, 0.55f, 0);
        hit.radius = 0.6f;
        hit.enabled = false;
        p.cl = hit;

        // Locked: a grey pin with a padlock hanging on it.
        var locked = Child(go.transform, "Locked");
        Pin(locked.transform, "#9AA1AD", "#C7CCD4");
        var padlock = Blocks.Make("Padlock", MeshKind.RoundedBox, new Vector3(0, 0.72f, -0.3f), new Vector3(0.46f, 0.38f, 0.2f), "#E0A800", locked.transform, shadow: false);
        var shackle = Blocks.Make("Shackle", MeshKind.Torus, new Vector3(0, 0.22f, 0), new Vector3(0.32f, 0.32f, 0.08f), "#CED4DA", padlock.transform, shadow: false);
        shackle.transform.localRotation = MathX.Euler(90, 0, 0);
        p.lockedState = locked;

        // Unlocked: the zone's colour, with a little flag.
        var unlocked = Child(go.transform, "Unlocked");
        Pin(unlocked.transform, definition.Card.PinColor, "#FFFFFF");
        Blocks.Make("Flag", MeshKind.Box, new Vector3(0.17f, 0.62f, 0), new Vector3(0.3f, 0.18f, 0.03f), "#FFD166", unlocked.transform, shadow: false);
        p.unlockedState = unlocked;

        // Active: a glowing ring at the foot and a bobbing marker over the head.
        var active = Child(go.transform, "Active");
        var glow = Blocks.Make("Glow", MeshKind.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(0.95f, 0.03f, 0.95f), "#FFF3B0", active.transform, shadow: false);
        var glowMat = glow.GetComponent<MeshRenderer>()!.material;
        glowMat.color = Color.FromHex("#FFF3B0").WithAlpha(0.7f);
        glowMat.emission = Color.FromHex("#FFD166");
        var marker = Blocks.Make("Marker", MeshKind.Cone, new Vector3(0, 1.25f, 0), new Vector3(0.3f, 0.3f, 0.3f), "#FFD166", active.transform, shadow: false);
        // Half a turn about X points the cone's tip down at the pin.
        marker.transform.localRotation = MathX.Euler(180, 0, 0);
        marker.GetComponent<MeshRenderer>()!.material.emission = Color.FromHex("#B8860B");
        marker.AddComponent<MapBob>();
        p.activeState = active;

        // The unlock: a ring that bursts out and an arrow that points down at the new zone.
        var effect = Child(go.transform, "Unlock Effect");
        var ring = Blocks.Make("Ring", MeshKind.Torus, new Vector3(0, 0.05f, 0), new Vector3(1f, 1f, 0.12f), "#FFFFFF", effect.transform, shadow: false);
        ring.transform.localRotation = MathX.Euler(90, 0, 0);
        ring.GetComponent<MeshRenderer>()!.material.emission = Color.FromHex("#FFD166");
        effect.AddComponent<MapBurst>();
        // MapBurst plays from OnEnable, so switching this object on is what fires the burst. Left
        // active, it would go off when the map is first opened.
        effect.SetActive(false);
        p.unlockEffect = effect;
        var arrow = Child(go.transform, "Unlock Arrow");
        var head = Blocks.Make("Head", MeshKind.Cone, new Vector3(0, 1.35f, 0), new Vector3(0.42f, 0.42f, 0.42f), "#3BB273", arrow.transform, shadow: false);
        head.transform.localRotation = MathX.Euler(180, 0, 0);
        Blocks.Make("Shaft", MeshKind.Box, new Vector3(0, 1.72f, 0), new Vector3(0.14f, 0.42f, 0.14f), "#3BB273", arrow.transform, shadow: false);
        // The bob sits on the group, so head and shaft move as one piece.
        arrow.AddComponent<MapBob>().height = 0.22f;
        arrow.SetActive(false);
        p.unlockArrow = arrow;

        // Comes after the state objects are assigned, so they are in place for the call. Zone 0
        // starts as the active one and the rest start locked.
        p.SetState(zone == 0 ? WorldMapPointController.State.active : WorldMapPointController.State.locked);
        return go;
    }

    /// <summary>
    /// The body colour paints the ball on top of the stick; the head colour paints only the small
    /// highlight on that ball.
    /// </summary>
    private static void Pin(Transform parent, string body, string head)
    {
        Blocks.Make("Stick", MeshKind.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.08f, 0.6f, 0.08f), "#495057", parent, shadow: false);
        Blocks.Make("Head", MeshKind.Sphere, new Vector3(0, 0.72f, 0), new Vector3(0.42f), body, parent, shadow: false);
        Blocks.Make("Shine", MeshKind.Sphere, new Vector3(-0.08f, 0.8f, -0.14f), new Vector3(0.12f), head, parent, shadow: false);
        Blocks.Make("Base", MeshKind.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(0.36f, 0.04f, 0.36f), "#343A40", parent, shadow: false);
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    // ---- the screen ----

    private static readonly Color Navy = Color.FromHex("#14213D");
    private static readonly Color Visit = Color.FromHex("#3BB273");

    private static void BuildHeader(Transform canvas, WorldMapController map)
    {
        var title = UiKit.Box(canvas, "Title", UiKit.Panel, UiKit.Top, new Vector2(0, -18), new Vector2(340, 64), Sprite.Icon("panel"));
        UiKit.Label(title.transform, "Text", "World Map", 38, UiKit.Ink, UiKit.Center, Vector2.Zero, new Vector2(320, 56), bold: true)
            .rectTransform!.pivot = new Vector2(0.5f);
        UiKit.Label(canvas, "Hint", "Drag the globe to spin it · pick a zone below", 20, UiKit.Paper.WithAlpha(0.85f), UiKit.Top, new Vector2(0, -88), new Vector2(600, 30));

        var close = UiKit.Box(canvas, "Close", UiKit.Accent, UiKit.TopRight, new Vector2(-24, -20), new Vector2(64, 64), Sprite.Icon("circle"));
        close.raycastTarget = true;
        UiKit.Icon(close.transform, "Icon", "close", UiKit.Center, Vector2.Zero, 32).rectTransform!.pivot = new Vector2(0.5f);
        var button = close.gameObject.AddComponent<Button>();
        button.targetGraphic = close;
        button.onClick.AddListener(() =>
        {
            // The click feedback needs a live level and is skipped without one; the map toggles
            // either way.
            if (LevelController.instance is { } level) level.PlayFeedbacks(level.buttonClickFeedbacks);
            map.Toggle();
        });
        map.closeButton = close.rectTransform;
    }

    private static WorldMapItemController[] BuildCarousel(Transform canvas, WorldMapController map, IReadOnlyList<ZoneDefinition> zones)
    {
        // Fully transparent, but it still takes presses, so a drag that starts between two cards
        // scrolls as well.
        var viewport = UiKit.Box(canvas, "Carousel", Color.white.WithAlpha(0f), UiKit.Bottom, new Vector2(0, UiKit.BannerClearance + 8), new Vector2(2400, CardSize.Y + 16));
        viewport.raycastTarget = true;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = false;
        // Unrestricted movement without inertia means the ScrollRect neither pulls the content
        // back at its ends nor lets it coast after release; limits and snapping to a card have to
        // come from elsewhere.
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        scroll.inertia = false;
        scroll.viewport = viewport.rectTransform;

        var content = UIObject.Create("Content", viewport.transform);
        // The left edge starts at 165 - 330 = -165 from the middle of the viewport, which puts the
        // centre of slot 0 exactly in the middle. Card i is centred when the content's x is -165 -
        // 330 * i.
        var crt = UiKit.Place(content, UiKit.Center, new Vector2(CardStep / 2 - CardStep, 0), new Vector2(CardStep * zones.Count, CardSize.Y), new Vector2(0, 0.5f));
        scroll.content = crt;
        map.scrollRect = scroll;
        map.content = crt;
        map.boxCollider2D = viewport.rectTransform;

        var cards = new WorldMapItemController[zones.Count];
        for (int i = 0; i < cards.Length; i++) cards[i] = BuildCard(content.transform, zones[i]);
        return cards;
    }

    private static WorldMapItemController BuildCard(Transform content, ZoneDefinition definition)
    {
        int zone = definition.Index;
        // Adds half of the 30 left over in a slot: card 0 gets x 15, card 1 gets 345.
        var bg = UiKit.Box(content, $"Card {zone}", UiKit.Panel, new Vector2(0, 0.5f), new Vector2(CardStep * zone + (CardStep - CardSize.X) / 2, 0), CardSize, Sprite.Icon("panel"));
        bg.raycastTarget = true;
        var card = bg.gameObject.AddComponent<WorldMapItemController>();
        card.index = zone;
        card.cl = bg.rectTransform;

        UiKit.Label(bg.transform, "Number", $"ZONE {zone + 1}", 16, UiKit.Ink.WithAlpha(0.55f), UiKit.Top, new Vector2(0, -12), new Vector2(260, 22), bold: true);
        // Painted as locked until the map first shows it (the farther locked cards keep this look).
        card.zoneName = UiKit.Label(bg.transform, "Name", definition.Card.Name, 28, Color.FromHex("#5C6073"), UiKit.Top, new Vector2(0, -36), new Vector2(284, 38), bold: true);
        UiKit.Label(bg.transform, "Tagline", definition.Card.Tagline, 18, UiKit.Ink.WithAlpha(0.7f), UiKit.Top, new Vector2(0, -76), new Vector2(284, 26));

        var lockIcon = UiKit.Icon(bg.transform, "Lock", "lock", UiKit.TopRight, new Vector2(-12, -10), 36);
        card.lockObject = lockIcon.gameObject;

        // Visit, Unlock and the diamond count all take the same place at the bottom of the card.
        // All three start hidden, so a new card shows only its lock; whoever shows one has to hide
        // the others.
        card.gotoShopButton = CardButton(bg.transform, "Visit", "Visit", Visit, null);
        card.unlockShopButton = CardButton(bg.transform, "Unlock", "Unlock", UiKit.Gold, "diamond");
        card.unlockShopButton.gameObject.SetActive(false);

        var info = UiKit.Box(bg.transform, "Diamonds", Navy.WithAlpha(0.1f), UiKit.Bottom, new Vector2(0, 18), new Vector2(200, 50), Sprite.Icon("panel"));
        UiKit.Label(info.transform, "Count", "0/40", 28, UiKit.Ink, new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(120, 44), TextAnchor.MiddleLeft, bold: true)
            .rectTransform!.pivot = new Vector2(0.3f, 0.5f);
        UiKit.Icon(info.transform, "Icon", "diamond", new Vector2(0, 0.5f), new Vector2(34, 0), 36).rectTransform!.pivot = new Vector2(0.5f);
        info.gameObject.SetActive(false);
        card.diamondInfo = info.gameObject;

        card.gotoShopButton.gameObject.SetActive(false);
        return card;
    }

    /// <summary>
    /// Makes the button with its graphic but adds no click listener. A null icon leaves the label
    /// centred; with an icon the label moves 16 to the right to make room.
    /// </summary>
    private static Button CardButton(Transform card, string name, string text, Color color, string? icon)
    {
        var b = UiKit.Box(card, name, color, UiKit.Bottom, new Vector2(0, 18), new Vector2(200, 52), Sprite.Icon("panel"));
        b.raycastTarget = true;
        var label = UiKit.Label(b.transform, "Label", text, 26, UiKit.Paper, UiKit.Center, new Vector2(icon is null ? 0 : 16, 0), new Vector2(150, 44), bold: true);
        label.rectTransform!.pivot = new Vector2(0.5f);
        if (icon is not null) UiKit.Icon(b.transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(34, 0), 34).rectTransform!.pivot = new Vector2(0.5f);
        var button = b.gameObject.AddComponent<Button>();
        button.targetGraphic = b;
        return button;
    }

    // ---- the wipe ----

    private static TranstitionController BuildTransition(Transform parent)
    {
        var canvas = UIObject.CreateCanvas("Transition", 60);
        canvas.transform.SetParent(parent, false);
        // Deactivated before the controller is added, so the controller does not wake until the
        // wipe is first shown, when its panel and offscreen distance are already set.
        canvas.gameObject.SetActive(false);
        TranstitionController t;
        {
            t = canvas.gameObject.AddComponent<TranstitionController>();
            // Nothing under the wipe takes a press while it runs.
            var blocker = UiKit.Stretch(canvas.transform, "Blocker", Color.white.WithAlpha(0f));
            blocker.raycastTarget = true;
            var panel = UiKit.Stretch(canvas.transform, "Panel", Color.FromHex("#4EA8DE"));
            // The panel slides, so it would block presses only where it happens to be; the still,
            // full-screen blocker does that job for the whole run.
            panel.raycastTarget = false;
            var band = UiKit.Stretch(panel.transform, "Band", Color.FromHex("#FFD166")).rectTransform!;
            // Anchored to the full width at half height; the offsets of -70 and 70 then make a
            // stripe 140 tall that travels with the panel.
            band.anchorMin = new Vector2(0, 0.5f);
            band.anchorMax = new Vector2(1, 0.5f);
            band.offsetMin = new Vector2(0, -70);
            band.offsetMax = new Vector2(0, 70);
            band.gameObject.GetComponent<Image>()!.raycastTarget = false;
            UiKit.Icon(band, "Pin", "map", UiKit.Center, new Vector2(-170, 0), 84).rectTransform!.pivot = new Vector2(0.5f);
            UiKit.Label(band, "Text", "Sole Street", 64, UiKit.Ink, UiKit.Center, new Vector2(40, 0), new Vector2(420, 90), bold: true)
                .rectTransform!.pivot = new Vector2(0.5f);
            t.panel = panel.rectTransform;
            // The panel is as wide as the canvas, so this distance must be at least the canvas
            // width or an edge of the panel would stay in sight at rest.
            t.offscreen = 2600f;
            panel.rectTransform!.anchoredPosition = new Vector2(t.offscreen, 0);
        }
        return t;
    }
}

/// <summary>Keeps the zone visible behind the open map: a camera standing where the zone camera stood.</summary>
[DrawnOnly]
public sealed class MapBackdrop : Behaviour
{
    public Camera? view;
    /// <summary>
    /// The zone camera's object, kept between frames and looked up again after it has been
    /// destroyed.
    /// </summary>
    private GameObject? main;

    /// <summary>
    /// Takes the pose at once, so the first frame after opening is not drawn from a stale position.
    /// </summary>
    protected override void OnEnable() => Follow();

    /// <summary>
    /// Runs after the frame's Update calls, so camera moves made there are copied in the same
    /// frame.
    /// </summary>
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        // Looked up again only when the one we had is gone: the search walks the scene.
        if (main is null || main.IsDestroyed) main = GameObject.FindWithTag("MainCamera");
        var lens = main?.GetComponent<Camera>();
        // With no zone camera to copy, the backdrop keeps its last pose and lens.
        if (main is null || lens is null || view is null) return;
        transform.SetPositionAndRotation(main.transform.position, main.transform.rotation);
        // The lens is copied along with the pose; with another field of view the zone would appear
        // to jump in size when the map opens.
        view.fieldOfView = lens.fieldOfView;
        view.nearClipPlane = lens.nearClipPlane;
        view.farClipPlane = lens.farClipPlane;
    }
}

/// <summary>Bobs its object up and down along its parent's up.</summary>
[DrawnOnly]
public sealed class MapBob : Behaviour
{
    public float height = 0.15f;
    public float speed = 3f;
    private System.Numerics.Vector3 rest;
    private bool hasRest;

    protected override void OnEnable()
    {
        // Taken only on the first enable. On a later one the object may be stopped in mid-bob, and
        // taking that as the rest point would let it creep upwards each time it is shown.
        if (!hasRest) rest = transform.localPosition;
        hasRest = true;
    }

    /// <summary>
    /// The sine is mapped to 0..1, so the object moves between its rest point and height above it,
    /// never below. At the default speed of 3 one bob takes about 2.1 seconds. Bobs of equal speed
    /// move in step, as they share Time.time. The position is written each frame, so other code
    /// cannot move this object while it is enabled.
    /// </summary>
    protected override void Update() => transform.localPosition = rest + new System.Numerics.Vector3(0, height * (0.5f + 0.5f * MathF.Sin(Time.time * speed)), 0);
}

/// <summary>A ring that bursts out once each time it is shown.</summary>
public sealed class MapBurst : Behaviour
{
    protected override void OnEnable()
    {
        // Back to the small starting size, since the last burst left the ring enlarged.
        transform.localScale = new System.Numerics.Vector3(0.3f);
        // Has to come before the new tween: it stops one still running from an earlier showing,
        // which would otherwise fight over the scale, and placed later it would stop the new one
        // too.
        transform.KillTweens();
        // Grows from 0.3 to 2.6 in 0.9 seconds, fast at first and slowing towards the end, and
        // runs for two loops, about 1.8 seconds in all.
        transform.TweenScale(2.6f, 0.9f).SetEase(Ease.OutCubic).SetLoops(2);
    }
}
