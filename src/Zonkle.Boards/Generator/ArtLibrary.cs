/*
 * Serves figure artwork by id, either emoji as "prefix:name" or letters as "letter:X". The first
 * constructor reads all SVG bodies up front, while Get parses a body or builds a letter on first
 * request and caches it. The second constructor fills the cache directly, so Get finds that
 * artwork but Ids and Has, which look at the bodies, do not list it.
 */
using System.Text.Json;
using SkiaSharp;

namespace Zonkle.Content;

/// <summary>Loads the committed artwork: the emoji subset (Iconify JSON) and the letter font.</summary>
internal sealed class ArtLibrary
{
    private readonly Dictionary<string, string> _bodies = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled on demand by Get, which reads and writes it under _lock.
    /// </summary>
    private readonly Dictionary<string, Art> _cache = new(StringComparer.Ordinal);
    private readonly string _fontPath;
    private readonly Lock _lock = new();

    public ArtLibrary(string repoRoot)
    {
        // Sorted because a later file replaces an earlier one's entry under the same key, and
        // directory order is not guaranteed.
        foreach (var file in Directory.GetFiles(Path.Combine(repoRoot, "content", "artwork"), "*.json").Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var prefix = doc.RootElement.GetProperty("prefix").GetString()!;
            foreach (var icon in doc.RootElement.GetProperty("icons").EnumerateObject())
                _bodies[$"{prefix}:{icon.Name}"] = icon.Value.GetProperty("body").GetString()!;
        }
        _fontPath = Path.Combine(repoRoot, "assets", "fonts", "Lato-Black.ttf");
    }

    /// <summary>Artwork given as it is, with no files behind it (boards made from a player's picture).</summary>
    internal ArtLibrary(IEnumerable<Art> arts)
    {
        _fontPath = "";
        foreach (var art in arts) _cache[art.Id] = art;
    }

    public IEnumerable<string> Ids => _bodies.Keys;

    /// <summary>
    /// Any id with the letter prefix is accepted without looking at the font.
    /// </summary>
    public bool Has(string id) => id.StartsWith("letter:", StringComparison.Ordinal) || _bodies.ContainsKey(id);

    public Art Get(string id)
    {
        lock (_lock)
        {
            if (_cache.TryGetValue(id, out var cached)) return cached;
        }
        // Built outside the lock so that slow parsing does not hold up other callers; two threads
        // may both build the same id, and the later result stays cached. An unknown emoji id
        // throws KeyNotFoundException.
        var art = id.StartsWith("letter:", StringComparison.Ordinal) ? Letter(id) : IconSvg.Parse(id, _bodies[id]);
        lock (_lock) _cache[id] = art;
        return art;
    }

    // Letters get bright colours that stand apart from every board look.
    private static readonly SKColor[] LetterColors =
    [
        new(0xE5, 0x39, 0x35), new(0x43, 0xA0, 0x47), new(0x1E, 0x88, 0xE5), new(0xFB, 0x8C, 0x00),
        new(0xFD, 0xD8, 0x35), new(0x00, 0xAC, 0xC1), new(0xD8, 0x1B, 0x60), new(0x7C, 0xB3, 0x42),
    ];

    private Art Letter(string id)
    {
        // Only the first character after the prefix is used.
        char ch = id["letter:".Length];
        using var typeface = SKTypeface.FromFile(_fontPath) ?? throw new FileNotFoundException("letter font missing", _fontPath);
        using var font = new SKFont(typeface, 32);
        var path = font.GetTextPath(ch.ToString(), new SKPoint(0, 0));
        var outline = IconSvg.Flatten(path, 0.03f);
        var color = LetterColors[(ch - 'A') % LetterColors.Length];
        return new Art { Id = id, Shapes = [new ArtShape(path, color, 1f, null)], Outline = outline, FlatColor = color };
    }
}
