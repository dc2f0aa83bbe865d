/*
 * Proves that the money box save file is valid in both directions by letting BinaryFormatter read
 * what the game wrote and write what the game reads. RecordBinder translates between the type name
 * in the file and the game's MoneySave class. The tests use BoxZone from MoneyBoxTests for the
 * data folder and the file name, and work on the file's raw bytes.
 */
using System.Numerics;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace SoleStreet.Game.Tests.Level;

/// <summary>The money box record against BinaryFormatter, an independent MS-NRBF implementation, both ways.</summary>
public class MoneyBoxSaveTests
{
    /// <summary>
    /// The plus sign is .NET's mark for a nested class: MoneySave inside MoneyBoxController, with
    /// no namespace in front.
    /// </summary>
    private const string StreamName = "MoneyBoxController+MoneySave";

    // The library name save files carry for the game's record classes.
    private const string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>Binds the record's stream name (no namespace, the game library) to the game's class.</summary>
    private sealed class RecordBinder : SerializationBinder
    {
        /// <summary>
        /// Called while reading. The asserts make the test fail if the file carries any other
        /// library or type name.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName)
        {
            Assert.Equal(Library, assemblyName);
            Assert.Equal(StreamName, typeName);
            return typeof(MoneyBoxController.MoneySave);
        }

        /// <summary>
        /// Called while writing; puts the same two names into the stream that reading expects.
        /// </summary>
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = Library;
            typeName = StreamName;
        }
    }

    private static MoneyBoxController.MoneySave ReadWithBinaryFormatter(byte[] data)
    {
        using var stream = new MemoryStream(data);
        return (MoneyBoxController.MoneySave)new BinaryFormatter { Binder = new RecordBinder() }.Deserialize(stream);
    }

    private static byte[] WriteWithBinaryFormatter(MoneyBoxController.MoneySave record)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = new RecordBinder() }.Serialize(stream, record);
        return stream.ToArray();
    }

    [Fact]
    public void The_file_a_box_saves_reads_back_with_BinaryFormatter()
    {
        using var b = new MoneyBoxTests.BoxZone();
        // Ending three boxes triples the prize three times, 100 to 2700, and adds 120 s to the
        // wait three times, 180 to 540.
        for (int i = 0; i < 3; i++) b.Box.DestroyBox();
        var bytes = File.ReadAllBytes(Path.Combine(b.Z.W.DataDir, b.SaveFile));
        var read = ReadWithBinaryFormatter(bytes);
        Assert.Equal(2700, read.lastMoney);
        Assert.Equal(540f, read.timeStep);
    }

    [Theory]
    [InlineData(2147483647, 900f)]
    [InlineData(8100, 540f)]
    [InlineData(0, 0.5f)]
    public void A_box_starts_from_a_file_BinaryFormatter_wrote(int lastMoney, float timeStep)
    {
        using var b = new MoneyBoxTests.BoxZone();
        // Replaces the record that BoxZone saved when it started. This must happen before the
        // restart, so that the new box loads these values.
        File.WriteAllBytes(Path.Combine(b.Z.W.DataDir, b.SaveFile), WriteWithBinaryFormatter(new MoneyBoxController.MoneySave { lastMoney = lastMoney, timeStep = timeStep }));
        b.Z.Restart();
        var building = b.Z.Building(0, Vector3.Zero);
        building.autoUnlock = true;
        b.Z.Area(building.gameObject, "Area 0");
        // The box in b belongs to the zone before the restart; the asserts need the one built here
        // for the same building.
        var box = Prefabs.MoneyBox(building.transform, Vector3.Zero, [Vector3.Zero]);
        b.Z.Start();
        Assert.Equal(lastMoney, box.initialPrice);
        Assert.Equal(timeStep, box.spawnTimeStep);
    }
}
