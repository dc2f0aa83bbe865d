/*
 * Checks the decoration desks and booster pick-ups in fully booted zones. ZoneBoot starts the game
 * in the wanted zone, and the tests then look up pads by id, unlock or position things directly,
 * and step frames so that triggers, saves and signs react. Game state is shared through
 * GameDataController.Instance, where coins and booster unlocks are set by hand to reach a
 * situation without playing up to it. The last test needs no game and checks only the wording of
 * the signs.
 */
using System.Numerics;
using SoleStreet.Platform;
using ItemType = SoleStreet.Game.DecorationItemController.DecorationItemType;

namespace SoleStreet.Game.Tests.Content;

/// <summary>Zones 1 and 2 dress a shop of their own, and every zone's shops hold booster pick-ups that say what opens them.</summary>
public class ZoneDecorationAndBoosterTests
{
    /// <summary>
    /// Moves the player without walking. Body and transform are both set, so that physics and scene
    /// agree on the place and neither carries the old position into the next step.
    /// </summary>
    private static void Stand(ZoneBoot z, Vector3 at)
    {
        var p = LevelController.instance!.playerController!;
        p.GetComponent<Rigidbody>()!.position = at;
        p.transform.position = at;
    }

    [Theory]
    [InlineData(1, Zone1Ids.B0Decoration, Zone1Ids.B0Front, "Poured concrete", "Crate", "Roller door")]
    [InlineData(2, Zone2Ids.B0Decoration, Zone2Ids.B0Front, "Maple court", "Locker bench", "Club awning")]
    public void The_first_shop_has_a_decoration_desk_its_seat_and_front_variants_from_the_zones_own_file(int zone, string deskId, string frontId, string floor, string seat, string front)
    {
        using var z = new ZoneBoot(zone);
        var desk = z.Find<DecorationUITrigger>(deskId);
        Assert.Equal($"zone_{zone}_room_0_decorationdesk_0", desk.unlockKey);
        var parent = desk.GetComponentInParent<DecorationParentController>()!;
        // Compares as a sequence, so the order of the presets counts as well as their presence.
        Assert.Equal(new[] { ItemType.floor, ItemType.wall, ItemType.lamp, ItemType.flower, ItemType.seat },
            parent.decorationPresets.Select(p => p.decorationPreset.decorationItemType));
        var floors = parent.decorationPresets[parent.PresetIndexOf(ItemType.floor)].decorationPreset.decorationPresetItems;
        Assert.Equal(floor, floors[0].title);
        Assert.True(floors[0].isDefault);

        // Inactive seats are included, because seats not yet bought may be hidden; only those
        // marked decoratable take part.
        var seats = EngineObject.FindObjectsOfType<SeatController>(true).Where(s => s.decoratable).ToList();
        Assert.Equal(3, seats.Count);
        Assert.All(seats, s => Assert.Equal(3, DecorationUiV2Contoller.Variants(s).Count));
        // The variant's object name carries its index and the title from the zone's file, for
        // instance "Variant 0 (Crate)" in zone 1.
        Assert.Equal($"Variant 0 ({seat})", DecorationUiV2Contoller.Variants(seats[0])[0].name);

        var shopFront = z.All.Single(u => u.objectId == frontId);
        var fronts = shopFront.GetComponentsInChildren<ObjectPresetController>(true);
        Assert.Equal(3, fronts.Length);
        Assert.Equal($"Variant 0 ({front})", fronts[0].name);
    }

