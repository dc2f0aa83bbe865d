/*
 * Follows a key from the seat that drops it to the balance, the HUD label and the seat's save
 * record. KeyZone builds a zone with a free seat and a priced one, attaches a key template to the
 * priced seat, and starts the zone. DropKey then unlocks that seat and returns the spawned key,
 * and WalkTo moves the player's body into or out of the key's collider. Timing matters: a key can
 * be taken only after it has risen.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Level;

/// <summary>The key a paid seat drops: it rises, then the player walks into it and it lands in the HUD.</summary>
public class KeyPickupTests
{
    private sealed class KeyZone : IDisposable
    {
        public ZoneFixture Z { get; } = new(coins: 100);
        public SeatController Seat { get; }
        public Text KeyLabel { get; }

        public KeyZone()
        {
            var b = Z.Building(0, Vector3.Zero);
            b.autoUnlock = true;
            var area = Z.Area(b.gameObject);
            var free = Z.Seat("Seat A", area.gameObject, new Vector3(10, 0, 0));
            free.autoUnlock = true;
            // The seat under test has a price and no autoUnlock, so it does not drop its key
            // before DropKey is called.
            Seat = Z.Seat("Seat B", area.gameObject, new Vector3(20, 0, 0));
            Z.Price(Seat, 30);
            Seat.KeySpawnInstance = Prefabs.KeyPickup(new GameObject("templates").transform);
            var hud = new GameObject("hud").AddComponent<LevelUIV2Controller>();
            KeyLabel = UIObject.Create<Text>("keys");
            hud.keyText = KeyLabel;
            // The label and the icon are in place before Start, as a collected key updates both.
            Z.Level.levelUIController = hud;
            Z.Level.inGameKeyIcon = UIObject.Create("key icon").transform;
            Z.Start();
        }

        public KeySpawnController DropKey()
        {
            // Unlocks the seat directly, without paying, then waits for the key to spawn. The
            // search includes inactive children.
            Seat.Unlock(false, false);
            Z.W.Seconds(0.2f);
            return Seat.GetComponentInChildren<KeySpawnController>(true)!;
        }

        /// <summary>Moves the player's body onto <paramref name="to"/> in small steps, as walking would.</summary>
        public void WalkTo(Vector3 to)
        {
            var body = Z.Player.GetComponent<Rigidbody>()!;
            // The start is read once, so the twenty steps are equal: a 20 m walk moves 1 m per
            // frame.
            var from = body.position;
            for (int i = 1; i <= 20; i++)
            {
                body.MovePosition(Vector3.Lerp(from, to, i / 20f));
                Z.W.Frames(1);
            }
        }

        public void Dispose() => Z.Dispose();
    }

    /// <summary>
    /// The key's height changes as it rises; the walk target stays on the ground.
    /// </summary>
    private static Vector3 Feet(KeySpawnController key) => key.transform.position with { Y = 0 };

    [Fact]
    public void Walking_into_a_risen_key_collects_it_once_into_the_HUD_and_the_save()
    {
        using var k = new KeyZone();
        var key = k.DropKey();
        Assert.NotNull(key);
        Assert.Same(k.Seat, key.unlockableController);
        // Together with the wait in DropKey this is 1.4 s, after which the rise is over and the
        // collider is on.
        k.Z.W.Seconds(1.2f);
        Assert.True(key.keyObject!.activeSelf);
        Assert.True(key.GetComponent<BoxCollider>()!.enabled);

        k.WalkTo(Feet(key));
        Assert.True(key.Collected);
        Assert.Equal(1, k.Z.Data.ZoneData.Keys);
        Assert.Equal("1", k.KeyLabel.text);
        // Either sign of the punch will do, a running animation or a scale that has left one.
        Assert.True(k.Z.Level.IsIconAnimating || k.Z.Level.inGameKeyIcon!.localScale != Vector3.One);
        Assert.True(k.Z.Saved(k.Seat.unlockKey)!.keyPicked);
        // The key object hides and its collider turns off at once, but the controller lives on
        // while the effect shows; it is gone about a second later.
        Assert.False(key.keyObject.activeSelf);
        Assert.False(key.GetComponent<BoxCollider>()!.enabled);
        Assert.True(key.destroyEffect!.activeSelf);

        // Another caller (the player's own contact handling) gets nothing more.
        key.GetKey();
        k.WalkTo(new Vector3(0, 0, -20));
        k.WalkTo(Feet(key));
        Assert.Equal(1, k.Z.Data.ZoneData.Keys);
        k.Z.W.Seconds(1.1f);
        Assert.False(EngineObject.IsAlive(key));
    }

    [Fact]
    public void A_key_still_rising_cannot_be_taken()
    {
        using var k = new KeyZone();
        var key = k.DropKey();
        var body = k.Z.Player.GetComponent<Rigidbody>()!;
        body.MovePosition(Feet(key));
        // The player is inside the key's spot for the first half second of the rise and must get
        // nothing.
        k.Z.W.Seconds(0.5f);
        Assert.Equal(0, k.Z.Data.ZoneData.Keys);
        // Standing still inside it once it is up is no new contact; stepping in again is.
        k.Z.W.Seconds(1f);
        // Steps 5 m aside to break the contact, so that the walk back enters the collider anew.
        k.WalkTo(Feet(key) + new Vector3(5, 0, 0));
        k.WalkTo(Feet(key));
        Assert.Equal(1, k.Z.Data.ZoneData.Keys);
    }

    [Fact]
    public void A_key_is_not_taken_while_play_is_paused()
    {
        using var k = new KeyZone();
        var key = k.DropKey();
        k.Z.W.Seconds(1.2f);
        k.Z.Level.playing = false;
        k.WalkTo(Feet(key));
        Assert.Equal(0, k.Z.Data.ZoneData.Keys);
        Assert.False(key.Collected);
        // A key refused during a pause must not be marked as picked in the save either, or it
        // would be lost.
        Assert.False(k.Z.Saved(k.Seat.unlockKey)!.keyPicked);
    }
}
