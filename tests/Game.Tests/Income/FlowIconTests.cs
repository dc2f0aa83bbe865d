/*
 * Checks the icon that flies from the player to the helicopter model when CreateFlowIcon copies
 * the template. One test follows a flight from start to removal by stepping time and reading the
 * icon's position; the other covers a helicopter without a template.
 */
using System.Numerics;
using SoleStreet.Game.Tests.Unlock;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game.Tests.Income;

public class FlowIconTests
{
    [Fact]
    public void A_diamond_icon_leaves_from_under_the_player_arcs_to_the_model_and_is_gone_after_0_81_s()
    {
        using var z = new ZoneFixture();
        z.Start();
        z.Player.transform.position = new Vector3(2, 0, 3);
        var template = new GameObject("Flow");
        var holder = UIObject.Create("Holder", template.transform);
        var image = UIObject.Create("Image", holder.transform).AddComponent<Image>();
        // The template is inactive while its copy must be active, so CreateFlowIcon has to switch
        // the copy on itself.
        template.SetActive(false);
        var model = new GameObject("Heli model");
        model.transform.position = new Vector3(12, 4, -5);
        var go = new GameObject("Helicopter");
        HelicopterController heli;
        using (z.W.Engine.Batch()) heli = go.AddComponent<HelicopterController>();
        heli.materialFlowUI = template;
        heli.diamondIcon = Sprite.Icon("diamond");
        heli.selectedModel = model;
        z.W.Frames(1);

        var icon = heli.CreateFlowIcon(z.Player)!;
        Assert.True(icon.activeSelf);
        Assert.Equal(new Vector3(2, -1, 3), icon.transform.position);
        Assert.Equal(Quaternion.Identity, icon.transform.rotation);
        Assert.Same(heli.diamondIcon, icon.transform.GetChild(0).GetChild(0).GetComponent<Image>()!.sprite);
        Assert.Null(image.sprite); // the template keeps its own picture

        z.W.Seconds(0.4f);
        // A straight path from -1 up to 4 would be at about 1.5 by now, so a height above 6 can
        // only come from the arc.
        Assert.True(icon.transform.position.Y > 4f + 2f, $"no arc: {icon.transform.position}");
        z.W.Seconds(0.35f);
        Assert.True(Vector3.Distance(icon.transform.position, model.transform.position) < 1.5f, $"{icon.transform.position}");
        // Brings the total to 0.9 s, just past the 0.81 s flight.
        z.W.Seconds(0.15f);
        Assert.True(!icon, "the icon outlived its flight");
        Assert.True(template && !template.activeSelf);
    }

    [Fact]
    public void Without_a_template_there_is_no_icon()
    {
        using var z = new ZoneFixture();
        z.Start();
        HelicopterController heli;
        using (z.W.Engine.Batch()) heli = new GameObject("Helicopter").AddComponent<HelicopterController>();
        Assert.Null(heli.CreateFlowIcon(z.Player));
    }
}
