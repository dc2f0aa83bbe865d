using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SoleStreet.Platform.Storage;

/// <summary>How one kind of value appears in a stream: its member type info and its records.</summary>
internal interface IShape
{
    NrbfBinaryType BinaryType { get; }

    /// <summary>The additional type info that follows the binary type (may be empty).</summary>
    byte[] TypeInfo { get; }

    /// <summary>Type name without assembly, as the decoder compares it.</summary>
    string TypeName { get; }

    /// <summary>Type name with its library, as it appears inside a generic type name.</summary>
    string QualifiedTypeName { get; }
}

internal abstract class Shape<T> : IShape
{
    public abstract NrbfBinaryType BinaryType { get; }
    public abstract byte[] TypeInfo { get; }
    public abstract string TypeName { get; }
    public abstract string QualifiedTypeName { get; }

    public abstract void Write(NrbfWriter writer, T value);

    /// <summary>Maps a decoded member value; anything of the wrong kind is a problem, never a throw.</summary>
    public abstract bool TryRead(object? raw, out T value, [NotNullWhen(false)] out string? problem);

    protected static string Describe(object? raw) => raw switch
    {
        null => "null",
        ClassRecord c => $"an object of class '{c.TypeName.FullName}'",
        SerializationRecord r => $"a {r.RecordType} record",
        _ => $"a {raw.GetType().Name}",
    };

    protected bool Fail(object? raw, out T value, out string problem)
    {
        value = default!;
        problem = $"expected {TypeName}, found {Describe(raw)}";
        return false;
    }
}

/// <summary>Element kinds a list can hold: written as the list's backing array.</summary>
internal interface IArrayElement<T>
{
    NrbfBinaryType ArrayBinaryType { get; }
    byte[] ArrayTypeInfo { get; }
    void WriteArray(NrbfWriter writer, int id, ReadOnlySpan<T> items);
    bool TryReadArray(object? raw, [NotNullWhen(true)] out T[]? items, [NotNullWhen(false)] out string? problem);
}

internal abstract class PrimitiveShape<T> : Shape<T>, IArrayElement<T> where T : struct
{
    private readonly byte[] typeInfo;

    protected PrimitiveShape(NrbfPrimitive code, string typeName)
    {
        Code = code;
        TypeName = typeName;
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

    public override bool TryRead(object? raw, out T value, [NotNullWhen(false)] out string? problem)
    {
        if (raw is T v)
        {
            value = v;
            problem = null;
            return true;
        }
        return Fail(raw, out value, out problem);
    }

    public void WriteArray(NrbfWriter writer, int id, ReadOnlySpan<T> items)
    {
        writer.WriteRecordType(NrbfRecord.ArraySinglePrimitive);
        writer.WriteInt32(id);
        writer.WriteInt32(items.Length);
        writer.WriteByte((byte)Code);
        foreach (var item in items) Write(writer, item);
    }

    public bool TryReadArray(object? raw, [NotNullWhen(true)] out T[]? items, [NotNullWhen(false)] out string? problem)
    {
        if (raw is SZArrayRecord<T> array)
        {
            items = array.GetArray();
            problem = null;
            return true;
        }
        items = null;
        problem = $"expected an array of {TypeName}, found {Describe(raw)}";
        return false;
    }
}

internal sealed class Int32Shape() : PrimitiveShape<int>(NrbfPrimitive.Int32, "System.Int32")
{
    public static readonly Int32Shape Instance = new();
    public override void Write(NrbfWriter writer, int value) => writer.WriteInt32(value);
}

internal sealed class Int64Shape() : PrimitiveShape<long>(NrbfPrimitive.Int64, "System.Int64")
{
    public static readonly Int64Shape Instance = new();
    public override void Write(NrbfWriter writer, long value) => writer.WriteInt64(value);
}

internal sealed class SingleShape() : PrimitiveShape<float>(NrbfPrimitive.Single, "System.Single")
{
    public static readonly SingleShape Instance = new();
    public override void Write(NrbfWriter writer, float value) => writer.WriteSingle(value);
}

internal sealed class DoubleShape() : PrimitiveShape<double>(NrbfPrimitive.Double, "System.Double")
{
    public static readonly DoubleShape Instance = new();
    public override void Write(NrbfWriter writer, double value) => writer.WriteDouble(value);
}

internal sealed class BooleanShape() : PrimitiveShape<bool>(NrbfPrimitive.Boolean, "System.Boolean")
{
    public static readonly BooleanShape Instance = new();
    public override void Write(NrbfWriter writer, bool value) => writer.WriteBoolean(value);
}

internal sealed class DateTimeShape() : PrimitiveShape<DateTime>(NrbfPrimitive.DateTime, "System.DateTime")
{
    public static readonly DateTimeShape Instance = new();
    public override void Write(NrbfWriter writer, DateTime value) => writer.WriteDateTime(value);
}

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

