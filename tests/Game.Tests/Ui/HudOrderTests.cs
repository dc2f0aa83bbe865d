/*
 * Proves draw order in a booted zone by comparing positions in the list UISystem collects, where a
 * later item is painted over an earlier one. The two helpers give the first or last position of a
 * graphic under a root, or -1 when it draws nothing.
 */
using SoleStreet.Game.Tests.Look;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Ui;

public class HudOrderTests
{
    private static int LastIndexUnder(List<UIDrawItem> items, GameObject root) =>
        items.FindLastIndex(i => i.graphic.transform.IsChildOf(root.transform));

    private static int FirstIndexUnder(List<UIDrawItem> items, GameObject root) =>
        items.FindIndex(i => i.graphic.transform.IsChildOf(root.transform));

    [Fact]
    public void The_break_shade_is_drawn_over_the_map_and_missions_buttons()
    {
        using var z = new BootedZone();
        var level = LevelController.instance!;
        level.timeBreakUI!.SetActive(true);
        z.W.Frames(1);
        var items = new List<UIDrawItem>();
        UISystem.For(z.W.Engine).CollectDrawItems(items);
        int shade = FirstIndexUnder(items, level.timeBreakUI);
        Assert.True(shade >= 0, "the break overlay draws nothing");
        foreach (var button in new[] { level.worldMapButton!, level.missionListButton! })
        {
            // The button's last item is held against the shade's first, so no part of the button
            // may come later.
            int last = LastIndexUnder(items, button);
            Assert.True(last >= 0, $"{button.name} is not drawn");
            Assert.True(last < shade, $"{button.name} is drawn over the break overlay");
        }
    }
}
