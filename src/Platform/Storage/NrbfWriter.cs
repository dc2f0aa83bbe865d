using System.Buffers.Binary;
using System.Text;

namespace SoleStreet.Platform.Storage;

internal enum NrbfRecord : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberPrimitiveTyped = 8,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleString = 17,
}

internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    SystemClass = 3,
    Class = 4,
    StringArray = 6,
    PrimitiveArray = 7,
}

internal enum NrbfPrimitive : byte
{
    Boolean = 1,
    Double = 6,
    Int32 = 8,
    Int64 = 9,
    Single = 11,
    DateTime = 13,
}

/// <summary>Writes a record graph that a later pass fills in (lists, maps and their parts).</summary>
internal interface IDeferredRecord
{
    void WriteRecord(NrbfWriter writer, int id, object value);
}

/// <summary>
/// A growable byte buffer with the MS-NRBF primitives. One instance per thread is reused for
/// every save, so steady-state saving does not allocate.
/// </summary>
internal sealed class NrbfWriter
{
    /// <summary>Object id of the root record; the library takes the next one.</summary>
    public const int RootId = 1;
    public const int LibraryId = 2;

    /// <summary>The library every game record class is filed under (the decoder ignores it).</summary>
    public const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>How BinaryFormatter names the core library inside generic type names.</summary>
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    [ThreadStatic] private static NrbfWriter? cached;

    private byte[] buffer = new byte[2048];
    private int length;
    private int nextId;
    private int nextValueId;
    private readonly List<(int Id, IDeferredRecord Writer, object Value)> deferred = [];
    private readonly List<(object Key, int Id)> metadata = [];

    public static NrbfWriter ForThisThread() => cached ??= new NrbfWriter();

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public void Reset()
    {
        length = 0;
        nextId = LibraryId + 1;
        nextValueId = -1;
        deferred.Clear();
        metadata.Clear();
    }

    /// <summary>Id for an object that other records point at.</summary>
    public int NewObjectId() => nextId++;

    /// <summary>Id for a value written inline (enums, map entries); BinaryFormatter uses negative ids there.</summary>
    public int NewValueId() => nextValueId--;

    /// <summary>Queues a record to be written after the current one and returns its id.</summary>
    public int Defer(IDeferredRecord writer, object value)
    {
        var id = NewObjectId();
        deferred.Add((id, writer, value));
        return id;
    }

    /// <summary>Writes queued records in order; each may queue more.</summary>
    public void WriteDeferred()
    {
        for (var i = 0; i < deferred.Count; i++)
        {
            var (id, writer, value) = deferred[i];
            writer.WriteRecord(this, id, value);
        }
    }

    /// <summary>The metadata id of a class already described in this stream, or 0.</summary>
    public int FindMetadata(object key)
    {
        foreach (var (k, id) in metadata)
        {
            if (ReferenceEquals(k, key)) return id;
        }
        return 0;
    }

    public void AddMetadata(object key, int id) => metadata.Add((key, id));

    public void WriteRecordType(NrbfRecord record) => WriteByte((byte)record);

    public void WriteByte(byte value)
    {
        Ensure(1);
        buffer[length++] = value;
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(length));
        length += bytes.Length;
    }

    public void WriteInt32(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    public void WriteInt64(long value)
    {
        Ensure(8);
        BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(length), value);
        length += 8;
    }

    public void WriteSingle(float value)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    public void WriteDouble(double value)
    {
        Ensure(8);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer.AsSpan(length), value);
        length += 8;
    }

    public void WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>The 64-bit date-time value: ticks in the low 62 bits, the kind in the top two.</summary>
    public void WriteDateTime(DateTime value) => WriteInt64(value.Ticks | ((long)value.Kind << 62));

    /// <summary>A length-prefixed UTF-8 string (7-bit encoded length).</summary>
    public void WriteString(string value)
    {
        var byteCount = Encoding.UTF8.GetByteCount(value);
        Ensure(5 + byteCount);
        length += Write7BitLength(buffer.AsSpan(length), byteCount);
        length += Encoding.UTF8.GetBytes(value, buffer.AsSpan(length));
    }

    /// <summary>A string value as its own record.</summary>
    public void WriteStringRecord(string value)
    {
        WriteRecordType(NrbfRecord.BinaryObjectString);
        WriteInt32(NewObjectId());
        WriteString(value);
    }

    public void WriteNull() => WriteRecordType(NrbfRecord.ObjectNull);

    public void WriteReference(int id)
    {
        WriteRecordType(NrbfRecord.MemberReference);
        WriteInt32(id);
    }

    /// <summary>A run of null array elements.</summary>
    public void WriteNullRun(int count)
    {
        if (count == 1)
        {
            WriteNull();
        }
        else if (count < 256)
        {
            WriteRecordType(NrbfRecord.ObjectNullMultiple256);
            WriteByte((byte)count);
        }
        else
        {
            WriteRecordType(NrbfRecord.ObjectNullMultiple);
            WriteInt32(count);
        }
    }

    /// <summary>Pre-encodes a length-prefixed string for the constant parts of a layout.</summary>
    public static byte[] EncodeString(string value)
    {
        var byteCount = Encoding.UTF8.GetByteCount(value);
        var bytes = new byte[5 + byteCount];
        var n = Write7BitLength(bytes, byteCount);
        n += Encoding.UTF8.GetBytes(value, bytes.AsSpan(n));
        return bytes[..n];
    }

    private static int Write7BitLength(Span<byte> target, int value)
    {
        var n = 0;
        var v = (uint)value;
        while (v >= 0x80)
        {
            target[n++] = (byte)(v | 0x80);
            v >>= 7;
        }
        target[n++] = (byte)v;
        return n;
    }

    private void Ensure(int extra)
    {
        if (length + extra <= buffer.Length) return;
        var size = buffer.Length * 2;
        while (size < length + extra) size *= 2;
        Array.Resize(ref buffer, size);
    }
}

/// <summary>Builds the constant byte runs of a layout once, at start-up of a record type.</summary>
internal sealed class ByteRun
{
    private readonly List<byte> bytes = [];

    public ByteRun Byte(byte value)
    {
        bytes.Add(value);
        return this;
    }

    public ByteRun Int32(int value)
    {
        Span<byte> tmp = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(tmp, value);
        foreach (var b in tmp) bytes.Add(b);
        return this;
    }

    public ByteRun String(string value)
    {
        bytes.AddRange(NrbfWriter.EncodeString(value));
        return this;
    }

    public ByteRun Bytes(ReadOnlySpan<byte> value)
    {
        foreach (var b in value) bytes.Add(b);
        return this;
    }

    public byte[] ToArray() => [.. bytes];
}
