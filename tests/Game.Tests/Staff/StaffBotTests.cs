using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Staff;

public class StaffBotTests
{
    [Fact]
    public void The_bot_walks_to_an_open_staff_desk_hires_what_it_can_afford_and_closes_the_window()
    {
        using var w = new GameTestWorld(SoleStreet.Platform.Services.AdNetworkMode.Never);
        var bot = new AutoplayBot(w.Engine);
        w.Engine.InputSource = bot;
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _)) for (int i = 0; i < 60 * 8; i++) w.Engine.Tick(1 / 60f);
        var desk = EngineObject.FindObjectsOfType<StaffDeskController>(true).Single(d => d.GetComponentInParent<BuildingController>(true)!.index == 0);
        desk.Unlock(true, false);
        GameDataController.Instance!.ZoneData.Coins = 1000;
        using (Log.Capture(out _)) for (int i = 0; i < 60 * 60; i++) w.Engine.Tick(1 / 60f);

        // 150 and 300 for the first two workers are within 1000; what else it bought is its own choice.
        Assert.True(desk.StaffCount >= 2, $"the bot hired {desk.StaffCount}");
        Assert.Equal(desk.StaffCount, bot.StaffHires);
        Assert.Contains(w.Analytics.Events, e => e.Kind == "progression" && Equals(e["name"], "zone_0_room_0_unlock_staff_2"));
        // Passing over the desk opens the window again; the bot closes it within a few taps.
        var window = EngineObject.FindObjectOfType<StaffUIController>(true)!;
        using (Log.Capture(out _)) for (int i = 0; i < 120 && window.isActive; i++) w.Engine.Tick(1 / 60f);
        Assert.False(window.isActive, "the bot left the staff window open");
        Assert.True(LevelController.instance!.playing);
    }
}
