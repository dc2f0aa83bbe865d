using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Zone 0: a town block with streets around it. Three shops face the front street (+X, towards
/// the camera) — shop 0 beside the spawn point, shop 1 to its right, shop 2 behind shop 0 —
/// with the basketball court behind shop 1 and the park across the south street. Prices and
/// rules are in <c>content/zone-0.json</c>, matched by the fixed ids of <see cref="Zone0Ids"/>.
/// </summary>
public static class Zone0
{
    public const int ZoneIndex = 0;

    /// <summary>
    /// Positions are on the ground plane, with Y as height. These fields must stay above Shops:
    /// static initialisers run from top to bottom, so a shop entry that ran first would read a zero
    /// vector.
    /// </summary>
    public static readonly Vector3 Shop0At = new(-15, 0, 57);
    public static readonly Vector3 Shop1At = new(-15, 0, 76);
    public static readonly Vector3 Shop2At = new(-38, 0, 57);
    public static readonly Vector3 CourtAt = new(-38, 0, 77);
    public static readonly Vector3 ParkAt = new(-20, 0, 30);

    /// <summary>Shop rooms: depth (X) by width (Z).</summary>
    public static readonly Vector2 RoomSize = RoomPlan.Standard.Size;

    /// <summary>Centre of the shop doorway along the front wall, local Z (lines up with the spawn point for shop 0).</summary>
    public static readonly float DoorZ = RoomPlan.Standard.DoorZ;

    /// <summary>
    /// Read from RoomPlan at each use, whereas RoomSize and DoorZ are copied once when the class is
    /// initialised.
    /// </summary>
    internal static Vector3 HoverboardPickUpAt => RoomPlan.Standard.HoverboardPickUpAt;
    internal static Vector3 PushcartPickUpAt => RoomPlan.Standard.PushcartPickUpAt;

    // Shop 1's shelf 1 feeds its machine and shelf 0 is the one still to buy: its guided sequences pick them by these indexes.
    private static readonly ShopSpec[] Shops =
    [
        new(0, "Sneaker Corner", Zone0Ids.B0, Shop0At, "#FFC8DD", "#FFF1E6", "#FF8FAB",
            new(Zone0Ids.B0A0, [Zone0Ids.B0Seat0, Zone0Ids.B0Seat1, Zone0Ids.B0Seat2], [new(Zone0Ids.B0Shelf0, "sneakers"), new(Zone0Ids.B0Shelf1, "high-tops")]),
            new(Zone0Ids.B0A1, [Zone0Ids.B0Seat3, Zone0Ids.B0Seat4, Zone0Ids.B0Seat5], [new(Zone0Ids.B0Shelf2, "socks")]),
            Zone0Ids.B0Cash, Zone0Ids.B0Staff, Zone0Ids.B0Vacuum, Zone0Ids.B0Decoration,
            "Sneaker Corner", "Your first shop.", Zone0Ids.B0Front),
        new(1, "Skate Shop", Zone0Ids.B1, Shop1At, "#BDE0FE", "#EEF6FF", "#4EA8DE",
            new(Zone0Ids.B1A0, [Zone0Ids.B1Seat0, Zone0Ids.B1Seat1, Zone0Ids.B1Seat2, Zone0Ids.B1Seat3], [new(Zone0Ids.B1Shelf1, "skateboard"), new(Zone0Ids.B1Shelf0, "skateboard deck")], MachineId: Zone0Ids.B1Machine),
            new(Zone0Ids.B1A1, [Zone0Ids.B1Seat4, Zone0Ids.B1Seat5, Zone0Ids.B1Seat6], [new(Zone0Ids.B1Shelf2, "high-tops")]),
            Zone0Ids.B1Cash, Zone0Ids.B1Staff, Zone0Ids.B1Vacuum, null,
            "Skate Shop", "Decks go in, skateboards come out of the machine. Open a second shop?"),
        new(2, "Hoop Store", Zone0Ids.B2, Shop2At, "#CDEAC0", "#F4FBF0", "#52B788",
            new(Zone0Ids.B2A0, [Zone0Ids.B2Seat0, Zone0Ids.B2Seat1, Zone0Ids.B2Seat2, Zone0Ids.B2Seat3], [new(Zone0Ids.B2Shelf0, "basketball"), new(Zone0Ids.B2Shelf1, "sneakers")], BasketballId: Zone0Ids.B2Basketball),
            new(Zone0Ids.B2A1, [Zone0Ids.B2Seat4, Zone0Ids.B2Seat5, Zone0Ids.B2Seat6, Zone0Ids.B2Seat7], [new(Zone0Ids.B2Shelf2, "high-tops"), new(Zone0Ids.B2Shelf3, "socks")]),
            Zone0Ids.B2Cash, Zone0Ids.B2Staff, Zone0Ids.B2Vacuum, null,
            "Hoop Store", "A basketball machine and balls for the whole street."),
    ];

    /// <summary>The block and its streets, where customers walk (x, z).</summary>
    public static readonly Vector2 NavAreaMin = new(-58, 40);
    /// <summary>
    /// The second component holds world Z. The rectangle encloses the outer kerbs of the streets,
    /// which run from -56 to 4 in X and up to 97 in Z. Its lower Z of 40 is the near edge of the
    /// park lawn (30 + 20 / 2), so the park lies outside it while the court lies inside. Widen it
    /// if a street moves outwards.
    /// </summary>
    public static readonly Vector2 NavAreaMax = new(6, 98);

    /// <summary>How many customer looks the zone has, and the seed they are drawn from.</summary>
    public const int CustomerLookCount = 10;
    /// <summary>
    /// Belongs to the customers' looks alone; CourtPlayers draws its players with separate numbers.
    /// </summary>
    public const int CustomerLookSeed = 2024;

    /// <summary>Where customers appear and where they leave, local to a shop: on the pavement before its door.</summary>
    public static Vector3 EntranceLocal => RoomPlan.Standard.EntranceLocal;
    public static Vector3 ExitLocal => RoomPlan.Standard.ExitLocal;

    /// <summary>The whole zone as the builder reads it.</summary>
    public static readonly ZoneLayout Layout = new()
    {
        ZoneIndex = ZoneIndex,
        Shops = Shops,
        IncomeBuildings = [Park, Court],
        Streets = Streets,
        Dressing = District.Build,
        Palette = ZonePalette.Afternoon,
        StreetLife = new StreetPlan(StreetLife.Zone0Grid, StreetLife.Zone0Walks, WalkerSeed: 11, WalkerCount: 16),
        MoneyBoxPoints = [new(-5.5f, 0, 62), new(-5.5f, 0, 80), new(-26, 0, 52), new(-26, 0, 72), new(-10, 0, 49.5f), new(-30, 0, 89)],
        StackCleanerAt = new(-6.2f, 0, 49.6f),
        // In the nook between shops 0 and 1, closed at the alley end: nobody walks through it on the way elsewhere.
        MapTriggerAt = new(-18.5f, 0, 66.5f),
        Intersections = [new(1, 0, 44), new(-53, 0, 44), new(1, 0, 94), new(-53, 0, 94)],
        PedestrianRoutes =
        [
            ("Block Loop", [new(-3.2f, 0, 48), new(-3.2f, 0, 90), new(-49.5f, 0, 90), new(-49.5f, 0, 48)]),
            ("South Walk", [new(-45, 0, 47.8f), new(25, 0, 47.8f)]),
        ],
        NavAreaMin = NavAreaMin,
        NavAreaMax = NavAreaMax,
        CustomerLookCount = CustomerLookCount,
        CustomerLookSeed = CustomerLookSeed,
        Wire = (shops, income) => Zone0Guidance.Wire(shops[0], shops[1], income[1]),
        Props = GameScenes.BuildCrates,
    };

    /// <summary>Builds the whole block under the zone root and keys every pay-zone.</summary>
    public static void Build(Transform root) => ZoneBuilder.Build(root, Zones.All[ZoneIndex]);

    // ---- income buildings ----

    /// <summary>
    /// Income building 0: the park grounds hold the helicopter and the park. The park itself does
    /// not number what it holds, so the banks keep the keys the grounds give them.
    /// </summary>
    private static PassiveBuildingController Park(Transform root)
    {
        // Width (X) by depth (Z), shared by the mark, the lawn, the path's width and the
        // footprint, so one edit keeps them in step. Around ParkAt it covers X -29 to -11 and Z 20
        // to 40.
        var size = new Vector2(18, 20);
        var grounds = Prefabs.PayZone<PassiveBuildingController>("Income Building 0 (Park Grounds)", root, UnlockType.PassiveBuilding, Zone0Ids.ParkGrounds, ParkAt,
            new Vector2(3f, 3f), new Vector3(10.5f, 0, 4f), markSize: size);
        // Matches Park's place in Layout.IncomeBuildings, as Court's index 1 matches its own.
        // Reordering that list means changing both indices and the income[1] in Layout.Wire.
        grounds.index = 0;
        grounds.showUnlockPopUp = true;
        grounds.unlockPopUpIcon = Sprite.Icon("star");
        var model = Prefabs.ModelOf(grounds);
        Blocks.Make("Lawn", MeshKind.Box, new Vector3(0, 0.03f, 0), new Vector3(size.X, 0.06f, size.Y), "#95D5B2", model, shadow: false);
        // Rests on the lawn without sharing its surface: the lawn is centred at 0.03 and 0.06
        // thick, so its top is at 0.06, and the path fills 0.06 to 0.08.
        Blocks.Make("Path", MeshKind.Box, new Vector3(0, 0.07f, 4f), new Vector3(size.X, 0.02f, 2f), "#E9D8A6", model, shadow: false);

        // Nested in the grounds' model at zero offset, so positions under the park and under the
        // grounds use the same local coordinates.
        var park = Prefabs.PayZone<UnlockableController>("Park", model, UnlockType.Park, Zone0Ids.Park, Vector3.Zero,
            new Vector2(2.4f, 2.4f), new Vector3(6f, 0, 0));
        var pm = Prefabs.ModelOf(park);
        Blocks.Solid("Fountain", MeshKind.Cylinder, new Vector3(2f, 0.3f, -3f), new Vector3(2.4f, 0.6f, 2.4f), "#ADB5BD", pm);
        Blocks.Make("Water", MeshKind.Cylinder, new Vector3(2f, 0.55f, -3f), new Vector3(2.0f, 0.1f, 2.0f), "#90E0EF", pm, shadow: false);
        Prefabs.Tree(pm, new Vector3(7f, 0, -8f));
        Prefabs.Tree(pm, new Vector3(-7f, 0, -8f), 1.2f);
        Prefabs.Tree(pm, new Vector3(7f, 0, 8.5f), 0.9f);

        // Hung from the grounds' model and not from the park's, so it is a sibling of the park and
        // does not depend on that inner pay-zone.
        ZoneBuilder.Helicopter(model, Zone0Ids.Helicopter, new Vector3(-4f, 0, -4f));

        // Both banks are children of the park's model. Their ramps are 1.5 and 2.5 deep before
        // tilting, so centred at Z 5 and 8.5 they cover 4.25 to 5.75 and 7.25 to 9.75, clear of
        // each other and inside the lawn's edge at 10.
        var bank = Prefabs.PayZone<UnlockableController>("Skate Bank", pm, UnlockType.SkateBoard_Bank, Zone0Ids.SkateBank, new Vector3(-4f, 0, 5f),
            new Vector2(2.4f, 2.4f), new Vector3(3f, 0, 0));
        Ramp(Prefabs.ModelOf(bank), 3f);
        var bankLong = Prefabs.PayZone<UnlockableController>("Long Skate Bank", pm, UnlockType.SkateBoard_Bank_Long, Zone0Ids.SkateBankLong, new Vector3(-4f, 0, 8.5f),
            new Vector2(2.4f, 2.4f), new Vector3(3f, 0, 0));
        Ramp(Prefabs.ModelOf(bankLong), 5f);
        Prefabs.IncomeDisplay(grounds, new Vector3(6f, 0, 7.5f), 60f);
        Prefabs.IncomeFootprint(grounds, size);
        return grounds;
    }

    /// <summary>
    /// Scales the ramp from length: the box is half of it deep and the rail's long axis is scaled
    /// by a quarter. A length of 3 gives 1.5 and 0.75, a length of 5 gives 2.5 and 1.25.
    /// </summary>
    private static void Ramp(Transform model, float length)
    {
        var r = Blocks.Solid("Ramp", MeshKind.Box, new Vector3(0, 0.35f, 0), new Vector3(2.2f, 0.7f, length * 0.5f), "#ADB5BD", model);
        // Tilts the box about its centre, so one end rises as the other sinks, by about 0.16 each
        // for a length of 3. The rail hangs from the model and not from the ramp, so it stays
        // level.
        r.transform.localRotation = MathX.Euler(-12, 0, 0);
        // A cylinder stands along Y, so the length goes into the Y scale and the quarter turn
        // about X then lays it along Z.
        Blocks.Make("Rail", MeshKind.Cylinder, new Vector3(0.9f, 0.9f, 0), new Vector3(0.08f, length * 0.25f, 0.08f), "#F8F9FA", model)
            .transform.localRotation = MathX.Euler(90, 0, 0);
    }

    private static PassiveBuildingController Court(Transform root)
    {
        var size = new Vector2(14, 18);
        var court = Prefabs.PayZone<PassiveBuildingController>("Income Building 1 (Basketball Court)", root, UnlockType.PassiveBuilding, Zone0Ids.Court, CourtAt,
            new Vector2(3f, 3f), new Vector3(9.5f, 0, 0), markSize: size);
        court.index = 1;
        // Open from the start: a pop-up about it would stand over the welcome.
        court.showUnlockPopUp = false;
        court.unlockPopUpIcon = Sprite.Icon("star");
        var model = Prefabs.ModelOf(court);
        Blocks.Make("Ground", MeshKind.Box, new Vector3(0, 0.03f, 0), new Vector3(size.X, 0.06f, size.Y), "#CED4DA", model, shadow: false);
        foreach (var (z, w) in new[] { (-9f, 14f), (9f, 14f) })
            Blocks.Solid("Fence", MeshKind.Box, new Vector3(0, 0.6f, z), new Vector3(w, 1.2f, 0.1f), "#6C757D", model);
        Blocks.Solid("Fence Back", MeshKind.Box, new Vector3(-7f, 0.6f, 0), new Vector3(0.1f, 1.2f, 18f), "#6C757D", model);
        Blocks.Make("Bench", MeshKind.RoundedBox, new Vector3(5.5f, 0.3f, -7.5f), new Vector3(0.6f, 0.6f, 3f), "#8B5E3C", model);

        var floor = Prefabs.PayZone<UnlockableController>("Court", model, UnlockType.Basketball_Court, Zone0Ids.CourtFloor, Vector3.Zero,
            new Vector2(3f, 3f), new Vector3(2f, 0, 3.5f));
        var fm = Prefabs.ModelOf(floor);
        Blocks.Make("Court Floor", MeshKind.Box, new Vector3(0, 0.07f, 0), new Vector3(11f, 0.02f, 15f), "#F4A261", fm, shadow: false);
        Blocks.Make("Centre Line", MeshKind.Box, new Vector3(0, 0.085f, 0), new Vector3(11f, 0.01f, 0.12f), "#FFFFFF", fm, shadow: false);
        Blocks.Make("Centre Circle", MeshKind.Torus, new Vector3(0, 0.085f, 0), new Vector3(3f, 0.02f, 3f), "#FFFFFF", fm, shadow: false);

        // The court start's first purchase: its pad lies on the open street side, a few steps from the spawn point.
        var hoop = Prefabs.PayZone<UnlockableController>("Hoop", model, UnlockType.BasketHoop, Zone0Ids.Hoop, new Vector3(0, 0, -6.5f),
            new Vector2(2.4f, 2.4f), new Vector3(4.5f, 0, 0.5f));
        var hm = Prefabs.ModelOf(hoop);
        Blocks.Solid("Pole", MeshKind.Cylinder, new Vector3(0, 1.5f, -1f), new Vector3(0.2f, 3f, 0.2f), "#495057", hm);
        Blocks.Solid("Board", MeshKind.Box, new Vector3(0, 3.0f, -0.8f), new Vector3(1.6f, 1f, 0.08f), "#FFFFFF", hm);
        Blocks.Make("Ring", MeshKind.Torus, new Vector3(0, 2.7f, -0.45f), new Vector3(0.6f, 0.08f, 0.6f), "#FF6B35", hm, shadow: false);
        CourtPlayers(hoop, Prefabs.Net(hm, new Vector3(0, 2.66f, -0.45f), 0.28f));
        Prefabs.CourtFloorBody(model, new Vector3(0, 0.06f, 0), size);

        var score = Prefabs.PayZone<UnlockableController>("Scoreboard", model, UnlockType.Basketball_Scoreaboard, Zone0Ids.Scoreboard, new Vector3(-6f, 0, 3f),
            new Vector2(2.4f, 2.4f), new Vector3(2f, 0, 0));
        var sm = Prefabs.ModelOf(score);
        Blocks.Solid("Stand", MeshKind.Box, new Vector3(0, 1f, 0), new Vector3(0.2f, 2f, 0.2f), "#495057", sm);
        Blocks.Make("Panel", MeshKind.Box, new Vector3(0.1f, 2.3f, 0), new Vector3(0.15f, 1f, 2.2f), "#2B2D42", sm);
        Blocks.Make("Home", MeshKind.Box, new Vector3(0.19f, 2.35f, -0.5f), new Vector3(0.02f, 0.4f, 0.7f), "#E63946", sm, shadow: false);
        Blocks.Make("Away", MeshKind.Box, new Vector3(0.19f, 2.35f, 0.5f), new Vector3(0.02f, 0.4f, 0.7f), "#4EA8DE", sm, shadow: false);
        Prefabs.IncomeDisplay(court, new Vector3(4.5f, 0, 7.6f), 100f).earnsOnceUnlocked = hoop;
        Prefabs.IncomeFootprint(court, size);
        return court;
    }

    /// <summary>Players shooting at the hoop once it is bought.</summary>
    private static void CourtPlayers(UnlockableController hoop, NetSway net)
    {
        BasketCourtController c;
        using (Engine.Current.Batch()) c = hoop.gameObject.AddComponent<BasketCourtController>();
        var templates = Prefabs.Group("Player Templates", hoop.transform);
        // Switched off before any player is added, so the templates are created inside an inactive
        // group.
        templates.SetActive(false);
        var looks = Prefabs.CustomerLooks(3, 18);
        for (int i = 0; i < looks.Count; i++) c.basketPlayers.Add(Prefabs.CourtPlayer(templates.transform, $"Court Player {i}", looks[i].Look));
        // World position, so the hoop must already be in its final place; the points below are
        // stored as sums and do not follow a later move. The offsets are added without rotation,
        // which fits a hoop that is not turned.
        var hoopAt = hoop.transform.position;
        c.basketPoint1 = hoopAt + new Vector3(0, 2.7f, -0.45f);
        // Each pair adds one entry to both lists, so a spawn point and its shooting point share an
        // index. Every shooting point is 5 units from the ring on the ground plane: the outer two
        // are 3 across and 3.55 + 0.45 = 4 along, the middle one 4.55 + 0.45 = 5 straight out.
        foreach (var (spawn, shoot) in new[] { (new Vector3(5f, 0, 7f), new Vector3(-3f, 0, 3.55f)), (new Vector3(5.5f, 0, 5f), new Vector3(0f, 0, 4.55f)), (new Vector3(5f, 0, 3f), new Vector3(3f, 0, 3.55f)) })
        {
            c.playerSpawnPoints.Add(hoopAt + spawn);
            c.playerShootPoints.Add(hoopAt + shoot);
        }
        c.net = net;
    }

    // ---- streets and points ----

    private static void Streets(Transform root)
    {
        var g = Prefabs.Group("Streets", root).transform;
        // The south street is laid by the zone scene; the other three close the block.
        void Street(string name, Vector3 at, Vector3 size, bool alongX) => ZoneBuilder.Street(g, name, at, size, alongX);
        Street("North Street", new Vector3(-26, 0, 94), new Vector3(60, 0.02f, 6), true);
        Street("Front Street", new Vector3(1, 0, 69), new Vector3(6, 0.02f, 56), false);
        Street("West Street", new Vector3(-53, 0, 69), new Vector3(6, 0.02f, 56), false);
        Blocks.Make("Front Pavement", MeshKind.Box, new Vector3(-3.2f, 0.06f, 70), new Vector3(1.6f, 0.12f, 43f), "#E6E1D8", g, shadow: false);
        Blocks.Make("North Pavement", MeshKind.Box, new Vector3(-26, 0.06f, 90.2f), new Vector3(52f, 0.12f, 1.6f), "#E6E1D8", g, shadow: false);
        Blocks.Make("Alley", MeshKind.Box, new Vector3(-26.5f, 0.035f, 68), new Vector3(9f, 0.02f, 40f), "#E9E4DA", g, shadow: false);
        // The gap between shops 0 and 1 ends at a fence: a nook for the map pad, not a short cut.
        Blocks.Solid("Nook Fence", MeshKind.Box, new Vector3(-21.6f, 0.6f, 66.5f), new Vector3(0.12f, 1.2f, 3.2f), "#6C757D", g);
        // Until shop 1 stands, its lot would be that short cut: the fence runs on behind it.
        Blocks.Solid("Lot Fence", MeshKind.Box, new Vector3(-22.4f, 0.6f, 76.3f), new Vector3(0.12f, 1.2f, 16.4f), "#6C757D", g);
        Prefabs.Tree(g, new Vector3(-5f, 0, 88f));
        Prefabs.Tree(g, new Vector3(-27f, 0, 88f), 1.1f);
        Prefabs.Tree(g, new Vector3(-48f, 0, 50f), 0.9f);
    }
}