    public override bool TryRead(object? raw, out string? value, [NotNullWhen(false)] out string? problem)
    {
        if (raw is null or string)
        {
            value = (string?)raw;
            problem = null;
            return true;
        }
        return Fail(raw, out value, out problem);
    }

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
        if (nulls > 0) writer.WriteNullRun(nulls);
    }

    public bool TryReadArray(object? raw, [NotNullWhen(true)] out string?[]? items, [NotNullWhen(false)] out string? problem)
    {
        if (raw is SZArrayRecord<string> array)
        {
            items = array.GetArray(allowNulls: true);
            problem = null;
            return true;
        }
        items = null;
        problem = $"expected an array of strings, found {Describe(raw)}";
        return false;
    }
}

/// <summary>
/// An int-backed enum, written as BinaryFormatter writes a boxed enum: an inline object of the
/// enum's class with one <c>value__</c> member. Only declared values are accepted back.
/// </summary>
internal sealed class EnumShape<TEnum> : Shape<TEnum> where TEnum : struct, Enum
{
    private readonly byte[] typeInfo;
    private readonly byte[] classBody;
    private readonly HashSet<int> declared;

    public EnumShape(string streamName)
    {
        TypeName = streamName;
        QualifiedTypeName = streamName + ", " + NrbfWriter.LibraryName;
        typeInfo = new ByteRun().String(streamName).Int32(NrbfWriter.LibraryId).ToArray();
        classBody = new ByteRun()
            .String(streamName).Int32(1).String("value__")
            .Byte((byte)NrbfBinaryType.Primitive).Byte((byte)NrbfPrimitive.Int32)
            .Int32(NrbfWriter.LibraryId)
            .ToArray();
        declared = [.. Enum.GetValues<TEnum>().Select(v => Unsafe.As<TEnum, int>(ref v))];
    }

    public override NrbfBinaryType BinaryType => NrbfBinaryType.Class;
    public override byte[] TypeInfo => typeInfo;
    public override string TypeName { get; }
    public override string QualifiedTypeName { get; }

    public override void Write(NrbfWriter writer, TEnum value)
    {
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
        writer.WriteInt32(Unsafe.As<TEnum, int>(ref value));
    }

