/*
 * Checks how an unlock pad takes payment while a player stands on it: the size of each step, the
 * standing time, the saved part payment and the final unlock. ZoneFixture supplies the zone, its
 * pads, the player and the saves. Buildings, areas and prices are set up before Start, then
 * StandOn and simulated time drive the payment, and StepOff ends it. Results are read from the
 * live balance and from the files, and one test rebuilds the same zone after Restart to see what
 * was kept.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Unlock;

public class PayInTests
{
    /// <summary>
    /// In the first three rows the price is divided by the number of steps, rounded down, and one
    /// is added: 1000 over 50 steps gives 20 + 1 = 21, 49 over 50 gives 0 + 1 = 1, and 100 over 25
    /// gives 4 + 1 = 5. In the last row the duration is shorter than a single step, and the amount
    /// is 1.
    /// </summary>
    [Theory]
    [InlineData(1000, 1f, 0.02f, 21)]
    [InlineData(49, 1f, 0.02f, 1)]
    [InlineData(100, 0.5f, 0.02f, 5)]
    [InlineData(1000, 0.01f, 0.02f, 1)]
    public void Step_amount_pays_the_whole_price_in_the_unlock_duration(int price, float duration, float step, int expected) =>
        Assert.Equal(expected, UnlockableController.StepAmount(price, duration, step));

    [Fact]
    public void Short_of_money_it_takes_21_a_step_then_1_and_keeps_the_partial_payment_across_a_restart()
    {
        using var z = new ZoneFixture(coins: 500);
        var b = z.Building(0, new Vector3(0, 0, 0));
        b.autoUnlock = true;
        var seat = z.Seat("Seat", z.Area(b.gameObject).gameObject, new Vector3(10, 0, 0));
        z.Price(seat, 1000);
        z.Start();
        Assert.Equal(UnlockableController.Status.locked, seat.state);

        var taken = new List<int>();
        int last = z.Data.ZoneData.Coins;
        // Notes how far the balance fell since the previous callback and skips callbacks without a
        // change, so the list holds just the payments, in order.
        seat.OnTriggerStayEvent += _ =>
        {
            int now = z.Data.ZoneData.Coins;
            if (now != last) taken.Add(last - now);
            last = now;
        };
        z.StandOn(seat);
        z.W.Seconds(3f);
        // 23 × 21 = 483, then the last 17 one at a time.
        Assert.Equal(Enumerable.Repeat(21, 23).Concat(Enumerable.Repeat(1, 17)), taken);
        Assert.Equal(500, seat.unlockPrice);
        z.W.Frames(10);
        Assert.Equal(UnlockableController.Status.locked, seat.state);
        // Half of the price is paid, so the ring stands at half of 360 degrees.
        Assert.Equal(180, seat.unlockableAreaFillShader!.Arc2);

        z.StepOff();
        z.W.Frames(2);
        // The two files have to agree: 500 paid on the pad and 0 coins left make up the 500 the
        // player began with.
        Assert.Equal(500, z.Saved("zone_0_room_0_seat_0")!.PaidPrice);
        Assert.Equal(0, z.W.Services.Saves.Load<SoleStreet.Game.Models.ZoneData>("ZoneData_0.save")!.Coins);

        z.Restart();
        var b2 = z.Building(0, Vector3.Zero);
        b2.autoUnlock = true;
        var seat2 = z.Seat("Seat", z.Area(b2.gameObject).gameObject, new Vector3(10, 0, 0));
        // The rebuilt seat is given the full price again. Start then takes off the 500 saved under
        // the same key, which leaves 500 to pay.
        z.Price(seat2, 1000);
        seat2.priceText = SoleStreet.Platform.UI.UIObject.Create("Price").AddComponent<SoleStreet.Platform.UI.Text>();
        seat2.priceText.text = "1k";
        z.Start();
        Assert.Equal(500, seat2.unlockPrice);
        Assert.Equal(UnlockableController.Status.locked, seat2.state);
        Assert.Equal("500", seat2.priceText.text); // the label shows what is left, not the full price
    }

    [Fact]
    public void Standing_time_comes_first_and_the_whole_price_unlocks_and_saves()
    {
        using var z = new ZoneFixture(coins: 1000);
        var b = z.Building(0, Vector3.Zero);
        z.Price(b, 100);
        z.Start();
        z.StandOn(b);
        z.W.Seconds(0.9f);
        Assert.Equal(1000, z.Data.ZoneData.Coins); // still inside the standing time
        z.W.Seconds(1.0f);
        Assert.True(b.state == UnlockableController.Status.unlocked, $"{z.Data.ZoneData.Coins} {b.unlockPrice} {b.waitForUnlock}");
        Assert.True(z.Saved(b.unlockKey)!.Unlocked);
        Assert.Equal(900, z.W.Services.Saves.Load<SoleStreet.Game.Models.ZoneData>("ZoneData_0.save")!.Coins);
    }

    [Fact]
    public void A_pay_zone_with_nothing_to_pay_unlocks_after_the_standing_time_and_the_unlock_delay()
    {
        using var z = new ZoneFixture();
        var b = z.Building(0, Vector3.Zero);
        z.Price(b, 0);
        z.Start();
        Assert.Equal(UnlockableController.Status.locked, b.state);
        z.StandOn(b);
        float t = 0;
        // Time is counted in frames of 0.02 s, and the 3 s limit ends the loop if the pad never
        // unlocks. The expected 1.05 s is the standing time plus the unlock delay, with a
        // tolerance of about two frames either way.
        while (b.state != UnlockableController.Status.unlocked && t < 3f)
        {
            z.W.Frames(1);
            t += 0.02f;
        }
        Assert.InRange(t, 1.05f - 0.041f, 1.05f + 0.041f);
        Assert.Equal(1000, z.Data.ZoneData.Coins);
    }

    [Fact]
    public void Affordability_rule_flips_between_disabled_and_purchasable_as_the_balance_crosses_the_price()
    {
        using var z = new ZoneFixture(coins: 50);
        var b = z.Building(0, Vector3.Zero);
        // The balance goes from 50 to 110 and then to 90 around a price of 100, so the pad is
        // disabled, then locked, which here means open for payment, then disabled again.
        z.Price(b, 100).activateLockWhenPriceEarned = true;
        z.Start();
        Assert.Equal(UnlockableController.Status.disable, b.state);
        z.Level.ReachMoney(60, false);
        z.W.Frames(1);
        Assert.Equal(UnlockableController.Status.locked, b.state);
        z.Level.SpendMoney(20);
        z.W.Frames(1);
        Assert.Equal(UnlockableController.Status.disable, b.state);
        Assert.True(b.disableObject!.activeSelf);
    }

    [Fact]
    public void Diamonds_paid_before_stepping_off_are_not_lost()
    {
        using var z = new ZoneFixture();
        var court = z.Pad<PassiveBuildingController>("Court", z.Root.transform, UnlockType.PassiveBuilding, Vector3.Zero);
        court.autoUnlock = true;
        var heli = z.Pad<HelicopterController>("Helicopter", court.transform, UnlockType.Helicopter, new Vector3(10, 0, 0));
        z.Price(heli, 40);
        z.Data.ZoneData.Diamonds = 40;
        z.Start();
        Assert.Equal(ObjectPresetController.CurrencyType.Diamond, heli.currencyType);
        z.StandOn(heli);
        z.W.Seconds(1.0f);
        z.W.Frames(2); // the whole price at once
        Assert.True(z.Data.ZoneData.Diamonds == 0, $"{heli.state} {heli.unlockPrice} {heli.waitForUnlock} {heli.unlockKey}");
        // The 40 diamonds have left the balance but the pad is not unlocked yet. Stepping off now
        // must leave the payment on file, or the player would have neither the diamonds nor the
        // helicopter.
        z.StepOff(); // inside the unlock delay
        z.W.Frames(2);
        Assert.Equal(40, z.Saved(heli.unlockKey)!.PaidPrice);
    }
}
