/*
 * Appends records of the .NET binary object-graph format to a memory buffer, one method per record
 * or fragment. The caller keeps the stream valid: Header comes first, a library precedes the
 * classes that name it, member values or array entries directly follow their record, and End comes
 * last. Nothing here checks that order or that ids are unique. ToArray then returns the finished
 * bytes.
 */
using System.Text;

namespace Zonkle;

/// <summary>
/// Writes the few binary object-graph records the data files use. Integers are little-endian and
/// strings length-prefixed UTF-8, which is what BinaryWriter does.
/// </summary>
internal sealed class NrbfWriter : IDisposable
{
    // Record type numbers of the format.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNull = 10;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;
    private const byte ArraySinglePrimitive = 15;

    // Binary and primitive type numbers.
    public const byte BinaryTypePrimitive = 0;
    public const byte BinaryTypeClass = 4;
    public const byte BinaryTypePrimitiveArray = 7;
    public const byte PrimitiveBoolean = 1;
    public const byte PrimitiveInt32 = 8;

    private readonly MemoryStream _stream;
    private readonly BinaryWriter _writer;

    /// <summary>
    /// The capacity is only the buffer's starting size; the stream grows past it when needed.
    /// </summary>
    public NrbfWriter(int capacity)
    {
        _stream = new MemoryStream(capacity);
        // The writer leaves the stream open, so Dispose closes the two separately.
        _writer = new BinaryWriter(_stream, new UTF8Encoding(false), leaveOpen: true);
    }

    public byte[] ToArray()
    {
        _writer.Flush();
        return _stream.ToArray();
    }

    public void Header(int rootId)
    {
        _writer.Write(SerializedStreamHeader);
        _writer.Write(rootId);
        // The header id -1 and version 1.0 are fixed by the format; with the type byte and root id
        // the record is 17 bytes.
        _writer.Write(-1);
        _writer.Write(1);
        _writer.Write(0);
    }

    public void Library(int libraryId, string name)
    {
        _writer.Write(BinaryLibrary);
        _writer.Write(libraryId);
        _writer.Write(name);
    }

    /// <summary>A class record with member types; library id null makes it a system class record.</summary>
    public void ClassWithTypes(int objectId, string className, string[] memberNames, byte[] binaryTypes,
        Action<NrbfWriter> additionalInfo, int? libraryId)
    {
        // The record type decides whether a reader expects a library id at the end, so this test
        // must agree with the one below.
        _writer.Write(libraryId == null ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
        _writer.Write(objectId);
        _writer.Write(className);
        _writer.Write(memberNames.Length);
        foreach (var name in memberNames)
            _writer.Write(name);
        // Written raw with no length of its own: a reader takes one type byte per member, so
        // binaryTypes must be as long as memberNames.
        _writer.Write(binaryTypes);
        // The callback adds details only for members whose type needs them, in member order, and
        // must write nothing else here.
        additionalInfo(this);
        if (libraryId != null)
            _writer.Write(libraryId.Value);
    }

    /// <summary>
    /// Reuses the member names and types of the earlier class record whose id is metadataId, so
    /// only the values follow.
    /// </summary>
    public void ClassWithIdRecord(int objectId, int metadataId)
    {
        _writer.Write(ClassWithId);
        _writer.Write(objectId);
        _writer.Write(metadataId);
    }

    /// <summary>
    /// A fragment without a record type byte, for describing a class-typed member or array element
    /// inside another record.
    /// </summary>
    public void ClassTypeInfo(string typeName, int libraryId)
    {
        _writer.Write(typeName);
        _writer.Write(libraryId);
    }

    /// <summary>
    /// The target may come later in the stream, which lets a class record precede its arrays.
    /// </summary>
    public void Reference(int idRef)
    {
        _writer.Write(MemberReference);
        _writer.Write(idRef);
    }

    /// <summary>
    /// Each flag takes one byte, so eight flags make 18 bytes: 10 of prefix and 8 of data.
    /// </summary>
    public void BooleanArray(int objectId, bool[] values)
    {
        _writer.Write(ArraySinglePrimitive);
        _writer.Write(objectId);
        _writer.Write(values.Length);
        _writer.Write(PrimitiveBoolean);
        foreach (var value in values)
            _writer.Write(value);
    }

    /// <summary>A single-dimensional array of class instances; its entries follow.</summary>
    public void ClassArray(int objectId, int length, string typeName, int libraryId)
    {
        // The entries must fill exactly length slots; a run written by Nulls counts as that many.
        _writer.Write(BinaryArray);
        _writer.Write(objectId);
        _writer.Write((byte)0); // single
        _writer.Write(1); // rank
        _writer.Write(length);
        _writer.Write(BinaryTypeClass);
        ClassTypeInfo(typeName, libraryId);
    }

    /// <summary>A run of empty slots as one record, the shortest that fits.</summary>
    public void Nulls(int count)
    {
        // One null takes 1 byte, 2 to 255 take 2 bytes, and 256 or more take 5; zero or less
        // writes nothing.
        if (count <= 0) return;
        if (count == 1)
        {
            _writer.Write(ObjectNull);
        }
        else if (count < 256)
        {
            _writer.Write(ObjectNullMultiple256);
            _writer.Write((byte)count);
        }
        else
        {
            _writer.Write(ObjectNullMultiple);
            _writer.Write(count);
        }
    }

    public void Byte(byte value) => _writer.Write(value);
    public void Boolean(bool value) => _writer.Write(value);
    public void Int32(int value) => _writer.Write(value);

    public void End() => _writer.Write(MessageEnd);

    public void Dispose()
    {
        _writer.Dispose();
        _stream.Dispose();
    }
}
