using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Zone 1, the skate district: three shops stepping back along a diagonal plaza from the spawn
/// point — the Deck Depot warehouse by the south street, Wheel Works behind it to the right, Pro
/// Skate further back — with the skate plaza (and the helipad) in the open corner before them and
/// the skate bowl behind the depot. Concrete, murals and a late golden light. Prices and rules are
/// in <c>content/zone-1.json</c>, matched by the fixed ids of <see cref="Zone1Ids"/>.
/// </summary>
public static class Zone1
{
    public const int ZoneIndex = 1;

    /// <summary>
    /// Shops reads these three positions in its own initialiser; declared below it, they would
    /// still be zero vectors when the specs are made.
    /// </summary>
    public static readonly Vector3 Shop0At = new(-16, 0, 58);
    public static readonly Vector3 Shop1At = new(-34, 0, 80);
    public static readonly Vector3 Shop2At = new(-52, 0, 98);
    public static readonly Vector3 PlazaAt = new(-13, 0, 90);
    public static readonly Vector3 BowlAt = new(-38, 0, 58);

    /// <summary>
    /// X runs along world x and Y along world z. Around PlazaAt this covers x from -22 to -4 and z
    /// from 78 to 102, so the plaza already touches the inner edge of the front pavement at x = -4
    /// and cannot grow that way.
    /// </summary>
    public static readonly Vector2 PlazaSize = new(18, 24);
    /// <summary>
    /// Around BowlAt this covers x from -47 to -29 and z from 49 to 67.
    /// </summary>
    public static readonly Vector2 BowlSize = new(18, 18);

    /// <summary>The depot is a deep warehouse; Wheel Works a square workshop; Pro Skate long and narrow.</summary>
    public static readonly RoomPlan DepotRoom = RoomPlan.Standard.Stretch(new Vector2(16, 18));
    public static readonly RoomPlan WorkshopRoom = RoomPlan.Standard.Stretch(new Vector2(16, 16));
    public static readonly RoomPlan ProRoom = RoomPlan.Standard.Stretch(new Vector2(14, 18));

    private static readonly ShopSpec[] Shops =
    [
        new(0, "Deck Depot", Zone1Ids.B0, Shop0At, "#8D99AE", "#DAD6CF", "#FF6B35",
            new(Zone1Ids.B0A0, [Zone1Ids.B0Seat0, Zone1Ids.B0Seat1, Zone1Ids.B0Seat2], [new(Zone1Ids.B0Shelf0, "skateboard deck"), new(Zone1Ids.B0Shelf1, "grip tape")]),
            new(Zone1Ids.B0A1, [Zone1Ids.B0Seat3, Zone1Ids.B0Seat4, Zone1Ids.B0Seat5], [new(Zone1Ids.B0Shelf2, "skate helmet")]),
            Zone1Ids.B0Cash, Zone1Ids.B0Staff, Zone1Ids.B0Vacuum, Zone1Ids.B0Decoration,
            "Deck Depot", "Decks by the stack in an old warehouse.", Zone1Ids.B0Front)
        {
            Room = DepotRoom, Dress = ZoneDressing.Warehouse, MachineColors = ("#FF6B35", "#2B2D42"),
        },
        new(1, "Wheel Works", Zone1Ids.B1, Shop1At, "#B5654A", "#F2E8DA", "#FFBE0B",
            new(Zone1Ids.B1A0, [Zone1Ids.B1Seat0, Zone1Ids.B1Seat1, Zone1Ids.B1Seat2, Zone1Ids.B1Seat3], [new(Zone1Ids.B1Shelf0, "skate wheels"), new(Zone1Ids.B1Shelf1, "skateboard deck")], MachineId: Zone1Ids.B1Machine),
            new(Zone1Ids.B1A1, [Zone1Ids.B1Seat4, Zone1Ids.B1Seat5, Zone1Ids.B1Seat6], [new(Zone1Ids.B1Shelf2, "grip tape")]),
            Zone1Ids.B1Cash, Zone1Ids.B1Staff, Zone1Ids.B1Vacuum, null,
            "Wheel Works", "Wheels go in, cruiser boards come out of the machine. Open a second shop?")
        {
            Room = WorkshopRoom, Dress = ZoneDressing.BrickWorkshop, MachineColors = ("#FFBE0B", "#2EC4B6"),
        },
        new(2, "Pro Skate", Zone1Ids.B2, Shop2At, "#3D5A80", "#EEF2F6", "#06D6A0",
            new(Zone1Ids.B2A0, [Zone1Ids.B2Seat0, Zone1Ids.B2Seat1, Zone1Ids.B2Seat2, Zone1Ids.B2Seat3], [new(Zone1Ids.B2Shelf0, "skate helmet"), new(Zone1Ids.B2Shelf1, "skateboard")]),
            new(Zone1Ids.B2A1, [Zone1Ids.B2Seat4, Zone1Ids.B2Seat5, Zone1Ids.B2Seat6, Zone1Ids.B2Seat7], [new(Zone1Ids.B2Shelf2, "skate wheels"), new(Zone1Ids.B2Shelf3, "high-tops")]),
            Zone1Ids.B2Cash, Zone1Ids.B2Staff, Zone1Ids.B2Vacuum, null,
            "Pro Skate", "Helmets, boards and shoes for the riders of the bowl.")
        {
            Room = ProRoom, Dress = ZoneDressing.ProShop,
        },
    ];

