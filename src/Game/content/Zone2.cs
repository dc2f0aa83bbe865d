using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Zone 2: the sports district. Two sports halls face the boulevard (+X, towards the camera) —
/// the Ball Room beside the spawn point and the Racket Club to its right — with the trophy
/// square between them and the bigger Team Store across the square; the tennis club with the
/// helicopter pad lies behind the Racket Club. Prices and rules are in
/// <c>content/zone-2.json</c>, matched by the fixed ids of <see cref="Zone2Ids"/>.
/// </summary>
public static class Zone2
{
    public const int ZoneIndex = 2;

    public static readonly Vector3 Shop0At = new(-15, 0, 57);
    public static readonly Vector3 Shop1At = new(-15, 0, 81);
    public static readonly Vector3 Shop2At = new(-51, 0, 57);
    /// <summary>
    /// Read by Club when the builder calls it, not by an initialiser. Club passes index 0, its
    /// place in IncomeBuildings, and gives the ids by position, so their order must follow that of
    /// TennisClub.Ids.
    /// </summary>
    public static readonly Vector3 ClubAt = new(-48, 0, 86);

    // The Racket Club is a little wider and the Team Store a hall of its own size.
    private static readonly RoomPlan ClubRoom = RoomPlan.Standard.Stretch(new Vector2(14, 18));
    /// <summary>
    /// Read by the Shops initialiser below, as is ClubRoom. Ball Room has no plan here and keeps
    /// the one ShopSpec starts with.
    /// </summary>
    private static readonly RoomPlan StoreRoom = RoomPlan.Standard.Stretch(new Vector2(16, 18));

    /// <summary>
    /// Adapts SportsLook.Hall to the Dress delegate, so one method serves all three shops. Size,
    /// door, accent and name are read from the spec at call time, so spec.Room has to hold a plan
    /// by then even where the entry sets none.
    /// </summary>
    private static void Hall(Transform model, ShopSpec spec) => SportsLook.Hall(model, spec.Room.Size, spec.Accent, spec.Room.DoorZ, spec.Name);

    private static readonly ShopSpec[] Shops =
    [
        new(0, "Ball Room", Zone2Ids.B0, Shop0At, "#F1F3F5", "#E9C891", "#E63946",
            new(Zone2Ids.B0A0, [Zone2Ids.B0Seat0, Zone2Ids.B0Seat1, Zone2Ids.B0Seat2], [new(Zone2Ids.B0Shelf0, "football"), new(Zone2Ids.B0Shelf1, "wristband")]),
            new(Zone2Ids.B0A1, [Zone2Ids.B0Seat3, Zone2Ids.B0Seat4, Zone2Ids.B0Seat5], [new(Zone2Ids.B0Shelf2, "basketball")]),
            Zone2Ids.B0Cash, Zone2Ids.B0Staff, Zone2Ids.B0Vacuum, Zone2Ids.B0Decoration,
            "Ball Room", "Footballs and wristbands for the district's first shop.", Zone2Ids.B0Front)
        {
            Icon = AccessoryCatalog.IconKey("football"),
            Dress = Hall,
        },
        new(1, "Racket Club", Zone2Ids.B1, Shop1At, "#E3F2EC", "#DDBB87", "#06A77D",
            new(Zone2Ids.B1A0, [Zone2Ids.B1Seat0, Zone2Ids.B1Seat1, Zone2Ids.B1Seat2, Zone2Ids.B1Seat3], [new(Zone2Ids.B1Shelf0, "racket frame"), new(Zone2Ids.B1Shelf1, "tennis racket")], MachineId: Zone2Ids.B1Machine),
            new(Zone2Ids.B1A1, [Zone2Ids.B1Seat4, Zone2Ids.B1Seat5, Zone2Ids.B1Seat6], [new(Zone2Ids.B1Shelf2, "wristband")]),
            Zone2Ids.B1Cash, Zone2Ids.B1Staff, Zone2Ids.B1Vacuum, null,
            "Racket Club", "Frames go in, strung rackets come out of the machine. Open a second hall?")
        {
            Room = ClubRoom,
            Icon = "racket",
            Dress = Hall,
            MachineColors = ("#06D6A0", "#2B2D42"),
        },
        new(2, "Team Store", Zone2Ids.B2, Shop2At, "#E4ECFB", "#E6C18F", "#3A86FF",
            new(Zone2Ids.B2A0, [Zone2Ids.B2Seat0, Zone2Ids.B2Seat1, Zone2Ids.B2Seat2, Zone2Ids.B2Seat3], [new(Zone2Ids.B2Shelf0, "jersey"), new(Zone2Ids.B2Shelf1, "football")], BasketballId: Zone2Ids.B2Basketball),
            new(Zone2Ids.B2A1, [Zone2Ids.B2Seat4, Zone2Ids.B2Seat5, Zone2Ids.B2Seat6, Zone2Ids.B2Seat7], [new(Zone2Ids.B2Shelf2, "tennis racket"), new(Zone2Ids.B2Shelf3, "basketball")]),
            Zone2Ids.B2Cash, Zone2Ids.B2Staff, Zone2Ids.B2Vacuum, null,
            "Team Store", "Jerseys for every team, and a basketball machine.")
        {
            Room = StoreRoom,
            Icon = "jersey",
            Dress = Hall,
        },
    ];

