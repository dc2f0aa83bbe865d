/*
 * Checks that a bought tennis club puts two players on its court and keeps a ball going between
 * them, and that a club bought earlier does so again after a restart. Club builds and prices the
 * building, and its TennisCourtController holds the players and the ball. The tests buy it by
 * standing the player inside the club's box collider while simulated time runs, then read
 * positions and rotations off the court.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Income;

public class TennisClubTests
{
    /// <summary>
    /// Shared by both tests, and by both builds in the restart test, so the rebuilt club has the
    /// same ids as the saved one.
    /// </summary>
    private static readonly TennisClub.Ids Ids = new("club", "stand", "score", "lights", "heli");

    private static PassiveBuildingController Club(ZoneFixture z, int price)
    {
        var club = TennisClub.Build(z.Root.transform, "Club", 0, new Vector3(30, 0, 10), Ids, 60f);
        z.Price(club, price);
        return club;
    }

    [Fact]
    public void Buying_the_club_starts_two_players_rallying_with_rackets()
    {
        using var z = new ZoneFixture(coins: 1000);
        var club = Club(z, 200);
        var court = club.GetComponent<TennisCourtController>()!;
        z.Start();
        z.W.Seconds(2f);
        // Two seconds have run without a purchase, so the empty court and hidden ball are not just
        // a matter of the first frame.
        Assert.Empty(court.players);
        Assert.False(court.ball!.activeSelf);

        // The collider's centre is in the club's local space; its height is set to 0 there before
        // the point is turned into world space.
        z.Player.transform.position = club.transform.TransformPoint(club.GetComponent<BoxCollider>()!.center with { Y = 0 });
        // Covers both the payment of 200 and the arrival of the players.
        z.W.Seconds(4f);
        Assert.Equal(UnlockableController.Status.unlocked, club.state);
        Assert.Equal(2, court.players.Count);
        // The last template is never taken.
        Assert.All(court.players, p => Assert.DoesNotContain("Player 2", p.name));
        foreach (var p in court.players)
        {
            Assert.True(p.playingTennis);
            Assert.True(p.Racket!.activeInHierarchy);
            // Each faces the far end of the court.
            var far = Vector3.Distance(p.transform.position, court.tennisPoint1) < Vector3.Distance(p.transform.position, court.tennisPoint2) ? court.tennisPoint2 : court.tennisPoint1;
            Assert.Equal(far, p.tennisTargetPoint);
            // A positive dot product means the player looks less than 90 degrees away from the far
            // end.
            Assert.True(Vector3.Dot(p.transform.forward, far - p.transform.position) > 0f);
        }

        // The ball goes from racket to racket, over the net, and the rackets swing.
        var a = court.players[0];
        var b = court.players[1];
        // A single frame cannot show a rally, so the extremes over 300 frames are collected: the
        // closest approach to either target, the greatest height, and whether the racket turned.
        float nearA = float.MaxValue, nearB = float.MaxValue, highest = 0f, swing = 0f;
        for (int i = 0; i < 300; i++)
        {
            z.W.Frames(1);
            var at = court.ball!.transform.position;
            nearA = MathF.Min(nearA, Vector3.Distance(at, a.ballTarget));
            nearB = MathF.Min(nearB, Vector3.Distance(at, b.ballTarget));
            highest = MathF.Max(highest, at.Y);
            // The dot of two unit quaternions is the cosine of half the angle between them; below
            // 0.99 the racket has turned by more than about 16 degrees. One such frame sets swing
            // to 1.
            swing = MathF.Max(swing, Quaternion.Dot(a.Racket!.transform.localRotation, Quaternion.Identity) < 0.99f ? 1f : 0f);
        }
        Assert.True(court.ball!.activeSelf);
        Assert.True(nearA < 0.2f && nearB < 0.2f, $"ball came within {nearA} of A and {nearB} of B");
        Assert.True(highest > 2f, $"the ball never rose over the net ({highest})");
        Assert.Equal(1f, swing);
        Assert.True(Vector3.Distance(a.ballTarget, a.transform.position) < 1.5f, "the ball meets the player, not some point away");
    }

    [Fact]
    public void A_club_bought_before_a_restart_plays_again_at_load()
    {
        using var z = new ZoneFixture(coins: 1000);
        var club = Club(z, 200);
        z.Start();
        z.Player.transform.position = club.transform.TransformPoint(club.GetComponent<BoxCollider>()!.center with { Y = 0 });
        z.W.Seconds(4f);
        Assert.Equal(UnlockableController.Status.unlocked, club.state);
        z.Restart();
        // The variable moves on to the rebuilt club, since the asserts below must read the new
        // object. Nobody stands on it this time, so the unlocked state comes from the save.
        club = TennisClub.Build(z.Root.transform, "Club", 0, new Vector3(30, 0, 10), Ids, 60f);
        z.Start();
        z.W.Frames(5);
        Assert.Equal(UnlockableController.Status.unlocked, club.state);
        Assert.Equal(2, club.GetComponent<TennisCourtController>()!.players.Count);
    }
}
