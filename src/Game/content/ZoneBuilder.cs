using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Builds a zone from its <see cref="ZoneLayout"/>: streets and dressing, points, the shops with
/// their areas, seats, shelves, machines, desks and stations, customers, navigation and the
/// income buildings, then keys every pay-zone. Prices and rules come from the zone's
/// <c>content/zone-N.json</c>, matched by the layout's fixed ids.
/// </summary>
public sealed class ZoneBuilder
{
    private readonly ZoneDefinition definition;
    /// <summary>
    /// Source of positions, counts and delegates for the whole run; it is set once in the
    /// constructor and not reassigned.
    /// </summary>
    private readonly ZoneLayout layout;

    // Read once per build: the decoration presets and seat variants, and the prices the variants take over.
    private DecorationContent decoration = new();
    /// <summary>
    /// Null until Run loads it. Lookups go by a pay-zone's objectId and fall back to 0 when the
    /// file or the entry is absent, so a mistyped id shows up as a zero price and not as an
    /// exception.
    /// </summary>
    private ZoneObject? prices;

    private ZoneBuilder(ZoneDefinition definition)
    {
        this.definition = definition;
        layout = definition.Layout;
    }

    /// <summary>Builds the whole zone under its root and keys every pay-zone.</summary>
    public static void Build(Transform root, ZoneDefinition definition) => new ZoneBuilder(definition).Run(root);

    private void Run(Transform root)
    {
        var templates = Prefabs.Group("Templates", root);
        templates.SetActive(false);
        var accessories = AccessoryCatalog.LoadShipped().Instantiate(templates.transform);
        var key = Prefabs.KeyPickup(templates.transform);

        layout.Streets(root);
        layout.Dressing(root);
        var markers = root.gameObject.AddComponent<ZoneMarkers>();
        Points(root, markers);

        decoration = definition.LoadDecoration();
        prices = definition.LoadZoneObject();
        var buildings = new List<BuildingController>();
        foreach (var spec in layout.Shops) buildings.Add(Shop(root, spec, accessories, key));
        for (int i = 0; i < buildings.Count; i++)
        {
            var points = layout.Shops[i].Room.MoneyBoxPoints;
            Prefabs.MoneyBox(Prefabs.ModelOf(buildings[i]), points[0], points);
        }
        BusyZone.DropMoney = n => MoneyFloor.TopUp(n);
        for (int i = 0; i + 1 < buildings.Count; i++) buildings[i].nextBuilding = buildings[i + 1];
        Customers(root, templates.transform, accessories.Values);
        BusyZone.FillCustomers ??= n => BuildingController.FillCustomers(n);
        var nav = root.gameObject.AddComponent<ZoneNavigation>();
        nav.areaMin = layout.NavAreaMin;
        nav.areaMax = layout.NavAreaMax;
        var income = layout.IncomeBuildings.Select(build => build(root)).ToList();
        layout.Wire?.Invoke(buildings, income);

        markers.hoverboardSpot = buildings.Count > 0 ? buildings[0].hoverboardBooster?.transform : null;
        markers.pushcartSpot = buildings.Count > 0 ? buildings[0].pushcartBooster?.transform : null;
        foreach (var b in buildings) b.SetKey("", b.index, layout.ZoneIndex, null);
        foreach (var p in income) p.SetKey("", p.index, layout.ZoneIndex, null);
    }

    // ---- customers ----

    private void Customers(Transform root, Transform templates, IEnumerable<Accessory> kinds)
    {
        var brain = root.gameObject.GetComponent<GameBrain>() ?? root.gameObject.AddComponent<GameBrain>();
        var animations = Prefabs.CustomerAnimations();
        var list = kinds.ToList();
        var pile = Prefabs.MoneyPile(templates);
        // Piles are dropped and collected all the time: collected ones come back for the next drop.
        // Spares are capped: each keeps its whole first state, and a crowd's worth is enough.
        Pools.Recycle(pile, SparePiles);
        int i = 0;
        foreach (var (look, build) in Prefabs.CustomerLooks(layout.CustomerLookCount, layout.CustomerLookSeed))
        {
            var template = Prefabs.CustomerTemplate(templates, $"Customer {i++}", look, build, list, animations);
            template.GetComponent<CustomCharacterController>()!.MoneyInstance = pile;
            // Customers are not recycled: a recycled copy keeps its whole first state, about
            // 150 KB a customer, which took a 24 h run past its memory budget (165 MB peak
            // against 150); what they make each frame is left instead (about 550 bytes).
            brain.characters.Add(template);
        }
    }

