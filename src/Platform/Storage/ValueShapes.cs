/*
 * Encodes and decodes each kind of value a record member may hold, and supplies the type bytes
 * that class records need to describe it. Constructors prepare names and class bodies as byte
 * arrays, so Write mostly copies them and adds ids and values. Primitives, strings, enums and
 * nullables are written in place; lists and maps leave a reference and hand an IDeferredRecord to
 * the writer, which supplies the id when WriteRecord runs. Ids and class metadata live in the
 * writer, so one shape can serve many fields. Reading goes through Lossless and reports unreadable
 * values as problem text.
 */
using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SoleStreet.Platform.Storage;

/// <summary>How one kind of value appears in a stream: its member type info and its records.</summary>
internal interface IShape
{
    /// <summary>
    /// Decides what TypeInfo must contain: one type code for a primitive, nothing for a string, the
    /// type name for a system class, and the name plus library id for a class from the save
    /// library.
    /// </summary>
    NrbfBinaryType BinaryType { get; }

    /// <summary>The additional type info that follows the binary type (may be empty).</summary>
    byte[] TypeInfo { get; }

    /// <summary>Type name without assembly, as the decoder compares it.</summary>
    string TypeName { get; }

    /// <summary>Type name with its library, as it appears inside a generic type name.</summary>
    string QualifiedTypeName { get; }
}

/// <summary>
/// IShape is the untyped view from which the layout prefix is built; this layer adds typed access,
/// so FieldMap can hand a value to Write without boxing it.
/// </summary>
internal abstract class Shape<T> : IShape
{
    public abstract NrbfBinaryType BinaryType { get; }
    public abstract byte[] TypeInfo { get; }
    public abstract string TypeName { get; }
    public abstract string QualifiedTypeName { get; }

    /// <summary>
    /// Must put into the slot exactly what BinaryType and TypeInfo announce. A primitive is bare
    /// bytes with no record type in front; other kinds begin with a record type.
    /// </summary>
    public abstract void Write(NrbfWriter writer, T value);

    /// <summary>
    /// Maps a decoded member value, converting it where that loses nothing. A value that cannot be
    /// read is a problem, never a throw; parts of it given up on (map entries, list items) go to
    /// <paramref name="notes"/>.
    /// </summary>
    public abstract bool TryRead(object? raw, out T value, [NotNullWhen(false)] out string? problem, ReadNotes notes);

    protected static string Describe(object? raw) => Lossless.Describe(raw);

    /// <summary>
    /// Text "abc" in an int member gives: holds the text "abc", which is not a System.Int32. The
    /// wording has no subject because ReadNotes puts the member name in front.
    /// </summary>
    protected bool Fail(object? raw, out T value, out string problem)
    {
        value = default!;
        problem = $"holds {Describe(raw)}, which is not a {TypeName}";
        return false;
    }
}

/// <summary>Element kinds a list can hold: written as the list's backing array.</summary>
internal interface IArrayElement<T>
{
    /// <summary>
    /// These describe the _items slot in the list's class body, just as BinaryType and TypeInfo
    /// describe a plain member.
    /// </summary>
    NrbfBinaryType ArrayBinaryType { get; }
    byte[] ArrayTypeInfo { get; }
    void WriteArray(NrbfWriter writer, int id, ReadOnlySpan<T> items);
}

internal abstract class PrimitiveShape<T> : Shape<T>, IArrayElement<T> where T : struct
{
    /// <summary>
    /// One array serves both TypeInfo and ArrayTypeInfo, because a primitive and an array of it are
    /// described by the same code byte. Callers receive the array itself and must not change it.
    /// </summary>
    private readonly byte[] typeInfo;

    protected PrimitiveShape(NrbfPrimitive code, string typeName)
    {
        Code = code;
        TypeName = typeName;
        // Inside a generic type name each argument carries its library, so lists, maps and
        // nullables use this form.
        QualifiedTypeName = typeName + ", " + NrbfWriter.CoreLibrary;
        typeInfo = [(byte)code];
    }

