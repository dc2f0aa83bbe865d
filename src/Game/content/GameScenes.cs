using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>The game's scenes, built in code: "Start" (logo), "Splash", "Game" and the zones.</summary>
public static class GameScenes
{
    public const string StartPath = "Scenes/Start";
    public const string SplashPath = "Scenes/Splash";
    public const string GamePath = "Scenes/Game";

    /// <summary>Starting balances of a new zone (also the game data component's defaults).</summary>
    public const int StartingMoney = 100;
    public const int StartingDiamonds = 0;

    /// <summary>Number of zones on the world map.</summary>
    public static int ZoneCount => Zones.All.Count;

    /// <summary>Zones with a layout of their own, from zone 0 up: every zone of the list.</summary>
    public static int AuthoredZoneCount => Zones.All.Count;

    /// <summary>Registers the scenes; <paramref name="zones"/> are the zones on the map (the shipped list by default).</summary>
    public static void RegisterAll(SceneRegistry scenes, IReadOnlyList<ZoneDefinition>? zones = null)
    {
        zones ??= Zones.All;
        scenes.Register(StartPath, BuildStart);
        scenes.Register(SplashPath, BuildSplash);
        scenes.Register(GamePath, s => BuildGame(s, zones));
        foreach (var zone in zones)
            scenes.Register(GameDataController.ZonePathPrefix + zone.Index, s => BuildZone(s, zone));
    }

    private static void BuildStart(Scene scene)
    {
        var start = new GameObject("GameStart");
        var gs = start.AddComponent<GameStart>();
        var canvas = UIObject.CreateCanvas("Logo Canvas");
        UiKit.Stretch(canvas.transform, "Background", Color.FromHex("#FFE8C7"));
        var logo = UIObject.Create("Logo", canvas.transform);
        UiKit.Place(logo, UiKit.Center, Vector2.Zero, new Vector2(520, 320));
        UiKit.Icon(logo.transform, "Shoe", "shoe", UiKit.Center, new Vector2(0, 60), 160);
        UiKit.Label(logo.transform, "Title", "Sole Street", 72, UiKit.Ink, UiKit.Center, new Vector2(0, -70), new Vector2(520, 90), bold: true);
        gs.LogoParent = logo.transform;
    }

    private static void BuildSplash(Scene scene)
    {
        var go = new GameObject("GameDataController");
        var data = go.AddComponent<GameDataController>();
        data.defaultMoneyForDebug = StartingMoney;
        data.defaultDiamondForDebug = StartingDiamonds;
        data.unlockAllGame = false;

        var canvas = UIObject.CreateCanvas("Splash Canvas");
        UiKit.Stretch(canvas.transform, "Background", Color.FromHex("#8FD3FE"));
        UiKit.Icon(canvas.transform, "Shoe", "shoe", UiKit.Center, new Vector2(0, 110), 140);
        UiKit.Label(canvas.transform, "Title", "Sole Street", 64, UiKit.Paper, UiKit.Center, new Vector2(0, 10), new Vector2(600, 80), bold: true);
        UiKit.Box(canvas.transform, "Bar Back", UiKit.Ink.WithAlpha(0.35f), UiKit.Center, new Vector2(0, -90), new Vector2(520, 28));
        var fill = UiKit.Box(canvas.transform, "Bar Fill", UiKit.Gold, UiKit.Center, new Vector2(0, -90), new Vector2(512, 20));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        data.LoadingProgress = fill;
        UiKit.Label(canvas.transform, "Loading", "Loading…", 24, UiKit.Paper, UiKit.Center, new Vector2(0, -130), new Vector2(400, 36));
        data.versionText = UiKit.Label(canvas.transform, "Version", "", 18, UiKit.Paper.WithAlpha(0.8f), UiKit.BottomRight, new Vector2(-16, 12), new Vector2(200, 28), TextAnchor.LowerRight);
    }

