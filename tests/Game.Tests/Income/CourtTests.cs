/*
 * Checks the basketball court: buying the hoop brings in three players, a thrown ball returns to
 * its player, and the net reacts to a ball passing through the ring. The two purchase tests build
 * a hoop inside a free building with Court, then let ZoneFixture start the zone and run time. The
 * ball and net tests skip the purchase and set up single objects by hand, so only the piece under
 * test moves.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Income;

public class CourtTests
{
    private static (UnlockableController hoop, BasketCourtController court) Court(ZoneFixture z, int price, int templates, bool free = false)
    {
        var b = z.Pad<PassiveBuildingController>("Court", z.Root.transform, UnlockType.PassiveBuilding, new Vector3(20, 0, 0));
        // The building costs nothing and opens by itself, which leaves the hoop as the only
        // purchase in play.
        z.Price(b, 0).autoUnlock = true;
        var hoop = z.Pad<UnlockableController>("Hoop", b.transform, UnlockType.BasketHoop, new Vector3(20, 0, -6));
        z.Price(hoop, price).autoUnlock = free;
        BasketCourtController court;
        using (z.W.Engine.Batch()) court = hoop.gameObject.AddComponent<BasketCourtController>();
        // The holder is inactive, so the template players stay out of the scene and serve only as
        // sources for the court.
        var t = ZoneFixture.Child(hoop.gameObject, "Templates", active: false);
        for (int i = 0; i < templates; i++) court.basketPlayers.Add(Prefabs.CourtPlayer(t.transform, $"Player {i}", CharacterLook.Default));
        court.basketPoint1 = new Vector3(20, 2.7f, -6.45f);
        // Spawn points lie at x = 25 and shoot points at x = 17, 20 and 23, so each player has at
        // least 2 units to walk and arrival cannot be mistaken for spawning in place.
        for (int i = 0; i < 3; i++)
        {
            court.playerSpawnPoints.Add(new Vector3(25, 0, -2 + i));
            court.playerShootPoints.Add(new Vector3(17 + 3 * i, 0, -2));
        }
        return (hoop, court);
    }

    [Fact]
    public void Buying_the_hoop_fills_the_court_and_the_players_walk_to_their_shoot_points()
    {
        using var z = new ZoneFixture(coins: 1000);
        var (hoop, court) = Court(z, 100, templates: 3);
        z.Start();
        // Time to show that a locked hoop brings nobody, so the players counted later come from
        // the purchase.
        z.W.Seconds(2f);
        Assert.Empty(court.players);
        z.StandOn(hoop);
        z.W.Seconds(3f);
        Assert.Equal(UnlockableController.Status.unlocked, hoop.state);
        Assert.Equal(3, court.players.Count);
        // The last template is never taken.
        Assert.All(court.players, p => Assert.DoesNotContain("Player 2", p.name));
        z.W.Seconds(8f);
        for (int i = 0; i < 3; i++)
        {
            var p = court.players[i];
            Assert.Equal(court.playerShootPoints[i], p.shootPoint);
            // Height is dropped from the position, since the shoot points lie on the ground and
            // only the place on the floor matters.
            Assert.True(Vector3.Distance(p.transform.position with { Y = 0 }, court.playerShootPoints[i]) < 0.1f, $"{p.name} at {p.transform.position}");
        }
        Assert.Contains(court.players, p => p.playing);
    }

    [Fact]
    public void A_court_bought_before_a_restart_is_full_again_at_load()
    {
        using var z = new ZoneFixture(coins: 1000);
        var (hoop, _) = Court(z, 0, templates: 1, free: true);
        z.Start();
        z.W.Frames(5);
        Assert.Equal(UnlockableController.Status.unlocked, hoop.state);
        z.Restart();
        // The hoop and court are built again after the restart. One template must fill all three
        // places, so the number of players does not depend on the number of templates.
        var (_, court) = Court(z, 0, templates: 1, free: true);
        z.Start();
        z.W.Frames(5);
        Assert.Equal(3, court.players.Count);
    }

    [Fact]
    public void A_ball_vanishes_after_its_bounces_and_hands_the_shot_back()
    {
        using var z = new ZoneFixture();
        var t = new GameObject("Templates");
        var template = Prefabs.CourtPlayer(t.transform, "Player", CharacterLook.Default);
        var p = EngineObject.Instantiate(template, null).GetComponent<CharacterController>()!;
        p.gameObject.SetActive(true);
        var ball = p.ball!.GetComponent<BasketBallController>()!;
        ball.player = p;
        // Puts the player in the middle of a shot without a throw; these are the flags the ball
        // has to clear.
        p.playing = p.playingBasket = true;
        p.ball.SetActive(true);
        Prefabs.CourtFloorBody(t.transform, Vector3.Zero, new Vector2(40, 40));
        // Hands the ball to physics, so it falls onto the floor body and bounces.
        p.ball.GetComponent<Rigidbody>()!.isKinematic = false;
        // Well inside the ten seconds after which a stuck ball is taken back anyway.
        Assert.True(RunUntil(z, () => !p.ball.activeSelf, 8f));
        Assert.False(p.playing);
        Assert.False(p.playingBasket);
        Assert.Equal(0, ball.bounce);
        Assert.True(p.ball.GetComponent<Rigidbody>()!.isKinematic);
    }

    private static bool RunUntil(ZoneFixture z, Func<bool> until, float seconds)
    {
        // The condition is tested before each frame, so one that already holds costs no time, and
        // once more after the last frame. The step equals the default of Frames, which keeps t in
        // line with game time.
        for (float t = 0; t < seconds; t += 0.02f)
        {
            if (until()) return true;
            z.W.Frames(1);
        }
        return until();
    }

    [Fact]
    public void The_net_swings_when_a_ball_drops_through_the_ring_and_settles()
    {
        using var z = new ZoneFixture();
        var holder = new GameObject("Hoop");
        var net = Prefabs.Net(holder.transform, new Vector3(0, 2.7f, 0), 0.3f);
        var ball = new GameObject("Ball");
        net.balls.Add(ball.transform);
        ball.transform.position = new Vector3(0, 3.5f, 0);
        z.W.Frames(2);
        Assert.Equal(0f, net.Swing);
        ball.transform.position = new Vector3(2f, 2.0f, 0); // past the ring, not through it
        z.W.Frames(2);
        Assert.Equal(0f, net.Swing);
        // Back above the ring for one frame, so that the next move takes the ball from 3.2 to 2.4,
        // across the ring at 2.7 and only 0.05 from its axis.
        ball.transform.position = new Vector3(0.05f, 3.2f, 0);
        z.W.Frames(1);
        ball.transform.position = new Vector3(0.05f, 2.4f, 0);
        z.W.Frames(3);
        Assert.True(net.Swing > 0.01f);
        z.W.Seconds(5f);
        // Tested against a small limit, because the swing dies away gradually.
        Assert.True(net.Swing < 0.005f);
    }
}