    public NrbfPrimitive Code { get; }
    public override NrbfBinaryType BinaryType => NrbfBinaryType.Primitive;
    public override byte[] TypeInfo => typeInfo;
    public override string TypeName { get; }
    public override string QualifiedTypeName { get; }
    public NrbfBinaryType ArrayBinaryType => NrbfBinaryType.PrimitiveArray;
    public byte[] ArrayTypeInfo => typeInfo;

    /// <summary>
    /// Conversion is kept apart in TryConvert so that NullableShape can reuse it and report
    /// failures under its own type name.
    /// </summary>
    public override bool TryRead(object? raw, out T value, [NotNullWhen(false)] out string? problem, ReadNotes notes)
    {
        if (TryConvert(raw, out value))
        {
            problem = null;
            return true;
        }
        return Fail(raw, out value, out problem);
    }

    /// <summary>The value as this kind, if it converts without loss.</summary>
    public abstract bool TryConvert(object? raw, out T value);

    /// <summary>
    /// The type code is given once in the header, so items follow as bare values. Three ints take
    /// 10 header bytes (record type, id, length, code) and 12 bytes of data.
    /// </summary>
    public void WriteArray(NrbfWriter writer, int id, ReadOnlySpan<T> items)
    {
        writer.WriteRecordType(NrbfRecord.ArraySinglePrimitive);
        writer.WriteInt32(id);
        writer.WriteInt32(items.Length);
        writer.WriteByte((byte)Code);
        foreach (var item in items) Write(writer, item);
    }
}

/// <summary>
/// Reads any whole number in range, whatever its stored kind: a long 5 or a double 5.0 gives 5 and
/// true gives 1, while 5.5 and 3000000000 are refused.
/// </summary>
internal sealed class Int32Shape() : PrimitiveShape<int>(NrbfPrimitive.Int32, "System.Int32")
{
    public static readonly Int32Shape Instance = new();
    public override void Write(NrbfWriter writer, int value) => writer.WriteInt32(value);
    public override bool TryConvert(object? raw, out int value) => Lossless.TryInt32(raw, out value);
}

/// <summary>
/// Whole floats, doubles and decimals are accepted while they fit; a double of 2^63 is one past the
/// largest long and is refused.
/// </summary>
internal sealed class Int64Shape() : PrimitiveShape<long>(NrbfPrimitive.Int64, "System.Int64")
{
    public static readonly Int64Shape Instance = new();
    public override void Write(NrbfWriter writer, long value) => writer.WriteInt64(value);
    public override bool TryConvert(object? raw, out long value) => Lossless.TryInt64(raw, out value);
}

/// <summary>
/// A double is accepted only if it survives the trip to float and back: 0.5 does, 0.1 does not. NaN
/// is let through explicitly, since it never equals itself.
/// </summary>
internal sealed class SingleShape() : PrimitiveShape<float>(NrbfPrimitive.Single, "System.Single")
{
    public static readonly SingleShape Instance = new();
    public override void Write(NrbfWriter writer, float value) => writer.WriteSingle(value);
    public override bool TryConvert(object? raw, out float value) => Lossless.TrySingle(raw, out value);
}

/// <summary>
/// Whole numbers must come back unchanged from double: 9007199254740993 would turn into
/// 9007199254740992 and is refused. Booleans are refused as well, unlike for int and long.
/// </summary>
internal sealed class DoubleShape() : PrimitiveShape<double>(NrbfPrimitive.Double, "System.Double")
{
    public static readonly DoubleShape Instance = new();
    public override void Write(NrbfWriter writer, double value) => writer.WriteDouble(value);
    public override bool TryConvert(object? raw, out double value) => Lossless.TryDouble(raw, out value);
}

/// <summary>
/// Besides real booleans, numbers equal to 0 or 1 are read as false and true; 2 is a failure.
/// </summary>
internal sealed class BooleanShape() : PrimitiveShape<bool>(NrbfPrimitive.Boolean, "System.Boolean")
{
    public static readonly BooleanShape Instance = new();
    public override void Write(NrbfWriter writer, bool value) => writer.WriteBoolean(value);
    public override bool TryConvert(object? raw, out bool value) => Lossless.TryBoolean(raw, out value);
}