    private static void BuildGame(Scene scene, IReadOnlyList<ZoneDefinition> zones)
    {
        var levelObject = new GameObject("LevelController");
        var level = levelObject.AddComponent<LevelController>();
        level.levelUIController = levelObject.AddComponent<LevelUIV2Controller>();
        levelObject.AddComponent<AdController>();
        level.guiadanceController = levelObject.AddComponent<GuiadanceController>();
        levelObject.AddComponent<DebugKeys>();
        levelObject.AddComponent<PlayerDebugKeys>();
        WorldMapPrefabs.Build(level, zones);

        var player = BuildPlayer();
        level.playerController = player.GetComponent<PlayerController>();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = ZoneCameraFov;
        cam.AddComponent<CameraBrain>();

        // Follows the drawn (smoothed) body with a fixed tilt, so a turn never swings the view;
        // a short damping lets the player lead a little when setting off.
        var follow = new GameObject("Main View");
        var vcam = follow.AddComponent<VirtualCamera>();
        var visual = player.transform.Find("Visual") ?? player.transform;
        vcam.Follow = visual;
        vcam.followOffset = ZoneCameraOffset;
        vcam.followDamping = new Vector3(0.35f, 0.2f, 0.35f);
        vcam.lens = new LensSettings(ZoneCameraFov, ZoneCameraNear, ZoneCameraFar);
        follow.transform.SetPositionAndRotation(player.transform.position + ZoneCameraOffset, ZoneCameraRotation);
        vcam.Priority = 10;
        level.mainCam = vcam;

        BuildHud(level);
        Wiring.Finish(levelObject, GameContext.Current);
    }

    /// <summary>
    /// The zone camera: high three-quarter view from behind along +X (so the drag rule reads
    /// "up = away"), far enough to show a whole shop and the street beside it (about 30 m across
    /// at 16:9). It aims a little ahead of the player, so the player sits below the middle of the
    /// window, clear of the HUD columns at the top corners.
    /// </summary>
    public const float ZoneCameraFov = 38f;
    public const float ZoneCameraDistance = 24f;
    public const float ZoneCameraPitch = 52f;

    /// <summary>The point the camera looks at, relative to the player's feet: ahead of them (−X) at chest height.</summary>
    public static readonly Vector3 ZoneCameraAim = new(-2.6f, 0.9f, 0);

    /// <summary>Where the zone camera sits relative to the player.</summary>
    public static Vector3 ZoneCameraOffset => ZoneCameraAim + new Vector3(
        MathF.Cos(ZoneCameraPitch * MathX.Deg2Rad) * ZoneCameraDistance, MathF.Sin(ZoneCameraPitch * MathX.Deg2Rad) * ZoneCameraDistance, 0f);

    public static Quaternion ZoneCameraRotation => MathX.LookRotation(-(ZoneCameraOffset - ZoneCameraAim), MathX.Up);

    /// <summary>Clip planes that cover the district and its skyline and keep depth precise enough for floor labels.</summary>
    public const float ZoneCameraNear = 1f, ZoneCameraFar = 260f;

    internal static GameObject BuildPlayer()
    {
        var player = new GameObject("Player") { tag = "Player", layer = GameLayers.Player };
        player.transform.position = LevelController.PlayerSpawn;
        var body = player.AddComponent<Rigidbody>();
        body.freezeRotation = true;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0, 0.9f, 0);
        capsule.sharedMaterial = new PhysicMaterial { dynamicFriction = 0f, staticFriction = 0f, frictionCombine = PhysicMaterialCombine.Minimum };
        var pc = player.AddComponent<PlayerController>();
        pc.fixedJoystick = true;
        pc.joystickBig = Sprite.Icon("joystick-base");
        pc.joystickSmall = Sprite.Icon("joystick-knob");

        // Everything drawn hangs under one smoothed child: the body steps at 50 Hz, frames come faster.
        var visual = new GameObject("Visual");
        visual.transform.SetParent(player.transform, false);
        visual.AddComponent<SmoothedVisual>();

        var model = CharacterFactory.Build(CharacterLook.Player, "Model", visual.transform);
        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterFactory.StandardController("Player");
        var pac = model.AddComponent<PlayerAnimatorController>();
        pac.animator = animator;
        pac.model = model.transform;
        pc.playerAnimatorController = pac;

