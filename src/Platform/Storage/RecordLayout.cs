using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Linq.Expressions;
using System.Reflection;

namespace SoleStreet.Platform.Storage;

/// <summary>One member of a record: its stream name, its shape and compiled field access.</summary>
internal abstract class MemberMap<TRecord>
{
    protected MemberMap(FieldInfo field)
    {
        Name = field.Name;
        // Property-backed members are written as <Name>k__BackingField; files may use either form.
        AlternateName = Name.StartsWith('<') && Name.EndsWith(">k__BackingField", StringComparison.Ordinal)
            ? Name[1..Name.IndexOf('>', StringComparison.Ordinal)]
            : "<" + Name + ">k__BackingField";
        // For an auto-property Coins, Name is the decorated form, and AlternateName and PlainName
        // are both Coins. For a plain field coins, Name and PlainName are coins and AlternateName
        // is the decorated form.
        PlainName = Name.StartsWith('<') ? AlternateName : Name;
    }

    public string Name { get; }

    /// <summary>The member's name as the game spells it (no backing-field decoration), for messages.</summary>
    public string PlainName { get; }
    public string AlternateName { get; }
    public abstract IShape Shape { get; }
    public abstract void Write(NrbfWriter writer, TRecord record);
    /// <summary>
    /// False means the record was not touched, so the value its constructor gave the member stays
    /// in place.
    /// </summary>
    public abstract bool TryRead(TRecord record, object? raw, ReadNotes notes, [NotNullWhen(false)] out string? problem);
}

internal sealed class FieldMap<TRecord, TValue> : MemberMap<TRecord>
{
    private readonly Shape<TValue> shape;
    private readonly Func<TRecord, TValue> get;
    private readonly Action<TRecord, TValue> set;
    private readonly bool neverNegative;

    public FieldMap(FieldInfo field, Shape<TValue> shape, bool neverNegative) : base(field)
    {
        this.shape = shape;
        this.neverNegative = neverNegative;
        var record = Expression.Parameter(typeof(TRecord), "record");
        var value = Expression.Parameter(typeof(TValue), "value");
        var access = Expression.Field(record, field);
        // Compiled once per field, so later saves and loads need no reflection. Compiled lambdas
        // also reach private fields, which is what backing fields are.
        get = Expression.Lambda<Func<TRecord, TValue>>(access, record).Compile();
        set = Expression.Lambda<Action<TRecord, TValue>>(Expression.Assign(access, value), record, value).Compile();
    }

    public override IShape Shape => shape;

    public override void Write(NrbfWriter writer, TRecord record) => shape.Write(writer, get(record));

    public override bool TryRead(TRecord record, object? raw, ReadNotes notes, [NotNullWhen(false)] out string? problem)
    {
        if (!shape.TryRead(raw, out var value, out problem, notes)) return false;
        if (neverNegative && value is int n && n < 0)
        {
            // A balance or a counter below zero is damage; the record's own default is the safe
            // reading (0 for a balance, 1 for a station's first vacuum).
            var fallback = get(record) is int d ? d : 0;
            notes.Add($"reads {n}, below zero; using {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            return true;
        }
        set(record, value);
        return true;
    }
}

/// <summary>
/// The compiled layout of one record type: the constant stream prefix (header, library, the root
/// class with its member names and types) and the member maps. Built once per type.
/// </summary>
internal sealed class RecordLayout<T> where T : class
{
    private readonly byte[] prefix;
    private readonly MemberMap<T>[] members;

    private RecordLayout(string className, MemberMap<T>[] members)
    {
        ClassName = className;
        this.members = members;
        // The header carries the root id, header id -1 and version 1.0. The library record comes
        // before the root class because the class refers to it by id.
        var run = new ByteRun()
            .Byte((byte)NrbfRecord.SerializedStreamHeader).Int32(NrbfWriter.RootId).Int32(-1).Int32(1).Int32(0)
            .Byte((byte)NrbfRecord.BinaryLibrary).Int32(NrbfWriter.LibraryId).String(NrbfWriter.LibraryName)
            .Byte((byte)NrbfRecord.ClassWithMembersAndTypes).Int32(NrbfWriter.RootId).String(className).Int32(members.Length);
        // The class record groups its member data by kind, hence three passes: an int and a string
        // member give two names, two type bytes and then one byte of type info, as strings have
        // none.
        foreach (var m in members) run.String(m.Name);
        foreach (var m in members) run.Byte((byte)m.Shape.BinaryType);
        foreach (var m in members) run.Bytes(m.Shape.TypeInfo);
        prefix = run.Int32(NrbfWriter.LibraryId).ToArray();
    }

