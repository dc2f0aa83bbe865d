/*
 * Checks the staff desk's save file in both directions: BinaryFormatter decodes what a desk wrote,
 * and a desk starts from what BinaryFormatter encoded. Read and Write both go through
 * RecordBinder, which exchanges the type names in the stream for UnlockedSave and back. FileOf
 * gives both tests the same path, and the second test must fill that file before Restart builds
 * the desk again.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace SoleStreet.Game.Tests.Staff;

/// <summary>The desk's record against BinaryFormatter, an independent MS-NRBF implementation, both ways.</summary>
public class StaffSaveTests
{
    private const string StreamName = "StaffDeskController+UnlockedSave";
    private const string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private sealed class RecordBinder : SerializationBinder
    {
        public override Type? BindToType(string assemblyName, string typeName)
        {
            // Runs inside Deserialize, so a desk file that names another library or type fails the
            // test there.
            Assert.Equal(Library, assemblyName);
            Assert.Equal(StreamName, typeName);
            return typeof(StaffDeskController.UnlockedSave);
        }

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = Library;
            typeName = StreamName;
        }
    }

#pragma warning disable SYSLIB0011 // the test checks our files against the reference decoder
    private static StaffDeskController.UnlockedSave Read(byte[] data)
    {
        using var stream = new MemoryStream(data);
        return (StaffDeskController.UnlockedSave)new BinaryFormatter { Binder = new RecordBinder() }.Deserialize(stream);
    }

    private static byte[] Write(StaffDeskController.UnlockedSave record)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = new RecordBinder() }.Serialize(stream, record);
        return stream.ToArray();
    }
#pragma warning restore SYSLIB0011

    private static string FileOf(StaffFixture s) => Path.Combine(s.F.W.DataDir, s.Desk.unlockKey + "_staffs.save");

    [Fact]
    public void The_record_a_desk_writes_reads_back_with_BinaryFormatter()
    {
        using var s = new StaffFixture(0, 0, 'A');
        // The file already exists once the fixture has started, before any hire or upgrade.
        var fresh = Read(File.ReadAllBytes(FileOf(s)));
        Assert.Equal((0, 1f, 1, 0, 0), (fresh.StaffCount, fresh.speedMultiplier, fresh.staffStackSize, fresh.speedMultiplierIndex, fresh.stackSizeIndex));
        s.Hire();
        s.Hire();
        s.Desk.UpgradeDesk(StaffDeskController.UpgradeType.Speed, true);
        s.Desk.UpgradeDesk(StaffDeskController.UpgradeType.Speed, true);
        s.Desk.UpgradeDesk(StaffDeskController.UpgradeType.StackSize, true);
        var read = Read(File.ReadAllBytes(FileOf(s)));
        Assert.Equal(2, read.StaffCount);
        // Two speed steps of 0.05 on top of 1 give 1.1; one stack step leads from the fixture's 2
        // to 3.
        Assert.Equal(1.1f, read.speedMultiplier, 4);
        Assert.Equal(3, read.staffStackSize);
        Assert.Equal(2, read.speedMultiplierIndex);
        Assert.Equal(1, read.stackSizeIndex);
    }

    /// <summary>
    /// Expected values follow from the indexes: speed index 3 gives 1 + 3 * 0.05 = 1.15, stack
    /// index 4 gives 2 + 4 = 6. In the last row 7 workers become 3, the number of hire prices, 40
    /// ends at the top multiplier and -3 at the first capacity.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 4, 2, 1.15f, 6)]
    [InlineData(0, 9, 9, 0, 1.45f, 11)]
    // Out-of-range values from a foreign file are held to the rows and the tables.
    [InlineData(7, 40, -3, 3, 1.45f, 2)]
    public void A_desk_starts_from_a_file_BinaryFormatter_wrote(int count, int speedIndex, int stackIndex, int workers, float multiplier, int capacity)
    {
        using var s = new StaffFixture(0, 0, 'A');
        // The stored 9 and 99 match no expected result, so a desk that trusted them instead of its
        // indexes would fail.
        File.WriteAllBytes(FileOf(s), Write(new StaffDeskController.UnlockedSave
        {
            StaffCount = count, speedMultiplier = 9f, staffStackSize = 99, speedMultiplierIndex = speedIndex, stackSizeIndex = stackIndex,
        }));
        s.Restart(0, 0, 'A');
        Assert.Equal(workers, s.Desk.StaffCount);
        Assert.Equal(multiplier, s.Desk.currentSpeedUpgrade!.speedMultiplier, 4);
        Assert.Equal(capacity, s.Desk.currentStackUpgrade!.staffStackSize);
        Assert.All(s.Desk.staffControllers, w => Assert.Equal(capacity, w._stackSize));
    }
}