    /// <summary>The block, its streets and the plaza, where customers walk (x, z).</summary>
    public static readonly Vector2 NavAreaMin = new(-62, 40);
    /// <summary>
    /// The area ends at z = 112, one unit into the lane, whose surface runs from 111 to 117.
    /// Customers therefore stay on the near side, and the Lane Outer walk at z = 118.6 lies
    /// outside.
    /// </summary>
    public static readonly Vector2 NavAreaMax = new(6, 112);

    /// <summary>The walkable district (x, z): the block and its streets up to the kerbs.</summary>
    public static readonly Vector2 DistrictMin = new(-64f, 39f);
    /// <summary>
    /// Wider than the customers' area on all four sides; the 119 leaves Lane Outer, at z = 118.6,
    /// just inside the bounds.
    /// </summary>
    public static readonly Vector2 DistrictMax = new(9f, 119f);

    /// <summary>The front street up the east side, the lane along the north side, the south street.</summary>
    public static readonly StreetLife.Crossing[] Grid =
    [
        new(new Vector2(1, 44), StreetLife.Roads.West | StreetLife.Roads.East | StreetLife.Roads.North),
        new(new Vector2(1, 114), StreetLife.Roads.South | StreetLife.Roads.West),
        new(new Vector2(-62, 114), StreetLife.Roads.East),
        new(new Vector2(54, 44), StreetLife.Roads.West),
        new(new Vector2(-74, 44), StreetLife.Roads.East),
    ];

    /// <summary>
    /// Straight segments, with the second number holding world z. Block Front at x = -3.2 and Lane
    /// Inner at z = 110.2 run along the centre lines of the two pavements laid in Streets, so a
    /// pavement and its walk have to move together.
    /// </summary>
    public static readonly (string Name, Vector2 From, Vector2 To)[] Walks =
    [
        ("Block Front", new(-3.2f, 49f), new(-3.2f, 109f)),
        ("South Side", new(-45f, 47.8f), new(25f, 47.8f)),
        ("Lane Inner", new(-58f, 110.2f), new(-6f, 110.2f)),
        ("East Side", new(5.8f, 42f), new(5.8f, 116f)),
        ("South Outer", new(-60f, 40.2f), new(6f, 40.2f)),
        ("Lane Outer", new(-58f, 118.6f), new(4f, 118.6f)),
    ];