        // The carried stack sits in front of the waist; the hands hold the sides of its bottom box.
        var stack = new GameObject("Stack Area");
        stack.transform.SetParent(visual.transform, false);
        // Low and well out in front: from the high camera the head and shoulders show over and behind it.
        stack.transform.localPosition = new Vector3(0, 0.84f, 0.44f);
        pc.stackArea = stack;
        pac.stackArea = stack;
        pac.leftHandle = Marker("Left Handle", stack.transform, new Vector3(-0.29f, 0.14f, 0.02f));
        pac.rightHandle = Marker("Right Handle", stack.transform, new Vector3(0.29f, 0.14f, 0.02f));
        // The pick progress ring over the head; its first child is the fill.
        var ring = Prefabs.WorldCanvas("Pick Progress", visual.transform, new Vector2(0.9f, 0.9f));
        ring.transform.localPosition = new Vector3(0, 2.35f, 0);
        const float px = 90f;
        var fill = UiKit.Box(ring.transform, "Fill", Color.FromHex("#3BB273"), UiKit.Center, Vector2.Zero, new Vector2(px), Sprite.Icon("ring"));
        fill.rectTransform!.pivot = new Vector2(0.5f);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = 2;
        fill.fillAmount = 0f;
        ring.gameObject.SetActive(false);
        pc.pickProgress = ring.gameObject;
        pc.showPickProgress = true;
        MoneyLabel(player.transform, pc);
        GuideArrow(player.transform, pc);
        pac.leftHandRotation = new Vector3(0, 0, -90);
        pac.rightHandRotation = new Vector3(0, 0, 90);

        // The hoverboard under the lifted model; the soles land on its deck.
        var board = new GameObject("Hoverboard");
        board.transform.SetParent(visual.transform, false);
        Blocks.Make("Deck", MeshKind.RoundedBox, new Vector3(0, 0.17f, 0), new Vector3(0.5f, 0.07f, 1.15f), "#8E44AD", board.transform);
        Blocks.Make("Glow", MeshKind.RoundedBox, new Vector3(0, 0.11f, 0), new Vector3(0.36f, 0.04f, 0.9f), "#5EF2FF", board.transform, shadow: false)
            .GetComponent<MeshRenderer>()!.material.emission = Color.FromHex("#2AA7B5");
        pac.leftHoverboardFootPosition = Marker("Left Foot", board.transform, new Vector3(-0.1f, 0.205f, 0.26f)).gameObject;
        pac.rightHoverboardFootPosition = Marker("Right Foot", board.transform, new Vector3(0.1f, 0.205f, -0.24f)).gameObject;
        board.SetActive(false);
        pac.hoverboard = board;

        // The pushcart: pushed ahead by its handle bar; products ride on its bed in two columns.
        var cart = new GameObject("Pushcart");
        cart.transform.SetParent(visual.transform, false);
        Blocks.Make("Bed", MeshKind.RoundedBox, new Vector3(0, 0.5f, 1.45f), new Vector3(0.9f, 0.1f, 2.0f), "#F5B041", cart.transform);
        Blocks.Make("Rim Left", MeshKind.Box, new Vector3(-0.43f, 0.62f, 1.45f), new Vector3(0.04f, 0.16f, 2.0f), "#D68910", cart.transform, shadow: false);
        Blocks.Make("Rim Right", MeshKind.Box, new Vector3(0.43f, 0.62f, 1.45f), new Vector3(0.04f, 0.16f, 2.0f), "#D68910", cart.transform, shadow: false);
        Blocks.Make("Post Left", MeshKind.Cylinder, new Vector3(-0.3f, 0.78f, 0.5f), new Vector3(0.05f, 0.5f, 0.05f), "#7F8C8D", cart.transform, shadow: false);
        Blocks.Make("Post Right", MeshKind.Cylinder, new Vector3(0.3f, 0.78f, 0.5f), new Vector3(0.05f, 0.5f, 0.05f), "#7F8C8D", cart.transform, shadow: false);
        var bar = Blocks.Make("Handle Bar", MeshKind.Cylinder, new Vector3(0, 1.02f, 0.46f), new Vector3(0.05f, 0.7f, 0.05f), "#2C3E50", cart.transform, shadow: false);
        bar.transform.localRotation = MathX.Euler(0, 0, 90);
        foreach (var (x, z) in new[] { (-0.38f, 0.75f), (0.38f, 0.75f), (-0.38f, 2.15f), (0.38f, 2.15f) })
        {
            var wheel = Blocks.Make("Wheel", MeshKind.Cylinder, new Vector3(x, 0.15f, z), new Vector3(0.3f, 0.08f, 0.3f), "#2C3E50", cart.transform, shadow: false);
            wheel.transform.localRotation = MathX.Euler(0, 0, 90);
        }
        var cartStack = new GameObject("Transporter Stack Area");
        cartStack.transform.SetParent(cart.transform, false);
        cartStack.transform.localPosition = new Vector3(0, 0.05f, 0.8f);
        pc.transporterStackArea = cartStack;
        pac.transporter = cart;
        pac.transportStackArea = cartStack;
        pac.leftTransporterHandle = Marker("Left Grip", cart.transform, new Vector3(-0.22f, 1.02f, 0.44f));
        pac.rightTransporterHandle = Marker("Right Grip", cart.transform, new Vector3(0.22f, 1.02f, 0.44f));
        cart.SetActive(false);
        // Bed, rims and wheels, clear of the floor; the handle end overlaps the body, which is left out.
        pc.pushcartCenter = new Vector3(0, 0.6f, 1.45f);
        pc.pushcartHalfExtents = new Vector3(0.46f, 0.45f, 1.0f);

