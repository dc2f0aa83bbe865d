/*
 * Drives the player through physics contacts in a simulated world and checks what ends up on the
 * carried stack, on shelves and machines, with customers and in the coin count. Each fact builds
 * its own Rig, places things to touch, teleports the player with MoveTo and then advances time
 * with Frames or Seconds, because a contact is only noticed once the world steps. Results are read
 * straight from the player's parallel lists stackedObjects and stackedAccessories, where index 0
 * is the bottom of the stack. Product kinds are compared by reference, so a test must use the same
 * Accessory instance for the shelf, the order and the stack. The waits are tuned to the game's
 * pick, return and combo timings, so changing one of those timings can shift several expected
 * counts.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Player;

public class PlayerInteractionTests
{
    /// <summary>
    /// The shelf trigger built by the fixture reaches 1 m from its centre and the player's capsule
    /// is 0.4 m wide in radius, so at 20 m apart the player can touch only one of these two shelves
    /// at a time.
    /// </summary>
    private static readonly Vector3 ShelfA = new(10, 0, 0);
    private static readonly Vector3 ShelfB = new(10, 0, 20);

    /// <summary>
    /// Owns one fixture plus two plain kinds. Neither kind has a Produce, which is why a machine
    /// leaves them on the stack. The using declaration in each test disposes the rig, and with it
    /// the world, even when an assertion throws.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public InteractionFixture F { get; }
        public Accessory Sneakers { get; }
        public Accessory Socks { get; }
        public PlayerController P => F.Player;

        /// <summary>
        /// Building the fixture also overwrites the static LevelController.RemoteConfigSetting, so
        /// that setting is shared across tests although the world is not.
        /// </summary>
        public Rig(int seats = 0)
        {
            F = new InteractionFixture(seats);
            Sneakers = F.Kind("sneakers");
            Socks = F.Kind("socks");
        }

        public void Dispose() => F.Dispose();
    }

    // ---- shelves ----

    [Fact]
    public void With_stack_size_6_one_shelf_gives_4_and_a_shelf_of_another_kind_2_more()
    {
        using var r = new Rig();
        r.F.Shelf(r.Sneakers, ShelfA);
        r.F.Shelf(r.Socks, ShelfB);
        r.F.W.Frames(1);
        Assert.Equal(6, r.P.currentStackSize);
        // Takes come about 0.25 s apart, so 4 s would be time for far more than four, and the
        // shelf stocks eight. The count therefore stops at 4 because of a limit per shelf, not for
        // lack of time or stock. The second shelf then adds only 2, since 4 + 2 reaches the stack
        // size of 6.
        r.F.MoveTo(ShelfA);
        r.F.W.Seconds(4f);
        Assert.Equal(4, r.P.GetStackedObjectsCount());
        Assert.All(r.P.stackedAccessories, a => Assert.Same(r.Sneakers, a));
        r.F.MoveTo(ShelfB);
        r.F.W.Seconds(4f);
        Assert.Equal(6, r.P.GetStackedObjectsCount());
        Assert.Equal(2, r.P.stackedAccessories.Count(a => ReferenceEquals(a, r.Socks)));
        // The two lists must stay the same length, because entry i of one describes entry i of the
        // other. The next check makes sure each model was really parented to the stack and not
        // left where its flight ended.
        Assert.Equal(r.P.stackedObjects.Count, r.P.stackedAccessories.Count);
        Assert.All(r.P.stackedObjects, o => Assert.Same(r.P.stackArea!.transform, o.transform.parent));
    }

    /// <summary>
    /// Five carried already blocks a shelf even though the stack size is 6. An empty pickCoroutines
    /// shows that no take is left pending, which a plain count could miss, and the active models
    /// show that the shelf gave nothing up.
    /// </summary>
    [Fact]
    public void Arriving_with_5_takes_nothing()
    {
        using var r = new Rig();
        var shelf = r.F.Shelf(r.Socks, ShelfA);
        r.F.Carry(r.Sneakers, r.Sneakers, r.Sneakers, r.Sneakers, r.Sneakers);
        r.F.MoveTo(ShelfA);
        r.F.W.Seconds(2f);
        Assert.Equal(5, r.P.GetStackedObjectsCount());
        Assert.Empty(r.P.pickCoroutines);
        Assert.All(shelf.accessories, m => Assert.True(m.activeSelf));
    }

    [Fact]
    public void Taken_shelf_models_come_back_half_a_second_apart()
    {
        using var r = new Rig();
        var shelf = r.F.Shelf(r.Sneakers, ShelfA);
        r.F.MoveTo(ShelfA);
        // Four takes about 0.25 s apart; each model returns 2 s + 0.5 s per earlier take later.
        r.F.W.Seconds(1.2f);
        Assert.Equal(4, shelf.accessories.Count(m => !m.activeSelf));
        // The first model is taken at about 0.25 s and returns 2 s later, at about 2.25 s. The
        // second is taken at 0.5 s and returns after 2.5 s, at about 3 s. A look at 2.4 s thus
        // finds one back and three still hidden.
        r.F.W.Seconds(1.2f);
        Assert.Equal(3, shelf.accessories.Count(m => !m.activeSelf));
        // The last two are due at about 0.75 + 3 = 3.75 s and 1 + 3.5 = 4.5 s, so by 5.4 s the
        // shelf is whole again.
        r.F.W.Seconds(3f);
        Assert.All(shelf.accessories, m => Assert.True(m.activeSelf));
    }

    /// <summary>
    /// Contrasts two ways of picking up. A shelf decides when the player enters its trigger, so
    /// room that appears later is ignored until the next entry. A machine tray keeps polling while
    /// the player stands there, so room that appears later is used.
    /// </summary>
    [Fact]
    public void A_full_stack_stays_full_at_a_shelf_until_it_is_entered_again_but_a_machine_tray_resumes_within_a_tenth()
    {
        using var r = new Rig();
        var board = r.F.Kind("skateboard");
        var deck = r.F.Kind("skateboard deck", produce: board);
        r.F.Shelf(r.Socks, ShelfA);
        var machine = r.F.Machine(new Vector3(-10, 0, 0));
        r.F.W.Frames(1);
        // One product of the player's own waits on the output tray.
        Assert.True(machine.MakeNewAccessory(r.F.Copy(deck), deck, false));
        r.F.W.Seconds(3f);
        Assert.True(machine.HaveAccessoryProduct());

        // The customer starts 40 m out so that nothing is served on arrival. The shelf holds socks
        // while the player carries sneakers, so a serve and a pick change different kinds.
        var sneakersCustomer = r.F.Customer(r.Sneakers, new Vector3(0, 0, 40));
        r.F.Carry(r.Sneakers, r.Sneakers, r.Sneakers, r.Sneakers, r.Sneakers);
        r.F.MoveTo(ShelfA);
        r.F.W.Seconds(0.5f);
        Assert.Equal(5, r.P.GetStackedObjectsCount());
        // A customer comes into reach and is served without the player leaving the shelf.
        sneakersCustomer.transform.position = ShelfA + new Vector3(3, 0, 0);
        r.F.W.Frames(2);
        Assert.Equal(4, r.P.GetStackedObjectsCount());
        // Two seconds would cover several picks, so a count still at 4 means that no shelf loop is
        // waiting for room.
        r.F.W.Seconds(2f);
        Assert.Equal(4, r.P.GetStackedObjectsCount());
        // Leaving and coming back starts the shelf again.
        r.F.MoveTo(InteractionFixture.Away);
        // The world has to step while the player is away. Moving out and back without a step would
        // leave the contact unbroken, and no new entry would be seen.
        r.F.W.Frames(2);
        r.F.MoveTo(ShelfA);
        // Half a second is enough for one take and is kept short so that the stack stands at 5
        // again, the count that the tray part below needs. The customer served earlier is still
        // nearby but no longer waits for an order.
        r.F.W.Seconds(0.5f);
        Assert.Equal(5, r.P.GetStackedObjectsCount());

        // At the tray the same happens without leaving: the loop polls every 0.1 s.
        r.F.MoveTo(InteractionFixture.Away);
        r.F.W.Frames(2);
        var second = r.F.Customer(r.Sneakers, new Vector3(0, 0, 40));
        r.F.MoveTo(machine.produceArea!.transform.position);
        // More than a second of polling at the tray yields nothing while five are carried, which
        // shows that the tray obeys the same limit before the serve makes room.
        r.F.W.Seconds(1.06f);
        Assert.Equal(5, r.P.GetStackedObjectsCount());
        second.transform.position = r.P.transform.position + new Vector3(3, 0, 0);
        r.F.W.Frames(1);
        Assert.Equal(4, r.P.GetStackedObjectsCount());
        // Within 0.1 s of polling plus one pick interval and a frame, the product is on the stack.
        r.F.W.Seconds(0.1f + 0.25f + 0.04f);
        Assert.Equal(5, r.P.GetStackedObjectsCount());
        Assert.Same(board, r.P.stackedAccessories[^1]);
        Assert.False(machine.HaveAccessoryProduct());
    }

    /// <summary>
    /// The pause is still on when the player enters the trigger, and that entry is not replayed on
    /// resume. The 1.5 s after resuming would otherwise be enough for several takes.
    /// </summary>
    [Fact]
    public void Contacts_while_paused_start_nothing_even_when_play_resumes_inside()
    {
        using var r = new Rig();
        r.F.Shelf(r.Sneakers, ShelfA);
        r.P.ToggleStatus(false);
        r.F.MoveTo(ShelfA);
        r.F.W.Seconds(0.5f);
        r.P.ToggleStatus(true);
        r.F.W.Seconds(1.5f);
        Assert.Equal(0, r.P.GetStackedObjectsCount());
    }

    [Fact]
    public void The_pick_progress_ring_fills_while_a_take_is_due_and_hides_after()
    {
        using var r = new Rig();
        r.F.Shelf(r.Sneakers, ShelfA);
        // The ring object is what gets shown and hidden, while the fill is an Image on its child.
        // Both must exist before pickProgress is assigned and the player moves.
        var ring = new GameObject("Pick Progress");
        var fill = Platform.UI.UIObject.Create("Fill", ring.transform).AddComponent<Platform.UI.Image>();
        ring.SetActive(false);
        r.P.pickProgress = ring;
        r.P.showPickProgress = true;
        r.F.MoveTo(ShelfA);
        r.F.W.Frames(3);
        Assert.True(ring.activeSelf);
        // Three frames into the wait the fill is expected near the top of its range, not near
        // zero. The band leaves room for small differences in frame timing.
        Assert.InRange(fill.fillAmount, 0.75f, 0.95f);
        r.F.MoveTo(InteractionFixture.Away);
        // Leaving cancels the take that was due: the ring hides and the timer goes back to exactly
        // 0.
        r.F.W.Frames(2);
        Assert.False(ring.activeSelf);
        Assert.Equal(0f, r.P.pickableTimer);
    }

    // ---- pushcart ----

    [Fact]
    public void On_the_pushcart_products_fill_two_columns_and_fly_to_the_cart()
    {
        using var r = new Rig();
        r.F.Shelf(r.Sneakers, ShelfA);
        r.F.Cart.SetActive(true);
        var cart = r.P.transporterStackArea!.transform;
        Assert.Equal(cart.position, r.P.ShelfFlightTarget(0));
        // Slots alternate between two columns and rise 0.5 for every two products, so index 3 is
        // column 1, layer 1. The flight aims at an offset of 1.3 along world X, whereas the
        // resting places below are 1.3 along the cart area's local Z, so the two sets of numbers
        // are not interchangeable.
        Assert.Equal(cart.position + new Vector3(1.3f, 0.5f, 0), r.P.ShelfFlightTarget(3));
        r.F.MoveTo(ShelfA);
        r.F.W.Seconds(2f);
        Assert.Equal(4, r.P.GetStackedObjectsCount());
        Vector3[] expected = [Vector3.Zero, new(0, 0, 1.3f), new(0, 0.5f, 0), new(0, 0.5f, 1.3f)];
        for (int i = 0; i < 4; i++)
        {
            var t = r.P.stackedObjects[i].transform;
            Assert.Same(cart, t.parent);
            Assert.True(Vector3.Distance(expected[i], t.localPosition) < 1e-4f, $"product {i} at {t.localPosition}");
        }
    }

    [Fact]
    public void On_the_pushcart_machine_products_land_in_the_two_columns()
    {
        using var r = new Rig();
        var board = r.F.Kind("skateboard");
        var deck = r.F.Kind("skateboard deck", produce: board);
        var machine = r.F.Machine(new Vector3(-10, 0, 0));
        r.F.W.Frames(1);
        Assert.True(machine.MakeNewAccessory(r.F.Copy(deck), deck, false));
        Assert.True(machine.MakeNewAccessory(r.F.Copy(deck), deck, false));
        r.F.W.Seconds(6f);
        Assert.Equal(2, machine.produces.Count);
        r.F.Cart.SetActive(true);
        // The socks take slot 0, so the two boards must land in slots 1 and 2: the second column
        // of the first layer, then the first column of the next layer. This checks that placement
        // counts what is already carried.
        r.F.Carry(r.Socks);
        r.F.MoveTo(machine.produceArea!.transform.position);
        r.F.W.Seconds(3f);
        Assert.Equal(3, r.P.GetStackedObjectsCount());
        var cart = r.P.transporterStackArea!.transform;
        Assert.Same(cart, r.P.stackedObjects[1].transform.parent);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1.3f), r.P.stackedObjects[1].transform.localPosition) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 0), r.P.stackedObjects[2].transform.localPosition) < 1e-3f);
    }

    // ---- machines ----

    [Fact]
    public void Feeding_a_machine_hands_the_lowest_accepted_product_first_and_its_product_comes_out()
    {
        using var r = new Rig();
        var board = r.F.Kind("skateboard");
        var deck = r.F.Kind("skateboard deck", produce: board);
        var machine = r.F.Machine(new Vector3(-10, 0, 0));
        r.F.W.Frames(1);
        r.F.Carry(r.Socks, deck, r.Socks, deck);
        var lowDeck = r.P.stackedObjects[1];
        var highDeck = r.P.stackedObjects[3];
        // The machine's trigger ends 1.2 m from its centre and the capsule reaches in to 1.1 m, so
        // the player just touches it. The output tray's trigger lies 3 to 5 m away on the other
        // side, so finished boards are not picked up during the feeding part.
        r.F.MoveTo(new Vector3(-10, 0, 1.5f));
        r.F.W.Seconds(0.2f);
        var fed = Assert.Single(machine.stacks);
        Assert.Same(lowDeck, fed.model);
        Assert.Equal(3, r.P.GetStackedObjectsCount());
        // Removing index 1 shifts the rest down, so the upper deck moves from index 3 to 2. That
        // tells a lowest-first hand-over from a top-first one, which a count of 3 could not do.
        Assert.Same(highDeck, r.P.stackedObjects[2]);
        r.F.W.Seconds(0.4f);
        Assert.Equal([r.Socks, r.Socks], r.P.stackedAccessories);
        // Socks have no product: they stay carried however long the player stands there.
        r.F.W.Seconds(6f);
        Assert.Equal(2, r.P.GetStackedObjectsCount());
        Assert.Equal(2, machine.produces.Count);
        Assert.All(machine.produces, p => Assert.Same(board, p.accessory));

        r.F.MoveTo(machine.produceArea!.transform.position);
        r.F.W.Seconds(2f);
        Assert.Equal([r.Socks, r.Socks, board, board], r.P.stackedAccessories);
        Assert.False(machine.HaveAccessoryProduct());
    }

    // ---- serving ----

    [Fact]
    public void Two_customers_and_one_product_serve_only_one_and_the_other_waits()
    {
        using var r = new Rig();
        var a = r.F.Customer(r.Sneakers, new Vector3(3, 0, 0));
        var b = r.F.Customer(r.Sneakers, new Vector3(-3, 0, 0));
        // The player arrives with empty hands and the world steps once, so both customers are in
        // reach before the product appears. Both then compete for it in the same frame.
        r.F.MoveTo(Vector3.Zero);
        r.F.W.Frames(1);
        r.F.Carry(r.Sneakers);
        r.F.W.Frames(1);
        Assert.Equal(0, r.P.GetStackedObjectsCount());
        // Both stand 3 m away, so the test does not fix which one is served; it only requires that
        // one product never satisfies two orders. The second product must then go to the one left
        // over.
        Assert.True(a.readyForDressUp ^ b.readyForDressUp, "exactly one is served");
        var waiting = a.readyForDressUp ? a : b;
        r.F.Carry(r.Sneakers);
        r.F.W.Frames(1);
        Assert.False(waiting.readyForDressUp);
        Assert.Equal(2, r.F.Data.ZoneData.CustomerCount);
    }

    [Fact]
    public void One_sweep_serves_every_customer_whose_order_is_carried()
    {
        using var r = new Rig();
        var a = r.F.Customer(r.Sneakers, new Vector3(3, 0, 0));
        var b = r.F.Customer(r.Socks, new Vector3(-3, 0, 0));
        r.F.MoveTo(Vector3.Zero);
        r.F.W.Frames(1);
        // Both orders are met in a single frame, so a sweep must go on after its first serve. The
        // products lie in the opposite order to the customers' creation, so stack order must not
        // matter either.
        r.F.Carry(r.Socks, r.Sneakers);
        r.F.W.Frames(1);
        Assert.False(a.readyForDressUp);
        Assert.False(b.readyForDressUp);
        Assert.Equal(0, r.P.GetStackedObjectsCount());
    }

    /// <summary>
    /// Serving searches from the top down, the reverse of feeding a machine, which takes the lowest
    /// match. The handed-over model must also leave the stack's hierarchy, hence the check for a
    /// null parent.
    /// </summary>
    [Fact]
    public void The_upper_of_two_matching_products_is_handed_over()
    {
        using var r = new Rig();
        r.F.Carry(r.Sneakers, r.Socks, r.Sneakers);
        var bottom = r.P.stackedObjects[0];
        var socks = r.P.stackedObjects[1];
        var top = r.P.stackedObjects[2];
        var c = r.F.Customer(r.Sneakers, new Vector3(4, 0, 0));
        r.F.MoveTo(Vector3.Zero);
        r.F.W.Frames(2);
        Assert.False(c.readyForDressUp);
        Assert.Equal([bottom, socks], r.P.stackedObjects);
        Assert.Null(top.transform.parent);
    }

    [Fact]
    public void Customers_out_of_reach_or_wanting_something_else_are_not_served()
    {
        using var r = new Rig();
        // One customer has the right order but stands too far away, and the other is close but
        // wants socks, so each fails for a single reason. Moving the first from 10.6 to 9.5 m is
        // enough to get it served, which places the reach between those distances.
        var far = r.F.Customer(r.Sneakers, new Vector3(10.6f, 0, 0));
        var other = r.F.Customer(r.Socks, new Vector3(2, 0, 0));
        r.F.MoveTo(Vector3.Zero);
        r.F.Carry(r.Sneakers);
        r.F.W.Frames(3);
        Assert.True(far.readyForDressUp);
        Assert.True(other.readyForDressUp);
        Assert.Equal(1, r.P.GetStackedObjectsCount());
        far.transform.position = new Vector3(9.5f, 0, 0);
        r.F.W.Frames(2);
        Assert.False(far.readyForDressUp);
    }

    [Fact]
    public void Serves_at_0_1_and_3_5_seconds_show_nothing_then_Great_then_nothing()
    {
        using var r = new Rig();
        var label = r.F.ComboLabel();
        r.F.MoveTo(Vector3.Zero);
        r.F.Carry(r.Sneakers, r.Sneakers, r.Sneakers);
        r.F.W.Frames(1);
        void Serve() => r.F.Customer(r.Sneakers, new Vector3(2, 0, 0));

        // A first serve only opens the combo window: serveStarted turns true but no text shows. A
        // second serve about 1 s later raises serveCount to 2 and shows the text.
        Serve();
        r.F.W.Frames(1);
        Assert.False(r.F.Level.ComboUI!.activeSelf);
        Assert.True(r.P.serveStarted);
        r.F.W.Seconds(1f);
        Serve();
        r.F.W.Frames(1);
        Assert.True(r.F.Level.ComboUI.activeSelf);
        Assert.Equal("Great!", label.text);
        Assert.Equal(2, r.P.serveCount);
        // The label is cleared by hand so that the last check can tell "nothing written" from an
        // old "Great!" left in place.
        label.text = "";
        r.F.W.Seconds(2.1f);
        Assert.False(r.P.serveStarted);
        r.F.W.Seconds(0.4f);
        // This serve comes about 2.5 s after the second one, when the window has already closed,
        // so counting restarts at 1 and not at 3.
        Serve();
        r.F.W.Frames(1);
        Assert.Equal("", label.text);
        Assert.Equal(1, r.P.serveCount);
        Assert.Equal(0, r.P.GetStackedObjectsCount());
    }

    [Fact]
    public void The_same_combo_text_shows_again_once_the_label_has_hidden_but_not_while_it_fades()
    {
        using var r = new Rig();
        var label = r.F.ComboLabel();
        var ui = r.F.Level.ComboUI!;
        r.F.Level.ToggleCombo("Great!");
        Assert.True(ui.activeSelf);
        r.F.W.Seconds(0.5f);
        float fading = label.color.a;
        r.F.Level.ToggleCombo("Great!");
        // An unchanged alpha shows that a repeated call during the fade does not restart it. Once
        // the label has hidden itself, the same text must be able to show again, so a check for
        // equal text alone would not be enough.
        Assert.Equal(fading, label.color.a);
        r.F.W.Seconds(2.5f);
        Assert.False(ui.activeSelf);
        r.F.Level.ToggleCombo("Great!");
        Assert.True(ui.activeSelf);
    }

    /// <summary>
    /// Below 2 s, counts 2 to 4 give "Great!", and from 5 up the pick argument chooses the word.
    /// The choices depend on the count too: pick 2 gives "Amazing!" at 5 but "Perfect!" at 9. At
    /// exactly 2 s the counts 5 and 9 give null, while 10 and 15 still earn "Perfect!" at 2 s and
    /// 2.5 s. Passing pick in keeps the result repeatable.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2, 0, "Great!")]
    [InlineData(1.99f, 4, 0, "Great!")]
    [InlineData(1f, 5, 2, "Amazing!")]
    [InlineData(1f, 6, 0, "Awesome!")]
    [InlineData(1f, 7, 1, "Amazing!")]
    [InlineData(1f, 9, 2, "Perfect!")]
    [InlineData(2f, 10, 0, "Perfect!")]
    [InlineData(2.5f, 15, 1, "Perfect!")]
    [InlineData(2f, 5, 0, null)]
    [InlineData(2f, 9, 0, null)]
    [InlineData(3f, 2, 0, null)]
    public void Combo_texts_follow_the_pace_and_the_count(float fastTime, int count, int pick, string? expected)
    {
        Assert.Equal(expected, PlayerController.ComboText(fastTime, count, pick));
    }

    // ---- money, cleaner ----

    [Fact]
    public void Landed_piles_in_reach_are_swept_and_credited_once()
    {
        using var r = new Rig();
        // Builds a pile in its collectable state. A pile needs both the bounce flag and the money
        // layer; the falling one below has both undone.
        MoneyController Pile(Vector3 at, int amount)
        {
            var go = new GameObject("pile");
            go.transform.position = at;
            MoneyController m;
            using (r.F.W.Engine.Batch())
            {
                var box = go.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(0.4f, 0.2f, 0.3f);
                m = go.AddComponent<MoneyController>();
            }
            m.moneyAmount = amount;
            // Landed, as a pile that fell lies: collectable, on the money layer.
            m.bounce = true;
            go.layer = MoneyController.MoneyLayer;
            return m;
        }
        int before = r.F.Data.ZoneData.Coins;
        var near = Pile(new Vector3(6, 0, 0), 7);
        var alsoNear = Pile(new Vector3(0, 0, -9), 5);
        var far = Pile(new Vector3(0, 0, 11), 100);
        var falling = Pile(new Vector3(-2, 0, 0), 1000);
        falling.bounce = false;
        falling.gameObject.layer = 0;
        r.F.MoveTo(Vector3.Zero);
        r.F.W.Seconds(3f);
        Assert.True(near.picked && alsoNear.picked);
        Assert.False(far.picked || falling.picked);
        // Only 7 + 5 = 12 may be added. The amounts 100 and 1000 would stand out if the pile 11 m
        // away or the falling one were taken, and the 3 s give repeated sweeps time to credit a
        // pile twice if they could.
        Assert.Equal(before + 12, r.F.Data.ZoneData.Coins);
    }

    [Fact]
    public void A_stack_cleaner_empties_the_stack()
    {
        using var r = new Rig();
        var bin = new GameObject("Bin") { tag = PlayerController.StackCleanerTag };
        bin.transform.position = new Vector3(5, 0, 0);
        var box = bin.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2, 2, 2);
        r.F.Carry(r.Sneakers, r.Socks);
        // A copy is taken because the player's own list is emptied by the cleaner, which would
        // leave nothing to inspect afterwards.
        var carried = r.P.stackedObjects.ToList();
        r.F.MoveTo(new Vector3(5, 0, 0));
        r.F.W.Frames(2);
        Assert.Equal(0, r.P.GetStackedObjectsCount());
        Assert.Empty(r.P.stackedAccessories);
        // The copied references themselves cannot become null, so this relies on the engine's own
        // == operator, which reports a destroyed object as null. Assert.Null would compare the
        // plain reference and fail.
        Assert.All(carried, o => Assert.True(o == null));
    }
}
