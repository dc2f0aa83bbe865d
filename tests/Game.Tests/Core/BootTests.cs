using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Core;

public class BootTests
{
    [Fact]
    public void Fresh_install_boots_logo_splash_game_and_zone_0()
    {
        using var w = new GameTestWorld();
        GameScenes.Boot(w.Engine);
        var seen = new List<string>();
        w.Engine.Scenes.sceneLoaded += (s, m) => seen.Add($"{s.path}:{m}");
        using (Log.Capture(out _)) w.Seconds(4f);

        Assert.Equal(["Scenes/Start:Single", "Scenes/Splash:Single", "Scenes/Game:Single", "Scenes/Zones/0:Additive"], seen);
        var data = GameDataController.Instance!;
        Assert.Equal(GameScenes.StartingMoney, data.ZoneData.Coins);
        Assert.Equal(GameScenes.StartingDiamonds, data.ZoneData.Diamonds);
        Assert.False(data.unlockAllGame);
        Assert.NotNull(GameStart.instance);
        var level = LevelController.instance!;
        Assert.NotNull(GameBrain.Instance);
        Assert.Same(level.playerController, GameBrain.Instance!.player);
        var at = level.playerController!.transform.position;
        Assert.Equal((-6f, 52.75f), (at.X, at.Z));
        Assert.InRange(at.Y, -0.05f, 1f); // dropped from the spawn height onto the ground
        var hud = level.levelUIController!;
        Assert.Equal("100", hud.moneyText!.text);
        Assert.Equal("0", hud.diamondText!.text);
        Assert.Equal(("0", "1/3", "0/1", "0"), (level.seatInfoText!.text, level.buildingInfoText!.text, level.machineInfoText!.text, level.staffInfoText!.text));
        var screen = hud.moneyText.rectTransform!.GetScreenRect();
        Assert.True(screen.xMax > 1200 && screen.yMax > 650, $"money label at {screen}");
        // Zone set-up writes each pay-zone's record; only the free pieces start unlocked.
        var records = w.Files().Where(f => f.StartsWith("zone_0_", StringComparison.Ordinal) && f.EndsWith(".save", StringComparison.Ordinal)).ToList();
        Assert.Contains("zone_0_room_0.save", records);
        Assert.True(w.Services.Saves.Load<UnlockableController.UnlockedSave>("zone_0_room_0.save")!.Unlocked);
        Assert.False(w.Services.Saves.Load<UnlockableController.UnlockedSave>("zone_0_room_0_seat_0.save")!.Unlocked);
        Assert.False(w.Services.Saves.Load<UnlockableController.UnlockedSave>("zone_0_room_1.save")!.Unlocked);
        // the ad SDK came up during the logo: config read, analytics started, banner asked for
        Assert.True(w.Services.Analytics.IsInitialized);
        Assert.True(level.bannerAdStatus);
        Assert.Contains(w.Ads.Requests, r => r.Kind == SoleStreet.Platform.Services.AdKind.Banner && r.Placement == "Bottom");

        // play begins, and the welcome hint types itself in the speech panel
        Assert.True(level.playing);
        using (Log.Capture(out _)) w.Seconds(2f);
        var g = level.guiadanceController!;
        Assert.True(g._isActive);
        Assert.True(g.ui!.activeSelf);
        Assert.StartsWith("Welcome", g.desc!.text, StringComparison.Ordinal);
        Assert.False(level.playing);
    }

