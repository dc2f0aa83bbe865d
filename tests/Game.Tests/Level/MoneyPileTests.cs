/*
 * Follows a money pile from its drop to the payment: it falls, lands as a trigger on the Money
 * layer, may merge with another pile, and is then paid out by the player's sweep or a robot's
 * claim. PileFixture builds the world these tests need, a floor, player, level, camera and pile
 * template, and its Drop and Sweep stand in for the customer and the player. The tests move time
 * by hand and compare flags on the pile with the coins in the zone data, so a lost or doubled
 * payment shows. MoneyFloorTests works on a zone with two buildings instead and checks how the
 * floor is topped up with piles.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Level;

/// <summary>Money piles on a small floor: landing, merging and the flights that pay them out.</summary>
public class MoneyPileTests
{
    /// <summary>
    /// Owns the world and disposes it. Level.playing is set last, after the objects are wired and
    /// one frame has run; a swept pile does not fly while it is false.
    /// </summary>
    internal sealed class PileFixture : IDisposable
    {
        public GameTestWorld W { get; } = new();
        public LevelController Level { get; }
        public GameDataController Data { get; }
        public PlayerController Player { get; }
        public GameObject Template { get; }

        public PileFixture(int coins = 0)
        {
            var d = new GameObject("data");
            using (W.Engine.Batch())
            {
                var c = d.AddComponent<GameDataController>();
                // The starting balance reaches ZoneData through this field, which is set in the
                // same batch that adds the component. Tests count from it, as in 5 + 17 = 22.
                c.defaultMoneyForDebug = coins;
                c.defaultDiamondForDebug = 0;
            }
            Data = d.GetComponent<GameDataController>()!;
            var floor = new GameObject("floor");
            var box = floor.AddComponent<BoxCollider>();
            box.size = new Vector3(40, 1, 40);
            // The box is one unit high and centred half a unit down, which puts the floor's
            // surface at height 0.
            box.center = new Vector3(0, -0.5f, 0);
            Level = new GameObject("level").AddComponent<LevelController>();
            Level.inGameCoinIcon = new GameObject("coinIcon").transform;
            // The player stands eight units to the side, so a swept pile near the origin has a
            // real distance to fly.
            Player = new GameObject("player").AddComponent<PlayerController>();
            Player.transform.position = new Vector3(8, 0, 0);
            // These tests sweep by hand (Sweep below); the player's own sweep stays out of reach.
            Player.moneyPickDistance = 0f;
            var holder = UIObject.Create("money label holder");
            var turn = UIObject.Create("turn", holder.transform);
            Player.playerMoneyText = UIObject.Create<SoleStreet.Platform.UI.Text>("money label", turn.transform);
            Player.playerMoneyText.gameObject.SetActive(false);
            // Far longer than the waits in these tests, so the label's sum can still be read
            // seconds after a payment.
            Player.moneyTextFadeDuration = 100f;
            Level.playerController = Player;
            Template = Prefabs.MoneyPile(new GameObject("templates").transform);
            // A camera looking down at the origin: piles there are seen, piles far behind it are not.
            var cam = new GameObject("camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 12, -10);
            cam.transform.LookAt(Vector3.Zero, Vector3.UnitY);
            W.Frames(1);
            Level.playing = true;
        }

        /// <summary>Drops a pile at <paramref name="at"/> (above the floor) as a customer would.</summary>
        public MoneyController Drop(Vector3 at, int amount, float wait = 0.6f)
        {
            // The template is inactive, so the copy is positioned first and switched on
            // afterwards; it never appears at the template's own place.
            var go = EngineObject.Instantiate(Template, null);
            go.transform.position = at;
            go.SetActive(true);
            var pile = go.GetComponent<MoneyController>()!;
            pile.moneyAmount = amount;
            // The wait is the time until the pile counts as landed, whatever height it falls from.
            // A test that sweeps must first let more than this pass.
            pile.StartCoroutine(pile.Bounce(wait));
            return pile;
        }

        /// <summary>What the player's sweep does to a landed pile.</summary>
        public void Sweep(MoneyController pile)
        {
            // The mark is set before the coroutine starts, since Bounce run on a picked pile with
            // no wait begins the payout instead of a landing. The collider goes off so that a pile
            // on its way can't touch anything.
            pile.picked = true;
            pile.StartCoroutine(pile.Bounce(0));
            if (pile.cl is not null) pile.cl.enabled = false;
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void A_dropped_pile_lands_as_a_collectable_trigger_on_the_money_layer()
    {
        using var f = new PileFixture();
        var pile = f.Drop(new Vector3(0, 1.5f, 0), 10);
        f.W.Seconds(0.3f);
        // At 0.3 of its 0.6 seconds the pile still has its body and is not yet on the layer.
        Assert.False(pile.bounce);
        Assert.NotEqual(MoneyController.MoneyLayer, pile.gameObject.layer);
        Assert.NotNull(pile.GetComponent<Rigidbody>());

        // 0.8 seconds in total, past the wait: the pile has switched from falling body to trigger.
        f.W.Seconds(0.5f);
        Assert.True(pile.bounce);
        Assert.Equal(MoneyController.MoneyLayer, pile.gameObject.layer);
        Assert.True(pile.cl!.isTrigger);
        Assert.Null(pile.GetComponent<Rigidbody>());
        Assert.False(pile.trail!.activeSelf);
        // The body fell while it had one: it lies on the floor, not where it was dropped.
        Assert.True(pile.transform.position.Y < 0.5f, $"pile at {pile.transform.position}");
    }

    [Fact]
    public void A_recycled_pile_lands_on_its_own_delay_each_life_and_a_wait_cut_short_by_its_end_does_not_follow_it()
    {
        using var f = new PileFixture();
        // From here on a destroyed copy of this template is kept and handed out again by
        // Instantiate.
        Pools.Recycle(f.Template);
        var first = f.Drop(new Vector3(0, 1.5f, 0), 10, wait: 10f);
        // Restarts the landing through StartBounce with the same ten seconds, so a long wait is
        // pending when the pile is destroyed.
        first.StartBounce(10f);
        f.W.Seconds(0.5f);
        // Gone while its landing waits: the next life must wait its own delay, not the rest of this one.
        EngineObject.Destroy(first.gameObject);
        // Gives the destroyed pile time to go back to the pool before the next one is asked for.
        f.W.Frames(2);
        for (int life = 0; life < 2; life++)
        {
            var go = EngineObject.Instantiate(f.Template, null);
            go.transform.position = new Vector3(life * 3, 1.5f, 0);
            go.SetActive(true);
            var pile = go.GetComponent<MoneyController>()!;
            // Proves the pool gave back the same object; with a fresh one the checks below would
            // say nothing about leftovers.
            Assert.Same(first, pile);
            pile.StartBounce(0.6f);
            Assert.True(pile.trail!.activeSelf);
            // The two waits bracket the 0.6 second delay: not landed at 0.4, landed at 0.8. A
            // leftover from an earlier life would break one side or the other.
            f.W.Seconds(0.4f);
            Assert.False(pile.bounce);
            f.W.Seconds(0.4f);
            Assert.True(pile.bounce);
            Assert.Equal(MoneyController.MoneyLayer, pile.gameObject.layer);
            Assert.True(pile.cl!.isTrigger);
            EngineObject.Destroy(go);
            f.W.Frames(2);
        }
    }

    [Fact]
    public void Two_piles_dropped_on_one_spot_become_one_and_pay_their_sum_once()
    {
        using var f = new PileFixture(coins: 5);
        var below = f.Drop(new Vector3(0, 0.3f, 0), 10);
        // The first pile has to be down before the second falls on it, so that it is clear which
        // one survives.
        f.W.Seconds(1f);
        Assert.True(below.bounce);
        var above = f.Drop(new Vector3(0, 2f, 0), 7);
        f.W.Seconds(1f);

        // The pile that fell later is the one that goes. Its moneyAdded flag marks its 7 as handed
        // over, and the lower pile holds 10 + 7.
        Assert.False(EngineObject.IsAlive(above));
        Assert.True(above.moneyAdded);
        Assert.Equal(17, below.moneyAmount);
        Assert.Single(EngineObject.FindObjectsOfType<MoneyController>());

        f.Sweep(below);
        f.W.Seconds(3f);
        Assert.True(below.reachToPlayer);
        Assert.Equal(5 + 17, f.Data.ZoneData.Coins);
        // The player's label counts the same amount, and the pile is gone after its short delay.
        Assert.Equal(17, f.Player.moneyAmount);
        Assert.Equal("+17$", f.Player.playerMoneyText!.text);
        Assert.Empty(EngineObject.FindObjectsOfType<MoneyController>());
        // Two more seconds would reveal a late second payment from the merged pile.
        f.W.Seconds(2f);
        Assert.Equal(22, f.Data.ZoneData.Coins);
    }

    [Fact]
    public void Piles_landing_side_by_side_keep_their_own_amounts()
    {
        using var f = new PileFixture();
        // Four units apart, so they must not merge, and the two sweeps pay 4 + 6 separately.
        var a = f.Drop(new Vector3(-2, 0.3f, 0), 4);
        var b = f.Drop(new Vector3(2, 0.3f, 0), 6);
        f.W.Seconds(1f);
        Assert.Equal(4, a.moneyAmount);
        Assert.Equal(6, b.moneyAmount);
        f.Sweep(a);
        f.Sweep(b);
        f.W.Seconds(3f);
        Assert.Equal(10, f.Data.ZoneData.Coins);
    }

    [Fact]
    public void Piles_placed_landed_on_one_spot_merge_without_losing_either_amount()
    {
        // The unseen drop places piles already landed: kinematic, trigger, Money layer.
        using var f = new PileFixture();
        var piles = new List<MoneyController>();
        foreach (var amount in new[] { 3, 4 })
        {
            var go = EngineObject.Instantiate(f.Template, null);
            go.transform.position = new Vector3(1, 0.75f, 1);
            go.SetActive(true);
            var pile = go.GetComponent<MoneyController>()!;
            // These steps set up the landed state by hand, without Bounce, so no fall or landing
            // wait plays a part in the merge.
            pile.moneyAmount = amount;
            pile.rb!.isKinematic = true;
            pile.cl!.isTrigger = true;
            go.layer = MoneyController.MoneyLayer;
            pile.bounce = true;
            piles.Add(pile);
        }
        f.W.Seconds(0.2f);
        var left = EngineObject.FindObjectsOfType<MoneyController>();
        // Checks the sum and leaves open how many piles remain: one of 7, or a 3 and a 4, would
        // both keep the money whole.
        Assert.Equal(7, left.Sum(p => p.moneyAmount));
        foreach (var p in left) f.Sweep(p);
        f.W.Seconds(3f);
        Assert.Equal(7, f.Data.ZoneData.Coins);
    }

    [Fact]
    public void A_pile_collected_while_play_is_paused_waits_in_place_and_flies_on_after()
    {
        using var f = new PileFixture();
        var pile = f.Drop(new Vector3(0, 0.3f, 0), 10);
        f.W.Seconds(1f);
        var at = pile.transform.position;
        // Play stops before the sweep, so the flight is requested during the pause and has to be
        // held, neither dropped nor paid.
        f.Level.playing = false;
        f.Sweep(pile);
        f.W.Seconds(3f);
        Assert.Equal(at, pile.transform.position);
        Assert.False(pile.reachToPlayer);
        Assert.Equal(0, f.Data.ZoneData.Coins);

        f.Level.playing = true;
        // A tenth of a second is enough to see movement; no second sweep is needed after the
        // pause.
        f.W.Seconds(0.1f);
        Assert.NotEqual(at, pile.transform.position);
        f.W.Seconds(3f);
        Assert.True(pile.reachToPlayer);
        Assert.Equal(10, f.Data.ZoneData.Coins);
    }

    [Fact]
    public void A_pile_is_not_collected_before_it_has_landed()
    {
        using var f = new PileFixture();
        var pile = f.Drop(new Vector3(0, 0.3f, 0), 10, wait: 2f);
        // With half of the two-second wait left, both ways of collecting are tried: the player's
        // mark and a robot's claim. Neither may pay or arrive yet.
        pile.picked = true;
        var robot = new GameObject("robot").transform;
        pile.SetVacoom(robot);
        f.W.Seconds(1f);
        Assert.Equal(0, f.Data.ZoneData.Coins);
        Assert.False(pile.reachedVacoom);
    }

    [Theory]
    [InlineData(true, 4, 0.4f)]
    [InlineData(false, 1, 0.1f)]
    public void A_robot_claim_flies_a_seen_pile_and_credits_an_unseen_one_at_once(bool seen, int minSteps, float destroyDelay)
    {
        using var f = new PileFixture(coins: 1);
        var robot = new GameObject("robot").transform;
        robot.position = new Vector3(0, 0, 4);
        // Far behind the camera when unseen.
        var pile = f.Drop(seen ? new Vector3(0, 0.3f, -4) : new Vector3(0, 0.3f, -60), 10);
        f.W.Seconds(1f);
        Assert.Equal(seen, pile.visible);

        pile.SetVacoom(robot);
        int steps = 0;
        // The cap of 500 frames turns a pile that never arrives into a failed assertion instead of
        // an endless loop.
        while (!pile.reachedVacoom && steps < 500)
        {
            f.W.Frames(1);
            steps++;
        }
        Assert.True(pile.reachedVacoom);
        Assert.True(steps >= minSteps, $"arrived after {steps} frames");
        // An unseen pile is credited after exactly one frame without having to reach the robot. A
        // seen one takes at least four and must end within ArriveDistance of it.
        if (!seen) Assert.Equal(1, steps);
        else Assert.True(Vector3.Distance(pile.transform.position, robot.position) < MoneyController.ArriveDistance);
        Assert.Equal(11, f.Data.ZoneData.Coins);
        // Credited to the balance only: the player's label stays for piles the player collects.
        Assert.Equal(0, f.Player.moneyAmount);
        // Looks 0.05 seconds before and after the expected removal, 0.4 seconds after arrival for
        // a seen pile and 0.1 for an unseen one. Removal must not pay again.
        f.W.Seconds(destroyDelay - 0.05f);
        Assert.True(EngineObject.IsAlive(pile));
        f.W.Seconds(0.1f);
        Assert.False(EngineObject.IsAlive(pile));
        Assert.Equal(11, f.Data.ZoneData.Coins);
    }

    [Fact]
    public void A_collected_pile_flies_its_icon_from_the_pile_into_the_HUD_money_icon()
    {
        using var f = new PileFixture();
        FlyIconAndCheck(f);
    }

    [Fact]
    public void A_pile_in_a_second_world_on_the_same_thread_flies_its_icon_into_the_HUD_too()
    {
        // The flights are reused; one left over from a world gone must not be revived in the next.
        using (var first = new PileFixture()) FlyIconAndCheck(first);
        using var f = new PileFixture();
        FlyIconAndCheck(f);
    }

    /// <summary>
    /// Runs one whole collection and follows the icon, which sets off when the pile reaches the
    /// player. It builds its own canvas in the current world, so it can run once per world.
    /// </summary>
    private static void FlyIconAndCheck(PileFixture f)
    {
        var hud = UIObject.CreateCanvas("HUD");
        var hudIcon = UiKit.Icon(hud.transform, "Money Icon", "banknote", UiKit.TopRight, new Vector2(-40, -40), 44).transform;
        // Replaces the fixture's plain icon object before the sweep, so that the flight has a
        // target on a real canvas.
        f.Level.inGameCoinIcon = hudIcon;
        var pile = f.Drop(new Vector3(0, 0.3f, 0), 10);
        f.W.Seconds(1f);
        var icon = pile.moneyIcon!;
        Assert.False(icon.activeInHierarchy);
        f.Sweep(pile);
        while (!pile.reachToPlayer) f.W.Frames(1);

        Assert.True(icon.activeInHierarchy);
        // The icon has left the pile and hangs under the canvas, so it can outlive the pile and
        // shares the target's space.
        Assert.Same(hud.transform, icon.transform.parent);
        var start = icon.transform.position;
        // A start close to the target would let the arrival check pass without any flight.
        Assert.True(Vector3.Distance(start, hudIcon.position) > 50, $"starts at {start}, HUD icon at {hudIcon.position}");
        // The icon must be on target after 0.32 seconds and gone a tenth of a second later.
        f.W.Seconds(0.32f);
        Assert.True(Vector3.Distance(icon.transform.position, hudIcon.position) < 0.5f, $"icon at {icon.transform.position}");
        f.W.Seconds(0.1f);
        Assert.False(EngineObject.IsAlive(icon));
    }

    [Fact]
    public void A_pile_placed_landed_is_collectable_at_once_and_pays_once()
    {
        using var f = new PileFixture();
        var go = EngineObject.Instantiate(f.Template, null);
        go.SetActive(true);
        var pile = go.GetComponent<MoneyController>()!;
        pile.moneyAmount = 6;
        // PlaceLanded does at once what Bounce does after its wait, so the flag and the layer are
        // right before any frame has run.
        pile.PlaceLanded(new Vector3(1, 0.1f, 1));
        Assert.True(pile.bounce);
        Assert.Equal(MoneyController.MoneyLayer, go.layer);
        f.W.Seconds(1f);
        // No fall: it stays where it was placed.
        Assert.Equal(new Vector3(1, 0.1f, 1), go.transform.position);
        f.Sweep(pile);
        f.W.Seconds(3f);
        Assert.Equal(6, f.Data.ZoneData.Coins);
    }
}

public class MoneyFloorTests
{
    [Fact]
    public void The_floor_is_topped_up_to_the_target_inside_the_open_shops_only()
    {
        using var z = new SoleStreet.Game.Tests.Unlock.ZoneFixture();
        var open = z.Building(0, Vector3.Zero);
        open.autoUnlock = true;
        // This building is priced and stays shut. It stands 100 units off, so a pile placed in it
        // would fail the X range check below.
        var shut = z.Building(1, new Vector3(100, 0, 0));
        z.Price(shut, 500);
        z.Start();
        Assert.Equal(0, MoneyFloor.TopUp(0));
        // TopUp returns the number of piles it added, not the number lying there. Asked again for
        // the same target, it returns 0.
        Assert.Equal(12, MoneyFloor.TopUp(12));
        Assert.Equal(12, MoneyFloor.Count());
        Assert.Equal(0, MoneyFloor.TopUp(12));
        z.W.Frames(2);
        // Piles that happen to land on each other merge; no money is lost by it.
        var piles = EngineObject.FindObjectsOfType<MoneyController>();
        // Twelve piles of 10 each. The sum is compared because merging lowers the number of piles
        // but not the money.
        Assert.Equal(120, piles.Sum(p => p.moneyAmount));
        Assert.All(piles, p =>
        {
            Assert.True(p.bounce);
            Assert.InRange(p.transform.position.X, -MoneyFloor.Spread.X, MoneyFloor.Spread.X);
            // Spread is a flat vector: its Y is the extent along Z.
            Assert.InRange(p.transform.position.Z, -MoneyFloor.Spread.Y, MoneyFloor.Spread.Y);
        });
        // Collected piles no longer count: the next top-up replaces them.
        int lying = MoneyFloor.Count();
        piles[0].picked = true;
        piles[1].picked = true;
        // If one pair had merged, 11 piles would be lying; marking two leaves 9, and the top-up
        // adds 12 - 11 + 2 = 3.
        Assert.Equal(12 - lying + 2, MoneyFloor.TopUp(12));
        Assert.Equal(12, MoneyFloor.Count());
    }
}
