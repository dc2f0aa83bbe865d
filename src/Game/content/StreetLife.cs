using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// The street grid of a zone (intersection points for the cars), the pavement walks of the
/// passers-by, and the car and walker models, put together under one environment object.
/// </summary>
public static class StreetLife
{
    /// <summary>Half the distance between a street's two lanes; streets are 6 m wide.</summary>
    public const float LaneOffset = 1.5f;

    [Flags]
    public enum Roads
    {
        None = 0,
        North = 1,
        East = 2,
        South = 4,
        West = 8,
    }

    /// <summary>A crossing (or a corner, or the turning place at a street's end) and the streets leaving it.</summary>
    public readonly record struct Crossing(Vector2 At, Roads Roads);

    /// <summary>Zone 0: the south street through the district, and the loop of streets around the block.</summary>
    public static readonly Crossing[] Zone0Grid =
    [
        new(new Vector2(1, 44), Roads.West | Roads.East | Roads.North),
        new(new Vector2(-53, 44), Roads.West | Roads.East | Roads.North),
        new(new Vector2(1, 94), Roads.South | Roads.West),
        new(new Vector2(-53, 94), Roads.South | Roads.East),
        new(new Vector2(54, 44), Roads.West),
        new(new Vector2(-74, 44), Roads.East),
    ];

    /// <summary>Every other zone: the south street alone, with a turning place at each end.</summary>
    public static readonly Crossing[] SouthStreetGrid =
    [
        new(new Vector2(54, 44), Roads.West),
        new(new Vector2(-74, 44), Roads.East),
    ];

    /// <summary>Zone 0's walks, end to end along the pavements (x, z).</summary>
    public static readonly (string Name, Vector2 From, Vector2 To)[] Zone0Walks =
    [
        ("Block Front", new(-3.2f, 49f), new(-3.2f, 89f)),
        ("South Side", new(-45f, 47.8f), new(25f, 47.8f)),
        ("North Inner", new(-48f, 90.2f), new(-6f, 90.2f)),
        ("East Side", new(5.8f, 42f), new(5.8f, 96f)),
        ("Park Side", new(-58f, 40.2f), new(6f, 40.2f)),
        ("North Outer", new(-56f, 98.8f), new(4f, 98.8f)),
        ("West Outer", new(-57.8f, 42f), new(-57.8f, 96f)),
    ];

    public static readonly (string Name, Vector2 From, Vector2 To)[] SouthStreetWalks =
    [
        ("South Side", new(-45f, 47.8f), new(25f, 47.8f)),
    ];

    /// <summary>Height of the pavement top the walkers stand on.</summary>
    public const float PavementTop = 0.12f;

    /// <summary>A zone with no streets of its own: the south street, a few walkers.</summary>
    public static readonly StreetPlan SouthStreet = new(SouthStreetGrid, SouthStreetWalks, WalkerSeed: 23, WalkerCount: 4);

    public static EnvironmentController Build(Transform root, StreetPlan plan)
    {
        var env = Prefabs.Group("Street Life", root);
        var grid = plan.Grid;
        var intersections = Prefabs.Group("Intersections", env.transform);
        foreach (var c in grid) Points(intersections.transform, c);

        var routes = Prefabs.Group("Walks", env.transform);
        foreach (var (name, from, to) in plan.Walks)
        {
            var route = Prefabs.Group(name, routes.transform);
            Prefabs.Group("End 0", route.transform, new Vector3(from.X, 0, from.Y));
            Prefabs.Group("End 1", route.transform, new Vector3(to.X, 0, to.Y));
        }

        var templates = Prefabs.Group("Templates", env.transform);
        templates.SetActive(false);
        var e = env.AddComponent<EnvironmentController>();
        e.intersectionsParent = intersections.transform;
        e.customerRouteParent = routes.transform;
        e.cars = CarTemplates(templates.transform);
        e.characters = WalkerTemplates(templates.transform, 8, plan.WalkerSeed);
        // A car for every other point leaves room to turn; the walks take a few walkers each.
        e.carCount = grid.Length * 2;
        e.customerCount = plan.WalkerCount;
        return e;
    }

