/*
 * Tests the parser that turns decoration JSON into presets, one per item type, and seat variants.
 * The shipped file must parse with no problems, while the inline samples each carry one fault. The
 * parser does not throw on these: it mends an entry or leaves it out, adds a message to the
 * problems list and still returns content. Callers can therefore count on each preset returned
 * having exactly one default item.
 */
using SoleStreet.Platform;
using ItemType = SoleStreet.Game.DecorationItemController.DecorationItemType;

namespace SoleStreet.Game.Tests.Decoration;

public class DecorationContentTests
{
    [Fact]
    public void The_shipped_file_has_all_five_types_each_with_one_default_and_visibly_different_items()
    {
        List<string> problems;
        var text = ContentFiles.ReadShipped(DecorationContent.Zone0File)!;
        var c = DecorationContent.Parse(text, DecorationContent.Zone0File, out problems);
        Assert.Empty(problems);
        // Both sides are sorted, so the order in the file is free, but a missing or repeated type
        // makes the sequences differ.
        Assert.Equal(Enum.GetValues<ItemType>().Order(), c.Presets.Select(p => p.decorationItemType).Order());
        foreach (var p in c.Presets)
        {
            Assert.Single(p.decorationPresetItems, i => i.isDefault);
            Assert.Equal(0, p.decorationPresetItems.Single(i => i.isDefault).price);
            // Fails as soon as two items of one preset share a colour.
            Assert.Equal(p.decorationPresetItems.Length, p.decorationPresetItems.Select(i => i.material.color).Distinct().Count());
        }
        Assert.Equal(3, c.SeatVariants.Count);
        // The first variant's price in the file and the PadPrice constant have to change together.
        Assert.Equal(DecorationContent.PadPrice, c.SeatVariants[0].Price);
    }

    /// <summary>
    /// The last column counts the presets kept: 0 where the fault leaves nothing usable, 1 where it
    /// was mended or only the repeat was dropped. The type '2' is there because .NET enum parsing
    /// accepts numbers as text, which this format must refuse.
    /// </summary>
    [Theory]
    [InlineData("""{"presets": 3}""", "'presets' must be an array", 0)]
    [InlineData("""{"presets": [{"type": "roof", "items": [{"color": "#FFFFFF", "default": true}]}]}""", "unknown type 'roof'", 0)]
    [InlineData("""{"presets": [{"type": "2", "items": [{"color": "#FFFFFF", "default": true}]}]}""", "unknown type '2'", 0)]
    [InlineData("""{"presets": [{"type": "floor", "items": []}]}""", "has no items", 0)]
    [InlineData("""{"presets": [{"type": "floor", "items": [{"color": "#FFFFFF"}, {"color": "#000000"}]}]}""", "0 default items; the first item is the default", 1)]
    [InlineData("""{"presets": [{"type": "floor", "items": [{"color": "#FFFFFF", "default": true}, {"color": "#000000", "default": true}]}]}""", "2 default items", 1)]
    [InlineData("""{"presets": [{"type": "floor", "items": [{"color": "nope", "default": true}]}]}""", "no valid 'color' ('nope')", 1)]
    [InlineData("""{"presets": [{"type": "floor", "items": [{"color": "#FFFFFF", "default": true, "price": -5}]}]}""", "negative price", 1)]
    [InlineData("""{"presets": [{"type": "floor", "items": [{"color": "#FFFFFF", "default": true}]}, {"type": "floor", "items": [{"color": "#FFFFFF", "default": true}]}]}""", "repeats the type 'floor'", 1)]
    [InlineData("""not json""", "not valid JSON", 0)]
    public void A_broken_preset_is_reported_naming_the_file_and_mended_or_left_out(string json, string message, int presets)
    {
        List<string> problems;
        DecorationContent c;
        using (Log.Capture(out var lines))
        {
            c = DecorationContent.Parse(json, "content/test.json", out problems);
            // The log line has to name the file as well as the fault; the problems list below is
            // checked for the fault only.
            Assert.Contains(lines, l => l.Message.Contains("content/test.json", StringComparison.Ordinal) && l.Message.Contains(message, StringComparison.Ordinal));
        }
        Assert.Contains(problems, p => p.Contains(message, StringComparison.Ordinal));
        Assert.Equal(presets, c.Presets.Count);
        Assert.All(c.Presets, p => Assert.Single(p.decorationPresetItems, i => i.isDefault));
    }

    /// <summary>
    /// An unsupported currency drops the variant. One marked as a reward is kept, but its price of
    /// 40 is set to 0.
    /// </summary>
    [Theory]
    [InlineData("""{"currency": "Key", "price": 3, "color": "#FFFFFF"}""", "only Money or Diamond", 0)]
    [InlineData("""{"currency": "Money", "reward": true, "price": 40, "color": "#FFFFFF"}""", "free with an ad but has a price", 1)]
    public void A_broken_seat_variant_is_reported(string variant, string message, int kept)
    {
        // With two dollar signs only the doubled braces insert a value; single ones are plain
        // JSON.
        var json = $$"""{"presets": [], "seatVariants": [{{variant}}]}""";
        List<string> problems;
        DecorationContent c;
        using (Log.Capture(out _)) c = DecorationContent.Parse(json, "content/test.json", out problems);
        Assert.Contains(problems, p => p.Contains(message, StringComparison.Ordinal));
        Assert.Equal(kept, c.SeatVariants.Count);
        Assert.All(c.SeatVariants, v => Assert.Equal(0, v.Price));
    }
}
