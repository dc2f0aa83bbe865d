using SoleStreet.Platform.Storage;

namespace SoleStreet.StorageCrashWriter;

/// <summary>A record whose content can be checked for consistency after a kill.</summary>
[SaveRecord("Crash.Payload")]
public sealed class Payload
{
    public int generation;
    public int count;
    public List<string>? lines;

    public static Payload Make(int generation)
    {
        // Alternate small and large files so kills land in writes of very different lengths.
        var count = generation % 2 == 0 ? 4 : 4000;
        var text = $"line of generation {generation}";
        return new Payload { generation = generation, count = count, lines = Enumerable.Repeat(text, count).ToList() };
    }

    /// <summary>True if the record is exactly what <see cref="Make"/> wrote for its generation.</summary>
    public bool IsWhole() =>
        lines is { } l && l.Count == count && count == Make(generation).count
        && l.TrueForAll(s => s == $"line of generation {generation}");
}

public static class Program
{
    public const string FileName = "crash.save";

    /// <summary>Usage: DIR. Writes generation 0, 1, 2, ... to DIR/crash.save until killed.</summary>
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: SoleStreet.StorageCrashWriter DATA_DIR");
            return 2;
        }
        var store = new SaveStore(new DataFolder(args[0]));
        for (var generation = 0; ; generation++)
        {
            if (!store.Save(FileName, Payload.Make(generation))) return 1;
        }
    }
}