    public static readonly ZoneLayout Layout = new()
    {
        ZoneIndex = ZoneIndex,
        Shops = Shops,
        IncomeBuildings = [Plaza, Bowl],
        Streets = Streets,
        Dressing = ZoneDressing.SkateDistrict,
        Palette = ZonePalette.GoldenHour,
        StreetLife = new StreetPlan(Grid, Walks, WalkerSeed: 37, WalkerCount: 12),
        MoneyBoxPoints = [new(-5.5f, 0, 62), new(-20f, 0, 72), new(-25f, 0, 88), new(-42f, 0, 90), new(-10, 0, 49.5f), new(-40, 0, 108)],
        StackCleanerAt = new(-6.2f, 0, 49.6f),
        // Against shop 0's north wall, clear of the way round its corner to shop 1.
        MapTriggerAt = new(-18.5f, 0, 68.3f),
        Intersections = [new(1, 0, 44), new(1, 0, 114), new(-62, 0, 114)],
        PedestrianRoutes =
        [
            ("Plaza Loop", [new(-3.2f, 0, 48), new(-3.2f, 0, 110), new(-44f, 0, 110), new(-44f, 0, 91), new(-24f, 0, 91), new(-23.5f, 0, 72.5f), new(-6.4f, 0, 71f)]),
            ("South Walk", [new(-45, 0, 47.8f), new(25, 0, 47.8f)]),
        ],
        NavAreaMin = NavAreaMin,
        NavAreaMax = NavAreaMax,
        CustomerLookSeed = 4107,
        GroundHex = "#BFB6A6",
    };

    public static void Build(Transform root) => ZoneBuilder.Build(root, Zones.All[ZoneIndex]);

    // ---- income buildings ----

