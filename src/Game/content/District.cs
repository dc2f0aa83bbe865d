using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// The edges of zone 0's district: pavements with kerbs along the outer side of the streets,
/// trees, lamp posts, benches and fences, neighbouring blocks on every side, a skyline far out,
/// and invisible walls that keep the player inside. Pure dressing: nothing here is bought.
/// </summary>
public static class District
{
    /// <summary>The walkable district (x, z): the block, its streets and the park across the south street.</summary>
    public static readonly Vector2 Min = new(-62f, 17f);
    public static readonly Vector2 Max = new(9f, 102f);

    public static void Build(Transform root)
    {
        var g = Prefabs.Group("District", root).transform;
        g.gameObject.AddComponent<SeeThroughFader>();
        Walls(g, Min, Max);
        var rng = new Random(Seed);
        Pavements(g);
        StreetFurniture(g);
        Neighbours(g, rng);
        Skyline(g, rng);
    }

    /// <summary>The dressing is the same on every start.</summary>
    private const int Seed = 1604;

    private const string PavementHex = "#E6E1D8";
    private const string KerbHex = "#B9B4AC";
    private const string AsphaltHex = "#9AA1AD";

    /// <summary>Pavements with a kerb on the outer side of the streets around the block, and across the south street.</summary>
    private static void Pavements(Transform g)
    {
        // (centre, size, where the kerb runs: along Z at x, or along X at z)
        void Walk(string name, Vector3 at, Vector3 size, bool kerbAlongZ, float kerbAt)
        {
            Blocks.Make(name, MeshKind.Box, at + new Vector3(0, 0.06f, 0), size with { Y = 0.12f }, PavementHex, g, shadow: false);
            var kerb = kerbAlongZ
                ? Blocks.Make("Kerb", MeshKind.Box, new Vector3(kerbAt, 0.08f, at.Z), new Vector3(0.22f, 0.16f, size.Z), KerbHex, g, shadow: false)
                : Blocks.Make("Kerb", MeshKind.Box, new Vector3(at.X, 0.08f, kerbAt), new Vector3(size.X, 0.16f, 0.22f), KerbHex, g, shadow: false);
            _ = kerb;
        }
        Walk("East Pavement", new Vector3(5.8f, 0, 69), new Vector3(3.6f, 0, 58f), true, 4.1f);
        Walk("North Pavement Outer", new Vector3(-26f, 0, 98.8f), new Vector3(68f, 0, 3.6f), false, 97.1f);
        Walk("West Pavement Outer", new Vector3(-57.8f, 0, 69), new Vector3(3.6f, 0, 58f), true, -56.1f);
        Walk("South Pavement", new Vector3(-26.5f, 0, 40.2f), new Vector3(71f, 0, 1.6f), false, 41.1f);
        // Kerbs on the inner side, where the block meets the street.
        Blocks.Make("Kerb", MeshKind.Box, new Vector3(-2.3f, 0.08f, 70f), new Vector3(0.22f, 0.16f, 43f), KerbHex, g, shadow: false);
        Blocks.Make("Kerb", MeshKind.Box, new Vector3(-26f, 0.08f, 89.3f), new Vector3(52f, 0.16f, 0.22f), KerbHex, g, shadow: false);
        Blocks.Make("Kerb", MeshKind.Box, new Vector3(-10f, 0.08f, 47f), new Vector3(140f, 0.16f, 0.22f), KerbHex, g, shadow: false);
        // Ground past the district, so the skyline stands on something.
        Blocks.Make("Far Ground", MeshKind.Plane, new Vector3(-30, -0.02f, 60), new Vector3(420, 1, 420), "#B5D99C", g, shadow: false);
    }

    /// <summary>Trees and lamp posts along the pavements, benches and a fence along the district's open edges.</summary>
    private static void StreetFurniture(Transform g)
    {
        int n = 0;
        for (float z = 44f; z <= 96f; z += 9f, n++)
        {
            if (n % 2 == 0) Prefabs.Tree(g, new Vector3(6.6f, 0.12f, z), 1.05f);
            else Lamp(g, new Vector3(6.6f, 0.12f, z), MathX.Left);
            if (n % 2 == 1) Prefabs.Tree(g, new Vector3(-58.6f, 0.12f, z), 0.95f);
            else Lamp(g, new Vector3(-58.6f, 0.12f, z), MathX.Right);
        }
        n = 0;
        for (float x = -54f; x <= 4f; x += 9.5f, n++)
        {
            if (n % 2 == 0) Prefabs.Tree(g, new Vector3(x, 0.12f, 99.6f), 1.1f);
            else Lamp(g, new Vector3(x, 0.12f, 99.6f), MathX.Back);
        }
        foreach (var z in new[] { 52f, 80f }) Bench(g, new Vector3(7.2f, 0.12f, z), 90f);
        Bench(g, new Vector3(-40f, 0.12f, 100.2f), 0f);
        Bench(g, new Vector3(-8f, 0.12f, 100.2f), 0f);
        for (float x = -56f; x <= 6f; x += 12f) Lamp(g, new Vector3(x, 0.12f, 40.6f), MathX.Forward);

        // Low fences where the park and the lots behind it end.
        Fence(g, new Vector3(-26.5f, 0, Min.Y + 0.3f), 70f, alongX: true);
        Fence(g, new Vector3(Min.X + 0.4f, 0, 29f), 22f, alongX: false);
        Fence(g, new Vector3(Max.X - 0.4f, 0, 29f), 22f, alongX: false);
    }

