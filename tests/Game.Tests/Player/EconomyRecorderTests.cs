/*
 * Plays the real game with an EconomyRecorder attached and checks that its running totals of
 * hires, upgrades and building income grow by exactly what happens between two samples.
 */
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Player;

public class EconomyRecorderTests
{
    [Fact]
    public void Rows_count_the_zones_hires_upgrades_and_the_income_its_buildings_paid()
    {
        using var w = new GameTestWorld();
        w.Engine.InputSource = new ScriptedInput();
        // With a sample each second, the last one taken is recent enough to stand for the current
        // state.
        var recorder = new EconomyRecorder(w.Engine, sampleInterval: 1f);
        GameScenes.Boot(w.Engine);
        void Run(float seconds)
        {
            using (Log.Capture(out _))
                for (float t = 0; t < seconds; t += 1 / 60f)
                {
                    w.Engine.Tick(1 / 60f);
                    // The recorder is stepped by hand after each tick.
                    recorder.Update();
                }
        }
        Run(12f);
        BusyZone.OpenEverything();
        GameDataController.Instance!.RefreshZoneScene();
        // Lets a sample be taken after everything was opened, so the baseline already includes
        // that change.
        Run(3f);
        var before = recorder.Samples[^1];

        // Enough coins for the hires and upgrades below.
        GameDataController.Instance!.ZoneData.Coins = 1_000_000;
        var desk = EngineObject.FindObjectsOfType<StaffDeskController>().First(d => d.IsUnlocked);
        Assert.True(desk.HireNewStaff(false, false));
        Assert.True(desk.HireNewStaff(false, false));
        desk.UpgradeDesk(StaffDeskController.UpgradeType.Speed, false);
        var station = EngineObject.FindObjectsOfType<VacoomStationController>().First(v => v.IsUnlocked);
        station.UpgradeStation(VacoomStationController.UpgradeType.ChargingTime, false);
        var incomes = EngineObject.FindObjectsOfType<PassiveIncomeController>().Where(p => p.unlocked).ToArray();
        Assert.NotEmpty(incomes);
        // A minute and a bit: every income building pays once.
        Run(61.5f);
        var after = recorder.Samples[^1];

        Assert.Equal(before.Hires + 2, after.Hires);
        // One upgrade from the desk and one from the station.
        Assert.Equal(before.Upgrades + 2, after.Upgrades);
        // Totals are cumulative, so only the difference is compared with one minute's income per
        // building.
        Assert.Equal(incomes.Sum(p => (long)PassiveIncomeController.MinuteIncome(p.pricePerMin)), after.Income - before.Income);
    }
}