    [Fact]
    public void Restart_boots_into_the_highest_unlocked_zone_record()
    {
        using var w = new GameTestWorld();
        w.Services.Saves.Save("GameData.save", new SoleStreet.Game.Models.GameData { unlockedZoneIndex = 0, SoundStatus = false });
        w.Services.Saves.Save("ZoneData_0.save", new SoleStreet.Game.Models.ZoneData { Coins = 777, SeatCount = 4 });
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _)) w.Seconds(4f);
        var data = GameDataController.Instance!;
        Assert.Equal(777, data.ZoneData.Coins);
        Assert.Equal(0f, w.Services.MasterVolume);
    }

    [Theory]
    [InlineData("1.4")]
    [InlineData("2.10.3")]
    public void The_splash_shows_the_application_version_as_it_is(string version)
    {
        using var w = new GameTestWorld();
        w.Services.AppVersion = version;
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _))
        {
            while (w.Engine.Scenes.GetActiveScene().name != "Splash" && w.Engine.Time.FrameCount < 500) w.Frames(1);
            w.Frames(2);
        }
        Assert.Equal("Splash", w.Engine.Scenes.GetActiveScene().name);
        Assert.Equal(version, GameDataController.Instance!.versionText!.text);
    }

    [Theory]
    [InlineData("{\"startingBlock\":\"\\ud800\",\"interstitialTimer\":\"40\"}")]
    [InlineData("{\"\\udfff\":\"shop\",\"interstitialTimer\":40}")]
    public void A_remote_config_with_broken_text_still_boots_into_the_zone_with_the_money_kept(string file)
    {
        using var w = new GameTestWorld();
        var path = Path.Combine(w.DataDir, "remote-config.json");
        File.WriteAllText(path, file);
        // and one entry of invalid UTF-8 on top
        File.WriteAllBytes(path, [.. File.ReadAllBytes(path)[..^1], .. ",\"version\":\"7"u8, 0xC0, 0xAF, .. "\"}"u8]);
        w.Services.Saves.Save("ZoneData_0.save", new SoleStreet.Game.Models.ZoneData { Coins = 777 });
        using (Log.Capture(out _))
        {
            w.Services.RemoteVariables = new SoleStreet.Platform.Services.JsonFileRemoteVariables(path);
            GameScenes.Boot(w.Engine);
            w.Seconds(4f);
        }
        Assert.NotNull(GameBrain.Instance);
        Assert.Equal(777, GameDataController.Instance!.ZoneData.Coins);
        Assert.Equal(40, LevelController.RemoteConfigSetting.interstitialTimer);
        Assert.Equal(ABTestingType.A, LevelController.RemoteConfigSetting.ABTestingType);
    }

    [Fact]
    public void A_zone_record_with_one_odd_member_boots_with_the_money_kept()
    {
        using var w = new GameTestWorld();
        w.Services.Saves.Save("ZoneData_0.save", new OtherWritersZone());
        GameScenes.Boot(w.Engine);
        List<(LogLevel Level, string Message)> lines;
        using (Log.Capture(out lines)) w.Seconds(4f);

        var zone = GameDataController.Instance!.ZoneData;
        Assert.Equal((5000, 40, 3, 0), (zone.Coins, zone.Diamonds, zone.CustomerCount, zone.Keys));
        Assert.Equal([BoostType.Hoverboard], zone.BoosterUnlocks!.Keys);
        Assert.DoesNotContain("ZoneData_0.save.corrupt", w.Files());
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Save file 'ZoneData_0.save': member 'Keys' holds the Single 2.5", StringComparison.Ordinal));
    }

    [SoleStreet.Platform.Storage.SaveRecord("SoleStreet.Game.Models.ZoneData")]
    private sealed class OtherWritersZone
    {
        public long CustomerCount = 3;
        public Dictionary<OtherBoostType, bool>? BoosterUnlocks = new() { [OtherBoostType.Hoverboard] = true, [(OtherBoostType)7] = true };
        public int Diamonds = 40;
        public long Coins = 5000;
        public float Keys = 2.5f;
    }

    [SoleStreet.Platform.Storage.SaveRecord("Models.BoostType")]
    private enum OtherBoostType { Hoverboard = 0 }

    [Fact]
    public void The_hud_balances_are_the_level_controllers_labels_and_show_the_saved_zone()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        try
        {
            using var w = new GameTestWorld();
            w.Services.Saves.Save("ZoneData_0.save", new SoleStreet.Game.Models.ZoneData { Coins = 1_234_567, Diamonds = 1500, Keys = 3 });
            GameScenes.Boot(w.Engine);
            using (Log.Capture(out _)) w.Seconds(4f);
            var level = LevelController.instance!;
            var hud = level.levelUIController!;
            Assert.Same(hud.moneyText, level.inGameCoinText);
            Assert.Same(hud.diamondText, level.inGameDiamondText);
            Assert.Same(hud.keyText, level.inGameKeyText);
            Assert.Equal(("1.23m", "1.50k", "3"), (level.inGameCoinText!.text, level.inGameDiamondText!.text, level.inGameKeyText!.text));
            // each counter is its own label, refreshed when the zone's count changes
            GameDataController.Instance!.ZoneData.StaffCount = 2;
            w.Frames(1);
            Assert.Equal("2", level.staffInfoText!.text);
            Assert.Equal("0", level.seatInfoText!.text);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Without_the_ad_sdk_the_game_still_boots_on_default_settings()
    {
        using var w = new GameTestWorld(ads: SoleStreet.Platform.Services.AdNetworkMode.Never);
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _)) w.Seconds(4f);
        Assert.NotNull(GameBrain.Instance);
        Assert.False(w.Services.Analytics.IsInitialized);
        Assert.Equal(0, LevelController.RemoteConfigSetting.interstitialTimer);
        Assert.False(LevelController.instance!.bannerAdStatus);
    }

    [Fact]
    public void Only_zone_scenes_move_the_player_to_the_spawn_point()
    {
        using var w = new GameTestWorld();
        GameScenes.Boot(w.Engine);
        w.Engine.Scenes.Register("Scenes/Extra", _ => new GameObject("extra"));
        using (Log.Capture(out _)) w.Seconds(4f);
        var player = LevelController.instance!.playerController!;
        var body = player.GetComponent<Rigidbody>()!;
        body.position = new System.Numerics.Vector3(3, 0, 3);
        player.transform.position = new System.Numerics.Vector3(3, 0, 3);
        SceneManager.LoadScene("Scenes/Extra", LoadSceneMode.Additive);
        w.Frames(2);
        Assert.Equal(3f, player.transform.position.X, 2);
        GameDataController.Instance!.RefreshZoneScene();
        w.Frames(2);
        Assert.Equal(-6f, player.transform.position.X, 2);
        Assert.Equal(52.75f, player.transform.position.Z, 2);
    }
}