    /// <summary>
    /// The four points of a crossing, one on each lane corner, each facing along a lane through it:
    /// out of the crossing where a street leads on, else on round the crossing.
    /// </summary>
    private static void Points(Transform parent, Crossing c)
    {
        const float d = LaneOffset;
        foreach (var (sx, sz) in new[] { (1, -1), (1, 1), (-1, 1), (-1, -1) })
        {
            // Traffic keeps right: +Z on the east lane, -Z on the west, +X on the south, -X on the north.
            var vertical = sx > 0 ? MathX.Forward : MathX.Back;
            var horizontal = sz < 0 ? MathX.Right : MathX.Left;
            bool verticalLeaves = sx == sz;
            var leaving = verticalLeaves ? vertical : horizontal;
            var road = verticalLeaves ? (sz > 0 ? Roads.North : Roads.South) : (sx > 0 ? Roads.East : Roads.West);
            var heading = (c.Roads & road) != 0 ? leaving : verticalLeaves ? horizontal : vertical;

            var p = Prefabs.Group("Intersection", parent, new Vector3(c.At.X + sx * d, 0, c.At.Y + sz * d));
            p.layer = CarController.IntersectionLayer;
            p.transform.rotation = MathX.LookRotation(heading, MathX.Up);
            var s = p.AddComponent<SphereCollider>();
            s.radius = 0.3f;
            s.isTrigger = true;
        }
    }

    private enum Shape
    {
        Sedan,
        Hatchback,
        Van,
        Taxi,
        Pickup,
    }

    private static GameObject[] CarTemplates(Transform parent) =>
    [
        Car(parent, Shape.Sedan, "#E63946"),
        Car(parent, Shape.Sedan, "#4EA8DE"),
        Car(parent, Shape.Hatchback, "#F4A261"),
        Car(parent, Shape.Hatchback, "#90BE6D"),
        Car(parent, Shape.Van, "#F1FAEE"),
        Car(parent, Shape.Taxi, "#FFC300"),
        Car(parent, Shape.Pickup, "#6D597A"),
    ];

    private const string Glass = "#A9D6E5";
    private const string Tyre = "#2B2D42";

    /// <summary>A low-poly car standing on its origin, facing +Z, on the "Car" layer.</summary>
    public static GameObject Car(Transform parent, string shape, string hex) =>
        Car(parent, Enum.Parse<Shape>(shape, ignoreCase: true), hex);

