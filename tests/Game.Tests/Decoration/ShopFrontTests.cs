/*
 * Checks the shop front of shop 0 in the real zone 0: when its pad appears, where it stands, and
 * that each paid variant can be bought. The tests unlock seats directly to bring the pad out,
 * place the player on it with Stand and run game time until the variant window opens. The purchase
 * then goes through the window's card and buy button, and is checked against the shared balances
 * and the variant left active.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Player;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Decoration;

/// <summary>The real zone 0: shop 0's shop front, a pay-zone with three model variants.</summary>
public class ShopFrontTests
{
    /// <summary>
    /// Sets the rigidbody and the transform together, so that neither pulls the player back to the
    /// old place.
    /// </summary>
    private static void Stand(ZoneWalkTests.Zone z, Vector3 at)
    {
        z.P.GetComponent<Rigidbody>()!.position = at;
        z.P.transform.position = at;
    }

    private static UnlockableController ById(string id) =>
        EngineObject.FindObjectsOfType<UnlockableController>(true).Single(u => u.objectId == id);

    [Fact]
    public void The_front_waits_for_the_front_seats_and_leaves_the_cash_desk_key_alone()
    {
        using var z = new ZoneWalkTests.Zone();
        var front = ById(Zone0Ids.B0Front);
        Assert.True(front.decoratable);
        var v = DecorationUiV2Contoller.Variants(front);
        Assert.Equal([ObjectPresetController.CurrencyType.Money, ObjectPresetController.CurrencyType.Diamond], v.Take(2).Select(x => x.currencyType));
        Assert.Equal(3, v.Count);
        Assert.True(v[2].unlockWithReward);
        Assert.Equal(0, v[2].price);
        Assert.Equal(front.unlockPrice, v[0].price);
        Assert.True(v[1].price > 0);
        Assert.Equal(3, v.Select(x => x.GetComponentInChildren<MeshRenderer>(true)!.material.color).Distinct().Count());

        // Saved keys: the cash desk's stays the first of its kind in shop 0.
        Assert.Equal("zone_0_room_0_notset_0", ById(Zone0Ids.B0Cash).unlockKey);
        // The last number tells apart objects whose keys are otherwise the same: cash desk 0,
        // front 1. If the two swapped places, a saved record would be read for the wrong object.
        Assert.Equal("zone_0_room_0_notset_1", front.unlockKey);

        Assert.False(front.unlockObject!.activeInHierarchy);
        ById(Zone0Ids.B0Seat0).Unlock(false, false);
        ById(Zone0Ids.B0Seat1).Unlock(false, false);
        z.W.Seconds(1f, 1 / 60f);
        // Two of the three front seats are not enough.
        Assert.False(front.unlockObject.activeInHierarchy);
        // Seat 2 is the one that matters here: the purchase test below unlocks only this seat and
        // can then use the pad.
        ById(Zone0Ids.B0Seat2).Unlock(false, false);
        z.W.Seconds(1f, 1 / 60f);
        Assert.True(front.unlockObject.activeInHierarchy);
        Assert.Equal(UnlockableController.Status.locked, front.state);
    }

    [Fact]
    public void The_front_pad_is_outside_the_shop_and_off_the_customers_way_in()
    {
        using var z = new ZoneWalkTests.Zone();
        var shop = (BuildingController)ById(Zone0Ids.B0);
        var pad = ById(Zone0Ids.B0Front).unlockObject!.transform.position;
        var local = pad - shop.transform.position;
        // Half the room's width is the wall on the positive X side, and the pad must lie more than
        // one unit beyond it.
        Assert.True(local.X > Zone0.RoomSize.X / 2 + 1f, $"pad at {local}");
        // Customers walk from the entrance point straight to the doorway.
        var from = shop.enterancePoint!.transform.position;
        var to = shop.transform.position + new Vector3(Zone0.RoomSize.X / 2, 0, Zone0.DoorZ);
        var seg = to - from;
        // Finds the point of the path nearest to the pad, with t running from 0 at the entrance
        // point to 1 at the doorway. For a path from (10,0,0) to (4,0,0) and a pad at (7,0,3), the
        // dot product is 18 and the squared length 36, so t is 0.5, the nearest point (7,0,0) and
        // the distance 3. The clamp keeps the point between the two ends.
        float t = Math.Clamp(Vector3.Dot(pad - from, seg) / seg.LengthSquared(), 0f, 1f);
        Assert.True(Vector3.Distance(pad, from + seg * t) > 1.5f, $"pad at {local} is on the way in");
    }

    /// <summary>
    /// Card 0 is paid in coins and card 1 in diamonds; the ad card is only checked for being there.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Stepping_on_the_front_pad_opens_three_cards_and_buying_one_unlocks_that_variant(int card)
    {
        using var z = new ZoneWalkTests.Zone();
        ById(Zone0Ids.B0Seat2).Unlock(false, false);
        z.W.Seconds(1f, 1 / 60f);
        var front = ById(Zone0Ids.B0Front);
        Assert.Equal(UnlockableController.Status.locked, front.state);
        var data = GameDataController.Instance!;
        data.ZoneData.Coins = 5000;
        data.ZoneData.Diamonds = 50;
        data.GameData.DecorationOnboardCompleted = true;
        var window = EngineObject.FindObjectOfType<DecorationUiV2Contoller>(true)!;
        Assert.False(window.gameObject.activeInHierarchy);

        Stand(z, front.unlockObject!.transform.position);
        z.W.Seconds(0.5f, 1 / 60f);
        Assert.True(window.gameObject.activeInHierarchy);
        Assert.Same(front, window.selectedUnlockable);
        Assert.NotNull(window.Card(2));
        // Asking for a card past the last one gives null and does not throw.
        Assert.Null(window.Card(3));
        var price = DecorationUiV2Contoller.Variants(front)[card].price;
        window.Card(card)!.GetComponent<Button>()!.Press();
        z.W.Seconds(0.5f, 1 / 60f);
        window.buyButton!.Press();
        Stand(z, front.transform.position + new Vector3(6, 0, 4));
        z.W.Seconds(2f, 1 / 60f);

        Assert.True(front.IsUnlocked);
        var shown = DecorationUiV2Contoller.Variants(front).Select(v => v.gameObject.activeSelf).ToArray();
        // Only the chosen variant may be active: for card 1 the expected row is false, true,
        // false.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == card), shown);
        // The price comes off one balance only, and the other must stay at its starting value of
        // 5000 or 50.
        Assert.Equal(card == 0 ? (5000 - price, 50) : (5000, 50 - price), (data.ZoneData.Coins, data.ZoneData.Diamonds));
    }
}
