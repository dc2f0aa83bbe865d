using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Globalization;
using System.Reflection.Metadata;

namespace SoleStreet.Platform.Storage;

/// <summary>
/// What reading a record had to give up on: members that took their defaults, map entries and
/// list items that were dropped, values that were mended. The store logs each with the file name.
/// </summary>
internal sealed class ReadNotes
{
    /// <summary>A damaged list can hold thousands of bad items; the log gets the first few and a count.</summary>
    public const int MaxLines = 20;

    private readonly List<string> lines = [];
    private readonly List<string> missing = [];
    private int more;

    /// <summary>The member being read; every note names it.</summary>
    public string Member { get; set; } = "";

    public IReadOnlyList<string> Lines
    {
        get
        {
            if (more == 0 && missing.Count == 0) return lines;
            var all = new List<string>(lines);
            if (more > 0) all.Add($"member problems beyond these: {more} more");
            if (missing.Count == 1) all.Add($"member '{missing[0]}' is missing; using its default");
            else if (missing.Count > 1) all.Add($"members {string.Join(", ", missing.Select(m => $"'{m}'"))} are missing; using their defaults");
            return all;
        }
    }

    public void Add(string text)
    {
        if (lines.Count < MaxLines) lines.Add($"member '{Member}' {text}");
        else more++;
    }

    /// <summary>Whether any member was not in the file.</summary>
    public bool AnyMissing => missing.Count > 0;

    /// <summary>The current member is not in the file (an older version wrote it); told as one line for all.</summary>
    public void AddMissing() => missing.Add(Member);
}

/// <summary>Lossless conversions between the primitive kinds a stream may hold.</summary>
internal static class Lossless
{
    /// <summary>A primitive that arrives as its own record (an object-typed slot) is read as its value.</summary>
    public static object? Unwrap(object? raw) => raw is PrimitiveTypeRecord p ? p.Value : raw;

    public static bool TryInt64(object? raw, out long value)
    {
        value = 0;
        switch (Unwrap(raw))
        {
            case long l: value = l; return true;
            case int i: value = i; return true;
            case short s: value = s; return true;
            case sbyte sb: value = sb; return true;
            case byte b: value = b; return true;
            case ushort us: value = us; return true;
            case uint ui: value = ui; return true;
            case ulong ul when ul <= long.MaxValue: value = (long)ul; return true;
            case bool flag: value = flag ? 1 : 0; return true;
            case float f: return TryWhole(f, out value);
            case double d: return TryWhole(d, out value);
            case decimal m when m == decimal.Truncate(m) && m >= long.MinValue && m <= long.MaxValue: value = (long)m; return true;
            default: return false;
        }
    }

    private static bool TryWhole(double d, out long value)
    {
        value = 0;
        // 2^63 is exact as a double; anything at or above it does not fit.
        if (!double.IsFinite(d) || Math.Floor(d) != d || d < -9223372036854775808d || d >= 9223372036854775808d) return false;
        value = (long)d;
        return true;
    }

    public static bool TryInt32(object? raw, out int value)
    {
        value = 0;
        if (!TryInt64(raw, out var l) || l < int.MinValue || l > int.MaxValue) return false;
        value = (int)l;
        return true;
    }

    public static bool TryBoolean(object? raw, out bool value)
    {
        value = false;
        if (Unwrap(raw) is bool b)
        {
            value = b;
            return true;
        }
        if (!TryInt64(raw, out var l) || l is not (0 or 1)) return false;
        value = l == 1;
        return true;
    }

    public static bool TryDouble(object? raw, out double value)
    {
        value = 0;
        switch (Unwrap(raw))
        {
            case double d: value = d; return true;
            case float f: value = f; return true;
            case decimal m:
                value = (double)m;
                return (decimal)value == m;
            case bool: return false;
        }
        if (!TryInt64(raw, out var l)) return false;
        value = l;
        return value < 9223372036854775808d && (long)value == l;
    }

    public static bool TrySingle(object? raw, out float value)
    {
        value = 0;
        if (Unwrap(raw) is float f)
        {
            value = f;
            return true;
        }
        if (!TryDouble(raw, out var d)) return false;
        value = (float)d;
        return double.IsNaN(d) || value == d;
    }

    public static string Describe(object? raw) => Unwrap(raw) switch
    {
        null => "null",
        string s => $"the text \"{(s.Length > 40 ? s[..40] + "..." : s)}\"",
        ClassRecord c => $"an object of class '{c.TypeName.FullName}'",
        SerializationRecord r => $"a {r.RecordType} record",
        IFormattable f => $"the {f.GetType().Name} {f.ToString(null, CultureInfo.InvariantCulture)}",
        var v => $"a {v.GetType().Name} {v}",
    };

    /// <summary>The items of any single-dimension array record, primitives boxed, or null if it is not one.</summary>
    public static object?[]? Items(object? raw) => Unwrap(raw) switch
    {
        SZArrayRecord<int> a => Box(a.GetArray()),
        SZArrayRecord<bool> a => Box(a.GetArray()),
        SZArrayRecord<float> a => Box(a.GetArray()),
        SZArrayRecord<long> a => Box(a.GetArray()),
        SZArrayRecord<double> a => Box(a.GetArray()),
        SZArrayRecord<DateTime> a => Box(a.GetArray()),
        SZArrayRecord<short> a => Box(a.GetArray()),
        SZArrayRecord<ushort> a => Box(a.GetArray()),
        SZArrayRecord<uint> a => Box(a.GetArray()),
        SZArrayRecord<ulong> a => Box(a.GetArray()),
        SZArrayRecord<byte> a => Box(a.GetArray()),
        SZArrayRecord<sbyte> a => Box(a.GetArray()),
        SZArrayRecord<decimal> a => Box(a.GetArray()),
        SZArrayRecord<string> a => a.GetArray(allowNulls: true),
        SZArrayRecord<SerializationRecord> a => [.. a.GetArray(allowNulls: true).Select(r => Unwrap(r))],
        _ => null,
    };

    private static object?[] Box<T>(T[] items)
    {
        var boxed = new object?[items.Length];
        for (var i = 0; i < items.Length; i++) boxed[i] = items[i];
        return boxed;
    }
}

/// <summary>Class names compared by their simple name: the namespace and the library do not matter.</summary>
internal static class TypeNames
{
    /// <summary>"SoleStreet.Game.Models.ZoneData" → "ZoneData"; "Game.UnlockableController+UnlockedSave" → "UnlockableController+UnlockedSave".</summary>
    public static string Simple(string fullName)
    {
        var plus = fullName.IndexOf('+', StringComparison.Ordinal);
        var head = plus < 0 ? fullName : fullName[..plus];
        var dot = head.LastIndexOf('.');
        return dot < 0 ? fullName : fullName[(dot + 1)..];
    }

    public static bool SameClass(TypeName name, string expected) =>
        !name.IsConstructedGenericType && !name.IsArray && Simple(name.FullName) == Simple(expected);

    /// <summary>Whether <paramref name="name"/> is a construction of the generic <paramref name="definition"/> (whatever its arguments).</summary>
    public static bool IsConstructionOf(TypeName name, string definition) =>
        name.IsConstructedGenericType && Simple(name.GetGenericTypeDefinition().FullName) == Simple(definition);
}
