using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Zone 2's district: a flag-lined boulevard along the shop fronts with a tree median, a round
/// square with a trophy between the shops, a training pitch across the south street, glass
/// office blocks around it and a stadium bowl with floodlight towers on the western skyline.
/// Pure dressing: nothing here is bought.
/// </summary>
public static class SportsDistrict
{
    /// <summary>The walkable district (x, z).</summary>
    public static readonly Vector2 Min = new(-68f, 17f);
    /// <summary>
    /// In both corners the vector's Y component holds z, so the district is 79 wide in x and 93
    /// deep in z.
    /// </summary>
    public static readonly Vector2 Max = new(11f, 110f);

    /// <summary>The round square between the shops, and its radius.</summary>
    public static readonly Vector3 SquareAt = new(-31.5f, 0, 68.5f);
    /// <summary>
    /// Also sizes the paving discs and places the benches and flags, so a change here scales the
    /// whole square except the plinth, trophy and planters.
    /// </summary>
    public const float SquareRadius = 6.5f;

    /// <summary>Streets (centre lines): the boulevard along x, the north street along z and the west street along x.</summary>
    public const float BoulevardX = 1f, NorthZ = 104f, WestX = -64f;

    /// <summary>The training pitch across the south street.</summary>
    public static readonly Vector3 PitchAt = new(-27f, 0, 29f);

    private const string PavementHex = "#E4E7EB";
    private const string KerbHex = "#A7B0BA";
    private const string AsphaltHex = "#7D8590";

    /// <summary>Team colours of the flags and banners.</summary>
    public static readonly string[] Teams = ["#E63946", "#3A86FF", "#FFBE0B", "#06D6A0", "#FB5607", "#8338EC"];

    public static void Build(Transform root)
    {
        var g = Prefabs.Group("District", root).transform;
        g.gameObject.AddComponent<SeeThroughFader>();
        District.Walls(g, Min, Max);
        Square(g);
        Pitch(g);
        // Only the offices draw from this generator. An extra draw before or between them would
        // change the blocks that follow.
        var rng = new Random(Seed);
        Flags(g);
        Offices(g, rng);
        Stadium(g);
    }

    /// <summary>The dressing is the same on every start.</summary>
    private const int Seed = 2202;

    /// <summary>
    /// Lays one straight road centred on a point. The flag must match the longer side of the size,
    /// because it decides which axis counts as length and so where the edge lines and dashes run.
    /// </summary>
    private static void Street(Transform g, string name, Vector3 at, Vector3 size, bool alongX)
    {
        Blocks.Make(name, MeshKind.Box, at + new Vector3(0, 0.01f, 0), size, AsphaltHex, g, shadow: false);
        float length = alongX ? size.X : size.Z;
        // Solid edge lines and a dashed centre: a wider, busier road than the old town's.
        foreach (var side in new[] { -1f, 1f })
        {
            float off = side * ((alongX ? size.Z : size.X) / 2 - 0.35f);
            Blocks.Make("Edge Line", MeshKind.Box, at + (alongX ? new Vector3(0, 0.03f, off) : new Vector3(off, 0.03f, 0)),
                alongX ? new Vector3(size.X - 1f, 0.02f, 0.12f) : new Vector3(0.12f, 0.02f, size.Z - 1f), "#F8F9FA", g, shadow: false);
        }
        // Dashes are 1.6 long and start every 5. A road of length 60 gets twelve, centred from -28
        // to 27, so none hangs over an end.
        for (float t = -length / 2 + 2f; t < length / 2 - 1f; t += 5f)
            Blocks.Make("Line", MeshKind.Box, at + (alongX ? new Vector3(t, 0.03f, 0) : new Vector3(0, 0.03f, t)),
                alongX ? new Vector3(1.6f, 0.02f, 0.22f) : new Vector3(0.22f, 0.02f, 1.6f), "#FFD166", g, shadow: false);
    }

    /// <summary>
    /// The given Y size is replaced by 0.12, which is why callers pass 0. The top ends up at 0.12,
    /// the height at which the street flags are planted.
    /// </summary>
    private static void Walk(Transform g, string name, Vector3 at, Vector3 size) =>
        Blocks.Make(name, MeshKind.Box, at + new Vector3(0, 0.06f, 0), size with { Y = 0.12f }, PavementHex, g, shadow: false);

