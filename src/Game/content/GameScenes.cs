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

    /// <summary>Starting balances of a new zone in the shipped game (the component defaults are debug values).</summary>
    public const int StartingMoney = 100;
    public const int StartingDiamonds = 0;

    /// <summary>Number of zones on the world map.</summary>
    public const int ZoneCount = 1;

    public static void RegisterAll(SceneRegistry scenes)
    {
        scenes.Register(StartPath, BuildStart);
        scenes.Register(SplashPath, BuildSplash);
        scenes.Register(GamePath, BuildGame);
        for (int i = 0; i < ZoneCount; i++)
        {
            int zone = i;
            scenes.Register(GameDataController.ZonePathPrefix + zone, s => BuildZone(s, zone));
        }
    }

    /// <summary>Hook for the host's look of each scene (the window adds canvases, meshes, lights).</summary>
    public static event Action<string, Scene>? SceneBuilt;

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
        SceneBuilt?.Invoke(StartPath, scene);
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
        SceneBuilt?.Invoke(SplashPath, scene);
    }

    private static void BuildGame(Scene scene)
    {
        var levelObject = new GameObject("LevelController");
        var level = levelObject.AddComponent<LevelController>();
        level.levelUIController = levelObject.AddComponent<LevelUIV2Controller>();
        levelObject.AddComponent<AdController>();
        level.guiadanceController = levelObject.AddComponent<GuiadanceController>();
        levelObject.AddComponent<DebugKeys>();

        var player = BuildPlayer();
        level.playerController = player.GetComponent<PlayerController>();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 40f;
        cam.AddComponent<CameraBrain>();

        var follow = new GameObject("CM Main");
        var vcam = follow.AddComponent<VirtualCamera>();
        vcam.Follow = player.transform;
        vcam.LookAt = player.transform;
        // High three-quarter view looking along −X: the drag rule walks "up" away from it.
        vcam.followOffset = new Vector3(11f, 14f, 0f);
        vcam.Priority = 10;
        level.mainCam = vcam;

        BuildHud(level);
        SceneBuilt?.Invoke(GamePath, scene);
    }

    private static GameObject BuildPlayer()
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

        // A simple body until the character rig draws the real one.
        var model = new GameObject("Model");
        model.transform.SetParent(player.transform, false);
        Shapes.Make("Body", MeshKind.Capsule, new Vector3(0, 0.75f, 0), new Vector3(0.7f, 1.2f, 0.5f), "#5DADE2", model.transform);
        Shapes.Make("Head", MeshKind.Sphere, new Vector3(0, 1.6f, 0), new Vector3(0.55f, 0.55f, 0.55f), "#FFE0BD", model.transform, shadow: false);
        Shapes.Make("Cap", MeshKind.Cylinder, new Vector3(0, 1.86f, 0.02f), new Vector3(0.56f, 0.14f, 0.56f), "#E74C3C", model.transform, shadow: false);
        Shapes.Make("Visor", MeshKind.Box, new Vector3(0, 1.82f, 0.3f), new Vector3(0.4f, 0.05f, 0.25f), "#E74C3C", model.transform, shadow: false);

        var stack = new GameObject("Stack Area");
        stack.transform.SetParent(player.transform, false);
        stack.transform.localPosition = new Vector3(0, 1.0f, 0.55f);
        pc.stackArea = stack;
        return player;
    }

    private static void BuildHud(LevelController level)
    {
        var hud = level.levelUIController!;
        var canvas = UIObject.CreateCanvas("HUD", 10);
        canvas.transform.SetParent(level.transform, false);

        // Balances, top right: money, diamonds, keys.
        Text Pill(string name, string icon, float y, out Transform iconTransform)
        {
            var pill = UiKit.Box(canvas.transform, name, UiKit.Ink.WithAlpha(0.55f), UiKit.TopRight, new Vector2(-20, y), new Vector2(190, 48));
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
        level.inGameCoinIcon = moneyIcon;
        level.inGameDiamondIcon = diamondIcon;
        level.inGameKeyIcon = keyIcon;

        // Zone counters, bottom left.
        var counters = UiKit.Box(canvas.transform, "Zone Counters", UiKit.Ink.WithAlpha(0.45f), UiKit.BottomLeft, new Vector2(16, 16 + UiKit.BannerClearance), new Vector2(276, 40));
        level.zoneCounterText = UiKit.Label(counters.transform, "Counters", "", 20, Color.white, UiKit.Center, Vector2.Zero, new Vector2(264, 36));
        // Counters grow with the zone; the label shrinks rather than running under the speech panel.
        level.zoneCounterText.resizeTextForBestFit = true;
        level.zoneCounterText.resizeTextMinSize = 12;
        level.zoneCounterText.resizeTextMaxSize = 20;

        level.fpsText = UiKit.Label(canvas.transform, "FPS", "", 18, Color.white, UiKit.TopLeft, new Vector2(12, -8), new Vector2(160, 26), TextAnchor.UpperLeft);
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
    }

    private static void BuildZone(Scene scene, int zone)
    {
        var root = new GameObject($"Zone {zone}");
        root.AddComponent<ParentUnlocklable>().zoneIndex = zone;
        root.AddComponent<GameBrain>();

        var sun = new GameObject("Sun");
        sun.transform.SetParent(root.transform, false);
        sun.transform.rotation = MathX.Euler(50f, -60f, 0f);
        sun.AddComponent<LightSource>();
        var ground = Shapes.Make("Ground", MeshKind.Plane, new Vector3(-10, 0, 50), new Vector3(140, 1, 140), "#BFE3A5", root.transform, shadow: false);
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = new Vector3(140, 1, 140);
        floor.center = new Vector3(0, -0.5f, 0);
        Shapes.Make("Street", MeshKind.Box, new Vector3(-10, 0.01f, 44), new Vector3(140, 0.02f, 6), "#9AA1AD", root.transform, shadow: false);
        for (int i = -13; i <= 11; i++)
            Shapes.Make("Street line", MeshKind.Box, new Vector3(i * 5, 0.03f, 44), new Vector3(2.2f, 0.02f, 0.25f), "#FFFFFF", root.transform, shadow: false);
        Shapes.Make("Pavement", MeshKind.Box, new Vector3(-10, 0.06f, 47.8f), new Vector3(140, 0.12f, 1.6f), "#E6E1D8", root.transform, shadow: false);

        if (zone == 0) Zone0.Build(root.transform);
        if (zone == 0)
        {
            var welcome = new GameObject("Welcome Guidance");
            welcome.transform.SetParent(root.transform, false);
            var item = welcome.AddComponent<GuidanceItemController>();
            item.objectId = "c8f3a1e2-5b7d-4e19-9a4c-2d6e8f0b1a37";
            item.guides.Add(new GuidanceItemController.Guide
            {
                RunOneTime = true,
                Description = "Welcome to Sole Street! I'm the City Major, and this block is yours to grow.",
            });
            item.guides.Add(new GuidanceItemController.Guide
            {
                RunOneTime = true,
                Description = "Drag the mouse or hold WASD to walk. Stand on a glowing pad to pay for new shops.",
            });
            welcome.AddComponent<ShowGuideWhenPlaying>().delay = 1f;
        }
        SceneBuilt?.Invoke(GameDataController.ZonePathPrefix + zone, scene);
    }

    /// <summary>Starts the game: the first scene is "Start".</summary>
    public static void Boot(Engine engine)
    {
        engine.MakeCurrent();
        ContentFiles.InstallRemoteDefaults();
        RegisterAll(engine.Scenes);
        engine.Scenes.LoadScene(StartPath);
    }
}
