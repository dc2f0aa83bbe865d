/*
 * Shows that holders of a customer drop it once its pooled body returns as a new customer. The
 * fixture registers the customer template for recycling, so destroying one and instantiating the
 * template yields the same object again.
 */
using SoleStreet.Game.Tests.Staff;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Building;

public class CustomerRecyclingTests
{
    [Fact]
    public void A_worker_and_a_waiting_order_let_go_of_a_customer_that_came_back_as_someone_else()
    {
        GameObject? template = null;
        using var s = new StaffFixture(1, 5, f => Pools.Recycle(template = f.F.Brain.characters[0]), 'A');
        var w = s.Hire();
        Assert.True(s.RunUntil(() => s.F.Spawned.Count > 0 && s.F.Spawned[0].readyForDressUp, 40f), "no customer sat down");
        var c = s.F.Spawned[0];
        var order = Assert.Single(s.Shop.activeCustomers);
        Assert.Same(c, order.customer);
        w.customCharacterController = c;
        Assert.Same(c, w.customCharacterController);

        // It leaves while still on the worker's and the shop's books, and its body is used again.
        EngineObject.DestroyImmediate(c.gameObject);
        Assert.Same(c, order.customer); // destroyed, still the one that ordered
        var next = EngineObject.Instantiate(template!).GetComponent<CustomCharacterController>();
        Assert.Same(c, next);
        Assert.False(c.IsDestroyed);

        // The object is the same and alive, so neither a null test nor a reference comparison
        // could reveal the change; both holders must still read as empty. With no customer left,
        // MoveToCustomer sends the worker to idle.
        Assert.Null(order.customer);
        Assert.Null(w.customCharacterController);
        w.MoveToCustomer();
        Assert.Equal(StaffController.StaffStatus.idle, w.status);
    }
}