    /// <summary>The block and its streets, where customers walk (x, z).</summary>
    public static readonly Vector2 NavAreaMin = new(-62, 40);
    /// <summary>
    /// The area ends at z = 102, which takes in the North Inner walk at 100.2 but not North Outer
    /// at 108.4.
    /// </summary>
    public static readonly Vector2 NavAreaMax = new(6, 102);

    /// <summary>
    /// Each road is declared from both of its ends: the boulevard's North arm at z = 44 pairs with
    /// the South arm at NorthZ. The points at x = 54 and -74 end the south street and carry one arm
    /// each. A new crossing therefore needs the matching arm on its neighbour.
    /// </summary>
    public static readonly StreetLife.Crossing[] Grid =
    [
        new(new Vector2(SportsDistrict.BoulevardX, 44), StreetLife.Roads.West | StreetLife.Roads.East | StreetLife.Roads.North),
        new(new Vector2(SportsDistrict.WestX, 44), StreetLife.Roads.West | StreetLife.Roads.East | StreetLife.Roads.North),
        new(new Vector2(SportsDistrict.BoulevardX, SportsDistrict.NorthZ), StreetLife.Roads.South | StreetLife.Roads.West),
        new(new Vector2(SportsDistrict.WestX, SportsDistrict.NorthZ), StreetLife.Roads.South | StreetLife.Roads.East),
        new(new Vector2(54, 44), StreetLife.Roads.West),
        new(new Vector2(-74, 44), StreetLife.Roads.East),
    ];

    /// <summary>
    /// Boulevard Side at x = -3.2, North Inner at z = 100.2 and West Side at x = -60.2 lie on three
    /// sides of the Block Loop route in Layout, so a change to one of these lines belongs in both
    /// places.
    /// </summary>
    public static readonly (string Name, Vector2 From, Vector2 To)[] Walks =
    [
        ("Boulevard Side", new(-3.2f, 49f), new(-3.2f, 100f)),
        ("South Side", new(-45f, 47.8f), new(25f, 47.8f)),
        ("North Inner", new(-58f, 100.2f), new(-6f, 100.2f)),
        ("Pitch Side", new(-62f, 40.2f), new(8f, 40.2f)),
        ("North Outer", new(-66f, 108.4f), new(6f, 108.4f)),
        ("West Side", new(-60.2f, 49f), new(-60.2f, 99f)),
    ];

    /// <summary>The whole zone as the builder reads it.</summary>
    public static readonly ZoneLayout Layout = new()
    {
        ZoneIndex = ZoneIndex,
        Shops = Shops,
        IncomeBuildings = [Club],
        Streets = SportsDistrict.Streets,
        Dressing = SportsDistrict.Build,
        Palette = ZonePalette.MatchDay,
        StreetLife = new StreetPlan(Grid, Walks, WalkerSeed: 47, WalkerCount: 14),
        MoneyBoxPoints = [new(-5.5f, 0, 62), new(-5.5f, 0, 86), new(-31.5f, 0, 60.5f), new(-24.2f, 0, 68.5f), new(-10, 0, 49.5f), new(-36, 0, 77)],
        StackCleanerAt = new(-6.2f, 0, 49.6f),
        // Against shop 0's north wall in the gap to shop 1, clear of the way through the middle of the gap.
        MapTriggerAt = new(-18.5f, 0, 66.2f),
        Intersections = [new(SportsDistrict.BoulevardX, 0, 44), new(SportsDistrict.WestX, 0, 44), new(SportsDistrict.BoulevardX, 0, SportsDistrict.NorthZ), new(SportsDistrict.WestX, 0, SportsDistrict.NorthZ)],
        PedestrianRoutes =
        [
            ("Block Loop", [new(-3.2f, 0, 48), new(-3.2f, 0, 100.2f), new(-60.2f, 0, 100.2f), new(-60.2f, 0, 48)]),
            ("South Walk", [new(-45, 0, 47.8f), new(25, 0, 47.8f)]),
        ],
        NavAreaMin = NavAreaMin,
        NavAreaMax = NavAreaMax,
        CustomerLookCount = 10,
        CustomerLookSeed = 2202,
        GroundHex = "#B4D4A4",
    };

    /// <summary>Income building 0: the tennis club, with the helicopter pad.</summary>
    private static PassiveBuildingController Club(Transform root) =>
        TennisClub.Build(root, "Income Building 0 (Tennis Club)", 0, ClubAt,
            new TennisClub.Ids(Zone2Ids.Club, Zone2Ids.Bleachers, Zone2Ids.Scoreboard, Zone2Ids.Floodlights, Zone2Ids.Helicopter), 90f);
}
