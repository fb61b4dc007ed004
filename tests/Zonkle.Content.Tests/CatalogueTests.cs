/*
 * Checks the loaded puzzle catalogue as data: numbering and paths, the wording of hints, the
 * alphabet set, and that figures are unique and have artwork. The tests read the same catalogue
 * through Entries and change nothing, so they can run in any order. The counts are fixed numbers,
 * so adding or removing a puzzle means changing them here too. The hint rules rest on the
 * CapitalWords pattern, which has a test of its own.
 */
using System.Text.RegularExpressions;

namespace Zonkle.Content.Tests;

public sealed partial class CatalogueTests
{
    private static IReadOnlyList<CatalogueEntry> Entries => LoadedContent.Catalogue;

    private static IEnumerable<CatalogueEntry> Normal => Entries.Where(e => !e.IsBoss);

    /// <summary>
    /// Brutal is listed with 0 so that an entry turning up in that tier fails the test.
    /// </summary>
    [Theory]
    [InlineData("VeryEasy", 4)]
    [InlineData("Easy", 9)]
    [InlineData("Medium", 14)]
    [InlineData("Hard", 33)]
    [InlineData("HardCore", 29)]
    [InlineData("Brutal", 0)]
    [InlineData("Extra", 50)]
    [InlineData("Extra2", 38)]
    public void EachTierHasItsPuzzlesAtTheGamesPaths(string tier, int count)
    {
        var entries = Entries.Where(e => e.Tier == tier).OrderBy(e => e.Index).ToList();
        Assert.Equal(count, entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            // After sorting, position and Index must agree, which catches gaps and duplicates
            // alike: 0, 1, 1 fails at position 2.
            Assert.Equal(i, entries[i].Index);
            Assert.Equal($"{tier} Puzzles/Puzzle_{tier}_{i}", entries[i].Path);
        }
    }

    [Fact]
    public void BossesAreNumberedFromZeroAtTheGalleryPaths()
    {
        var bosses = Entries.Where(e => e.IsBoss).OrderBy(e => e.Index).ToList();
        Assert.Equal(57, bosses.Count);
        for (int i = 0; i < bosses.Count; i++) Assert.Equal("Boss Puzzles/Puzzle_Boss_N" + i, bosses[i].Path);
        // The eight tier counts add up to 177, and 57 bosses make 234, so an entry in an unlisted
        // tier shows up here.
        Assert.Equal(234, Entries.Count);
        Assert.Equal(Entries.Count, Entries.Select(e => e.Path).Distinct().Count());
    }

    [Fact]
    public void HintsAreCapitalWordsWithTheRightArticle()
    {
        // Problems are gathered and asserted together at the end, so one run names each hint that
        // breaks a rule.
        var bad = new List<string>();
        foreach (var e in Entries)
        {
            // Hints that fail the pattern stop here. Past this point no word is empty, so taking a
            // word's first letter cannot go out of range.
            if (!CapitalWords().IsMatch(e.Hint)) { bad.Add($"{e.Path}: '{e.Hint}' is not capital words"); continue; }
            var words = e.Hint.Split(' ');
            // Letter hints take no article, and the letter A would otherwise be reported as only
            // an article.
            if (e.Category == "Alphabet") continue;
            if (words[0] is "A" or "AN")
            {
                if (words.Length < 2) { bad.Add($"{e.Path}: '{e.Hint}' is only an article"); continue; }
                // The sound decides, not the spelling: HOURGLASS takes AN despite its H, while
                // UNICORN starts with a vowel but takes A because YouSound cancels it. UMBRELLA
                // passes VowelSound alone and takes AN.
                bool an = words[1].StartsWith("HOUR", StringComparison.Ordinal) || (VowelSound(words[1]) && !YouSound(words[1]));
                if (an != (words[0] == "AN")) bad.Add($"{e.Path}: '{e.Hint}' takes '{(an ? "AN" : "A")}'");
            }
            else if (!words[^1].EndsWith('S'))
            {
                // Only plurals go without an article ("GRAPES", "NESTING DOLLS").
                bad.Add($"{e.Path}: '{e.Hint}' has no article and is not a plural");
            }
        }
        Assert.Empty(bad);

        static bool VowelSound(string w) => "AEIOU".Contains(w[0]);
        static bool YouSound(string w) => w.StartsWith("UNI", StringComparison.Ordinal) || w.StartsWith("UFO", StringComparison.Ordinal) || w.StartsWith("USE", StringComparison.Ordinal);
    }

    /// <summary>
    /// A double, leading or trailing space fails because each space in the pattern must sit between
    /// two words. The empty hint fails because at least one letter is required.
    /// </summary>
    [Theory]
    [InlineData("A CAT", true)]
    [InlineData("AN OWL", true)]
    [InlineData("R", true)]
    [InlineData("NESTING DOLLS", true)]
    [InlineData("a cat", false)]
    [InlineData("A  CAT", false)]
    [InlineData(" A CAT", false)]
    [InlineData("A CAT!", false)]
    [InlineData("", false)]
    public void CapitalWordsPatternAcceptsOnlyTheGamesStyle(string hint, bool ok) =>
        Assert.Equal(ok, CapitalWords().IsMatch(hint));

    [Fact]
    public void EveryCapitalLetterIsAnAlphabetFigureOnce()
    {
        var letters = Entries.Where(e => e.Category == "Alphabet").ToList();
        foreach (var e in letters)
        {
            Assert.Matches("^[A-Z]$", e.Hint);
            Assert.Equal("letter:" + e.Hint, e.Art);
            Assert.False(e.IsBoss, $"{e.Path}: letters are normal puzzles");
        }
        // Comparing the sorted hints with A to Z as a sequence makes a missing letter and a
        // repeated one both fail.
        Assert.Equal(Enumerable.Range('A', 26).Select(c => ((char)c).ToString()), letters.Select(e => e.Hint).Order(StringComparer.Ordinal));
        // The other way round: a figure drawn from a letter is always filed as Alphabet.
        Assert.All(Entries.Where(e => e.Art.StartsWith("letter:", StringComparison.Ordinal)), e => Assert.Equal("Alphabet", e.Category));
    }

    [Fact]
    public void NoFigureOrHintRepeats()
    {
        // Equal counts before and after Distinct mean no repeats. Only normal puzzles are held to
        // unique hints; bosses are compared by figure.
        Assert.Equal(Normal.Count(), Normal.Select(e => e.Art).Distinct().Count());
        Assert.Equal(Normal.Count(), Normal.Select(e => e.Hint).Distinct().Count());
        // Bosses are their own showpieces, never a normal puzzle's figure again.
        var bossArt = Entries.Where(e => e.IsBoss).Select(e => e.Art).ToList();
        Assert.Equal(bossArt.Count, bossArt.Distinct().Count());
        Assert.Empty(bossArt.Intersect(Normal.Select(e => e.Art)));
    }

    [Fact]
    public void CategoriesAreTheGamesFourAndEveryFigureHasArtwork()
    {
        var library = new ArtLibrary(LoadedContent.Root);
        Assert.All(Entries, e => Assert.Contains(e.Category, (string[])["Other", "Alphabet", "Animal", "Fruit"]));
        Assert.Empty(Entries.Where(e => !library.Has(e.Art)).Select(e => e.Path + " " + e.Art));
        // The other direction: each of the four categories must be used by at least one entry.
        foreach (var category in (string[])["Other", "Alphabet", "Animal", "Fruit"])
            Assert.Contains(Entries, e => e.Category == category);
    }

    [GeneratedRegex("^[A-Z]+( [A-Z]+)*$")]
    private static partial Regex CapitalWords();
}