    /// <summary>
    /// Spare piles kept: each keeps its whole first state, and a shop's drops come back within
    /// seconds, so a few dozen are enough (the busy zone raises it for its crowded floor).
    /// </summary>
    public const int SparePiles = 32;

    // ---- shops ----

    private BuildingController Shop(Transform root, ShopSpec spec, Dictionary<string, Accessory> accessories, GameObject key)
    {
        var room = spec.Room;
        var b = Prefabs.PayZone<BuildingController>($"Building {spec.Index} ({spec.Name})", root, UnlockType.Building, spec.Id, spec.At,
            new Vector2(2.8f, 2.8f), room.ShopPad, "BuildingUnlock", markSize: room.Size);
        b.index = spec.Index;
        b.shopName = spec.Name;
        b.unlockWithUITitle = spec.Title;
        b.unlockWithUIDescription = spec.Description;
        b.unlockWithUIIcon = Sprite.Icon(spec.Icon);
        b.unlockPopUpIcon = Sprite.Icon(spec.Icon);
        b.showUnlockPopUp = spec.Index > 0;
        b.enterancePoint = Prefabs.Group("Entrance", b.transform, room.EntranceLocal);
        b.exitPoint = Prefabs.Group("Exit", b.transform, room.ExitLocal);
        var model = Prefabs.ModelOf(b);
        ShopLook.Shell(model, room.Size, spec.Wall, spec.Floor, spec.Accent, room.DoorZ, spec.Name);
        spec.Dress?.Invoke(model, spec);

        StackCleaner(model, room.BinAt);

        Area(model, spec.Front, accessories, key, spec, front: true);
        Area(model, spec.Back, accessories, key, spec, front: false);

        var cash = Piece<CacheDeskController>("Cash Desk", FrontArea(model), UnlockType.NotSet, spec.CashId, room.CashAt, new Vector2(2f, 2f), new Vector3(-1.5f, 0, 0));
        Prefabs.CounterModel(Prefabs.ModelOf(cash), spec.Accent, new Vector2(1f, 1.6f));

        var desks = prices?.desks ?? DeskPrices.Fallback;
        // Turned to stand along the side wall, with its pad beside it against the same wall.
        var staff = Piece<StaffDeskController>("Staff Desk", model, UnlockType.StaffDesk, spec.StaffId, room.StaffAt, new Vector2(1.4f, 1.4f), new Vector3(0, 0, 1.55f), yaw: 90f);
        staff.pricesForStaffs = [.. desks.Staff];
        staff.speedUpgrades[0].upgradeCost = desks.StaffUpgrade;
        staff.stackUpgrades[0].upgradeCost = desks.StaffUpgrade;
        staff.stackUpgrades[0].staffStackSize = desks.StaffStackSize;
        staff.staffInstance = Prefabs.StaffWorker(Prefabs.Group("Staff Template", staff.transform).transform, spec.Accent);
        Prefabs.DeskModel(Prefabs.ModelOf(staff), "#FFD6A5", spec.Accent);

        var vac = Piece<VacoomStationController>("Vacuum Station", model, UnlockType.VacoomStation, spec.VacuumId, room.VacuumAt, new Vector2(1.4f, 1.4f), new Vector3(-1.4f, 0, 0));
        vac.speedUpgrades[0].upgradeCost = desks.VacuumUpgrade;
        vac.batteryUpgrades[0] = new() { batteryPower = desks.VacuumBattery, upgradeCost = desks.VacuumUpgrade };
        vac.chargingUpgrades[0] = new() { chargingTime = desks.VacuumCharging, upgradeCost = desks.VacuumUpgrade };
        Prefabs.VacuumStationModel(Prefabs.ModelOf(vac));
        vac.vacoomObject = Prefabs.ModelOf(vac).gameObject;

        // The booster pick-ups stand outside by the door, clear of the customers' way in.
        b.hoverboardBooster = BoostPrefabs.PickUp(model, BoostType.Hoverboard, room.HoverboardPickUpAt);
        b.pushcartBooster = BoostPrefabs.PickUp(model, BoostType.Pushcart, room.PushcartPickUpAt);

        if (spec.DecorationId is not null)
        {
            var deco = Piece<DecorationUITrigger>("Decoration Desk", model, UnlockType.DecorationDesk, spec.DecorationId, room.DecorationAt, new Vector2(1.6f, 1.6f), new Vector3(-1.4f, 0, 0));
            Prefabs.DeskModel(Prefabs.ModelOf(deco), "#E2C2FF", "#9D4EDD");
            Prefabs.DecorateShop(b, model, decoration, room.LampSpots, room.FlowerSpots);
        }
        // Built after the cash desk so the pay-zones before it keep their saved keys.
        if (spec.FrontId is not null && decoration.FrontVariants.Count > 0)
        {
            var front = Piece<UnlockableController>("Shop Front", model, UnlockType.NotSet, spec.FrontId, room.FrontAt, new Vector2(1.6f, 1.6f), room.FrontPad);
            Prefabs.DecoratableFront(front, decoration.FrontVariants, prices?.Find(front.objectId)?.unlockPrice ?? 0);
        }
        return b;
    }

