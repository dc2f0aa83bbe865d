using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Player;

/// <summary>
/// A bare world for the player's contacts: data with a seat count, the level hub, and a kinematic
/// player body on the "Player" layer with its stack areas. Things to touch are added by the test;
/// the player is moved by setting its position.
/// </summary>
internal sealed class InteractionFixture : IDisposable
{
    public GameTestWorld W { get; } = new();
    public GameDataController Data { get; }
    public LevelController Level { get; }
    public PlayerController Player { get; }
    public GameObject Cart { get; }
    public GameObject Templates { get; }

    /// <summary>Far from everything a test puts near the origin.</summary>
    public static readonly Vector3 Away = new(0, 0, -60);

    public InteractionFixture(int seats = 0, int coins = 0)
    {
        LevelController.RemoteConfigSetting = new RemoteConfigSetting { interstitialStartLevel = 1000, interstitialTimerIdle = 100000 };
        var d = new GameObject("data");
        using (W.Engine.Batch()) d.AddComponent<GameDataController>().defaultMoneyForDebug = coins;
        Data = d.GetComponent<GameDataController>()!;
        Data.ZoneData.SeatCount = seats;
        Level = new GameObject("level").AddComponent<LevelController>();
        Templates = new GameObject("templates");
        Templates.SetActive(false);

        var go = new GameObject("Player") { tag = "Player", layer = GameLayers.Player };
        go.transform.position = Away;
        using (W.Engine.Batch())
        {
            var body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.4f;
            capsule.height = 1.8f;
            capsule.center = new Vector3(0, 0.9f, 0);
            Player = go.AddComponent<PlayerController>();
        }
        var stack = new GameObject("Stack Area");
        stack.transform.SetParent(go.transform, false);
        stack.transform.localPosition = new Vector3(0, 1f, 0.4f);
        Player.stackArea = stack;
        Cart = new GameObject("Pushcart");
        Cart.transform.SetParent(go.transform, false);
        var cartStack = new GameObject("Transporter Stack Area");
        cartStack.transform.SetParent(Cart.transform, false);
        cartStack.transform.localPosition = new Vector3(0, 0, 0.8f);
        Player.transporterStackArea = cartStack;
        Cart.SetActive(false);

        Level.playerController = Player;
        Level.StartGame();
        W.Frames(1);
    }

    /// <summary>An accessory kind whose carried model is a small box template.</summary>
    public Accessory Kind(string name, Accessory? produce = null, float price = 10f)
    {
        var model = new GameObject(name + " model");
        model.transform.SetParent(Templates.transform, false);
        var r = model.AddComponent<MeshRenderer>();
        r.size = new Vector3(0.4f, 0.2f, 0.4f);
        return new Accessory { Name = name, Price = price, StackModel = model, Produce = produce, stackOffset = new Vector3(0, 0.2f, 0) };
    }

    /// <summary>A live copy of the kind's carried model (as if carried or just made).</summary>
    public GameObject Copy(Accessory kind)
    {
        var o = EngineObject.Instantiate(kind.StackModel!);
        o.SetActive(true);
        return o;
    }

    /// <summary>Puts products straight onto the player's stack (bottom first).</summary>
    public void Carry(params Accessory[] kinds)
    {
        foreach (var k in kinds)
        {
            var o = Copy(k);
            o.transform.SetParent(Player.stackArea!.transform, false);
            Player.stackedObjects.Add(o);
            Player.stackedAccessories.Add(k);
        }
        Player.SetStackedList(false);
    }

    /// <summary>
    /// An unlocked accessory machine at <paramref name="at"/>: its own trigger around it, the
    /// input tray on top, the output tray (with its trigger) 4 m along −Z.
    /// </summary>
    public AccessoryMachineController Machine(Vector3 at)
    {
        var go = new GameObject("Machine");
        go.transform.position = at;
        GameObject Point(string name, Vector3 local)
        {
            var p = new GameObject(name);
            p.transform.SetParent(go.transform, false);
            p.transform.localPosition = local;
            return p;
        }
        var stackArea = Point("Stack Area", new Vector3(0, 2, 0));
        var produce = Point("Produce Area", new Vector3(0, 0, -4));
        var jump = Point("Jump Point", new Vector3(0, 1.5f, 0));
        var outPoint = Point("Out Point", new Vector3(0, 1, -1));
        AccessoryMachineController m;
        using (W.Engine.Batch())
        {
            var box = produce.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2, 2, 2);
            box.center = new Vector3(0, 1, 0);
            var trigger = go.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(2.4f, 2, 2.4f);
            trigger.center = new Vector3(0, 1, 0);
            m = go.AddComponent<AccessoryMachineController>();
            m.stackArea = stackArea;
            m.produceArea = produce;
            m.jumpPoint = jump;
            m.machineOutPoint = outPoint;
        }
        m.state = UnlockableController.Status.unlocked;
        return m;
    }


    /// <summary>
    /// An unlocked shelf of <paramref name="kind"/> at <paramref name="at"/> holding
    /// <paramref name="stock"/> models; its pick trigger is around it.
    /// </summary>
    public ShelfController Shelf(Accessory kind, Vector3 at, int stock = 8)
    {
        var go = new GameObject("Shelf " + kind.Name);
        go.transform.position = at;
        var parent = new GameObject("Stock");
        parent.transform.SetParent(go.transform, false);
        for (int i = 0; i < stock; i++)
        {
            var m = new GameObject("Stock " + i);
            m.transform.SetParent(parent.transform, false);
            m.transform.localPosition = new Vector3(0, 2f - 0.3f * (i / 4), -0.6f + 0.4f * (i % 4));
        }
        ShelfController s;
        using (W.Engine.Batch())
        {
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2, 2, 2);
            box.center = new Vector3(0, 1, 0);
            s = go.AddComponent<ShelfController>();
            s.accessory = kind;
            s.accessoriesParent = parent;
        }
        s.accessories = parent.transform.Children.Select(c => c.gameObject).ToList();
        s.state = UnlockableController.Status.unlocked;
        return s;
    }

    /// <summary>A seated customer at <paramref name="at"/> waiting for <paramref name="order"/>.</summary>
    public CustomCharacterController Customer(Accessory order, Vector3 at)
    {
        var go = new GameObject("Customer " + order.Name);
        go.transform.position = at;
        CustomCharacterController c;
        using (W.Engine.Batch())
        {
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.35f;
            capsule.height = 1.7f;
            capsule.center = new Vector3(0, 0.85f, 0);
            c = go.AddComponent<CustomCharacterController>();
        }
        c.accessory = order;
        c.wrongRoom = false;
        c.state = SeatState.sitting;
        c.readyForDressUp = true;
        return c;
    }

    /// <summary>The HUD's combo label, as the game builds it: an object with a text.</summary>
    public Text ComboLabel()
    {
        var ui = UIObject.Create("Combo", null);
        var text = ui.AddComponent<Text>();
        ui.SetActive(false);
        Level.ComboUI = ui;
        Level.comboText = text;
        return text;
    }

    /// <summary>Walks the player (teleports it) to a point; the next physics step sees the contact.</summary>
    public void MoveTo(Vector3 p) => Player.transform.position = p;

    public void Dispose() => W.Dispose();
}
