/*
 * Plays the real zone 0 to check the first shop's money box and the key that a paid seat drops.
 * Both tests find their objects in the loaded scene, advance it in small frames, and call
 * StartGame again whenever playing has gone false during the wait. Results are read from the
 * objects themselves, the zone data and the texts on screen.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Player;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Level;

/// <summary>The real zone 0: its money boxes and the keys its seats drop.</summary>
public class ZoneMoneyTests
{
    /// <summary>
    /// Inactive objects are searched as well, since the box is not shown at first. Single also
    /// makes the lookup fail unless exactly one box belongs to the building with index 0.
    /// </summary>
    private static MoneyBoxController FirstShopBox() =>
        EngineObject.FindObjectsOfType<MoneyBoxController>(true).Single(b => b.GetComponentInParent<BuildingController>(true)!.index == 0);

    [Fact]
    public void The_first_shops_box_turns_up_after_its_wait_once_the_zone_has_enough_seats()
    {
        using var z = new ZoneWalkTests.Zone();
        var box = FirstShopBox();
        Assert.False(box.Shown);
        int needed = LevelController.RemoteConfigSetting.moneyBagUnlockLevel;
        Assert.True(needed >= 3);
        // Enough seats: open the zone up.
        using (Log.Capture(out _)) BusyZone.OpenEverything();
        Assert.True(GameDataController.Instance!.ZoneData.SeatCount >= needed);
        z.Level.StartGame();
        using (Log.Capture(out _))
        {
            // Waits up to 200 simulated seconds in steps of 0.1 and stops on the frame in which
            // the box shows, so the timer can be checked at its starting text.
            for (float t = 0; t < 200 && !box.Shown; t += 0.1f)
            {
                if (!z.Level.playing) z.Level.StartGame();
                z.W.Frames(1, 0.1f);
            }
        }
        Assert.True(box.Shown);
        Assert.True(box.moneyInstance!.activeInHierarchy);
        Assert.True(box.canvas!.activeInHierarchy);
        Assert.Equal("60", box.timerText!.text);
        // It stands at one of its own candidate points.
        var points = Enumerable.Range(0, box.moneyBoxPointParent!.childCount).Select(i => box.moneyBoxPointParent.GetChild(i).position);
        Assert.Contains(points, p => Vector3.Distance(p, box.transform.position) < 0.01f);
        Assert.NotNull(EngineObject.FindObjectOfType<MoneyBoxUiController>(true));
    }

    [Fact]
    public void A_key_a_paid_seat_drops_is_walked_into_and_lands_in_the_HUD()
    {
        using var z = new ZoneWalkTests.Zone();
        // The seat must still be locked, so that unlocking it triggers the drop, and must carry a
        // KeySpawnInstance, or there would be no key to walk to.
        var seat = EngineObject.FindObjectsOfType<SeatController>(true).First(s => s.state == UnlockableController.Status.locked && s.KeySpawnInstance is not null);
        using (Log.Capture(out _))
        {
            seat.Unlock(false, false);
            z.W.Seconds(2f, 1 / 60f);
        }
        var key = seat.GetComponentInChildren<KeySpawnController>(true);
        Assert.NotNull(key);
        Assert.True(key.GetComponent<BoxCollider>()!.enabled);
        int before = GameDataController.Instance!.ZoneData.Keys;

        var body = z.P.GetComponent<Rigidbody>()!;
        var from = body.position;
        // Keeping the body's own height makes the walk level, whatever height the key lies at.
        var to = key.transform.position with { Y = from.Y };
        using (Log.Capture(out _))
        {
            for (int i = 1; i <= 60 && !key.Collected; i++)
            {
                if (!z.Level.playing) z.Level.StartGame();
                // Moves the body in 60 even steps instead of one jump, so it meets the key's
                // collider on the way: step 30 is halfway and step 60 is on the key. The loop ends
                // early once the key is collected.
                body.MovePosition(Vector3.Lerp(from, to, i / 60f));
                z.W.Frames(1, 1 / 60f);
            }
        }
        Assert.True(key.Collected);
        Assert.Equal(before + 1, GameDataController.Instance!.ZoneData.Keys);
        Assert.Equal((before + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), z.Level.levelUIController!.keyText!.text);
    }
}
