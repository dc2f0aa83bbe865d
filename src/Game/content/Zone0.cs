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

    public static readonly Vector3 Shop0At = new(-15, 0, 57);
    public static readonly Vector3 Shop1At = new(-15, 0, 76);
    public static readonly Vector3 Shop2At = new(-38, 0, 57);
    public static readonly Vector3 CourtAt = new(-38, 0, 77);
    public static readonly Vector3 ParkAt = new(-20, 0, 30);

    /// <summary>Shop rooms: depth (X) by width (Z).</summary>
    public static readonly Vector2 RoomSize = new(14, 16);

    /// <summary>Centre of the shop doorway along the front wall, local Z (lines up with the spawn point for shop 0).</summary>
    public const float DoorZ = -4.25f;

    private sealed record ShelfSpec(string Id, string Accessory);

    private sealed record AreaSpec(string Id, string[] Seats, ShelfSpec[] Shelves, string? MachineId = null, string? BasketballId = null);

    private sealed record ShopSpec(
        int Index, string Name, string Id, Vector3 At, string Wall, string Floor, string Accent,
        AreaSpec Front, AreaSpec Back, string CashId, string StaffId, string VacuumId, string? DecorationId,
        string Title, string Description, string? FrontId = null);

    // Where things stand in a room (local; the door is in the +X wall).
    private static readonly Vector3[] FrontSeats = [new(5.0f, 0, 0.6f), new(3.0f, 0, 0.6f), new(1.0f, 0, 0.6f), new(5.0f, 0, 2.8f)];
    private static readonly Vector3[] BackSeats = [new(-1.5f, 0, -6.5f), new(-3.5f, 0, -6.5f), new(-5.5f, 0, -6.5f), new(-1.5f, 0, -4.3f)];
    private static readonly (Vector3 at, float yaw)[] FrontShelves = [(new(2.8f, 0, 7.3f), 90f), (new(0.4f, 0, 7.3f), 90f)];
    private static readonly (Vector3 at, float yaw)[] BackShelves = [(new(-6.5f, 0, 4.0f), 0f), (new(-6.5f, 0, 1.0f), 0f)];
    private static readonly Vector3 CashAt = new(5.2f, 0, 5.5f);
    private static readonly Vector3 MachineAt = new(1.6f, 0, -5.0f);
    private static readonly Vector3 DecorationAt = new(4.5f, 0, -7.1f);
    // The shop front hangs on the outside of the front wall beside the door; its pad is on the
    // pavement on the far side of the door from where customers come in.
    private static readonly Vector3 FrontAt = new(RoomSize.X / 2 + 0.2f, 0, 1.5f);
    private static readonly Vector3 FrontPad = new(3.2f, 0, -3.4f);
    private static readonly Vector3 BackAreaPad = new(-3.0f, 0, -1.2f);
    private static readonly Vector3 StaffAt = new(-3.0f, 0, 6.0f);
    private static readonly Vector3 VacuumAt = new(-1.0f, 0, 3.5f);
    internal static readonly Vector3 HoverboardPickUpAt = new(RoomSize.X / 2 + 2.6f, 0, 0.2f);
    internal static readonly Vector3 PushcartPickUpAt = new(RoomSize.X / 2 + 2.6f, 0, 2.8f);

    /// <summary>Where a shop's money box may turn up: four spots in the front half, then four in the back.</summary>
    private static readonly Vector3[] MoneyBoxPoints =
    [
        new(0.8f, 0, -2.6f), new(5.4f, 0, -2.0f), new(2.0f, 0, 3.0f), new(3.4f, 0, -3.6f),
        new(-5.6f, 0, -2.4f), new(-1.0f, 0, 0.8f), new(-3.2f, 0, 1.8f), new(-6.0f, 0, 6.8f),
    ];

    private static readonly ShopSpec[] Shops =
    [
        new(0, "Sneaker Corner", Zone0Ids.B0, Shop0At, "#FFC8DD", "#FFF1E6", "#FF8FAB",
            new(Zone0Ids.B0A0, [Zone0Ids.B0Seat0, Zone0Ids.B0Seat1, Zone0Ids.B0Seat2], [new(Zone0Ids.B0Shelf0, "sneakers"), new(Zone0Ids.B0Shelf1, "high-tops")]),
            new(Zone0Ids.B0A1, [Zone0Ids.B0Seat3, Zone0Ids.B0Seat4, Zone0Ids.B0Seat5], [new(Zone0Ids.B0Shelf2, "socks")]),
            Zone0Ids.B0Cash, Zone0Ids.B0Staff, Zone0Ids.B0Vacuum, Zone0Ids.B0Decoration,
            "Sneaker Corner", "Your first shop.", Zone0Ids.B0Front),
        new(1, "Skate Shop", Zone0Ids.B1, Shop1At, "#BDE0FE", "#EEF6FF", "#4EA8DE",
            new(Zone0Ids.B1A0, [Zone0Ids.B1Seat0, Zone0Ids.B1Seat1, Zone0Ids.B1Seat2, Zone0Ids.B1Seat3], [new(Zone0Ids.B1Shelf0, "skateboard deck"), new(Zone0Ids.B1Shelf1, "skateboard")], MachineId: Zone0Ids.B1Machine),
            new(Zone0Ids.B1A1, [Zone0Ids.B1Seat4, Zone0Ids.B1Seat5, Zone0Ids.B1Seat6], [new(Zone0Ids.B1Shelf2, "high-tops")]),
            Zone0Ids.B1Cash, Zone0Ids.B1Staff, Zone0Ids.B1Vacuum, null,
            "Skate Shop", "Decks go in, skateboards come out of the machine. Open a second shop?"),
        new(2, "Hoop Store", Zone0Ids.B2, Shop2At, "#CDEAC0", "#F4FBF0", "#52B788",
            new(Zone0Ids.B2A0, [Zone0Ids.B2Seat0, Zone0Ids.B2Seat1, Zone0Ids.B2Seat2, Zone0Ids.B2Seat3], [new(Zone0Ids.B2Shelf0, "basketball"), new(Zone0Ids.B2Shelf1, "sneakers")], BasketballId: Zone0Ids.B2Basketball),
            new(Zone0Ids.B2A1, [Zone0Ids.B2Seat4, Zone0Ids.B2Seat5, Zone0Ids.B2Seat6, Zone0Ids.B2Seat7], [new(Zone0Ids.B2Shelf2, "high-tops"), new(Zone0Ids.B2Shelf3, "socks")]),
            Zone0Ids.B2Cash, Zone0Ids.B2Staff, Zone0Ids.B2Vacuum, null,
            "Hoop Store", "A basketball machine and balls for the whole street."),
    ];

    /// <summary>Builds the whole block under the zone root and keys every pay-zone.</summary>
    public static void Build(Transform root)
    {
        Prefabs.EnsureBuyWindows();
        DecorationWindows.Ensure();
        Prefabs.EnsureStaffWindow();
        BoostPrefabs.EnsureBoosters();
        var templates = Prefabs.Group("Templates", root);
        templates.SetActive(false);
        var accessories = AccessoryCatalog.LoadShipped().Instantiate(templates.transform);
        var key = Prefabs.KeyPickup(templates.transform);

        Streets(root);
        District.Build(root);
        var markers = root.gameObject.AddComponent<ZoneMarkers>();
        Points(root, markers);

        decoration = DecorationContent.LoadShipped();
        prices = ZoneObject.LoadShipped(ZoneIndex);
        var buildings = new List<BuildingController>();
        foreach (var spec in Shops) buildings.Add(Shop(root, spec, accessories, key));
        foreach (var b in buildings) Prefabs.MoneyBox(Prefabs.ModelOf(b), MoneyBoxPoints[0], MoneyBoxPoints);
        BusyZone.DropMoney = n => MoneyFloor.TopUp(n);
        for (int i = 0; i + 1 < buildings.Count; i++) buildings[i].nextBuilding = buildings[i + 1];
        Customers(root, templates.transform, accessories.Values);
        BusyZone.FillCustomers ??= n => BuildingController.FillCustomers(n);
        var nav = root.gameObject.AddComponent<ZoneNavigation>();
        nav.areaMin = NavAreaMin;
        nav.areaMax = NavAreaMax;
        var park = Park(root);
        var court = Court(root);
        Zone0Guidance.Wire(buildings[0], buildings[1], court);

        markers.hoverboardSpot = buildings[0].hoverboardBooster?.transform;
        markers.pushcartSpot = buildings[0].pushcartBooster?.transform;
        foreach (var b in buildings) b.SetKey("", b.index, ZoneIndex, null);
        park.SetKey("", park.index, ZoneIndex, null);
        court.SetKey("", court.index, ZoneIndex, null);
    }

    // ---- customers ----

    /// <summary>The block and its streets, where customers walk (x, z).</summary>
    public static readonly Vector2 NavAreaMin = new(-58, 40);
    public static readonly Vector2 NavAreaMax = new(6, 98);

    /// <summary>How many customer looks the zone has, and the seed they are drawn from.</summary>
    public const int CustomerLookCount = 10;
    public const int CustomerLookSeed = 2024;

    /// <summary>Where customers appear and where they leave, local to a shop: on the pavement before its door.</summary>
    public static readonly Vector3 EntranceLocal = new(RoomSize.X / 2 + 4.5f, 0, DoorZ - 2.5f);
    public static readonly Vector3 ExitLocal = new(RoomSize.X / 2 + 4.5f, 0, DoorZ - 6.5f);

    private static void Customers(Transform root, Transform templates, IEnumerable<Accessory> kinds)
    {
        var brain = root.gameObject.GetComponent<GameBrain>() ?? root.gameObject.AddComponent<GameBrain>();
        var animations = Prefabs.CustomerAnimations();
        var list = kinds.ToList();
        var pile = Prefabs.MoneyPile(templates);
        int i = 0;
        foreach (var (look, build) in Prefabs.CustomerLooks(CustomerLookCount, CustomerLookSeed))
        {
            var template = Prefabs.CustomerTemplate(templates, $"Customer {i++}", look, build, list, animations);
            template.GetComponent<CustomCharacterController>()!.MoneyInstance = pile;
            brain.characters.Add(template);
        }
    }

    // ---- shops ----

    private static BuildingController Shop(Transform root, ShopSpec spec, Dictionary<string, Accessory> accessories, GameObject key)
    {
        var b = Prefabs.PayZone<BuildingController>($"Building {spec.Index} ({spec.Name})", root, UnlockType.Building, spec.Id, spec.At,
            new Vector2(2.8f, 2.8f), new Vector3(RoomSize.X / 2 + 2.2f, 0, DoorZ), "BuildingUnlock", markSize: RoomSize);
        b.index = spec.Index;
        b.unlockWithUITitle = spec.Title;
        b.unlockWithUIDescription = spec.Description;
        b.unlockWithUIIcon = Sprite.Icon("shoe");
        b.unlockPopUpIcon = Sprite.Icon("shoe");
        b.showUnlockPopUp = spec.Index > 0;
        b.enterancePoint = Prefabs.Group("Entrance", b.transform, EntranceLocal);
        b.exitPoint = Prefabs.Group("Exit", b.transform, ExitLocal);
        var model = Prefabs.ModelOf(b);
        ShopLook.Shell(model, RoomSize, spec.Wall, spec.Floor, spec.Accent, DoorZ, spec.Name);

        // A bin in the back corner for products nobody wants, off the way between shelves and seats.
        StackCleaner(model, new Vector3(-6.3f, 0, 7.3f));

        Area(model, spec.Front, accessories, key, spec, front: true);
        Area(model, spec.Back, accessories, key, spec, front: false);

        var cash = Piece<CacheDeskController>("Cash Desk", FrontArea(model), UnlockType.NotSet, spec.CashId, CashAt, new Vector2(2f, 2f), new Vector3(-1.5f, 0, 0));
        Prefabs.CounterModel(Prefabs.ModelOf(cash), spec.Accent, new Vector2(1f, 1.6f));

        var staff = Piece<StaffDeskController>("Staff Desk", model, UnlockType.StaffDesk, spec.StaffId, StaffAt, new Vector2(2f, 2f), new Vector3(1.6f, 0, 0));
        staff.pricesForStaffs = [150, 300, 600];
        staff.speedUpgrades[0].upgradeCost = 200;
        staff.stackUpgrades[0].upgradeCost = 200;
        staff.stackUpgrades[0].staffStackSize = 2;
        staff.staffInstance = Prefabs.StaffWorker(Prefabs.Group("Staff Template", staff.transform).transform, spec.Accent);
        Prefabs.DeskModel(Prefabs.ModelOf(staff), "#FFD6A5", spec.Accent);

        var vac = Piece<VacoomStationController>("Vacuum Station", model, UnlockType.VacoomStation, spec.VacuumId, VacuumAt, new Vector2(1.8f, 1.8f), new Vector3(1.4f, 0, 0));
        vac.speedUpgrades[0].upgradeCost = 150;
        vac.batteryUpgrades[0] = new() { batteryPower = 20, upgradeCost = 150 };
        vac.chargingUpgrades[0] = new() { chargingTime = 20f, upgradeCost = 150 };
        Prefabs.VacuumStationModel(Prefabs.ModelOf(vac));
        vac.vacoomObject = Prefabs.ModelOf(vac).gameObject;

        // The booster pick-ups stand outside by the door, clear of the customers' way in.
        b.hoverboardBooster = BoostPrefabs.PickUp(model, BoostType.Hoverboard, HoverboardPickUpAt);
        b.pushcartBooster = BoostPrefabs.PickUp(model, BoostType.Pushcart, PushcartPickUpAt);

        if (spec.DecorationId is not null)
        {
            var deco = Piece<DecorationUITrigger>("Decoration Desk", model, UnlockType.DecorationDesk, spec.DecorationId, DecorationAt, new Vector2(1.6f, 1.6f), new Vector3(-1.4f, 0, 0));
            Prefabs.DeskModel(Prefabs.ModelOf(deco), "#E2C2FF", "#9D4EDD");
            Prefabs.DecorateShop(b, model, decoration, LampSpots, FlowerSpots);
        }
        // Built after the cash desk so the pay-zones before it keep their saved keys.
        if (spec.FrontId is not null && decoration.FrontVariants.Count > 0)
        {
            var front = Piece<UnlockableController>("Shop Front", model, UnlockType.NotSet, spec.FrontId, FrontAt, new Vector2(1.6f, 1.6f), FrontPad);
            Prefabs.DecoratableFront(front, decoration.FrontVariants, prices?.Find(front.objectId)?.unlockPrice ?? 0);
        }
        return b;
    }

    private static Transform FrontArea(Transform buildingModel) => buildingModel.Find("Area 0")!.gameObject.GetComponent<AreaController>()!.objectModels[0].transform;

    // Read once per build: shop 0's presets and seat variants, and the seat prices the variants take over.
    private static DecorationContent decoration = new();
    private static ZoneObject? prices;

    // The front seats of shop 0 are bought by standing on them (the guided start and its first
    // minutes); the back-area seats offer model variants.
    private static bool SeatOffersVariants(ShopSpec shop, bool front) => shop.DecorationId is not null && !front && decoration.SeatVariants.Count > 0;

    private static readonly Vector3[] LampSpots = [new(-6.4f, 0, -7.3f), new(6.3f, 0, 7.3f), new(-6.5f, 0, -1.6f)];
    private static readonly Vector3[] FlowerSpots = [new(6.4f, 0, -1.8f), new(6.4f, 0, -6.7f), new(-1.0f, 0, -7.4f)];

    private static void Area(Transform buildingModel, AreaSpec spec, Dictionary<string, Accessory> accessories, GameObject key, ShopSpec shop, bool front)
    {
        var area = Prefabs.PayZone<AreaController>(front ? "Area 0" : "Area 1", buildingModel, UnlockType.Area, spec.Id, Vector3.Zero,
            new Vector2(2.6f, 2.6f), front ? new Vector3(3.5f, 0, -1f) : BackAreaPad);
        area.unlockPopUpIcon = Sprite.Icon("star");
        var model = Prefabs.ModelOf(area);
        // The half of the room the area opens, drawn as a rug.
        Blocks.Make("Rug", MeshKind.Box, new Vector3(front ? 3.5f : -3.5f, 0.065f, 0), new Vector3(6.6f, 0.01f, 15.4f), front ? shop.Floor : "#FFFFFF", model, shadow: false)
            .GetComponent<MeshRenderer>()!.material.color = Color.FromHex(shop.Accent).WithAlpha(0.18f);

        var group = Prefabs.Group("Seat Group", model);
        var groupCtl = group.AddComponent<SeatGroupController>();
        var slots = front ? FrontSeats : BackSeats;
        for (int i = 0; i < spec.Seats.Length; i++)
        {
            var seat = Piece<SeatController>($"Seat {i}", group.transform, UnlockType.Seat, spec.Seats[i], slots[i], new Vector2(1.8f, 1.8f), Vector3.Zero);
            seat.KeySpawnInstance = key;
            var sit = SeatOffersVariants(shop, front)
                ? Prefabs.DecoratableSeat(seat, decoration.SeatVariants, prices?.Find(seat.objectId)?.unlockPrice ?? 0, topUp: i == 0)
                : Prefabs.SeatModel(Prefabs.ModelOf(seat), shop.Accent);
            // A decorated shop's seat cushions all take its seat preset.
            if (shop.DecorationId is not null && Prefabs.ModelOf(seat).Find("Cushion") is { } cushion && cushion.gameObject.GetComponent<DecorationItemController>() is null)
                Prefabs.Decorated(cushion.gameObject, DecorationItemController.DecorationItemType.seat, new Vector3(0, 0.12f, 0));
            seat.sittingPoints = [new SittingPoint { sittingPosition = sit }];
        }
        var plant = Prefabs.Plant(group.transform, front ? new Vector3(6.2f, 0, 2.0f) : new Vector3(-6.3f, 0, -4.0f));
        plant.SetActive(false);
        groupCtl.activateWhenAllUnlocked = plant;
        // Awake ran before the seats existed.
        groupCtl.seatCount = spec.Seats.Length;

        var shelfSlots = front ? FrontShelves : BackShelves;
        for (int i = 0; i < spec.Shelves.Length; i++)
        {
            var (at, yaw) = shelfSlots[i];
            var s = spec.Shelves[i];
            var shelf = Piece<ShelfController>($"Shelf {i} ({s.Accessory})", model, UnlockType.Shelf, s.Id, at, new Vector2(1.8f, 1.8f), new Vector3(1.4f, 0, 0), "Area_buy", yaw);
            accessories.TryGetValue(s.Accessory, out var acc);
            if (acc is null) Log.Error($"Zone 0: shelf '{shelf.name}' sells '{s.Accessory}', which is no accessory kind");
            shelf.accessory = acc;
            var (boards, boxes) = Prefabs.ShelfModel(Prefabs.ModelOf(shelf), acc is null ? "#CCCCCC" : AccessoryColor(acc));
            shelf.shelvesParent = boards;
            shelf.accessoriesParent = boxes;
            var pick = Prefabs.FloorMark("Pick Area", shelf.transform, new Vector3(1.4f, 0, 0), new Vector2(1.6f, 1.6f), "#FFFFFF", 0.5f);
            shelf.pickArea = pick;
            var tag = Prefabs.WorldCanvas("Price Tag", pick.transform, new Vector2(1.6f, 1.6f));
            tag.transform.localPosition = new Vector3(0, 0.02f, 0);
            shelf.priceTagSlot = UiKit.Label(tag.transform, "Price", "", 44, UiKit.Ink, UiKit.Center, Vector2.Zero, new Vector2(150, 60), bold: true);
        }

        if (spec.MachineId is not null)
        {
            var m = Piece<AccessoryMachineController>("Accessory Machine", model, UnlockType.BoxMachine, spec.MachineId, MachineAt, new Vector2(2.4f, 2.4f), Vector3.Zero);
            Prefabs.MachineModel(Prefabs.ModelOf(m), "#FFB703", "#4EA8DE");
            AccessoryMachineParts.Fit(m);
        }
        if (spec.BasketballId is not null)
        {
            var m = Piece<AutomatController>("Basketball Machine", model, UnlockType.BasketballMachine, spec.BasketballId, MachineAt, new Vector2(2.8f, 2.4f), Vector3.Zero);
            m.maxStockSize = 60;
            m.pricePerCustomer = 15;
            var mm = Prefabs.ModelOf(m);
            Prefabs.BasketballMachineModel(mm);
            var money = Prefabs.Group("Money", mm, new Vector3(1.6f, 0, 0.9f));
            for (int i = 0; i < 4; i++)
                Blocks.Make("Banknotes", MeshKind.Box, new Vector3(0, 0.05f + i * 0.1f, 0), new Vector3(0.5f, 0.08f, 0.3f), "#3BB273", money.transform);
            m.moneyContainer = money;
            m.customerStopPoint = Prefabs.Group("Customer Stop", mm, new Vector3(2.0f, 0, 0));
            m.basketPoint = Prefabs.Group("Basket", mm, new Vector3(-0.95f, 1.9f, 0));
            m.dropPoint = Prefabs.Group("Drop", mm, new Vector3(1.4f, 1.0f, 0));
            Prefabs.MachineStock(m, mm, new Vector3(0.2f, 0, -1.6f));
            var net = Prefabs.Net(mm, new Vector3(-0.95f, 1.85f, 0), 0.22f);
            m.BallScored += () => net.Kick();
        }
    }

    /// <summary>A pay-zone whose pad stands at <paramref name="padAt"/> beside the object it turns into.</summary>
    private static T Piece<T>(string name, Transform parent, UnlockType kind, string id, Vector3 at, Vector2 padSize, Vector3 padAt, string fillAnchor = "", float yaw = 0f)
        where T : UnlockableController, new()
    {
        var u = Prefabs.PayZone<T>(name, parent, kind, id, at, padSize, padAt, fillAnchor);
        if (yaw != 0f) u.transform.localRotation = MathX.Euler(0, yaw, 0);
        return u;
    }

    private static string AccessoryColor(Accessory a) =>
        a.StackModel?.GetComponent<MeshRenderer>() is { } r ? Hex(r.material.color) : "#CCCCCC";

    private static string Hex(Color c) =>
        $"#{(int)(c.r * 255):X2}{(int)(c.g * 255):X2}{(int)(c.b * 255):X2}";

    // ---- income buildings ----

    /// <summary>
    /// Income building 0: the park grounds hold the helicopter and the park. The park itself does
    /// not number what it holds, so the banks keep the keys the grounds give them.
    /// </summary>
    private static PassiveBuildingController Park(Transform root)
    {
        var size = new Vector2(18, 20);
        var grounds = Prefabs.PayZone<PassiveBuildingController>("Income Building 0 (Park Grounds)", root, UnlockType.PassiveBuilding, Zone0Ids.ParkGrounds, ParkAt,
            new Vector2(3f, 3f), new Vector3(10.5f, 0, 4f), markSize: size);
        grounds.index = 0;
        grounds.showUnlockPopUp = true;
        grounds.unlockPopUpIcon = Sprite.Icon("star");
        var model = Prefabs.ModelOf(grounds);
        Blocks.Make("Lawn", MeshKind.Box, new Vector3(0, 0.03f, 0), new Vector3(size.X, 0.06f, size.Y), "#95D5B2", model, shadow: false);
        Blocks.Make("Path", MeshKind.Box, new Vector3(0, 0.07f, 4f), new Vector3(size.X, 0.02f, 2f), "#E9D8A6", model, shadow: false);

        var park = Prefabs.PayZone<UnlockableController>("Park", model, UnlockType.Park, Zone0Ids.Park, Vector3.Zero,
            new Vector2(2.4f, 2.4f), new Vector3(6f, 0, 0));
        var pm = Prefabs.ModelOf(park);
        Blocks.Solid("Fountain", MeshKind.Cylinder, new Vector3(2f, 0.3f, -3f), new Vector3(2.4f, 0.6f, 2.4f), "#ADB5BD", pm);
        Blocks.Make("Water", MeshKind.Cylinder, new Vector3(2f, 0.55f, -3f), new Vector3(2.0f, 0.1f, 2.0f), "#90E0EF", pm, shadow: false);
        Prefabs.Tree(pm, new Vector3(7f, 0, -8f));
        Prefabs.Tree(pm, new Vector3(-7f, 0, -8f), 1.2f);
        Prefabs.Tree(pm, new Vector3(7f, 0, 8.5f), 0.9f);

        var heli = Prefabs.PayZone<HelicopterController>("Helicopter", model, UnlockType.Helicopter, Zone0Ids.Helicopter, new Vector3(-4f, 0, -4f),
            new Vector2(3f, 3f), new Vector3(3.5f, 0, 0));
        var hm = Prefabs.ModelOf(heli);
        Blocks.Make("Helipad", MeshKind.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(5f, 0.08f, 5f), "#6C757D", hm, shadow: false);
        Blocks.Make("H Bar", MeshKind.Box, new Vector3(0, 0.09f, 0), new Vector3(0.4f, 0.02f, 2f), "#FFFFFF", hm, shadow: false);
        Blocks.Make("H Left", MeshKind.Box, new Vector3(-0.8f, 0.09f, 0), new Vector3(0.3f, 0.02f, 2f), "#FFFFFF", hm, shadow: false)
            .transform.localRotation = MathX.Euler(0, 90, 0);
        Blocks.Solid("Cabin", MeshKind.Capsule, new Vector3(0, 1.1f, 0), new Vector3(1.6f, 1.4f, 3f), "#E63946", hm);
        Blocks.Make("Window", MeshKind.Sphere, new Vector3(0.55f, 1.3f, 0.9f), new Vector3(0.9f, 0.8f, 1f), "#A8DADC", hm, shadow: false);
        Blocks.Make("Tail", MeshKind.Box, new Vector3(0, 1.3f, -2.4f), new Vector3(0.25f, 0.25f, 2.2f), "#E63946", hm);
        Blocks.Make("Rotor", MeshKind.Box, new Vector3(0, 2.0f, 0), new Vector3(0.2f, 0.05f, 5f), "#2B2D42", hm);
        Blocks.Make("Rotor 2", MeshKind.Box, new Vector3(0, 2.0f, 0), new Vector3(5f, 0.05f, 0.2f), "#2B2D42", hm);
        var tip = Prefabs.WorldCanvas("Diamonds", heli.transform, new Vector2(2.6f, 0.8f));
        tip.transform.localPosition = new Vector3(3.5f, 0.12f, -2.1f);
        UiKit.Icon(tip.transform, "Icon", "diamond", new Vector2(0, 0.5f), new Vector2(40, 0), 56);
        heli.tooltipText = UiKit.Label(tip.transform, "Text", "", 46, UiKit.Ink, UiKit.Center, new Vector2(30, 0), new Vector2(200, 70), bold: true);
        heli.tooltipUI = tip.gameObject;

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

    private static void Ramp(Transform model, float length)
    {
        var r = Blocks.Solid("Ramp", MeshKind.Box, new Vector3(0, 0.35f, 0), new Vector3(2.2f, 0.7f, length * 0.5f), "#ADB5BD", model);
        r.transform.localRotation = MathX.Euler(-12, 0, 0);
        Blocks.Make("Rail", MeshKind.Cylinder, new Vector3(0.9f, 0.9f, 0), new Vector3(0.08f, length * 0.25f, 0.08f), "#F8F9FA", model)
            .transform.localRotation = MathX.Euler(90, 0, 0);
    }

    private static PassiveBuildingController Court(Transform root)
    {
        var size = new Vector2(14, 18);
        var court = Prefabs.PayZone<PassiveBuildingController>("Income Building 1 (Basketball Court)", root, UnlockType.PassiveBuilding, Zone0Ids.Court, CourtAt,
            new Vector2(3f, 3f), new Vector3(9.5f, 0, 0), markSize: size);
        court.index = 1;
        court.showUnlockPopUp = true;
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

        var hoop = Prefabs.PayZone<UnlockableController>("Hoop", model, UnlockType.BasketHoop, Zone0Ids.Hoop, new Vector3(0, 0, -6.5f),
            new Vector2(2.4f, 2.4f), new Vector3(2f, 0, 0));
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
        Prefabs.IncomeDisplay(court, new Vector3(4.5f, 0, 7.6f), 100f);
        Prefabs.IncomeFootprint(court, size);
        return court;
    }

    /// <summary>Players shooting at the hoop once it is bought.</summary>
    private static void CourtPlayers(UnlockableController hoop, NetSway net)
    {
        BasketCourtController c;
        using (Engine.Current.Batch()) c = hoop.gameObject.AddComponent<BasketCourtController>();
        var templates = Prefabs.Group("Player Templates", hoop.transform);
        templates.SetActive(false);
        var looks = Prefabs.CustomerLooks(3, 18);
        for (int i = 0; i < looks.Count; i++) c.basketPlayers.Add(Prefabs.CourtPlayer(templates.transform, $"Court Player {i}", looks[i].Look));
        var hoopAt = hoop.transform.position;
        c.basketPoint1 = hoopAt + new Vector3(0, 2.7f, -0.45f);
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
        void Street(string name, Vector3 at, Vector3 size, bool alongX)
        {
            Blocks.Make(name, MeshKind.Box, at + new Vector3(0, 0.01f, 0), size, "#9AA1AD", g, shadow: false);
            float length = alongX ? size.X : size.Z;
            for (float t = -length / 2 + 2.5f; t < length / 2 - 1f; t += 5f)
                Blocks.Make("Line", MeshKind.Box, at + (alongX ? new Vector3(t, 0.03f, 0) : new Vector3(0, 0.03f, t)),
                    alongX ? new Vector3(2.2f, 0.02f, 0.25f) : new Vector3(0.25f, 0.02f, 2.2f), "#FFFFFF", g, shadow: false);
        }
        Street("North Street", new Vector3(-26, 0, 94), new Vector3(60, 0.02f, 6), true);
        Street("Front Street", new Vector3(1, 0, 69), new Vector3(6, 0.02f, 56), false);
        Street("West Street", new Vector3(-53, 0, 69), new Vector3(6, 0.02f, 56), false);
        Blocks.Make("Front Pavement", MeshKind.Box, new Vector3(-3.2f, 0.06f, 70), new Vector3(1.6f, 0.12f, 43f), "#E6E1D8", g, shadow: false);
        Blocks.Make("North Pavement", MeshKind.Box, new Vector3(-26, 0.06f, 90.2f), new Vector3(52f, 0.12f, 1.6f), "#E6E1D8", g, shadow: false);
        Blocks.Make("Alley", MeshKind.Box, new Vector3(-26.5f, 0.035f, 68), new Vector3(9f, 0.02f, 40f), "#E9E4DA", g, shadow: false);
        Prefabs.Tree(g, new Vector3(-5f, 0, 88f));
        Prefabs.Tree(g, new Vector3(-27f, 0, 88f), 1.1f);
        Prefabs.Tree(g, new Vector3(-48f, 0, 50f), 0.9f);
    }

    private static void Points(Transform root, ZoneMarkers m)
    {
        var g = Prefabs.Group("Points", root).transform;
        Transform Point(string name, Vector3 at) => Prefabs.Group(name, g, at).transform;

        m.playerSpawn = Point("Player Spawn", LevelController.PlayerSpawn);
        foreach (var at in new Vector3[] { new(-5.5f, 0, 62), new(-5.5f, 0, 80), new(-26, 0, 52), new(-26, 0, 72), new(-10, 0, 49.5f), new(-30, 0, 89) })
            m.moneyBoxPoints.Add(Point("Money Box Point", at));


        m.stackCleaner = StackCleaner(g, new Vector3(-6.2f, 0, 49.6f)).transform;

        var map = Prefabs.Group("Map Trigger", g, new Vector3(-5.5f, 0, 66.5f));
        Blocks.Make("Post", MeshKind.Cylinder, new Vector3(0, 0.9f, 0), new Vector3(0.12f, 1.8f, 0.12f), "#495057", map.transform);
        Blocks.Make("Board", MeshKind.RoundedBox, new Vector3(0.05f, 1.7f, 0), new Vector3(0.1f, 0.8f, 1.2f), "#E9C46A", map.transform);
        Blocks.Make("Pin", MeshKind.Sphere, new Vector3(0.12f, 1.75f, 0.2f), new Vector3(0.2f, 0.2f, 0.05f), "#E63946", map.transform, shadow: false);
        AddTrigger(map, new Vector3(2f, 2f, 2f));
        map.AddComponent<MapTrigger>();
        m.mapTrigger = map.transform;

        // Corners of the streets around the block, and the pavement loops walkers follow.
        foreach (var at in new Vector3[] { new(1, 0, 44), new(-53, 0, 44), new(1, 0, 94), new(-53, 0, 94) })
            m.intersections.Add(Point("Intersection", at));
        m.pedestrianRoutes.Add(Route(g, "Block Loop", [new(-3.2f, 0, 48), new(-3.2f, 0, 90), new(-49.5f, 0, 90), new(-49.5f, 0, 48)]));
        m.pedestrianRoutes.Add(Route(g, "South Walk", [new(-45, 0, 47.8f), new(25, 0, 47.8f)]));
    }

    /// <summary>A bin that empties the player's stack when walked into.</summary>
    private static GameObject StackCleaner(Transform parent, Vector3 at)
    {
        var bin = Prefabs.Group("Stack Cleaner", parent, at);
        bin.tag = PlayerController.StackCleanerTag;
        Blocks.Solid("Bin", MeshKind.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.8f, 1f, 0.8f), "#2A9D8F", bin.transform);
        Blocks.Make("Lid", MeshKind.Cylinder, new Vector3(0, 1.03f, 0), new Vector3(0.85f, 0.06f, 0.85f), "#264653", bin.transform);
        Blocks.Make("Arrow", MeshKind.Box, new Vector3(0.41f, 0.6f, 0), new Vector3(0.02f, 0.3f, 0.3f), "#FFFFFF", bin.transform, shadow: false);
        AddTrigger(bin, new Vector3(1.8f, 2f, 1.8f));
        return bin;
    }

    private static void AddTrigger(GameObject go, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        box.center = new Vector3(0, size.Y / 2, 0);
    }

    private static List<Transform> Route(Transform parent, string name, Vector3[] points)
    {
        var r = Prefabs.Group(name, parent);
        return points.Select((p, i) => Prefabs.Group($"Waypoint {i}", r.transform, p).transform).ToList();
    }
}
