/*
 * Checks the machine that turns a dropped accessory into its product. Each test builds a Rig,
 * drops raw items through MakeNewAccessory and lets time pass; an item waits in stacks, is worked
 * on, and ends as an entry in produces with a model on the output tray. One cycle takes between
 * 1.5 and 3 seconds here, which explains the waits. Each item also keeps whether staff or the
 * player dropped it, and that decides who may fetch the product.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Player;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Building;

public class AccessoryMachineTests
{
    private sealed class Rig : IDisposable
    {
        public InteractionFixture F { get; } = new();
        public Accessory Board { get; }
        public Accessory Deck { get; }
        public Accessory Socks { get; }
        public AccessoryMachineController M { get; }

        public Rig()
        {
            // The board comes first because the deck names it as its product. The socks have no
            // product, which makes them the kind to be refused.
            Board = F.Kind("skateboard");
            Deck = F.Kind("skateboard deck", produce: Board);
            Socks = F.Kind("socks");
            M = F.Machine(new Vector3(10, 0, 0));
            F.W.Frames(1);
        }

        public GameObject Drop(Accessory kind, bool staff = false)
        {
            var o = F.Copy(kind);
            // Fails at the drop itself if the machine refuses the item, so later assertions can
            // rely on it being in the stack.
            Assert.True(M.MakeNewAccessory(o, kind, staff));
            return o;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_dropped_item_becomes_its_product_on_the_output_tray()
    {
        using var r = new Rig();
        var raw = r.Drop(r.Deck);
        r.F.W.Seconds(0.1f);
        Assert.True(r.M.machineTurnedOn);
        Assert.False(r.M.HaveAccessoryProduct());
        r.F.W.Seconds(3f);

        var item = Assert.Single(r.M.produces);
        Assert.Same(r.Board, item.accessory);
        Assert.Empty(r.M.stacks);
        Assert.False(r.M.machineTurnedOn);
        // The variable still holds its reference; comparing equal to null is how the engine's
        // objects report that they were destroyed.
        Assert.True(raw == null, "the raw model is destroyed");
        Assert.NotNull(item.model);
        Assert.Same(r.M.produceArea!.transform, item.model!.transform.parent);
        Assert.True(Vector3.Distance(r.M.OutputSlot(0), item.model.transform.position) < 0.01f, $"{item.model.transform.position}");
        Assert.Same(item, r.M.GetNextAccessory(false));
    }

    /// <summary>
    /// The stack is worked from its end. After 1.5 s the second item has left its slot, after 3 s
    /// it is finished while the first is untouched, and after 6 s both are done.
    /// </summary>
    [Fact]
    public void The_second_of_two_quick_drops_is_made_first()
    {
        using var r = new Rig();
        var first = r.Drop(r.Deck);
        var second = r.Drop(r.Deck);
        r.F.W.Seconds(1.5f);
        // The most recent drop is the one in flight; the first still lies on its input slot.
        Assert.True(Vector3.Distance(r.M.InputSlot(0), first.transform.position) < 0.01f);
        Assert.True(Vector3.Distance(r.M.InputSlot(1), second.transform.position) > 0.3f);
        r.F.W.Seconds(1.5f);
        Assert.Single(r.M.produces);
        Assert.True(second == null);
        Assert.True(first != null);
        r.F.W.Seconds(3f);
        Assert.Equal(2, r.M.produces.Count);
        Assert.Empty(r.M.stacks);
    }

    [Fact]
    public void Products_belong_to_whoever_dropped_the_raw_item()
    {
        using var r = new Rig();
        r.Drop(r.Deck, staff: true);
        r.F.W.Seconds(3f);
        Assert.True(r.M.HaveAccessoryProduct());
        // The tray has a product, but it was made from a staff drop, so the player is offered
        // none.
        Assert.Null(r.M.GetNextAccessory(false));
        var staffItem = r.M.GetAccessory(r.Board, true);
        Assert.NotNull(staffItem);
        r.Drop(r.Deck);
        r.F.W.Seconds(3f);
        var mine = r.M.GetNextAccessory(false);
        Assert.NotNull(mine);
        Assert.NotSame(staffItem, mine);
        // Fetching does not remove a product: the staff item is still found here. Only
        // StackProduct takes one out of produces.
        Assert.Same(staffItem, r.M.GetNextAccessory(true));
        r.M.StackProduct(mine);
        Assert.Same(staffItem, Assert.Single(r.M.produces));
    }

    [Fact]
    public void The_player_cannot_put_a_21st_item_on_the_tray_but_staff_can()
    {
        using var r = new Rig();
        // No time passes between the drops, so all 20 items are still in the stack when the limit
        // is tested.
        for (int i = 0; i < 20; i++) r.Drop(r.Deck);
        var extra = r.F.Copy(r.Deck);
        Assert.False(r.M.CanMakeNewAccessory(extra, r.Deck, false));
        Assert.False(r.M.MakeNewAccessory(extra, r.Deck, false));
        Assert.True(r.M.CanMakeNewAccessory(extra, r.Deck, true));
        Assert.True(r.M.MakeNewAccessory(extra, r.Deck, true));
        Assert.Equal(21, r.M.stacks.Count);
    }

    [Fact]
    public void An_accessory_without_a_product_or_a_locked_machine_is_refused()
    {
        using var r = new Rig();
        var socks = r.F.Copy(r.Socks);
        Assert.False(r.M.CanMakeNewAccessory(socks, r.Socks, false));
        Assert.False(r.M.CanMakeNewAccessory(socks, r.Socks, true));
        // Taken in, it could never come out again: the drop itself refuses it too.
        Assert.False(r.M.MakeNewAccessory(socks, r.Socks, true));
        Assert.Empty(r.M.stacks);
        // The deck has a product and staff have no limit at 20, so the lock is the only reason
        // left to refuse.
        r.M.state = UnlockableController.Status.locked;
        Assert.False(r.M.CanMakeNewAccessory(r.F.Copy(r.Deck), r.Deck, true));
    }

    /// <summary>
    /// The remainder of k by three picks the place along z, from -2 to 2, and the whole quotient
    /// the layer, 2 units each: slot 7 is layer 2, place 1, so y = 4 and z = 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, -2f)]
    [InlineData(1, 0f, 0f, 0f)]
    [InlineData(2, 0f, 0f, 2f)]
    [InlineData(3, 0f, 2f, -2f)]
    [InlineData(7, 0f, 4f, 0f)]
    public void Output_slots_are_rows_of_three_centred_on_the_tray(int k, float x, float y, float z)
    {
        using var r = new Rig();
        var tray = r.M.produceArea!.transform.position;
        Assert.Equal(tray + new Vector3(x, y, z), r.M.OutputSlot(k));
    }

    [Fact]
    public void A_product_made_right_on_its_slot_arrives_at_once()
    {
        using var r = new Rig();
        // The machine lets its products out exactly where output slot 0 is.
        r.M.machineOutPoint!.transform.position = r.M.OutputSlot(0);
        // With start and target in one place the product's last move has zero length, and it must
        // still end exactly on the slot and let the machine switch off.
        r.Drop(r.Deck);
        r.F.W.Seconds(2.1f);
        var item = Assert.Single(r.M.produces);
        Assert.Equal(r.M.OutputSlot(0), item.model!.transform.position);
        Assert.False(r.M.machineTurnedOn);
    }

    [Fact]
    public void A_machine_switched_off_mid_cycle_finishes_its_items_once_it_is_back()
    {
        using var r = new Rig();
        r.Drop(r.Deck);
        r.Drop(r.Deck);
        r.F.W.Seconds(1f);
        // One second in, the first cycle is still unfinished. Two raw items must still give two
        // products, so the interrupted one may be neither lost nor made twice.
        r.M.gameObject.SetActive(false);
        r.F.W.Seconds(1f);
        r.M.gameObject.SetActive(true);
        r.F.W.Seconds(8f);
        Assert.Equal(2, r.M.produces.Count);
        Assert.Empty(r.M.stacks);
        Assert.False(r.M.machineTurnedOn);
    }

    [Fact]
    public void The_lamp_and_the_working_animation_follow_the_machine()
    {
        using var r = new Rig();
        var lampGo = new GameObject("Lamp");
        var lamp = lampGo.AddComponent<MeshRenderer>();
        var anim = lampGo.AddComponent<Spin>();
        r.M.lampMesh = lamp;
        r.M.animator = anim;
        r.M.turnedOnColor = Color.green;
        r.M.turnedOffColor = Color.red;
        r.Drop(r.Deck);
        r.F.W.Frames(2);
        Assert.Equal(Color.green, lamp.material.color);
        Assert.True(anim.enabled);
        r.F.W.Seconds(3f);
        Assert.Equal(Color.red, lamp.material.color);
        Assert.False(anim.enabled);
    }

    /// <summary>
    /// An empty behaviour: the lamp test reads only its enabled flag, which the machine switches
    /// along with the lamp colour.
    /// </summary>
    private sealed class Spin : Behaviour;
}
