/*
 * Runs PuzzleMaker on files in a temporary folder and checks the board, or the refusal message,
 * that comes back. Write puts a picture from PictureFixtures on disk, Make turns it into a .glb in
 * a folder the test names, and Check, Describe and BuildBoard then examine the result. The maker
 * is shared by the tests, but xUnit creates and disposes an instance per case, so the temporary
 * folder belongs to one case alone.
 */
using Zonkle.Boards;

namespace Zonkle.Content.Tests;

public sealed class PictureBoardTests : IDisposable
{
    private static readonly PuzzleMaker Maker = new(LoadedContent.Assets);

    private readonly TempFolder _dir = new("pictures");

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string, string, string?> Pictures => new()
    {
        // file name, fixture, refusal (null: a board is made)
        { "my_house.png", nameof(PictureFixtures.TransparentShape), null },
        { "toy-cat photo.png", nameof(PictureFixtures.PhotoLike), null },
        { "sun.svg", nameof(PictureFixtures.Svg), null },
        { "holiday.jpg", nameof(PictureFixtures.OverSixteenMegapixels), null },
        { "sky.png", nameof(PictureFixtures.Plain), "NO FIGURE FOUND IN THIS PICTURE" },
        { "hair.png", nameof(PictureFixtures.Thin), "THE FIGURE IS TOO THIN TO CUT" },
        { "dot.png", nameof(PictureFixtures.OnePixel), "THIS PICTURE IS TOO SMALL" },
        { "half.png", nameof(PictureFixtures.Truncated), "THIS PICTURE IS DAMAGED" },
        { "giant.png", nameof(PictureFixtures.HugeHeader), "THIS PICTURE IS TOO LARGE" },
        { "diary.png", nameof(PictureFixtures.Text), "THIS FILE IS NOT A PICTURE" },
    };

