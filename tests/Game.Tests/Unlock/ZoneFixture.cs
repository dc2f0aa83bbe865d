using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Unlock;

/// <summary>
/// A small zone built in code: data, level hub with ad controller, a player body on the
/// "Player" layer, and a zone root the test fills before the first frame. Restart() keeps the
/// data folder and builds everything again, as a fresh start of the game would.
/// </summary>
internal sealed class ZoneFixture : IDisposable
{
    public GameTestWorld W { get; private set; }
    public GameDataController Data { get; private set; } = null!;
    public LevelController Level { get; private set; } = null!;
    public PlayerController Player { get; private set; } = null!;
    public ParentUnlocklable Root { get; private set; } = null!;
    public ZoneObject Zone { get; } = new();
    /// <summary>The zone's missions (none unless the test adds some).</summary>
    public MissionAsset Missions { get; } = new();
    public ScriptedInput Input { get; } = new();
    private readonly int coins;
    private readonly List<string> dirs = [];

    public ZoneFixture(int coins = 1000)
    {
        this.coins = coins;
        W = new GameTestWorld();
        dirs.Add(W.DataDir);
        Build();
    }

    private void Build()
    {
        W.Engine.InputSource = Input;
        // Timed interstitials would pause play in the middle of a test.
        LevelController.RemoteConfigSetting = new RemoteConfigSetting { interstitialStartLevel = 1000, interstitialTimerIdle = 100000 };
        var d = new GameObject("data");
        using (W.Engine.Batch())
        {
            var c = d.AddComponent<GameDataController>();
            c.defaultMoneyForDebug = coins;
            c.defaultDiamondForDebug = 0;
        }
        Data = d.GetComponent<GameDataController>()!;
        var level = new GameObject("level");
        var playerGo = new GameObject("Player") { tag = "Player", layer = GameLayers.Player };
        playerGo.transform.position = new Vector3(0, 0, -20);
        using (W.Engine.Batch())
        {
            Level = level.AddComponent<LevelController>();
            level.AddComponent<AdController>();
            var body = playerGo.AddComponent<Rigidbody>();
            body.isKinematic = true;
            var capsule = playerGo.AddComponent<CapsuleCollider>();
            capsule.radius = 0.4f;
            capsule.height = 1.8f;
            capsule.center = new Vector3(0, 0.9f, 0);
            Player = playerGo.AddComponent<PlayerController>();
            Level.playerController = Player;
        }
        var root = new GameObject("Zone 0");
        using (W.Engine.Batch()) Root = root.AddComponent<ParentUnlocklable>();
        Root.zoneObject = Zone;
        Root.missionObject = Missions;
    }

    /// <summary>Everything built again on the same data folder; the test rebuilds its zone.</summary>
    public void Restart()
    {
        var dir = W.DataDir;
        W = new GameTestWorld(dataDir: dir);
        Build();
    }

    /// <summary>Registers a price entry for a pay-zone and returns it for more settings.</summary>
    public ZoneObject.UnlockableObject Price(UnlockableController u, int price, int keys = 0)
    {
        var e = new ZoneObject.UnlockableObject { id = u.objectId, unlockPrice = price, unlockKeyCount = keys };
        Zone.UnlockableObjects.Add(e);
        return e;
    }

    /// <summary>A pay-zone of kind <typeparamref name="T"/> at <paramref name="at"/>, with pad, floor marks and a model.</summary>
    public T Pad<T>(string name, Transform parent, UnlockType kind, Vector3 at) where T : UnlockableController, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        T u;
        using (W.Engine.Batch())
        {
            u = go.AddComponent<T>();
            var trigger = go.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(3, 2, 3);
            trigger.center = new Vector3(0, 1, 0);
        }
        u.unlockType = kind;
        u.objectId = name + "-id";
        u.unlockObject = Child(go, "Pay Pad", active: false);
        var fill = Child(u.unlockObject, "Line-Fill");
        fill.AddComponent<ArcFill>();
        u.disableObject = Child(go, "Disabled Pad", active: false);
        u.lockedArea = Child(go, "Locked Mark", active: false);
        u.disabledArea = Child(go, "Disabled Mark", active: false);
        u.unlockEffect = Child(go, "Unlock Effect", active: false);
        u.unlockPoffEffect = Child(go, "Poff", active: false);
        var models = Child(go, "Models");
        u.objectModels.Add(Child(models, "Model", active: false));
        return u;
    }

    public static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var c = new GameObject(name);
        c.transform.SetParent(parent.transform, false);
        c.SetActive(active);
        return c;
    }

    /// <summary>A building at the root, keyed like the authoring tool keys it.</summary>
    public BuildingController Building(int index, Vector3 at)
    {
        var b = Pad<BuildingController>($"Building {index}", Root.transform, UnlockType.Building, at);
        b.index = index;
        return b;
    }

    /// <summary>An area that comes free with its building (seats and shelves stand in areas).</summary>
    public AreaController Area(GameObject building, string name = "Area")
    {
        var a = Pad<AreaController>(name, building.transform, UnlockType.Area, building.transform.position);
        a.autoUnlock = true;
        return a;
    }

    /// <summary>A seat with one sitting place, inside <paramref name="parent"/>.</summary>
    public SeatController Seat(string name, GameObject parent, Vector3 at)
    {
        var s = Pad<SeatController>(name, parent.transform, UnlockType.Seat, at);
        s.sittingPoints = [new SittingPoint { sittingPosition = Child(s.objectModels[0], "Sit") }];
        return s;
    }

    /// <summary>Keys every pay-zone below the root as the authoring tool does, then runs the first frame.</summary>
    public void Start()
    {
        foreach (var b in Root.GetComponentsInChildren<BuildingController>(true)) b.SetKey("", b.index, 0, null);
        int i = 0;
        foreach (var p in Root.GetComponentsInChildren<PassiveBuildingController>(true)) p.SetKey("", i++, 0, null);
        W.Frames(2); // zone start, then the level hub starts play
        Assert.True(Level.playing);
    }

    public void StandOn(Component u) => Player.transform.position = u.transform.position;

    public void StepOff() => Player.transform.position = new Vector3(0, 0, -20);

    public UnlockableController.UnlockedSave? Saved(string key) =>
        W.Services.Saves.Load<UnlockableController.UnlockedSave>(key + ".save");

    public void Dispose()
    {
        W.Dispose();
        foreach (var d in dirs)
            if (Directory.Exists(d)) Directory.Delete(d, true);
    }
}
