using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Zonkle.Content;
using Zonkle.Platform;

namespace Zonkle.Boards;

/// <summary>
/// Boards from a player's pictures, cut by the same generator as the game's own templates at the
/// Easy tier's rules, with the game's own figures as the ghost outlines among the decoys.
/// </summary>
public sealed class PuzzleMaker : IPuzzleMaker
{
    public const string CannotRead = "THIS FILE CANNOT BE READ";
    public const string CannotCut = "THIS PICTURE CANNOT BE CUT INTO A BOARD";
    public const string NotABoard = "THIS BOARD CANNOT BE PLAYED";
    public const string CannotSave = "YOUR PUZZLE CANNOT BE SAVED";

    /// <summary>
    /// Easy boards, with the figure a little smaller and off the centre so that a ghost outline at
    /// least as large as the figure finds room: the figure must never be simply the largest outline.
    /// </summary>
    internal static readonly TierStyle PictureStyle = new(24, 3.4, 3, 1.2, false, 256);

    private readonly string _assets;
    private readonly Lazy<List<Art>> _ghosts;

    /// <param name="assetsRoot">The game's assets folder: its Easy templates give the ghost outlines.</param>
    public PuzzleMaker(string assetsRoot)
    {
        _assets = assetsRoot;
        _ghosts = new Lazy<List<Art>>(() => GhostFigures.FromTemplates(_assets), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Make(string file, string folder)
    {
        var bytes = ReadSource(file);
        var sha = Convert.ToHexStringLower(SHA256.HashData(bytes));
        var extension = Path.GetExtension(file).ToLowerInvariant();
        if (extension == ".glb" || (bytes.Length >= 4 && bytes[0] == 'g' && bytes[1] == 'l' && bytes[2] == 'T' && bytes[3] == 'F'))
            return Adopt(bytes, sha, folder);

        var target = Path.Combine(folder, sha + ".glb");
        if (File.Exists(target)) return target;
        var (glb, _) = BuildBoard(bytes, extension, sha, HintFromName(file));
        Save(target, glb);
        return target;
    }

    /// <summary>The board for a picture's bytes: the same bytes and hint always give the same board, byte for byte.</summary>
    internal (byte[] Glb, Board Board) BuildBoard(byte[] bytes, string extension, string sha, string hint)
    {
        var art = PictureArt.Read("picture:" + sha, bytes, extension);
        var ghosts = _ghosts.Value;
        var library = new ArtLibrary(ghosts.Append(art));
        var pool = ghosts.Select(g => g.Id).ToList();
        if (pool.Count == 0) throw new PuzzleRefusedException(CannotCut);
        var entry = new CatalogueEntry("my-puzzles/" + sha, "Easy", 0, art.Id, hint, true, "Other", false);
        InvalidOperationException? last = null;
        // a figure that fills its square is cut smaller, its ghosts larger; failing that, smaller again
        foreach (var shrink in (double[])[1, 0.88, 0.76])
        {
            try
            {
                var (glb, _, board) = Generator.Build(entry, library, pool, StyleFor(art, ghosts, shrink), GhostSmallerThanFigure);
                return (BoardFile.WithRootExtras(glb, new Dictionary<string, string> { ["picture"] = sha }), board);
            }
            catch (InvalidOperationException e)
            {
                last = e;
            }
        }
        throw new PuzzleRefusedException(CannotCut, last!);
    }

    /// <summary>
    /// The Easy style sized for this figure: how much of its square the figure fills, against how
    /// much the ghosts fill of theirs, sets how much larger the ghosts are drawn.
    /// </summary>
    internal static TierStyle StyleFor(Art figure, IReadOnlyList<Art> ghosts, double shrink)
    {
        double f = Fill(figure);
        var fills = ghosts.Select(Fill).Order().ToList();
        double g = fills.Count == 0 ? 0.5 : fills[fills.Count / 2];
        double size = PictureStyle.FigureSize * Math.Min(1, Math.Sqrt(0.6 / Math.Max(f, 1e-3))) * shrink;
        double ghostScale = Math.Clamp(Math.Sqrt(1.2 * f / g), 1.05, 1.6);
        return PictureStyle with { FigureSize = size, GhostScale = ghostScale };
    }

    private static double Fill(Art art)
    {
        var b = Geo.Bounds(art.Outline);
        double side = Math.Max(b.right - b.left, b.bottom - b.top);
        return side <= 0 ? 0 : Geo.Area(art.Outline) / (side * side);
    }

    /// <summary>The largest ghost outline, summed over the decoys it was cut into, as it lies on the board.</summary>
    internal static double LargestGhostArea(Board board)
    {
        double best = 0;
        for (int g = 0; g < 64; g++)
        {
            double area = board.Pieces.Where(p => !p.Main && (p.Ghosts >> g & 1) != 0).Sum(p => p.Area);
            best = Math.Max(best, area);
        }
        return best;
    }

    private static string? GhostSmallerThanFigure(Board board)
    {
        double figure = board.Pieces.Where(p => p.Main).Sum(p => p.Area);
        double ghost = LargestGhostArea(board);
        return ghost >= figure ? null : string.Create(CultureInfo.InvariantCulture, $"the largest ghost is {ghost / figure:P0} of the figure");
    }

    private static byte[] ReadSource(string file)
    {
        try
        {
            // a dropped link is followed to what it names; only a plain file is read
            var info = new FileInfo(file);
            var target = info.LinkTarget != null ? info.ResolveLinkTarget(true)?.FullName ?? file : file;
            var kind = FileKinds.Of(target);
            if (kind == FileKind.Missing) throw new PuzzleRefusedException(CannotRead);
            if (kind != FileKind.Regular) throw new PuzzleRefusedException(PictureArt.NotAPicture);
            using var stream = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > PictureArt.MaxFileBytes) throw new PuzzleRefusedException(PictureArt.TooLarge);
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            if (bytes.Length == 0) throw new PuzzleRefusedException(PictureArt.NotAPicture);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new PuzzleRefusedException(CannotRead, e);
        }
    }

    /// <summary>A shared board joins MY PUZZLES only when it passes the checks the content lint makes of our own.</summary>
    private static string Adopt(byte[] bytes, string sha, string folder)
    {
        if (bytes.Length > BoardFile.MaxBytes) throw new PuzzleRefusedException(NotABoard);
        string? problem = Check(bytes, out var board);
        if (problem != null || board == null)
        {
            Log.Warning("A dropped board was refused: " + problem);
            throw new PuzzleRefusedException(NotABoard);
        }
        // a board made here keeps its picture's name, so one picture is one tile however often it is shared
        var name = board.RootExtras["picture"] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out string? p)
            && p.Length == 64 && p.All(Uri.IsHexDigit) ? p.ToLowerInvariant() : sha;
        var target = Path.Combine(folder, name + ".glb");
        if (!File.Exists(target)) Save(target, bytes);
        return target;
    }

