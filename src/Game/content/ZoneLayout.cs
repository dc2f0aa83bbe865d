using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A shelf of an area: its fixed id and the accessory kind it sells.</summary>
public sealed record ShelfSpec(string Id, string Accessory);

/// <summary>One area of a shop (front or back half): its pay-zone id, seats, shelves and an optional machine.</summary>
public sealed record AreaSpec(string Id, string[] Seats, ShelfSpec[] Shelves, string? MachineId = null, string? BasketballId = null);

/// <summary>
/// Where things stand in a shop room, room-local: the door is in the +X wall, X is depth and Z
/// width. <see cref="Standard"/> is the 14 by 16 m room; <see cref="Stretch"/> spreads it over another size.
/// </summary>
public sealed record RoomPlan
{
    public Vector2 Size { get; init; } = new(14, 16);

    /// <summary>Centre of the doorway along the front wall, local Z.</summary>
    public float DoorZ { get; init; } = -4.25f;

    public Vector3[] FrontSeats { get; init; } = [new(5.0f, 0, 0.6f), new(3.0f, 0, 0.6f), new(1.0f, 0, 0.6f), new(5.0f, 0, 2.8f)];
    public Vector3[] BackSeats { get; init; } = [new(-1.5f, 0, -6.5f), new(-3.5f, 0, -6.5f), new(-5.5f, 0, -6.5f), new(-1.5f, 0, -4.3f)];
    public (Vector3 At, float Yaw)[] FrontShelves { get; init; } = [(new(2.8f, 0, 7.3f), 90f), (new(0.4f, 0, 7.3f), 90f)];
    public (Vector3 At, float Yaw)[] BackShelves { get; init; } = [(new(-6.5f, 0, 4.0f), 0f), (new(-6.5f, 0, 1.0f), 0f)];
    public Vector3 CashAt { get; init; } = new(5.2f, 0, 5.5f);
    public Vector3 MachineAt { get; init; } = new(1.6f, 0, -5.0f);
    public Vector3 DecorationAt { get; init; } = new(3.6f, 0, -7.1f);

    /// <summary>The shop front hangs outside the front wall beside the door; its pad is on the pavement past the door.</summary>
    public Vector3 FrontAt { get; init; } = new(7.2f, 0, 1.5f);
    public Vector3 FrontPad { get; init; } = new(3.2f, 0, -3.4f);
    public Vector3 FrontAreaPad { get; init; } = new(3.5f, 0, -1f);
    public Vector3 BackAreaPad { get; init; } = new(-3.0f, 0, -1.2f);
    /// <summary>
    /// The staff desk stands in the back half's far corner with its pad against the side wall, and the
    /// vacuum station in the front corner past the door: nothing the player fetches or serves lies
    /// beyond either, so no walk crosses their pads, and the two pads are far apart.
    /// </summary>
    public Vector3 StaffAt { get; init; } = new(-6.0f, 0, 7.35f);
    public Vector3 VacuumAt { get; init; } = new(6.45f, 0, -7.0f);
    public Vector3 HoverboardPickUpAt { get; init; } = new(9.6f, 0, 0.2f);
    public Vector3 PushcartPickUpAt { get; init; } = new(9.6f, 0, 2.8f);

    /// <summary>Where a new player starts in the zone's first shop: by the first seat's pad, the first shelf in view.</summary>
    public Vector3 SpawnAt { get; init; } = new(4.0f, 0, 2.4f);

    /// <summary>A bin for products nobody wants in the front corner, a step from the front shelves and off the way to the seats.</summary>
    public Vector3 BinAt { get; init; } = new(6.3f, 0, 7.3f);
    public Vector3 FrontPlantAt { get; init; } = new(6.2f, 0, 2.0f);
    public Vector3 BackPlantAt { get; init; } = new(-6.3f, 0, -4.0f);

    /// <summary>Where the shop's money box may turn up: four spots in the front half, then four in the back.</summary>
    public Vector3[] MoneyBoxPoints { get; init; } =
    [
        new(0.8f, 0, -2.6f), new(5.4f, 0, -2.0f), new(2.0f, 0, 3.0f), new(3.4f, 0, -3.6f),
        new(-5.6f, 0, -2.4f), new(-1.0f, 0, 0.8f), new(-3.2f, 0, 1.8f), new(-3.4f, 0, 4.2f),
    ];

    public Vector3[] LampSpots { get; init; } = [new(-6.4f, 0, -7.3f), new(0.6f, 0, -7.4f), new(-6.5f, 0, -1.6f)];
    public Vector3[] FlowerSpots { get; init; } = [new(6.4f, 0, -1.8f), new(6.5f, 0, 4.0f), new(-1.0f, 0, -7.4f)];

    /// <summary>Where customers appear and leave: on the pavement before the door.</summary>
    public Vector3 EntranceLocal => new(Size.X / 2 + 4.5f, 0, DoorZ - 2.5f);
    public Vector3 ExitLocal => new(Size.X / 2 + 4.5f, 0, DoorZ - 6.5f);

    /// <summary>The shop's own pad, on the pavement before the door.</summary>
    public Vector3 ShopPad => new(Size.X / 2 + 2.2f, 0, DoorZ);

    public static readonly RoomPlan Standard = new();