    private static GameObject Car(Transform parent, Shape shape, string hex)
    {
        var root = Prefabs.Group(shape + " Car", parent);
        root.layer = CarController.CarLayer;
        var t = root.transform;
        float length = shape switch { Shape.Hatchback => 3.4f, Shape.Van => 4.3f, Shape.Pickup => 4.4f, _ => 3.9f };
        float half = length / 2f;
        GameObject body;
        switch (shape)
        {
            case Shape.Van:
                body = Blocks.Make("Body", MeshKind.RoundedBox, new Vector3(0, 1.05f, -0.1f), new Vector3(1.8f, 1.5f, length - 0.2f), hex, t);
                Blocks.Make("Windscreen", MeshKind.Box, new Vector3(0, 1.35f, half - 0.2f), new Vector3(1.6f, 0.6f, 0.06f), Glass, t, shadow: false);
                Blocks.Make("Side Windows", MeshKind.Box, new Vector3(0, 1.4f, 0.6f), new Vector3(1.84f, 0.45f, 1.4f), Glass, t, shadow: false);
                Blocks.Make("Stripe", MeshKind.Box, new Vector3(0, 0.85f, -0.3f), new Vector3(1.83f, 0.16f, 2.6f), "#4EA8DE", t, shadow: false);
                break;
            case Shape.Pickup:
                body = Blocks.Make("Body", MeshKind.RoundedBox, new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.6f, length), hex, t);
                Blocks.Make("Cabin", MeshKind.RoundedBox, new Vector3(0, 1.15f, 0.55f), new Vector3(1.66f, 0.6f, 1.5f), hex, t);
                Blocks.Make("Windows", MeshKind.Box, new Vector3(0, 1.18f, 0.55f), new Vector3(1.7f, 0.38f, 1.3f), Glass, t, shadow: false);
                Blocks.Make("Bed", MeshKind.Box, new Vector3(0, 0.92f, -1.2f), new Vector3(1.5f, 0.06f, 1.7f), "#3D3A4B", t, shadow: false);
                break;
            default:
                body = Blocks.Make("Body", MeshKind.RoundedBox, new Vector3(0, 0.6f, 0), new Vector3(1.7f, 0.62f, length), hex, t);
                float cabinLength = shape == Shape.Hatchback ? 2.1f : 1.9f;
                float cabinZ = shape == Shape.Hatchback ? -0.35f : -0.15f;
                Blocks.Make("Cabin", MeshKind.RoundedBox, new Vector3(0, 1.13f, cabinZ), new Vector3(1.5f, 0.55f, cabinLength), hex, t);
                Blocks.Make("Windows", MeshKind.Box, new Vector3(0, 1.15f, cabinZ), new Vector3(1.54f, 0.36f, cabinLength - 0.3f), Glass, t, shadow: false);
                if (shape == Shape.Taxi)
                {
                    Blocks.Make("Taxi Sign", MeshKind.RoundedBox, new Vector3(0, 1.5f, cabinZ), new Vector3(0.6f, 0.2f, 0.3f), "#FFFFFF", t, shadow: false);
                    Blocks.Make("Checks", MeshKind.Box, new Vector3(0, 0.72f, 0), new Vector3(1.73f, 0.12f, length - 0.6f), "#2B2D42", t, shadow: false);
                }
                break;
        }
        body.AddComponent<VisibilityController>();
        foreach (var x in new[] { -0.55f, 0.55f })
        {
            Blocks.Make("Headlight", MeshKind.Box, new Vector3(x, 0.62f, half + 0.01f), new Vector3(0.32f, 0.14f, 0.04f), "#FFF3B0", t, shadow: false);
            Blocks.Make("Tail Light", MeshKind.Box, new Vector3(x, 0.66f, -half - 0.01f), new Vector3(0.3f, 0.12f, 0.04f), "#D62828", t, shadow: false);
        }

        var car = root.AddComponent<CarController>();
        car.moveSpeed = shape == Shape.Van ? 6.5f : 8f;
        car.rotateSpeed = 14f;
        var tyres = new List<Transform>();
        float axle = half - 0.75f;
        foreach (var (x, z) in new[] { (-0.82f, axle), (0.82f, axle), (-0.82f, -axle), (0.82f, -axle) })
        {
            // The spin turns the tyre group about its own right axis; the round part is laid on its side inside it.
            var tyre = Prefabs.Group("Tyre", t, new Vector3(x, 0.36f, z));
            Blocks.Make("Wheel", MeshKind.Cylinder, Vector3.Zero, new Vector3(0.72f, 0.26f, 0.72f), Tyre, tyre.transform)
                .transform.localRotation = MathX.Euler(0, 0, 90);
            Blocks.Make("Hub", MeshKind.Box, new Vector3(x < 0 ? -0.14f : 0.14f, 0, 0), new Vector3(0.02f, 0.44f, 0.12f), "#DEE2E6", tyre.transform, shadow: false);
            tyres.Add(tyre.transform);
        }
        car.Tyres = [.. tyres];

        var trigger = root.AddComponent<SphereCollider>();
        trigger.radius = 0.4f;
        trigger.isTrigger = true;
        return root;
    }

    private static GameObject[] WalkerTemplates(Transform parent, int count, int seed)
    {
        var animations = Prefabs.CustomerAnimations();
        return [.. Prefabs.CustomerLooks(count, seed).Select((l, i) => Walker(parent, $"Walker {i}", l.Look, l.Build, animations))];
    }

    /// <summary>A passer-by: the character rig and the walker that paces its route.</summary>
    public static GameObject Walker(Transform parent, string name, CharacterLook look, Vector3 build, AnimatorController animations)
    {
        var root = Prefabs.Group(name, parent);
        var (_, _, anim) = Prefabs.AnimatedPerson(root.transform, look, build, animations);
        var walker = root.AddComponent<CharacterController>();
        walker.customCharacterAnimator = anim;
        walker.moveSpeed = 1.3f;
        walker.routeLift = PavementTop;
        // The rig's walk cycle at a stroll, matching the pace.
        walker.walkAnimSpeed = 0.45f;
        return root;
    }
}
