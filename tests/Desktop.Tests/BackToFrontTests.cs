/*
 * Checks BackToFront.Sort against a stable LINQ ordering, using a random seed equal to the item
 * count so a failure repeats.
 */
using SoleStreet.Desktop.Rendering;

namespace SoleStreet.Desktop.Tests;

public class BackToFrontTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(64)]
    [InlineData(300)]
    public void See_through_draws_come_farthest_first_with_ties_in_gathering_order(int count)
    {
        var rng = new Random(count);
        // Few distinct depths, so ties are common.
        var items = Enumerable.Range(0, count)
            .Select(i => new SceneRenderer.SortItem { Depth = rng.Next(0, 9) * 0.5f, Start = i * 3, Mesh = i })
            .ToArray();
        // Start grows with the index, so it stands for gathering order and breaks depth ties.
        var expected = items.OrderByDescending(x => x.Depth).ThenBy(x => x.Start).Select(x => x.Mesh).ToArray();
        // Smaller than the larger cases need, and passed by ref so Sort can replace it.
        var scratch = new SceneRenderer.SortItem[4];
        BackToFront.Sort(items, ref scratch);
        Assert.Equal(expected, items.Select(x => x.Mesh).ToArray());
    }
}