    /// <summary>
    /// Income building 0: the skate plaza, with the helicopter pad in its back corner and a fun
    /// box, a quarter pipe and a grind rail to buy; four skaters ride its loop once it is bought.
    /// </summary>
    private static PassiveBuildingController Plaza(Transform root)
    {
        var size = PlazaSize;
        // The last offset is derived from the slab: -24 / 2 - 1.4 = -13.4, which is 1.4 beyond the
        // slab's edge at z = -12, so it follows a change of PlazaSize.
        var grounds = Prefabs.PayZone<PassiveBuildingController>("Income Building 0 (Skate Plaza)", root, UnlockType.PassiveBuilding, Zone1Ids.Plaza, PlazaAt,
            new Vector2(3f, 3f), new Vector3(4f, 0, -size.Y / 2 - 1.4f), markSize: size);
        // Matches this method's place in Layout.IncomeBuildings; reordering that list means
        // renumbering here and in Bowl.
        grounds.index = 0;
        grounds.showUnlockPopUp = true;
        grounds.unlockPopUpIcon = Sprite.Icon("star");
        // The props and the nested pay-zones hang under the model, so they belong to its
        // hierarchy, while Skaters, the display and the footprint take the controller itself.
        var model = Prefabs.ModelOf(grounds);
        // Centred at 0.04 and 0.08 high, the slab stands on the ground with its top at 0.08. The
        // lanes are 0.01 thick around 0.085, so they rest on that top and do not share a surface
        // with it.
        Blocks.Make("Slab", MeshKind.Box, new Vector3(0, 0.04f, 0), new Vector3(size.X, 0.08f, size.Y), "#B8B0A2", model, shadow: false);
        // Painted lanes round the loop the skaters ride.
        foreach (var (at, dim) in new[]
        {
            (new Vector3(8.5f, 0.085f, 0.25f), new Vector3(0.12f, 0.01f, 20.5f)), (new Vector3(0.5f, 0.085f, 0.25f), new Vector3(0.12f, 0.01f, 20.5f)),
            (new Vector3(4.5f, 0.085f, 10.5f), new Vector3(8f, 0.01f, 0.12f)), (new Vector3(4.5f, 0.085f, -10f), new Vector3(8f, 0.01f, 0.12f)),
        })
            Blocks.Make("Lane", MeshKind.Box, at, dim, "#FFD166", model, shadow: false);
        // The mural stands at x = -8.9. The wall behind it is 0.25 thick around x = -9.1 and so
        // ends at -8.975, which keeps the picture 0.075 in front instead of buried in the wall.
        Prefabs.Mural(model, new Vector3(-size.X / 2 + 0.1f, 0, 2f), new Vector2(9f, 2.6f), faceX: true, seed: 71);
        Blocks.Solid("Mural Wall", MeshKind.Box, new Vector3(-size.X / 2 - 0.1f, 1.3f, 2f), new Vector3(0.25f, 2.6f, 9.4f), "#8D99AE", model);

        // The pad takes the corner with negative x and z, away from the painted loop, which begins
        // at x = 0.5.
        ZoneBuilder.Helicopter(model, Zone1Ids.Helicopter, new Vector3(-5.5f, 0, -7.5f), "#2EC4B6");

        // The parent is the plaza's model, so this position is local to the plaza, and the
        // separate id gives the prop its own price entry.
        var box = Prefabs.PayZone<UnlockableController>("Fun Box", model, UnlockType.SkateBoard_Bank, Zone1Ids.FunBox, new Vector3(3.5f, 0, -2f),
            new Vector2(2.4f, 2.4f), new Vector3(3f, 0, 0));
        Prefabs.FunBoxModel(Prefabs.ModelOf(box), "#ADB5BD");
        var pipe = Prefabs.PayZone<UnlockableController>("Quarter Pipe", model, UnlockType.SkateBoard_Bank_Long, Zone1Ids.QuarterPipe, new Vector3(-5f, 0, 5f),
            new Vector2(2.4f, 2.4f), new Vector3(3f, 0, 0));
        Prefabs.QuarterPipeModel(Prefabs.ModelOf(pipe), "#E9C46A", 5f);
        var rail = Prefabs.PayZone<UnlockableController>("Grind Rail", model, UnlockType.SkateBoard_Bank, Zone1Ids.GrindRail, new Vector3(4f, 0, 6.5f),
            new Vector2(2.4f, 2.4f), new Vector3(2.6f, 0, 0));
        Prefabs.GrindRailModel(Prefabs.ModelOf(rail), 5f);

        // The points are the corners of the painted loop, where the lanes at x = 0.5 and 8.5 meet
        // those at z = -10 and 10.5, so repainting the lanes means moving these too. The null loop
        // makes Skaters skip the route assignment.
        Skaters(grounds, 4, 51, [new(8.5f, 0, -10f), new(8.5f, 0, 10.5f), new(0.5f, 0, 10.5f), new(0.5f, 0, -10f)], null);
        Prefabs.IncomeDisplay(grounds, new Vector3(6.5f, 0, 11.2f), 100f);
        Prefabs.IncomeFootprint(grounds, size);
        return grounds;
    }

