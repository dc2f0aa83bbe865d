/*
 * Checks single pieces of game content: the accessory file and its error reports, the keys given
 * to pay zones, buying a desk inside an area, the pay pad's ring and key row, and a replayable
 * particle burst. The catalog tests parse text directly, while the pay zone tests build small
 * trees with ZoneFixture, price them, call Start and then let the player stand on a pad. Prices
 * and saved amounts must be set before Start.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Content;

public class ContentPieceTests
{
    [Fact]
    public void The_shipped_accessories_have_a_skateboard_a_ball_a_stacked_kind_and_a_machine_product()
    {
        var text = ContentFiles.Read(AccessoryCatalog.FileName)!;
        var catalog = AccessoryCatalog.Parse(text, AccessoryCatalog.FileName, out var problems);
        Assert.Empty(problems);
        Assert.Contains(catalog.Kinds, k => k.Name.StartsWith("skateboard", StringComparison.Ordinal));
        Assert.Contains(catalog.Kinds, k => k.IsBall);
        Assert.Contains(catalog.Kinds, k => k.IsStacked);
        using var w = new GameTestWorld();
        var made = catalog.Instantiate(new GameObject("templates").transform);
        var deck = made["skateboard deck"];
        // Produce points from the raw deck to the finished skateboard and has to be the very
        // template made for that name, not a second copy.
        Assert.Same(made["skateboard"], deck.Produce);
        Assert.True(deck.IsSkateboard);
        // The stack model is part of the template but begins hidden.
        Assert.False(deck.StackModel!.activeSelf);
        Assert.Equal(new Vector3(0, 0.08f, 0), deck.stackOffset);
    }

    /// <summary>
    /// The last value is how many kinds survive the problem. A faulty entry is dropped, so it gives
    /// 0; of two entries named 'a' the first is kept, giving 1; an unknown product costs only the
    /// link, so 'a' remains and gives 1.
    /// </summary>
    [Theory]
    [InlineData("{ \"Accessories\": 1 }", "'Accessories' must be an array", 0)]
    [InlineData("{ \"Accessories\": [ { \"price\": 3 } ] }", "entry 0 has no 'name'", 0)]
    [InlineData("{ \"Accessories\": [ { \"name\": \"a\", \"price\": -1 } ] }", "entry 0 ('a'): 'price' must be a number of 0 or more", 0)]
    [InlineData("{ \"Accessories\": [ { \"name\": \"a\", \"model\": { \"mesh\": \"Blob\" } } ] }", "unknown mesh 'Blob'", 0)]
    [InlineData("{ \"Accessories\": [ { \"name\": \"a\", \"model\": { \"color\": \"red\" } } ] }", "'red' is not a colour", 0)]
    [InlineData("{ \"Accessories\": [ { \"name\": \"a\", \"stackOffset\": [1, 2] } ] }", "'stackOffset' must be three numbers", 0)]
    [InlineData("{ \"Accessories\": [ { \"name\": \"a\" }, { \"name\": \"a\" } ] }", "entry 1 repeats the name 'a'", 1)]
    [InlineData("{ \"Accessories\": [ { \"name\": \"a\", \"produce\": \"zz\" } ] }", "'a' produces 'zz', which is no accessory", 1)]
    [InlineData("{ \"Accessories\": [ { \"name\": \"a\", \"wear\": \"cape\" } ] }", "'wear' must be one of hands, feet, ankles, board, ball, torso, racket, wrists, head, not 'cape'", 0)]
    [InlineData("{ \"Accessories\": [ { \"name\": \"a\", \"wear\": \"2\" } ] }", "'wear' must be one of", 0)]
    [InlineData("{ nope", "not valid JSON", 0)]
    public void Accessory_file_problems_name_the_file_and_the_entry(string json, string expected, int kinds)
    {
        using (Log.Capture(out var lines))
        {
            var catalog = AccessoryCatalog.Parse(json, "accessories-x.json", out var problems);
            // A problem is reported twice: in the returned list, which names the entry, and in the
            // log, which names the file.
            Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Message.Contains("accessories-x.json", StringComparison.Ordinal));
            Assert.Equal(kinds, catalog.Kinds.Count);
            Assert.All(catalog.Kinds, k => Assert.Equal("", k.Produce));
        }
    }

    [Fact]
    public void Buildings_and_income_buildings_number_what_they_hold_and_a_park_does_not()
    {
        using var f = new ZoneFixture();
        var shop = f.Pad<BuildingController>("Shop", f.Root.transform, UnlockType.Building, new Vector3(0, 0, 0));
        var seat0 = f.Pad<UnlockableController>("Seat A", shop.transform, UnlockType.Seat, new Vector3(2, 0, 0));
        var shelf = f.Pad<UnlockableController>("Shelf", shop.transform, UnlockType.Shelf, new Vector3(4, 0, 0));
        var area = f.Pad<UnlockableController>("Area", shop.transform, UnlockType.Area, new Vector3(6, 0, 0));
        // This seat sits one level deeper, inside the area, yet the shop counts it together with
        // its direct seat: it becomes seat_1 of the room, not seat_0 of the area.
        var seat1 = f.Pad<UnlockableController>("Seat B", area.transform, UnlockType.Seat, new Vector3(8, 0, 0));
        var grounds = f.Pad<PassiveBuildingController>("Grounds", f.Root.transform, UnlockType.PassiveBuilding, new Vector3(30, 0, 0));
        var heli = f.Pad<HelicopterController>("Heli", grounds.transform, UnlockType.Helicopter, new Vector3(32, 0, 0));
        var park = f.Pad<UnlockableController>("Park", grounds.transform, UnlockType.Park, new Vector3(34, 0, 0));
        var bank0 = f.Pad<UnlockableController>("Bank A", park.transform, UnlockType.SkateBoard_Bank, new Vector3(36, 0, 0));
        var bank1 = f.Pad<UnlockableController>("Bank B", park.transform, UnlockType.SkateBoard_Bank, new Vector3(38, 0, 0));
        // A park outside any building numbers nothing, so the bank below it keeps the key it was
        // given by hand.
        var lonePark = f.Pad<UnlockableController>("Lone Park", f.Root.transform, UnlockType.Park, new Vector3(60, 0, 0));
        var loneBank = f.Pad<UnlockableController>("Lone Bank", lonePark.transform, UnlockType.SkateBoard_Bank, new Vector3(62, 0, 0));
        loneBank.unlockKey = "authored";

        // Only the three roots are given a key; the objects below a building get theirs through
        // it. The second argument is the index, so 1 gives the shop "zone_0_room_1".
        shop.SetKey("", 1, 0, null);
        grounds.SetKey("", 0, 0, null);
        lonePark.SetKey("", 2, 0, null);

        // A key is the owner's key, the kind and a count per kind. The banks show that the owner
        // is the grounds and not the park between them: their keys start with
        // "zone_0_passivebuilding_0" and have no "park" in them.
        var expected = new (UnlockableController U, string Key, int Index)[]
        {
            (shop, "zone_0_room_1", 1),
            (seat0, "zone_0_room_1_seat_0", 0),
            (shelf, "zone_0_room_1_shelf_0", 0),
            (area, "zone_0_room_1_area_0", 0),
            (seat1, "zone_0_room_1_seat_1", 1),
            (grounds, "zone_0_passivebuilding_0", 0),
            (heli, "zone_0_passivebuilding_0_helicopter_0", 0),
            (park, "zone_0_passivebuilding_0_park_0", 0),
            (bank0, "zone_0_passivebuilding_0_skateboard_bank_0", 0),
            (bank1, "zone_0_passivebuilding_0_skateboard_bank_1", 1),
            (lonePark, "zone_0_park_2", 2),
            (loneBank, "authored", 0),
        };
        foreach (var (u, key, index) in expected)
        {
            Assert.Equal(key, u.unlockKey);
            Assert.Equal(index, u.index);
        }
        // The nested seat also has to know the shop as its building, past the area that holds it.
        Assert.Same(shop, seat1.buildingController);
        Assert.True(bank0.IsParkObject());
        Assert.True(park.IsParkObject());
        Assert.False(heli.IsParkObject());
    }

    [Fact]
    public void A_cash_desk_in_an_area_is_set_up_with_it_and_can_be_bought()
    {
        using var f = new ZoneFixture(coins: 500);
        var b = f.Building(0, new Vector3(0, 0, 0));
        // Priced at 0 and unlocked automatically, the building opens by itself, which puts the
        // desk inside it up for sale.
        f.Price(b, 0).autoUnlock = true;
        var area = f.Area(b.gameObject);
        // The desk has no unlock type of its own, so this also shows that set-up and purchase do
        // not depend on one.
        var desk = f.Pad<CacheDeskController>("Desk", area.transform, UnlockType.NotSet, new Vector3(6, 0, 0));
        f.Price(desk, 100);
        f.Start();
        Assert.Equal(UnlockableController.Status.locked, desk.state);
        Assert.True(desk.unlockObject!.activeSelf);
        f.StandOn(desk);
        f.W.Seconds(2f);
        Assert.True(desk.IsUnlocked);
        // 500 coins less the price of 100 leaves 400.
        Assert.Equal(400, f.Data.ZoneData.Coins);
        Assert.True(f.Saved(desk.unlockKey)!.Unlocked);
    }

    [Fact]
    public void The_pad_ring_empties_as_the_price_is_paid_and_the_key_row_shows_only_while_keys_are_owed()
    {
        using var f = new ZoneFixture(coins: 1000);
        var b = f.Building(0, Vector3.Zero);
        f.Price(b, 0).autoUnlock = true;
        var area = f.Area(b.gameObject);
        var seat = Prefabs.PayZone<SeatController>("Seat", area.transform, UnlockType.Seat, "seat-id", new Vector3(6, 0, 0), new Vector2(2, 2));
        f.Price(seat, 200, keys: 1);
        // One key in hand is just enough for the one key owed; with none the seat could not be
        // fully paid.
        f.Data.ZoneData.Keys = 1;
        f.Start();
        var view = seat.unlockObject!.GetComponentInChildren<PayPadView>(true)!;
        Assert.Equal(1f, view.ring!.fillAmount);
        Assert.True(view.keyRow!.activeSelf);
        Assert.Equal("200", seat.priceText!.text);
        Assert.Equal("1", seat.keyText!.text);

        f.StandOn(seat);
        var seen = new List<float>();
        // Runs for 120 frames at most and stops at the unlock, so the last sample comes from the
        // frame in which the seat opened.
        for (int i = 0; i < 120 && !seat.IsUnlocked; i++)
        {
            f.W.Frames(1);
            seen.Add(view.ring.fillAmount);
            // always the unpaid share of the pad's arc
            Assert.Equal(seat.unlockableAreaFillShader!.Arc2 / 360f, view.ring.fillAmount, 4);
        }
        Assert.True(seat.IsUnlocked);
        // At least one value in between proves that the ring drains gradually instead of jumping
        // from full to empty.
        Assert.Contains(seen, v => v is > 0.05f and < 0.95f);
        Assert.Equal(0f, seen[^1]);
        Assert.False(view.keyRow.activeSelf);
    }

    [Fact]
    public void Unlock_effects_play_each_time_they_are_shown()
    {
        using var w = new GameTestWorld();
        var burst = Prefabs.Burst("Burst", new GameObject("holder").transform, Vector3.Zero, "#FFFFFF", "#FFFFFF", 12, 3f, 40f, 1f);
        var p = burst.GetComponent<ParticleEmitter>()!;
        burst.SetActive(true);
        w.Frames(1);
        Assert.True(p.particleCount > 0);
        // The burst switches itself off once it has played, which is what lets the next SetActive
        // start it again.
        w.Seconds(1.5f);
        Assert.False(burst.activeSelf);
        burst.SetActive(true);
        w.Frames(1);
        Assert.True(p.particleCount > 0);
    }
}
