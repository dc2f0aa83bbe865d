using SoleStreet.Platform;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Game.Tests.Staff;

/// <summary>Staff and vacuum-station records read counts below zero as damage, like the zone record.</summary>
public class NeverNegativeRecordTests
{
    private static (T Record, List<(LogLevel Level, string Message)> Lines) RoundTrip<T>(T record) where T : class, new()
    {
        var dir = Directory.CreateTempSubdirectory("solestreet-negative-").FullName;
        try
        {
            var store = new SaveStore(new DataFolder(dir));
            Assert.True(store.Save("record.save", record));
            using (Log.Capture(out var lines))
            {
                var read = store.Load<T>("record.save");
                Assert.NotNull(read);
                return (read, lines);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_staff_record_takes_its_defaults_for_negative_counts()
    {
        var (read, lines) = RoundTrip(new StaffDeskController.UnlockedSave
        {
            StaffCount = -2, staffStackSize = -5, speedMultiplierIndex = -1, stackSizeIndex = 3, speedMultiplier = 1.2f,
        });
        Assert.Equal((0, 1, 0, 3, 1.2f), (read.StaffCount, read.staffStackSize, read.speedMultiplierIndex, read.stackSizeIndex, read.speedMultiplier));
        Assert.Contains(lines, l => l.Message.Contains("member 'staffStackSize' reads -5, below zero; using 1", StringComparison.Ordinal));
        Assert.Equal(3, lines.Count);
    }

    [Fact]
    public void A_vacuum_station_record_keeps_its_first_vacuum_for_a_negative_count()
    {
        var (read, lines) = RoundTrip(new VacoomStationController.UnlockedSave { VacoomCount = -1, batteryPowerIndex = -9, chargingTimeIndex = 2 });
        Assert.Equal((1, 0, 2), (read.VacoomCount, read.batteryPowerIndex, read.chargingTimeIndex));
        Assert.Equal(2, lines.Count);
    }

    // The money box needs no such rule: its reader already starts a box over from a negative prize
    // (its default of 0 would be a free box), see MoneyBoxTests.
}