    /// <summary>
    /// Finds the front area by the name that Area gives it, then takes its first model. Renaming
    /// "Area 0", or calling this before the front area is built, ends in a null reference.
    /// </summary>
    private static Transform FrontArea(Transform buildingModel) => buildingModel.Find("Area 0")!.gameObject.GetComponent<AreaController>()!.objectModels[0].transform;

    // A decorated shop's back-area seats offer model variants; its front seats are bought by
    // standing on them (the guided start and its first minutes).
    private bool SeatOffersVariants(ShopSpec shop, bool front) => shop.DecorationId is not null && !front && decoration.SeatVariants.Count > 0;

    private void Area(Transform buildingModel, AreaSpec spec, Dictionary<string, Accessory> accessories, GameObject key, ShopSpec shop, bool front)
    {
        var room = shop.Room;
        var area = Prefabs.PayZone<AreaController>(front ? "Area 0" : "Area 1", buildingModel, UnlockType.Area, spec.Id, Vector3.Zero,
            new Vector2(2.6f, 2.6f), front ? room.FrontAreaPad : room.BackAreaPad);
        area.unlockPopUpIcon = Sprite.Icon("star");
        var model = Prefabs.ModelOf(area);
        // The half of the room the area opens, drawn as a rug.
        float quarter = room.Size.X / 4f;
        Blocks.Make("Rug", MeshKind.Box, new Vector3(front ? quarter : -quarter, 0.065f, 0), new Vector3(room.Size.X / 2f - 0.4f, 0.01f, room.Size.Y - 0.6f), front ? shop.Floor : "#FFFFFF", model, shadow: false)
            .GetComponent<MeshRenderer>()!.material.color = Color.FromHex(shop.Accent).WithAlpha(0.18f);

        var group = Prefabs.Group("Seat Group", model);
        var groupCtl = group.AddComponent<SeatGroupController>();
        var slots = front ? room.FrontSeats : room.BackSeats;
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
        var plant = Prefabs.Plant(group.transform, front ? room.FrontPlantAt : room.BackPlantAt);
        plant.SetActive(false);
        groupCtl.activateWhenAllUnlocked = plant;
        // Awake ran before the seats existed.
        groupCtl.seatCount = spec.Seats.Length;

        var shelfSlots = front ? room.FrontShelves : room.BackShelves;
        for (int i = 0; i < spec.Shelves.Length; i++)
        {
            var (at, yaw) = shelfSlots[i];
            var s = spec.Shelves[i];
            var shelf = Piece<ShelfController>($"Shelf {i} ({s.Accessory})", model, UnlockType.Shelf, s.Id, at, new Vector2(1.8f, 1.8f), new Vector3(1.4f, 0, 0), "Area_buy", yaw);
            accessories.TryGetValue(s.Accessory, out var acc);
            if (acc is null) Log.Error($"Zone {layout.ZoneIndex}: shelf '{shelf.name}' sells '{s.Accessory}', which is no accessory kind");
            shelf.accessory = acc;
            var (boards, boxes) = Prefabs.ShelfModel(Prefabs.ModelOf(shelf), acc is null ? "#CCCCCC" : AccessoryColor(acc));
            shelf.shelvesParent = boards;
            shelf.accessoriesParent = boxes;
            // In the product's colour with a white dashed rim, just over the shop's tiled floor (which
            // stands 6 cm up): a pale square level with the ground vanished under the tiles.
            var pick = Prefabs.FloorMark("Pick Area", shelf.transform, new Vector3(1.4f, 0.055f, 0), new Vector2(1.6f, 1.6f), acc is null ? "#4EA8DE" : AccessoryColor(acc), 0.6f);
            Prefabs.DashedBorder(pick.transform, new Vector2(1.6f, 1.6f), 0.03f, Prefabs.DashColor);
            shelf.pickArea = pick;
            Prefabs.ShelfSign(Prefabs.ModelOf(shelf), acc?.Icon);
            var tag = Prefabs.WorldCanvas("Price Tag", pick.transform, new Vector2(1.6f, 1.6f));
            tag.transform.localPosition = new Vector3(0, 0.02f, 0);
            shelf.priceTagSlot = UiKit.Label(tag.transform, "Price", "", 44, UiKit.Ink, UiKit.Center, Vector2.Zero, new Vector2(150, 60), bold: true);
        }

        if (spec.MachineId is not null)
        {
            var m = Piece<AccessoryMachineController>("Accessory Machine", model, UnlockType.BoxMachine, spec.MachineId, room.MachineAt, new Vector2(2.4f, 2.4f), Vector3.Zero);
            Prefabs.MachineModel(Prefabs.ModelOf(m), shop.MachineColors.Body, shop.MachineColors.Trim);
            AccessoryMachineParts.Fit(m);
        }
        if (spec.BasketballId is not null)
        {
            var m = Piece<AutomatController>("Basketball Machine", model, UnlockType.BasketballMachine, spec.BasketballId, room.MachineAt, new Vector2(2.8f, 2.4f), Vector3.Zero);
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
    internal static T Piece<T>(string name, Transform parent, UnlockType kind, string id, Vector3 at, Vector2 padSize, Vector3 padAt, string fillAnchor = "", float yaw = 0f)
        where T : UnlockableController, new()
    {
        var u = Prefabs.PayZone<T>(name, parent, kind, id, at, padSize, padAt, fillAnchor);
        // Turns the whole pay-zone after it is made, so the pad swings round with the object and
        // padAt is meant in the unturned frame.
        if (yaw != 0f) u.transform.localRotation = MathX.Euler(0, yaw, 0);
        return u;
    }

    /// <summary>
    /// Reads the colour from the accessory's stack model so the boxes match the goods; a missing
    /// model or renderer gives grey.
    /// </summary>
    private static string AccessoryColor(Accessory a) =>
        a.StackModel?.GetComponent<MeshRenderer>() is { } r ? Hex(r.material.color) : "#CCCCCC";

    /// <summary>
    /// Drops alpha and truncates each channel: red 1, green 0.5, blue 0 gives #FF7F00, as 127.5
    /// becomes 127. Channels must lie within 0 to 1, since a larger value would print more than two
    /// digits.
    /// </summary>
    private static string Hex(Color c) =>
        $"#{(int)(c.r * 255):X2}{(int)(c.g * 255):X2}{(int)(c.b * 255):X2}";

    /// <summary>The helicopter pad of an income building: bought with diamonds, it opens the next zone on the map.</summary>
    internal static HelicopterController Helicopter(Transform model, string id, Vector3 at, string cabinHex = "#E63946",
        Vector3? padAt = null, string padHex = "#6C757D", string windowHex = "#A8DADC", Vector3? tipAt = null, Action<Transform>? markings = null)
    {
        // The Vector3 arguments are nullable because C# allows no such constant as a default
        // value; null stands for the usual offset.
        var heli = Prefabs.PayZone<HelicopterController>("Helicopter", model, UnlockType.Helicopter, id, at,
            new Vector2(3f, 3f), padAt ?? new Vector3(3.5f, 0, 0));
        var hm = Prefabs.ModelOf(heli);
        Blocks.Make("Helipad", MeshKind.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(5f, 0.08f, 5f), padHex, hm, shadow: false);
        // Runs after the pad is laid and before the lettering, with the model as parent, so a
        // caller can add its own ground marks.
        markings?.Invoke(hm);
        Blocks.Make("H Bar", MeshKind.Box, new Vector3(0, 0.09f, 0), new Vector3(0.4f, 0.02f, 2f), "#FFFFFF", hm, shadow: false);
        Blocks.Make("H Left", MeshKind.Box, new Vector3(-0.8f, 0.09f, 0), new Vector3(0.3f, 0.02f, 2f), "#FFFFFF", hm, shadow: false)
            .transform.localRotation = MathX.Euler(0, 90, 0);
        Blocks.Solid("Cabin", MeshKind.Capsule, new Vector3(0, 1.1f, 0), new Vector3(1.6f, 1.4f, 3f), cabinHex, hm);
        Blocks.Make("Window", MeshKind.Sphere, new Vector3(0.55f, 1.3f, 0.9f), new Vector3(0.9f, 0.8f, 1f), windowHex, hm, shadow: false);
        Blocks.Make("Tail", MeshKind.Box, new Vector3(0, 1.3f, -2.4f), new Vector3(0.25f, 0.25f, 2.2f), cabinHex, hm);
        Blocks.Make("Rotor", MeshKind.Box, new Vector3(0, 2.0f, 0), new Vector3(0.2f, 0.05f, 5f), "#2B2D42", hm);
        Blocks.Make("Rotor 2", MeshKind.Box, new Vector3(0, 2.0f, 0), new Vector3(5f, 0.05f, 0.2f), "#2B2D42", hm);
        // Hangs from the pay-zone and not from its model, so the diamond label does not depend on
        // the model being shown.
        var tip = Prefabs.WorldCanvas("Diamonds", heli.transform, new Vector2(2.6f, 0.8f));
        tip.transform.localPosition = tipAt ?? new Vector3(3.5f, 0.12f, -2.1f);
        UiKit.Icon(tip.transform, "Icon", "diamond", new Vector2(0, 0.5f), new Vector2(40, 0), 56);
        heli.tooltipText = UiKit.Label(tip.transform, "Text", "", 46, UiKit.Ink, UiKit.Center, new Vector2(30, 0), new Vector2(200, 70), bold: true);
        heli.tooltipUI = tip.gameObject;
        return heli;
    }

    // ---- streets and points ----

    /// <summary>A street of asphalt with white dashes down its middle.</summary>
    internal static void Street(Transform g, string name, Vector3 at, Vector3 size, bool alongX, string asphaltHex = "#9AA1AD")
    {
        Blocks.Make(name, MeshKind.Box, at + new Vector3(0, 0.01f, 0), size, asphaltHex, g, shadow: false);
        float length = alongX ? size.X : size.Z;
        // A street 20 long gets dashes centred at -7.5, -2.5, 2.5 and 7.5; each is 2.2 long, so
        // the last ends at 8.6, inside the street. A street of 3.5 or less gets none.
        for (float t = -length / 2 + 2.5f; t < length / 2 - 1f; t += 5f)
            Blocks.Make("Line", MeshKind.Box, at + (alongX ? new Vector3(t, 0.03f, 0) : new Vector3(0, 0.03f, t)),
                alongX ? new Vector3(2.2f, 0.02f, 0.25f) : new Vector3(0.25f, 0.02f, 2.2f), "#FFFFFF", g, shadow: false);
    }

    private void Points(Transform root, ZoneMarkers m)
    {
        var g = Prefabs.Group("Points", root).transform;
        Transform Point(string name, Vector3 at) => Prefabs.Group(name, g, at).transform;

        // Inside the first shop, by what the first pop-ups ask for, not outside behind a wall.
        var first = layout.Shops.Length > 0 ? layout.Shops[0] : null;
        var spawn = first is null ? LevelController.PlayerSpawn : first.At + first.Room.SpawnAt + new Vector3(0, LevelController.PlayerSpawn.Y, 0);
        m.playerSpawn = Point("Player Spawn", spawn);
        foreach (var at in layout.MoneyBoxPoints)
            m.moneyBoxPoints.Add(Point("Money Box Point", at));

        m.stackCleaner = StackCleaner(g, layout.StackCleanerAt).transform;

        // A marked pad, off the walks, with its sign at the back: a place to go to, not a sign in the way.
        var map = Prefabs.Group("Map Trigger", g, layout.MapTriggerAt);
        Blocks.Make("Map Pad Rim", MeshKind.Box, new Vector3(0, 0.03f, 0), new Vector3(2.3f, 0.04f, 2.3f), "#264653", map.transform, shadow: false);
        Blocks.Make("Map Pad", MeshKind.Box, new Vector3(0, 0.05f, 0), new Vector3(2.0f, 0.04f, 2.0f), "#E9C46A", map.transform, shadow: false);
        var label = Prefabs.FloorMark("Map Mark", map.transform, new Vector3(0, 0.08f, 0), new Vector2(1.8f, 1.8f), "#E9C46A", 0f);
        var tag = Prefabs.WorldCanvas("Map Label", label.transform, new Vector2(1.8f, 1.8f));
        tag.transform.localPosition = new Vector3(0, 0.02f, 0);
        UiKit.Icon(tag.transform, "Pin", "map", UiKit.Center, new Vector2(0, 22), 96);
        UiKit.Label(tag.transform, "Text", "MAP", 40, UiKit.Ink, UiKit.Center, new Vector2(0, -58), new Vector2(170, 50), bold: true);
        Blocks.Make("Post", MeshKind.Cylinder, new Vector3(-1.05f, 0.9f, 0), new Vector3(0.12f, 1.8f, 0.12f), "#495057", map.transform);
        Blocks.Make("Board", MeshKind.RoundedBox, new Vector3(-1.0f, 1.7f, 0), new Vector3(0.1f, 0.8f, 1.2f), "#E9C46A", map.transform);
        Blocks.Make("Pin", MeshKind.Sphere, new Vector3(-0.93f, 1.75f, 0.2f), new Vector3(0.2f, 0.2f, 0.05f), "#E63946", map.transform, shadow: false);
        AddTrigger(map, new Vector3(2f, 2f, 2f));
        map.AddComponent<MapTrigger>();
        m.mapTrigger = map.transform;

        // Corners of the streets, and the pavement loops walkers follow.
        foreach (var at in layout.Intersections)
            m.intersections.Add(Point("Intersection", at));
        foreach (var (name, points) in layout.PedestrianRoutes)
            m.pedestrianRoutes.Add(Route(g, name, points));
    }

    /// <summary>A bin that empties the player's stack when walked into.</summary>
    internal static GameObject StackCleaner(Transform parent, Vector3 at)
    {
        var bin = Prefabs.Group("Stack Cleaner", parent, at);
        // The tag is what marks this object as a stack cleaner; the trigger added below carries no
        // script of its own.
        bin.tag = PlayerController.StackCleanerTag;
        Blocks.Solid("Bin", MeshKind.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.8f, 1f, 0.8f), "#2A9D8F", bin.transform);
        Blocks.Make("Lid", MeshKind.Cylinder, new Vector3(0, 1.03f, 0), new Vector3(0.85f, 0.06f, 0.85f), "#264653", bin.transform);
        Blocks.Make("Arrow", MeshKind.Box, new Vector3(0.41f, 0.6f, 0), new Vector3(0.02f, 0.3f, 0.3f), "#FFFFFF", bin.transform, shadow: false);
        // At 1.8 wide against a bin of 0.8, the trigger reaches 0.5 past each side, so the player
        // meets it before the bin itself.
        AddTrigger(bin, new Vector3(1.8f, 2f, 1.8f));
        return bin;
    }

    internal static void AddTrigger(GameObject go, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        // Raised by half its height so the box stands on the object's origin: a height of 2 covers
        // 0 to 2 and not -1 to 1.
        box.center = new Vector3(0, size.Y / 2, 0);
    }

    private static List<Transform> Route(Transform parent, string name, Vector3[] points)
    {
        var r = Prefabs.Group(name, parent);
        // ToList creates the waypoints at once and in order. An empty array gives an empty list
        // under a group that still exists.
        return points.Select((p, i) => Prefabs.Group($"Waypoint {i}", r.transform, p).transform).ToList();
    }
}
