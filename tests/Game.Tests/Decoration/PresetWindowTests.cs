/*
 * Checks the preset window of a building, both from the desk that opens it and through its own
 * buttons. DeskFixture places the window, a building with one floor preset and an unlocked desk in
 * a zone, then starts the zone and lets two frames pass. A test opens the window by standing on
 * the desk or through the parent's ShowUI, presses buttons in the window's item list, and compares
 * coins, preset flags, the save file and the floor's colour.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;
using ItemType = SoleStreet.Game.DecorationItemController.DecorationItemType;

namespace SoleStreet.Game.Tests.Decoration;

/// <summary>A building with a floor preset, a bought decoration desk and the preset window.</summary>
internal sealed class DeskFixture : IDisposable
{
    public ZoneFixture Z { get; }
    public DecorationUIController Window { get; }
    public DecorationUITrigger Desk { get; }
    public DecorationParentController Parent { get; }
    public DecorationItemController Floor { get; }

    public DeskFixture(int coins)
    {
        Z = new ZoneFixture(coins);
        var canvas = UIObject.CreateCanvas("HUD");
        Window = DecorationWindows.BuildPresetWindow(canvas.transform);
        var b = Z.Building(0, Vector3.Zero);
        // This flag, like the desk's below, is set before the zone starts, so no test has to pay
        // for the building or the desk first.
        b.autoUnlock = true;
        Parent = b.gameObject.AddComponent<DecorationParentController>();
        Parent.building = b;
        Parent.decorationPresets = [new() { decorationPreset = PresetFixture.Preset(ItemType.floor, PresetFixture.FloorColors) }];
        var floor = Blocks.Make("Floor", MeshKind.Box, Vector3.Zero, Vector3.One, "#FFFFFF", b.objectModels[0].transform);
        Floor = Prefabs.Decorated(floor, ItemType.floor, Vector3.Zero);
        Desk = Z.Pad<DecorationUITrigger>("Desk", b.objectModels[0].transform, UnlockType.DecorationDesk, new Vector3(10, 0, 0));
        Desk.autoUnlock = true;
        Z.Start();
        Z.W.Frames(2);
    }

    public int Coins => Z.Data.ZoneData.Coins;

    /// <summary>
    /// Returns the places of the wrong-click feedbacks in the list of everything played so far.
    /// That list may already hold some, so callers compare the count before and after an action.
    /// </summary>
    public List<int> WrongClicks() =>
        [.. ((HeadlessFeedbackService)Feedback.Service).Played.Select((p, i) => (p, i)).Where(x => x.p.Name == "wrongButtonClickFeedbacks").Select(x => x.i)];

    /// <summary>The buy copy of item <paramref name="j"/> on the tab on show.</summary>
    public Button ActionOf(int j) => Window.tempListObjects[j].transform.GetChild(1).gameObject.GetComponent<Button>()!;

    public void Dispose() => Z.Dispose();
}

public class PresetWindowTests
{
    [Fact]
    public void Standing_in_the_desk_opens_the_window_once_per_visit()
    {
        using var f = new DeskFixture(1000);
        Assert.True(f.Desk.IsUnlocked);
        f.Z.StandOn(f.Desk);
        // The visit has to last: after 0.4 seconds the window is still closed, and by 0.6 seconds
        // it is open.
        f.Z.W.Seconds(0.4f);
        Assert.False(f.Window.gameObject.activeSelf);
        f.Z.W.Seconds(0.2f);
        Assert.True(f.Window.gameObject.activeSelf);
        Assert.Same(f.Parent, f.Window.decorationParentController);

        f.Window.CloseButton();
        // Far longer than the opening delay, so what keeps the window closed is the unbroken visit
        // and not a lack of time.
        f.Z.W.Seconds(2f);
        Assert.False(f.Window.gameObject.activeSelf); // still standing there: not again

        f.Z.StepOff();
        f.Z.W.Seconds(0.2f);
        f.Z.StandOn(f.Desk);
        f.Z.W.Seconds(0.7f);
        Assert.True(f.Window.gameObject.activeSelf);
    }

    [Fact]
    public void An_item_dearer_than_the_balance_has_a_disabled_buy_button_and_a_tap_only_plays_the_wrong_click()
    {
        // 150 coins lie between the price of item 1 (100) and that of item 2 (200), which gives
        // one button of each kind.
        using var f = new DeskFixture(150);
        f.Parent.ShowUI();
        // Read after the window has opened, so that the comparison below covers only what the
        // press and the tap do.
        var before = File.ReadAllBytes(Path.Combine(f.Z.W.DataDir, f.Parent.FileName(ItemType.floor)));
        var dear = f.ActionOf(2); // 200
        var cheap = f.ActionOf(1); // 100
        Assert.False(dear.interactable);
        Assert.True(cheap.interactable);
        int wrongBefore = f.WrongClicks().Count;

        // Both ways of hitting the disabled button are tried, and together they may add only one
        // wrong click and change nothing else.
        dear.Press();
        dear.GetComponent<DisabledButtonTap>()!.Tap();
        Assert.Equal(wrongBefore + 1, f.WrongClicks().Count);
        Assert.Equal(150, f.Coins);
        Assert.False(f.Parent.decorationPresets[0].decorationPreset.decorationPresetItems[2].unlocked);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(f.Z.W.DataDir, f.Parent.FileName(ItemType.floor))));
        Assert.Equal(PresetFixture.FloorColors[0], PresetFixture.Shown(f.Floor));
    }

    [Fact]
    public void Buying_in_the_window_charges_the_price_and_shows_the_item_in_use_and_closing_after_a_preview_restores_it()
    {
        using var f = new DeskFixture(150);
        f.Parent.ShowUI();
        f.ActionOf(1).Press();
        // 150 coins less the 100 for item 1.
        Assert.Equal(50, f.Coins);
        Assert.True(f.Parent.decorationPresets[0].decorationPreset.decorationPresetItems[1].current);
        Assert.Equal(PresetFixture.FloorColors[1], PresetFixture.Shown(f.Floor));
        // Rebuilt: item 0 is now a use copy, item 1 the current one.
        Assert.Equal("USE", f.ActionOf(0).transform.Find("Text")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("IN USE", f.ActionOf(1).transform.Find("Text")!.gameObject.GetComponent<Text>()!.text);

        // Child 0 of a list entry is the preview button, while child 1 is the one ActionOf
        // returns.
        f.Window.tempListObjects[2].transform.GetChild(0).gameObject.GetComponent<Button>()!.Press(); // preview item 2
        Assert.Equal(PresetFixture.FloorColors[2], PresetFixture.Shown(f.Floor));
        f.Window.closeButton!.Press();
        Assert.False(f.Window.gameObject.activeSelf);
        // The floor goes back to item 1, the one just bought, and not to the default item 0.
        Assert.Equal(PresetFixture.FloorColors[1], PresetFixture.Shown(f.Floor));
        Assert.True(f.Z.Player.playing);
    }
}
