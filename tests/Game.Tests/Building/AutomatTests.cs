/*
 * Checks the basketball machine's store: how a game's price turns into visible money packs, and
 * how collecting turns packs back into money. Machine builds a configured machine inside a
 * ShopFixture shop, and f.Start() then brings the zone to life. Most tests call PayIn and GetMoney
 * directly, without customers, and compare currentStock, the visible packs and the stock text. The
 * last one lets a spawned customer walk up, play and pay.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Building;

public class AutomatTests
{
    /// <summary>A machine in a free shop with <paramref name="packs"/> money packs stacked on it.</summary>
    private static AutomatController Machine(ShopFixture f, BuildingController shop, int capacity, int perGame, int packs)
    {
        // Stop, basket and drop points are placed relative to this spot. The tests configure the
        // machine before f.Start(), so capacity, price and packs are in place when it starts.
        var at = new Vector3(-3, 0, 6);
        var a = f.Z.Pad<AutomatController>("Basketball Machine", shop.GetComponentInChildren<AreaController>(true)!.transform, UnlockType.BasketballMachine, at);
        a.maxStockSize = capacity;
        a.pricePerCustomer = perGame;
        a.customerStopPoint = ZoneFixture.Child(a.gameObject, "Stop");
        a.customerStopPoint.transform.position = at + new Vector3(1.5f, 0, 0);
        a.basketPoint = ZoneFixture.Child(a.gameObject, "Basket");
        a.basketPoint.transform.position = at + new Vector3(-1, 2, 0);
        a.dropPoint = ZoneFixture.Child(a.gameObject, "Drop");
        a.dropPoint.transform.position = at + new Vector3(0.5f, 1, 0);
        a.moneyContainer = ZoneFixture.Child(a.gameObject, "Money");
        // Authored out of order: the machine sorts them bottom first.
        for (int i = packs - 1; i >= 0; i--)
            ZoneFixture.Child(a.moneyContainer, $"Pack {i}").transform.localPosition = new Vector3(0, 0.1f * i, 0);
        a.stockText = new GameObject("Stock").AddComponent<SoleStreet.Platform.UI.Text>();
        return a;
    }

    /// <summary>
    /// Counts the packs by their own active flag, which is how the machine shows or hides them.
    /// </summary>
    private static int Shown(AutomatController a) => a.monies.Count(p => p.activeSelf);

    [Fact]
    public void Packs_are_ordered_bottom_first_and_start_hidden_with_an_empty_store()
    {
        using var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 0, f.A);
        var a = Machine(f, shop, 100, 25, 10);
        f.Start();
        // A pack stands for capacity divided by pack count: 100 / 10 = 10.
        Assert.Equal(10f, a.earnPerPack);
        // The packs were created from Pack 9 down to Pack 0, so this order can come from sorting
        // by height but not from child order.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"Pack {i}"), a.monies.Select(p => p.name));
        Assert.Equal(0, Shown(a));
        Assert.Equal("0/100", a.stockText!.text);
    }

    [Fact]
    public void A_game_worth_two_and_a_half_packs_reveals_three()
    {
        using var f = new ShopFixture();
        var a = Machine(f, f.Shop(0, Vector3.Zero, 0, f.A), 100, 25, 10);
        f.Start();
        a.PayIn();
        // 25 / 10 is 2.5 packs, rounded up to 3. The second game adds another 3, giving 6 although
        // the 50 in store would fill just 5, so rounding is done per game and not on the total.
        Assert.Equal(3, Shown(a));
        Assert.Equal(25, a.currentStock);
        Assert.Equal("25/100", a.stockText!.text);
        // The next game carries on after the packs already shown.
        a.PayIn();
        Assert.Equal(6, Shown(a));
        Assert.True(a.monies.Take(6).All(p => p.activeSelf));
    }

    [Fact]
    public void A_game_past_the_capacity_clamps_shows_every_pack_and_reports_full_once()
    {
        using var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 0, f.A);
        var a = Machine(f, shop, 100, 30, 10);
        f.Start();
        int full = 0;
        a.OnStockReachedMax.AddListener(() => full++);
        a.PayIn();
        a.PayIn();
        a.PayIn();
        // Three games of 30 make 90, still below the capacity, so the full event must not have
        // fired yet.
        Assert.Equal(90, a.currentStock);
        Assert.Equal(0, full);
        a.PayIn();
        // The fourth game would bring 120; the store stops at 100 and the surplus 20 is dropped.
        Assert.Equal(100, a.currentStock);
        Assert.Equal(10, Shown(a));
        Assert.Equal(1, full);
        Assert.Equal("100/100", a.stockText!.text);
        // Full: no customer is sent to it any more.
        Assert.False(a._isAvailable);
        Assert.Null(shop.GetAvailableAutomat());
    }

    [Fact]
    public void Five_packs_holding_80_pay_16_each_one_pack_per_call()
    {
        using var f = new ShopFixture();
        var a = Machine(f, f.Shop(0, Vector3.Zero, 0, f.A), 100, 16, 5);
        f.Start();
        // Each game of 16 is under a pack's 20, so each shows one pack.
        for (int i = 0; i < 5; i++) a.PayIn();
        Assert.Equal(5, Shown(a));
        Assert.Equal(80, a.currentStock);
        var paid = new List<int>();
        // Five packs share 80, so a call hides one pack and pays 16. The sixth call finds nothing
        // left and returns 0.
        for (int i = 0; i < 6; i++) paid.Add(a.GetMoney());
        Assert.Equal([16, 16, 16, 16, 16, 0], paid);
        Assert.Equal(0, a.currentStock);
        Assert.Equal(0, Shown(a));
    }

    [Fact]
    public void Uneven_stores_pay_the_rest_with_the_last_pack()
    {
        using var f = new ShopFixture();
        var a = Machine(f, f.Shop(0, Vector3.Zero, 0, f.A), 100, 25, 10);
        f.Start();
        a.PayIn(); // 25 in 3 packs
        // The amounts match the remaining store divided by the packs still shown, in whole
        // numbers: 25 / 3 = 8, 17 / 2 = 8, 9 / 1 = 9. The last pack takes the remainder, so no
        // coin is lost to rounding.
        Assert.Equal([8, 8, 9, 0], Enumerable.Range(0, 4).Select(_ => a.GetMoney()));
    }

    [Fact]
    public void A_customer_plays_three_shots_pays_into_the_store_and_leaves()
    {
        using var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 0, f.A);
        var a = Machine(f, shop, 100, 25, 10);
        int scored = 0;
        a.BallScored += () => scored++;
        f.Start();
        // The shop has no seats, so the machine is what brings a customer in.
        Assert.True(f.RunUntil(() => f.Spawned.Count > 0, 3f));
        var c = f.Spawned[0];
        // A long wait keeps the shop from sending another customer, who could take the machine and
        // spoil the availability check at the end.
        shop.waits = 1000f;
        Assert.True(f.RunUntil(() => c.state == SeatState.playing_with_automat, 15f));
        Assert.False(a.isAvailable);
        // Playing has begun but nothing is paid yet; the 25 is in the store by the time the
        // customer heads out.
        Assert.Equal(0, a.currentStock);
        Assert.True(f.RunUntil(() => c.state == SeatState.move_to_out, 10f));
        Assert.Equal(3, scored);
        Assert.Equal(25, a.currentStock);
        Assert.True(a.isAvailable);
    }
}