    /// <summary>Null when the board loads, has a figure and decoys, and every piece can be picked through the level camera.</summary>
    internal static string? Check(byte[] bytes, out BoardFile? board)
    {
        board = null;
        try
        {
            board = BoardFile.Read(bytes);
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
        int main = board.Pieces.Count(p => p.Main);
        if (main == 0) return "no figure pieces";
        if (main == board.Pieces.Count) return "no decoys";
        var discs = ScreenRaster.VisibleDiscs(ScreenView.Game, board.Pieces.Select(p => (IReadOnlyList<(Vector3, Vector3, Vector3)>)p.Triangles).ToList());
        for (int i = 0; i < discs.Length; i++)
            if (discs[i] < ScreenCheck.MinDiscPixels)
                return string.Create(CultureInfo.InvariantCulture, $"piece {i} shows only a {discs[i]:F1} px disc");
        return null;
    }

    public BoardSummary Describe(string boardFile)
    {
        var board = BoardFile.Read(File.ReadAllBytes(boardFile));
        return new BoardSummary(board.Hint, FigurePicture.Render(board, 256));
    }

    public void SetHint(string boardFile, string hint)
    {
        var bytes = File.ReadAllBytes(boardFile);
        Save(boardFile, BoardFile.WithRootExtras(bytes, new Dictionary<string, string> { ["hint"] = hint }));
    }

    private static void Save(string target, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            AtomicFile.WriteAllBytes(target, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PuzzleRefusedException(CannotSave, e);
        }
    }

    /// <summary>"my_cat.png" → "MY CAT": the file name's words in capitals, a picture with no usable name is "MY PICTURE".</summary>
    public static string HintFromName(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        var words = new List<string>();
        var word = new StringBuilder();
        foreach (var c in name)
        {
            if (char.IsAsciiLetterOrDigit(c)) word.Append(char.ToUpperInvariant(c));
            else if (word.Length > 0) { words.Add(word.ToString()); word.Clear(); }
        }
        if (word.Length > 0) words.Add(word.ToString());
        var hint = "";
        foreach (var w in words)
        {
            var next = hint.Length == 0 ? w : hint + " " + w;
            if (next.Length > MaxHintLength) break;
            hint = next;
        }
        return hint.Length == 0 ? "MY PICTURE" : hint;
    }

    public const int MaxHintLength = 20;
}
