using SoleStreet.Game;
using SoleStreet.Game.Models;
using SoleStreet.Platform;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Bench;

/// <summary>
/// Damages played records at random (1–3 bit flips, or a byte inside the root's names) and counts
/// how many the store still reads and how many it has to discard whole.
/// usage: mutate-records FOLDER_WITH_PLAYED_SAVES N
/// </summary>
internal static class Mutations
{
    public static void Run(string source, int perRecord)
    {
        var cases = new (string File, Func<SaveStore, string, object?> Load)[]
        {
            ("GameData.save", (s, f) => s.Load<GameData>(f)),
            ("ZoneData_0.save", (s, f) => s.Load<ZoneData>(f)),
            ("zone_0_room_0.save", (s, f) => s.Load<UnlockableController.UnlockedSave>(f)),
        };
        var work = Directory.CreateTempSubdirectory("solestreet-mutate-").FullName;
        using var quiet = Log.Capture(out var lines);
        foreach (var kind in new[] { "flips", "names" })
        {
            int read = 0, discarded = 0;
            var random = new Random(20270104);
            foreach (var (file, load) in cases)
            {
                var original = File.ReadAllBytes(Path.Combine(source, file));
                // The root's names sit in the first part of the file (library, class and member names).
                var namesEnd = Math.Min(original.Length, NamesEnd(original));
                for (int i = 0; i < perRecord; i++)
                {
                    var damaged = (byte[])original.Clone();
                    if (kind == "flips")
                        for (var flips = random.Next(1, 4); flips > 0; flips--) damaged[random.Next(damaged.Length)] ^= (byte)(1 << random.Next(8));
                    else
                        damaged[random.Next(22, namesEnd)] = (byte)random.Next('A', 'z');
                    foreach (var f in Directory.EnumerateFiles(work)) File.Delete(f);
                    File.WriteAllBytes(Path.Combine(work, file), damaged);
                    lines.Clear();
                    var store = new SaveStore(new DataFolder(work));
                    if (load(store, file) is null) discarded++;
                    else read++;
                }
            }
            Console.WriteLine($"{kind}: {read + discarded} mutated records, read {read}, discarded whole {discarded} ({100.0 * discarded / (read + discarded):F1} %)");
        }
        Directory.Delete(work, recursive: true);
    }

    // Just past the last member name of the root class record: the first byte that is a member kind
    // (0..7) after the class name's member count. A rough cut is enough to aim the damage at names.
    private static int NamesEnd(byte[] data)
    {
        int pos = 17 + 1 + 4;
        pos += 1 + data[pos]; // library name (short)
        pos += 1 + 4;
        pos += 1 + data[pos]; // class name
        var count = BitConverter.ToInt32(data, pos);
        pos += 4;
        for (int i = 0; i < count && pos < data.Length; i++) pos += 1 + data[pos];
        return pos;
    }
}
