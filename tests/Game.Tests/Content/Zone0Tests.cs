/*
 * Boots the real game headless into zone 0 and holds the built scene against the shipped zone and
 * mission data, then plays its first purchases. A test creates a Booted, which wires scripted
 * input, runs the boot and clicks until play starts, and disposes it at the end. Assertions reach
 * the running game through singletons such as ParentUnlocklable.Instance and
 * LevelController.instance, so these can be read only after the boot has run. Actions take effect
 * as frames are stepped through W.Frames or W.Seconds, which is why most checks follow such a
 * call.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Content;

public class Zone0Tests
{
    /// <summary>The real game booted headless into zone 0, past the welcome hint.</summary>
    private sealed class Booted : IDisposable
    {
        public GameTestWorld W { get; } = new();
        public ScriptedInput Input { get; } = new();

        /// <summary>
        /// Order matters here: the input source and the onboarding state are in place before Boot,
        /// so the first frames already see them. ClickUntilPlaying comes last because it needs a
        /// loaded level to click in.
        /// </summary>
        public Booted()
        {
            W.Engine.InputSource = Input;
            W.OnboardingDone();
            GameScenes.Boot(W.Engine);
            // Four simulated seconds carry the game through the logo, splash, game and zone
            // scenes. The log lines of that stretch are captured and dropped.
            using (Log.Capture(out _)) W.Seconds(4f);
            W.ClickUntilPlaying(Input);
        }

        /// <summary>
        /// Queries the scene afresh on each read and includes inactive objects. Without the true
        /// argument, pads hidden behind an unbought parent, such as the park before its grounds,
        /// would be missing.
        /// </summary>
        public UnlockableController[] All => ParentUnlocklable.Instance!.GetComponentsInChildren<UnlockableController>(true);

        /// <summary>
        /// Single makes the lookup an assertion too: it throws when no pad has the id, when two
        /// share it, or when the pad is not a T.
        /// </summary>
        public T Find<T>(string id) where T : UnlockableController => All.OfType<T>().Single(u => u.objectId == id);

        public PlayerController Player => LevelController.instance!.playerController!;

        /// <summary>Drags from the centre until the player is within <paramref name="within"/> of <paramref name="target"/> on one axis.</summary>
        public void WalkAxis(Vector3 target, bool alongX, float within = 0.3f)
        {
            var c = new Vector2(640, 360);
            Input.Press(c);
            W.Frames(1);
            // The cap of 600 frames ends the walk when the player is blocked. Nothing is reported
            // then, so the caller has to check where the walk led.
            for (int f = 0; f < 600; f++)
            {
                var p = Player.transform.position;
                float d = alongX ? target.X - p.X : target.Z - p.Z;
                if (MathF.Abs(d) < within) break;
                // Pointer up walks −X, right walks +Z; a short drag walks slowly near the goal.
                float px = Math.Clamp(MathF.Abs(d) * 40f, 14f, 100f) * MathF.Sign(d);
                // The distance sets the length of the drag: 2 units give 80 px, 5 units are cut to
                // 100 px, and 0.31 units would give 12.4 px but are raised to 14. For a goal 2
                // units towards +X the pointer goes to (640, 280), a negative offset because
                // pointer up walks −X.
                Input.MoveTo(alongX ? c + new Vector2(0, -px) : c + new Vector2(px, 0));
                W.Frames(1);
            }
            // The pointer is let go and three frames pass, so that a following walk starts with a
            // press of its own at the centre.
            Input.Release();
            W.Frames(3);
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Every_priced_entry_is_a_pay_zone_of_the_built_zone_and_the_onboarding_pieces_exist()
    {
        using var b = new Booted();
        var zone = ZoneObject.LoadShipped(0)!;
        var all = b.All;
        var ids = all.Select(u => u.objectId).ToList();
        // Ids must be unique, because the zone file, Find and the dictionary built further down
        // all address a pad by its id alone.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids, id => Assert.True(Guid.TryParse(id, out _), id));
        foreach (var e in zone.UnlockableObjects)
        {
            Assert.Contains(e.id, ids);
            // An empty blockedId names no other pad and is skipped; a filled one must lead to a
            // pad that was really built.
            if (e.blockedId.Length > 0) Assert.Contains(e.blockedId, ids);
        }
        // every pay-zone is priced, none is free by accident of a missing entry
        Assert.All(all, u => Assert.NotNull(zone.Find(u.objectId)));

        var shops = all.OfType<BuildingController>().OrderBy(s => s.index).ToList();
        // Sorted and compared as a whole, the indices can have neither a gap nor a duplicate. The
        // checks below rely on this when they use shops[i] as the shop with index i.
        Assert.Equal([0, 1, 2], shops.Select(s => s.index));
        Assert.True(shops[0].IsUnlocked);
        // Builds the expected key of a pad inside a shop: for the shop zone_0_room_0, kind seat
        // and i = 1 it gives zone_0_room_0_seat_1.
        string Key(BuildingController s, string kind, int i) => $"{s.unlockKey}_{kind}_{i}";
        var keys = all.Select(u => u.unlockKey).ToHashSet();
        foreach (var k in new[] { Key(shops[0], "seat", 0), Key(shops[0], "seat", 1), Key(shops[0], "seat", 2), Key(shops[0], "shelf", 0), Key(shops[0], "shelf", 1), Key(shops[1], "shelf", 0), Key(shops[1], "shelf", 1) })
            Assert.Contains(k, keys);
        Assert.Single(shops[1].accessoryMachines);
        Assert.Contains(shops[2].automatControllers, a => a.unlockType == UnlockType.BasketballMachine);
        foreach (var s in shops)
        {
            Assert.InRange(s.seats.Count, 6, 12);
            Assert.InRange(s.shelfs.Length, 2, 4);
            // As many distinct accessory names as shelves means that no two shelves of one shop
            // carry the same accessory.
            Assert.Equal(s.shelfs.Length, s.shelfs.Select(x => x.accessory!.Name).Distinct().Count());
            Assert.Single(s.staffDeskControllers);
            Assert.Single(s.vacoomStationControllers);
            Assert.InRange(s.GetComponentsInChildren<AreaController>(true).Length, 2, 3);
        }
        Assert.Single(shops[0].decorationUITriggers);

        // The keys a saved game holds, and the one the world map builds for the helicopter.
        var keyOf = all.ToDictionary(u => u.objectId, u => u.unlockKey);
        // These literals are spelled out on purpose of the check: a pad's record is stored as its
        // unlockKey plus ".save", so a changed key would no longer find the purchase a player has
        // saved.
        Assert.Equal("zone_0_passivebuilding_0_helicopter_0", keyOf[Zone0Ids.Helicopter]);
        Assert.Equal("zone_0_passivebuilding_0", keyOf[Zone0Ids.ParkGrounds]);
        Assert.Equal("zone_0_passivebuilding_0_park_0", keyOf[Zone0Ids.Park]);
        Assert.Equal("zone_0_passivebuilding_0_skateboard_bank_0", keyOf[Zone0Ids.SkateBank]);
        Assert.Equal("zone_0_passivebuilding_0_skateboard_bank_long_0", keyOf[Zone0Ids.SkateBankLong]);
        Assert.Equal("zone_0_passivebuilding_1", keyOf[Zone0Ids.Court]);
        Assert.Equal("zone_0_passivebuilding_1_baskethoop_0", keyOf[Zone0Ids.Hoop]);
        Assert.Equal("zone_0_room_2_seat_7", keyOf[Zone0Ids.B2Seat7]);
        // Two pads with the same key would read and write the same save record, and buying one
        // would mark the other.
        Assert.Equal(keyOf.Count, keyOf.Values.Distinct().Count());
        var heli = Assert.Single(all.OfType<HelicopterController>());
        var grounds = heli.GetComponentInParent<PassiveBuildingController>()!;
        // The parent search proves that the helicopter hangs below passive building 0, which is
        // also the prefix of its key.
        Assert.Equal((UnlockType.PassiveBuilding, 0), (grounds.unlockType, grounds.index));
        Assert.True(b.Find<UnlockableController>(Zone0Ids.SkateBank).IsParkObject());
        var court = all.OfType<PassiveBuildingController>().Single(p => p.objectId == Zone0Ids.Court);
        foreach (var kind in new[] { UnlockType.BasketHoop, UnlockType.Basketball_Court, UnlockType.Basketball_Scoreaboard })
            Assert.Contains(court.unlockables, u => u.unlockType == kind);

        // the first thing to buy: purchasable at once, affordable with the starting money
        var first = all.Where(u => u.state == UnlockableController.Status.locked && u.unlockObject!.activeInHierarchy).MinBy(u => u.unlockPrice)!;
        Assert.Equal(UnlockType.Seat, first.unlockType);
        // The lower bound of 1 rules out a free pad, and the upper bound keeps the first purchase
        // within what a new player owns.
        Assert.InRange(first.unlockPrice, 1, GameScenes.StartingMoney);
        var markers = ParentUnlocklable.Instance!.GetComponent<ZoneMarkers>()!;
        Assert.NotNull(markers.mapTrigger);
        Assert.NotEmpty(markers.moneyBoxPoints);
        Assert.NotEmpty(markers.pedestrianRoutes);
        Assert.Equal(4, markers.intersections.Count);
    }

    [Fact]
    public void Buying_the_park_grounds_shows_the_park_with_its_banks_and_the_helicopter_pad()
    {
        using var b = new Booted();
        var grounds = b.Find<PassiveBuildingController>(Zone0Ids.ParkGrounds);
        var park = b.Find<UnlockableController>(Zone0Ids.Park);
        var bank = b.Find<UnlockableController>(Zone0Ids.SkateBank);
        var heli = b.All.OfType<HelicopterController>().Single();
        // Taken before the purchase, this shows that the later active checks result from the
        // unlock and not from the initial scene.
        Assert.False(park.gameObject.activeInHierarchy);
        using (Log.Capture(out _))
        {
            // The grounds are unlocked by a direct call, without walking or paying; the three
            // seconds after it let the follow-up unlocks and activations run.
            grounds.Unlock(false, false);
            b.W.Seconds(3f);
        }
        Assert.True(grounds.IsUnlocked);
        Assert.True(park.IsUnlocked); // free, it comes with the grounds
        Assert.True(park.objectModels[0].activeInHierarchy);
        Assert.True(bank.gameObject.activeInHierarchy);
        // The bank is now visible but still locked, so unlike the park it remains something to
        // buy.
        Assert.Equal(UnlockableController.Status.locked, bank.state);
        Assert.True(heli.gameObject.activeInHierarchy);
        Assert.Contains(grounds.unlockables, u => u == bank);
    }

    [Fact]
    public void Zone_missions_name_real_pay_zones_and_price_the_helicopter()
    {
        // Capturing starts before Booted is created, because the lines searched below are written
        // while the zone and its missions load.
        using var capture = SoleStreet.Platform.Log.Capture(out var lines);
        using var b = new Booted();
        var level = LevelController.instance!;
        var asset = MissionAsset.LoadShipped(0)!;
        Assert.InRange(asset.missionObjects.Count, 8, 12);
        Assert.Equal(4, asset.missionObjects.Select(m => m.type).Distinct().Count());
        Assert.Equal(asset.missionObjects.Count, level.missions.Count); // no mission dropped for a missing id
        var ids = b.All.Select(u => u.objectId).ToHashSet();
        Assert.All(asset.missionObjects.SelectMany(m => m.unlockItems), id => Assert.Contains(id, ids));
        Assert.DoesNotContain(lines, l => l.Message.Contains("matches no", StringComparison.OrdinalIgnoreCase));
        var heli = b.All.OfType<HelicopterController>().Single();
        // The price is derived, not stored: it equals the sum of all mission prizes, so changing
        // one prize in the mission file changes what the helicopter costs.
        Assert.Equal(asset.missionObjects.Sum(m => m.prize), heli.unlockPrice);
        // the first mission is the first purchase a new player can make
        var first = level.activeMission!;
        // Assert.Single returns the one element, so this checks both that the mission has a single
        // item and that it is the first seat.
        Assert.Equal(Zone0Ids.B0Seat0, Assert.Single(first.unlockItems).objectId);
    }

    [Fact]
    public void F7_sets_the_player_on_the_first_seat_which_then_pays_and_unlocks()
    {
        using var b = new Booted();
        var keys = LevelController.instance!.GetComponentInChildren<PlayerDebugKeys>(true)
                   ?? EngineObject.FindObjectOfType<PlayerDebugKeys>(true)!;
        // Calls the handler's method directly instead of sending a key press; true means that a
        // pay zone was found to go to.
        Assert.True(keys.GoToNearestPayZone());
        // Payment runs over frames while the player stands on the pad, so the seat is unlocked
        // only after some time has passed.
        b.W.Seconds(4f);
        var seat = b.All.Single(u => u.objectId == Zone0Ids.B0Seat0);
        Assert.True(seat.IsUnlocked);
        var mission = LevelController.instance!.activeMission!;
        Assert.True(mission.CheckCompletion());
    }

    [Fact]
    public void Walking_onto_the_first_seat_pays_for_it_unlocks_it_and_saves_it()
    {
        using var b = new Booted();
        var seat = b.Find<SeatController>(Zone0Ids.B0Seat0);
        Assert.Equal(UnlockableController.Status.locked, seat.state);
        var pad = seat.transform.position;
        var ring = seat.unlockObject!.GetComponentInChildren<PayPadView>(true)!.ring!;
        // A full ring stands for the whole price still being open; it shrinks as money goes in.
        Assert.Equal(1f, ring.fillAmount);
        var data = GameDataController.Instance!.ZoneData;
        // Read before the walk, since the count saved later is compared with this value plus one.
        int seatsBefore = data.SeatCount;

        // In through the doorway (in line with the spawn point), then along the room to the pad.
        b.WalkAxis(pad, alongX: true);
        b.WalkAxis(pad, alongX: false);
        // Stops as soon as the seat unlocks and gives up after 200 frames, so a walk that missed
        // the pad fails at the assertion below with the positions in its message.
        for (int i = 0; i < 200 && !seat.IsUnlocked; i++)
        {
            b.W.Frames(1);
            // unlockPrice holds what is left to pay and counts down from 50. Once it is below 50 a
            // part is paid, and the ring has to show it.
            if (!seat.IsUnlocked && seat.unlockPrice < 50) Assert.True(ring.fillAmount < 1f);
        }
        Assert.True(seat.IsUnlocked, $"playing {LevelController.instance!.playing} {b.Player.playing} player at {b.Player.transform.position}, pad at {pad}, price left {seat.unlockPrice}");
        // The full price is taken exactly once: a start of 100 coins leaves 50.
        Assert.Equal(GameScenes.StartingMoney - 50, data.Coins);
        Assert.Equal(seatsBefore + 1, data.SeatCount);
        // The seat label is compared after one more frame, which gives the HUD time to take over
        // the new count.
        b.W.Frames(1);
        Assert.Equal((seatsBefore + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), LevelController.instance!.seatInfoText!.text);
        Assert.True(b.W.Services.Saves.Load<UnlockableController.UnlockedSave>(seat.unlockKey + ".save")!.Unlocked);
        // Reads the analytics file while the game is still running, so the unlock event must
        // already be on disk and not wait for shutdown.
        var analytics = File.ReadAllText(Path.Combine(b.W.DataDir, "analytics.jsonl"));
        Assert.Contains("unlock_" + seat.unlockKey, analytics, StringComparison.Ordinal);
        // seat 1 and the second shelf come with the first seat (the guided sequence seats its second customer there);
        // seat 2 is then the next purchase
        using (Log.Capture(out _)) b.W.Seconds(1.5f);
        Assert.True(b.Find<SeatController>(Zone0Ids.B0Seat1).IsUnlocked);
        Assert.True(b.Find<ShelfController>(Zone0Ids.B0Shelf1).IsUnlocked);
        Assert.Equal(UnlockableController.Status.locked, b.Find<SeatController>(Zone0Ids.B0Seat2).state);
    }
}
