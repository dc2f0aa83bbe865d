using System.Numerics;
using SoleStreet.Game.Models;

namespace SoleStreet.Game.Tests.Unlock;

public class PayInCrashTests
{
    [Theory]
    [InlineData(1000, 0)] // enough money: 21 a step
    [InlineData(300, 0)] // short of money: the coins run out, then 1 a step is refused
    [InlineData(1000, 4)] // keys too
    public void Balance_plus_paid_in_on_disk_never_drops_while_credits_save_the_zone_mid_pay_in(int coins, int keys)
    {
        using var z = new ZoneFixture(coins: coins);
        var b = z.Building(0, Vector3.Zero);
        b.autoUnlock = true;
        var seat = z.Seat("Seat", z.Area(b.gameObject).gameObject, new Vector3(10, 0, 0));
        z.Price(seat, 5000, keys: keys);
        z.Data.ZoneData.Keys = keys;
        z.Start();
        var start = Worth(z, seat.unlockKey);

        z.StandOn(seat);
        var credited = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            if (frame % 15 == 14)
            {
                z.Level.ReachMoney(7, false); // a pick-up mid pay-in writes the zone record
                credited += 7;
            }
            z.W.Frames(1);
            var now = Worth(z, seat.unlockKey);
            Assert.True(now.Money >= start.Money + credited && now.Keys >= start.Keys, $"frame {frame}: {now} on disk, {start} + {credited} money before");
        }
        Assert.True(z.Saved(seat.unlockKey)!.PaidPrice > 0, "the test should have paid something in");
        Assert.Equal(UnlockableController.Status.locked, seat.state);

        // Killed here: no step-off, no further save. What the files say is what a restart gets.
        Assert.Equal((start.Money + credited, start.Keys), Worth(z, seat.unlockKey));

        z.Restart();
        var b2 = z.Building(0, Vector3.Zero);
        b2.autoUnlock = true;
        var seat2 = z.Seat("Seat", z.Area(b2.gameObject).gameObject, new Vector3(10, 0, 0));
        z.Price(seat2, 5000, keys: keys);
        z.Start();
        var paid = z.Saved(seat2.unlockKey)!;
        Assert.Equal(start.Money + credited, z.Data.ZoneData.Coins + paid.PaidPrice);
        Assert.Equal(start.Keys, z.Data.ZoneData.Keys + paid.PaidKeyCount);
        Assert.Equal(5000 - paid.PaidPrice, seat2.unlockPrice);
    }

    /// <summary>Coins and keys, each with what the pad holds as paid, as the files have them.</summary>
    private static (int Money, int Keys) Worth(ZoneFixture z, string padKey)
    {
        var zone = z.W.Services.Saves.Load<ZoneData>(GameDataController.ZoneFile(0)) ?? new ZoneData { Coins = z.Data.defaultMoneyForDebug };
        var pad = z.Saved(padKey) ?? new UnlockableController.UnlockedSave();
        return (zone.Coins + pad.PaidPrice, zone.Keys + pad.PaidKeyCount);
    }
}
