/*
 * Checks decoration in the real zone 0 and not on hand-built objects: the seat variants on offer,
 * buying one from its pad, and buying a floor at the desk. Objects are looked up by id, the player
 * is placed with Stand, and game time is then run because windows and unlocks need some frames to
 * happen. The tests set coins and the onboarding flag on the shared GameDataController instance
 * before they open a window. The floor test also copies the data folder and boots a second game on
 * the copy, to show that the purchase was saved.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Player;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;
using ItemType = SoleStreet.Game.DecorationItemController.DecorationItemType;

namespace SoleStreet.Game.Tests.Decoration;

/// <summary>The real zone 0: shop 0's decoratable seats and its decoration desk.</summary>
public class ShopDecorationTests
{
    /// <summary>
    /// Moves the player at once, without walking. Both the rigidbody and the transform are set, so
    /// that physics and scene agree on where the player is.
    /// </summary>
    private static void Stand(ZoneWalkTests.Zone z, Vector3 at)
    {
        z.P.GetComponent<Rigidbody>()!.position = at;
        z.P.transform.position = at;
    }

    /// <summary>
    /// Searches inactive objects too, since locked ones may be hidden. Single throws when an id is
    /// missing or used twice, so a test fails here and not later on the wrong object.
    /// </summary>
    private static UnlockableController ById(string id) =>
        EngineObject.FindObjectsOfType<UnlockableController>(true).Single(u => u.objectId == id);

    [Fact]
    public void Shop_0_offers_three_visibly_different_seat_variants_priced_in_money_diamonds_and_an_ad()
    {
        using var z = new ZoneWalkTests.Zone();
        var seats = EngineObject.FindObjectsOfType<SeatController>(true).Where(s => s.decoratable).ToList();
        // Both sides are sorted because the search promises no order; the check then demands
        // exactly these three seats.
        Assert.Equal(new[] { Zone0Ids.B0Seat3, Zone0Ids.B0Seat4, Zone0Ids.B0Seat5 }.Order(), seats.Select(s => s.objectId).Order());
        foreach (var s in seats)
        {
            var v = DecorationUiV2Contoller.Variants(s);
            Assert.Equal(3, v.Count);
            // Only the first two currencies are checked, since the third variant is paid for with
            // an ad.
            Assert.Equal([ObjectPresetController.CurrencyType.Money, ObjectPresetController.CurrencyType.Diamond], v.Take(2).Select(x => x.currencyType));
            Assert.True(v[2].unlockWithReward);
            // The cheapest way in must cost what the seat itself asks, so the two prices have to
            // be changed together.
            Assert.Equal(s.unlockPrice, v[0].price);
            var colors = v.Select(x => x.GetComponentInChildren<MeshRenderer>(true)!.material.color).ToList();
            Assert.Equal(3, colors.Distinct().Count());
        }
    }

    [Fact]
    public void Stepping_on_a_back_seat_pad_opens_the_variant_window_and_buying_unlocks_it_in_that_variant()
    {
        using var z = new ZoneWalkTests.Zone();
        var area = ById(Zone0Ids.B0A1);
        // The area is opened without payment and given two seconds. The seat must still be locked
        // after that, so that only the purchase below can unlock it.
        area.Unlock(false, false);
        z.W.Seconds(2f, 1 / 60f);
        var seat = ById(Zone0Ids.B0Seat3);
        Assert.Equal(UnlockableController.Status.locked, seat.state);
        GameDataController.Instance!.ZoneData.Coins = 5000;
        // Marks the guided first opening as done; otherwise the window would disable its close
        // buttons and enable buying whatever the balance.
        GameDataController.Instance.GameData.DecorationOnboardCompleted = true;
        var window = EngineObject.FindObjectOfType<DecorationUiV2Contoller>(true)!;

        Stand(z, seat.unlockObject!.transform.position);
        z.W.Seconds(0.5f, 1 / 60f);
        Assert.True(window.gameObject.activeInHierarchy);
        Assert.Same(seat, window.selectedUnlockable);
        // The card is tapped on purpose, because a window with an ad variant preselects that one
        // and not the first.
        window.Card(0)!.GetComponent<Button>()!.Press();
        z.W.Seconds(0.5f, 1 / 60f);
        window.buyButton!.Press();
        Stand(z, seat.transform.position + new Vector3(0, 0, -4));
        z.W.Seconds(2f, 1 / 60f);
        Assert.True(seat.IsUnlocked);
        var shown = DecorationUiV2Contoller.Variants(seat).Select(v => v.gameObject.activeSelf).ToArray();
        Assert.Equal([true, false, false], shown);
        Assert.Equal(5000 - seat.GetComponentsInChildren<ObjectPresetController>(true)[0].price, GameDataController.Instance.ZoneData.Coins);
    }

    [Fact]
    public void The_decoration_desk_opens_the_preset_window_and_a_bought_floor_stays_after_a_restart()
    {
        string dir;
        Color bought;
        using (var z = new ZoneWalkTests.Zone())
        {
            dir = z.W.DataDir;
            var desk = (DecorationUITrigger)ById(Zone0Ids.B0Decoration);
            desk.Unlock(true, false);
            GameDataController.Instance!.ZoneData.Coins = 5000;
            var window = EngineObject.FindObjectOfType<DecorationUIController>(true)!;
            Stand(z, desk.transform.position + new Vector3(-1.4f, 0, 0));
            z.W.Seconds(0.3f, 1 / 60f);
            Assert.False(window.gameObject.activeSelf);
            z.W.Seconds(0.5f, 1 / 60f);
            Assert.True(window.gameObject.activeSelf);

            var parent = desk.GetComponentInParent<DecorationParentController>()!;
            // The tab is looked up by type, so the test does not depend on the order of the
            // presets in the real zone.
            int floorTab = parent.PresetIndexOf(ItemType.floor);
            window.ShowTab(floorTab, false, false);
            window.Buy(floorTab, 2);
            bought = parent.decorationPresets[floorTab].decorationPreset.decorationPresetItems[2].material.color;
            var floor = parent.GetComponentsInChildren<DecorationItemController>(true).Single(d => d.decorationItemType == ItemType.floor);
            Assert.Equal(bought, floor.GetComponent<MeshRenderer>()!.material.color);
            window.CloseButton();
            Assert.False(window.gameObject.activeSelf);
            // Closing the window undoes a preview, so a colour that survives it belongs to an item
            // really in use.
            Assert.Equal(bought, floor.GetComponent<MeshRenderer>()!.material.color);
            // Saves the rest of the game state, so that the copied folder also holds what the
            // second boot needs.
            GameDataController.Instance.SaveGame();
            // Copied before the world's folder goes away with it.
            dir = CopyOut(dir);
        }
        // The first world has been disposed by now, so the two games never run side by side. This
        // is why dir and bought are declared outside the using block.
        using var again = new ZoneWalkTestsAt(dir);
        var floorAgain = EngineObject.FindObjectsOfType<DecorationItemController>(true).Single(d => d.decorationItemType == ItemType.floor);
        Assert.Equal(bought, floorAgain.GetComponent<MeshRenderer>()!.material.color);
    }

    /// <summary>
    /// Copies only the files directly in the folder, not subfolders. The GUID in the path keeps
    /// runs from meeting in the same target folder.
    /// </summary>
    private static string CopyOut(string dir)
    {
        var to = Path.Combine(Path.GetTempPath(), "sole-street-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(dir)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        return to;
    }

    /// <summary>The real game booted on a data folder that already holds a save.</summary>
    private sealed class ZoneWalkTestsAt : IDisposable
    {
        private readonly GameTestWorld w;

        public ZoneWalkTestsAt(string dir)
        {
            w = new GameTestWorld(dataDir: dir);
            GameScenes.Boot(w.Engine);
            // Gives the boot six seconds to load the save and build the zone before the test looks
            // for the floor; log output in that time is captured and dropped.
            using (Log.Capture(out _)) w.Seconds(6f, 1 / 60f);
        }

        public void Dispose() => w.Dispose();
    }
}