    /// <summary>This plan spread over a room of another size: every spot keeps its place relative to the walls.</summary>
    public RoomPlan Stretch(Vector2 size)
    {
        var k = new Vector3(size.X / Size.X, 1, size.Y / Size.Y);
        Vector3 S(Vector3 v) => v * k;
        Vector3[] A(Vector3[] a) => [.. a.Select(S)];
        (Vector3, float)[] Y((Vector3 At, float Yaw)[] a) => [.. a.Select(p => (S(p.At), p.Yaw))];
        return this with
        {
            Size = size, DoorZ = DoorZ * k.Z,
            FrontSeats = A(FrontSeats), BackSeats = A(BackSeats), FrontShelves = Y(FrontShelves), BackShelves = Y(BackShelves),
            CashAt = S(CashAt), MachineAt = S(MachineAt), DecorationAt = S(DecorationAt), FrontAt = S(FrontAt), FrontPad = S(FrontPad),
            FrontAreaPad = S(FrontAreaPad), BackAreaPad = S(BackAreaPad), StaffAt = S(StaffAt), VacuumAt = S(VacuumAt),
            HoverboardPickUpAt = S(HoverboardPickUpAt), PushcartPickUpAt = S(PushcartPickUpAt), BinAt = S(BinAt),
            FrontPlantAt = S(FrontPlantAt), BackPlantAt = S(BackPlantAt), MoneyBoxPoints = A(MoneyBoxPoints), SpawnAt = S(SpawnAt),
            LampSpots = A(LampSpots), FlowerSpots = A(FlowerSpots),
        };
    }
}

/// <summary>A shop of a zone: its ids, where it stands, its colours, what it sells and its room.</summary>
public sealed record ShopSpec(
    int Index, string Name, string Id, Vector3 At, string Wall, string Floor, string Accent,
    AreaSpec Front, AreaSpec Back, string CashId, string StaffId, string VacuumId, string? DecorationId,
    string Title, string Description, string? FrontId = null)
{
    public RoomPlan Room { get; init; } = RoomPlan.Standard;

    /// <summary>Icon of the buy window and the unlock pop-up.</summary>
    public string Icon { get; init; } = "shoe";

    /// <summary>Extra dressing on the room after its shell (roofs, cladding, signs); pure looks.</summary>
    public Action<Transform, ShopSpec>? Dress { get; init; }

    /// <summary>Colours of the accessory machine (body, trim).</summary>
    public (string Body, string Trim) MachineColors { get; init; } = ("#FFB703", "#4EA8DE");
}

/// <summary>Hire and upgrade prices of a shop's staff desk and vacuum station, as a zone file's <c>desks</c> gives them.</summary>
public sealed record DeskPrices(int[] Staff, int StaffUpgrade, int StaffStackSize, int VacuumUpgrade, int VacuumBattery, float VacuumCharging)
{
    /// <summary>Only for a zone whose file is missing or gives no usable <c>desks</c> (that is reported).</summary>
    public static readonly DeskPrices Fallback = new([150, 300, 600], 200, 2, 150, 20, 20f);
}

/// <summary>The cars' street grid and the walkers' pavement walks of a zone.</summary>
public sealed record StreetPlan(StreetLife.Crossing[] Grid, (string Name, Vector2 From, Vector2 To)[] Walks, int WalkerSeed, int WalkerCount);

/// <summary>
/// Everything that makes one zone: shops, income buildings, streets, points, light and dressing.
/// <see cref="ZoneBuilder"/> turns it into the zone scene; pay-zones are keyed in the order given
/// (shops, then income buildings), which saved games rely on.
/// </summary>
public sealed record ZoneLayout
{
    public required int ZoneIndex { get; init; }
    public required ShopSpec[] Shops { get; init; }

    /// <summary>Income buildings in index order; each builds itself under the zone root.</summary>
    public required Func<Transform, PassiveBuildingController>[] IncomeBuildings { get; init; }

    /// <summary>Streets, kerbs and the like laid before the shops.</summary>
    public required Action<Transform> Streets { get; init; }

    /// <summary>The district's dressing (neighbours, furniture, skyline, edge walls).</summary>
    public required Action<Transform> Dressing { get; init; }

    public required ZonePalette Palette { get; init; }
    public required StreetPlan StreetLife { get; init; }

    /// <summary>Street points: money boxes, the stack cleaner, the map trigger, corners and walker loops.</summary>
    public required Vector3[] MoneyBoxPoints { get; init; }
    public required Vector3 StackCleanerAt { get; init; }
    public required Vector3 MapTriggerAt { get; init; }
    public required Vector3[] Intersections { get; init; }
    public required (string Name, Vector3[] Points)[] PedestrianRoutes { get; init; }

    /// <summary>The block and its streets, where customers walk (x, z).</summary>
    public required Vector2 NavAreaMin { get; init; }
    public required Vector2 NavAreaMax { get; init; }

    public int CustomerLookCount { get; init; } = 10;
    public required int CustomerLookSeed { get; init; }

    /// <summary>Colour of the ground plane under the zone.</summary>
    public string GroundHex { get; init; } = "#BFE3A5";

    /// <summary>Zone-specific wiring once everything is built (guided hints and the like).</summary>
    public Action<IReadOnlyList<BuildingController>, IReadOnlyList<PassiveBuildingController>>? Wire { get; init; }

    /// <summary>Loose props laid after the street life.</summary>
    public Action<Transform>? Props { get; init; }
}
