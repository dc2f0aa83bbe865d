/*
 * Gives the storage tests their temporary folder, their access to the codec and their way to
 * compare records. Codec turns a run-time Type into a generic call by reflection, so table-driven
 * tests can encode, decode and load records they hold only as objects. Bf reads and writes the
 * same format through BinaryFormatter, as a second opinion on the bytes. RecordAssert then
 * compares two records by their fields, so the record types need no equality of their own.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using SoleStreet.Platform.Storage;

namespace SoleStreet.Platform.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The system adds a unique ending to the prefix, so tests running in parallel do not share a
    /// folder.
    /// </summary>
    public TempFolder() => Path = Directory.CreateTempSubdirectory("solestreet-storage-").FullName;

    public string Path { get; }

    /// <summary>
    /// Only builds the path and creates nothing. Path and File name this class's own members here,
    /// hence the full System.IO.Path.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Lists files and folders, sorted ordinally so that the result depends on neither the file
    /// system's order nor the culture.
    /// </summary>
    public string[] Names() => [.. Directory.EnumerateFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal)!];

    public void Dispose()
    {
        // An IOException during clean-up, such as a file still being open, must not turn a passing
        // test into a failing one.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Calls the generic codec with a record type known only at run time (table rows hold objects).</summary>
internal static class Codec
{
    /// <summary>
    /// Binds the type parameter to the record's run-time type; a direct call would bind it to
    /// object. An exception inside the codec arrives wrapped in a TargetInvocationException.
    /// </summary>
    public static byte[] Encode(object record) =>
        (byte[])Generic(nameof(EncodeAs), record.GetType()).Invoke(null, [record])!;

    /// <summary>
    /// The type must be a class with a public parameterless constructor, or MakeGenericMethod
    /// throws.
    /// </summary>
    public static (bool Ok, object? Record, string? Problem) Decode(Type type, byte[] data) =>
        ((bool, object?, string?))Generic(nameof(DecodeAs), type).Invoke(null, [data])!;

    public static object DecodeOk(Type type, byte[] data)
    {
        var (ok, record, problem) = Decode(type, data);
        Assert.True(ok, $"decode failed: {problem}");
        return record!;
    }

    /// <summary>Loads <paramref name="fileName"/> through the store as a record of <paramref name="type"/>.</summary>
    public static object? Load(SaveStore store, Type type, string fileName) =>
        Generic(nameof(LoadAs), type).Invoke(null, [store, fileName]);

    private static object? LoadAs<T>(SaveStore store, string fileName) where T : class, new() => store.Load<T>(fileName);

    private static byte[] EncodeAs<T>(T record) where T : class => SaveCodec.EncodeToArray(record);

    /// <summary>
    /// Folds the out parameters into one tuple, because Invoke would otherwise hand them back
    /// through its argument array. Exactly one side is filled in: the record on success, the
    /// problem text on failure.
    /// </summary>
    private static (bool, object?, string?) DecodeAs<T>(byte[] data) where T : class, new() =>
        SaveCodec.TryDecode<T>(data, out var record, out var problem) ? (true, record, null) : (false, null, problem);

    /// <summary>
    /// The binding flags match only private static methods, so making one of the As methods public
    /// would turn this lookup into a null.
    /// </summary>
    private static MethodInfo Generic(string name, Type type) =>
        typeof(Codec).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type);
}

/// <summary>The independent implementation: BinaryFormatter, reading the game library as this test assembly.</summary>
internal static class Bf
{
    private static readonly string testAssembly = typeof(Models.GameData).Assembly.FullName!;

    public static byte[] Serialize(object graph, SerializationBinder? binder = null)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = binder }.Serialize(stream, graph);
        return stream.ToArray();
    }

    /// <summary>
    /// The data may name the game library as its assembly, so reading goes through the binder that
    /// maps it to the assembly compiled here.
    /// </summary>
    public static object Deserialize(byte[] data)
    {
        using var stream = new MemoryStream(data);
        return new BinaryFormatter { Binder = new GameLibraryBinder() }.Deserialize(stream);
    }

    private sealed class GameLibraryBinder : SerializationBinder
    {
        public override Type? BindToType(string assemblyName, string typeName)
        {
            // The library's name can occur in two places: as the assembly itself, and inside the
            // type name of a generic whose argument is a library type, as in List`1[[SomeType,
            // LibraryName]]. Both need replacing.
            var assembly = assemblyName == NrbfWriter.LibraryName ? testAssembly : assemblyName;
            var type = typeName.Replace(NrbfWriter.LibraryName, testAssembly, StringComparison.Ordinal);
            // Throwing on an unknown type makes the failure visible at once, since a null would
            // send the formatter back to its own lookup.
            return Type.GetType($"{type}, {assembly}", throwOnError: true);
        }
    }
}

/// <summary>Member-by-member comparison of two records, matching plain and backing-field names.</summary>
internal static class RecordAssert
{
    public static void Equal(object expected, object actual)
    {
        var want = Members(expected);
        var got = Members(actual);
        // Comparing the name sets first catches a missing or extra field, and makes the lookup by
        // name in the loop below sure to succeed.
        Assert.Equal(want.Keys.Order(StringComparer.Ordinal), got.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, value) in want)
        {
            Assert.True(ValuesEqual(value, got[name]), $"member {name}: expected {Show(value)}, got {Show(got[name])}");
        }
    }

    /// <summary>
    /// Reads the fields, which include the backing fields of auto-properties. Two fields that
    /// reduce to the same plain name would make ToDictionary throw.
    /// </summary>
    public static Dictionary<string, object?> Members(object record) =>
        record.GetType()
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .ToDictionary(f => PlainName(f.Name), f => f.GetValue(record));

    /// <summary>
    /// A backing field such as &lt;Coins&gt;k__BackingField becomes Coins, so a record with
    /// properties can be matched to one with plain fields.
    /// </summary>
    private static string PlainName(string name) =>
        name.StartsWith('<') ? name[1..name.IndexOf('>', StringComparison.Ordinal)] : name;

    /// <summary>
    /// Stricter than Equals where a round trip could lose something: floats compare by bits, so -0
    /// differs from 0 and NaN matches an identical NaN, and dates must agree in Kind as well as
    /// ticks. Collections recurse into their elements. Values of different types, such as an int
    /// and a long, reach the last arm and are unequal.
    /// </summary>
    private static bool ValuesEqual(object? a, object? b) => (a, b) switch
    {
        (null, null) => true,
        (null, _) or (_, null) => false,
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        (double x, double y) => BitConverter.DoubleToInt64Bits(x) == BitConverter.DoubleToInt64Bits(y),
        (DateTime x, DateTime y) => x.Ticks == y.Ticks && x.Kind == y.Kind,
        (IDictionary x, IDictionary y) => x.Count == y.Count
            && x.Keys.Cast<object>().All(k => y.Contains(k) && ValuesEqual(x[k], y[k])),
        (IList x, IList y) => x.Count == y.Count && Enumerable.Range(0, x.Count).All(i => ValuesEqual(x[i], y[i])),
        _ => a.Equals(b),
    };

    /// <summary>
    /// Dates are shown with their Kind, because two dates that print the same time can still fail
    /// the comparison.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "null",
        DateTime d => $"{d:O} ({d.Kind})",
        IDictionary m => "{" + string.Join(", ", m.Keys.Cast<object>().Select(k => $"{k}: {Show(m[k])}")) + "}",
        IList l => "[" + string.Join(", ", l.Cast<object?>().Select(Show)) + "]",
        _ => value.ToString() ?? "",
    };
}