    public string ClassName { get; }

    /// <summary>
    /// The file with its header, library and root class record swapped for ours, or null when its
    /// root is not laid out exactly as ours (member count, member kinds, primitive types, ids).
    /// Only the names may differ: the values then read by position with the types both agree on,
    /// so a damaged class, library or member name no longer costs the whole record.
    /// </summary>
    public byte[]? WithOwnNames(byte[] data)
    {
        if (RootShape.Parse(data) is not { } theirs || RootShape.Parse(prefix) is not { } ours || ours.ValuesStart != prefix.Length) return null;
        if (!theirs.SameLayout(ours, data, prefix)) return null;
        var repaired = new byte[prefix.Length + data.Length - theirs.ValuesStart];
        prefix.CopyTo(repaired, 0);
        data.AsSpan(theirs.ValuesStart).CopyTo(repaired.AsSpan(prefix.Length));
        return repaired;
    }

    public void Write(NrbfWriter writer, T record)
    {
        // The writer is reused, so it must be reset first. List and map members write only a
        // reference in their slot; WriteDeferred then emits the records behind those references,
        // which must happen before the end record closes the stream.
        writer.Reset();
        writer.WriteBytes(prefix);
        foreach (var m in members) m.Write(writer, record);
        writer.WriteDeferred();
        writer.WriteRecordType(NrbfRecord.MessageEnd);
    }

    /// <summary>
    /// Copies the members a file has onto <paramref name="target"/>, one by one. A member that is
    /// missing or cannot be read keeps its default and is noted; members we do not know are
    /// ignored. Fails only when the root is not this record at all.
    /// </summary>
    public bool TryFill(ClassRecord root, T target, ReadNotes notes, [NotNullWhen(false)] out string? problem)
    {
        if (!TypeNames.SameClass(root.TypeName, ClassName))
        {
            problem = $"the file holds a '{root.TypeName.FullName}', expected '{ClassName}'";
            return false;
        }
        foreach (var m in members)
        {
            notes.Member = m.PlainName;
            // The exact field name wins, then the other spelling. This lets a field become an
            // auto-property of the same name, or the reverse, and still read existing files.
            var streamName = root.HasMember(m.Name) ? m.Name : root.HasMember(m.AlternateName) ? m.AlternateName : null;
            if (streamName is null)
            {
                notes.AddMissing();
                continue;
            }
            object? raw;
            // Guarding each member on its own means one value that cannot be decoded costs that
            // member and not the whole record.
            try
            {
                raw = root.GetRawValue(streamName);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                notes.Add($"cannot be decoded ({ex.GetType().Name}: {ex.Message}); using its default");
                continue;
            }
            if (!m.TryRead(target, raw, notes, out var memberProblem)) notes.Add($"{memberProblem}; using its default");
        }
        problem = null;
        return true;
    }

    public static RecordLayout<T> Build()
    {
        // Each failed check throws, since it points to a mistake in the record type and not in a
        // file. SaveCodec asks for the layout outside its try block, so these exceptions reach the
        // caller instead of marking a file corrupt.
        var type = typeof(T);
        var attribute = type.GetCustomAttribute<SaveRecordAttribute>()
            ?? throw new InvalidOperationException($"{type} is saved but has no [SaveRecord] class name.");
        // The field query below sees declared fields only, so members of a base class would be
        // left out of the file without a word.
        if (type.BaseType != typeof(object))
            throw new InvalidOperationException($"Save record {type} must not derive from another class.");
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken) // declaration order, the order BinaryFormatter uses too
            .ToArray();
        var maps = new MemberMap<T>[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            if (field.IsInitOnly)
                throw new InvalidOperationException($"Save record {type} member {field.Name} is read-only.");
            var shape = Shapes.For(field.FieldType)
                ?? throw new InvalidOperationException(
                    $"Save record {type} member {field.Name} has type {field.FieldType}, which save files cannot hold.");
            var mapType = typeof(FieldMap<,>).MakeGenericType(type, field.FieldType);
            // The field type is known only at run time, so the map is created by reflection. The
            // below-zero rule covers int fields alone; int?, long and list members keep negative
            // values.
            maps[i] = (MemberMap<T>)Activator.CreateInstance(mapType, field, shape, attribute.CountsNeverNegative && field.FieldType == typeof(int))!;
        }
        return new RecordLayout<T>(attribute.StreamName, maps);
    }
}

