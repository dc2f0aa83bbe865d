/*
 * Tests the HUD at two levels: a booted game, whose listed windows must each sit once, hidden and
 * in sibling order under the HUD, and single UiKit buttons on a plain canvas. The boot test runs
 * the engine to 20 seconds of game time before it looks, so windows added while the zone is built
 * are counted too.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Ui;

public class HudWindowsTests
{
    [Fact]
    public void A_booted_game_has_each_window_once_under_the_HUD_in_drawing_order_and_hidden()
    {
        using var w = new GameTestWorld(seed: 7);
        w.OnboardingDone();
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _))
            while (w.Engine.Time.Time < 20f) w.Engine.Tick(1 / 60f);

        var hud = EngineObject.FindObjectOfType<LevelController>(true)!.transform.Find("HUD")!;
        // Searches inactive objects as well, since the windows are expected to be closed. The
        // shared parent is checked because sibling indices can only be compared between children
        // of one parent.
        Transform Window<T>() where T : Behaviour
        {
            var all = EngineObject.FindObjectsOfType<T>(true);
            Assert.True(all.Count == 1, $"{typeof(T).Name}: {all.Count} windows");
            Assert.Same(hud, all[0].transform.parent);
            return all[0].transform;
        }

        // The zone's build adds none of its own: every window is the HUD's, one each.
        var order = new[]
        {
            Window<SettingsUIController>(), Window<WelcomeBackUIController>(), hud.Find("Time Break")!,
            Window<UnlockUIController>(), Window<UnlockPopUpController>(), Window<DecorationUiV2Contoller>(),
            Window<DecorationUIController>(), Window<StaffUIController>(), Window<VacoomUIController>(), Window<MoneyBoxUiController>(),
        };
        // Comparing neighbours is enough to prove the whole order, and other HUD children may
        // still sit in between.
        for (int i = 1; i < order.Length; i++)
            Assert.True(order[i - 1].GetSiblingIndex() < order[i].GetSiblingIndex(), $"{order[i - 1].gameObject.name} is not below {order[i].gameObject.name}");
        foreach (var t in order) Assert.False(t.gameObject.activeSelf, t.gameObject.name + " is open at the start");
        Assert.Equal(2, EngineObject.FindObjectsOfType<BoostController>(true).Count);
    }

    [Fact]
    public void A_kit_button_is_a_clickable_box_with_a_white_bold_label_named_Text_unless_it_has_no_text()
    {
        using var w = new GameTestWorld();
        var canvas = UIObject.CreateCanvas("HUD");
        // No pivot is passed here, and the test expects it to follow the TopRight argument. The
        // bare button passes (1, 0.5) in that place with a centre pivot of its own, which must
        // win.
        var labelled = UiKit.Button(canvas.transform, "Buy", UiKit.Money, UiKit.TopRight, new Vector2(-12, -12), new Vector2(200, 60), "Go", 28);
        var bare = UiKit.Button(canvas.transform, "Bare", UiKit.Accent, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(50, 50), shape: null, pivot: new Vector2(0.5f));

        var img = labelled.gameObject.GetComponent<Image>()!;
        Assert.Same(img, labelled.targetGraphic);
        Assert.True(img.raycastTarget);
        Assert.Equal("rounded", img.sprite?.name);
        Assert.Equal(UiKit.TopRight, img.rectTransform!.pivot);
        Assert.Equal(new Vector2(200, 60), img.rectTransform.sizeDelta);
        var label = UiKit.LabelOf(labelled);
        Assert.Equal(("Go", 28, FontStyle.Bold, Color.white), (label.text, label.fontSize, label.fontStyle, label.color));
        Assert.False(label.raycastTarget);
        Assert.Equal(new Vector2(200, 60), label.rectTransform!.sizeDelta);

        Assert.Equal(0, bare.transform.childCount);
        Assert.Null(bare.gameObject.GetComponent<Image>()!.sprite);
        Assert.Equal(new Vector2(0.5f), bare.gameObject.GetRectTransform()!.pivot);
    }
}
