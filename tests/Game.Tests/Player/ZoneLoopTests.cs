/*
 * Plays zone 0 in the booted game by placing the player at chosen spots, running the game clock
 * and reading the outcome from zone data and scene objects. Both tests take their world from
 * ZoneWalkTests.Zone, whose constructor returns once play is running. The first goes through the
 * opening loop of paying, serving and sweeping, and each stage starts from the coins and customers
 * the one before it left, so the steps cannot be reordered. The second hands one item to a machine
 * and collects what it makes.
 */
using System.Numerics;
using SoleStreet.Platform;
using Xunit.Abstractions;

namespace SoleStreet.Game.Tests.Player;

/// <summary>The real zone 0 played by hand from a new game: buy a seat, fetch, serve, sweep, buy the next seat.</summary>
public class ZoneLoopTests(ITestOutputHelper output)
{
    [Fact]
    public void A_new_player_serves_a_customer_sweeps_the_money_and_pays_the_next_seat()
    {
        using var z = new ZoneWalkTests.Zone();
        var start = Time.time;
        var seats = EngineObject.FindObjectsOfType<SeatController>(true);
        // Single throws when the id is missing or used twice, so a wrong layout fails here and not
        // later in a wait.
        SeatController Seat(string id) => seats.Single(s => s.objectId == id);
        var seat0 = Seat(Zone0Ids.B0Seat0);
        var seat2 = Seat(Zone0Ids.B0Seat2);
        var data = GameDataController.Instance!;

        // Sets the physics body and the transform together, so neither still holds the old spot
        // when the next frame runs.
        void Stand(Vector3 at)
        {
            var body = z.P.GetComponent<Rigidbody>()!;
            body.position = at;
            z.P.transform.position = at;
        }
        // Runs the game in slices of 0.1 s and checks the condition before each, so one that
        // already holds costs no time. The last check comes after the final slice, which lets a
        // success there count. The condition may run twice in a row at the end, so it has to be
        // repeatable.
        bool Until(Func<bool> done, float seconds)
        {
            for (float t = 0; t < seconds && !done(); t += 0.1f) z.W.Seconds(0.1f, 1 / 60f);
            return done();
        }

        Stand(seat0.unlockObject!.transform.position);
        Assert.True(Until(() => seat0.IsUnlocked, 10f), "seat 0 was not bought");
        // Read after the seat is paid for, as the base for the sweep check below.
        int coinsAfterSeat = data.ZoneData.Coins;
        output.WriteLine($"seat 0 bought at {Time.time - start:0.0} s, {coinsAfterSeat} left");

        // Fetch what the first seated customer wants from its shelf; the shelf stands within serving reach.
        CustomCharacterController? waiting = null;
        // The condition also stores what it finds, so its last successful run leaves the seated
        // customer in waiting.
        Assert.True(Until(() => (waiting = EngineObject.FindObjectsOfType<CustomCharacterController>().FirstOrDefault(c => c.readyForDressUp)) is not null, 30f),
            "nobody sat down");
        output.WriteLine($"first customer seated at {Time.time - start:0.0} s, wants {waiting!.accessory?.Name}");
        // Matches the accessory object itself, not its name, among the unlocked shelves.
        var shelf = EngineObject.FindObjectsOfType<ShelfController>().First(s => s.IsUnlocked && ReferenceEquals(s.accessory, waiting.accessory));
        Stand(shelf.pickArea!.transform.position);
        Assert.True(Until(() => data.ZoneData.CustomerCount > 0, 5f), "the customer was not served");
        output.WriteLine($"first serve at {Time.time - start:0.0} s");

        // The five piles land beside the seat and are swept from where the player stands.
        bool swept = Until(() => data.ZoneData.Coins >= coinsAfterSeat + 5, 8f);
        // Five coins above the base is the least that passes; further income during the wait does
        // no harm.
        Assert.True(swept, $"money was not swept: {data.ZoneData.Coins}");
        output.WriteLine($"swept at {Time.time - start:0.0} s: {data.ZoneData.Coins}");

        // Keep serving from the shelf until the next seat is affordable, then pay it.
        Assert.True(Until(() => data.ZoneData.Coins >= seat2.unlockPrice, 60f), $"not enough for seat 2: {data.ZoneData.Coins} of {seat2.unlockPrice}");
        output.WriteLine($"seat 2 affordable at {Time.time - start:0.0} s after {data.ZoneData.CustomerCount} serves");
        Stand(seat2.unlockObject!.transform.position);
        Assert.True(Until(() => seat2.IsUnlocked, 10f), "seat 2 was not bought");
        output.WriteLine($"seat 2 bought at {Time.time - start:0.0} s");
    }

    [Fact]
    public void Shop_1s_machine_turns_a_carried_deck_into_a_skateboard_the_player_takes_off_its_tray()
    {
        using var z = new ZoneWalkTests.Zone();
        var machine = EngineObject.FindObjectsOfType<AccessoryMachineController>(true).Single(m => m.objectId == Zone0Ids.B1Machine);
        var deckShelf = EngineObject.FindObjectsOfType<ShelfController>(true).Single(s => s.objectId == Zone0Ids.B1Shelf0);
        var deck = deckShelf.accessory!;
        Assert.NotNull(deck.Produce);
        // Opened as a saved game would open it: the shop's model and the machine's trays are shown.
        foreach (var u in machine.GetComponentsInParent<UnlockableController>(true).Reverse()) u.Unlock(true, false);
        // GetComponentsInParent starts at the machine and goes outwards, so the Reverse above
        // opens the outer unlockables before those inside them.
        z.W.Frames(2, 1 / 60f);
        Assert.True(machine.IsUnlocked);
        Assert.NotNull(machine.produceArea!.GetComponent<AccessoryMachineProduceAreaController>());

        var carried = EngineObject.Instantiate(deck.StackModel!, z.P.stackArea!.transform);
        carried.SetActive(true);
        // The model and its accessory go into two parallel lists, which must grow together to
        // describe one carried item.
        z.P.stackedObjects.Add(carried);
        z.P.stackedAccessories.Add(deck);
        var body = z.P.GetComponent<Rigidbody>()!;
        void Stand(Vector3 at)
        {
            body.position = at;
            z.P.transform.position = at;
        }
        // Beside the cabinet, inside the machine's trigger.
        Stand(machine.transform.position + new Vector3(1.05f, 0, 0));
        // Half a second covers the hand-over: the player's stack empties, the machine holds one
        // item and is switched on.
        z.W.Seconds(0.5f, 1 / 60f);
        Assert.Equal(0, z.P.GetStackedObjectsCount());
        Assert.Single(machine.stacks);
        Assert.True(machine.machineTurnedOn);
        z.W.Seconds(4f, 1 / 60f);
        var made = Assert.Single(machine.produces);
        Assert.Same(deck.Produce, made.accessory);

        // Standing at the tray moves the product to the player, which leaves the tray empty.
        Stand(machine.produceArea.transform.position);
        z.W.Seconds(1f, 1 / 60f);
        Assert.Same(deck.Produce, Assert.Single(z.P.stackedAccessories));
        Assert.False(machine.HaveAccessoryProduct());
    }
}