internal sealed class DateTimeShape() : PrimitiveShape<DateTime>(NrbfPrimitive.DateTime, "System.DateTime")
{
    public static readonly DateTimeShape Instance = new();
    public override void Write(NrbfWriter writer, DateTime value) => writer.WriteDateTime(value);

    public override bool TryConvert(object? raw, out DateTime value)
    {
        // Dates have no lossless counterpart among the numeric kinds, so only a DateTime is
        // accepted, bare or wrapped in its own primitive record.
        var ok = Lossless.Unwrap(raw) is DateTime d;
        value = ok ? (DateTime)Lossless.Unwrap(raw)! : default;
        return ok;
    }
}

/// <summary>
/// Separate from PrimitiveShape because a string is a reference type: it may be null, and each one
/// is a record of its own, in arrays too.
/// </summary>
internal sealed class StringShape : Shape<string?>, IArrayElement<string?>
{
    public static readonly StringShape Instance = new();

    public override NrbfBinaryType BinaryType => NrbfBinaryType.String;
    public override byte[] TypeInfo => [];
    public override string TypeName => "System.String";
    public override string QualifiedTypeName => "System.String, " + NrbfWriter.CoreLibrary;
    public NrbfBinaryType ArrayBinaryType => NrbfBinaryType.StringArray;
    public byte[] ArrayTypeInfo => [];

    public override void Write(NrbfWriter writer, string? value)
    {
        if (value is null) writer.WriteNull();
        else writer.WriteStringRecord(value);
    }

    public override bool TryRead(object? raw, out string? value, [NotNullWhen(false)] out string? problem, ReadNotes notes)
    {
        raw = Lossless.Unwrap(raw);
        // Null is a successful read here, not a failure. Numbers are not turned into text.
        if (raw is null or string)
        {
            value = (string?)raw;
            problem = null;
            return true;
        }
        return Fail(raw, out value, out problem);
    }

    /// <summary>
    /// Adjacent nulls are gathered into one run. For a, null, null, b, null the output is a, a run
    /// of 2, b, a run of 1, while the length in the header still counts all five items.
    /// </summary>
    public void WriteArray(NrbfWriter writer, int id, ReadOnlySpan<string?> items)
    {
        writer.WriteRecordType(NrbfRecord.ArraySingleString);
        writer.WriteInt32(id);
        writer.WriteInt32(items.Length);
        var nulls = 0;
        foreach (var item in items)
        {
            if (item is null)
            {
                nulls++;
                continue;
            }
            if (nulls > 0) writer.WriteNullRun(nulls);
            nulls = 0;
            writer.WriteStringRecord(item);
        }
        // Nulls at the end have no later string to flush them; without this the array would hold
        // fewer items than its header says.
        if (nulls > 0) writer.WriteNullRun(nulls);
    }
}

/// <summary>
/// An int-backed enum, written as BinaryFormatter writes a boxed enum: an inline object of the
/// enum's class with one <c>value__</c> member. Only declared values are accepted back.
/// </summary>
internal sealed class EnumShape<TEnum> : Shape<TEnum> where TEnum : struct, Enum
{
    /// <summary>
    /// This describes a member slot of the enum's type in an enclosing class, whereas classBody is
    /// the enum object's own class description, written after its id.
    /// </summary>
    private readonly byte[] typeInfo;
    private readonly byte[] classBody;
    private readonly HashSet<int> declared;

