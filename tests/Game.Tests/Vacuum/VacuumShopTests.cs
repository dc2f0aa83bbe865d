/*
 * Runs one shop with a robot until six customers have been dressed and their coins have reached
 * the balance, while the player stands more than 20 units off. The polled callback does the
 * worker's part and watches the robot, and the checks after it rule out the player as the
 * collector.
 */
using System.Numerics;
using SoleStreet.Platform;
using Status = SoleStreet.Game.VacoomController.VacoomStatus;

namespace SoleStreet.Game.Tests.Vacuum;

public class VacuumShopTests
{
    [Fact]
    public void A_shop_with_a_robot_collects_its_customers_money_while_the_player_stands_far_away()
    {
        using var v = new VacuumFixture(battery: 12, charging: 3, seats: 3);
        var player = v.Z.Player.transform.position;
        Assert.True(Vector3.Distance(player, VacuumFixture.ShopAt) > 20f);
        int coins = v.Coins;
        var served = new List<CustomCharacterController>();
        bool charged = false;
        // Serve every customer who sits down, as a worker would, until six have paid.
        Assert.True(v.RunUntil(() =>
        {
            foreach (var c in v.F.Spawned)
            {
                if (!c.readyForDressUp || served.Contains(c) || served.Count >= 6) continue;
                served.Add(c);
                c.DressUp(Blocks.Make("carried", MeshKind.Box, c.transform.position, new Vector3(0.4f), "#FF0000"), true);
            }
            // Charging is a passing state, so it is latched on each poll; the status read after
            // the run could already be another.
            charged |= v.Robot.status == Status.Charging;
            return served.Count >= 6 && v.Coins >= coins + 6 * 10;
        }, 240f), $"served {served.Count}, collected {v.Coins - coins}, robot {v.Robot.status}, places {v.Robot.GetDestinationCount()}");
        Assert.Equal(player, v.Z.Player.transform.position);
        // Six customers at 10 coins each: exactly 60 more, so a pile credited twice fails too.
        Assert.Equal(coins + 6 * 10, v.Coins);
        Assert.True(charged, "the robot never went home to charge");
        var piles = v.F.Spawned.SelectMany(c => c.moneyControllers).Select(m => m.Target).OfType<MoneyController>().ToList();
        Assert.All(piles, m => Assert.False(m.reachToPlayer));
    }
}
