/*
 * Checks that references left unset by a scene builder are found. Wiring.Missing lists the gaps
 * under a root as object path, component and field, and Wiring.Finish turns them into an
 * InvalidOperationException that fails the build. One test breaks a scene on purpose, one reads
 * the list directly, and the last boots whole zones and expects an empty list.
 */
using SoleStreet.Game.Tests.Content;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Core;

public class WiringTests
{
    // A zone scene whose builder leaves the key's spin unset: the build fails, naming the object and the field.
    [Fact]
    public void A_zone_with_a_wired_field_left_unset_fails_its_build_naming_object_and_field()
    {
        var w = new GameTestWorld();
        using var _ = w;
        // GameTestWorld turns this on. With it off, the builder's exception is counted and kept in
        // LastCallbackError, where the test can read it.
        w.Engine.ThrowOnCallbackError = false;
        w.Engine.Scenes.Register("Scenes/Zones/7", scene =>
        {
            var root = new GameObject("Zone 7");
            var key = new GameObject("Key");
            key.transform.SetParent(root.transform, false);
            // keyObject and destroyEffect get a value and spin does not, which gives the "1 unset
            // reference(s)" in the expected message.
            var spawn = key.AddComponent<KeySpawnController>();
            spawn.keyObject = new GameObject("Key model");
            spawn.destroyEffect = new GameObject("Poof");
            // Finish judges the fields as they stand at this call, so it comes after all the
            // assignments.
            Wiring.Finish(root, GameContext.Current);
        });
        using (Log.Capture(out var lines))
        {
            w.Engine.Scenes.LoadScene("Scenes/Zones/7", LoadSceneMode.Additive);
            w.Frames(1);
            Assert.Contains(lines, l => l.Message.Contains("'Zone 7/Key' (KeySpawnController).spin", StringComparison.Ordinal));
        }
        Assert.Equal(1, w.Engine.CallbackErrorCount);
        var error = Assert.IsType<InvalidOperationException>(w.Engine.LastCallbackError);
        Assert.Equal("'Zone 7' is built with 1 unset reference(s): 'Zone 7/Key' (KeySpawnController).spin", error.Message);
    }

    [Fact]
    public void Every_unset_wired_field_is_named_and_a_destroyed_reference_counts_as_unset()
    {
        using var w = new GameTestWorld();
        var root = new GameObject("Zone");
        var hud = UIObject.Create("HUD", root.transform).AddComponent<LevelUIV2Controller>();
        // These objects are not placed under the zone root; a wired field only has to point at a
        // live object.
        hud.moneyText = UIObject.Create("money").AddComponent<Text>();
        hud.keyText = UIObject.Create("keys").AddComponent<Text>();
        hud.missionProgressUI = new GameObject("missions");
        // The field itself still holds a reference here, so a plain null check would miss it.
        EngineObject.Destroy(hud.keyText.gameObject);
        w.Frames(1);
        // moneyText and missionProgressUI are live and stay off the list. Sorting keeps the check
        // independent of the order in which Missing finds the gaps.
        Assert.Equal(["'Zone/HUD' (LevelUIV2Controller).diamondText", "'Zone/HUD' (LevelUIV2Controller).keyText"], Wiring.Missing(root).Order(StringComparer.Ordinal));
    }

    // The shipped zones and the game scene are fully wired (any gap would fail the boot here).
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_shipped_zones_build_with_every_wired_field_set(int zone)
    {
        using var b = new ZoneBoot(zone);
        Assert.Empty(Wiring.Missing(ParentUnlocklable.Instance!.gameObject));
        Assert.Empty(Wiring.Missing(LevelController.instance!.gameObject));
        // Components also hold the game context. One from the zone is sampled, inactive ones
        // included, and must hold the very same instance as the current one.
        Assert.Same(GameContext.Current, ParentUnlocklable.Instance.GetComponentInChildren<UnlockableController>(true)!.context);
        Assert.Equal(0, b.W.Engine.CallbackErrorCount);
    }
}