    /// <summary>
    /// Income building 1: the skate bowl behind the depot, a sunken bowl with a half-pipe, stands
    /// and floodlights to buy; three skaters carve round the bowl once it is bought.
    /// </summary>
    private static PassiveBuildingController Bowl(Transform root)
    {
        var size = BowlSize;
        var bowl = Prefabs.PayZone<PassiveBuildingController>("Income Building 1 (Skate Bowl)", root, UnlockType.PassiveBuilding, Zone1Ids.Bowl, BowlAt,
            new Vector2(3f, 3f), new Vector3(size.X / 2 + 1.6f, 0, -4f), markSize: size);
        bowl.index = 1;
        bowl.showUnlockPopUp = true;
        bowl.unlockPopUpIcon = Sprite.Icon("star");
        var model = Prefabs.ModelOf(bowl);
        Blocks.Make("Slab", MeshKind.Box, new Vector3(0, 0.04f, 0), new Vector3(size.X, 0.08f, size.Y), "#C2BBAE", model, shadow: false);
        var centre = new Vector3(2f, 0, 1.5f);
        Blocks.Make("Bowl Floor", MeshKind.Cylinder, centre + new Vector3(0, 0.07f, 0), new Vector3(9f, 0.04f, 9f), "#7D8597", model, shadow: false);
        Blocks.Make("Bowl Wall", MeshKind.Torus, centre + new Vector3(0, 0.12f, 0), new Vector3(9.6f, 0.5f, 9.6f), "#A3A9B5", model, shadow: false);
        Blocks.Make("Coping", MeshKind.Torus, centre + new Vector3(0, 0.3f, 0), new Vector3(10.2f, 0.12f, 10.2f), "#E9ECEF", model, shadow: false);
        Prefabs.Mural(model, new Vector3(-size.X / 2 + 0.1f, 0, 3f), new Vector2(8f, 2.2f), faceX: true, seed: 93);
        Blocks.Solid("Mural Wall", MeshKind.Box, new Vector3(-size.X / 2 - 0.1f, 1.1f, 3f), new Vector3(0.25f, 2.2f, 8.4f), "#6C757D", model);

        var half = Prefabs.PayZone<UnlockableController>("Half Pipe", model, UnlockType.SkateBoard_Bank_Long, Zone1Ids.HalfPipe, new Vector3(-6f, 0, -3.5f),
            new Vector2(2.4f, 2.4f), new Vector3(3.2f, 0, 0));
        var hm = Prefabs.ModelOf(half);
        var up = Prefabs.Group("Up Side", hm, new Vector3(0, 0, 1.5f));
        up.transform.localRotation = MathX.Euler(0, 90, 0);
        Prefabs.QuarterPipeModel(up.transform, "#F4A261", 3.4f, 1.4f);
        var down = Prefabs.Group("Down Side", hm, new Vector3(0, 0, -1.5f));
        down.transform.localRotation = MathX.Euler(0, -90, 0);
        Prefabs.QuarterPipeModel(down.transform, "#F4A261", 3.4f, 1.4f);

        var stands = Prefabs.PayZone<UnlockableController>("Stands", model, UnlockType.NotSet, Zone1Ids.Stands, new Vector3(0.5f, 0, 8f),
            new Vector2(2.4f, 2.4f), new Vector3(0, 0, -2.6f));
        var sm = Prefabs.ModelOf(stands);
        for (int i = 0; i < 3; i++)
        {
            float h = 0.5f + i * 0.5f;
            Blocks.Solid("Step", MeshKind.Box, new Vector3(0, h / 2f, -0.4f + i * 0.4f), new Vector3(9f, h, 0.4f), i % 2 == 0 ? "#E76F51" : "#F4F1DE", sm);
        }

        var lights = Prefabs.PayZone<UnlockableController>("Floodlights", model, UnlockType.NotSet, Zone1Ids.Floodlights, Vector3.Zero,
            new Vector2(2.4f, 2.4f), new Vector3(6.5f, 0, 7.2f));
        var lm = Prefabs.ModelOf(lights);
        // Along the back and the side, clear of the camera side of the bowl.
        foreach (var at in new[] { new Vector3(-8.3f, 0, 8.3f), new Vector3(-8.3f, 0, -8.3f), new Vector3(0.5f, 0, -8.6f) })
        {
            Blocks.Solid("Mast", MeshKind.Cylinder, at + new Vector3(0, 3f, 0), new Vector3(0.22f, 6f, 0.22f), "#495057", lm);
            var head = Blocks.Make("Lamp Head", MeshKind.RoundedBox, at + new Vector3(0, 6.1f, 0), new Vector3(1.2f, 0.5f, 0.5f), "#FFF3C4", lm, shadow: false);
            head.GetComponent<MeshRenderer>()!.material.emission = Color.FromHex("#8A7A3A");
        }

        var loop = new List<Vector3>();
        for (int i = 0; i < 10; i++)
        {
            float a = i / 10f * MathF.Tau;
            loop.Add(centre + new Vector3(MathF.Cos(a) * 3.2f, 0.08f, MathF.Sin(a) * 3.2f));
        }
        Skaters(bowl, 3, 77, [loop[0], loop[3], loop[7]], loop);
        Prefabs.IncomeDisplay(bowl, new Vector3(6.5f, 0, -7.6f), 160f);
        Prefabs.IncomeFootprint(bowl, size);
        return bowl;
    }