    internal static void Lamp(Transform g, Vector3 at, Vector3 facing)
    {
        var lamp = Prefabs.Group("Lamp Post", g, at).transform;
        Blocks.Make("Base", MeshKind.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(0.3f, 0.3f, 0.3f), "#3D4451", lamp);
        Blocks.Make("Pole", MeshKind.Cylinder, new Vector3(0, 1.9f, 0), new Vector3(0.12f, 3.8f, 0.12f), "#3D4451", lamp);
        var arm = Blocks.Make("Arm", MeshKind.Box, new Vector3(0, 3.75f, 0) + facing * 0.35f, new Vector3(0.08f, 0.08f, 0.08f) + Abs(facing) * 0.7f, "#3D4451", lamp, shadow: false);
        _ = arm;
        var head = Blocks.Make("Lamp", MeshKind.Sphere, new Vector3(0, 3.62f, 0) + facing * 0.68f, new Vector3(0.36f, 0.26f, 0.36f), "#FFF3C4", lamp, shadow: false);
        head.GetComponent<MeshRenderer>()!.material.emission = Color.FromHex("#6B5A2A");
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static void Bench(Transform g, Vector3 at, float yaw)
    {
        var b = Prefabs.Group("Bench", g, at);
        b.transform.localRotation = MathX.Euler(0, yaw, 0);
        var t = b.transform;
        Blocks.Make("Seat", MeshKind.Box, new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), "#B07D4F", t);
        Blocks.Make("Back", MeshKind.Box, new Vector3(0, 0.78f, 0.22f), new Vector3(1.8f, 0.4f, 0.06f), "#B07D4F", t, shadow: false);
        foreach (var x in new[] { -0.75f, 0.75f })
            Blocks.Make("Leg", MeshKind.Box, new Vector3(x, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.45f), "#3D4451", t, shadow: false);
    }

    internal static void Fence(Transform g, Vector3 at, float length, bool alongX)
    {
        var f = Prefabs.Group("Fence", g, at).transform;
        var rail = alongX ? new Vector3(length, 0.08f, 0.06f) : new Vector3(0.06f, 0.08f, length);
        Blocks.Make("Rail", MeshKind.Box, new Vector3(0, 0.85f, 0), rail, "#F4F1EA", f, shadow: false);
        Blocks.Make("Rail", MeshKind.Box, new Vector3(0, 0.45f, 0), rail, "#F4F1EA", f, shadow: false);
        for (float d = -length / 2; d <= length / 2 + 0.01f; d += 2.5f)
            Blocks.Make("Picket", MeshKind.Box, alongX ? new Vector3(d, 0.5f, 0) : new Vector3(0, 0.5f, d), new Vector3(0.12f, 1f, 0.12f), "#F4F1EA", f, shadow: false);
    }

    private static readonly string[] Facades = ["#F6BD60", "#F7EDE2", "#F5CAC3", "#84A59D", "#A9DEF9", "#E4C1F9", "#FCF6BD", "#D0F4DE", "#FFB5A7"];

    /// <summary>Neighbouring blocks all round: houses and shops of a few storeys with window rows and a roof edge.</summary>
    private static void Neighbours(Transform g, Random rng)
    {
        var n = Prefabs.Group("Neighbours", g).transform;
        // East, across the front street (behind the camera: low, so they never fill the view).
        Row(n, rng, new Vector3(15f, 0, 18f), new Vector3(15f, 0, 104f), depth: 9f, minH: 3.5f, maxH: 6f, faceX: -1);
        // North, beyond the north street.
        Row(n, rng, new Vector3(-62f, 0, 108f), new Vector3(10f, 0, 108f), depth: 10f, minH: 5f, maxH: 11f, faceZ: -1);
        // West, beyond the west street: the far side of the view, so taller.
        Row(n, rng, new Vector3(-69f, 0, 12f), new Vector3(-69f, 0, 112f), depth: 10f, minH: 7f, maxH: 14f, faceX: 1);
        // South, behind the park.
        Row(n, rng, new Vector3(-62f, 0, 9f), new Vector3(10f, 0, 9f), depth: 10f, minH: 4f, maxH: 9f, faceZ: 1);
    }

