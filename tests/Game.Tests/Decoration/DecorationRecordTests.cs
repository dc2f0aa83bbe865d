/*
 * Checks how a building's decoration choices are recorded, shown on its objects and kept between
 * runs. PresetFixture puts one parent with a floor preset and a wall preset into a test world; a
 * test calls Build or BuildDefault, may write a record first, and then calls Init with the key
 * "shop", which becomes part of the save file names. After that the tests drive the parent by
 * preset index and item index, and compare the details in memory, the saved record and the colour
 * shown on the objects. Restart gives a new world on the same folder, so building and Init have to
 * be done again before anything is checked.
 */
using System.Numerics;
using SoleStreet.Platform;
using Detail = SoleStreet.Game.DecorationParentController.DecorationSaveGameDetail;
using ItemType = SoleStreet.Game.DecorationItemController.DecorationItemType;

namespace SoleStreet.Game.Tests.Decoration;

/// <summary>
/// A building's decoration parent with a floor preset and a wall preset over a few decorated
/// objects, on its own data folder; <see cref="Restart"/> builds it again on the same folder.
/// </summary>
internal sealed class PresetFixture : IDisposable
{
    /// <summary>
    /// A colour's place in the array is its item index, so a test that expects FloorColors[2]
    /// expects the third item. The colours within an array must differ, because the colour is how
    /// the tests tell which item is on show.
    /// </summary>
    public static readonly Color[] FloorColors = [Color.FromHex("#111111"), Color.FromHex("#222222"), Color.FromHex("#333333")];
    public static readonly Color[] WallColors = [Color.FromHex("#AA0000"), Color.FromHex("#00AA00")];

    public GameTestWorld W { get; private set; }
    public DecorationParentController Parent { get; private set; } = null!;
    public List<DecorationItemController> Floors { get; } = [];
    public DecorationItemController Wall { get; private set; } = null!;
    /// <summary>
    /// The folder of the first world, handed to the next one in Restart so that the saves carry
    /// over.
    /// </summary>
    private readonly string dir;

    public PresetFixture()
    {
        W = new GameTestWorld();
        dir = W.DataDir;
    }

    /// <summary>
    /// Makes one item per colour, priced at 100 times its index: three floor colours cost 0, 100
    /// and 200. A defaultIndex outside the array would leave no item marked as default.
    /// </summary>
    public static DecorationPreset Preset(ItemType type, Color[] colors, int defaultIndex = 0) => new()
    {
        decorationItemType = type,
        decorationPresetItems = colors.Select((c, i) => new DecorationPreset.DecorationPresetItem
        {
            itemIndex = (DecorationPreset.ItemIndex)i,
            price = 100 * i,
            isDefault = i == defaultIndex,
            material = new Material(c),
        }).ToArray(),
    };

    /// <summary>Builds the parent (not yet loaded): two floor tiles at different distances, one wall.</summary>
    public void Build(params DecorationPreset[] presets)
    {
        var root = new GameObject("Shop");
        Parent = root.AddComponent<DecorationParentController>();
        // The order of the arguments becomes the preset index that tests pass to UnlockDecoration,
        // UseDecoration and PreviewDecoration.
        Parent.decorationPresets = presets.Select(p => new DecorationParentController.DecorationPresetModel { decorationPreset = p }).ToArray();
        // Without this, a second Build after Restart would leave the old world's tiles in the
        // list, and the colour checks would also cover those.
        Floors.Clear();
        foreach (var x in new[] { 1f, 8f })
        {
            // The tile starts out white, which is in neither colour array, so a preset colour on
            // it later shows that the parent painted it.
            var tile = Blocks.Make($"Floor {x}", MeshKind.Box, new Vector3(x, 0, 0), Vector3.One, "#FFFFFF", root.transform);
            Floors.Add(Prefabs.Decorated(tile, ItemType.floor, Vector3.Zero));
        }
        var wall = Blocks.Make("Wall", MeshKind.Box, new Vector3(0, 1, 5), Vector3.One, "#FFFFFF", root.transform);
        wall.SetActive(false); // inactive objects are decorated too
        Wall = Prefabs.Decorated(wall, ItemType.wall, Vector3.Zero);
    }

    /// <summary>
    /// Floor comes first and wall second, so in the tests below preset 0 is the floor and preset 1
    /// the wall.
    /// </summary>
    public void BuildDefault() => Build(Preset(ItemType.floor, FloorColors), Preset(ItemType.wall, WallColors));

    public static Color Shown(DecorationItemController d) => d.GetComponent<MeshRenderer>()!.material.color;