    public override bool TryRead(object? raw, out TEnum value, [NotNullWhen(false)] out string? problem)
    {
        if (raw is ClassRecord c && c.TypeName.FullName == TypeName && c.HasMember("value__")
            && c.GetRawValue("value__") is int number)
        {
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
        writer.WriteRecordType(NrbfRecord.MemberPrimitiveTyped);
        writer.WriteByte((byte)inner.Code);
        inner.Write(writer, v);
    }

    public override bool TryRead(object? raw, out T? value, [NotNullWhen(false)] out string? problem)
    {
        if (raw is null)
        {
            value = null;
            problem = null;
            return true;
        }
        if (raw is T v)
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
        if (value is null) writer.WriteNull();
        else writer.WriteReference(writer.Defer(this, value));
    }

    public void WriteRecord(NrbfWriter writer, int id, object value)
    {
        var list = (List<T>)value;
        writer.WriteRecordType(NrbfRecord.SystemClassWithMembersAndTypes);
        writer.WriteInt32(id);
        writer.WriteBytes(classBody);
        writer.WriteReference(writer.Defer(items, list));
        writer.WriteInt32(list.Count);
        writer.WriteInt32(list.Count);
    }

    public override bool TryRead(object? raw, out List<T>? value, [NotNullWhen(false)] out string? problem)
    {
        value = null;
        if (raw is null)
        {
            problem = null;
            return true;
        }
        if (raw is not ClassRecord c || !TypeNames.IsGeneric(c.TypeName, Definition, element.TypeName))
        {
            problem = $"expected a list of {element.TypeName}, found {Describe(raw)}";
            return false;
        }
        if (!c.HasMember("_items") || !c.HasMember("_size") || c.GetRawValue("_size") is not int size)
        {
            problem = "the list has no _items or _size";
            return false;
        }
        if (!arrayElement.TryReadArray(c.GetRawValue("_items"), out var array, out problem)) return false;
        if (size < 0 || size > array.Length)
        {
            problem = $"list size {size} does not fit its {array.Length} items";
            return false;
        }
        value = new List<T>(array.AsSpan(0, size).ToArray());
        return true;
    }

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

    private static byte[] Body(string name, string comparerName, string? pairArrayName)
    {
        var run = new ByteRun().String(name).Int32(pairArrayName is null ? 3 : 4)
            .String("Version").String("Comparer").String("HashSize");
        if (pairArrayName is not null) run.String("KeyValuePairs");
        run.Byte((byte)NrbfBinaryType.Primitive).Byte((byte)NrbfBinaryType.SystemClass).Byte((byte)NrbfBinaryType.Primitive);
        if (pairArrayName is not null) run.Byte((byte)NrbfBinaryType.SystemClass);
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
        writer.WriteBytes(count == 0 ? emptyBody : fullBody);
        writer.WriteInt32(count);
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
        writer.WriteInt32(1);
        writer.WriteInt32(map.Count);
        writer.WriteByte((byte)NrbfBinaryType.SystemClass);
        writer.WriteBytes(pairName);
        foreach (var (k, v) in map)
        {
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

    public override bool TryRead(object? raw, out Dictionary<TKey, TValue>? map, [NotNullWhen(false)] out string? problem)
    {
        map = null;
        if (raw is null)
        {
            problem = null;
            return true;
        }
        if (raw is not ClassRecord c || !TypeNames.IsGeneric(c.TypeName, Definition, key.TypeName, value.TypeName))
        {
            problem = $"expected a map of {key.TypeName} to {value.TypeName}, found {Describe(raw)}";
            return false;
        }
        var result = new Dictionary<TKey, TValue>();
        var pairsValue = c.HasMember("KeyValuePairs") ? c.GetRawValue("KeyValuePairs") : null;
        if (pairsValue is not null)
        {
            if (pairsValue is not SZArrayRecord<SerializationRecord> array)
            {
                problem = $"expected the map's pairs, found {Describe(pairsValue)}";
                return false;
            }
            foreach (var entry in array.GetArray())
            {
                if (entry is not ClassRecord pair
                    || !TypeNames.IsGeneric(pair.TypeName, PairDefinition, key.TypeName, value.TypeName)
                    || !pair.HasMember("key") || !pair.HasMember("value"))
                {
                    problem = $"expected a map entry, found {Describe(entry)}";
                    return false;
                }
                if (!key.TryRead(pair.GetRawValue("key"), out var k, out problem)) return false;
                if (!value.TryRead(pair.GetRawValue("value"), out var v, out problem)) return false;
                if (!result.TryAdd(k, v))
                {
                    problem = $"the map holds the key {k} twice";
                    return false;
                }
            }
        }
        map = result;
        problem = null;
        return true;
    }

    private static int PrimeAtLeast(int n)
    {
        for (var candidate = Math.Max(n, 3) | 1; ; candidate += 2)
        {
            var prime = true;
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

    private sealed class ComparerRecord(byte[] body) : IDeferredRecord
    {
        public void WriteRecord(NrbfWriter writer, int id, object value)
        {
            writer.WriteRecordType(NrbfRecord.SystemClassWithMembersAndTypes);
            writer.WriteInt32(id);
            writer.WriteBytes(body);
        }
    }

    private sealed class PairsRecord(DictionaryShape<TKey, TValue> owner, byte[] pairName, byte[] pairBody) : IDeferredRecord
    {
        public void WriteRecord(NrbfWriter writer, int id, object value) =>
            owner.WritePairs(writer, id, (Dictionary<TKey, TValue>)value, pairName, pairBody);
    }
}

internal static class TypeNames
{
    public static bool IsGeneric(TypeName name, string definition, string argument)
    {
        if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != definition) return false;
        var arguments = name.GetGenericArguments();
        return arguments.Length == 1 && arguments[0].FullName == argument;
    }

    public static bool IsGeneric(TypeName name, string definition, string first, string second)
    {
        if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != definition) return false;
        var arguments = name.GetGenericArguments();
        return arguments.Length == 2 && arguments[0].FullName == first && arguments[1].FullName == second;
    }
}
