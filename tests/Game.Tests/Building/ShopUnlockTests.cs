/*
 * Checks two effects of unlocking inside a shop: the player's stacks are emptied when the shop
 * opens during play, and the walkable grid is baked again when an unlock adds an obstacle. Each
 * test lays out and prices its objects first, then calls Start, then unlocks and advances the
 * world, because prices set before Start decide what begins locked.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Building;

public class ShopUnlockTests
{
    [Theory]
    [InlineData(false, 1)] // open from the start (as when loaded unlocked): the stack stays
    [InlineData(true, 0)]  // bought during play: the stack is cleared
    public void Opening_a_shop_during_play_clears_what_the_player_carries(bool boughtInPlay, int left)
    {
        using var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 1, f.A);
        // The price is what keeps the shop locked through Start; without it the shop is already
        // unlocked, Unlock is skipped, and the one object and one accessory stay.
        if (boughtInPlay) f.Z.Price(shop, 500);
        var carried = Blocks.Make("carried", MeshKind.Box, Vector3.Zero, new Vector3(0.3f), "#FF0000");
        f.Z.Player.stackedObjects.Add(carried);
        f.Z.Player.stackedAccessories.Add(f.A);
        f.Start();
        Assert.Equal(!boughtInPlay, shop.IsUnlocked);
        if (boughtInPlay) shop.Unlock(false, false);
        f.W.Seconds(1f);
        Assert.True(shop.IsUnlocked);
        Assert.Equal(left, f.Z.Player.stackedObjects.Count);
        Assert.Equal(left, f.Z.Player.stackedAccessories.Count);
    }

    [Fact]
    public void The_walkable_floor_is_baked_at_zone_start_and_again_after_an_unlock_brings_a_bench()
    {
        using var f = new ShopFixture();
        var shop = f.Shop(0, Vector3.Zero, 0, f.A);
        var seat = f.Z.Seat("Seat", shop.GetComponentInChildren<AreaController>(true)!.gameObject, new Vector3(-2, 0, 0));
        Blocks.Solid("Bench", MeshKind.Box, new Vector3(0, 0.25f, 0), new Vector3(1.2f, 0.5f, 1.2f), "#FFFFFF", seat.objectModels[0].transform);
        f.Z.Price(seat, 50);
        ZoneNavigation nav;
        using (f.W.Engine.Batch()) nav = f.Z.Root.gameObject.AddComponent<ZoneNavigation>();
        nav.areaMin = new Vector2(-20, -20);
        nav.areaMax = new Vector2(20, 20);
        f.Start();
        f.W.Frames(2);
        Assert.Equal(1, nav.Bakes);
        var grid = NavigationSystem.Of(f.W.Engine).grid!;
        // The bench belongs to the seat's model, so its spot counts as floor while the seat is
        // locked.
        Assert.True(grid.IsWalkable(new Vector3(-2, 0, 0)));
        seat.Unlock(false, false);
        f.W.Seconds(1f);
        Assert.Equal(2, nav.Bakes);
        // The grid is read afresh, so the check holds whether a bake replaces the grid or edits
        // it.
        Assert.False(NavigationSystem.Of(f.W.Engine).grid!.IsWalkable(new Vector3(-2, 0, 0)));
        Platform.EngineObject.Destroy(f.Z.Root.gameObject);
        f.W.Frames(1);
        Assert.Null(NavigationSystem.Of(f.W.Engine).grid);
    }
}