/// <summary>Where the parts of a stream's opening records lie (names skipped), for <see cref="RecordLayout{T}.WithOwnNames"/>.</summary>
internal sealed class RootShape
{
    public int ValuesStart;
    private int headerEnd, libraryIdAt, classIdAt, countAt, typesAt, count;
    private readonly List<(int At, int Length)> fixedInfos = [];

    public static RootShape? Parse(ReadOnlySpan<byte> data)
    {
        var shape = new RootShape();
        int pos = 0;
        if (data.Length < 17 || data[0] != (byte)NrbfRecord.SerializedStreamHeader) return null;
        pos = shape.headerEnd = 17;
        if (!Byte(data, ref pos, out var kind) || kind != (byte)NrbfRecord.BinaryLibrary) return null;
        shape.libraryIdAt = pos;
        if (!Skip(data, ref pos, 4) || !SkipString(data, ref pos)) return null;
        if (!Byte(data, ref pos, out kind) || kind != (byte)NrbfRecord.ClassWithMembersAndTypes) return null;
        shape.classIdAt = pos;
        if (!Skip(data, ref pos, 4) || !SkipString(data, ref pos)) return null;
        shape.countAt = pos;
        if (pos + 4 > data.Length) return null;
        shape.count = BitConverter.ToInt32(data.Slice(pos, 4));
        pos += 4;
        if (shape.count is < 0 or > 1024) return null;
        for (int i = 0; i < shape.count; i++)
            if (!SkipString(data, ref pos)) return null;
        shape.typesAt = pos;
        if (!Skip(data, ref pos, shape.count)) return null;
        for (int i = 0; i < shape.count; i++)
        {
            switch (data[shape.typesAt + i])
            {
                case 0 or 7: // a primitive (or primitive array) type: one byte that must agree
                    shape.fixedInfos.Add((pos, 1));
                    if (!Skip(data, ref pos, 1)) return null;
                    break;
                case 3: // a system class: its name only
                    if (!SkipString(data, ref pos)) return null;
                    break;
                case 4: // a class: its name, then its library id, which must agree
                    if (!SkipString(data, ref pos)) return null;
                    shape.fixedInfos.Add((pos, 4));
                    if (!Skip(data, ref pos, 4)) return null;
                    break;
                case 1 or 2 or 5 or 6:
                    break;
                default:
                    return null;
            }
        }
        shape.fixedInfos.Add((pos, 4)); // the root's library id
        if (!Skip(data, ref pos, 4)) return null;
        shape.ValuesStart = pos;
        return shape;
    }

    public bool SameLayout(RootShape other, ReadOnlySpan<byte> mine, ReadOnlySpan<byte> theirs)
    {
        if (count != other.count || fixedInfos.Count != other.fixedInfos.Count) return false;
        if (!mine[..headerEnd].SequenceEqual(theirs[..other.headerEnd])) return false;
        if (!mine.Slice(libraryIdAt, 4).SequenceEqual(theirs.Slice(other.libraryIdAt, 4))) return false;
        if (!mine.Slice(classIdAt, 4).SequenceEqual(theirs.Slice(other.classIdAt, 4))) return false;
        if (!mine.Slice(typesAt, count).SequenceEqual(theirs.Slice(other.typesAt, count))) return false;
        for (int i = 0; i < fixedInfos.Count; i++)
        {
            var (at, length) = fixedInfos[i];
            var (otherAt, otherLength) = other.fixedInfos[i];
            if (length != otherLength || !mine.Slice(at, length).SequenceEqual(theirs.Slice(otherAt, otherLength))) return false;
        }
        return true;
    }

    private static bool Byte(ReadOnlySpan<byte> data, ref int pos, out byte value)
    {
        value = 0;
        if (pos >= data.Length) return false;
        value = data[pos++];
        return true;
    }

    private static bool Skip(ReadOnlySpan<byte> data, ref int pos, int length)
    {
        if (length < 0 || pos + length > data.Length) return false;
        pos += length;
        return true;
    }