    [Theory]
    [InlineData(1, Zone1Ids.B0Decoration)]
    [InlineData(2, Zone2Ids.B0Decoration)]
    public void A_floor_bought_at_the_desk_is_saved_under_the_zones_own_keys(int zone, string deskId)
    {
        using var z = new ZoneBoot(zone);
        var desk = z.Find<DecorationUITrigger>(deskId);
        desk.Unlock(true, false);
        // The balance is set after the desk is unlocked, so 5000 is the exact starting point for
        // the price check below.
        GameDataController.Instance!.ZoneData.Coins = 5000;
        GameDataController.Instance.GameData.DecorationOnboardCompleted = true;
        var window = EngineObject.FindObjectOfType<DecorationUIController>(true)!;
        // The desk's pad is its trigger collider. Its center is in local space and has to go
        // through TransformPoint before the player can be placed there.
        var pad = desk.GetComponents<BoxCollider>().First(b => b.isTrigger);
        Stand(z, desk.transform.TransformPoint(pad.center));
        // One second in steps of 1/60 lets the trigger notice the player and open the window.
        z.W.Seconds(1f, 1 / 60f);
        Assert.True(window.gameObject.activeSelf);

        var parent = desk.GetComponentInParent<DecorationParentController>()!;
        int tab = parent.PresetIndexOf(ItemType.floor);
        window.ShowTab(tab, false, false);
        // Buys the item at index 2 of the floor tab; the first one is the default, so the purchase
        // really changes the floor.
        window.Buy(tab, 2);
        var bought = parent.decorationPresets[tab].decorationPreset.decorationPresetItems[2];
        var floor = parent.GetComponentsInChildren<DecorationItemController>(true).Single(d => d.decorationItemType == ItemType.floor);
        Assert.Equal(bought.material.color, floor.GetComponent<MeshRenderer>()!.material.color);
        Assert.Equal(5000 - bought.price, GameDataController.Instance.ZoneData.Coins);
        z.W.Frames(2);

        var file = $"decoration_zone_{zone}_room_0_floor.save";
        var saved = z.W.Services.Saves.Load<DecorationParentController.DecorationSaveGameDetail>(file)!;
        // One flag per floor item: the third is now current, and the default at index 0 has lost
        // its mark.
        Assert.Equal([false, false, true, false], saved.currents);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_shop_of_every_zone_holds_both_booster_pick_ups_with_a_sign_each(int zone)
    {
        using var z = new ZoneBoot(zone);
        var shops = GameBrain.Instance!.GetComponentsInChildren<BuildingController>(true);
        Assert.Equal(3, shops.Length);
        foreach (var shop in shops)
            foreach (var (pickUp, kind) in new[] { (shop.hoverboardBooster, BoostType.Hoverboard), (shop.pushcartBooster, BoostType.Pushcart) })
            {
                Assert.NotNull(pickUp);
                Assert.NotNull(pickUp.GetComponent<Boost3DController>());
                // Single demands exactly one sign for the kind, and the next check ties it to this
                // very pick-up object, not to a similar one.
                var sign = shop.GetComponentsInChildren<BoostLockSign>(true).Single(s => s.boostType == kind);
                Assert.Same(pickUp, sign.pickUp);
            }
    }

    [Fact]
    public void A_locked_pick_up_shows_what_opens_it_and_the_sign_goes_once_the_kind_unlocks()
    {
        using var z = new ZoneBoot(1);
        var shop = GameBrain.Instance!.GetComponentsInChildren<BuildingController>(true).Single(b => b.index == 0);
        // ToDictionary throws on a duplicate kind, so a shop with two signs for one booster fails
        // here.
        var signs = shop.GetComponentsInChildren<BoostLockSign>(true).ToDictionary(s => s.boostType);
        foreach (var s in signs.Values)
        {
            Assert.True(s.board!.activeInHierarchy);
            Assert.False(s.pickUp!.activeSelf);
            Assert.Equal("Opens with 2 shops and 12 seats", s.label!.text);
        }

        var data = GameDataController.Instance!.ZoneData;
        // The map can be null in a zone record without booster unlocks, so it is created before
        // the entry is written.
        data.BoosterUnlocks ??= [];
        // Writes the unlock straight into the zone data. The sign follows from that state within
        // two frames, and only for its own kind: the pushcart's board stays up.
        data.BoosterUnlocks[BoostType.Hoverboard] = true;
        z.W.Frames(2);
        Assert.False(signs[BoostType.Hoverboard].board!.activeSelf);
        Assert.True(signs[BoostType.Pushcart].board!.activeSelf);
    }

    /// <summary>
    /// The rows without a shop name fit seats plus twice the larger of rooms and buildings: 10 + 2
    /// × 2 = 14 with one or two buildings, 10 + 2 × 3 = 16 with three. Below the needed number of
    /// buildings the text names shops and seats; from there on it shows the current seat count. The
    /// named rows cover the ordinals, where 11 takes "th" although 21 takes "st".
    /// </summary>
    [Theory]
    [InlineData(null, 10, 2, 1, 3, "Opens with 2 shops and 14 seats")]
    [InlineData(null, 10, 2, 2, 9, "Opens at 14 seats (9 now)")]
    [InlineData(null, 10, 2, 3, 15, "Opens at 16 seats (15 now)")]
    [InlineData("Deck Depot", 3, 2, 0, 0, "Opens with the Deck Depot's 3rd seat")]
    [InlineData("Ball Room", 11, 2, 0, 0, "Opens with the Ball Room's 11th seat")]
    [InlineData("Ball Room", 22, 2, 0, 0, "Opens with the Ball Room's 22nd seat")]
    [InlineData("Ball Room", 21, 2, 0, 0, "Opens with the Ball Room's 21st seat")]
    public void The_sign_text_follows_the_unlock_rule(string? shop, int seats, int rooms, int buildings, int seatCount, string expected) =>
        Assert.Equal(expected, BoostLockSign.Text(shop, seats, rooms, buildings, seatCount));
}
