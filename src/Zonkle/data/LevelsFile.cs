/*
 * Converts a LevelsData object to and from a .NET binary object-graph stream. Encode writes the
 * class record with references to its arrays, then the arrays themselves, through NrbfWriter;
 * Decode gets the root record from DataFile and checks it before building the object. The tier
 * list in Encode, MemberNames and the constructor arguments in Decode must keep one order, or
 * flags land in the wrong tier.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Zonkle;

/// <summary>The levels file: a LevelsData record whose eight members are boolean arrays.</summary>
internal static class LevelsFile
{
    public const string ClassName = "LevelsData";

    /// <summary>Far above any tier's size; a longer array is a damaged file, not a catalogue.</summary>
    public const int MaxTierLength = 1 << 16;

    /// <summary>
    /// These names go into the stream and are looked up again on decoding, so renaming one breaks
    /// reading of files already written.
    /// </summary>
    public static readonly string[] MemberNames =
    [
        "veryEasyPuzzles", "easyPuzzles", "mediumPuzzles", "hardPuzzles",
        "hardCorePuzzles", "brutalPuzzles", "extraPuzzles", "extra2Puzzles",
    ];

    public static byte[] Encode(LevelsData levels)
    {
        bool[][] tiers =
        [
            levels.veryEasyPuzzles, levels.easyPuzzles, levels.mediumPuzzles, levels.hardPuzzles,
            levels.hardCorePuzzles, levels.brutalPuzzles, levels.extraPuzzles, levels.extra2Puzzles,
        ];
        using var writer = new NrbfWriter(600);
        writer.Header(rootId: 1);
        writer.Library(2, DataFile.LibraryName);
        writer.ClassWithTypes(1, ClassName, MemberNames,
            Enumerable.Repeat(NrbfWriter.BinaryTypePrimitiveArray, MemberNames.Length).ToArray(),
            w =>
            {
                // Each primitive-array member needs one extra byte naming its element type.
                foreach (var _ in MemberNames) w.Byte(NrbfWriter.PrimitiveBoolean);
            },
            libraryId: 2);
        // Ids 1 and 2 belong to the class and the library, so the eight arrays take 3 to 10.
        for (var i = 0; i < tiers.Length; i++)
            writer.Reference(3 + i);
        // A null tier is written as an empty array, because its id has already been referenced.
        for (var i = 0; i < tiers.Length; i++)
            writer.BooleanArray(3 + i, tiers[i] ?? []);
        writer.End();
        return writer.ToArray();
    }

    /// <summary>Decodes any conforming stream of a LevelsData graph; throws the decoder's exceptions otherwise.</summary>
    public static LevelsData Decode(byte[] bytes)
    {
        var root = DataFile.DecodeRoot(bytes);
        if (root is not ClassRecord record || record.TypeName.FullName != ClassName)
            throw new SerializationException("it holds " + root.TypeName.FullName + ", not " + ClassName);
        var tiers = new bool[MemberNames.Length][];
        for (var i = 0; i < tiers.Length; i++)
        {
            var name = MemberNames[i];
            if (record.GetArrayRecord(name) is not SZArrayRecord<bool> array)
                throw new SerializationException(name + " is not an array of flags");
            // Checked before GetArray builds the array; 65536 flags pass, 65537 throw.
            if (array.Length > MaxTierLength)
                throw new SerializationException(name + " claims " + array.Length + " flags");
            tiers[i] = array.GetArray();
        }
        return new LevelsData(tiers[0], tiers[1], tiers[2], tiers[3], tiers[4], tiers[5], tiers[6], tiers[7]);
    }
}
