using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Core;

public class SaveNoticeTests
{
    [Fact]
    public void A_save_file_that_cannot_be_written_is_told_once_on_the_hud_and_play_goes_on()
    {
        using var w = new GameTestWorld();
        // A folder where the zone record should be: every write of it fails, from the first one.
        Directory.CreateDirectory(Path.Combine(w.DataDir, GameDataController.ZoneFile(0)));
        GameScenes.Boot(w.Engine);
        List<(LogLevel Level, string Message)> lines;
        using (Log.Capture(out lines)) w.Seconds(4f);
        var level = LevelController.instance!;
        level.ReachMoney(5, false); // a save after boot, whatever the zone set-up wrote

        var toast = EngineObject.FindObjectOfType<SaveNotice>(true)!.toast!;
        var shown = new List<string>();
        using (Log.Capture(out var later))
        {
            for (var frame = 0; frame < 600; frame++)
            {
                if (frame % 50 == 0) level.ReachMoney(5, false);
                w.Frames(1);
                if (toast.gameObject.activeSelf && (shown.Count == 0 || shown[^1] != toast.label!.text)) shown.Add(toast.label!.text);
                if (!toast.gameObject.activeSelf && shown.Count > 0 && shown[^1] != "") shown.Add("");
            }
            Assert.DoesNotContain(later, l => l.Message.Contains("ZoneData_0.save", StringComparison.Ordinal));
        }

        Assert.Equal(["Progress can't be saved: folder not writable", ""], shown);
        Assert.Equal(
        [
            "Could not read save file 'ZoneData_0.save': a folder of that name is in the way",
            "Could not write save file 'ZoneData_0.save': a folder of that name is in the way; will retry on the next change",
        ], lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
        // Play went on: the balance in memory kept every credit.
        Assert.Equal(GameScenes.StartingMoney + 13 * 5, GameDataController.Instance!.ZoneData.Coins);
        // The other records still reach the disk.
        Assert.Contains("GameData.save", w.Files());
    }
}