    /// <summary>
    /// "shop" here has to match the key given to Init; with another key the path would point at a
    /// file the parent does not write.
    /// </summary>
    public string FilePath(ItemType type) => Path.Combine(W.DataDir, $"decoration_shop_{type}.save");

    /// <summary>
    /// Reads through the save service and not from the parent's own details, so a change made only
    /// in memory does not show up here.
    /// </summary>
    public Detail? Saved(ItemType type) => W.Services.Saves.Load<Detail>($"decoration_shop_{type}.save");

    /// <summary>
    /// Replaces only the world: Parent, Floors and Wall still refer to the old world's objects
    /// until a build runs again.
    /// </summary>
    public void Restart() => W = new GameTestWorld(dataDir: dir);

    public void Dispose() => W.Dispose();
}

public class DecorationRecordTests
{
    [Fact]
    public void A_first_load_owns_and_uses_the_default_item_and_writes_every_file()
    {
        using var f = new PresetFixture();
        f.BuildDefault();
        f.Parent.Init("shop");

        var floor = f.Parent.decorationSaveGameDetails[0];
        Assert.Equal(ItemType.floor, floor.decorationItemType);
        Assert.Equal([true, false, false], floor.unlocks!);
        Assert.Equal([true, false, false], floor.currents!);
        Assert.True(File.Exists(f.FilePath(ItemType.floor)));
        Assert.True(File.Exists(f.FilePath(ItemType.wall)));
        Assert.All(f.Floors, d => Assert.Equal(PresetFixture.FloorColors[0], PresetFixture.Shown(d)));
        // The wall object is inactive, so this also shows that painting reaches inactive children.
        Assert.Equal(PresetFixture.WallColors[0], PresetFixture.Shown(f.Wall));
        // The preset items carry their own unlocked and current flags, which have to agree with
        // the two lists in the record.
        var items = f.Parent.decorationPresets[0].decorationPreset.decorationPresetItems;
        Assert.Equal([true, false, false], items.Select(i => i.unlocked));
        Assert.Equal([true, false, false], items.Select(i => i.current));
    }

    [Fact]
    public void A_record_shorter_than_its_preset_grows_with_items_neither_bought_nor_used()
    {
        using var f = new PresetFixture();
        // Must be written before Init, which is what reads it. It has two entries for three items:
        // the old values keep their places and item 2 gets false in both lists, so [true, true]
        // becomes [true, true, false].
        f.W.Services.Saves.Save("decoration_shop_floor.save", new Detail { decorationItemType = ItemType.floor, unlocks = [true, true], currents = [false, true] });
        f.BuildDefault();
        f.Parent.Init("shop");

        var floor = f.Parent.decorationSaveGameDetails[0];
        Assert.Equal([true, true, false], floor.unlocks!);
        Assert.Equal([false, true, false], floor.currents!);
        // The longer list must also have been written back, not just extended in memory.
        Assert.Equal([true, true, false], f.Saved(ItemType.floor)!.unlocks!);
        Assert.All(f.Floors, d => Assert.Equal(PresetFixture.FloorColors[1], PresetFixture.Shown(d)));
    }

    [Fact]
    public void Buying_the_third_floor_item_logs_it_makes_it_the_only_current_and_using_the_first_keeps_it_bought()
    {
        using var f = new PresetFixture();
        f.BuildDefault();
        f.Parent.Init("shop");

        // One call both buys item 2 and puts it in use: item 0 loses its current flag but stays
        // unlocked.
        f.Parent.UnlockDecoration(0, 2);
        Assert.Single(f.W.Analytics.Events, e => e.Kind == "progression" && Equals(e["name"], "buy_decoration_floor"));
        Assert.Equal([true, false, true], f.Saved(ItemType.floor)!.unlocks!);
        Assert.Equal([false, false, true], f.Saved(ItemType.floor)!.currents!);
        Assert.All(f.Floors, d => Assert.Equal(PresetFixture.FloorColors[2], PresetFixture.Shown(d)));
        Assert.Equal(PresetFixture.WallColors[0], PresetFixture.Shown(f.Wall));

        // Using an item moves only the current flag; the unlocks stay at [true, false, true].
        f.Parent.UseDecoration(0, 0);
        Assert.Equal([true, false, true], f.Saved(ItemType.floor)!.unlocks!);
        Assert.Equal([true, false, false], f.Saved(ItemType.floor)!.currents!);
        Assert.All(f.Floors, d => Assert.Equal(PresetFixture.FloorColors[0], PresetFixture.Shown(d)));
        // Matches by prefix, so a buy event for either preset would count. The total is still one,
        // which shows that using an item logs no purchase.
        Assert.Single(f.W.Analytics.Events, e => e.Kind == "progression" && ((string?)e["name"])!.StartsWith("buy_decoration_", StringComparison.Ordinal));
    }