    public EnumShape(string streamName)
    {
        TypeName = streamName;
        QualifiedTypeName = streamName + ", " + NrbfWriter.LibraryName;
        typeInfo = new ByteRun().String(streamName).Int32(NrbfWriter.LibraryId).ToArray();
        // In order: class name, a member count of 1, the member's name, its binary type, its
        // primitive code and the library id.
        classBody = new ByteRun()
            .String(streamName).Int32(1).String("value__")
            .Byte((byte)NrbfBinaryType.Primitive).Byte((byte)NrbfPrimitive.Int32)
            .Int32(NrbfWriter.LibraryId)
            .ToArray();
        // Holds exactly the named values. A combination of flags is refused unless it has a name
        // of its own: with only 1 and 2 declared, 3 is not accepted. The cast relies on Shapes
        // having checked that the enum is int-backed.
        declared = [.. Enum.GetValues<TEnum>().Select(v => Unsafe.As<TEnum, int>(ref v))];
    }

    public override NrbfBinaryType BinaryType => NrbfBinaryType.Class;
    public override byte[] TypeInfo => typeInfo;
    public override string TypeName { get; }
    public override string QualifiedTypeName { get; }

    public override void Write(NrbfWriter writer, TEnum value)
    {
        // Each enum value is an object with its own id. A metadata id of 0 means the class has not
        // been described yet: the first value writes the full description and registers its id,
        // and later ones refer to that id and skip the description.
        var id = writer.NewValueId();
        var metadataId = writer.FindMetadata(this);
        if (metadataId != 0)
        {
            writer.WriteRecordType(NrbfRecord.ClassWithId);
            writer.WriteInt32(id);
            writer.WriteInt32(metadataId);
        }
        else
        {
            writer.WriteRecordType(NrbfRecord.ClassWithMembersAndTypes);
            writer.WriteInt32(id);
            writer.WriteBytes(classBody);
            writer.AddMetadata(this, id);
        }
        // Both branches end at the same point, with the number as the only member value still to
        // come.
        writer.WriteInt32(Unsafe.As<TEnum, int>(ref value));
    }

    public override bool TryRead(object? raw, out TEnum value, [NotNullWhen(false)] out string? problem, ReadNotes notes)
    {
        raw = Lossless.Unwrap(raw);
        // A boxed enum of our class under any namespace, or its bare number.
        var number = 0;
        // The member is checked for before it is fetched. A bare boolean is excluded because
        // TryInt32 would take true as 1 and yield whichever enum value has that number.
        var readable = raw is ClassRecord c
            ? TypeNames.SameClass(c.TypeName, TypeName) && c.HasMember("value__") && Lossless.TryInt32(c.GetRawValue("value__"), out number)
            : raw is not bool && Lossless.TryInt32(raw, out number);
        if (readable)
        {
            // A number that can be read but is not declared gets its own message, so the log shows
            // the number instead of a type mismatch.
            if (!declared.Contains(number))
            {
                value = default;
                problem = $"{number} is not a value of {TypeName}";
                return false;
            }
            value = Unsafe.As<int, TEnum>(ref number);
            problem = null;
            return true;
        }
        return Fail(raw, out value, out problem);
    }
}

/// <summary>A nullable primitive: the value boxed as a typed primitive record, or null.</summary>
internal sealed class NullableShape<T> : Shape<T?> where T : struct
{
    /// <summary>
    /// Typed as PrimitiveShape because Write needs its type code and TryRead its TryConvert.
    /// </summary>
    private readonly PrimitiveShape<T> inner;
    private readonly byte[] typeInfo;

    public NullableShape(PrimitiveShape<T> inner)
    {
        this.inner = inner;
        TypeName = "System.Nullable`1[[" + inner.QualifiedTypeName + "]]";
        QualifiedTypeName = TypeName + ", " + NrbfWriter.CoreLibrary;
        typeInfo = NrbfWriter.EncodeString(TypeName);
    }

    public override NrbfBinaryType BinaryType => NrbfBinaryType.SystemClass;
    public override byte[] TypeInfo => typeInfo;
    public override string TypeName { get; }
    public override string QualifiedTypeName { get; }

