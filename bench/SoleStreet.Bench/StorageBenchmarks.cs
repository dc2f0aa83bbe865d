using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using SoleStreet.Game;
using SoleStreet.Game.Models;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Bench;

/// <summary>A save as the game does it on every money pick-up: encode and write both records.</summary>
[MemoryDiagnoser, MedianColumn]
public class StorageWriteBenchmarks
{
    private readonly GameData game = StorageRecords.Game();
    private readonly ZoneData zone = StorageRecords.Zone();
    private string folder = "";
    private SaveStore store = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("solestreet-bench-").FullName;
        store = new SaveStore(new DataFolder(folder));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    // Each operation changes the records it saves, so every file is really written.
    [Benchmark]
    public bool SaveGameData()
    {
        game.LastPlayDate = game.LastPlayDate.AddTicks(1);
        return store.Save("GameData.save", game);
    }

    [Benchmark]
    public bool SaveZoneData()
    {
        zone.Coins++;
        return store.Save("ZoneData_0.save", zone);
    }

    /// <summary>The budgeted case: both records changed and written.</summary>
    [Benchmark]
    public bool SaveBothChanged()
    {
        game.LastPlayDate = game.LastPlayDate.AddTicks(1);
        zone.Coins++;
        return store.Save("GameData.save", game) & store.Save("ZoneData_0.save", zone);
    }

    /// <summary>What a money pick-up does: both saved, only the zone record changed.</summary>
    [Benchmark]
    public bool SaveMoneyPickUp()
    {
        zone.Coins++;
        return store.Save("GameData.save", game) & store.Save("ZoneData_0.save", zone);
    }
}

/// <summary>
/// What a frame with a money pick-up costs the game thread as the game saves: both records
/// saved during the frame, then the frame's end hands them to the writer thread, which flushes
/// them to disk while the next frames run (a busy writer makes the next frame's saves wait merged).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class StorageFrameBenchmarks
{
    private readonly GameData game = StorageRecords.Game();
    private readonly ZoneData zone = StorageRecords.Zone();
    private string folder = "";
    private DataFolder data = null!;
    private SaveStore store = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("solestreet-bench-").FullName;
        data = new DataFolder(folder) { WriteBehind = true, Deferring = static () => true };
        store = new SaveStore(data);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        data.Drain();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public bool MoneyPickUpFrame()
    {
        zone.Coins++;
        bool saved = store.Save("GameData.save", game) & store.Save("ZoneData_0.save", zone);
        return data.Flush() & saved;
    }
}

/// <summary>Our encoder against BinaryFormatter on the same two records, in memory.</summary>
[MemoryDiagnoser, MedianColumn]
public class StorageEncoderBenchmarks
{
    static StorageEncoderBenchmarks()
    {
        // The benchmark process is generated from this project without its runtime config switch.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
    }

    private readonly GameData game = StorageRecords.Game();
    private readonly ZoneData zone = StorageRecords.Zone();
    private readonly MemoryStream stream = new();
#pragma warning disable SYSLIB0011
    private readonly BinaryFormatter formatter = new();
#pragma warning restore SYSLIB0011

    [Benchmark(Baseline = true)]
    public long BinaryFormatterBoth()
    {
        stream.SetLength(0);
        formatter.Serialize(stream, game);
        formatter.Serialize(stream, zone);
        return stream.Length;
    }

    [Benchmark]
    public int OursBoth() => SaveCodec.Encode(game).Length + SaveCodec.Encode(zone).Length;
}

internal static class StorageRecords
{
    public static GameData Game() => new()
    {
        unlockedZoneIndex = 2,
        walkTutorial = true,
        MainOnboardingCompleted = true,
        FirstBuildingOnboardingCompleted = true,
        LastPlayDate = new DateTime(2025, 6, 1, 12, 30, 0, DateTimeKind.Local),
    };

    public static ZoneData Zone() => new()
    {
        SeatCount = 24,
        BuildingCount = 4,
        MachineCount = 3,
        StaffDeskCount = 2,
        StaffCount = 5,
        AreaCount = 3,
        CustomerCount = 812,
        ShelfCount = 6,
        RewardStaffSpeedIndexer = 2,
        MoneyBoxIndex = 9,
        BoosterUnlocks = new() { [BoostType.Hoverboard] = true, [BoostType.Pushcart] = false },
        completedGuidances = [.. Enumerable.Range(0, 12).Select(i => $"guidance_{i}")],
        Diamonds = 1240,
        Coins = 384_220,
        Keys = 3,
        MissionCompleteList = Enumerable.Range(0, 24).ToDictionary(i => i, i => i < 18),
    };
}
