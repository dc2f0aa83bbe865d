/*
 * Drives the guided opening by standing the player on pads and at shelves: the first seat is
 * bought, two customers are served, and the closing flags are checked. Run does the steering, with
 * Stand to move the player and Until to step the clock, clear pop-ups and poll a condition. The
 * steps must keep their order, since each waits for the state that the one before leaves. A
 * separate test checks only where the shop start puts the player.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Onboarding;

/// <summary>The first shop's guided sequence on the real zone 0, played from an empty save to its end.</summary>
public class FirstShopSequenceTests
{
    /// <summary>
    /// Remote setting that selects the start inside the shop. A world made without it begins on the
    /// court and has to buy the hoop first.
    /// </summary>
    private static readonly Dictionary<string, string> ShopStart = new() { ["startingBlock"] = "shop" };

    private sealed class Run(GameTestWorld w, ScriptedInput input)
    {
        /// <summary>
        /// Looked up at each use, so it follows the current level; it cannot be used before a level
        /// with a player exists.
        /// </summary>
        public PlayerController P => LevelController.instance!.playerController!;

        /// <summary>
        /// Moves the rigidbody along with the transform, so that physics and the visible position
        /// agree at once. Setting only one could leave pad triggers working from the old place.
        /// </summary>
        public void Stand(Vector3 at)
        {
            var body = P.GetComponent<Rigidbody>()!;
            body.position = at;
            P.transform.position = at;
        }

        /// <summary>Taps pop-ups away (a tap in the lower middle, clear of the HUD) until <paramref name="done"/> holds.</summary>
        public bool Until(Func<bool> done, float seconds, Action? each = null)
        {
            // A condition that already holds returns before anything is moved or tapped. Time is
            // counted in rounds of 0.25 s without the two frames of a tap, so a wait with many
            // pop-ups runs a little longer than the limit given.
            for (float t = 0; t < seconds; t += 0.25f)
            {
                if (done()) return true;
                // Runs again in each round, so a Stand passed here puts the player back on the pad
                // until the purchase is through.
                each?.Invoke();
                if (LevelController.instance?.guiadanceController?._isActive == true)
                {
                    input.Press(new Vector2(640, 600));
                    // The press is held for two frames so that the game sees it down before it is
                    // released.
                    w.Frames(2, 1 / 60f);
                    input.Release();
                }
                w.Seconds(0.25f, 1 / 60f);
            }
            // Checked once more, because the last round may have met the condition after its own
            // test.
            return done();
        }
    }

    /// <summary>
    /// Leaving the seat is the sign of having been served, whether the customer heads for the exit
    /// or for the automat.
    /// </summary>
    private static bool Served(CustomCharacterController c) => c.state is SeatState.move_to_out or SeatState.move_to_automat;

    /// <summary>No pop-up up and the game running: a step onto a pad now counts.</summary>
    private static bool Calm() => LevelController.instance is { playing: true } l && l.guiadanceController?._isActive != true;

    [Fact]
    public void With_the_shop_start_a_new_player_starts_inside_the_first_shop_by_the_first_seats_pad_and_shelf()
    {
        using var w = new GameTestWorld(remote: ShopStart);
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _)) w.Seconds(4f, 1 / 60f);
        var shop = GameBrain.Instance!.GetComponentsInChildren<BuildingController>(true).Single(b => b.index == 0);
        var at = LevelController.instance!.playerController!.transform.position;
        float Flat(Vector3 p) => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z));
        // RoomSize is a flat size: its X runs along world X and its Y along world Z, which is why
        // half.Y bounds at.Z below.
        var half = Zone0.RoomSize / 2;
        var centre = shop.transform.position;
        Assert.InRange(at.X, centre.X - half.X, centre.X + half.X);
        Assert.InRange(at.Z, centre.Z - half.Y, centre.Z + half.Y);
        var seat0 = shop.seats.Single(s => s.index == 0);
        // The seat must still be unbought: this start only places the player near the pad.
        Assert.Equal(UnlockableController.Status.locked, seat0.state);
        Assert.True(Flat(seat0.unlockObject!.transform.position) < 3f, "the first seat's pad is not at hand");
        Assert.True(Flat(shop.shelfs.Single(s => s.index == 0).pickArea!.transform.position) < 6f, "the first shelf is not at hand");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_scripted_customers_are_served_from_both_shelves_and_the_sequence_ends_with_seat_2s_arrow(bool shopStart)
    {
        using var w = shopStart ? new GameTestWorld(remote: ShopStart) : new GameTestWorld();
        var input = new ScriptedInput();
        w.Engine.InputSource = input;
        GameScenes.Boot(w.Engine);
        var run = new Run(w, input);
        // Stays open to the end of the test, because the lines serve both a failure message and
        // the last assertion.
        using var capture = Log.Capture(out var lines);
        w.Seconds(6f, 1 / 60f);

        var shop = GameBrain.Instance!.GetComponentsInChildren<BuildingController>(true).Single(b => b.index == 0);
        var data = GameDataController.Instance!;
        var seat0 = shop.seats.Single(s => s.index == 0);
        var s1 = shop.shelfs.Single(s => s.index == 0);
        var s2 = shop.shelfs.Single(s => s.index == 1);
        var seat2 = shop.seats.Single(s => s.index == 2);

        // The tour (court start) ends with the court's hoop, bought on its pad; the first seat is then bought on its pad.
        if (!shopStart)
        {
            // The player is put back on the hoop's locked area in each round, for up to 30 s,
            // until the purchase completes.
            var hoop = EngineObject.FindObjectsOfType<UnlockableController>(true).First(u => u.unlockType == UnlockType.BasketHoop);
            Assert.True(run.Until(() => hoop.IsUnlocked, 30f, () => run.Stand(hoop.lockedArea!.transform.position)), "the hoop was not bought");
        }
        // The && binds before the ||: the court start needs a locked seat and the main onboarding
        // completed, the shop start only the locked seat. Locked here means on offer, the state
        // from which the seat can be bought.
        Assert.True(run.Until(() => seat0.state == UnlockableController.Status.locked && data.GameData.MainOnboardingCompleted || shopStart && seat0.state == UnlockableController.Status.locked, 60f),
            "the first seat never became purchasable");
        Assert.True(run.Until(() => seat0.IsUnlocked, 20f, () => run.Stand(seat0.unlockObject!.transform.position)), "the first seat was not bought");

        // First customer: the first shelf opens once they sit; standing at its pick square serves them.
        CustomCharacterController? c1 = null;
        // The assignment inside the condition keeps the customer that ended the wait, so the later
        // checks follow that same one.
        Assert.True(run.Until(() => (c1 = shop.onboardingCustomers.FirstOrDefault()?.customer) is not null, 30f), "no first customer");
        // Calm is part of the wait because Stand is called just once afterwards, and a step onto
        // the pick square does not count while a pop-up is up.
        Assert.True(run.Until(() => c1!.state == SeatState.sitting && s1.canPick && Calm(), 30f), "the first customer did not sit");
        run.Stand(s1.pickArea!.transform.position);
        Assert.True(run.Until(() => Served(c1!), 60f), $"the first customer was not served: {c1!.state}, shelf open {s1.canPick} canStack {s1.CanStack()} parent {s1.arrowController?.parentArrowController?.processed}, carried {run.P.stackedObjects.Count} of {run.P.currentStackSize}, playing {LevelController.instance!.playing}/{run.P.playing}, trig {run.P.GetComponent<Rigidbody>()!.position}, pop-up {LevelController.instance.guiadanceController?._isActive}, player {run.P.transform.position} shelf {s1.pickArea!.transform.position} seat {c1.transform.position}");

        // Second customer: sits on seat 1 and wants what the second shelf sells.
        CustomCharacterController? c2 = null;
        // The first customer may still be in the list on the way out, so they are passed over, as
        // are destroyed ones; otherwise c2 could turn out to be c1.
        Assert.True(run.Until(() => (c2 = shop.onboardingCustomers.Select(a => a.customer).FirstOrDefault(c => c != c1 && c is not null && !c.IsDestroyed)) is not null, 10f),
            "no second customer: " + string.Join(" | ", lines.Select(l => l.Message).Where(m => m.Contains("onboarding", StringComparison.Ordinal))));
        Assert.True(s2.IsUnlocked, "the second shelf is not there for the second customer");
        // Customer and shelf must refer to the same accessory, or standing at the second shelf
        // would not serve them.
        Assert.Same(s2.accessory, c2!.accessory);
        Assert.Equal(1, shop.onboardingCustomers.Single(a => a.customer == c2).sittingPoint.seatController!.index);
        Assert.True(run.Until(() => c2.state == SeatState.sitting && s2.canPick && Calm(), 30f), "the second customer did not sit");
        run.Stand(s2.pickArea!.transform.position);
        Assert.True(run.Until(() => Served(c2), 60f), "the second customer was not served");

        // The end: flags set, the shop back to regular flow, and seat 2 shown or waiting for its price.
        Assert.True(data.GameData.FirstBuildingOnboardingCompleted);
        Assert.True(data.GameData.MainOnboardingCompleted);
        Assert.False(shop.onboarding);
        Assert.True(seat2.focusWhenUnlockPriceEarned || seat2.arrowController!.gameObject.activeSelf);
        // The log is searched as well, since a step left out or a sequence cut short is reported
        // there.
        Assert.DoesNotContain(lines, l => l.Message.Contains("ends early", StringComparison.Ordinal) || l.Message.Contains("is skipped", StringComparison.Ordinal));
    }
}