    public override void Write(NrbfWriter writer, T? value)
    {
        if (value is not { } v)
        {
            writer.WriteNull();
            return;
        }
        // The slot is declared as a system class, not a primitive, so the value has to bring its
        // own type. An int takes 6 bytes: record type, type code and four bytes of data.
        writer.WriteRecordType(NrbfRecord.MemberPrimitiveTyped);
        writer.WriteByte((byte)inner.Code);
        inner.Write(writer, v);
    }

    public override bool TryRead(object? raw, out T? value, [NotNullWhen(false)] out string? problem, ReadNotes notes)
    {
        // Null has to be caught first, because TryConvert treats it as a failure.
        if (Lossless.Unwrap(raw) is null)
        {
            value = null;
            problem = null;
            return true;
        }
        if (inner.TryConvert(raw, out var v))
        {
            value = v;
            problem = null;
            return true;
        }
        return Fail(raw, out value, out problem);
    }
}

/// <summary><c>List&lt;T&gt;</c> as BinaryFormatter writes it: <c>_items</c>, <c>_size</c>, <c>_version</c>.</summary>
internal sealed class ListShape<T> : Shape<List<T>?>, IDeferredRecord
{
    private const string Definition = "System.Collections.Generic.List`1";
    /// <summary>
    /// The same object seen two ways: element reads single items, arrayElement writes the whole
    /// array and describes its slot.
    /// </summary>
    private readonly Shape<T> element;
    private readonly IArrayElement<T> arrayElement;
    private readonly byte[] typeInfo;
    private readonly byte[] classBody;
    private readonly ItemsRecord items;

    public ListShape(Shape<T> element)
    {
        this.element = element;
        arrayElement = (IArrayElement<T>)element;
        TypeName = Definition + "[[" + element.QualifiedTypeName + "]]";
        QualifiedTypeName = TypeName + ", " + NrbfWriter.CoreLibrary;
        typeInfo = NrbfWriter.EncodeString(TypeName);
        // Three names, three binary types, then the type info in the same order; for strings the
        // info of _items is empty. A system class record carries no library id, unlike the enum's
        // class body.
        classBody = new ByteRun()
            .String(TypeName).Int32(3).String("_items").String("_size").String("_version")
            .Byte((byte)arrayElement.ArrayBinaryType).Byte((byte)NrbfBinaryType.Primitive).Byte((byte)NrbfBinaryType.Primitive)
            .Bytes(arrayElement.ArrayTypeInfo).Byte((byte)NrbfPrimitive.Int32).Byte((byte)NrbfPrimitive.Int32)
            .ToArray();
        items = new ItemsRecord(arrayElement);
    }

    public override NrbfBinaryType BinaryType => NrbfBinaryType.SystemClass;
    public override byte[] TypeInfo => typeInfo;
    public override string TypeName { get; }
    public override string QualifiedTypeName { get; }

    public override void Write(NrbfWriter writer, List<T>? value)
    {
        // Null is written as such, so a null list and an empty one stay distinct after loading.
        if (value is null) writer.WriteNull();
        else writer.WriteReference(writer.Defer(this, value));
    }

    public void WriteRecord(NrbfWriter writer, int id, object value)
    {
        var list = (List<T>)value;
        writer.WriteRecordType(NrbfRecord.SystemClassWithMembersAndTypes);
        writer.WriteInt32(id);
        writer.WriteBytes(classBody);
        // The list record in turn defers its array, so the items follow as another record under
        // their own id.
        writer.WriteReference(writer.Defer(items, list));
        // The array is written with exactly Count items and no spare capacity, so _size equals its
        // length. The count also fills _version, which TryRead does not look at.
        writer.WriteInt32(list.Count);
        writer.WriteInt32(list.Count);
    }