    private string Write(string name, string fixture)
    {
        // Invoke does not fill in optional parameters, so PhotoLike gets its defaults spelled out
        // here; the other fixtures take none. If PhotoLike's parameters change, this array must
        // change with them.
        var bytes = (byte[])typeof(PictureFixtures).GetMethod(fixture)!.Invoke(null, fixture == nameof(PictureFixtures.PhotoLike) ? [240, 180, SkiaSharp.SKEncodedImageFormat.Png] : null)!;
        var file = Path.Combine(_dir, "in", name);
        // WriteAllBytes does not create folders, so "in" must exist first. Keeping pictures there
        // also keeps them out of the folder that is checked for leftovers.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void EachPictureGivesALintCleanBoardOrItsOwnMessage(string name, string fixture, string? refusal)
    {
        var file = Write(name, fixture);
        var folder = Path.Combine(_dir, "my-puzzles");
        if (refusal != null)
        {
            var e = Assert.Throws<PuzzleRefusedException>(() => Maker.Make(file, folder));
            Assert.Equal(refusal, e.Message);
            // The folder itself may exist after a refusal; only something inside it fails the
            // test.
            Assert.False(Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any(), "a refused picture left a file behind");
            return;
        }
        var board = Maker.Make(file, folder);
        var bytes = File.ReadAllBytes(board);
        // The hash is taken over the picture file, not the board. It serves as both the board's
        // file name and its "picture" extra, so the two must agree.
        var sha = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file)));
        Assert.Equal(Path.Combine(folder, sha + ".glb"), board);
        // Check answers null for a good board and hands the parsed board out, which the lines
        // below rely on.
        Assert.Null(PuzzleMaker.Check(bytes, out var read));
        Assert.Equal(sha, read!.RootExtras["picture"]!.GetValue<string>());
        Assert.Equal(PuzzleMaker.HintFromName(name), read.Hint);
        Assert.True(read.RootExtras["directHint"]!.GetValue<bool>());
        Assert.NotNull(Maker.Describe(board).Figure);

        // the figure is never simply the largest outline: a ghost among the decoys is at least as large
        var (again, cut) = Maker.BuildBoard(File.ReadAllBytes(file), Path.GetExtension(name), sha, PuzzleMaker.HintFromName(name));
        // Equal bytes prove that cut describes the very board on disk, so the areas measured from
        // it below hold for the saved file.
        Assert.Equal(bytes, again);
        double figure = cut.Pieces.Where(p => p.Main).Sum(p => p.Area);
        Assert.True(PuzzleMaker.LargestGhostArea(cut) >= figure, $"largest ghost {PuzzleMaker.LargestGhostArea(cut):F2} < figure {figure:F2}");
    }

    [Fact]
    public void TheSamePictureGivesTheSameBytes()
    {
        var file = Write("my_cat.png", nameof(PictureFixtures.PhotoLike));
        var first = File.ReadAllBytes(Maker.Make(file, Path.Combine(_dir, "a")));
        // A new maker and another folder make sure the second result is neither a file found on
        // disk nor the product of state kept in the first maker.
        var second = File.ReadAllBytes(new PuzzleMaker(LoadedContent.Assets).Make(file, Path.Combine(_dir, "b")));
        Assert.Equal(first, second);
    }

    [Fact]
    public void ASharedBoardIsCheckedAsTheLintChecksOurOwn()
    {
        var folder = Path.Combine(_dir, "my-puzzles");
        var made = Maker.Make(Write("my_house.png", nameof(PictureFixtures.TransparentShape)), folder);
        var shared = Path.Combine(_dir, "from a friend.glb");
        File.Copy(made, shared);
        // With the first board gone, the path returned below has to be written anew, from a source
        // whose own name is quite different.
        File.Delete(made);
        // a board made here keeps its picture's name wherever it has been
        Assert.Equal(made, Maker.Make(shared, folder));

        var template = Path.Combine(LoadedContent.Assets, "Easy Puzzles", "Puzzle_Easy_0.glb");
        Assert.EndsWith(".glb", Maker.Make(template, folder));

        // This read also shows that the board deleted above is back on disk under its old name.
        var bytes = File.ReadAllBytes(made);
        var cases = new Dictionary<string, byte[]>
        {
            ["cut short.glb"] = bytes[..(bytes.Length / 2)],
            ["only figure.glb"] = Relabel(bytes, main: true),
            ["only decoys.glb"] = Relabel(bytes, main: false),
        };
        foreach (var (name, content) in cases)
        {
            var file = Path.Combine(_dir, name);
            File.WriteAllBytes(file, content);
            var e = Assert.Throws<PuzzleRefusedException>(() => Maker.Make(file, Path.Combine(_dir, "refused")));
            Assert.Equal(PuzzleMaker.NotABoard, e.Message);
        }
        // Stricter than the picture test: after three refused boards the target folder must not
        // even have been created.
        Assert.False(Directory.Exists(Path.Combine(_dir, "refused")));
    }

    [Fact]
    public void AnEditedHintIsSavedIntoTheBoard()
    {
        var board = Maker.Make(Write("my_cat.png", nameof(PictureFixtures.PhotoLike)), Path.Combine(_dir, "p"));
        Maker.SetHint(board, "OUR KITTEN");
        Assert.Equal("OUR KITTEN", Maker.Describe(board).Hint);
        // The file is read again after the edit, so a hint of another length must still leave a
        // board that passes the full check.
        Assert.Null(PuzzleMaker.Check(File.ReadAllBytes(board), out _));
    }

    /// <summary>
    /// The cases cover separators and brackets turned to spaces, a name with no words left, and a
    /// long name. That one stops at 20 characters, between words: the next word, "A", would have
    /// made it 22.
    /// </summary>
    [Theory]
    [InlineData("my_cat.png", "MY CAT")]
    [InlineData("IMG-2041 (copy).JPG", "IMG 2041 COPY")]
    [InlineData("___.png", "MY PICTURE")]
    [InlineData("a very long name for a small picture.png", "A VERY LONG NAME FOR")]
    public void TheHintIsTheFileNameInWords(string file, string hint) => Assert.Equal(hint, PuzzleMaker.HintFromName(file));

    // every piece's isMainShape switch set one way: a board of only figure or only decoys
    private static byte[] Relabel(byte[] glb, bool main)
    {
        // the same length, so the chunk sizes still hold: 1 and 0 are read as the switch too
        var text = System.Text.Encoding.Latin1.GetString(glb);
        // Only the opposite value is replaced: with main true each false becomes 1, and the pieces
        // already true stay. Padding keeps the length, five characters for false and four for
        // true.
        var from = main ? "\"isMainShape\":false" : "\"isMainShape\":true";
        var to = main ? "\"isMainShape\":1    " : "\"isMainShape\":0   ";
        // Latin1 maps each byte to one character and back, so the binary part of the file survives
        // the round trip.
        return System.Text.Encoding.Latin1.GetBytes(text.Replace(from, to, StringComparison.Ordinal));
    }
}