    /// <summary>A skate court on the income building: skaters spawned at the points (local) once it is bought.</summary>
    private static void Skaters(PassiveBuildingController building, int looks, int seed, List<Vector3> points, List<Vector3>? loop)
    {
        SkateCourtController court;
        // The batch covers this one AddComponent call and is disposed at the end of the statement;
        // the court's fields are filled in afterwards.
        using (Engine.Current.Batch()) court = building.gameObject.AddComponent<SkateCourtController>();
        var templates = Prefabs.Group("Skater Templates", building.transform);
        // The court's list refers to objects under this inactive group, so the templates
        // themselves stay out of play.
        templates.SetActive(false);
        string[] boards = ["#FF006E", "#FFBE0B", "#3A86FF", "#06D6A0", "#FB5607"];
        var l = Prefabs.CustomerLooks(looks + 1, seed);
        // The last template is never picked; one spare keeps every look in play.
        for (int i = 0; i < l.Count; i++)
        {
            // The colour index wraps round. The plaza's five templates use each board colour once,
            // the bowl's four use the first four, and more looks would repeat them.
            var t = Prefabs.Skater(templates.transform, $"Skater {i}", l[i].Look, boards[i % boards.Length]);
            // Each skater gets its own list in world space. Only the building's position is added,
            // not its rotation or scale, and it is read once, so the route fits an unrotated
            // building that stays where it was built.
            if (loop is not null) t.GetComponent<SkateLoop>()!.route = [.. loop.Select(p => building.transform.position + p)];
            court.skaters.Add(t);
        }
        court.skatersParent = building.transform;
        foreach (var p in points) court.playerPoints.Add(building.transform.position + p);
    }

    // ---- streets ----

    private static void Streets(Transform root)
    {
        var g = Prefabs.Group("Streets", root).transform;
        // The south street is laid by the zone scene; the front street and the lane close the block.
        ZoneBuilder.Street(g, "Front Street", new Vector3(1, 0, 79), new Vector3(6, 0.02f, 64), false);
        ZoneBuilder.Street(g, "Ramp Lane", new Vector3(-30.5f, 0, 114), new Vector3(69, 0.02f, 6), true);
        Blocks.Make("Front Pavement", MeshKind.Box, new Vector3(-3.2f, 0.06f, 79), new Vector3(1.6f, 0.12f, 62f), "#DCD5C9", g, shadow: false);
        Blocks.Make("Lane Pavement", MeshKind.Box, new Vector3(-30.5f, 0.06f, 110.2f), new Vector3(56f, 0.12f, 1.6f), "#DCD5C9", g, shadow: false);
        // The walk that ties the three doors together: up past the depot's door, along the gap
        // between the depot and the plaza, up between Wheel Works and the plaza, over to Pro Skate.
        foreach (var (from, to) in new[]
        {
            (new Vector3(-6.4f, 0, 56f), new Vector3(-6.4f, 0, 71f)), (new Vector3(-6.4f, 0, 71f), new Vector3(-23.5f, 0, 72.5f)),
            (new Vector3(-23.5f, 0, 72.5f), new Vector3(-24f, 0, 91f)), (new Vector3(-24f, 0, 91f), new Vector3(-41f, 0, 93.2f)),
        })
        {
            var mid = (from + to) / 2;
            var d = to - from;
            float len = d.Length();
            var walk = Blocks.Make("Plaza Walk", MeshKind.Box, mid + new Vector3(0, 0.045f, 0), new Vector3(3.2f, 0.02f, len), "#E6DCC8", g, shadow: false);
            walk.transform.localRotation = MathX.LookRotation(Vector3.Normalize(d), MathX.Up);
            for (float t = 1.5f; t < len - 1f; t += 3f)
            {
                var dash = Blocks.Make("Walk Dash", MeshKind.Box, from + d * (t / len) + new Vector3(0, 0.06f, 0), new Vector3(0.5f, 0.01f, 1.2f), "#FF6B35", g, shadow: false);
                dash.transform.localRotation = walk.transform.localRotation;
            }
        }
    }
}