    /// <summary>The streets, pavements and kerbs round the block (the south street is the zone scene's).</summary>
    public static void Streets(Transform root)
    {
        var g = Prefabs.Group("Streets", root).transform;
        // Pale paving over the whole block, so the district reads lighter than the grass outside.
        Blocks.Make("Block Paving", MeshKind.Box, new Vector3(-30.5f, 0.02f, 74f), new Vector3(61f, 0.02f, 54f), "#BDB8AE", g, shadow: false);
        // Joints of the big paving slabs, three metres apart.
        for (float x = -60f; x <= -1f; x += 3f)
            Blocks.Make("Joint", MeshKind.Box, new Vector3(x, 0.032f, 74f), new Vector3(0.06f, 0.004f, 54f), "#A9A398", g, shadow: false);
        // Both sets of joints share one height and colour, so their crossings don't show. They
        // start at 0.03, the top of the paving.
        for (float z = 48f; z <= 100f; z += 3f)
            Blocks.Make("Joint", MeshKind.Box, new Vector3(-30.5f, 0.032f, z), new Vector3(61f, 0.004f, 0.06f), "#A9A398", g, shadow: false);
        Street(g, "Boulevard", new Vector3(BoulevardX, 0, 74), new Vector3(6, 0.02f, 60), false);
        Street(g, "North Street", new Vector3(-31.5f, 0, NorthZ), new Vector3(71, 0.02f, 6), true);
        Street(g, "West Street", new Vector3(WestX, 0, 74), new Vector3(6, 0.02f, 60), false);
        // The boulevard's far carriageway beyond a median of trees.
        Street(g, "Boulevard Far", new Vector3(BoulevardX + 9.5f, 0, 74), new Vector3(5, 0.02f, 60), false);
        // The top of the median is at 0.2, which is the height the trees are planted at.
        Blocks.Make("Median", MeshKind.Box, new Vector3(BoulevardX + 5.25f, 0.1f, 74), new Vector3(3.5f, 0.2f, 60), "#8DB580", g, shadow: false);
        for (float z = 48f; z <= 102f; z += 6f) Prefabs.Tree(g, new Vector3(BoulevardX + 5.25f, 0.2f, z), 0.85f);

        Walk(g, "Front Pavement", new Vector3(-3.2f, 0, 75), new Vector3(1.6f, 0, 53f));
        Walk(g, "North Pavement", new Vector3(-31.5f, 0, 100.2f), new Vector3(60f, 0, 1.6f));
        Walk(g, "West Pavement", new Vector3(-60.2f, 0, 74), new Vector3(1.6f, 0, 53f));
        Walk(g, "South Pavement", new Vector3(-27f, 0, 40.2f), new Vector3(78f, 0, 1.6f));
        Walk(g, "North Pavement Outer", new Vector3(-31.5f, 0, 108.4f), new Vector3(80f, 0, 2.8f));
        Walk(g, "West Pavement Outer", new Vector3(-67.6f, 0, 74), new Vector3(1.2f, 0, 66f));
        // Kerbs reach 0.16, so they stand 0.04 proud of the pavements they run along.
        foreach (var (at, size) in new[]
        {
            (new Vector3(-2.3f, 0.08f, 75f), new Vector3(0.22f, 0.16f, 53f)), (new Vector3(-31.5f, 0.08f, 99.3f), new Vector3(60f, 0.16f, 0.22f)),
            (new Vector3(-61.1f, 0.08f, 74f), new Vector3(0.22f, 0.16f, 53f)), (new Vector3(-27f, 0.08f, 41.1f), new Vector3(78f, 0.16f, 0.22f)),
        })
            Blocks.Make("Kerb", MeshKind.Box, at, size, KerbHex, g, shadow: false);
        // Ground past the district: a cooler green than the old town's.
        Blocks.Make("Far Ground", MeshKind.Plane, new Vector3(-30, -0.02f, 60), new Vector3(420, 1, 420), "#A9CFA0", g, shadow: false);
    }

