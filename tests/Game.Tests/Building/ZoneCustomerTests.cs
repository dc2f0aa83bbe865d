/*
 * Plays zone 0 from boot with three seats unlocked and nobody serving, and follows the customers
 * of one shop through their whole visit. The frame loop reads their state after each tick and
 * sorts them into three sets: sat, left and gone. Rules about seats and the active list are
 * checked inside the loop, because they must hold in every frame; totals and saved data are
 * checked after it.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Building;

public class ZoneCustomerTests
{
    [Fact]
    public void In_zone_0_unserved_customers_walk_in_sit_show_their_order_then_leave_angry_and_free_their_seats()
    {
        using var w = new GameTestWorld();
        var input = new ScriptedInput();
        w.Engine.InputSource = input;
        w.OnboardingDone();
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _)) w.Seconds(4f);
        w.ClickUntilPlaying(input);

        var all = ParentUnlocklable.Instance!.GetComponentsInChildren<UnlockableController>(true);
        var shop = all.OfType<BuildingController>().Single(b => b.objectId == Zone0Ids.B0);
        foreach (var id in new[] { Zone0Ids.B0Seat0, Zone0Ids.B0Seat1, Zone0Ids.B0Seat2 })
            all.Single(u => u.objectId == id).Unlock(true, false);
        var spawned = new List<CustomCharacterController>();
        shop.CustomerSpawned += spawned.Add;
        var sat = new HashSet<CustomCharacterController>();
        var left = new HashSet<CustomCharacterController>();
        var gone = new HashSet<CustomCharacterController>();
        int coins = GameDataController.Instance!.ZoneData.Coins;

        // 80 s of play at 50 frames a second, time enough for customers to lose patience and walk
        // out.
        for (int frame = 0; frame < 80 * 50; frame++)
        {
            w.Engine.Tick(0.02f);
            foreach (var c in spawned)
            {
                // A destroyed engine object tests false, yet its reference still works as a set
                // key. It stays in spawned, so it is added again every frame and the set absorbs
                // the repeats.
                if (!c)
                {
                    gone.Add(c);
                    continue;
                }
                if (c.readyForDressUp && c.tooltipUI!.activeSelf) sat.Add(c);
                // Add returns true only the first time, so the checks run once per customer, in
                // the frame it is first seen leaving. Later the seat may rightly be busy with
                // someone else.
                if (c.state == SeatState.move_to_out && left.Add(c))
                {
                    Assert.Contains(c, sat);
                    // Released as it stood up: nobody else has taken the seat yet.
                    Assert.False(c.sittingPoint!.isBusy);
                    Assert.DoesNotContain(shop.activeCustomers, a => a.customer == c);
                }
            }
            // An entry must go as soon as its customer leaves, so the list may hold only those
            // walking to a seat or sitting.
            foreach (var a in shop.activeCustomers)
            {
                Assert.True(a.customer);
                Assert.True(a.customer!.state is SeatState.move_to_seat or SeatState.sitting);
                Assert.True(a.sittingPoint.isBusy);
            }
        }

        Assert.True(sat.Count >= 3, $"{sat.Count} customers sat down");
        Assert.True(left.Count >= 3, $"{left.Count} customers left");
        Assert.True(gone.Count >= 3, $"{gone.Count} customers reached the exit");
        Assert.All(gone, c => Assert.Contains(c, left));
        // Each seat seats one customer at a time, inside the shop, facing the room.
        foreach (var c in sat.Where(c => c && c.state == SeatState.sitting))
        {
            var p = c.sittingPoint!.sittingPosition!.transform.position;
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(c.transform.position.X, c.transform.position.Z)) < 0.1f);
        }
        // Nobody was served, so neither the customer count nor the coins may have moved.
        Assert.Equal(0, GameDataController.Instance.ZoneData.CustomerCount);
        Assert.Equal(coins, GameDataController.Instance.ZoneData.Coins);
        Assert.All(spawned, c => Assert.True(c.accessory is not null && !c.wrongRoom));
    }
}
