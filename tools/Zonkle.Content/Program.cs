/*
 * Command-line entry point that picks a content task from the first argument and returns its exit
 * code. The puzzles command parses its options, builds the chosen templates through Generator, and
 * prints a summary line followed by one row of statistics per tier. The other commands hand over
 * to their own classes.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zonkle.Content;

internal static class Program
{
    private static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "help";
        string root = Catalogue.FindRepoRoot();
        switch (command)
        {
            case "puzzles":
                return Puzzles(root, args.Skip(1).ToArray());
            case "materials":
                Materials.WriteAll(Path.Combine(root, "assets"));
                return 0;
            case "screen":
                return ScreenCheck.Run(root, args.Skip(1).ToArray());
            // Without an output directory the guard fails and the command falls through to the
            // usage text and exit code 2.
            case "preview" when args.Length >= 2:
                return Preview.Run(root, args[1], args.Skip(2).ToArray());
            default:
                Console.Error.WriteLine("usage: Zonkle.Content puzzles [--out DIR] [--only PATH-PREFIX...]");
                Console.Error.WriteLine("       Zonkle.Content materials");
                Console.Error.WriteLine("       Zonkle.Content screen [--dir ASSETS] [--only PATH-PREFIX...] [--pieces]");
                Console.Error.WriteLine("       Zonkle.Content preview OUTDIR [--only TIER...]");
                return 2;
        }
    }

    private static int Puzzles(string root, string[] args)
    {
        string outRoot = Path.Combine(root, "assets");
        var only = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // The bounds check means an option given last without a value is skipped, as are
            // unknown arguments. A repeated --out keeps the last value, while --only accumulates
            // prefixes.
            if (args[i] == "--out" && i + 1 < args.Length) outRoot = args[++i];
            else if (args[i] == "--only" && i + 1 < args.Length) only.Add(args[++i]);
        }
        var clock = Stopwatch.StartNew();
        var catalogue = Catalogue.Load(root);
        // An entry is kept when its path starts with at least one prefix, compared
        // case-sensitively. The full catalogue still goes to BuildAll, so ghosts come from the
        // same pool in a partial run.
        var entries = only.Count == 0 ? catalogue : catalogue.Where(e => only.Any(o => e.Path.StartsWith(o, StringComparison.Ordinal))).ToList();
        var results = Generator.BuildAll(root, outRoot, entries, catalogue);
        // A run limited by --only leaves the material files untouched.
        if (only.Count == 0) Materials.WriteAll(outRoot);
        clock.Stop();

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"templates {results.Count} in {clock.Elapsed.TotalSeconds:F2} s ({Environment.ProcessorCount} threads), {results.Sum(r => r.Bytes) / 1024.0 / 1024.0:F1} MB, {results.Count(r => r.Rejected > 0)} cut again ({results.Sum(r => r.Rejected)} boards rejected)"));
        Console.WriteLine("tier       n  pieces min/median/max   main min/median/max   triangles median   figure area median   figure area moved (max %)   ghost ≥ figure   largest ghost median   smallest main piece");
        foreach (var tier in Catalogue.Tiers.Select(t => t.Name).Append("Boss"))
        {
            var rs = results.Where(r => r.Entry.Tier == tier).ToList();
            // A tier with no results must be skipped, because Max, Min and the median lookups
            // below throw on an empty list.
            if (rs.Count == 0) continue;
            Console.WriteLine(string.Create(inv,
                $"{tier,-9} {rs.Count,3}  {Stats(rs.Select(r => r.Pieces)),-22} {Stats(rs.Select(r => r.MainPieces)),-21} {Median(rs.Select(r => r.Triangles)),9}          {rs.Select(r => r.FigureArea).Order().ElementAt(rs.Count / 2),11:F2}          {rs.Max(r => 100 * (r.MainAreaLost + r.MainAreaGained) / r.FigureArea),9:F2}                 {rs.Count(r => r.LargestGhost >= 1),3}/{rs.Count,-3}        {rs.Select(r => r.LargestGhost).Order().ElementAt(rs.Count / 2),6:F2}              {rs.Min(r => r.SmallestMain):P1}"));
        }
        return 0;
    }

    private static string Stats(IEnumerable<int> values)
    {
        var v = values.Order().ToList();
        return $"{v[0]}/{Median(v)}/{v[^1]}";
    }

    /// <summary>
    /// Takes the upper middle value instead of averaging: 1, 2, 3, 10 gives index 4 / 2 = 2, so 3.
    /// An empty sequence throws.
    /// </summary>
    private static int Median(IEnumerable<int> values)
    {
        var v = values.Order().ToList();
        return v[v.Count / 2];
    }
}
