/*
 * Checks that the vacuum station's save file can be exchanged with BinaryFormatter in both
 * directions. One test lets the station write its file and decodes it with Read; the other encodes
 * a record with Write, puts it in the data folder before the station starts, and looks at the
 * resulting robot. Both directions go through RecordBinder, which ties the type name in the stream
 * to the UnlockedSave class used here. The fixture supplies the file name and the data folder.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Type = SoleStreet.Game.VacoomStationController.UpgradeType;

namespace SoleStreet.Game.Tests.Vacuum;

/// <summary>The station record against BinaryFormatter, an independent MS-NRBF implementation, both ways.</summary>
public class VacuumSaveTests
{
    private const string StreamName = "VacoomStationController+UnlockedSave";
    private const string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Reading asserts the exact library and type name found in the stream, so a station that wrote
    /// another name would fail here even if its fields decoded correctly. Writing puts the same two
    /// names in place of the test build's own.
    /// </summary>
    private sealed class RecordBinder : SerializationBinder
    {
        public override System.Type? BindToType(string assemblyName, string typeName)
        {
            Assert.Equal(Library, assemblyName);
            Assert.Equal(StreamName, typeName);
            return typeof(VacoomStationController.UnlockedSave);
        }

        public override void BindToName(System.Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = Library;
            typeName = StreamName;
        }
    }

    private static VacoomStationController.UnlockedSave Read(byte[] data)
    {
        using var stream = new MemoryStream(data);
        return (VacoomStationController.UnlockedSave)new BinaryFormatter { Binder = new RecordBinder() }.Deserialize(stream);
    }

    private static byte[] Write(VacoomStationController.UnlockedSave record)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = new RecordBinder() }.Serialize(stream, record);
        return stream.ToArray();
    }

    [Fact]
    public void A_new_station_writes_one_robot_at_level_zero_and_upgrades_read_back_with_BinaryFormatter()
    {
        using var v = new VacuumFixture();
        var path = Path.Combine(v.Z.W.DataDir, v.SaveFile);
        // No upgrade has been made yet, so the file must exist as soon as the fixture is built.
        var fresh = Read(File.ReadAllBytes(path));
        Assert.Equal((1, 0, 0, 0), (fresh.VacoomCount, fresh.speedMultiplierIndex, fresh.batteryPowerIndex, fresh.chargingTimeIndex));
        v.Station.UpgradeStation(Type.Speed, true);
        v.Station.UpgradeStation(Type.ChargingTime, true);
        v.Station.UpgradeStation(Type.ChargingTime, true);
        var read = Read(File.ReadAllBytes(path));
        Assert.Equal((1, 1, 0, 2), (read.VacoomCount, read.speedMultiplierIndex, read.batteryPowerIndex, read.chargingTimeIndex));
    }

    [Theory]
    [InlineData(3, 4, 9, 1.3f, 18, 2f)]
    [InlineData(0, 0, 0, 1f, 10, 20f)]
    [InlineData(42, -5, 9, 1.9f, 10, 2f)] // out-of-range levels read as the nearest level
    public void A_station_starts_from_a_file_BinaryFormatter_wrote(int speed, int battery, int charging, float multiplier, int power, float seconds)
    {
        string file;
        using (var probe = new VacuumFixture()) file = probe.SaveFile; // the same build keys the station the same way
        // With a base of 10 and 20, levels 3, 4 and 9 give speed 1 + 3 × 0.1 = 1.3, battery 10 + 4
        // × 2 = 18 and charging 20 - 9 × 2 = 2 seconds.
        var record = new VacoomStationController.UnlockedSave { VacoomCount = 1, speedMultiplierIndex = speed, batteryPowerIndex = battery, chargingTimeIndex = charging };
        using var v = new VacuumFixture(battery: 10, charging: 20, before: f => File.WriteAllBytes(Path.Combine(f.Z.W.DataDir, file), Write(record)));
        Assert.Equal(multiplier, v.navSpeedFactor(), 3);
        Assert.Equal(power, v.Robot.batteryPower);
        Assert.Equal(seconds, v.Robot.chargingTime, 3);
        var back = Read(File.ReadAllBytes(Path.Combine(v.Z.W.DataDir, file)));
        // The file must also hold the clamped levels: 42, -5 and 9 come back as 9, 0 and 9, which
        // shows that the station rewrote it.
        Assert.Equal((Math.Clamp(speed, 0, 9), Math.Clamp(battery, 0, 9), Math.Clamp(charging, 0, 9)), (back.speedMultiplierIndex, back.batteryPowerIndex, back.chargingTimeIndex));
    }
}

internal static class RobotSpeedLook
{
    public static float navSpeedFactor(this VacuumFixture v) => v.Robot.navMeshAgent!.speed / Prefabs.RobotSpeed;
}
