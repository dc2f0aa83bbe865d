/*
 * Builds an income building in a simulated zone and checks the coins it credits per minute, its
 * level table and what survives a restart. Court creates the building with its income component
 * and sets one upgrade entry; a test then calls Start, advances simulated time with Frames or
 * Seconds, and reads the balance from ZoneData.Coins. The building has to exist before Start. A
 * test that restarts the zone builds it again with the same name and prices, so a differing value
 * can only come from the save.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Income;

public class PassiveIncomeTests
{
    /// <summary>An income building at the root earning <paramref name="perMinute"/>; bought for free unless a price is given.</summary>
    private static (PassiveBuildingController b, PassiveIncomeController income) Court(ZoneFixture z, float perMinute, int price = 0, int levelPrice = 50)
    {
        // Returns both controllers because they sit on one game object: the building holds the
        // price and the locked state, the income component the level and the rate.
        var b = z.Pad<PassiveBuildingController>("Court", z.Root.transform, UnlockType.PassiveBuilding, new Vector3(20, 0, 0));
        PassiveIncomeController income;
        using (z.W.Engine.Batch()) income = b.gameObject.AddComponent<PassiveIncomeController>();
        // One entry describes level 0 only. The tests below expect later levels to be derived from
        // it: the rate grows by a fifth of perMinute per level, and the price doubles per level,
        // so levelPrice 50 gives 100 for level 1 and 200 for level 2.
        income.upgradeCapacities = [new PassiveIncomeController.UpgradeCapacity { IncomePerMinute = perMinute, UnlockPrice = levelPrice, Multiplier = 1f }];
        // Price 0 turns on autoUnlock; another price leaves the building locked until it is paid.
        z.Price(b, price).autoUnlock = price == 0;
        return (b, income);
    }

    /// <summary>
    /// 100.5 and 101.5 together tell rounding to even from rounding up or down: they give 100 and
    /// 102.
    /// </summary>
    [Theory]
    [InlineData(100.5f, 100)]
    [InlineData(101.5f, 102)]
    [InlineData(100.4f, 100)]
    [InlineData(99.5f, 100)]
    public void Each_minute_credits_the_income_rounded_halves_to_even(float perMinute, int credited)
    {
        using var z = new ZoneFixture(coins: 0);
        var (_, income) = Court(z, perMinute);
        z.Start();
        z.W.Frames(5);
        Assert.True(income.unlocked);
        int start = z.Data.ZoneData.Coins;
        // Stops just short of the first minute, so an early credit would show. The next two
        // seconds cross it, and the 60 after that hold exactly one more credit.
        z.W.Seconds(58f);
        Assert.Equal(start, z.Data.ZoneData.Coins);
        z.W.Seconds(2f);
        Assert.Equal(start + credited, z.Data.ZoneData.Coins);
        z.W.Seconds(60f);
        Assert.Equal(start + 2 * credited, z.Data.ZoneData.Coins);
    }

    [Fact]
    public void Income_keeps_running_while_play_is_paused()
    {
        using var z = new ZoneFixture(coins: 0);
        Court(z, 100f);
        z.Start();
        z.Level.ToggleGameStatus(false);
        Assert.False(z.Level.playing);
        // The extra second gets past the minute mark; one credit of 100 is expected although
        // playing is false.
        z.W.Seconds(61f);
        Assert.Equal(100, z.Data.ZoneData.Coins);
    }

    [Fact]
    public void Nothing_is_earned_before_the_building_is_bought()
    {
        using var z = new ZoneFixture(coins: 0);
        // A price of 500 against 0 coins keeps the building locked for the whole run.
        var (b, income) = Court(z, 100f, price: 500);
        z.Start();
        z.W.Seconds(61f);
        Assert.Equal(UnlockableController.Status.locked, b.state);
        Assert.False(income.unlocked);
        Assert.Equal(0, z.Data.ZoneData.Coins);
    }

    /// <summary>
    /// With 100 at level 0, a level adds 20: level 10 gives 100 + 10 × 20 = 300, and level 299
    /// gives 100 + 299 × 20 = 6080.
    /// </summary>
    [Theory]
    [InlineData(0, 100f)]
    [InlineData(10, 300f)] // generated levels grow by a fifth of the first level's income each
    [InlineData(299, 6080f)]
    [InlineData(300, 6080f)] // past the table: the last level
    [InlineData(5000, 6080f)]
    public void Saved_levels_restore_the_income_and_are_capped_at_the_last_of_300(int saved, float perMinute)
    {
        using var z = new ZoneFixture();
        var (b, income) = Court(z, 100f);
        z.Start();
        income.SetUnlocked(saved);
        Assert.Equal(Math.Min(saved, 299), income.levelIndex);
        Assert.Equal(perMinute, income.pricePerMin, 2);
        // A next upgrade is asked for only from 299 up, where none is left; for 0 and 10 the
        // expression is a plain null.
        Assert.Null(saved >= 299 ? income.GetNextUpgrade() : null);
    }

    [Fact]
    public void A_saved_level_beyond_the_table_comes_back_as_level_299_after_a_restart()
    {
        using var z = new ZoneFixture();
        var (b, _) = Court(z, 100f);
        z.Start();
        z.W.Frames(5);
        var record = z.Saved(b.unlockKey)!;
        // 300 is one past the last index, 299. The record is edited and stored between two runs,
        // so the restarted building has to cap it while loading.
        record.passiveIncomeLevel = 300;
        z.W.Services.Saves.Save(b.unlockKey + ".save", record);
        z.Restart();
        var (_, income) = Court(z, 100f);
        z.Start();
        z.W.Frames(5);
        Assert.Equal(299, income.levelIndex);
        Assert.Null(income.GetNextUpgrade());
        Assert.NotNull(income.GetCurrentUpgrade());
    }

    [Fact]
    public void A_level_up_charges_the_next_levels_price_saves_the_level_and_logs_it()
    {
        using var z = new ZoneFixture(coins: 1000);
        var (b, income) = Court(z, 100f, levelPrice: 50);
        z.Start();
        z.W.Frames(5);
        Assert.True(income.LevelUp()); // level 1 costs twice level 0: 100
        Assert.Equal(900, z.Data.ZoneData.Coins);
        Assert.Equal(1, income.levelIndex);
        Assert.Equal(120f, income.pricePerMin, 2);
        Assert.Equal(1, z.Saved(b.unlockKey)!.passiveIncomeLevel);
        // The event name counts levels from one, so index 1 is reported as UpgradeLevel2; the
        // score is the balance after paying, 1000 - 100 = 900.
        Assert.Contains(z.W.Analytics.Events, e => e.Kind == "progression" && (string?)e["name"] == b.unlockKey + "_UpgradeLevel2" && (int?)e["score"] == 900);
        Assert.True(income.LevelUp()); // 200
        Assert.Equal(700, z.Data.ZoneData.Coins);
        Assert.Equal(2, z.Saved(b.unlockKey)!.passiveIncomeLevel);
    }

    [Fact]
    public void A_level_up_the_player_cannot_pay_changes_nothing()
    {
        // One coin short of level 1's price of 100.
        using var z = new ZoneFixture(coins: 99);
        var (b, income) = Court(z, 100f, levelPrice: 50);
        z.Start();
        z.W.Frames(5);
        Assert.False(income.LevelUp());
        Assert.Equal(99, z.Data.ZoneData.Coins);
        Assert.Equal(0, income.levelIndex);
        Assert.Equal(0, z.Saved(b.unlockKey)!.passiveIncomeLevel);
    }

    [Fact]
    public void Level_prices_that_outgrow_the_int_range_stay_at_the_top()
    {
        using var z = new ZoneFixture();
        var (_, income) = Court(z, 100f, levelPrice: 1000);
        z.Start();
        // The next level is the last, 299; doubling 1000 that often is far beyond int, so the
        // price saturates instead of wrapping.
        income.SetUnlocked(298);
        Assert.Equal(int.MaxValue, income.GetNextUpgrade()!.UnlockPrice);
        income.SetUnlocked(20);
        // Level 21 costs 1000 × 2^21 = 2,097,152,000, still under int.MaxValue, so it must come
        // out exact.
        Assert.Equal(1000 << 21, income.GetNextUpgrade()!.UnlockPrice);
    }

    [Fact]
    public void A_partly_paid_income_building_shows_the_rest_after_a_restart_and_charges_it_once()
    {
        using var z = new ZoneFixture(coins: 200);
        var (b, _) = Court(z, 100f, price: 500);
        z.Start();
        z.StandOn(b);
        // Long enough for all 200 coins to go into the price, leaving 500 - 200 = 300.
        z.W.Seconds(3f);
        Assert.Equal(0, z.Data.ZoneData.Coins);
        Assert.Equal(300, b.unlockPrice);
        z.StepOff();
        z.W.Frames(2);
        // The second pass catches a payment deducted again on load: the rest must stay 300 after
        // both restarts, though Court passes the full 500 again.
        for (int run = 0; run < 2; run++)
        {
            z.Restart();
            var (again, _) = Court(z, 100f, price: 500);
            z.Start();
            Assert.Equal(UnlockableController.Status.locked, again.state);
            Assert.Equal(300, again.unlockPrice);
            Assert.Equal(300, again._currentUnlockPrice);
            Assert.Equal(0, z.Data.ZoneData.Coins);
        }
    }
}
