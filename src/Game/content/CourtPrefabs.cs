using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

// Game machines, courts and income displays.
public static partial class Prefabs
{
    /// <summary>A flat plate on the ground with a fill bar and a label: "n/max" of a store, or an income per minute.</summary>
    public static (GameObject plate, Image fill, Text label) FillPlate(string name, Transform parent, Vector3 at, Vector2 metres, string icon, Color barColor)
    {
        var plate = Group(name, parent, at);
        // The floor canvas is metres.X wide along Z and metres.Y deep along X; the board lies under it.
        Blocks.Make("Board", MeshKind.RoundedBox, new Vector3(0, 0.04f, 0), new Vector3(metres.Y, 0.06f, metres.X), "#2B2D42", plate.transform, shadow: false);
        var canvas = WorldCanvas("Canvas", plate.transform, metres);
        canvas.transform.localPosition = new Vector3(0, 0.08f, 0);
        float w = metres.X * UnitsPerMetre, h = metres.Y * UnitsPerMetre;
        UiKit.Icon(canvas.transform, "Icon", icon, new Vector2(0, 0.5f), new Vector2(h * 0.45f, h * 0.12f), h * 0.5f);
        var label = UiKit.Label(canvas.transform, "Text", "", (int)(h * 0.36f), Color.white, UiKit.Center, new Vector2(h * 0.3f, h * 0.14f), new Vector2(w - h, h * 0.5f), bold: true);
        UiKit.Box(canvas.transform, "Bar Back", Color.white.WithAlpha(0.25f), UiKit.Center, new Vector2(0, -h * 0.28f), new Vector2(w * 0.86f, h * 0.18f));
        var fill = UiKit.Box(canvas.transform, "Bar Fill", barColor, UiKit.Center, new Vector2(0, -h * 0.28f), new Vector2(w * 0.86f, h * 0.18f));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        return (plate, fill, label);
    }

    /// <summary>The income of an income building: a fill over each minute and the income per minute.</summary>
    public static PassiveIncomeController IncomeDisplay(UnlockableController building, Vector3 at, float perMinute)
    {
        PassiveIncomeController income;
        using (Engine.Current.Batch()) income = building.gameObject.AddComponent<PassiveIncomeController>();
        income.upgradeCapacities = [new PassiveIncomeController.UpgradeCapacity { IncomePerMinute = perMinute, UnlockPrice = (int)(perMinute * 10), Multiplier = 1f }];
        var (plate, fill, label) = FillPlate("Income", ModelOf(building), at, new Vector2(3.2f, 1.1f), "coin", UiKit.Money);
        income.progressObjects = plate;
        income.progressImage = fill;
        income.incomeText = label;
        return income;
    }

    /// <summary>The footprint of an income building: walking onto it counts as being inside.</summary>
    public static PassiveBuildingArea IncomeFootprint(PassiveBuildingController building, Vector2 size)
    {
        var go = Group("Inside", building.transform);
        PassiveBuildingArea area;
        using (Engine.Current.Batch())
        {
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(size.X, 2f, size.Y);
            box.center = new Vector3(0, 1f, 0);
            area = go.AddComponent<PassiveBuildingArea>();
        }
        area.building = building;
        return area;
    }

    /// <summary>A net of hanging strands under a ring at <paramref name="ring"/> (local); it sways when a ball drops through.</summary>
    public static NetSway Net(Transform parent, Vector3 ring, float radius, string hex = "#FFFFFF")
    {
        var go = Group("Net", parent, ring);
        var net = go.AddComponent<NetSway>();
        net.ringRadius = radius;
        const int count = 10;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var strand = Group($"Strand {i}", go.transform, new Vector3(MathF.Cos(a) * radius * 0.8f, -0.2f, MathF.Sin(a) * radius * 0.8f));
            Blocks.Make("Cord", MeshKind.Box, Vector3.Zero, new Vector3(0.03f, 0.4f, 0.03f), hex, strand.transform, shadow: false)
                .transform.localRotation = MathX.Euler(MathF.Cos(a) * -12f, 0, MathF.Sin(a) * 12f);
            net.strands.Add(strand.transform);
        }
        return net;
    }

    /// <summary>The store display of a game machine: "n/max" and a fill bar.</summary>
    public static void MachineStock(AutomatController machine, Transform model, Vector3 at)
    {
        var (plate, fill, label) = FillPlate("Stock", model, at, new Vector2(2.4f, 1f), "coin", UiKit.Money);
        machine.uiParent = plate;
        machine.fillBar = fill;
        machine.stockText = label;
    }

    /// <summary>
    /// An inactive court player built from the character rig: animator, hand goals and a ball with a
    /// body that bounces on the court floor.
    /// </summary>
    public static GameObject CourtPlayer(Transform parent, string name, CharacterLook look)
    {
        var root = Group(name, parent);
        root.SetActive(false);
        var (model, animator, anim) = AnimatedPerson(root.transform, look, Vector3.One, CustomerAnimations());
        var hands = Group("Ball Hands", model.transform, new Vector3(0, 1.25f, 0.3f));
        anim.stackArea = hands.transform;
        anim.basketballRightHand = Group("Ball Right Hand", hands.transform, new Vector3(0.18f, 0f, 0f)).transform;
        anim.basketballLeftHand = Group("Ball Left Hand", hands.transform, new Vector3(-0.18f, 0f, 0f)).transform;
        anim.basketballRightHandRotation = new Vector3(0, 0, 90);
        anim.basketballLeftHandRotation = new Vector3(0, 0, -90);

        var ball = Group("Ball", root.transform, new Vector3(0, 1.25f, 0.35f));
        Blocks.Make("Ball Mesh", MeshKind.Sphere, Vector3.Zero, new Vector3(0.3f), "#F77F00", ball.transform);
        CharacterController player;
        using (Engine.Current.Batch())
        {
            var body = ball.AddComponent<Rigidbody>();
            body.isKinematic = true;
            var sphere = ball.AddComponent<SphereCollider>();
            sphere.radius = 0.15f;
            sphere.sharedMaterial = new PhysicMaterial { bounciness = 0.7f };
            ball.AddComponent<BasketBallController>().bounceCount = 2;
            player = root.AddComponent<CharacterController>();
        }
        ball.SetActive(false);
        player.ball = ball;
        // From five metres out (where the court's shoot points stand) this arc falls through the ring.
        player.shootForce = 8.1f;
        player.upForce = 6f;
        player.ballInitialPos = ball.transform.localPosition;
        player.customCharacterAnimator = anim;
        player.animator = animator;
        anim.basketball = ball;
        return root;
    }

    /// <summary>A solid ground the court players' balls bounce on.</summary>
    public static void CourtFloorBody(Transform parent, Vector3 at, Vector2 size)
    {
        var go = Group("Floor Body", parent, at);
        go.layer = Physics.DefineLayer(BasketBallController.FloorLayer);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size.X, 0.2f, size.Y);
        box.center = new Vector3(0, -0.1f, 0);
        box.sharedMaterial = new PhysicMaterial { bounciness = 0.7f };
    }
}