    /// <summary>The round square: paving rings, a trophy on a plinth, benches and four team banners.</summary>
    private static void Square(Transform g)
    {
        // Everything added to this group is relative to the square's centre; the planters further
        // down go on the district group instead and use its coordinates.
        var s = Prefabs.Group("Champions Square", g, SquareAt).transform;
        // Stacked discs draw the border and the inner ring in four meshes.
        Blocks.Make("Border", MeshKind.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(SquareRadius * 2, 0.06f, SquareRadius * 2), "#B08D57", s, shadow: false);
        // Each disc is smaller than the one below and 0.01 higher, so only a rim of the lower one
        // stays visible. The diameters 13 and 12.2 leave a border 0.4 wide, and 9.4 and 8.8 leave
        // an inner ring 0.3 wide.
        Blocks.Make("Paving", MeshKind.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(SquareRadius * 2 - 0.8f, 0.06f, SquareRadius * 2 - 0.8f), "#F1E3C6", s, shadow: false);
        Blocks.Make("Inner Ring", MeshKind.Cylinder, new Vector3(0, 0.07f, 0), new Vector3(SquareRadius * 1.4f + 0.3f, 0.06f, SquareRadius * 1.4f + 0.3f), "#C9A66B", s, shadow: false);
        Blocks.Make("Centre", MeshKind.Cylinder, new Vector3(0, 0.08f, 0), new Vector3(SquareRadius * 1.4f - 0.3f, 0.06f, SquareRadius * 1.4f - 0.3f), "#F1E3C6", s, shadow: false);
        Blocks.Solid("Plinth", MeshKind.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(2.2f, 0.9f, 2.2f), "#ADB5BD", s);
        Blocks.Make("Plinth Top", MeshKind.Cylinder, new Vector3(0, 0.93f, 0), new Vector3(2.4f, 0.08f, 2.4f), "#E9ECEF", s, shadow: false);
        // Stands on the plinth top, whose upper face is at 0.93 + 0.04 = 0.97.
        Trophy(s, new Vector3(0, 0.97f, 0), 1.6f);
        // The passage from the boulevard to the square, lined with planters.
        foreach (var x in new[] { -20f, -14f })
            foreach (var z in new[] { 66.2f, 70.8f })
                Planter(g, new Vector3(x, 0, z));
        for (int i = 0; i < 4; i++)
        {
            // Benches sit on the diagonals at 45, 135, 225 and 315 degrees, 5.2 from the centre.
            float a = (i * 90f + 45f) * MathX.Deg2Rad;
            var at = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (SquareRadius - 1.3f);
            // The circle angle is measured from +x but yaw from +z, so the yaw is 90 minus the
            // angle. A bench has its back on local +z, which this points outwards, leaving the
            // seat facing the trophy. The first bench, at 45 degrees, gets a yaw of 45 and the
            // second, at 135, gets -45.
            Bench(s, at, 90f - i * 90f - 45f);
        }
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f * MathX.Deg2Rad;
            // Indexes the team colours without wrapping, so the array must keep at least six
            // entries.
            Flag(s, new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (SquareRadius + 0.3f), Teams[i], 4.2f);
        }
    }

    /// <summary>A flat painted ring on the ground: short straight strips round a circle (the round mesh's tube is too fat for a line).</summary>
    public static void Ring(Transform parent, Vector3 at, float radius, float width, string hex, int pieces = 32)
    {
        var g = Prefabs.Group("Ring", parent, at).transform;
        // Each strip is the side of a polygon drawn round the circle, plus 0.02 of overlap to hide
        // the corners. Radius 3 in 20 pieces gives 2 * 3 * tan(9 degrees) + 0.02, about 0.97.
        // Below three pieces the formula no longer describes a ring.
        float step = MathF.Tau / pieces, length = 2f * radius * MathF.Tan(step / 2f) + 0.02f;
        for (int i = 0; i < pieces; i++)
        {
            float a = i * step;
            var piece = Blocks.Make("Arc", MeshKind.Box, new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), new Vector3(width, 0.01f, length), hex, g, shadow: false);
            // The strip's long side is local z, and turning it by minus the angle lays it along
            // the tangent.
            piece.transform.localRotation = MathX.Euler(0, -a * MathX.Rad2Deg, 0);
        }
    }

    /// <summary>A golden cup with two handles on a small base.</summary>
    public static void Trophy(Transform parent, Vector3 at, float scale)
    {
        var t = Prefabs.Group("Trophy", parent, at).transform;
        // The parts below are sized for a scale of 1, where the rim is about 1.33 above the base's
        // underside; the group's scale enlarges them all together.
        t.localScale = new Vector3(scale);
        const string gold = "#F4C430";
        Blocks.Make("Base", MeshKind.Box, new Vector3(0, 0.12f, 0), new Vector3(0.6f, 0.24f, 0.6f), "#5C4033", t);
        Blocks.Make("Stem", MeshKind.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(0.14f, 0.45f, 0.14f), gold, t);
        Blocks.Make("Knot", MeshKind.Sphere, new Vector3(0, 0.62f, 0), new Vector3(0.24f, 0.16f, 0.24f), gold, t);
        var cup = Blocks.Make("Cup", MeshKind.Cone, new Vector3(0, 1.0f, 0), new Vector3(0.7f, 0.7f, 0.7f), gold, t);
        // Turned over so the cone's point meets the stem and its wide end becomes the mouth under
        // the rim.
        cup.transform.localRotation = MathX.Euler(180, 0, 0);
        Blocks.Make("Rim", MeshKind.Torus, new Vector3(0, 1.33f, 0), new Vector3(0.72f, 0.06f, 0.72f), "#FFD95A", t, shadow: false);
        foreach (var side in new[] { -1f, 1f })
        {
            var handle = Blocks.Make("Handle", MeshKind.Torus, new Vector3(side * 0.38f, 1.05f, 0), new Vector3(0.32f, 0.05f, 0.32f), gold, t, shadow: false);
            // The ring mesh lies flat, so it is stood upright to read as a handle beside the cup.
            handle.transform.localRotation = MathX.Euler(90, 0, 0);
        }
        // Runs last because it gives the glow to the renderers that exist by now. The base is left
        // out by its name, so renaming it would make it glow like the gold.
        foreach (var r in t.GetComponentsInChildren<MeshRenderer>(true))
            if (r.gameObject.name != "Base") r.material.emission = Color.FromHex("#3D2E00");
    }

    /// <summary>A football pitch with goals, for the view across the south street.</summary>
    private static void Pitch(Transform g)
    {
        var p = Prefabs.Group("Training Pitch", g, PitchAt).transform;
        Blocks.Make("Grass", MeshKind.Box, new Vector3(0, 0.03f, 0), new Vector3(22f, 0.04f, 36f), "#57A773", p, shadow: false);
        for (int i = 0; i < 6; i++)
            Blocks.Make("Stripe", MeshKind.Box, new Vector3(0, 0.055f, -15f + i * 6f), new Vector3(21f, 0.01f, 3f), "#66B884", p, shadow: false);
        void Line(Vector3 at, Vector3 size) => Blocks.Make("Line", MeshKind.Box, at with { Y = 0.065f }, size with { Y = 0.01f }, "#FFFFFF", p, shadow: false);
        Line(new Vector3(-10f, 0, 0), new Vector3(0.12f, 0, 34f));
        Line(new Vector3(10f, 0, 0), new Vector3(0.12f, 0, 34f));
        Line(new Vector3(0, 0, -17f), new Vector3(20f, 0, 0.12f));
        Line(new Vector3(0, 0, 17f), new Vector3(20f, 0, 0.12f));
        Line(Vector3.Zero, new Vector3(20f, 0, 0.12f));
        Ring(p, new Vector3(0, 0.065f, 0), 3f, 0.12f, "#FFFFFF", 20);
        foreach (var end in new[] { -1f, 1f })
        {
            Line(new Vector3(-4f, 0, end * 14.5f), new Vector3(0.12f, 0, 5f));
            Line(new Vector3(4f, 0, end * 14.5f), new Vector3(0.12f, 0, 5f));
            Line(new Vector3(0, 0, end * 12f), new Vector3(8f, 0, 0.12f));
            var goal = Prefabs.Group("Goal", p, new Vector3(0, 0, end * 17.2f)).transform;
            foreach (var x in new[] { -1.8f, 1.8f })
                Blocks.Solid("Post", MeshKind.Cylinder, new Vector3(x, 0.9f, 0), new Vector3(0.12f, 1.8f, 0.12f), "#FFFFFF", goal);
            Blocks.Make("Bar", MeshKind.Box, new Vector3(0, 1.8f, 0), new Vector3(3.72f, 0.12f, 0.12f), "#FFFFFF", goal, shadow: false);
            var net = Blocks.Make("Net", MeshKind.Box, new Vector3(0, 0.9f, end * 0.7f), new Vector3(3.6f, 1.8f, 0.04f), "#FFFFFF", goal, shadow: false);
            net.GetComponent<MeshRenderer>()!.material.color = Color.white.WithAlpha(0.35f);
        }
        // Low bleachers along the pitch's far side and a ball on the centre spot.
        var stand = Prefabs.Group("Pitch Stand", p, new Vector3(-12.5f, 0, 0)).transform;
        TennisClub.Bleachers(stand, 20f, "#3A86FF");
        Blocks.Make("Ball", MeshKind.Sphere, new Vector3(0.5f, 0.2f, 0.3f), new Vector3(0.32f), "#F8F9FA", p);
        // The masts at the street end stand well back from it: at the corners they rose between the camera and the first shop.
        foreach (var (x, z) in new[] { (-11.5f, -18.5f), (-11.5f, 9f), (11.5f, -18.5f), (11.5f, 9f) })
            TennisClub.Floodlight(p, new Vector3(x, 0, z), new Vector3(-x, 0, -z));
    }

    private static void Planter(Transform g, Vector3 at)
    {
        var p = Prefabs.Group("Planter", g, at).transform;
        // The box tops out at 0.7, level with the soil's upper face and the foot of the tree.
        Blocks.Solid("Box", MeshKind.RoundedBox, new Vector3(0, 0.35f, 0), new Vector3(1.2f, 0.7f, 1.2f), "#495057", p);
        Blocks.Make("Soil", MeshKind.Box, new Vector3(0, 0.68f, 0), new Vector3(1.05f, 0.04f, 1.05f), "#6B4F3A", p, shadow: false);
        Prefabs.Tree(p, new Vector3(0, 0.7f, 0), 0.55f);
    }

    private static void Bench(Transform g, Vector3 at, float yaw)
    {
        var b = Prefabs.Group("Bench", g, at);
        b.transform.localRotation = MathX.Euler(0, yaw, 0);
        var t = b.transform;
        Blocks.Make("Seat", MeshKind.Box, new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), "#3A86FF", t);
        // The backrest's place on +z is what the yaw in the square relies on; moving it to the
        // other side would turn the seats away from the trophy.
        Blocks.Make("Back", MeshKind.Box, new Vector3(0, 0.78f, 0.22f), new Vector3(1.8f, 0.4f, 0.06f), "#3A86FF", t, shadow: false);
        foreach (var x in new[] { -0.75f, 0.75f })
            Blocks.Make("Leg", MeshKind.Box, new Vector3(x, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.45f), "#343A40", t, shadow: false);
    }

    /// <summary>A pole with a flag in a team colour flying towards +z.</summary>
    public static void Flag(Transform parent, Vector3 at, string hex, float height)
    {
        var f = Prefabs.Group("Flag", parent, at).transform;
        Blocks.Make("Pole", MeshKind.Cylinder, new Vector3(0, height / 2, 0), new Vector3(0.08f, height, 0.08f), "#DEE2E6", f);
        Blocks.Make("Knob", MeshKind.Sphere, new Vector3(0, height + 0.05f, 0), new Vector3(0.14f), "#F4C430", f, shadow: false);
        // The cloth is 1.2 long and centred 0.62 out, so it begins at the pole. Its direction is
        // fixed, so flags set round a circle still fly the same way.
        Blocks.Make("Cloth", MeshKind.Box, new Vector3(0, height - 0.5f, 0.62f), new Vector3(0.03f, 0.8f, 1.2f), hex, f);
        // Slightly thicker than the cloth, so the stripe shows on both faces.
        Blocks.Make("Stripe", MeshKind.Box, new Vector3(0, height - 0.5f, 0.62f), new Vector3(0.035f, 0.18f, 1.2f), "#FFFFFF", f, shadow: false);
    }

    /// <summary>Flags along the boulevard's pavement and the north street.</summary>
    private static void Flags(Transform g)
    {
        // The counter runs on through both loops. The ten boulevard flags use indexes 0 to 9, so
        // the north street begins with colour 10 % 6 = 4.
        int i = 0;
        for (float z = 47f; z <= 101f; z += 6f) Flag(g, new Vector3(-2.3f, 0.12f, z), Teams[i++ % Teams.Length], 5f);
        for (float x = -58f; x <= -8f; x += 10f) Flag(g, new Vector3(x, 0.12f, 108.6f), Teams[i++ % Teams.Length], 5f);
        // Lamp-like floodlight masts at the block's far corners.
        TennisClub.Floodlight(g, new Vector3(-66.8f, 0, 45f), new Vector3(1, 0, 1));
        // The last argument points both masts in towards the block from its western corners.
        TennisClub.Floodlight(g, new Vector3(-66.8f, 0, 103f), new Vector3(1, 0, -1));
    }

    /// <summary>Glass office blocks across the boulevard, north of the north street and south of the pitch.</summary>
    private static void Offices(Transform g, Random rng)
    {
        var n = Prefabs.Group("Offices", g).transform;
        // All three rows share one generator, so their order matters as much as the seed. The sign
        // of the face argument turns the fins towards the district: -1 for a row beyond its high
        // side and 1 for the row on its low side.
        Row(n, rng, new Vector3(22f, 0, 20f), new Vector3(22f, 0, 108f), 9f, 4f, 7f, faceX: -1);
        Row(n, rng, new Vector3(-66f, 0, 117f), new Vector3(12f, 0, 117f), 10f, 8f, 16f, faceZ: -1);
        Row(n, rng, new Vector3(-62f, 0, 9f), new Vector3(10f, 0, 9f), 9f, 5f, 10f, faceZ: 1);
    }

    private static readonly string[] Glass = ["#7FB3D5", "#85C1E9", "#A9CCE3", "#5DADE2", "#AED6F1"];
    private static readonly string[] Frames = ["#ECF0F1", "#D5D8DC", "#F8F9F9", "#34495E"];

    /// <summary>
    /// Fills a line with blocks of random width and height. The end must be greater than the start
    /// along the longer axis, since a negative length places nothing, and the callers set just one
    /// of the two face arguments.
    /// </summary>
    private static void Row(Transform parent, Random rng, Vector3 from, Vector3 to, float depth, float minH, float maxH, int faceX = 0, int faceZ = 0)
    {
        bool alongZ = MathF.Abs(to.Z - from.Z) > MathF.Abs(to.X - from.X);
        float length = alongZ ? to.Z - from.Z : to.X - from.X;
        float t = 0;
        // Stops once 3 or less is left, so no sliver is built. In a row of 88, a block that ends
        // at 84 is followed by one of width 4, while one that ends at 86 closes the row.
        while (t < length - 3f)
        {
            // Widths run from 8 to 16 but are cut to what remains. The random number is used up
            // even when the cut applies.
            float w = MathF.Min(8f + (float)rng.NextDouble() * 8f, length - t);
            float h = minH + (float)rng.NextDouble() * (maxH - minH);
            var centre = alongZ ? new Vector3(from.X, 0, from.Z + t + w / 2) : new Vector3(from.X + t + w / 2, 0, from.Z);
            // Takes 0.6 off the width but advances by all of it, which leaves a gap between
            // neighbours.
            var size = alongZ ? new Vector3(depth, h, w - 0.6f) : new Vector3(w - 0.6f, h, depth);
            Office(parent, centre, size, Glass[rng.Next(Glass.Length)], Frames[rng.Next(Frames.Length)], faceX, faceZ);
            t += w;
        }
    }

    /// <summary>A glass block: a tinted body, a frame band every storey and vertical fins on the face towards the district.</summary>
    private static void Office(Transform parent, Vector3 centre, Vector3 size, string glassHex, string frameHex, int faceX, int faceZ)
    {
        var b = Prefabs.Group("Office", parent, centre).transform;
        var body = Blocks.Make("Glass", MeshKind.Box, new Vector3(0, size.Y / 2, 0), size, glassHex, b, shadow: false);
        body.GetComponent<MeshRenderer>()!.material.emission = Color.FromHex("#0E1A24");
        Blocks.Make("Roof", MeshKind.Box, new Vector3(0, size.Y + 0.15f, 0), size with { Y = 0.3f } + new Vector3(0.2f, 0, 0.2f), frameHex, b, shadow: false);
        // Bands sit every 3 and stop short of the roof: a height of 10 has them at 3, 6 and 9, and
        // a height of 6.3 only at 3. They are 0.06 larger than the body, so they stand out 0.03 on
        // each side.
        for (float y = 3f; y < size.Y - 0.5f; y += 3f)
            Blocks.Make("Band", MeshKind.Box, new Vector3(0, y, 0), size with { Y = 0.18f } + new Vector3(0.06f, 0, 0.06f), frameHex, b, shadow: false);
        var face = new Vector3(faceX, 0, faceZ);
        // Half the depth carries the fins out to the chosen face, and the span is the width they
        // are spread over.
        float half = faceX != 0 ? size.X / 2 : size.Z / 2;
        float span = faceX != 0 ? size.Z : size.X;
        // A span of 10 gives fins at -3.5, 0 and 3.5.
        for (float d = -span / 2 + 1.5f; d < span / 2 - 0.5f; d += 3.5f)
        {
            var at = face * (half + 0.08f) + new Vector3(0, size.Y / 2, 0) + (faceX != 0 ? new Vector3(0, 0, d) : new Vector3(d, 0, 0));
            Blocks.Make("Fin", MeshKind.Box, at, faceX != 0 ? new Vector3(0.16f, size.Y, 0.12f) : new Vector3(0.12f, size.Y, 0.16f), frameHex, b, shadow: false);
        }
    }

    /// <summary>A stadium bowl out west, where the camera looks: stepped stands all round, a roof rim and four floodlight towers.</summary>
    private static void Stadium(Transform g)
    {
        // Centred well west of the walkable area, whose edge is at x = -68, so the bowl is only
        // ever scenery.
        var s = Prefabs.Group("Stadium", g, new Vector3(-112f, 0, 68f)).transform;
        Blocks.Make("Pitch", MeshKind.Box, new Vector3(0, 0.05f, 0), new Vector3(34f, 0.1f, 50f), "#57A773", s, shadow: false);
        const int segments = 20;
        const float rx = 26f, rz = 34f;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var seg = Prefabs.Group("Stand", s, new Vector3(dir.X * rx, 0, dir.Z * rz)).transform;
            // Turns local +z inwards, so the negative z offsets below lead away from the pitch.
            seg.localRotation = MathX.LookRotation(-dir, MathX.Up);
            // One twentieth of a circle with the mean radius 30, plus 0.6: about 9.42 + 0.6 =
            // 10.02.
            float width = MathF.Tau * (rx + rz) / 2f / segments + 0.6f;
            for (int row = 0; row < 3; row++)
            {
                // Tiers are solid blocks from the ground up to 5, 9.5 and 14, each 3.5 further out
                // than the last. Their depth of 3.6 makes them overlap slightly.
                float h = 5f + row * 4.5f;
                Blocks.Make("Tier", MeshKind.Box, new Vector3(0, h / 2, -row * 3.5f), new Vector3(width, h, 3.6f), row % 2 == 0 ? "#DEE2E6" : "#CED4DA", seg, shadow: false);
                // Integer division gives four neighbouring segments the same colour, and each row
                // up moves one colour on. The sum can reach 4 + 2 = 6, so the wrap is needed.
                Blocks.Make("Seats", MeshKind.Box, new Vector3(0, h + 0.05f, -row * 3.5f + 0.6f), new Vector3(width, 0.1f, 2.2f), Teams[(i / 4 + row) % Teams.Length], seg, shadow: false);
            }
            Blocks.Make("Roof", MeshKind.Box, new Vector3(0, 17.5f, -5f), new Vector3(width, 0.5f, 9f), "#F8F9FA", seg, shadow: false);
        }
        foreach (var (x, z) in new[] { (-24f, -34f), (24f, -34f), (-24f, 34f), (24f, 34f) })
        {
            // Pushes the corners out to 30 and 40.8, beyond the front ellipse of the stands.
            var tower = Prefabs.Group("Tower", s, new Vector3(x * 1.25f, 0, z * 1.2f)).transform;
            Blocks.Make("Mast", MeshKind.Cylinder, new Vector3(0, 13f, 0), new Vector3(0.8f, 26f, 0.8f), "#95A5A6", tower, shadow: false);
            var bank = Blocks.Make("Lamps", MeshKind.Box, new Vector3(0, 26.5f, 0), new Vector3(4f, 2.4f, 0.6f), "#FFF8E1", tower, shadow: false);
            // The heading is on the left and the tilt on the right, so the 20 degrees tip the bank
            // about its own side axis, down towards the pitch. Swapped, the tilt would be about
            // the stadium's x axis.
            bank.transform.localRotation = MathX.LookRotation(MathX.SafeNormalize(new Vector3(-x, 0, -z)), MathX.Up) * MathX.Euler(20, 0, 0);
            bank.GetComponent<MeshRenderer>()!.material.emission = Color.FromHex("#9C8F5A");
        }
    }
}
