/*
 * Compares the pads of the booted zone with the copies their PadGhost holds. A pad counts as open
 * when its unlockObject is active in the hierarchy; it must then show a see-through copy while the
 * real model stays hidden. Buying a seat must swap the two.
 */
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Look;

/// <summary>A pad that can be paid into shows a pale copy of what it opens; the copy goes when the pad does.</summary>
public sealed class PadGhostTests
{
    /// <summary>
    /// Queries the scene anew on each use and includes inactive objects, so pads that are still
    /// hidden are found too.
    /// </summary>
    private static IEnumerable<UnlockableController> All => ParentUnlocklable.Instance!.GetComponentsInChildren<UnlockableController>(true);

    [Fact]
    public void Open_pads_show_a_see_through_copy_of_their_model_and_hidden_pads_none()
    {
        using var z = new BootedZone();
        var open = All.Where(u => u.unlockObject is { activeInHierarchy: true }).ToList();
        // Without this check the loop below would pass even if no pad were open.
        Assert.NotEmpty(open);
        foreach (var u in open)
        {
            var ghost = u.unlockObject!.GetComponent<PadGhost>()!.Ghost;
            Assert.NotNull(ghost);
            Assert.True(ghost!.activeInHierarchy, $"{u.name}: no copy shown");
            var pieces = ghost.GetComponentsInChildren<MeshRenderer>(true);
            Assert.NotEmpty(pieces);
            Assert.All(pieces, r => Assert.True(r.material.color.a < 0.5f && !r.castShadow));
            Assert.False(u.objectModels[0].activeSelf, $"{u.name}: the real model is already out");
        }
        // Pads not yet shown have built nothing, and nothing of theirs is drawn.
        foreach (var u in All.Where(u => u.unlockObject is { activeInHierarchy: false }))
            Assert.False(u.unlockObject!.GetComponent<PadGhost>()!.Ghost is { activeInHierarchy: true }, $"{u.name}: a copy without its pad");
    }

    [Fact]
    public void Buying_a_pad_takes_its_copy_away_and_shows_the_real_model()
    {
        using var z = new BootedZone();
        var u = All.First(u => u.unlockObject is { activeInHierarchy: true } && u.unlockType == UnlockType.Seat);
        // The copy is kept from before the purchase, so the final check looks at the very object
        // that was on show.
        var ghost = u.unlockObject!.GetComponent<PadGhost>()!.Ghost!;
        LevelController.instance!.ReachMoney(100000, false);
        // Standing on the pad is what pays for it; the 8 s give the payment time to finish, with
        // money in hand from the line above.
        z.Teleport(u.unlockObject.transform.position, settle: 8f);
        Assert.True(u.objectModels[0].activeInHierarchy, "the seat was not bought");
        Assert.False(ghost.activeInHierarchy);
    }
}