        return player;
    }

    /// <summary>
    /// The "+25$" label over the head: holder, canvas, text. The player turns the holder to yaw
    /// −90 once it shows, so the canvas is set up to face the camera from that turn.
    /// </summary>
    private static void MoneyLabel(Transform player, PlayerController pc)
    {
        var holder = new GameObject("Money Label");
        holder.transform.SetParent(player, false);
        holder.transform.localPosition = new Vector3(0, 3.0f, 0);
        var canvas = Prefabs.WorldCanvas("Canvas", holder.transform, new Vector2(2.4f, 0.8f));
        holder.transform.rotation = MathX.Euler(0, -90, 0);
        canvas.transform.rotation = ZoneCameraRotation;
        holder.transform.localRotation = Quaternion.Identity;
        // A bright green with a dark rim: it pops over the pale pink and cream floors alike.
        var text = UiKit.Label(canvas.transform, "Amount", "", 64, Color.FromHex("#5EE08F"), UiKit.Center, Vector2.Zero, new Vector2(240, 80), bold: true);
        text.rectTransform!.pivot = new Vector2(0.5f);
        text.outline = true;
        text.gameObject.SetActive(false);
        pc.playerMoneyText = text;
        pc.moneyTextFadeDuration = 1.2f;
    }

    /// <summary>A flat arrow on the ground around the player that points at the next queued target.</summary>
    private static void GuideArrow(Transform player, PlayerController pc)
    {
        var arrow = new GameObject("Guide Arrow");
        arrow.transform.SetParent(player, false);
        arrow.transform.localPosition = new Vector3(0, 0.08f, 0);
        Blocks.Make("Shaft", MeshKind.Box, new Vector3(0, 0, 1.2f), new Vector3(0.22f, 0.04f, 0.7f), "#FFD166", arrow.transform, shadow: false);
        var head = Blocks.Make("Head", MeshKind.Cone, new Vector3(0, 0, 1.75f), new Vector3(0.55f, 0.45f, 0.05f), "#FFD166", arrow.transform, shadow: false);
        head.transform.localRotation = MathX.Euler(90, 0, 0);
        arrow.SetActive(false);
        pc.arrowObject = arrow;
        player.gameObject.AddComponent<GuideTrail>();
    }

    private static Transform Marker(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    private static void BuildHud(LevelController level)
    {
        var hud = level.levelUIController!;
        var canvas = UIObject.CreateCanvas("HUD", 10);
        canvas.transform.SetParent(level.transform, false);
        canvas.gameObject.AddComponent<HudMapFade>();

        // Balances, top right: money, diamonds, keys.
        Text Pill(string name, string icon, float y, out Transform iconTransform)
        {
            var pill = UiKit.Box(canvas.transform, name, UiKit.Ink.WithAlpha(0.94f), UiKit.TopRight, new Vector2(-20, y), new Vector2(190, 48));
            var ic = UiKit.Icon(pill.transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(30, 0), 44);
            ic.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
            iconTransform = ic.transform;
            var label = UiKit.Label(pill.transform, "Amount", "0", 30, Color.white, new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(130, 44), TextAnchor.MiddleRight, bold: true);
            label.rectTransform!.pivot = new Vector2(1, 0.5f);
            return label;
        }

        hud.moneyText = Pill("Money", "banknote", -20, out var moneyIcon);
        hud.diamondText = Pill("Diamonds", "diamond", -78, out var diamondIcon);
        hud.keyText = Pill("Keys", "key", -136, out var keyIcon);
        level.inGameCoinText = hud.moneyText;
        level.inGameDiamondText = hud.diamondText;
        level.inGameKeyText = hud.keyText;
        level.inGameCoinIcon = moneyIcon;
        level.inGameDiamondIcon = diamondIcon;
        level.inGameKeyIcon = keyIcon;

        // Zone counters, bottom left: a caption over each number.
        var counters = UiKit.Box(canvas.transform, "Zone Counters", UiKit.Ink.WithAlpha(0.85f), UiKit.BottomLeft, new Vector2(16, 16 + UiKit.BannerClearance), new Vector2(300, 58));
        Text Counter(string caption, int column)
        {
            const float width = 75f;
            var x = 6f + column * (width - 3f) + width / 2f;
            var head = UiKit.Label(counters.transform, caption + " Caption", caption, 15, Color.white.WithAlpha(0.8f), new Vector2(0, 1), new Vector2(x, -4), new Vector2(width, 20), TextAnchor.UpperCenter);
            head.rectTransform!.pivot = new Vector2(0.5f, 1f);
            var value = UiKit.Label(counters.transform, caption, "0", 24, Color.white, new Vector2(0, 0), new Vector2(x, 4), new Vector2(width, 30), TextAnchor.LowerCenter, bold: true);
            value.rectTransform!.pivot = new Vector2(0.5f, 0f);
            return value;
        }
        level.seatInfoText = Counter("Seats", 0);
        level.buildingInfoText = Counter("Shops", 1);
        level.machineInfoText = Counter("Machines", 2);
        level.staffInfoText = Counter("Staff", 3);

        // Under the mission card, above the F3 panel.
        level.fpsText = UiKit.Label(canvas.transform, "FPS", "", 18, Color.white, UiKit.TopLeft, new Vector2(16, -156), new Vector2(160, 26), TextAnchor.UpperLeft);
        level.fpsText.gameObject.SetActive(false);

        // The speech panel of guided hints, bottom centre.
        var guidance = level.guiadanceController!;
        var panel = UiKit.Box(canvas.transform, "Guidance", UiKit.Panel, UiKit.Bottom, new Vector2(0, 16 + UiKit.BannerClearance), new Vector2(680, 170));
        panel.rectTransform!.pivot = new Vector2(0.5f, 0f);
        var mayor = UiKit.Icon(panel.transform, "Mayor", "mayor", new Vector2(0, 0.5f), new Vector2(70, 8), 110);
        mayor.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        guidance.title = UiKit.Label(panel.transform, "Title", "City Major", 28, UiKit.Accent, UiKit.TopLeft, new Vector2(140, -14), new Vector2(520, 36), TextAnchor.UpperLeft, bold: true);
        guidance.desc = UiKit.Label(panel.transform, "Description", "", 24, UiKit.Ink, UiKit.TopLeft, new Vector2(140, -56), new Vector2(520, 100), TextAnchor.UpperLeft);
        UiKit.Label(panel.transform, "Hint", "click to continue", 16, UiKit.Ink.WithAlpha(0.55f), UiKit.BottomRight, new Vector2(-16, 10), new Vector2(220, 22), TextAnchor.LowerRight);
        guidance.ui = panel.gameObject;
        panel.gameObject.SetActive(false);

        // The short break before an interstitial.
        var breakPanel = UiKit.Stretch(canvas.transform, "Time Break", UiKit.Ink.WithAlpha(0.7f));
        var card = UiKit.Box(breakPanel.transform, "Card", UiKit.Panel, UiKit.Center, Vector2.Zero, new Vector2(520, 220));
        var clock = UiKit.Icon(card.transform, "Clock", "clock", UiKit.Top, new Vector2(0, -60), 72);
        clock.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        UiKit.Label(card.transform, "Text", "Time for a short break!", 36, UiKit.Ink, UiKit.Center, new Vector2(0, -40), new Vector2(500, 60), bold: true);
        breakPanel.gameObject.SetActive(false);
        level.timeBreakUI = breakPanel.gameObject;
        HudMissions.Build(level, canvas.transform);
        BuildComboLabel(level, canvas.transform);
        // The windows come last; the break shades the whole HUD, the side buttons built after it included.
        HudWindows.Build(level, canvas.transform, breakPanel.transform);
    }

    /// <summary>The combo text of quick serving: big, warm and punchy, just above the player.</summary>
    private static void BuildComboLabel(LevelController level, Transform canvas)
    {
        var combo = UIObject.Create("Combo", canvas);
        UiKit.Place(combo, UiKit.Center, new Vector2(0, 170), new Vector2(520, 110), new Vector2(0.5f));
        var shadow = UiKit.Label(combo.transform, "Shadow", "", 72, UiKit.Ink, UiKit.Center, new Vector2(4, -5), new Vector2(520, 110), bold: true);
        shadow.rectTransform!.pivot = new Vector2(0.5f);
        var text = UiKit.Label(combo.transform, "Text", "", 72, Color.FromHex("#FFD166"), UiKit.Center, Vector2.Zero, new Vector2(520, 110), bold: true);
        text.rectTransform!.pivot = new Vector2(0.5f);
        var mirror = combo.AddComponent<TextShadow>();
        mirror.source = text;
        mirror.shadow = shadow;
        combo.SetActive(false);
        level.ComboUI = combo;
        level.comboText = text;
    }

    private static void BuildZone(Scene scene, ZoneDefinition definition)
    {
        int zone = definition.Index;
        var root = new GameObject($"Zone {zone}");
        var parent = root.AddComponent<ParentUnlocklable>();
        parent.zoneIndex = zone;
        parent.zoneObject = definition.LoadZoneObject();
        parent.missionObject = definition.LoadMissions();
        root.AddComponent<GameBrain>();

        var sun = new GameObject("Sun");
        sun.transform.SetParent(root.transform, false);
        sun.transform.rotation = MathX.Euler(50f, -60f, 0f);
        var layout = definition.Layout;
        definition.Palette.Apply(sun.AddComponent<LightSource>());
        var ground = Blocks.Make("Ground", MeshKind.Plane, new Vector3(-10, 0, 50), new Vector3(140, 1, 140), layout.GroundHex, root.transform, shadow: false);
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = new Vector3(140, 1, 140);
        floor.center = new Vector3(0, -0.5f, 0);
        Blocks.Make("Street", MeshKind.Box, new Vector3(-10, 0.01f, 44), new Vector3(140, 0.02f, 6), "#9AA1AD", root.transform, shadow: false);
        for (int i = -13; i <= 11; i++)
            Blocks.Make("Street line", MeshKind.Box, new Vector3(i * 5, 0.03f, 44), new Vector3(2.2f, 0.02f, 0.25f), "#FFFFFF", root.transform, shadow: false);
        Blocks.Make("Pavement", MeshKind.Box, new Vector3(-10, 0.06f, 47.8f), new Vector3(140, 0.12f, 1.6f), "#E6E1D8", root.transform, shadow: false);
        // Invisible walls along the ground's edges: nobody walks off the world.
        foreach (var (at, size) in new[]
        {
            (new Vector3(-80, 2, 50), new Vector3(1, 4, 142)), (new Vector3(60, 2, 50), new Vector3(1, 4, 142)),
            (new Vector3(-10, 2, -20), new Vector3(142, 4, 1)), (new Vector3(-10, 2, 120), new Vector3(142, 4, 1)),
        })
        {
            var wall = new GameObject("Edge");
            wall.transform.SetParent(root.transform, false);
            wall.transform.localPosition = at;
            wall.AddComponent<BoxCollider>().size = size;
        }

        ZoneBuilder.Build(root.transform, definition);
        StreetLife.Build(root.transform, layout.StreetLife);
        layout.Props?.Invoke(root.transform);
        Wiring.Finish(root, GameContext.Current);
    }

    /// <summary>The authored layout of a zone, or null for a zone that has none.</summary>
    public static ZoneLayout? LayoutOf(int zone) => Zones.Of(zone)?.Layout;

    /// <summary>A delivery crate by the pavement in front of the first shop (the shops stand behind it).</summary>
    internal static readonly (Vector3 At, Vector3 Size)[] Crates =
    [
        (new Vector3(-2.5f, 0.5f, 56f), new Vector3(1f, 1f, 2.4f)),
    ];

    internal static void BuildCrates(Transform root)
    {
        foreach (var (at, size) in Crates)
        {
            var crate = Blocks.Solid("Crate", MeshKind.RoundedBox, at, size, "#C8925A", root);
            Blocks.Make("Band", MeshKind.Box, Vector3.Zero, new Vector3(size.X + 0.02f, size.Y * 0.18f, size.Z + 0.02f), "#9C6B3E", crate.transform, shadow: false);
        }
    }

    /// <summary>Starts the game: the first scene is "Start".</summary>
    public static void Boot(Engine engine, IReadOnlyList<ZoneDefinition>? zones = null)
    {
        engine.MakeCurrent();
        ContentFiles.InstallRemoteDefaults();
        RegisterAll(engine.Scenes, zones);
        engine.Scenes.LoadScene(StartPath);
    }
}
