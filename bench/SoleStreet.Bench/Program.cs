/*
 * Hands the command line to BenchmarkDotNet's switcher unless it matches one of two helper
 * commands, which run instead and return. A helper needs its exact argument count, so a mistyped
 * call falls through to the switcher. The saved-balance helper picks the newest zone record by
 * write time and reads it through SaveStore.
 */
using BenchmarkDotNet.Running;

namespace SoleStreet.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // A helper for bench/kill-saves.sh: what the next launch would read back from a folder.
        if (args.Length == 2 && args[0] == "saved-balance")
        {
            SavedBalance.Print(args[1]);
            return;
        }
        if (args.Length == 3 && args[0] == "mutate-records")
        {
            Mutations.Run(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

internal static class SavedBalance
{
    /// <summary>Prints the Coins of the zone record written last ("none" without one).</summary>
    public static void Print(string dir)
    {
        var latest = Directory.EnumerateFiles(dir, "ZoneData_*.save")
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .FirstOrDefault();
        if (latest is null)
        {
            Console.WriteLine("none");
            return;
        }
        var store = new SoleStreet.Platform.Storage.SaveStore(new SoleStreet.Platform.Storage.DataFolder(dir));
        // The store is already rooted at dir, so it gets the bare file name. A null result prints
        // "none", just like an empty folder.
        var zone = store.Load<SoleStreet.Game.Models.ZoneData>(Path.GetFileName(latest));
        Console.WriteLine(zone is null ? "none" : zone.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
