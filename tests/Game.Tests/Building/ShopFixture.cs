using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Building;

/// <summary>
/// A zone with shops built in code on an open walkable floor: the real customer templates, a
/// money pile template and three accessory kinds (A, B, and A's machine product P). Add shops
/// with <see cref="Shop"/>, then <see cref="Start"/>.
/// </summary>
internal sealed class ShopFixture : IDisposable
{
    public ZoneFixture Z { get; }
    public GameTestWorld W => Z.W;
    public Accessory A { get; }
    public Accessory B { get; }
    public Accessory P { get; }
    public GameObject Pile { get; }
    public GameBrain Brain { get; }
    public List<CustomCharacterController> Spawned { get; } = [];

    public ShopFixture() : this(new ZoneFixture()) { }

    /// <param name="zone">A zone fixture to build in (for example one just restarted on a saved folder).</param>
    public ShopFixture(ZoneFixture zone)
    {
        Z = zone;
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        A = Kind("shoes A", 10, templates.transform);
        B = Kind("shoes B", 12.5f, templates.transform);
        P = Kind("shoes P", 17.5f, templates.transform);
        A.Produce = P;
        Pile = Prefabs.MoneyPile(templates.transform);
        using (W.Engine.Batch()) Brain = Z.Root.gameObject.AddComponent<GameBrain>();
        var t = Prefabs.CustomerTemplate(templates.transform, "Customer", CharacterLook.Default, Vector3.One, [A, B, P], Prefabs.CustomerAnimations());
        t.GetComponent<CustomCharacterController>()!.MoneyInstance = Pile;
        Brain.characters.Add(t);
        NavigationSystem.Of(W.Engine).SetGrid(new NavGrid(new Vector2(-60, -60), new Vector2(60, 60)));
    }

    private static Accessory Kind(string name, float price, Transform templates)
    {
        var model = Blocks.Make(name, MeshKind.Box, Vector3.Zero, new Vector3(0.4f), "#FF0000", templates);
        return new Accessory { Name = name, Price = price, StackModel = model, Wear = AccessoryWear.Feet, Icon = Sprite.Icon(name) };
    }

    /// <summary>
    /// A shop at <paramref name="at"/> with one free area holding <paramref name="seats"/> seats in a
    /// row and a shelf per accessory; entrance and exit a few metres in front of it.
    /// </summary>
    public BuildingController Shop(int index, Vector3 at, int seats, params Accessory[] shelves)
    {
        var b = Z.Building(index, at);
        // The regular customer flow; onboarding tests switch the guided sequences back on.
        b.onBoardingActive = false;
        b.enterancePoint = ZoneFixture.Child(b.gameObject, "Entrance");
        b.enterancePoint.transform.position = at + new Vector3(6, 0, 0);
        b.exitPoint = ZoneFixture.Child(b.gameObject, "Exit");
        b.exitPoint.transform.position = at + new Vector3(6, 0, -4);
        b.CustomerSpawned += Spawned.Add;
        var area = Z.Area(b.gameObject);
        for (int i = 0; i < seats; i++) Z.Seat($"Seat {i}", area.gameObject, at + new Vector3(-2, 0, -6 + i * 1.5f));
        for (int i = 0; i < shelves.Length; i++) Shelf(area, $"Shelf {i}", shelves[i], at + new Vector3(3, 0, -3 + 2 * i));
        return b;
    }

    public ShelfController Shelf(AreaController area, string name, Accessory accessory, Vector3 at)
    {
        var s = Z.Pad<ShelfController>(name, area.transform, UnlockType.Shelf, at);
        s.accessory = accessory;
        return s;
    }

    /// <summary>Builds the customer template again for <paramref name="sells"/>: worn models follow each kind's wear, set before this.</summary>
    public void RebuildCustomerTemplate(params Accessory[] sells)
    {
        var t = Prefabs.CustomerTemplate(Brain.characters[0].transform.parent!, "Customer", CharacterLook.Default, Vector3.One, sells, Prefabs.CustomerAnimations());
        t.GetComponent<CustomCharacterController>()!.MoneyInstance = Pile;
        Brain.characters[0] = t;
    }

    public AccessoryMachineController Machine(BuildingController b, Vector3 at) =>
        Z.Pad<AccessoryMachineController>("Machine", b.GetComponentInChildren<AreaController>(true)!.transform, UnlockType.BoxMachine, at);

    public void Start() => Z.Start();

    /// <summary>Runs whole frames of <paramref name="dt"/> until <paramref name="until"/> holds (at most <paramref name="seconds"/>).</summary>
    public bool RunUntil(Func<bool> until, float seconds, float dt = 0.02f)
    {
        for (int i = 0; i < (int)(seconds / dt); i++)
        {
            if (until()) return true;
            W.Engine.Tick(dt);
        }
        return until();
    }

    public void Dispose() => Z.Dispose();
}
