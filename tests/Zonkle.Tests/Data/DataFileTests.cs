/*
 * Tests how the played levels and the gallery are saved and read back. Both files use .NET's
 * binary serialization format, so the tests check raw bytes and also decode them with NrbfDecoder,
 * independently of the game's own reader. Each test first opens a DataTestScope, which supplies
 * the paths and the store that the static DataStorage and GalleryDataStorage then work on. Besides
 * round trips, the tests cover files that are missing, empty, damaged or too large, and check that
 * other progress such as gems survives them.
 */
using System.Formats.Nrbf;
using Zonkle.Platform;

namespace Zonkle.Tests.Data;

[Collection("Statics")]
public class DataFileTests
{
    /// <summary>
    /// Flags per tier, 177 in all, in the same order as TierArrays and the field names below. The
    /// sixth tier is empty, so a zero-length array must be written and read too.
    /// </summary>
    private static readonly int[] TierSizes = [4, 9, 14, 33, 29, 0, 50, 38];

    [Fact]
    public void FirstStartWritesTheFreshLevelsFileByteForByte()
    {
        using var scope = new DataTestScope();
        var levels = DataStorage.LoadPlayedLevels();

        var bytes = File.ReadAllBytes(scope.LevelsPath);
        // Each array record takes 10 bytes plus one per flag, so the eight arrays fill 80 + 177 =
        // 257 bytes, from byte 284 up to the end marker at byte 541.
        Assert.Equal(542, bytes.Length);
        Assert.Contains("File doesn't exist, creating new file...", Log.Entries.Select(e => e.Message));
        Assert.Equal(TierSizes, TierArrays(levels).Select(a => a.Length));

        // Header, library record, class record, then eight references 3..10, eight arrays, end.
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 }, bytes[..17]);
        // Record type 12 names a library and comes straight after the 17-byte header; type 11
        // closes the message and must be the last byte.
        Assert.Equal(12, bytes[17]);
        Assert.Equal(11, bytes[^1]);

        using var stream = new MemoryStream(bytes);
        var root = (ClassRecord)NrbfDecoder.Decode(stream);
        Assert.Equal("LevelsData", root.TypeName.FullName);
        Assert.Equal("Assembly-CSharp", root.TypeName.AssemblyName!.Name);
        var names = new[] { "veryEasyPuzzles", "easyPuzzles", "mediumPuzzles", "hardPuzzles", "hardCorePuzzles", "brutalPuzzles", "extraPuzzles", "extra2Puzzles" };
        for (var i = 0; i < names.Length; i++)
        {
            var array = ((SZArrayRecord<bool>)root.GetArrayRecord(names[i])!).GetArray();
            Assert.Equal(TierSizes[i], array.Length);
            Assert.All(array, Assert.False);
        }
    }

    [Fact]
    public void PlayedFlagsRoundTripAndTheUpgradeRunsOnceOnTheSecondStart()
    {
        using var scope = new DataTestScope();
        var levels = DataStorage.LoadPlayedLevels();
        levels.hardPuzzles[7] = true;
        // Index 37 is the last flag of the last tier, so a file that loses its final flag would
        // show here.
        levels.extra2Puzzles[37] = true;
        DataStorage.SavePlayedLevels(levels);

        // The log is emptied before each further load, so the checks see only the messages of that
        // load.
        Log.ClearMemory();
        var second = DataStorage.LoadPlayedLevels();
        Assert.Single(Log.Entries, e => e.Message == "Update required...");
        Assert.Equal("2.2.0", scope.Store.GetString("zonkle.currentVersion", ""));
        Assert.True(second.hardPuzzles[7]);
        Assert.True(second.extra2Puzzles[37]);
        // Exactly two flags are set over all tiers, so the upgrade neither lost one nor set
        // another.
        Assert.Equal(2, TierArrays(second).Sum(a => a.Count(f => f)));

        Log.ClearMemory();
        DataStorage.LoadPlayedLevels();
        Assert.DoesNotContain(Log.Entries, e => e.Message is "Update required..." || e.Message.StartsWith("Saving current version"));
    }

    [Fact]
    public void AnOldShortRecordIsWidenedKeepingItsFlags()
    {
        using var scope = new DataTestScope();
        // Arrays shorter than the current tiers stand for an older save. Loading must lengthen
        // each and keep flags at their index: [true, false] becomes true, false, false, false.
        var old = new LevelsData([true, false], [], [], [true], [], [], [], []);
        DataStorage.SavePlayedLevels(old);

        var loaded = DataStorage.LoadPlayedLevels();
        Assert.Equal(TierSizes, TierArrays(loaded).Select(a => a.Length));
        Assert.True(loaded.veryEasyPuzzles[0]);
        Assert.True(loaded.hardPuzzles[0]);
        Assert.False(loaded.veryEasyPuzzles[1]);
    }

    [Fact]
    public void AnEmptyLevelsFileCostsNoOtherProgress()
    {
        using var scope = new DataTestScope();
        DataStorage.SetCurrentGems(321);
        DataStorage.SetCurrentLevel(40);
        DataStorage.UnlockPreset(3);
        GalleryDataStorage.Save([new GalleryItem(true)]);
        // An existing file of zero bytes is a different case from a missing one; it must give an
        // unplayed record and be replaced by a full 542-byte file.
        File.WriteAllBytes(scope.LevelsPath, []);

        var levels = DataStorage.LoadPlayedLevels();

        Assert.All(TierArrays(levels), a => Assert.All(a, Assert.False));
        Assert.Equal(542, new FileInfo(scope.LevelsPath).Length);
        Assert.Equal(321, DataStorage.GetCurrentGems());
        Assert.Equal(40, DataStorage.GetCurrentLevel());
        Assert.True(DataStorage.IsPresetUnlocked(3));
        Assert.True(File.Exists(scope.GalleryPath));
    }

    /// <summary>
    /// Pairs a label, shown when the catalogue check fails, with the exact bytes to put in place of
    /// the levels file.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var fresh = LevelsFile.Encode(LevelsData.CreateFresh());
        var hugeArray = (byte[])fresh.Clone();
        // The first array record's length field: claim two billion flags in a 542-byte file.
        var firstArray = Array.IndexOf(fresh, (byte)15, 400);
        // Counted back from the end marker, the search from byte 400 stops at byte 423, the record
        // of the empty sixth tier. A search from the start would stop sooner, for instance at the
        // length prefix of the 15-letter name veryEasyPuzzles. Adding 5 skips the type byte and
        // the four-byte object id to reach the length.
        BitConverter.GetBytes(2_000_000_000).CopyTo(hugeArray, firstArray + 5);
        // The cut at 300 bytes falls two bytes into the second tier's array record, which starts
        // at byte 298, so the class and the first array are still whole.
        return new TheoryData<string, byte[]>
        {
            { "truncated", fresh[..300] },
            { "text", "not a levels file at all"u8.ToArray() },
            { "png", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13] },
            { "absurd array length", hugeArray },
            { "a gallery file instead", GalleryFile.Encode([new GalleryItem(true)]) },
            { "header only", fresh[..17] },
            // A valid record padded past 1 MiB, and plain junk of that size.
            { "padded past 1 MiB", [.. fresh, .. new byte[DataFile.MaxFileLength]] },
            { "junk past 1 MiB", Enumerable.Range(0, DataFile.MaxFileLength + 1).Select(i => (byte)(i * 7)).ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedLevelsFileIsKeptAsideAndAFreshRecordUsed(string kind, byte[] content)
    {
        using var scope = new DataTestScope();
        DataStorage.SetCurrentGems(77);
        File.WriteAllBytes(scope.LevelsPath, content);

        var levels = DataStorage.LoadPlayedLevels();

        Assert.True(levels.MatchesCatalogue(), kind);
        Assert.All(TierArrays(levels), a => Assert.All(a, Assert.False));
        // The unreadable content must survive byte for byte under the ".damaged" name, while a
        // fresh file takes its old place.
        Assert.Equal(content, File.ReadAllBytes(scope.LevelsPath + ".damaged"));
        Assert.Equal(542, new FileInfo(scope.LevelsPath).Length);
        Assert.Contains(DataTestScope.Warnings, w => w.Contains("levels file"));
        Assert.Equal(77, DataStorage.GetCurrentGems());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 8)]
    [InlineData(9, 16)]
    public void GalleryListsUseTheListCapacityAndRoundTrip(int count, int capacity)
    {
        // The expected capacities are those of a List grown by Add: none when empty, 4 at the
        // first item, then doubled when full, so 5 items need 8 and 9 need 16.
        using var scope = new DataTestScope();
        var items = Enumerable.Range(0, count).Select(i => new GalleryItem(i % 2 == 0)).ToList();
        // Decorating one item makes its flags differ from the others, so the round trip can't pass
        // by returning the same flags for each.
        if (count > 1) items[1].Decorate();
        GalleryDataStorage.Save(items);

        var bytes = File.ReadAllBytes(scope.GalleryPath);
        using (var stream = new MemoryStream(bytes))
        {
            var root = (ClassRecord)NrbfDecoder.Decode(stream);
            Assert.Equal(count, root.GetInt32("_size"));
            // The list's modification counter equals the count, as if each item had been added
            // once.
            Assert.Equal(count, root.GetInt32("_version"));
            var array = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("_items")!;
            Assert.Equal(capacity, array.Length);
        }

        // The null run after the items: none, one ObjectNull, or one ObjectNullMultiple256 with the count.
        var nulls = capacity - count;
        var tail = bytes.AsSpan(0, bytes.Length - 1);
        if (nulls == 1) Assert.Contains((byte)10, tail.ToArray());
        // Nine items in a capacity of 16 leave 7 nulls, written as the bytes 13 and 7; one or five
        // items leave 3.
        if (nulls >= 2) Assert.True(ContainsSequence(tail, [13, (byte)nulls]), "ObjectNullMultiple256 " + nulls);

        var loaded = GalleryDataStorage.Load()!;
        // Loading creates new item objects, so they are compared by their three flags and not by
        // reference.
        Assert.Equal(items.Select(i => (i.IsFixed, i.IsDecorated, i.DecoratedOnce)),
            loaded.Select(i => (i.IsFixed, i.IsDecorated, i.DecoratedOnce)));
        Assert.Same(loaded, GalleryDataStorage.galleryItems);
    }

    /// <summary>
    /// The counts lie around 4096. The writer must cut a list that is too long, since a file over
    /// the reader's limit would be refused at the next start and the gallery lost.
    /// </summary>
    [Theory]
    [InlineData(4095)]
    [InlineData(4096)]
    [InlineData(4097)]
    public void TheGalleryWriterNeverWritesAListItsReaderRefuses(int count)
    {
        using var scope = new DataTestScope();
        // a list read at its length, then one figure more, as the game would add it
        var items = Enumerable.Range(0, count - 1).Select(_ => new GalleryItem(true)).ToList();
        GalleryDataStorage.Save(items);
        var loaded = GalleryDataStorage.Load();
        Assert.NotNull(loaded);
        loaded.Add(new GalleryItem(false));
        GalleryDataStorage.Save(loaded);

        var again = GalleryDataStorage.Load();
        Assert.NotNull(again);
        // At or below the limit all items come back; above it the list is cut to MaxItems, and the
        // last check expects a warning in just that case.
        Assert.Equal(Math.Min(count, GalleryFile.MaxItems), again.Count);
        Assert.False(File.Exists(scope.GalleryPath + ".damaged"));
        Assert.Equal(count > GalleryFile.MaxItems, DataTestScope.Warnings.Any(w => w.Contains("over the limit", StringComparison.Ordinal)));
    }

    [Fact]
    public void FiveGalleryItemsShareOneClassRecord()
    {
        using var scope = new DataTestScope();
        GalleryDataStorage.Save(Enumerable.Range(0, 5).Select(_ => new GalleryItem(false)).ToList());
        var bytes = File.ReadAllBytes(scope.GalleryPath);
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        // The member name appears once in the text, so the class description is written with the
        // first item and the others only refer to it.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, "_decoratedOnce"));
        // Four ClassWithId records (type 1) pointing at metadata id 4.
        Assert.Equal(4, CountSequence(bytes, [1, 5, 0, 0, 0, 4, 0, 0, 0]) + CountSequence(bytes, [1, 6, 0, 0, 0, 4, 0, 0, 0])
            + CountSequence(bytes, [1, 7, 0, 0, 0, 4, 0, 0, 0]) + CountSequence(bytes, [1, 8, 0, 0, 0, 4, 0, 0, 0]));
        // Five items in a capacity of 8 leave three empty slots, written as one run of nulls.
        Assert.True(ContainsSequence(bytes, [13, 3]));
    }

    [Fact]
    public void ALoadedListCarriesItsModificationCounterOn()
    {
        using var scope = new DataTestScope();
        GalleryDataStorage.Save([new GalleryItem(false), new GalleryItem(false)]);
        var list = GalleryDataStorage.Load()!;
        list.Add(new GalleryItem(true));
        GalleryDataStorage.Save(list);
        using var stream = File.OpenRead(scope.GalleryPath);
        var root = (ClassRecord)NrbfDecoder.Decode(stream);
        Assert.Equal(3, root.GetInt32("_size"));
        // Two saved items give a counter of 2, and the Add after loading makes it 3. The loaded
        // list must therefore take up the stored count and not start again from zero.
        Assert.Equal(3, root.GetInt32("_version"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("garbage")]
    [InlineData("levels file instead")]
    public void AGalleryFileThatCannotBeUsedYieldsNothingAndKeepsTheList(string kind)
    {
        using var scope = new DataTestScope();
        var previous = new List<GalleryItem> { new(true) };
        // A known list is put in place first, so the test can tell a load that leaves it alone
        // from one that clears or replaces it.
        GalleryDataStorage.galleryItems = previous;
        if (kind == "empty") File.WriteAllBytes(scope.GalleryPath, []);
        if (kind == "garbage") File.WriteAllBytes(scope.GalleryPath, [0, 1, 2, 3, 4, 5, 6, 7]);
        if (kind == "levels file instead") File.WriteAllBytes(scope.GalleryPath, LevelsFile.Encode(LevelsData.CreateFresh()));

        Assert.Null(GalleryDataStorage.Load());
        Assert.Same(previous, GalleryDataStorage.galleryItems);
        // A missing file only leaves a log message. A file that exists but can't be read is moved
        // to ".damaged", and unlike the levels file it isn't replaced by a fresh one.
        if (kind == "missing")
            Assert.Contains("Load failed. file not exits", Log.Entries.Select(e => e.Message));
        else
            Assert.True(File.Exists(scope.GalleryPath + ".damaged") && !File.Exists(scope.GalleryPath), kind);
    }

    [Fact]
    public void EraseDataRemovesTheFileAndTheUpgradeFlags()
    {
        using var scope = new DataTestScope();
        GalleryDataStorage.Save([new GalleryItem(true)]);
        // The flags live apart from the gallery file, so erasing has to clear them as well as
        // delete the file. Weapons 0 and 24 are the two ends of the range.
        GalleryDataStorage.SetWeaponUpgrade(0, true);
        GalleryDataStorage.SetWeaponUpgrade(18, true);
        GalleryDataStorage.SetWeaponUpgrade(24, true);

        GalleryDataStorage.EraseData();
        GalleryDataStorage.EraseData(); // a missing file is no error

        Assert.False(File.Exists(scope.GalleryPath));
        Assert.False(GalleryDataStorage.GetWeaponUpgrade(0));
        Assert.False(GalleryDataStorage.GetWeaponUpgrade(18));
        // the flags are indexed by weapon number: the last weapon's goes too
        Assert.False(GalleryDataStorage.GetWeaponUpgrade(24));
    }

    [Fact]
    public void ASaveLeavesNoTemporaryFileBehind()
    {
        using var scope = new DataTestScope();
        DataStorage.SavePlayedLevels(LevelsData.CreateFresh());
        GalleryDataStorage.Save([new GalleryItem(false)]);
        // The second save of the levels goes over an existing file, so both creating and replacing
        // are covered before the folder is listed.
        DataStorage.SavePlayedLevels(LevelsData.CreateFresh());
        Assert.Equal(new[] { "gallery.dat", "levels.dat" }, Directory.GetFiles(scope.Folder).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Gives the eight fields as one array, so tests can compare them by index; the order must stay
    /// that of TierSizes.
    /// </summary>
    private static bool[][] TierArrays(LevelsData l) =>
        [l.veryEasyPuzzles, l.easyPuzzles, l.mediumPuzzles, l.hardPuzzles, l.hardCorePuzzles, l.brutalPuzzles, l.extraPuzzles, l.extra2Puzzles];

    private static bool ContainsSequence(ReadOnlySpan<byte> haystack, byte[] needle) => haystack.IndexOf(needle) >= 0;

    /// <summary>
    /// Counts matches at each start position, so overlapping ones count too: 1, 1 occurs twice in
    /// 1, 1, 1. A needle longer than the data gives 0, as the loop never starts.
    /// </summary>
    private static int CountSequence(byte[] haystack, byte[] needle)
    {
        var n = 0;
        for (var i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) n++;
        return n;
    }
}
