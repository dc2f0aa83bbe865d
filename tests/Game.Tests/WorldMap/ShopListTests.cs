/*
 * Checks the names shops are shown by: the three of zone 0 in the overview opened by a tap on the
 * map, and DisplayName on a lone shop component, where an empty or blank name gives way to a
 * number.
 */
using SoleStreet.Game.Tests.Look;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.WorldMap;

public class ShopListTests
{
    [Fact]
    public void The_shops_overview_calls_the_shops_of_zone_0_by_their_names()
    {
        using var m = new MapWorld();
        m.Open();
        var overview = EngineObject.FindObjectOfType<MapUI>(true)!;
        // The "Shops" button in the map's top left corner.
        m.Tap(new System.Numerics.Vector2(108, 670));
        Assert.True(overview.gameObject.activeInHierarchy, "the Shops button did not open the overview");
        m.W.Frames(2);
        // Inactive titles are left out, and the comparison below is by position, so the order of
        // the cards counts as well as their text.
        var titles = overview.GetComponentsInChildren<Text>()
            .Where(t => t.gameObject.name == "RoomTitle" && t.gameObject.activeInHierarchy)
            .Select(t => t.text)
            .ToList();
        Assert.Equal(["Sneaker Corner", "Skate Shop", "Hoop Store"], titles);
    }

    [Theory]
    [InlineData("Deck Depot", 0, "Deck Depot")]
    [InlineData("", 1, "Shop 2")]
    [InlineData("  ", 2, "Shop 3")]
    public void A_shop_is_listed_by_its_name_or_else_by_its_place(string name, int index, string shown)
    {
        using var w = new GameTestWorld();
        var shop = new GameObject("shop").AddComponent<BuildingController>();
        shop.shopName = name;
        // The index counts from 0 and the shown number from 1, so a blank name at index 2 reads
        // "Shop 3".
        shop.index = index;
        Assert.Equal(shown, shop.DisplayName);
    }
}
