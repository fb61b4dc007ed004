using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Zonkle;

/// <summary>The gallery file: a generic list of GalleryItem records (its items array, size and version).</summary>
internal static class GalleryFile
{
    public const string ItemClassName = "GalleryItem";
    public const string ListDefinitionName = "System.Collections.Generic.List`1";
    public static readonly string ListClassName = ListDefinitionName + "[[" + ItemClassName + ", " + DataFile.LibraryName + "]]";

    /// <summary>The gallery holds one item per boss figure; a list this long is a damaged file.</summary>
    public const int MaxItems = 4096;

    public static readonly string[] ListMemberNames = ["_items", "_size", "_version"];
    public static readonly string[] ItemMemberNames = ["_isFixed", "_isDecorated", "_decoratedOnce"];

    private const int LibraryId = 2;
    private const int ItemsId = 3;
    private const int FirstItemId = 4;

    /// <summary>The list's modification counter: carried on from the file for a loaded list, else one per item added.</summary>
    public static int VersionOf(List<GalleryItem> list) => list is GalleryList loaded ? loaded.Version : list.Count;

    /// <summary>
    /// The array is as long as the list's capacity: 0 for a list that never held an item, else 4, 8,
    /// 16, ... as a list grown by adding has it. A list built another way (copied, trimmed) is written
    /// with the capacity that adding its items one by one would have given.
    /// </summary>
    public static int CapacityOf(List<GalleryItem> list)
    {
        var capacity = list.Capacity;
        var isGrowthSize = capacity == 0 || (capacity >= 4 && (capacity & (capacity - 1)) == 0);
        if (isGrowthSize && capacity >= list.Count)
            return Math.Min(capacity, MaxItems);
        var grown = 4;
        while (grown < list.Count) grown *= 2;
        // the reader refuses an array longer than the limit, so none is written
        return Math.Min(grown, MaxItems);
    }

    /// <summary>Encodes the list; one longer than <see cref="MaxItems"/> is refused (its reader would refuse it).</summary>
    public static byte[] Encode(List<GalleryItem> list)
    {
        if (list.Count > MaxItems)
            throw new ArgumentException("a gallery list of " + list.Count + " items is over the limit of " + MaxItems, nameof(list));
        var capacity = CapacityOf(list);
        using var writer = new NrbfWriter(200 + 20 * capacity);
        writer.Header(rootId: 1);
        writer.Library(LibraryId, DataFile.LibraryName);
        writer.ClassWithTypes(1, ListClassName, ListMemberNames,
            [NrbfWriter.BinaryTypeClass, NrbfWriter.BinaryTypePrimitive, NrbfWriter.BinaryTypePrimitive],
            w =>
            {
                w.ClassTypeInfo(ItemClassName + "[]", LibraryId);
                w.Byte(NrbfWriter.PrimitiveInt32);
                w.Byte(NrbfWriter.PrimitiveInt32);
            },
            libraryId: null);
        writer.Reference(ItemsId);
        writer.Int32(list.Count);
        writer.Int32(VersionOf(list));

        writer.ClassArray(ItemsId, capacity, ItemClassName, LibraryId);
        var nextId = FirstItemId;
        var nullRun = 0;
        for (var i = 0; i < capacity; i++)
        {
            if (i < list.Count && list[i] != null)
            {
                writer.Nulls(nullRun);
                nullRun = 0;
                writer.Reference(nextId++);
            }
            else
            {
                nullRun++;
            }
        }
        writer.Nulls(nullRun);

        var id = FirstItemId;
        foreach (var item in list)
        {
            if (item == null) continue;
            if (id == FirstItemId)
            {
                writer.ClassWithTypes(id, ItemClassName, ItemMemberNames,
                    [NrbfWriter.BinaryTypePrimitive, NrbfWriter.BinaryTypePrimitive, NrbfWriter.BinaryTypePrimitive],
                    w =>
                    {
                        foreach (var _ in ItemMemberNames) w.Byte(NrbfWriter.PrimitiveBoolean);
                    },
                    LibraryId);
            }
            else
            {
                writer.ClassWithIdRecord(id, FirstItemId);
            }
            writer.Boolean(item.IsFixed);
            writer.Boolean(item.IsDecorated);
            writer.Boolean(item.DecoratedOnce);
            id++;
        }
        writer.End();
        return writer.ToArray();
    }

    /// <summary>Decodes any conforming stream of a List of GalleryItem; throws the decoder's exceptions otherwise.</summary>
    public static GalleryList Decode(byte[] bytes)
    {
        var root = DataFile.DecodeRoot(bytes);
        if (root is not ClassRecord record || !IsGalleryList(root))
            throw new SerializationException("it holds " + root.TypeName.FullName + ", not a list of " + ItemClassName);
        var size = record.GetInt32("_size");
        var version = record.GetInt32("_version");
        if (record.GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> items)
            throw new SerializationException("its items are not an array of records");
        if (items.Length > MaxItems)
            throw new SerializationException("it claims room for " + items.Length + " items");
        if (size < 0 || size > items.Length)
            throw new SerializationException("it claims " + size + " items in an array of " + items.Length);

        var entries = items.GetArray(allowNulls: true);
        var list = new GalleryList(items.Length, version, size);
        for (var i = 0; i < size; i++)
        {
            if (entries[i] is not ClassRecord item || item.TypeName.FullName != ItemClassName)
                throw new SerializationException("item " + i + " is not a " + ItemClassName);
            list.Add(new GalleryItem(item.GetBoolean("_isFixed"), item.GetBoolean("_isDecorated"),
                item.GetBoolean("_decoratedOnce")));
        }
        return list;
    }

    private static bool IsGalleryList(SerializationRecord root)
    {
        var type = root.TypeName;
        if (!type.IsConstructedGenericType || type.GetGenericTypeDefinition().FullName != ListDefinitionName)
            return false;
        var arguments = type.GetGenericArguments();
        return arguments.Length == 1 && arguments[0].FullName == ItemClassName;
    }
}

/// <summary>
/// A gallery list read from the file. It keeps the list's stored modification counter and item count,
/// so that saving it again writes the counter carried on: the stored value plus one per item added since.
/// Its capacity starts as the stored array length and grows as any list does.
/// </summary>
public sealed class GalleryList : List<GalleryItem>
{
    internal GalleryList(int capacity, int storedVersion, int storedCount)
        : base(capacity)
    {
        StoredVersion = storedVersion;
        StoredCount = storedCount;
    }

    /// <summary>The modification counter read from the file.</summary>
    public int StoredVersion { get; }

    /// <summary>The number of items read from the file.</summary>
    public int StoredCount { get; }

    /// <summary>The counter as it stands now; the game only ever adds items, so each change is one item more.</summary>
    public int Version => unchecked(StoredVersion + Math.Abs(Count - StoredCount));
}
