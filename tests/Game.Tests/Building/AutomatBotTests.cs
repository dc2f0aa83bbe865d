/*
 * Plays a busy zone with the autoplay bot until the player has emptied a well-filled machine, then
 * checks that the money collected matches what EconomyRecorder reports. The recorder only samples
 * when its Update is called, so the loop calls it after each frame.
 */
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Building;

public class AutomatBotTests
{
    [Fact]
    public void In_a_busy_zone_the_bot_empties_the_basketball_machine_once_it_fills_up()
    {
        using var w = new GameTestWorld();
        BusyZone.Install(w.Engine);
        w.Engine.InputSource = new AutoplayBot(w.Engine);
        var recorder = new EconomyRecorder(w.Engine, sampleInterval: 1f);
        GameScenes.Boot(w.Engine);
        int highest = 0;
        bool emptied = false;
        using (Log.Capture(out _))
        {
            // At most 90 simulated seconds in steps of 1/30 s, ending early once the machine is
            // emptied.
            for (int i = 0; i < 90 * 30 && !emptied; i++)
            {
                w.Frames(1, 1 / 30f);
                recorder.Update();
                var m = EngineObject.FindObjectOfType<AutomatController>();
                if (m is null || !m.IsUnlocked) continue;
                // The peak is kept across frames, so an empty machine counts only after its stock
                // has once reached half of the maximum.
                highest = Math.Max(highest, m.currentStock);
                // Only the player's collection takes money out of the store.
                emptied = highest * 2 >= m.maxStockSize && m.currentStock == 0;
            }
        }
        var bot = (AutoplayBot)w.Engine.InputSource!;
        var mm = EngineObject.FindObjectOfType<AutomatController>()!;
        Assert.True(emptied, $"highest store {highest} doing {bot.Doing} player {LevelController.instance!.playerController!.transform.position} machine {mm.transform.position} spot {mm.transform.TransformPoint(AutoplayBot.CollectSpot)}");

        // The whole highest store went out through the player's collection, and the report counts it.
        Assert.True(mm.Collected >= highest, $"collected {mm.Collected} of a store of {highest}");
        // 31 frames are just over the one-second sample interval, so the last sample includes the
        // final collection.
        w.Frames(31, 1 / 30f);
        recorder.Update();
        Assert.Equal(mm.Collected, recorder.Samples[^1].MachineMoney);
    }
}
