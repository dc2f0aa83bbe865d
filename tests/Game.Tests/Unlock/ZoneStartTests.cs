/*
 * Runs whole zones through ZoneFixture, from the first frame to unlocks, saves, analytics and ads.
 * A test builds its pay-zones and prices first, then calls Start(), which keys them and runs two
 * frames; settings that zone start reads must be in place by then. Time moves on just when the
 * test runs frames or seconds, so a check right after a call sees its immediate effect. After
 * Restart() the saves are still there but the objects are new, so the test builds its zone again
 * and drops its old references.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;

namespace SoleStreet.Game.Tests.Unlock;

public class ZoneStartTests
{
    /// <summary>
    /// Builds a key for a seat to copy. The template has no parent, so the searches below the seat
    /// count the dropped copies and not the template. It is switched off before it is returned, and
    /// for that reason those searches also include inactive objects.
    /// </summary>
    private static KeySpawnController KeyTemplate(ZoneFixture z)
    {
        var key = new GameObject("Key");
        KeySpawnController k;
        using (z.W.Engine.Batch()) k = key.AddComponent<KeySpawnController>();
        k.keyObject = ZoneFixture.Child(key, "Key Model", active: false);
        key.SetActive(false);
        return k;
    }

    /// <summary>
    /// One free building and area holding a free seat and a paid one. The order matters for the
    /// saves: the second seat is keyed zone_0_room_0_seat_1, and a rebuild after Restart() must
    /// create the seats in the same order to find the same save.
    /// </summary>
    private static (BuildingController B, SeatController Free, SeatController Paid) TwoSeats(ZoneFixture z, int price = 30)
    {
        var b = z.Building(0, Vector3.Zero);
        b.autoUnlock = true;
        var area = z.Area(b.gameObject);
        var free = z.Seat("Seat A", area.gameObject, new Vector3(10, 0, 0));
        free.autoUnlock = true;
        var paid = z.Seat("Seat B", area.gameObject, new Vector3(20, 0, 0));
        z.Price(paid, price);
        return (b, free, paid);
    }

    [Fact]
    public void Walking_onto_a_locked_seat_unlocks_it_saves_logs_and_counts_it()
    {
        using var z = new ZoneFixture(coins: 100);
        var (_, _, paid) = TwoSeats(z);
        z.Start();
        // The free seat has been counted by the end of zone start, so the paid one raises the
        // count from 1 to 2.
        Assert.Equal(1, z.Data.ZoneData.SeatCount);
        Assert.Equal(UnlockableController.Status.locked, paid.state);

        // Walk the body onto the pad in small steps, as movement would.
        var body = z.Player.GetComponent<Rigidbody>()!;
        // The pad trigger is 3 wide around x = 20, so its edge lies at 18.5 and the body enters it
        // during the walk. A step of 0.25 is exact in binary, so the loop does reach 20 and ends
        // on the centre.
        for (float x = 14; x <= 20; x += 0.25f)
        {
            body.MovePosition(new Vector3(x, 0, 0));
            z.W.Frames(1);
        }
        z.W.Seconds(2.5f);

        Assert.Equal(UnlockableController.Status.unlocked, paid.state);
        Assert.Equal(70, z.Data.ZoneData.Coins);
        Assert.True(z.Saved("zone_0_room_0_seat_1")!.Unlocked);
        Assert.Equal(2, z.Data.ZoneData.SeatCount);
        var log = File.ReadAllText(Path.Combine(z.W.DataDir, "analytics.jsonl"));
        Assert.Contains("unlock_zone_0_room_0_seat_1", log, StringComparison.Ordinal);
        // The level in this event matches the new seat count, 2.
        Assert.Contains(z.W.Analytics.Events, e => e.Kind == "levelComplete" && Equals(e["level"], 2));
    }

    [Fact]
    public void A_paid_seat_drops_a_key_and_drops_it_again_after_a_restart_until_it_is_picked()
    {
        using var z = new ZoneFixture(coins: 100);
        var (_, _, paid) = TwoSeats(z);
        paid.KeySpawnInstance = KeyTemplate(z).gameObject;
        z.Start();
        paid.Unlock(false, false);
        z.W.Seconds(0.2f);
        Assert.Single(paid.GetComponentsInChildren<KeySpawnController>(true));
        Assert.True(z.Saved(paid.unlockKey)!.hasKey);

        // The first round finds the saved hasKey and expects the key again. Its KeyPick() is what
        // makes the second round expect none, while the seat itself is restored as unlocked both
        // times.
        for (int restart = 0; restart < 2; restart++)
        {
            z.Restart();
            var (_, _, again) = TwoSeats(z);
            again.KeySpawnInstance = KeyTemplate(z).gameObject;
            z.Start();
            Assert.Equal(UnlockableController.Status.unlocked, again.state);
            int keys = again.GetComponentsInChildren<KeySpawnController>(true).Length;
            Assert.Equal(restart == 0 ? 1 : 0, keys);
            again.KeyPick();
        }
    }

    [Fact]
    public void A_building_logs_its_first_unlock_once_across_restarts()
    {
        using var z = new ZoneFixture();
        var b = z.Building(0, Vector3.Zero);
        z.Price(b, 10);
        z.Start();
        b.Unlock(false, false);
        z.W.Seconds(0.3f);
        Assert.Equal(1, z.Data.ZoneData.BuildingCount);
        Assert.Single(z.W.Analytics.Events, e => e.Kind == "progression" && Equals(e["name"], "unlock_zone_0_room_0"));

        z.Restart();
        var again = z.Building(0, Vector3.Zero);
        z.Price(again, 10);
        z.Start();
        Assert.True(again.IsUnlocked);
        Assert.Equal(1, z.Data.ZoneData.BuildingCount);
        // z.W is a new world after Restart(), so this looks at the events of the second run and
        // not at the one logged before. The building count of 1 likewise shows that restoring
        // doesn't count it twice.
        Assert.DoesNotContain(z.W.Analytics.Events, e => Equals(e["name"], "unlock_zone_0_room_0"));
    }

    [Fact]
    public void Buildings_start_in_index_order_and_the_ordinals_continue_in_a_second_zone()
    {
        using var z = new ZoneFixture();
        // Index 2 is created before index 0, so creation order would give the wrong answer.
        // Ordinals are consecutive and ignore the gap in the indexes: index 0 gets 0 and index 2
        // gets 1.
        var second = z.Building(2, new Vector3(30, 0, 0));
        var first = z.Building(0, Vector3.Zero);
        foreach (var b in new[] { first, second })
        {
            b.autoUnlock = true;
            var area = z.Area(b.gameObject);
            for (int i = 0; i < 3; i++) z.Seat($"Seat {i}", area.gameObject, b.transform.position + new Vector3(5 * i, 0, 5)).autoUnlock = true;
        }
        z.Start();
        Assert.Equal((0, 1), (first.rewardUnlockIndex, second.rewardUnlockIndex));
        Assert.Equal(0, first.GetComponentsInChildren<SeatController>()[0].rewardUnlockIndex);
        // Seats are numbered across buildings: the three in the first building take 0 to 2, so
        // this one is 3 and the next zone goes on at 6.
        Assert.Equal(3, second.GetComponentsInChildren<SeatController>()[0].rewardUnlockIndex);

        var zone1 = new GameObject("Zone 1");
        var b1 = z.Pad<BuildingController>("Zone 1 building", zone1.transform, UnlockType.Building, new Vector3(80, 0, 0));
        var seat = z.Seat("Zone 1 seat", z.Area(b1.gameObject).gameObject, new Vector3(85, 0, 0));
        // Start() keys what lies below z.Root, and this building has another root, so it is keyed
        // by hand before its zone component is added.
        b1.SetKey("", 0, 1, null);
        using (z.W.Engine.Batch()) zone1.AddComponent<ParentUnlocklable>().zoneIndex = 1;
        z.W.Frames(1);
        Assert.Equal(6, seat.rewardUnlockIndex);
        Assert.Equal(2, b1.rewardUnlockIndex);
    }

    [Fact]
    public void A_blocked_pay_zone_stays_disabled_until_its_blocker_unlocks_then_reveals_itself()
    {
        using var z = new ZoneFixture();
        var blocker = z.Building(0, Vector3.Zero);
        z.Price(blocker, 50);
        var next = z.Building(1, new Vector3(30, 0, 0));
        z.Price(next, 80).blockedId = blocker.objectId;
        int locks = 0;
        // The listener is added before Start(), so a lock raised during zone start would be
        // counted too. The final count of 1 therefore covers the whole run.
        next.OnLock.AddListener(() => locks++);
        z.Start();
        Assert.Equal(UnlockableController.Status.disable, next.state);
        Assert.True(next.disableObject!.activeSelf);

        blocker.Unlock(false, false);
        z.W.Seconds(0.2f); // the blocker's own unlock sequence raises OnUnlock
        Assert.Equal(UnlockableController.Status.locked, next.state);
        // 0.2 + 0.6 = 0.8 seconds after the blocker's unlock the pad is still hidden, though the
        // state has been locked for a while. Another 0.5 makes 1.3 seconds, past the one-second
        // wait.
        z.W.Seconds(0.6f);
        Assert.False(next.unlockObject!.activeSelf); // the reveal waits a second
        z.W.Seconds(0.5f);
        Assert.True(next.unlockObject.activeSelf);
        Assert.False(next.disableObject.activeSelf);
        Assert.True(next.unlockEffect!.activeSelf);
        Assert.Equal(1, locks);
        Assert.True(z.Saved(next.unlockKey)!.Locked);
    }

    [Fact]
    public void A_restored_unlock_plays_no_effect_and_asks_for_no_interstitial_an_animated_one_does()
    {
        using var z = new ZoneFixture();
        var courts = new List<PassiveBuildingController>();
        for (int i = 0; i < 2; i++)
        {
            var c = z.Pad<PassiveBuildingController>($"Court {i}", z.Root.transform, UnlockType.PassiveBuilding, new Vector3(40 * i, 0, 0));
            z.Price(c, 10);
            courts.Add(c);
        }
        z.Start();
        var ad = z.Level._adController!;
        int unlocks = 0;
        courts[0].OnUnlock.AddListener(() => unlocks++);
        // The two Unlock calls differ in their first argument alone: true is the restored case,
        // false the animated one. OnUnlock is raised in the restored case as well, and before the
        // call returns. This court has to be checked first, because both share one ad controller
        // and the second call sets hasActiveAd.
        courts[0].Unlock(true, true);
        Assert.Equal(1, unlocks);
        Assert.False(courts[0].unlockEffect!.activeSelf);
        Assert.False(ad.hasActiveAd);

        courts[1].Unlock(false, true);
        Assert.True(ad.hasActiveAd); // an income building may bring an interstitial after every unlock
        Assert.True(courts[1].unlockEffect!.activeSelf);
    }

    [Fact]
    public void The_rewarded_offer_shows_once_and_money_is_not_taken_while_it_is_up()
    {
        using var z = new ZoneFixture();
        // Set after the fixture is built, since building it assigns a fresh RemoteConfigSetting,
        // and before Start(). Building 0 comes free, which leaves b as the second building, with 1
        // as both its index and its ordinal.
        LevelController.RemoteConfigSetting.rewardedUnlockRhythmRoom = [1];
        z.Building(0, Vector3.Zero).autoUnlock = true;
        var b = z.Building(1, new Vector3(30, 0, 0));
        z.Price(b, 100);
        var pad = ZoneFixture.Child(b.unlockObject!, "Reward Pad", active: false);
        UnlockWithRewardController reward;
        using (z.W.Engine.Batch()) reward = pad.AddComponent<UnlockWithRewardController>();
        reward.moneyUnlock = ZoneFixture.Child(b.unlockObject!, "Money Part");
        z.Start();
        Assert.True(pad.activeSelf);
        Assert.False(reward.moneyUnlock.activeSelf);
        Assert.True(b.setRewardIndex);

        z.StandOn(b);
        z.W.Seconds(2f);
        // Two seconds on the pad would otherwise start paying the price of 100; the coins stay at
        // 1000.
        Assert.Equal(1000, z.Data.ZoneData.Coins);
        pad.SetActive(false);
        z.W.Frames(3);
        Assert.False(pad.activeSelf); // not offered again
    }

    [Fact]
    public void The_rewarded_pad_asks_for_an_ad_after_2_3_seconds_and_its_reward_unlocks()
    {
        using var z = new ZoneFixture();
        var b = z.Building(0, Vector3.Zero);
        z.Price(b, 100);
        var pad = ZoneFixture.Child(z.Root.gameObject, "Reward Pad");
        // Placed 30 units from the building, so a player standing here touches this trigger and
        // not the building's own pay pad at the origin. The later SetParent passes true to keep
        // this world position.
        pad.transform.position = new Vector3(0, 0, 30);
        UnlockWithRewardController reward;
        using (z.W.Engine.Batch())
        {
            reward = pad.AddComponent<UnlockWithRewardController>();
            var t = pad.AddComponent<BoxCollider>();
            t.isTrigger = true;
            t.size = new Vector3(2, 2, 2);
        }
        pad.transform.SetParent(b.unlockObject!.transform, true);
        b.unlockObject.SetActive(true);
        reward.unlockableAreaFillShader = ZoneFixture.Child(pad, "Fill").AddComponent<ArcFill>();
        z.Start();
        z.W.Seconds(1.5f); // the ad SDK is ready

        z.StandOn(reward);
        // 2.1 seconds is short of the 2.3 needed, so the arc is partly run and no ad has been
        // requested. Stepping off puts Arc2 back to 360. The second stay of 2.4 seconds is long
        // enough by itself.
        z.W.Seconds(2.1f);
        Assert.InRange(reward.unlockableAreaFillShader.Arc2, 1, 359);
        z.StepOff();
        z.W.Frames(2);
        Assert.Equal(360, reward.unlockableAreaFillShader.Arc2);
        Assert.DoesNotContain(z.W.Ads.Requests, r => r.Kind == AdKind.Rewarded);

        z.StandOn(reward);
        z.W.Seconds(2.4f);
        Assert.Contains(z.W.Ads.Requests, r => r.Kind == AdKind.Rewarded);
        // Leaves time for the ad to finish; the unlock comes from its reward, not from the
        // request.
        z.W.Seconds(6f);
        Assert.True(b.IsUnlocked);
        Assert.Contains(z.W.Analytics.Events, e => Equals(e["name"], "rv_unlock_building"));
    }

    [Fact]
    public void The_buy_window_enables_its_button_when_the_money_arrives()
    {
        using var z = new ZoneFixture(coins: 90);
        var canvas = SoleStreet.Platform.UI.UIObject.CreateCanvas("HUD");
        var window = UnlockUIController.Build(canvas.transform);
        var b = z.Building(0, Vector3.Zero);
        z.Price(b, 100).unlockWithUI = true;
        z.Start();
        z.StandOn(b);
        z.W.Seconds(1.2f);
        Assert.True(window.gameObject.activeSelf);
        Assert.False(window.buyButton!.interactable);
        Assert.False(z.Player.playing);

        // 90 + 10 is exactly the price of 100, so having just enough is enough. The button changes
        // on the next frame, whereas the purchase itself takes effect within the click: unlock,
        // payment, closing the window and letting the player go on are checked with no frame in
        // between.
        z.Level.ReachMoney(10, false);
        z.W.Frames(1);
        Assert.True(window.buyButton.interactable);
        window.buyButton.onClick.Invoke();
        Assert.True(b.IsUnlocked);
        Assert.Equal(0, z.Data.ZoneData.Coins);
        Assert.False(window.gameObject.activeSelf);
        Assert.True(z.Player.playing);
    }
}
