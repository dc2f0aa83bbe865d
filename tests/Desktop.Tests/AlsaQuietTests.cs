/*
 * Pins how AlsaQuiet.ListsCard tells a card list with a card in it from one without: null, empty
 * text and the "no soundcards" banner give false, an indented index line gives true.
 */
using SoleStreet.Desktop.Audio;

namespace SoleStreet.Desktop.Tests;

public class AlsaQuietTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("--- no soundcards ---\n", false)]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n", true)]
    [InlineData(" 1 [Device         ]: USB-Audio - USB Audio Device\n", true)]
    public void A_card_is_a_numbered_line_in_the_card_list(string? cards, bool listed) =>
        Assert.Equal(listed, AlsaQuiet.ListsCard(cards));
}
