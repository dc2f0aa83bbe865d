/*
 * Checks that workers get faces of their own, first on hired workers in a built shop and then on
 * the bare numbers that Prefabs.StaffFace deals. The first test hires through StaffFixture,
 * compares the colours of the face and palm renderers, then fills the staff window and compares
 * its portrait sprites. The second builds no world.
 */
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Staff;

public class WorkerFaceTests
{
    /// <summary>
    /// Single throws unless exactly one renderer, inactive ones included, is named Face.
    /// </summary>
    private static Color FaceOf(StaffController worker) =>
        worker.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.gameObject.name == "Face").material!.color;

    [Fact]
    public void The_three_workers_of_a_desk_have_faces_of_their_own_and_the_window_shows_each()
    {
        // Hire adds the desk's NextPrice to the coins before each purchase, so the three workers
        // need no funding here.
        using var s = new StaffFixture(0, 0, 'A');
        var hired = new[] { s.Hire(), s.Hire(), s.Hire() };
        var faces = hired.Select(FaceOf).ToList();
        Assert.Equal(3, faces.Distinct().Count());
        // Hands match the face: the whole worker is repainted, not just the head.
        foreach (var w in hired)
        {
            var palms = w.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.gameObject.name == "Palm").ToList();
            Assert.NotEmpty(palms);
            Assert.All(palms, p => Assert.Equal(FaceOf(w), p.material!.color));
        }

        s.Window.SetUI(s.Desk, 3, 3, 0);
        var portraits = s.Window.Rows()
            .Select(r => StaffUIController.Find<Image>(r, "Left", "Badge", "Icon")!.sprite!.name)
            .ToList();
        Assert.Equal(3, portraits.Count);
        Assert.Equal(3, portraits.Distinct().Count());
        Assert.DoesNotContain("mayor", portraits);
    }

    [Fact]
    public void Desks_of_different_shops_deal_out_different_faces()
    {
        var firsts = Enumerable.Range(0, 3).Select(shop => Prefabs.StaffFace(shop, 0)).ToList();
        Assert.Equal(3, firsts.Distinct().Count());
        var all = Enumerable.Range(0, 2).SelectMany(shop => Enumerable.Range(0, StaffDeskController.MaxStaff).Select(w => Prefabs.StaffFace(shop, w))).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.All(all, f => Assert.InRange(f, 0, Prefabs.StaffFaces.Length - 1));
    }
}