    public override bool TryRead(object? raw, out List<T>? value, [NotNullWhen(false)] out string? problem, ReadNotes notes)
    {
        value = null;
        raw = Lossless.Unwrap(raw);
        if (raw is null)
        {
            problem = null;
            return true;
        }
        // The element type named in the file is not compared, so a stored list of long can fill a
        // list of int as long as each item converts.
        if (raw is not ClassRecord c || !TypeNames.IsConstructionOf(c.TypeName, Definition))
        {
            problem = $"holds {Describe(raw)}, which is not a list";
            return false;
        }
        if (!c.HasMember("_items") || !c.HasMember("_size") || !Lossless.TryInt32(c.GetRawValue("_size"), out var size))
        {
            problem = "holds a list without _items or _size";
            return false;
        }
        var itemsRaw = c.GetRawValue("_items");
        if (Lossless.Items(itemsRaw) is not { } array)
        {
            problem = $"holds a list whose items are {Describe(itemsRaw)}";
            return false;
        }
        // The array may be longer than the list, since BinaryFormatter stores the whole backing
        // array: with 3 items in an array of 4, only the first 3 are read. A size outside the
        // array is refused before it is used as a capacity and a loop bound.
        if (size < 0 || size > array.Length)
        {
            problem = $"holds a list of size {size}, which does not fit its {array.Length} items";
            return false;
        }
        var list = new List<T>(size);
        for (var i = 0; i < size; i++)
        {
            // Dropping an item moves later ones up: 5, an unreadable item and 7 load as 5, 7. The
            // index in the note is the position in the file.
            if (element.TryRead(array[i], out var item, out var itemProblem, notes)) list.Add(item);
            else notes.Add($"item {i} {itemProblem}; dropped it");
        }
        value = list;
        problem = null;
        return true;
    }

    /// <summary>
    /// ListShape's own WriteRecord emits the list object, so the array behind it needs a second
    /// deferred record. The span looks straight into the list's storage, so the list must not
    /// change while it is being written.
    /// </summary>
    private sealed class ItemsRecord(IArrayElement<T> element) : IDeferredRecord
    {
        public void WriteRecord(NrbfWriter writer, int id, object value) =>
            element.WriteArray(writer, id, CollectionsMarshal.AsSpan((List<T>)value));
    }
}

