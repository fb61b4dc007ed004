/*
 * Runs the puzzle generator and the material writer into temporary folders and compares the
 * results byte for byte with the committed assets. A change to the generating code or its inputs
 * therefore fails here until the assets are regenerated.
 */
namespace Zonkle.Content.Tests;

public sealed class GeneratorTests
{
    /// <summary>One board of every tier, the first and last boss, and a letter.</summary>
    private static List<CatalogueEntry> Sample()
    {
        var c = LoadedContent.Catalogue;
        // Takes the middle board of each tier: of 9 boards it skips 4 and picks the fifth. GroupBy
        // makes no empty groups, so First finds an entry.
        var picks = c.GroupBy(e => e.Tier).Select(g => g.OrderBy(e => e.Index).Skip(g.Count() / 2).First()).ToList();
        picks.Add(c.Where(e => e.IsBoss).MinBy(e => e.Index)!);
        picks.Add(c.Where(e => e.IsBoss).MaxBy(e => e.Index)!);
        picks.Add(c.First(e => e.Category == "Alphabet" && !picks.Contains(e)));
        // A board picked by two rules is kept once, so it is neither built nor reported twice.
        return picks.Distinct().ToList();
    }

    [Fact]
    public void SameInputsGiveTheCommittedBytes()
    {
        using var firstRun = new TempFolder("content");
        using var secondRun = new TempFolder("content");
        var dirs = new[] { firstRun.Path, secondRun.Path };
        var entries = Sample();
        foreach (var dir in dirs) Generator.BuildAll(LoadedContent.Root, dir, entries, LoadedContent.Catalogue);
        var differ = new List<string>();
        foreach (var e in entries)
        {
            var first = File.ReadAllBytes(Path.Combine(dirs[0], e.AssetFile));
            var second = File.ReadAllBytes(Path.Combine(dirs[1], e.AssetFile));
            var committed = File.ReadAllBytes(Path.Combine(LoadedContent.Assets, e.AssetFile));
            // The two comparisons tell causes apart: differing runs mean the output is not
            // repeatable, while a difference from the committed file alone means that file is out
            // of date.
            if (!first.AsSpan().SequenceEqual(second)) differ.Add($"{e.Path}: two runs differ");
            if (!first.AsSpan().SequenceEqual(committed)) differ.Add($"{e.Path}: differs from the committed file (regenerate with `puzzles`)");
        }
        Assert.Empty(differ);
    }

    [Fact]
    public void MaterialFilesMatchTheCommittedOnes()
    {
        using var dir = new TempFolder("content");
        Materials.WriteAll(dir);
        var written = Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f)).Order(StringComparer.Ordinal).ToList();
        // Without this, a writer that produced nothing would leave the comparison below with
        // nothing to check, and it would pass.
        Assert.NotEmpty(written);
        var differ = written.Where(f =>
        {
            var committed = Path.Combine(LoadedContent.Assets, f);
            return !File.Exists(committed) || !File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(dir, f)));
        }).ToList();
        Assert.Empty(differ);
    }
}