    // A string is its length in 7-bit groups (at most five bytes), then its UTF-8 bytes.
    private static bool SkipString(ReadOnlySpan<byte> data, ref int pos)
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28 || !Byte(data, ref pos, out var b)) return false;
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        return Skip(data, ref pos, length);
    }
}

internal static class RecordLayouts
{
    /// <summary>
    /// Nothing is stored if Build throws, so the next call tries again. Threads that arrive
    /// together may each build a layout; the results have the same content.
    /// </summary>
    public static RecordLayout<T> Get<T>() where T : class => Cache<T>.Layout ??= RecordLayout<T>.Build();

    private static class Cache<T> where T : class
    {
        /// <summary>
        /// A static field in a generic class exists once per type argument, so each record type has
        /// its own slot and needs no lookup.
        /// </summary>
        public static RecordLayout<T>? Layout;
    }
}

/// <summary>The value shapes a record member may have.</summary>
internal static class Shapes
{
    /// <summary>
    /// Unsupported types are remembered too, as null.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, IShape?> cache = new();

    public static IShape? For(Type type) => cache.GetOrAdd(type, Create);

    private static IShape? Create(Type type)
    {
        if (Scalar(type) is { } scalar) return scalar;
        // Must come before the generic type checks, because a nullable is itself a generic type.
        // Only primitives qualify: int? gets a shape, a nullable enum gives null and makes Build
        // throw.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return Primitive(inner) is { } primitive
                ? Make(typeof(NullableShape<>), [inner], primitive)
                : null;
        }
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        var arguments = type.GetGenericArguments();
        if (definition == typeof(List<>))
        {
            var element = arguments[0];
            // ListShape casts its element shape to IArrayElement, which the string and primitive
            // shapes implement and the enum shape does not. A list of enums is therefore
            // unsupported.
            var elementShape = element == typeof(string) ? StringShape.Instance : Primitive(element);
            return elementShape is null ? null : Make(typeof(ListShape<>), arguments, elementShape);
        }
        if (definition == typeof(Dictionary<,>))
        {
            var keyType = arguments[0];
            // The stream names the comparer's class, and that class depends on the key type. Only
            // int and enum keys have one here, so a map with string keys gets no shape.
            var comparer = keyType == typeof(int)
                ? "System.Collections.Generic.GenericEqualityComparer`1"
                : keyType.IsEnum ? "System.Collections.Generic.EnumEqualityComparer`1" : null;
            if (comparer is null || Scalar(keyType) is not { } keyShape || Scalar(arguments[1]) is not { } valueShape) return null;
            return Make(typeof(DictionaryShape<,>), arguments, keyShape, valueShape, comparer);
        }
        return null;
    }

    /// <summary>Values that can also sit inside a map entry.</summary>
    private static IShape? Scalar(Type type)
    {
        if (type == typeof(string)) return StringShape.Instance;
        if (type.IsEnum) return Enum(type);
        return Primitive(type);
    }

    private static IShape? Primitive(Type type) =>
        type == typeof(int) ? Int32Shape.Instance
        : type == typeof(bool) ? BooleanShape.Instance
        : type == typeof(float) ? SingleShape.Instance
        : type == typeof(DateTime) ? DateTimeShape.Instance
        : type == typeof(long) ? Int64Shape.Instance
        : type == typeof(double) ? DoubleShape.Instance
        : null;

    private static IShape Enum(Type type)
    {
        // EnumShape reinterprets the enum's memory as an int, which is only valid when both are
        // four bytes wide.
        if (System.Enum.GetUnderlyingType(type) != typeof(int))
            throw new InvalidOperationException($"Saved enum {type} must be int-backed.");
        var attribute = type.GetCustomAttribute<SaveRecordAttribute>()
            ?? throw new InvalidOperationException($"Saved enum {type} has no [SaveRecord] class name.");
        // Going through the cache gives each enum a single shape, even when it is first met as a
        // map key or value. EnumShape finds its class metadata in the writer by its own instance,
        // so fields and map entries share it.
        return cache.GetOrAdd(type, t => Make(typeof(EnumShape<>), [t], attribute.StreamName))!;
    }

    private static IShape Make(Type definition, Type[] arguments, params object[] parameters) =>
        (IShape)Activator.CreateInstance(definition.MakeGenericType(arguments), parameters)!;
}
