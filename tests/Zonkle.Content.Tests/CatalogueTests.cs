/*
 * Checks the committed catalogue of puzzles as plain data: tier sizes and asset paths, the wording
 * of hints, repeated figures and hints, look-alike animals, letters, categories and artwork. The
 * tests read one list that LoadedContent loads once and change nothing in it, so they can run in
 * any order. The hint and look-alike lints collect a message for each offence and assert an empty
 * list at the end, so one run shows all the offenders instead of stopping at the first.
 */
using System.Text.RegularExpressions;

namespace Zonkle.Content.Tests;

public sealed partial class CatalogueTests
{
    private static IReadOnlyList<CatalogueEntry> Entries => LoadedContent.Catalogue;

    private static IEnumerable<CatalogueEntry> Normal => Entries.Where(e => !e.IsBoss);

    /// <summary>
    /// The rows add up to 177, and with the 57 bosses that makes the 234 entries the boss test
    /// asserts. Adding or removing a puzzle therefore means changing the count here and the total
    /// there. The row with 0 keeps its tier empty: the loop below does not run for it, only the
    /// count is checked.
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
        // After sorting, the entry at position i must carry index i, which rules out both gaps and
        // duplicates: indices 0, 1, 1, 3 fail at position 2.
        for (int i = 0; i < entries.Count; i++)
        {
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
        Assert.Equal(234, Entries.Count);
        // Paths must be unique because LoadedContent keys its templates by path, and a second
        // entry with the same path would replace the first there.
        Assert.Equal(Entries.Count, Entries.Select(e => e.Path).Distinct().Count());
    }

    [Fact]
    public void HintsReadNaturally()
    {
        var bad = new List<string>();
        foreach (var e in Entries)
        {
            // This check comes first and skips the rest on failure, since the steps below rely on
            // it: splitting a matching hint gives at least one word and no empty ones, so words[0]
            // and the first letter of a word exist.
            if (!CapitalWords().IsMatch(e.Hint)) { bad.Add($"{e.Path}: '{e.Hint}' is not capital words"); continue; }
            var words = e.Hint.Split(' ');
            // A letter's hint is the bare letter, which the rules below would report as a bare
            // word, or as a lone article for "A".
            if (e.Category == "Alphabet") continue;
            // Keeps what follows the source prefix, so "fluent-emoji-flat:grapes" becomes
            // "grapes". Without a colon IndexOf gives -1 and the whole string is kept.
            string art = e.Art[(e.Art.IndexOf(':') + 1)..];
            bool several = ShowsSeveral.Contains(art);
            // The counted word: "A LOAF OF BREAD" counts loaves.
            int of = Array.IndexOf(words, "OF");
            // In "A LOAF OF BREAD" OF is at 2, so the noun is LOAF and the uncounted BREAD is not
            // held against the article. Without OF the index is -1 and the last word is taken.
            string noun = of > 1 ? words[of - 1] : words[^1];
            if (words[0] is "A" or "AN")
            {
                if (words.Length < 2) { bad.Add($"{e.Path}: '{e.Hint}' is only an article"); continue; }
                // The article follows the sound, not the letter: AN HOURGLASS although H is a
                // consonant, A UNICORN although U is a vowel, and AN UMBRELLA by the plain vowel
                // rule.
                bool an = words[1].StartsWith("HOUR", StringComparison.Ordinal) || (VowelSound(words[1]) && !YouSound(words[1]));
                if (an != (words[0] == "AN")) bad.Add($"{e.Path}: '{e.Hint}' takes '{(an ? "AN" : "A")}'");
                if (MassNouns.Contains(noun)) bad.Add($"{e.Path}: '{e.Hint}' counts what is not counted");
                if (several) bad.Add($"{e.Path}: '{e.Hint}' names one of a figure that shows several");
            }
            else if (words[0] is "THE" or "SOME")
            {
                // THE is accepted before any noun, SOME only before one listed in MassNouns: "SOME
                // POPCORN" passes and "SOME CAT" does not.
                if (words.Length < 2) bad.Add($"{e.Path}: '{e.Hint}' is only an article");
                else if (words[0] == "SOME" && !MassNouns.Contains(noun)) bad.Add($"{e.Path}: '{e.Hint}' takes 'SOME' only before what is not counted");
            }
            else if (!several || !words[^1].EndsWith('S'))
            {
                // A plural over one figure sends the player looking for a second.
                bad.Add($"{e.Path}: '{e.Hint}' is a plural or bare word over one figure");
            }
        }
        Assert.Empty(bad);

        static bool VowelSound(string w) => "AEIOU".Contains(w[0]);
        static bool YouSound(string w) => w.StartsWith("UNI", StringComparison.Ordinal) || w.StartsWith("UFO", StringComparison.Ordinal) || w.StartsWith("USE", StringComparison.Ordinal);
    }

    /// <summary>Artwork that shows several things (two cherries, a bunch of grapes): the only figures a plural names.</summary>
    private static readonly HashSet<string> ShowsSeveral = ["cherries", "blueberries", "grapes"];

