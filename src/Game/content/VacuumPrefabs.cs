using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

public static partial class Prefabs
{
    /// <summary>The robot drives this fast at level 0 (m/s).</summary>
    public const float RobotSpeed = 2.6f;

    /// <summary>
    /// Reach of the robot's suction (m). Customers scatter their piles up to about 5.7 m from the
    /// spot the robot is sent to, so a robot the size of its shell would leave most of them lying.
    /// </summary>
    public const float RobotReach = 6f;

    /// <summary>
    /// A vacuum robot at <paramref name="at"/> (local to <paramref name="parent"/>): a low round body
    /// with a bumper and a blinking light, side brushes that spin while it drives to money, a
    /// navigation agent, a suction trigger that reaches the piles around it, and the battery label with its fill
    /// bar above it, turned to the camera.
    /// </summary>
    public static VacoomController VacuumRobot(Transform parent, Vector3 at)
    {
        var go = Group("Vacuum Robot", parent, at);
        bool wasActive = go.activeSelf;
        go.SetActive(false);
        VacoomController robot;
        NavMeshAgent agent;
        using (Engine.Current.Batch())
        {
            agent = go.AddComponent<NavMeshAgent>();
            var body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            var trigger = go.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            trigger.radius = RobotReach;
            trigger.center = new Vector3(0, 0.2f, 0);
            robot = go.AddComponent<VacoomController>();
        }
        agent.speed = RobotSpeed;
        agent.angularSpeed = 360f;
        agent.acceleration = 10f;
        agent.stoppingDistance = 0.2f;
        agent.radius = 0.35f;
        agent.avoidancePriority = 80;
        robot.navMeshAgent = agent;

        var model = Group("Model", go.transform);
        Blocks.Make("Shell", MeshKind.Cylinder, new Vector3(0, 0.11f, 0), new Vector3(0.72f, 0.16f, 0.72f), "#F1F3F5", model.transform);
        Blocks.Make("Bumper", MeshKind.Torus, new Vector3(0, 0.08f, 0), new Vector3(0.74f, 0.08f, 0.74f), "#495057", model.transform, shadow: false);
        Blocks.Make("Lid", MeshKind.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(0.5f, 0.03f, 0.5f), "#ADB5BD", model.transform, shadow: false);
        Blocks.Make("Sensor", MeshKind.Cylinder, new Vector3(0, 0.23f, 0.08f), new Vector3(0.16f, 0.04f, 0.16f), "#343A40", model.transform, shadow: false);
        var light = Blocks.Make("Light", MeshKind.Sphere, new Vector3(0, 0.22f, 0.27f), new Vector3(0.09f, 0.06f, 0.09f), "#3BB273", model.transform, shadow: false);
        light.AddComponent<BlinkingLight>();

        // The running animation: two side brushes under the front edge.
        var brushes = Group("Brushes", go.transform);
        foreach (float side in new[] { -1f, 1f })
        {
            var brush = Group(side < 0 ? "Brush L" : "Brush R", brushes.transform, new Vector3(0.24f * side, 0.03f, 0.24f));
            brush.AddComponent<Spinner>().degreesPerSecond = 720f * side;
            Blocks.Make("Hub", MeshKind.Cylinder, Vector3.Zero, new Vector3(0.08f, 0.03f, 0.08f), "#343A40", brush.transform, shadow: false);
            for (int i = 0; i < 3; i++)
            {
                var arm = Group("Arm " + i, brush.transform);
                arm.transform.localRotation = MathX.Euler(0, i * 120f, 0);
                Blocks.Make("Bristle", MeshKind.Box, new Vector3(0, 0, 0.09f), new Vector3(0.025f, 0.015f, 0.18f), "#FFB703", arm.transform, shadow: false);
            }
        }
        brushes.SetActive(false);
        robot.vacoomSprite = brushes;

        // The battery label stands above the robot and turns to the camera.
        var facing = Group("Battery", go.transform, new Vector3(0, 1.5f, 0));
        facing.AddComponent<LookAtCamera>();
        var canvas = WorldCanvas("Battery Canvas", facing.transform, new Vector2(1.5f, 0.75f));
        canvas.transform.localRotation = MathX.Euler(0, 180, 0);
        float w = 1.5f * UnitsPerMetre, h = 0.75f * UnitsPerMetre;
        UiKit.Box(canvas.transform, "Back", UiKit.Ink.WithAlpha(0.8f), UiKit.Center, Vector2.Zero, new Vector2(w, h), Sprite.Icon("rounded"))
            .rectTransform!.pivot = new Vector2(0.5f);
        var barBack = UiKit.Box(canvas.transform, "Bar Back", Color.white.WithAlpha(0.25f), UiKit.Center, new Vector2(0, -h * 0.24f), new Vector2(w * 0.84f, h * 0.22f), Sprite.Icon("rounded"));
        barBack.rectTransform!.pivot = new Vector2(0.5f);
        var fill = UiKit.Box(canvas.transform, "Fill Bar", Color.FromHex("#52D273"), UiKit.Center, new Vector2(0, -h * 0.24f), new Vector2(w * 0.84f, h * 0.22f), Sprite.Icon("square"));
        fill.rectTransform!.pivot = new Vector2(0.5f);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 1f;
        robot.fillBarImage = fill;
        var label = UiKit.Label(canvas.transform, "Percentage", "%100", (int)(h * 0.42f), Color.white, UiKit.Center, new Vector2(0, h * 0.14f), new Vector2(w, h * 0.5f), bold: true);
        label.rectTransform!.pivot = new Vector2(0.5f);
        robot.batterPercentageText = label;

        go.SetActive(wasActive);
        return robot;
    }
}

/// <summary>Blinks its object's colour between lit and dim, so a working robot reads at a glance.</summary>
[DrawnOnly]
public sealed class BlinkingLight : Behaviour
{
    public float period = 0.8f;
    public float timer;
    private MeshRenderer? lamp;
    private Color lit;

    protected override void Awake()
    {
        lamp = GetComponent<MeshRenderer>();
        lit = lamp?.material.color ?? Color.white;
    }

    protected override void Update()
    {
        if (lamp is null) return;
        timer = (timer + Time.deltaTime) % period;
        lamp.material.color = timer < period * 0.5f ? lit : Color.Lerp(lit, new Color(0.08f, 0.1f, 0.12f, 1f), 0.75f);
    }
}
