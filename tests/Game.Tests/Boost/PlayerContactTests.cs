/*
 * Checks what happens when the player walks into trigger volumes: money machines, the map trigger
 * and booster pick-ups. The tests place an object with a trigger, move the player onto it with
 * MoveTo and run frames, so the contact travels through the game's own trigger handling instead of
 * a direct call. For machines, hittedAutomatController on the player shows whether a collection is
 * under way; it is set on contact and becomes null when the packs are used up or the player
 * leaves.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Player;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Boost;

public class PlayerContactTests
{
    private static BoxCollider Trigger(GameObject go)
    {
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Two units high and centred at height 1, the box reaches from the object's own level up
        // to 2 and one unit to each side, so a player moved to the object's position stands inside
        // it.
        box.size = new Vector3(2, 2, 2);
        box.center = new Vector3(0, 1, 0);
        return box;
    }

    /// <summary>An unlocked game machine at <paramref name="at"/> holding <paramref name="stock"/> behind <paramref name="packs"/> visible packs.</summary>
    private static AutomatController Machine(InteractionFixture f, Vector3 at, int stock, int packs)
    {
        var go = new GameObject("Game Machine");
        go.transform.position = at;
        AutomatController m;
        using (f.W.Engine.Batch())
        {
            Trigger(go);
            m = go.AddComponent<AutomatController>();
        }
        m.state = UnlockableController.Status.unlocked;
        m.maxStockSize = 100;
        m.currentStock = stock;
        for (int i = 0; i < packs; i++)
        {
            var pack = new GameObject($"Pack {i}");
            pack.transform.SetParent(go.transform, false);
            m.monies.Add(pack);
        }
        return m;
    }

    [Fact]
    public void Standing_in_a_machine_with_three_packs_collects_one_a_frame_and_the_fourth_frame_ends_it()
    {
        // A stock of 90 behind 3 packs pays 30 a pack. The loop runs 12 frames and notes the frame
        // of each payment, because the test does not fix the frame in which contact begins; it
        // only requires the three payments to follow one another.
        using var f = new InteractionFixture();
        var m = Machine(f, Vector3.Zero, stock: 90, packs: 3);
        int before = f.Data.ZoneData.Coins;
        f.MoveTo(Vector3.Zero);
        var paid = new List<(int Frame, int Amount)>();
        int last = before;
        for (int frame = 0; frame < 12; frame++)
        {
            f.W.Frames(1);
            int now = f.Data.ZoneData.Coins;
            if (now != last) paid.Add((frame, now - last));
            last = now;
        }
        Assert.Equal([30, 30, 30], paid.Select(p => p.Amount));
        // One pack a frame, in three frames in a row.
        Assert.Equal(paid[0].Frame + 2, paid[2].Frame);
        Assert.Equal(before + 90, f.Data.ZoneData.Coins);
        Assert.Null(f.Player.hittedAutomatController);
        Assert.All(m.monies, p => Assert.False(p.activeSelf));
        // Saved, not just credited.
        Assert.Equal(before + 90, GameDataController.Instance!.GetZone(0).Coins);
    }

    /// <summary>
    /// The carried stack shows which case handled the contact. With stock 40 the machine takes it
    /// and both items stay; with stock 0 the contact passes on to the stack cleaner case, which
    /// empties the stack.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(40, false)]
    public void An_empty_machine_lets_the_contact_fall_through_to_the_later_cases_of_its_volume(int stock, bool fallsThrough)
    {
        using var f = new InteractionFixture();
        var m = Machine(f, Vector3.Zero, stock, packs: 2);
        // A stack cleaner is reached only through the dispatch (a key would also take itself).
        m.gameObject.tag = PlayerController.StackCleanerTag;
        f.Carry(f.Kind("sneakers"), f.Kind("socks"));
        f.MoveTo(Vector3.Zero);
        f.W.Frames(2);
        Assert.Equal(fallsThrough ? 0 : 2, f.Player.stackedObjects.Count);
        if (fallsThrough) Assert.Null(f.Player.hittedAutomatController);
    }

    [Fact]
    public void Leaving_the_machine_ends_the_collection()
    {
        using var f = new InteractionFixture();
        var m = Machine(f, Vector3.Zero, stock: 100, packs: 5);
        f.MoveTo(Vector3.Zero);
        // Stops at the first frame in which the player holds the machine, so that packs are still
        // left when it walks away. The bound of 20 makes a missing contact fail the next assertion
        // instead of looping forever.
        for (int i = 0; i < 20 && f.Player.hittedAutomatController is null; i++) f.W.Frames(1);
        Assert.Same(m, f.Player.hittedAutomatController);
        f.MoveTo(InteractionFixture.Away);
        for (int i = 0; i < 20 && f.Player.hittedAutomatController is not null; i++) f.W.Frames(1);
        // Taken only after contact has ended. The same value five frames later shows that
        // collecting stopped, and a stock above zero that it was cut short, not finished.
        int afterExit = m.currentStock;
        Assert.Null(f.Player.hittedAutomatController);
        f.W.Frames(5);
        Assert.Equal(afterExit, m.currentStock);
        Assert.True(m.currentStock > 0);
    }

    [Fact]
    public void The_map_trigger_opens_the_map_at_once_and_moves_the_player_to_x_minus_16_half_a_second_later()
    {
        using var f = new InteractionFixture();
        var shut = new GameObject("World Map");
        shut.SetActive(false);
        var map = shut.AddComponent<WorldMapController>();
        f.Level.worldMapController = map;
        var trigger = new GameObject("Map Trigger");
        trigger.transform.position = new Vector3(0, 0, 0);
        using (f.W.Engine.Batch())
        {
            Trigger(trigger);
            trigger.AddComponent<MapTrigger>();
        }
        f.MoveTo(new Vector3(0, 0, 0));
        for (int i = 0; i < 20 && map.toggleCount == 0; i++) f.W.Frames(1);
        Assert.Equal(1, map.toggleCount);

        // Three samples pin down the move: at 0.45 s the player has not stirred, at 0.6 s it is
        // partway, so it glides and does not jump, and at 0.8 s it has arrived. The toggle count
        // must still be 1 then, as the map may open only once per visit.
        f.W.Seconds(0.45f);
        Assert.Equal(0f, f.Player.transform.position.X, 3);
        f.W.Seconds(0.15f);
        float mid = f.Player.transform.position.X;
        Assert.InRange(mid, -15.9f, -0.1f);
        f.W.Seconds(0.2f);
        Assert.Equal(PlayerController.MapExitX, f.Player.transform.position.X, 2);
        Assert.Equal(1, map.toggleCount);
    }

    [Fact]
    public void Touching_a_pick_up_opens_its_offer_but_not_while_the_kind_runs()
    {
        using var b = new BoostFixture(coins: 1000);
        var boost = b.Hoverboard;
        b.PickUp(boost, new Vector3(10, 0, 0));
        b.F.MoveTo(new Vector3(10, 0, 0));
        b.W.Frames(3);
        Assert.True(boost.popUp!.activeSelf);
        Assert.False(b.F.Player.playing);

        boost.buyWithMoneyButton!.Press();
        Assert.True(boost.running);
        Assert.False(boost.popUp!.activeSelf);
        // Added after the purchase, and so shown although buying hides the pick-ups present at
        // that moment. That lets the player really touch one while the kind runs; 800 coins left
        // means just the first purchase was charged.
        b.PickUp(boost, new Vector3(20, 0, 0));
        b.F.MoveTo(new Vector3(20, 0, 0));
        b.W.Frames(3);
        Assert.False(boost.popUp!.activeSelf);
        Assert.True(b.F.Player.playing);
        Assert.Equal(800, b.Zone.Coins);
    }
}