    /// <summary>Words a player does not count ("A CHEESE", "A BROCCOLI", "A FIRE" read wrongly).</summary>
    private static readonly HashSet<string> MassNouns = ["CHEESE", "BROCCOLI", "FIRE", "WATER", "BREAD", "CORN", "RICE", "POPCORN", "CHOCOLATE", "HONEY", "ICE"];

    /// <summary>
    /// Normal puzzles are held to a stricter rule in NoFigureOrHintRepeats, which compares hints
    /// across tiers. For bosses this is the test that catches a repeated hint.
    /// </summary>
    [Fact]
    public void NoHintRepeatsInATier()
    {
        var repeats = Entries.GroupBy(e => (e.Tier, e.Hint)).Where(g => g.Count() > 1).Select(g => $"{g.Key.Tier}: '{g.Key.Hint}' x{g.Count()}");
        Assert.Empty(repeats);
    }

    /// <summary>Animals whose outlines a player mixes up: with both in one tier, one board gives the other away or reads as a repeat.</summary>
    private static readonly (string, string)[] LookAlikes =
    [
        ("ewe", "ram"), ("ewe", "goat"), ("ram", "goat"), ("bison", "ox"), ("ox", "cow"), ("bison", "cow"), ("bear", "panda"),
        ("bear", "koala"), ("tiger", "leopard"), ("lion", "leopard"), ("wolf", "fox"), ("wolf", "dog"), ("fox", "dog"), ("pig", "boar"),
        ("horse", "zebra"), ("horse", "carousel-horse"), ("dolphin", "shark"), ("chicken", "rooster"), ("chicken", "turkey"),
        ("rooster", "turkey"), ("dove", "bird"), ("beaver", "otter"), ("otter", "seal"), ("mouse", "hamster"), ("camel", "llama"),
        ("elephant", "mammoth"), ("rabbit", "kangaroo"), ("cat", "leopard"), ("duck", "swan"), ("cat", "dog"), ("poodle", "dog"), ("hippopotamus", "rhinoceros"),
    ];

    [Fact]
    public void NoTwoLookAlikesShareATier()
    {
        var bad = new List<string>();
        foreach (var tier in Entries.GroupBy(e => e.Tier))
        {
            // Reduces a tier to its bare figure names, so a pair is found whichever of the two
            // comes first in the catalogue. The same pair split over two tiers is allowed.
            var arts = tier.Select(e => e.Art[(e.Art.IndexOf(':') + 1)..]).ToHashSet();
            foreach (var (a, b) in LookAlikes)
                if (arts.Contains(a) && arts.Contains(b)) bad.Add($"{tier.Key}: {a} and {b}");
        }
        Assert.Empty(bad);
    }

    /// <summary>
    /// The hint lint trusts this pattern before it splits a hint, so the rows pin its edges:
    /// doubled or leading spaces, lower case, punctuation and the empty string must all be refused.
    /// </summary>
    [Theory]
    [InlineData("A CAT", true)]
    [InlineData("AN OWL", true)]
    [InlineData("R", true)]
    [InlineData("GRAPES", true)]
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
        // Comparing the sorted hints with the whole run from A to Z proves that each letter is
        // there once, as a missing or doubled letter changes the sequence.
        Assert.Equal(Enumerable.Range('A', 26).Select(c => ((char)c).ToString()), letters.Select(e => e.Hint).Order(StringComparer.Ordinal));
        // The other way round: a figure drawn from a letter is always filed as Alphabet.
        Assert.All(Entries.Where(e => e.Art.StartsWith("letter:", StringComparison.Ordinal)), e => Assert.Equal("Alphabet", e.Category));
    }

    [Fact]
    public void NoFigureOrHintRepeats()
    {
        Assert.Equal(Normal.Count(), Normal.Select(e => e.Art).Distinct().Count());
        Assert.Equal(Normal.Count(), Normal.Select(e => e.Hint).Distinct().Count());
        // Bosses are their own showpieces, never a normal puzzle's figure again.
        var bossArt = Entries.Where(e => e.IsBoss).Select(e => e.Art).ToList();
        Assert.Equal(bossArt.Count, bossArt.Distinct().Count());
        // Distinct counts only compare figures within one group; the intersection is what keeps a
        // boss from reusing a normal puzzle's figure.
        Assert.Empty(bossArt.Intersect(Normal.Select(e => e.Art)));
    }

    [Fact]
    public void CategoriesAreTheGamesFourAndEveryFigureHasArtwork()
    {
        var library = new ArtLibrary(LoadedContent.Root);
        Assert.All(Entries, e => Assert.Contains(e.Category, (string[])["Other", "Alphabet", "Animal", "Fruit"]));
        Assert.Empty(Entries.Where(e => !library.Has(e.Art)).Select(e => e.Path + " " + e.Art));
        // The reverse of the first check: a category that no entry uses any more fails, so the
        // accepted list cannot outgrow the catalogue.
        foreach (var category in (string[])["Other", "Alphabet", "Animal", "Fruit"])
            Assert.Contains(Entries, e => e.Category == category);
    }

    [GeneratedRegex("^[A-Z]+( [A-Z]+)*$")]
    private static partial Regex CapitalWords();
}