    internal static void Row(Transform parent, Random rng, Vector3 from, Vector3 to, float depth, float minH, float maxH, int faceX = 0, int faceZ = 0, string[]? facades = null, Action<Transform, Vector3, int, int>? dress = null)
    {
        bool alongZ = MathF.Abs(to.Z - from.Z) > MathF.Abs(to.X - from.X);
        float length = alongZ ? to.Z - from.Z : to.X - from.X;
        float t = 0;
        while (t < length - 3f)
        {
            float w = MathF.Min(6f + (float)rng.NextDouble() * 6f, length - t);
            float h = minH + (float)rng.NextDouble() * (maxH - minH);
            var centre = alongZ ? new Vector3(from.X, 0, from.Z + t + w / 2) : new Vector3(from.X + t + w / 2, 0, from.Z);
            var size = alongZ ? new Vector3(depth, h, w - 0.4f) : new Vector3(w - 0.4f, h, depth);
            var tones = facades ?? Facades;
            var b = Building(parent, centre, size, tones[rng.Next(tones.Length)], faceX, faceZ);
            dress?.Invoke(b, size, faceX, faceZ);
            t += w;
        }
    }

    private static Transform Building(Transform parent, Vector3 centre, Vector3 size, string hex, int faceX, int faceZ)
    {
        var b = Prefabs.Group("Neighbour", parent, centre).transform;
        Blocks.Make("Body", MeshKind.Box, new Vector3(0, size.Y / 2, 0), size, hex, b, shadow: false);
        Blocks.Make("Roof Edge", MeshKind.Box, new Vector3(0, size.Y + 0.1f, 0), size + new Vector3(0.3f, -size.Y + 0.2f, 0.3f), ShopLook.Shade(hex, 0.8f), b, shadow: false);
        // One long strip of windows a storey, on the face towards the district.
        var face = new Vector3(faceX, 0, faceZ);
        float half = faceX != 0 ? size.X / 2 : size.Z / 2;
        float span = (faceX != 0 ? size.Z : size.X) - 1.2f;
        for (float y = 1.6f; y < size.Y - 0.8f; y += 2.6f)
        {
            var at = face * (half + 0.03f) + new Vector3(0, y, 0);
            var dim = faceX != 0 ? new Vector3(0.04f, 1.0f, span) : new Vector3(span, 1.0f, 0.04f);
            Blocks.Make("Windows", MeshKind.Box, at, dim, "#7FA7C9", b, shadow: false);
        }
        return b;
    }

    /// <summary>Tall blocks far out past the west side, where the camera looks, pale with distance.</summary>
    private static void Skyline(Transform g, Random rng) => Skyline(g, rng, ["#B8C4D6", "#C5CFDD", "#AEBBD0", "#CBD3E0"]);

    internal static void Skyline(Transform g, Random rng, string[] tones)
    {
        var s = Prefabs.Group("Skyline", g).transform;
        for (float z = -30f; z <= 150f; z += 9f + (float)rng.NextDouble() * 6f)
        {
            float h = 18f + (float)rng.NextDouble() * 30f;
            float w = 7f + (float)rng.NextDouble() * 7f;
            float x = -112f - (float)rng.NextDouble() * 24f;
            Blocks.Make("Tower", MeshKind.Box, new Vector3(x, h / 2, z), new Vector3(w, h, w), tones[rng.Next(tones.Length)], s, shadow: false);
        }
    }

    /// <summary>Invisible walls just inside the dressing, so the player turns back at the kerb.</summary>
    internal static void Walls(Transform g, Vector2 min, Vector2 max)
    {
        var c = (min + max) / 2;
        var s = max - min;
        foreach (var (at, size) in new[]
        {
            (new Vector3(min.X - 0.5f, 2, c.Y), new Vector3(1, 4, s.Y + 2)), (new Vector3(max.X + 0.5f, 2, c.Y), new Vector3(1, 4, s.Y + 2)),
            (new Vector3(c.X, 2, min.Y - 0.5f), new Vector3(s.X + 2, 4, 1)), (new Vector3(c.X, 2, max.Y + 0.5f), new Vector3(s.X + 2, 4, 1)),
        })
        {
            var wall = Prefabs.Group("District Edge", g, at);
            wall.AddComponent<BoxCollider>().size = size;
        }
    }
}
