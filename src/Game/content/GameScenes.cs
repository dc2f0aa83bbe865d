using System.Numerics;
using SoleStreet.Platform;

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
        var logo = new GameObject("Logo");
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
        SceneBuilt?.Invoke(SplashPath, scene);
    }

    private static void BuildGame(Scene scene)
    {
        var levelObject = new GameObject("LevelController");
        var level = levelObject.AddComponent<LevelController>();
        level.levelUIController = levelObject.AddComponent<LevelUIV2Controller>();

        var player = new GameObject("Player");
        player.tag = "Player";
        player.transform.position = LevelController.PlayerSpawn;
        level.playerController = player.AddComponent<PlayerController>();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 40f;
        cam.AddComponent<CameraBrain>();

        var follow = new GameObject("CM Main");
        var vcam = follow.AddComponent<VirtualCamera>();
        vcam.Follow = player.transform;
        vcam.LookAt = player.transform;
        vcam.followOffset = new Vector3(0f, 14f, -11f);
        vcam.Priority = 10;
        level.mainCam = vcam;
        SceneBuilt?.Invoke(GamePath, scene);
    }

    private static void BuildZone(Scene scene, int zone)
    {
        var root = new GameObject($"Zone {zone}");
        root.AddComponent<ParentUnlocklable>().zoneIndex = zone;
        root.AddComponent<GameBrain>();
        SceneBuilt?.Invoke(GameDataController.ZonePathPrefix + zone, scene);
    }

    /// <summary>Starts the game: the first scene is "Start".</summary>
    public static void Boot(Engine engine)
    {
        RegisterAll(engine.Scenes);
        engine.Scenes.LoadScene(StartPath);
    }
}
