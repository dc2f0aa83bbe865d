/*
 * Runs the boot from the first scene to a playable zone under different starting conditions: a
 * fresh install, existing saves, odd or broken files, and no ad SDK. Each test sets up a
 * GameTestWorld, writes saves or settings into it, calls GameScenes.Boot and then steps time until
 * the zone is loaded. Preparation has to come before the frames that read it, so late writes would
 * go unnoticed. Results are read from the singletons, the services and the files in the world's
 * data folder.
 */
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
        // Subscribing after Boot is early enough, because the scene loads are reported only once
        // frames run; the first scene is still in the list.
        w.Engine.Scenes.sceneLoaded += (s, m) => seen.Add($"{s.path}:{m}");
        using (Log.Capture(out _)) w.Seconds(4f);

        // The order is part of the check. The zone is loaded additively, so the Game scene with
        // its level and player stays in place beneath it.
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
        // the default start is by the court: the player stands at its start point, not the zone's spawn point
        var courtStart = EngineObject.FindObjectsOfType<BuildingController>(true).Single(b => b.index == 0).mainOnboardSpwnPoint!.transform.position;
        Assert.NotEqual((-6f, 52.75f), (at.X, at.Z));
        Assert.Equal((courtStart.X, courtStart.Z), (at.X, at.Z));
        Assert.InRange(at.Y, -0.05f, 1f); // dropped from the spawn height onto the ground
        var hud = level.levelUIController!;
        Assert.Equal("100", hud.moneyText!.text);
        Assert.Equal("0", hud.diamondText!.text);
        // On a new game one of three shops counts as owned, since the first is free, while seats,
        // machines and staff start at zero.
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
        // Two more seconds bring up the hint. While it is shown playing turns false, which is why
        // the zone fixtures click until play resumes.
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
        // Both records are written before Boot, which loads them. SoundStatus false is the visible
        // trace of the game record: it must end up as a master volume of 0.
        w.Services.Saves.Save("GameData.save", new SoleStreet.Game.Models.GameData { unlockedZoneIndex = 0, SoundStatus = false });
        w.Services.Saves.Save("ZoneData_0.save", new SoleStreet.Game.Models.ZoneData { Coins = 777, SeatCount = 4 });
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _)) w.Seconds(4f);
        var data = GameDataController.Instance!;
        // 777 differs from the starting money, so a record replaced by a fresh one could not pass.
        Assert.Equal(777, data.ZoneData.Coins);
        Assert.Equal(0f, w.Services.MasterVolume);
    }

    [Theory]
    [InlineData("1.4")]
    [InlineData("2.10.3")]
    public void The_splash_shows_the_application_version_as_it_is(string version)
    {
        using var w = new GameTestWorld();
        // Set before Boot, because the splash reads it when it fills its label.
        w.Services.AppVersion = version;
        GameScenes.Boot(w.Engine);
        using (Log.Capture(out _))
        {
            while (w.Engine.Scenes.GetActiveScene().name != "Splash" && w.Engine.Time.FrameCount < 500) w.Frames(1);
            w.Frames(2);
        }
        // Checked again because the loop also ends at 500 frames without a splash, and because the
        // two extra frames must not have moved on to the next scene.
        Assert.Equal("Splash", w.Engine.Scenes.GetActiveScene().name);
        Assert.Equal(version, GameDataController.Instance!.versionText!.text);
    }

    /// <summary>
    /// Each row holds half of a surrogate pair as an escape, once in a value and once in a property
    /// name: the JSON syntax is fine but the text is not valid Unicode. The timer comes as a string
    /// and as a number, and both must be read as 40.
    /// </summary>
    [Theory]
    [InlineData("{\"startingBlock\":\"\\ud800\",\"interstitialTimer\":\"40\"}")]
    [InlineData("{\"\\udfff\":\"shop\",\"interstitialTimer\":40}")]
    public void A_remote_config_with_broken_text_still_boots_into_the_zone_with_the_money_kept(string file)
    {
        using var w = new GameTestWorld();
        var path = Path.Combine(w.DataDir, "remote-config.json");
        // The text is written first and then extended as bytes: the closing brace is cut off, a
        // version entry with the bytes C0 AF is added, and the object is closed again. A C# string
        // could not carry those bytes into the file.
        File.WriteAllText(path, file);
        // and one entry of invalid UTF-8 on top
        File.WriteAllBytes(path, [.. File.ReadAllBytes(path)[..^1], .. ",\"version\":\"7"u8, 0xC0, 0xAF, .. "\"}"u8]);
        w.Services.Saves.Save("ZoneData_0.save", new SoleStreet.Game.Models.ZoneData { Coins = 777 });
        using (Log.Capture(out _))
        {
            // The variables are replaced before Boot, so the settings are taken from the damaged
            // file.
            w.Services.RemoteVariables = new SoleStreet.Platform.Services.JsonFileRemoteVariables(path);
            GameScenes.Boot(w.Engine);
            w.Seconds(4f);
        }
        Assert.NotNull(GameBrain.Instance);
        Assert.Equal(777, GameDataController.Instance!.ZoneData.Coins);
        Assert.Equal(40, LevelController.RemoteConfigSetting.interstitialTimer);
        Assert.Equal(ABTestingType.A, LevelController.RemoteConfigSetting.ABTestingType);
    }

    /// <summary>
    /// Hands only the names to xUnit, which shows them as test cases; the test looks up the
    /// delegates by name.
    /// </summary>
    public static TheoryData<string> OddZoneFiles() => [.. oddZoneFiles.Keys];

    private const string ZoneFile = "ZoneData_0.save";

    /// <summary>
    /// Write stores a lookalike record, Member is the one the log must name, or null if the value
    /// converts silently, and Check looks at the result. A long 3 becomes 3 and true becomes 1
    /// without a word; 2.5 does not fit an integer, so Keys falls to 0 and is reported. In the
    /// booster map the undeclared key is dropped and Pushcart stays.
    /// </summary>
    private static readonly Dictionary<string, (Action<SoleStreet.Platform.Storage.SaveStore> Write, string? Member, Action<Models.ZoneData> Check)> oddZoneFiles = new()
    {
        ["Coins as Int64"] = (s => s.Save(ZoneFile, new WideCoins()), null, _ => { }),
        ["CustomerCount as Int64"] = (s => s.Save(ZoneFile, new WideCustomers()), null, z => Assert.Equal(3, z.CustomerCount)),
        ["Keys as Single with a fraction"] = (s => s.Save(ZoneFile, new FractionKeys()), "Keys", z => Assert.Equal(0, z.Keys)),
        ["MoneyBoxIndex as Boolean"] = (s => s.Save(ZoneFile, new FlagMoneyBox()), null, z => Assert.Equal(1, z.MoneyBoxIndex)),
        ["mission map values as Int32"] = (s => s.Save(ZoneFile, new NumberedMissions()), "MissionCompleteList",
            z => Assert.Equal((true, false), (z.MissionCompleteList![1], z.MissionCompleteList[2]))),
        ["booster keys named Models.BoostType, one undeclared"] = (s => s.Save(ZoneFile, new OtherBoosters()), "BoosterUnlocks",
            z => Assert.Equal([BoostType.Pushcart], z.BoosterUnlocks!.Keys)),
    };

    [Theory]
    [MemberData(nameof(OddZoneFiles))]
    public void A_zone_record_with_one_odd_member_boots_with_the_money_kept(string name)
    {
        var (write, member, check) = oddZoneFiles[name];
        using var w = new GameTestWorld();
        write(w.Services.Saves);
        GameScenes.Boot(w.Engine);
        List<(LogLevel Level, string Message)> lines;
        using (Log.Capture(out lines)) w.Seconds(4f);

        var zone = GameDataController.Instance!.ZoneData;
        // Every lookalike record stores these two amounts, so one odd member must not cost the
        // player the rest of the record.
        Assert.Equal((5000, 40), (zone.Coins, zone.Diamonds));
        // A .corrupt file would mean that the whole record had been set aside instead of read
        // member by member.
        Assert.DoesNotContain("ZoneData_0.save.corrupt", w.Files());
        // Lines about missing members are filtered out, because the small records leave out many
        // members and cause such lines in any case.
        var odd = lines.Where(l => l.Message.StartsWith("Save file 'ZoneData_0.save': member '", StringComparison.Ordinal)
            && !l.Message.Contains(" missing; using ", StringComparison.Ordinal)).ToList();
        if (member is null) Assert.Empty(odd);
        else Assert.All(odd, l => Assert.StartsWith($"Save file 'ZoneData_0.save': member '{member}'", l.Message, StringComparison.Ordinal));
        // Assert.All passes on an empty list, so the report itself has to be demanded separately.
        if (member is not null) Assert.NotEmpty(odd);
        check(zone);
    }

    // Zone records as other writers leave them, under the record's name in other namespaces too.

    [SoleStreet.Platform.Storage.SaveRecord("SoleStreet.Game.Models.ZoneData")]
    private sealed class WideCoins
    {
        public int Diamonds = 40;
        /// <summary>
        /// Wider than the stored type needs to be, but 5000 fits an Int32 and is kept.
        /// </summary>
        public long Coins = 5000;
    }

    [SoleStreet.Platform.Storage.SaveRecord("Models.ZoneData")]
    private sealed class WideCustomers
    {
        public long CustomerCount = 3;
        public int Diamonds = 40;
        public int Coins = 5000;
    }

    [SoleStreet.Platform.Storage.SaveRecord("Models.ZoneData")]
    private sealed class FractionKeys
    {
        public int Diamonds = 40;
        public int Coins = 5000;
        /// <summary>
        /// The fraction is what makes this value unusable as an integer count.
        /// </summary>
        public float Keys = 2.5f;
    }

    [SoleStreet.Platform.Storage.SaveRecord("Models.ZoneData")]
    private sealed class FlagMoneyBox
    {
        public bool MoneyBoxIndex = true;
        public int Diamonds = 40;
        public int Coins = 5000;
    }

    [SoleStreet.Platform.Storage.SaveRecord("Models.ZoneData")]
    private sealed class NumberedMissions
    {
        public int Diamonds = 40;
        public int Coins = 5000;
        /// <summary>
        /// Numbers in place of booleans: 1 reads as true and 0 as false, while 2 is neither of the
        /// two.
        /// </summary>
        public Dictionary<int, int>? MissionCompleteList = new() { [1] = 1, [2] = 0, [3] = 2 };
    }

    [SoleStreet.Platform.Storage.SaveRecord("Models.ZoneData")]
    private sealed class OtherBoosters
    {
        /// <summary>
        /// The cast creates a key that the enum does not declare, next to one that is known.
        /// </summary>
        public Dictionary<OtherBoostType, bool>? BoosterUnlocks = new() { [OtherBoostType.Pushcart] = true, [(OtherBoostType)7] = true };
        public int Diamonds = 40;
        public int Coins = 5000;
    }

    [SoleStreet.Platform.Storage.SaveRecord("Models.BoostType")]
    private enum OtherBoostType { Hoverboard = 0, Pushcart = 1 }

    [Fact]
    public void Without_the_ad_sdk_the_game_still_boots_on_default_settings()
    {
        // Analytics and the remote settings come up along with the ad SDK, so without it the timer
        // stays at 0 and no banner is shown, yet the zone must load.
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
        // With the onboarding still open the player would be placed at the first shop's onboarding
        // start, and the comparison with the spawn point below would fail.
        w.OnboardingDone();
        GameScenes.Boot(w.Engine);
        // Registers a scene that is no zone and builds just one empty object, to be loaded
        // additively in the same way as a zone.
        w.Engine.Scenes.Register("Scenes/Extra", _ => new GameObject("extra"));
        using (Log.Capture(out _)) w.Seconds(4f);
        var player = LevelController.instance!.playerController!;
        var body = player.GetComponent<Rigidbody>()!;
        // The place is set on body and transform alike, so that the next physics step does not
        // pull the player back.
        body.position = new System.Numerics.Vector3(3, 0, 3);
        player.transform.position = new System.Numerics.Vector3(3, 0, 3);
        SceneManager.LoadScene("Scenes/Extra", LoadSceneMode.Additive);
        w.Frames(2);
        // The last argument is the number of decimal places compared, which leaves room for small
        // physics movement.
        Assert.Equal(3f, player.transform.position.X, 2);
        // Loads the zone scene again; this time the player has to leave (3, 3) for the spawn
        // point.
        GameDataController.Instance!.RefreshZoneScene();
        w.Frames(2);
        // Zone 0's spawn point is inside its first shop.
        var spawn = Zone0.Shop0At + RoomPlan.Standard.SpawnAt;
        Assert.Equal(spawn.X, player.transform.position.X, 2);
        Assert.Equal(spawn.Z, player.transform.position.Z, 2);
    }
}
