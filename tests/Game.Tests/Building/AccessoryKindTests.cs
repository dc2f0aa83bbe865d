/*
 * Checks the shipped accessory catalog and the customer templates made from it. Both tests parse
 * the real content file and instantiate its kinds under a template object; the first then inspects
 * the kinds themselves, the second the worn models a customer carries for them. A faulty entry in
 * the content file can therefore fail these tests without any code change.
 */
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Building;

public class AccessoryKindTests
{
    [Fact]
    public void Shipped_kinds_say_where_they_are_worn_and_show_their_own_model_as_the_order_icon()
    {
        using var w = new GameTestWorld();
        w.Engine.MakeCurrent();
        var catalog = AccessoryCatalog.Parse(ContentFiles.Read(AccessoryCatalog.FileName)!, AccessoryCatalog.FileName, out var problems);
        Assert.Empty(problems);
        var made = catalog.Instantiate(new GameObject("templates").transform);
        Assert.True(made.Count >= 5);
        Assert.Equal(AccessoryWear.Feet, made["sneakers"].Wear);
        Assert.Equal(AccessoryWear.Board, made["skateboard"].Wear);
        Assert.Equal(AccessoryWear.Ball, made["basketball"].Wear);
        foreach (var a in made.Values)
        {
            // The icon is found by name: IconKey gives the key, ModelIcons resolves it to a model,
            // and that must be the same object as the stack model, not a lookalike.
            Assert.Equal(AccessoryCatalog.IconKey(a.Name), a.Icon!.name);
            Assert.True(ModelIcons.Of(w.Engine).TryGet(a.Icon.name, out var model));
            Assert.Same(a.StackModel, model);
        }
        // A served customer pays more than the cheapest seat after a few serves.
        Assert.All(made.Values, a => Assert.True(5 * CustomCharacterController.PileValue(a.Price) >= 10, a.Name));
    }

    [Fact]
    public void Every_customer_template_carries_a_hidden_worn_model_for_every_kind_and_the_looks_vary()
    {
        using var w = new GameTestWorld();
        w.Engine.MakeCurrent();
        var catalog = AccessoryCatalog.Parse(ContentFiles.Read(AccessoryCatalog.FileName)!, AccessoryCatalog.FileName, out _);
        var kinds = catalog.Instantiate(new GameObject("templates").transform).Values.ToList();
        var looks = Prefabs.CustomerLooks(Zone0.CustomerLookCount, Zone0.CustomerLookSeed);
        // The same count and seed must give equal looks in the same order, so the customers do not
        // differ between runs.
        Assert.Equal(looks, Prefabs.CustomerLooks(Zone0.CustomerLookCount, Zone0.CustomerLookSeed));
        Assert.True(looks.Select(l => l.Look.Shirt).Distinct().Count() >= 5);
        Assert.True(looks.Select(l => l.Build.Y).Distinct().Count() >= 5);
        var t = Prefabs.CustomerTemplate(new GameObject("t").transform, "Customer", looks[0].Look, looks[0].Build, kinds, Prefabs.CustomerAnimations());
        // Inactive objects have to be included, because the worn models start hidden and would
        // otherwise be missed.
        var worn = t.GetComponentsInChildren<AccessoryController>(true);
        foreach (var k in kinds) Assert.Contains(worn, a => a.accessory == k);
        Assert.All(worn, a => Assert.False(a.gameObject.activeSelf));
        // Shoes come in pairs, one on each foot.
        Assert.Equal(2, worn.Count(a => a.accessory!.Name == "sneakers"));
    }
}
