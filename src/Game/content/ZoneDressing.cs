/*
 * Builds scenery from plain blocks in two separate parts. Warehouse, BrickWorkshop and ProShop
 * each decorate one shop's model, measuring from the room's centre with the front at positive X
 * and the back at negative X. SkateDistrict dresses the surroundings at fixed world positions,
 * calling helpers for pavements, street furniture and the container yard before it sets the
 * neighbours and skyline. One seeded random generator passes through those steps, so their order
 * is part of the result.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// The skate district's looks: the shop buildings' own shapes (a warehouse with a sawtooth
/// back, a brick workshop with a water tank, a pro shop with a glass canopy) and the district
/// round the block (kerbs, lamps, barriers, a container yard, brick neighbours with murals, a
/// warm skyline). Pure dressing: nothing here is bought.
/// </summary>
public static class ZoneDressing
{
    /// <summary>The depot: a tall corrugated back with a sawtooth top, a mural inside and loading-bay stripes before the door.</summary>
    public static void Warehouse(Transform model, ShopSpec spec)
    {
        var room = spec.Room;
        // Half sizes measured from the model's centre: hx reaches the front and back walls, hz the
        // two side walls.
        float hx = room.Size.X / 2, hz = room.Size.Y / 2;
        var g = Prefabs.Group("Warehouse", model).transform;
        const float height = 4.6f;
        // At 0.3 thick and centred 0.35 behind the wall line, its inner face lies 0.2 behind that
        // line; the ribs are placed to stand out from that face.
        var back = Blocks.Make("Back Facade", MeshKind.Box, new Vector3(-hx - 0.35f, height / 2, 0), new Vector3(0.3f, height, room.Size.Y + 0.6f), spec.Wall, g);
        ShopLook.SeeThrough(back);
        // For a room 10 wide this runs from -4.6 in steps of 0.8 and places 12 ribs, the last at
        // 4.2. Each is 3 high and covers heights 1.6 to 4.6, leaving the lower wall free.
        for (float z = -hz + 0.4f; z <= hz - 0.3f; z += 0.8f)
            ShopLook.SeeThrough(Blocks.Make("Rib", MeshKind.Box, new Vector3(-hx - 0.17f, height / 2 + 0.8f, z), new Vector3(0.06f, height - 1.6f, 0.12f), ShopLook.Shade(spec.Wall, 0.85f), g, shadow: false));
        int teeth = 4;
        // Splits the facade's full width evenly. A room 10 wide gives 10.6 / 4 = 2.65 per tooth,
        // with centres at -3.975, -1.325, 1.325 and 3.975.
        float w = (room.Size.Y + 0.6f) / teeth;
        for (int i = 0; i < teeth; i++)
        {
            var tooth = Blocks.Make("Sawtooth", MeshKind.Box, new Vector3(-hx - 0.35f, height + 0.45f, -hz - 0.3f + w * (i + 0.5f)), new Vector3(0.32f, 1.1f, w * 0.98f), ShopLook.Shade(spec.Wall, 0.75f), g);
            tooth.transform.localRotation = MathX.Euler(28f, 0, 0);
            ShopLook.SeeThrough(tooth);
        }
        // The fixed seed keeps this mural independent of the district's random generator.
        Prefabs.Mural(g, new Vector3(-hx - 0.17f, 1.7f, 0), new Vector2(room.Size.Y * 0.5f, 1.6f), faceX: true, seed: 11);
        // Loading-bay stripes on the floor of the pavement before the door.
        for (int i = 0; i < 5; i++)
        {
            // Five stripes 1 apart, from DoorZ - 2 to DoorZ + 2, so they stay centred on the door
            // wherever the room puts it.
            var stripe = Blocks.Make("Bay Stripe", MeshKind.Box, new Vector3(hx + 1.2f, 0.075f, room.DoorZ - 2f + i), new Vector3(1.4f, 0.01f, 0.3f), "#FFBE0B", g, shadow: false);
            stripe.transform.localRotation = MathX.Euler(0, 35f, 0);
        }
    }

    /// <summary>Wheel Works: brick courses along the walls, a water tank on stilts at the back and a big wheel on the sign.</summary>
    public static void BrickWorkshop(Transform model, ShopSpec spec)
    {
        var room = spec.Room;
        float hx = room.Size.X / 2, hz = room.Size.Y / 2;
        var g = Prefabs.Group("Workshop", model).transform;
        // Runs on both side walls, 0.16 outside the room's edge. The courses lie at heights 0.35,
        // 0.75, 1.15 and 1.55; the next would pass the 1.6 limit.
        foreach (var side in new[] { -1f, 1f })
            for (float y = 0.35f; y < 1.6f; y += 0.4f)
                Blocks.Make("Brick Course", MeshKind.Box, new Vector3(0, y, side * (hz + 0.16f)), new Vector3(room.Size.X, 0.04f, 0.02f), ShopLook.Shade(spec.Wall, 0.8f), g, shadow: false);
        // Stands 1.4 behind the back wall; the parts below are placed relative to this group, so
        // moving it moves the whole tank.
        var tank = Prefabs.Group("Water Tank", g, new Vector3(-hx - 1.4f, 0, hz - 2.5f)).transform;
        foreach (var (x, z) in new[] { (-0.7f, -0.7f), (0.7f, -0.7f), (-0.7f, 0.7f), (0.7f, 0.7f) })
            Blocks.Make("Stilt", MeshKind.Cylinder, new Vector3(x, 1.6f, z), new Vector3(0.12f, 3.2f, 0.12f), "#5C4033", tank);
        // Spans heights 3.1 to 4.9, so it overlaps the 3.2 high stilts by 0.1 and meets the bottom
        // of the roof at 4.9 with no gap.
        ShopLook.SeeThrough(Blocks.Make("Tank", MeshKind.Cylinder, new Vector3(0, 4.0f, 0), new Vector3(2.2f, 1.8f, 2.2f), "#8B5E3C", tank));
        ShopLook.SeeThrough(Blocks.Make("Tank Roof", MeshKind.Cone, new Vector3(0, 5.3f, 0), new Vector3(2.4f, 0.8f, 2.4f), "#5C4033", tank));
        var wheel = Blocks.Make("Sign Wheel", MeshKind.Torus, new Vector3(hx + 0.12f, ShopLook.DoorHeight + 1.6f, room.DoorZ + ShopLook.DoorWidth / 2 + 1.3f), new Vector3(1.1f, 0.3f, 1.1f), spec.Accent, g);
        // Turns the thin Y axis onto X so the wheel faces the street. The hub below needs the same
        // centre and the same turn to sit in the middle.
        wheel.transform.localRotation = MathX.Euler(0, 0, 90);
        ShopLook.SeeThrough(wheel);
        Blocks.Make("Sign Hub", MeshKind.Cylinder, new Vector3(hx + 0.12f, ShopLook.DoorHeight + 1.6f, room.DoorZ + ShopLook.DoorWidth / 2 + 1.3f), new Vector3(0.35f, 0.1f, 0.35f), "#2B2D42", g, shadow: false)
            .transform.localRotation = MathX.Euler(0, 0, 90);
    }

    /// <summary>Pro Skate: a glass canopy on posts along the front and a helmet on the roof edge.</summary>
    public static void ProShop(Transform model, ShopSpec spec)
    {
        var room = spec.Room;
        float hx = room.Size.X / 2, hz = room.Size.Y / 2;
        var g = Prefabs.Group("Pro Shop", model).transform;
        // Reaches from 0.1 inside the front wall to 2.5 outside it, and the posts at 2.3 stand
        // just within its outer edge.
        var canopy = Blocks.Make("Canopy", MeshKind.Box, new Vector3(hx + 1.2f, 3.4f, 0), new Vector3(2.6f, 0.08f, room.Size.Y), "#BDE0FE", g, shadow: false);
        // Sets the same colour again with 0.55 opacity, which is what makes the canopy look like
        // glass.
        canopy.GetComponent<MeshRenderer>()!.material.color = Color.FromHex("#BDE0FE").WithAlpha(0.55f);
        foreach (var z in new[] { -hz + 0.4f, hz - 0.4f })
            ShopLook.SeeThrough(Blocks.Make("Canopy Post", MeshKind.Cylinder, new Vector3(hx + 2.3f, 1.7f, z), new Vector3(0.12f, 3.4f, 0.12f), "#E9ECEF", g));
        var helmet = Prefabs.Group("Roof Helmet", g, new Vector3(-hx + 0.2f, 1.7f, hz - 2.2f)).transform;
        ShopLook.SeeThrough(Blocks.Make("Shell", MeshKind.Sphere, new Vector3(0, 0.8f, 0), new Vector3(2.2f, 1.7f, 2.1f), spec.Accent, helmet));
        Blocks.Make("Stripe", MeshKind.Box, new Vector3(0, 1.3f, 0), new Vector3(0.3f, 0.5f, 2.16f), "#F8F9FA", helmet, shadow: false);
    }

    // ---- the district ----

    private const int Seed = 2207;
    private const string Pavement = "#DCD5C9";
    private const string Kerb = "#A9A39A";

    /// <summary>
    /// Facade colours shared by the three rows of neighbours. Changing the list can change which
    /// colours the seeded rows show.
    /// </summary>
    private static readonly string[] Bricks = ["#B5654A", "#9C4F3A", "#C9826B", "#8D99AE", "#6D6875", "#B08968", "#7F5539"];

    /// <summary>
    /// The fixed seed gives the same district on every build with the same runtime. Helpers draw
    /// from one sequence, so adding or removing a draw in Furniture also changes the yard, the
    /// neighbours and the skyline after it.
    /// </summary>
    public static void SkateDistrict(Transform root)
    {
        var g = Prefabs.Group("District", root).transform;
        g.gameObject.AddComponent<SeeThroughFader>();
        // The bounds are those of Zone1 and the positions below are fixed numbers, so this
        // dressing fits that zone's block alone.
        District.Walls(g, Zone1.DistrictMin, Zone1.DistrictMax);
        var rng = new Random(Seed);
        Pavements(g);
        Furniture(g, rng);
        ContainerYard(g, rng);
        var n = Prefabs.Group("Neighbours", g).transform;
        void Dress(Transform b, Vector3 size, int faceX, int faceZ)
        {
            // Paints about one building in three. The draw is made for each building, but the
            // mural's own seed is drawn just for the painted ones.
            if (rng.Next(3) != 0) return;
            // Half the building's depth plus 0.06 sets the mural just off the wall: a size of 9
            // facing -X gives an offset of -4.56.
            var face = new Vector3(faceX, 0, faceZ) * ((faceX != 0 ? size.X : size.Z) / 2 + 0.06f);
            // Covers 70% of the wall's width and half its height, up to 2.4: a building 4 high
            // gets 2, one 12 high gets 2.4. One of faceX and faceZ is zero, so their sum is the
            // facing sign.
            Prefabs.Mural(b, face, new Vector2((faceX != 0 ? size.Z : size.X) * 0.7f, MathF.Min(2.4f, size.Y * 0.5f)), faceX != 0, rng.Next(), faceX + faceZ);
        }
        // East, across the front street (behind the camera): low sheds.
        District.Row(n, rng, new Vector3(15f, 0, 36f), new Vector3(15f, 0, 124f), depth: 9f, minH: 3f, maxH: 5f, faceX: -1, facades: Bricks, dress: Dress);
        // North, beyond the lane.
        District.Row(n, rng, new Vector3(-66f, 0, 126f), new Vector3(10f, 0, 126f), depth: 10f, minH: 6f, maxH: 12f, faceZ: -1, facades: Bricks, dress: Dress);
        // West, where the camera looks: tall warehouses.
        District.Row(n, rng, new Vector3(-71f, 0, 36f), new Vector3(-71f, 0, 126f), depth: 10f, minH: 8f, maxH: 15f, faceX: 1, facades: Bricks, dress: Dress);
        District.Skyline(g, rng, ["#C9B6C8", "#B9A7C2", "#D8C3B8", "#A99BB5"]);
    }

    private static void Pavements(Transform g)
    {
        void Walk(string name, Vector3 at, Vector3 size, bool kerbAlongZ, float kerbAt)
        {
            // Callers pass a height of 0, which is replaced by 0.12. The pavement's top is then at
            // 0.12, the height at which Furniture sets its lamps, and the kerb rises 0.04 above
            // it.
            Blocks.Make(name, MeshKind.Box, at + new Vector3(0, 0.06f, 0), size with { Y = 0.12f }, Pavement, g, shadow: false);
            if (kerbAlongZ) Blocks.Make("Kerb", MeshKind.Box, new Vector3(kerbAt, 0.08f, at.Z), new Vector3(0.22f, 0.16f, size.Z), Kerb, g, shadow: false);
            else Blocks.Make("Kerb", MeshKind.Box, new Vector3(at.X, 0.08f, kerbAt), new Vector3(size.X, 0.16f, 0.22f), Kerb, g, shadow: false);
        }
        // kerbAt is a world X when the kerb runs along Z and a world Z otherwise. Here the
        // pavement covers X 4 to 7.6, and 4.1 puts the kerb on its street edge.
        Walk("East Pavement", new Vector3(5.8f, 0, 80f), new Vector3(3.6f, 0, 80f), true, 4.1f);
        Walk("Lane Pavement Outer", new Vector3(-27f, 0, 118.8f), new Vector3(76f, 0, 3.6f), false, 117.1f);
        Walk("South Pavement", new Vector3(-26.5f, 0, 40.2f), new Vector3(75f, 0, 1.6f), false, 41.1f);
        Blocks.Make("Kerb", MeshKind.Box, new Vector3(-2.3f, 0.08f, 79f), new Vector3(0.22f, 0.16f, 62f), Kerb, g, shadow: false);
        Blocks.Make("Kerb", MeshKind.Box, new Vector3(-30.5f, 0.08f, 109.3f), new Vector3(56f, 0.16f, 0.22f), Kerb, g, shadow: false);
        Blocks.Make("Kerb", MeshKind.Box, new Vector3(-10f, 0.08f, 47f), new Vector3(140f, 0.16f, 0.22f), Kerb, g, shadow: false);
        // Set slightly below zero so the streets and other ground surfaces cover it without
        // flickering.
        Blocks.Make("Far Ground", MeshKind.Plane, new Vector3(-30, -0.02f, 60), new Vector3(420, 1, 420), "#C4B8A4", g, shadow: false);
    }

    private static void Furniture(Transform g, Random rng)
    {
        int n = 0;
        // Visits eight spots from 46 to 116, with n alternating them: lamps at 46, 66, 86 and 106,
        // barriers at 56, 76, 96 and 116.
        for (float z = 46f; z <= 116f; z += 10f, n++)
        {
            if (n % 2 == 0) District.Lamp(g, new Vector3(6.6f, 0.12f, z), MathX.Left);
            else Barrier(g, new Vector3(6.9f, 0.12f, z), 0f);
        }
        // Reset so the second row also begins with a lamp; its seven spots give four lamps and
        // three planters.
        n = 0;
        for (float x = -58f; x <= 4f; x += 10f, n++)
        {
            if (n % 2 == 0) District.Lamp(g, new Vector3(x, 0.12f, 119.6f), MathX.Back);
            else Planter(g, new Vector3(x, 0.12f, 119.4f));
        }
        for (float x = -58f; x <= 6f; x += 12f) District.Lamp(g, new Vector3(x, 0.12f, 40.6f), MathX.Forward);
        District.Bench(g, new Vector3(-4.2f, 0.12f, 84f), 90f);
        District.Bench(g, new Vector3(-4.2f, 0.12f, 98f), 90f);
        District.Bench(g, new Vector3(-30f, 0.12f, 119.9f), 0f);
        // Cones and a few barriers about the block, out of the ways in.
        foreach (var at in new[] { new Vector3(-26f, 0, 70f), new Vector3(-27.5f, 0, 69f), new Vector3(-44f, 0, 84f), new Vector3(-60f, 0, 86f), new Vector3(-29f, 0, 104f) })
            Cone(g, at);
        Barrier(g, new Vector3(-61f, 0, 70f), 90f);
        Barrier(g, new Vector3(-61f, 0, 76f), 90f);
        Planter(g, new Vector3(-27f, 0, 96f));
        Planter(g, new Vector3(-40f, 0, 75f));
        // Trees stand 14 apart in Z, with X between -62 and -60 and scale between 0.8 and 1.1.
        // Each takes two draws, position first and then scale.
        for (int i = 0; i < 4; i++) Prefabs.Tree(g, new Vector3(-62f + (float)rng.NextDouble() * 2f, 0, 52f + i * 14f), 0.8f + (float)rng.NextDouble() * 0.3f);
    }

    /// <summary>A concrete road barrier with a painted stripe.</summary>
    private static void Barrier(Transform g, Vector3 at, float yaw)
    {
        var b = Prefabs.Group("Barrier", g, at);
        b.transform.localRotation = MathX.Euler(0, yaw, 0);
        Blocks.Make("Block", MeshKind.RoundedBox, new Vector3(0, 0.4f, 0), new Vector3(0.5f, 0.8f, 2f), "#D6D0C4", b.transform);
        // Made 0.02 larger than the block in width and length, so it shows 0.01 proud on each
        // side.
        Blocks.Make("Stripe", MeshKind.Box, new Vector3(0, 0.55f, 0), new Vector3(0.52f, 0.14f, 2.02f), "#FF6B35", b.transform, shadow: false);
    }

    private static void Cone(Transform g, Vector3 at)
    {
        var c = Prefabs.Group("Cone", g, at).transform;
        Blocks.Make("Base", MeshKind.Box, new Vector3(0, 0.03f, 0), new Vector3(0.45f, 0.06f, 0.45f), "#2B2D42", c, shadow: false);
        Blocks.Make("Cone", MeshKind.Cone, new Vector3(0, 0.35f, 0), new Vector3(0.34f, 0.6f, 0.34f), "#FB5607", c);
        // Wider than the cone at this height, which is about 0.15 across there, so the band shows
        // all round.
        Blocks.Make("Band", MeshKind.Cylinder, new Vector3(0, 0.38f, 0), new Vector3(0.24f, 0.08f, 0.24f), "#F8F9FA", c, shadow: false);
    }

    private static void Planter(Transform g, Vector3 at)
    {
        var p = Prefabs.Group("Planter", g, at).transform;
        Blocks.Make("Box", MeshKind.Box, new Vector3(0, 0.35f, 0), new Vector3(1.4f, 0.7f, 1.4f), "#8D99AE", p);
        Blocks.Make("Soil", MeshKind.Box, new Vector3(0, 0.71f, 0), new Vector3(1.2f, 0.02f, 1.2f), "#6B4F3A", p, shadow: false);
        Prefabs.Tree(p, new Vector3(0, 0.7f, 0), 0.6f);
    }

    /// <summary>Stacks of shipping containers across the south street, some painted over.</summary>
    private static void ContainerYard(Transform g, Random rng)
    {
        var y = Prefabs.Group("Container Yard", g).transform;
        string[] paint = ["#C1121F", "#2A9D8F", "#E9C46A", "#264653", "#F4A261", "#457B9D"];
        // Ten stacks from -60 to 1.2. The step of 6.8 leaves 0.7 between containers 6.1 long.
        for (float x = -60f; x <= 4f; x += 6.8f)
        {
            // Next(3) gives 0 to 2, so a stack is one to three containers high.
            int stack = 1 + rng.Next(3);
            for (int k = 0; k < stack; k++)
            {
                var hex = paint[rng.Next(paint.Length)];
                // Layers are centred at 1.3, 3.9 and 6.5, resting on one another; the second is
                // shifted by 0.4 so the stack looks uneven.
                var c = Blocks.Make("Container", MeshKind.Box, new Vector3(x, 1.3f + k * 2.6f, 30f + (k % 2) * 0.4f), new Vector3(6.1f, 2.6f, 2.5f), hex, y, shadow: false);
                // The limit is 2.71 and not 2.7 so that rounding in the repeated float steps does
                // not drop the tenth rib.
                for (float r = -2.7f; r <= 2.71f; r += 0.6f)
                    Blocks.Make("Rib", MeshKind.Box, new Vector3(r, 0, 1.27f), new Vector3(0.08f, 2.4f, 0.04f), ShopLook.Shade(hex, 0.8f), c.transform, shadow: false);
            }
            // Half the stacks, on average, get a mural. At Z 31.3 it lies just in front of the
            // bottom container's face at 31.25 and its ribs, which reach 31.29.
            if (rng.Next(2) == 0) Prefabs.Mural(y, new Vector3(x, 0.1f, 31.3f), new Vector2(5f, 2.2f), faceX: false, rng.Next());
        }
        // A chain-link fence along the yard.
        District.Fence(g, new Vector3(-26.5f, 0, 36.5f), 72f, alongX: true);
    }
}
