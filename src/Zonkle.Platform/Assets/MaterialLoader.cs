using System.Text.Json;

namespace Zonkle.Platform;

/// <summary>
/// Loads material descriptions by asset path ("Theme Presets/.../Selected Material - Blue", the
/// ".json" is added) into <see cref="Material"/>s:
/// {"shader": name, "color": "#RRGGBB", "color2", "color3", "scale", "speed", "gloss", "_mayaPipeline"}.
/// Colours go to <see cref="Material.Colors"/> by key ("color" also sets <see cref="Material.Color"/>),
/// numbers and booleans to <see cref="Material.Floats"/>. Parsed materials are cached per file; a
/// missing or unreadable file gives a visible fallback material and one warning, never an exception.
/// </summary>
public static class MaterialLoader
{
    /// <summary>Colour of the stand-in for a material that could not be loaded: loud enough to spot.</summary>
    public static readonly Color FallbackColor = Color.Hex("#B070B0");

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Material> Cache = new();

    /// <summary>The shared cached material; callers that change parameters take <see cref="LoadCopy"/>.</summary>
    public static Material Load(string assetPath)
    {
        var file = FilePath(assetPath);
        lock (Gate)
        {
            if (Cache.TryGetValue(file, out var cached)) return cached;
        }
        var material = Read(assetPath, file);
        lock (Gate)
        {
            // another caller may have won the race; keep the first so every caller shares one
            if (Cache.TryGetValue(file, out var cached)) return cached;
            Cache[file] = material;
        }
        return material;
    }

    /// <summary>A private copy of the material, safe to change.</summary>
    public static Material LoadCopy(string assetPath) => Load(assetPath).Clone();

    /// <summary>True for the stand-in given when a material file was missing or unreadable.</summary>
    public static bool IsFallback(Material material) => material.Name.StartsWith(FallbackPrefix, StringComparison.Ordinal);

    public static bool IsCached(string assetPath)
    {
        lock (Gate) return Cache.ContainsKey(FilePath(assetPath));
    }

    public static int CachedCount
    {
        get { lock (Gate) return Cache.Count; }
    }

    /// <summary>Forgets one material; the next load reads its file again.</summary>
    public static void Release(string assetPath)
    {
        lock (Gate) Cache.Remove(FilePath(assetPath));
    }

    /// <summary>Forgets every material except those at the given asset paths.</summary>
    public static void RetainOnly(IEnumerable<string> assetPaths)
    {
        var keep = new HashSet<string>(assetPaths.Select(FilePath));
        lock (Gate)
        {
            foreach (var key in Cache.Keys.Where(k => !keep.Contains(k)).ToArray()) Cache.Remove(key);
        }
    }

    public static void ReleaseAll()
    {
        lock (Gate) Cache.Clear();
    }

    private const string FallbackPrefix = "Missing material: ";

    private static string FilePath(string assetPath)
    {
        var path = assetPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? assetPath : assetPath + ".json";
        return Path.GetFullPath(AssetPaths.Resolve(path));
    }

    private static Material Read(string assetPath, string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Material '" + assetPath + "' could not be read (" + e.Message + "); drawing it with the fallback material");
            return Fallback(assetPath);
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Material '" + assetPath + "' is not a JSON object; drawing it with the fallback material");
                return Fallback(assetPath);
            }
            return Parse(assetPath, doc.RootElement);
        }
        catch (JsonException e)
        {
            Log.Warning("Material '" + assetPath + "' is not valid JSON (" + e.Message + "); drawing it with the fallback material");
            return Fallback(assetPath);
        }
    }

    private static Material Parse(string assetPath, JsonElement root)
    {
        var material = new Material { Name = NameOf(assetPath) };
        var hasShader = false;
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            if (p.Name == "shader")
            {
                if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString()))
                {
                    material.Shader = v.GetString()!;
                    hasShader = true;
                }
                else Warn(assetPath, p.Name, "a shader name");
                continue;
            }
            switch (v.ValueKind)
            {
                case JsonValueKind.Number when v.TryGetDouble(out var d) && Math.Abs(d) <= float.MaxValue:
                    material.Floats[p.Name] = (float)d;
                    break;
                case JsonValueKind.True:
                case JsonValueKind.False:
                    material.Floats[p.Name] = v.GetBoolean() ? 1 : 0;
                    break;
                case JsonValueKind.String when TryColor(v.GetString(), out var c):
                    material.Colors[p.Name] = c;
                    if (p.Name == "color") material.Color = c;
                    break;
                case JsonValueKind.Array when TryColorArray(v, out var c):
                    material.Colors[p.Name] = c;
                    if (p.Name == "color") material.Color = c;
                    break;
                default:
                    Warn(assetPath, p.Name, "a number, a #RRGGBB colour or [r, g, b, a] in 0 to 1");
                    break;
            }
        }
        if (!hasShader) Log.Warning("Material '" + assetPath + "' names no shader; drawing it as classic");
        material.Transparent = material.Color.A < 1;
        return material;
    }

    /// <summary>[r, g, b] or [r, g, b, a], each a number in 0 to 1.</summary>
    private static bool TryColorArray(JsonElement array, out Color color)
    {
        color = Color.White;
        var n = array.GetArrayLength();
        if (n is < 3 or > 4) return false;
        Span<float> c = stackalloc float[] { 1, 1, 1, 1 };
        var i = 0;
        foreach (var e in array.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d) || d < 0 || d > 1) return false;
            c[i++] = (float)d;
        }
        color = new Color(c[0], c[1], c[2], c[3]);
        return true;
    }

    private static void Warn(string assetPath, string key, string expected) =>
        Log.Warning("Material '" + assetPath + "': '" + key + "' is not " + expected + "; the value is ignored");

    private static bool TryColor(string? text, out Color color)
    {
        color = Color.White;
        if (text == null || !text.StartsWith('#')) return false;
        var hex = text.AsSpan(1);
        if ((hex.Length != 6 && hex.Length != 8) || !hex.ToString().All(Uri.IsHexDigit)) return false;
        color = Color.Hex(text);
        return true;
    }

    private static string NameOf(string assetPath)
    {
        var name = assetPath.Replace('\\', '/');
        var slash = name.LastIndexOf('/');
        if (slash >= 0) name = name[(slash + 1)..];
        return name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? name[..^5] : name;
    }

    private static Material Fallback(string assetPath) =>
        new("classic") { Name = FallbackPrefix + assetPath, Color = FallbackColor };
}