/// <summary>
/// <c>Dictionary&lt;TKey,TValue&gt;</c> as BinaryFormatter writes it: Version, Comparer (the default
/// comparer's class, with no members), HashSize and, when not empty, the KeyValuePairs array.
/// </summary>
internal sealed class DictionaryShape<TKey, TValue> : Shape<Dictionary<TKey, TValue>?>, IDeferredRecord
    where TKey : notnull
{
    private const string Definition = "System.Collections.Generic.Dictionary`2";
    private const string PairDefinition = "System.Collections.Generic.KeyValuePair`2";
    private readonly Shape<TKey> key;
    private readonly Shape<TValue> value;
    private readonly byte[] typeInfo;
    /// <summary>
    /// Two bodies, because an empty map has three members and a filled one four, and the class
    /// description must match the values that follow.
    /// </summary>
    private readonly byte[] emptyBody;
    private readonly byte[] fullBody;
    private readonly ComparerRecord comparer;
    private readonly PairsRecord pairs;

    public DictionaryShape(Shape<TKey> key, Shape<TValue> value, string comparerDefinition)
    {
        this.key = key;
        this.value = value;
        var arguments = "[[" + key.QualifiedTypeName + "],[" + value.QualifiedTypeName + "]]";
        TypeName = Definition + arguments;
        QualifiedTypeName = TypeName + ", " + NrbfWriter.CoreLibrary;
        typeInfo = NrbfWriter.EncodeString(TypeName);
        var comparerName = comparerDefinition + "[[" + key.QualifiedTypeName + "]]";
        var pairName = PairDefinition + arguments;
        emptyBody = Body(TypeName, comparerName, null);
        fullBody = Body(TypeName, comparerName, pairName + "[]");
        comparer = new ComparerRecord(new ByteRun().String(comparerName).Int32(0).ToArray());
        // The pair body lists key before value in names, binary types and type info; WritePairs
        // must write the two values in that order.
        pairs = new PairsRecord(this, NrbfWriter.EncodeString(pairName), new ByteRun()
            .String(pairName).Int32(2).String("key").String("value")
            .Byte((byte)key.BinaryType).Byte((byte)value.BinaryType)
            .Bytes(key.TypeInfo).Bytes(value.TypeInfo)
            .ToArray());
    }

    public override NrbfBinaryType BinaryType => NrbfBinaryType.SystemClass;
    public override byte[] TypeInfo => typeInfo;
    public override string TypeName { get; }
    public override string QualifiedTypeName { get; }

    /// <summary>
    /// A null pairArrayName selects the three-member form for an empty map.
    /// </summary>
    private static byte[] Body(string name, string comparerName, string? pairArrayName)
    {
        var run = new ByteRun().String(name).Int32(pairArrayName is null ? 3 : 4)
            .String("Version").String("Comparer").String("HashSize");
        if (pairArrayName is not null) run.String("KeyValuePairs");
        run.Byte((byte)NrbfBinaryType.Primitive).Byte((byte)NrbfBinaryType.SystemClass).Byte((byte)NrbfBinaryType.Primitive);
        if (pairArrayName is not null) run.Byte((byte)NrbfBinaryType.SystemClass);
        // Type info follows member order: a code byte for Version, the class name for Comparer, a
        // code byte for HashSize and, for a filled map, the array's type name.
        run.Byte((byte)NrbfPrimitive.Int32).String(comparerName).Byte((byte)NrbfPrimitive.Int32);
        if (pairArrayName is not null) run.String(pairArrayName);
        return run.ToArray();
    }

    public override void Write(NrbfWriter writer, Dictionary<TKey, TValue>? map)
    {
        if (map is null) writer.WriteNull();
        else writer.WriteReference(writer.Defer(this, map));
    }

    public void WriteRecord(NrbfWriter writer, int id, object boxed)
    {
        var map = (Dictionary<TKey, TValue>)boxed;
        var count = map.Count;
        writer.WriteRecordType(NrbfRecord.SystemClassWithMembersAndTypes);
        writer.WriteInt32(id);
        // The body chosen here and the test on the last line must agree, or the number of values
        // would differ from the number of members described. The count is also written as Version,
        // which TryRead does not look at.
        writer.WriteBytes(count == 0 ? emptyBody : fullBody);
        writer.WriteInt32(count);
        // The comparer has no data, so the record object doubles as the value it is deferred for.
        writer.WriteReference(writer.Defer(comparer, comparer));
        // BinaryFormatter only restores the pairs when HashSize is non-zero; a prime as a table would have.
        writer.WriteInt32(count == 0 ? 0 : PrimeAtLeast(count));
        if (count > 0) writer.WriteReference(writer.Defer(pairs, map));
    }

    private void WritePairs(NrbfWriter writer, int id, Dictionary<TKey, TValue> map, byte[] pairName, byte[] pairBody)
    {
        writer.WriteRecordType(NrbfRecord.BinaryArray);
        writer.WriteInt32(id);
        writer.WriteByte(0); // single-dimensional
        // The rank comes first, then one length for that single dimension, then the element type
        // with its name.
        writer.WriteInt32(1);
        writer.WriteInt32(map.Count);
        writer.WriteByte((byte)NrbfBinaryType.SystemClass);
        writer.WriteBytes(pairName);
        foreach (var (k, v) in map)
        {
            // Pairs sit inline in the array, each with an id. With three entries the first carries
            // the full class description and the other two refer to its id. The pairs object is
            // the key under which that description is registered.
            var pairId = writer.NewValueId();
            var metadataId = writer.FindMetadata(pairs);
            if (metadataId != 0)
            {
                writer.WriteRecordType(NrbfRecord.ClassWithId);
                writer.WriteInt32(pairId);
                writer.WriteInt32(metadataId);
            }
            else
            {
                writer.WriteRecordType(NrbfRecord.SystemClassWithMembersAndTypes);
                writer.WriteInt32(pairId);
                writer.WriteBytes(pairBody);
                writer.AddMetadata(pairs, pairId);
            }
            key.Write(writer, k);
            value.Write(writer, v);
        }
    }

    public override bool TryRead(object? raw, out Dictionary<TKey, TValue>? map, [NotNullWhen(false)] out string? problem, ReadNotes notes)
    {
        map = null;
        raw = Lossless.Unwrap(raw);
        if (raw is null)
        {
            problem = null;
            return true;
        }
        // The key and value types named in the stream do not matter: each entry is read on its own.
        if (raw is not ClassRecord c || !TypeNames.IsConstructionOf(c.TypeName, Definition))
        {
            problem = $"holds {Describe(raw)}, which is not a map";
            return false;
        }
        var result = new Dictionary<TKey, TValue>();
        // A map without this member is empty, which is how WriteRecord stores one. Version,
        // Comparer and HashSize are not consulted, so the entries alone decide the result.
        var pairsValue = c.HasMember("KeyValuePairs") ? c.GetRawValue("KeyValuePairs") : null;
        if (pairsValue is not null)
        {
            if (pairsValue is not SZArrayRecord<SerializationRecord> array)
            {
                problem = $"holds a map whose entries are {Describe(pairsValue)}";
                return false;
            }
            var entries = array.GetArray(allowNulls: true);
            for (var i = 0; i < entries.Length; i++)
            {
                if (entries[i] is not ClassRecord pair || !pair.HasMember("key") || !pair.HasMember("value"))
                {
                    notes.Add($"entry {i} is {Describe(entries[i])}, not a key and a value; dropped it");
                    continue;
                }
                // A dictionary cannot hold a null key, so one is dropped even when its shape
                // accepts null. In that case keyProblem is null, and the note says so in its
                // place.
                if (!key.TryRead(pair.GetRawValue("key"), out var k, out var keyProblem, notes) || k is null)
                {
                    notes.Add($"entry {i}: its key {keyProblem ?? "is null"}; dropped it");
                    continue;
                }
                if (!value.TryRead(pair.GetRawValue("value"), out var v, out var valueProblem, notes))
                {
                    notes.Add($"entry {i} (key {k}): its value {valueProblem}; dropped it");
                    continue;
                }
                // The first entry wins: (1, a), (2, b), (1, c) loads as 1 to a and 2 to b, with a
                // note for entry 2.
                if (!result.TryAdd(k, v)) notes.Add($"entry {i}: the key {k} is there twice; kept the first");
            }
        }
        // Dropped entries do not fail the read; the map is returned with whatever could be kept.
        map = result;
        problem = null;
        return true;
    }

    private static int PrimeAtLeast(int n)
    {
        // Starts at the first odd number not below n, and at least 3, then tries odd numbers only.
        // For 8 it starts at 9, which 3 divides, and returns 11; for 1 or 2 it returns 3.
        for (var candidate = Math.Max(n, 3) | 1; ; candidate += 2)
        {
            var prime = true;
            // Odd divisors are enough because the candidate is odd, and none above its square root
            // needs testing.
            for (var d = 3; d * d <= candidate; d += 2)
            {
                if (candidate % d == 0)
                {
                    prime = false;
                    break;
                }
            }
            if (prime) return candidate;
        }
    }

    /// <summary>
    /// The class has no members, so the record ends with its body; the value passed in is ignored.
    /// </summary>
    private sealed class ComparerRecord(byte[] body) : IDeferredRecord
    {
        public void WriteRecord(NrbfWriter writer, int id, object value)
        {
            writer.WriteRecordType(NrbfRecord.SystemClassWithMembersAndTypes);
            writer.WriteInt32(id);
            writer.WriteBytes(body);
        }
    }

    /// <summary>
    /// Carries the prebuilt pair bytes to WritePairs, since the shape's own WriteRecord is already
    /// taken by the map object.
    /// </summary>
    private sealed class PairsRecord(DictionaryShape<TKey, TValue> owner, byte[] pairName, byte[] pairBody) : IDeferredRecord
    {
        public void WriteRecord(NrbfWriter writer, int id, object value) =>
            owner.WritePairs(writer, id, (Dictionary<TKey, TValue>)value, pairName, pairBody);
    }
}