    [Fact]
    public void An_item_not_bought_cannot_be_put_in_use()
    {
        using var f = new PresetFixture();
        f.BuildDefault();
        f.Parent.Init("shop");
        // Item 1 is still locked after a first load. The call does not throw; it simply leaves the
        // record and the colours as they were.
        f.Parent.UseDecoration(0, 1);
        Assert.Equal([true, false, false], f.Saved(ItemType.floor)!.currents!);
        Assert.All(f.Floors, d => Assert.Equal(PresetFixture.FloorColors[0], PresetFixture.Shown(d)));
    }

    [Fact]
    public void A_preview_shows_the_item_and_the_reset_brings_back_the_current_one_without_touching_the_files()
    {
        using var f = new PresetFixture();
        f.BuildDefault();
        f.Parent.Init("shop");
        var before = File.ReadAllBytes(f.FilePath(ItemType.floor));
        // The bytes alone would not reveal a file rewritten with the same content, so the write
        // time is kept as well.
        var stamp = File.GetLastWriteTimeUtc(f.FilePath(ItemType.floor));

        // Both presets are previewed before the single reset, which therefore has to restore every
        // preset and not just the last one previewed.
        f.Parent.PreviewDecoration(0, 1);
        f.Parent.PreviewDecoration(1, 1);
        Assert.All(f.Floors, d => Assert.Equal(PresetFixture.FloorColors[1], PresetFixture.Shown(d)));
        Assert.Equal(PresetFixture.WallColors[1], PresetFixture.Shown(f.Wall));

        f.Parent.ResetDecorations();
        Assert.All(f.Floors, d => Assert.Equal(PresetFixture.FloorColors[0], PresetFixture.Shown(d)));
        Assert.Equal(PresetFixture.WallColors[0], PresetFixture.Shown(f.Wall));
        Assert.Equal(before, File.ReadAllBytes(f.FilePath(ItemType.floor)));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(f.FilePath(ItemType.floor)));
        Assert.Equal([true, false, false], f.Parent.decorationPresets[0].decorationPreset.decorationPresetItems.Select(i => i.current));
    }

    [Fact]
    public void What_was_bought_and_used_is_there_after_a_restart()
    {
        using var f = new PresetFixture();
        f.BuildDefault();
        f.Parent.Init("shop");
        f.Parent.UnlockDecoration(0, 1);
        f.Parent.UnlockDecoration(1, 1);

        f.Restart();
        // The presets are made anew with only item 0 as default, so an unlocked item 1 can come
        // only from the saved record.
        f.BuildDefault();
        f.Parent.Init("shop");
        Assert.All(f.Floors, d => Assert.Equal(PresetFixture.FloorColors[1], PresetFixture.Shown(d)));
        Assert.Equal(PresetFixture.WallColors[1], PresetFixture.Shown(f.Wall));
        Assert.Equal([true, true, false], f.Parent.decorationPresets[0].decorationPreset.decorationPresetItems.Select(i => i.unlocked));
    }

    [Theory]
    [InlineData(new[] { false, false, false }, new[] { true, false, true }, 0)] // nothing in use: the default again
    [InlineData(new[] { false, true, true }, new[] { true, true, true }, 1)]   // two in use: the first counts
    public void A_record_with_no_single_item_in_use_shows_one(bool[] currents, bool[] unlocks, int shown)
    {
        using var f = new PresetFixture();
        f.W.Services.Saves.Save("decoration_shop_floor.save", new Detail { decorationItemType = ItemType.floor, unlocks = [.. unlocks], currents = [.. currents] });
        f.BuildDefault();
        f.Parent.Init("shop");
        Assert.All(f.Floors, d => Assert.Equal(PresetFixture.FloorColors[shown], PresetFixture.Shown(d)));
        // Exactly one flag may be true among the three preset items, so a second one must have
        // been cleared in memory and not merely passed over when painting.
        Assert.Single(f.Parent.decorationSaveGameDetails[0].currents!.Take(3), c => c);
    }

    [Fact]
    public void Remove_all_game_deletes_every_preset_file()
    {
        using var f = new PresetFixture();
        f.BuildDefault();
        f.Parent.Init("shop");
        // Init has already written both files, so their absence afterwards is the work of this
        // call.
        f.Parent.RemoveAllGame();
        Assert.False(File.Exists(f.FilePath(ItemType.floor)));
        Assert.False(File.Exists(f.FilePath(ItemType.wall)));
    }
}
