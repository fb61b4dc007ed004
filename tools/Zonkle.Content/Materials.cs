using System.Text;
using System.Text.Json;
using Zonkle.Gltf;

namespace Zonkle.Content;

/// <summary>
/// A board-skin look that the renderer's shaders draw. Colours are "#RRGGBB"; what color2/color3,
/// scale and speed mean depends on the shader (gradient ends, grain and vein colours, pattern
/// scale (a multiplier on how fine the pattern is, in board units), animation speed in cycles per second).
/// </summary>
internal sealed record SkinLook(string Shader, string Color, string Color2, string? Color3 = null, float Scale = 1, float Speed = 0, float Gloss = 0.3f);

/// <summary>A backdrop behind the board: a vertical gradient and a soft pattern over it.</summary>
internal sealed record Backdrop(string Name, string Top, string Bottom, string Pattern, string PatternColor, float PatternScale, float PatternAlpha);

/// <summary>Board-skin materials, the hint look and the environment backdrops.</summary>
internal static class Materials
{
    public static readonly string[] Shaders = ["classic", "gradient", "wood", "leather", "granite", "copper", "clouds", "colors", "waves"];

    // Not-selected looks are the board itself: calm, mid-light, so seams read as shadows.
    public static readonly (string Name, SkinLook Look)[] NotSelected =
    [
        ("Purple", new("classic", "#8F78DB", "#7561C7", Gloss: 0.35f)),
        ("Gradient Purple", new("gradient", "#B08CFA", "#5539B5", Scale: 1f, Gloss: 0.4f)),
        ("Gradient Green", new("gradient", "#85DB9E", "#2B8C73", Scale: 1f, Gloss: 0.4f)),
        ("Wood", new("wood", "#D28B48", "#84481E", Scale: 1f, Gloss: 0.25f)),
        ("Leather", new("leather", "#F2E3C8", "#B59F80", Scale: 1f, Gloss: 0.2f)),
        ("Copper", new("copper", "#EFA06A", "#B0603A", "#58B39C", Scale: 1f, Gloss: 0.85f)),
        ("Granite", new("granite", "#A7ABB8", "#383A47", "#F7F7F9", Scale: 1f, Gloss: 0.55f)),
        ("Animated Clouds", new("clouds", "#85B8FA", "#F5F7FF", Scale: 2.5f, Speed: 0.05f, Gloss: 0.2f)),
        ("Animated Colors", new("colors", "#8575D1", "#6194D1", "#9E75B8", Scale: 1f, Speed: 0.08f, Gloss: 0.3f)),
        ("Animated Waves", new("waves", "#24529E", "#3D7ACC", Scale: 1f, Speed: 0.4f, Gloss: 0.5f)),
    ];

    // Selected looks must stand out from every board they are paired with in the skin table.
    public static readonly (string Folder, string Name, SkinLook Look)[] Selected =
    [
        ("Classic", "Blue", new("classic", "#249EFF", "#1473E6", Gloss: 0.45f)),
        ("Classic", "Black", new("classic", "#212126", "#0D0D0F", Gloss: 0.6f)),
        ("Classic", "Brown", new("classic", "#84502C", "#5C341C", Gloss: 0.3f)),
        ("Classic", "Gold", new("classic", "#FFCC38", "#DB991A", Gloss: 0.8f)),
        ("Classic", "Green", new("classic", "#4DD15C", "#2E9E3D", Gloss: 0.45f)),
        ("Classic", "Red", new("classic", "#F03842", "#BD1A29", Gloss: 0.45f)),
        ("Classic", "Pink", new("classic", "#FF85C2", "#E65C9E", Gloss: 0.45f)),
        ("Classic", "Copper", new("copper", "#FF9A55", "#C2582A", "#4FC2A8", Scale: 1f, Gloss: 0.9f)),
        ("Classic", "Green2", new("classic", "#4DE0D1", "#29B3B3", Gloss: 0.45f)),
        ("Gradient", "Gradient Red", new("gradient", "#FF9140", "#D9184A", Scale: 1f, Gloss: 0.5f)),
        ("Gradient", "Gradient Purple", new("gradient", "#F2CCFF", "#B36BF5", Scale: 1f, Gloss: 0.7f)),
        ("Textured", "Leather Dark Brown", new("leather", "#8A5632", "#4A2A16", Scale: 1f, Gloss: 0.25f)),
        ("Textured", "Leather Red", new("leather", "#C8142F", "#6E0718", Scale: 1f, Gloss: 0.3f)),
        ("Textured", "Leather Green", new("leather", "#34A055", "#17552C", Scale: 1f, Gloss: 0.3f)),
        ("Textured", "Wood Dark", new("wood", "#7A3421", "#2B0E06", Scale: 1f, Gloss: 0.35f)),
        ("Animated", "Animated Clouds", new("clouds", "#FF9E61", "#FFE6B3", Scale: 2.5f, Speed: 0.08f, Gloss: 0.3f)),
        ("Animated", "Animated Colors", new("colors", "#FF4D6B", "#FFCC33", "#4DE685", Scale: 1f, Speed: 0.5f, Gloss: 0.4f)),
        ("Animated", "Animated Waves", new("waves", "#66F5DB", "#E6FFF5", Scale: 1.6f, Speed: 0.8f, Gloss: 0.5f)),
    ];

    /// <summary>A pulsing lime (speed = pulses per second): no board or selected look is near it, gold included.</summary>
    public static readonly SkinLook Hint = new("colors", "#E2FF3D", "#8CF01F", "#F6FFB0", Scale: 1f, Speed: 2f, Gloss: 0.6f);

    // The level's backdrop list names these six; its shader knows the patterns none, stripes, dots and rays.
    public static readonly Backdrop[] Backdrops =
    [
        new("Cream", "#F7F2E6", "#EDE3D1", "none", "#E6DBC7", 1f, 0f),
        new("Lemon", "#FFFAD1", "#FAE08C", "rays", "#FFF0B3", 16f, 0.45f),
        new("Mint", "#DBF7EB", "#A8E0CC", "dots", "#C7F0DE", 14f, 0.6f),
        new("Night", "#292B52", "#121229", "dots", "#474D80", 20f, 0.7f),
        new("Peach", "#FFE6CC", "#FAB89E", "rays", "#FFD6BD", 12f, 0.45f),
        new("Sky", "#CCE8FF", "#8FBDF2", "stripes", "#B8D9FC", 10f, 0.45f),
    ];

    public static IEnumerable<string> NotSelectedPaths() =>
        NotSelected.Select(n => $"Theme Presets/Not Selected Materials/Not Selected Material - {n.Name}.json");

    public static IEnumerable<string> SelectedPaths() =>
        Selected.Select(s => $"Theme Presets/Selected Materials/{s.Folder}/Selected Material - {s.Name}.json");

    public static void WriteAll(string assets)
    {
        foreach (var (name, look) in NotSelected)
            Write(Path.Combine(assets, "Theme Presets", "Not Selected Materials", $"Not Selected Material - {name}.json"), look);
        foreach (var (folder, name, look) in Selected)
            Write(Path.Combine(assets, "Theme Presets", "Selected Materials", folder, $"Selected Material - {name}.json"), look);
        Write(Path.Combine(assets, "Theme Presets", "Hint Material.json"), Hint);
        foreach (var b in Backdrops)
        {
            // The backdrop reader takes colours as [r, g, b, a] in 0 to 1; the pattern's strength is its alpha.
            Save(Path.Combine(assets, "Environments", b.Name + ".json"), w =>
            {
                Rgba(w, "top", b.Top, 1);
                Rgba(w, "bottom", b.Bottom, 1);
                w.WriteString("pattern", b.Pattern);
                Rgba(w, "patternColor", b.PatternColor, b.PatternAlpha);
                Number(w, "patternScale", b.PatternScale);
            });
        }
    }

    private static void Rgba(Utf8JsonWriter w, string name, string hex, float alpha)
    {
        uint rgb = uint.Parse(hex.AsSpan(1), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        w.WriteStartArray(name);
        foreach (uint c in (uint[])[rgb >> 16, (rgb >> 8) & 0xFF, rgb & 0xFF])
            w.WriteRawValue(GltfWriter.Format(MathF.Round(c / 255f, 3)));
        w.WriteRawValue(GltfWriter.Format(alpha));
        w.WriteEndArray();
    }

    private static void Write(string path, SkinLook look) => Save(path, w =>
    {
        w.WriteString("shader", look.Shader);
        w.WriteString("color", look.Color);
        w.WriteString("color2", look.Color2);
        w.WriteString("color3", look.Color3 ?? look.Color2);
        Number(w, "scale", look.Scale);
        Number(w, "speed", look.Speed);
        Number(w, "gloss", look.Gloss);
        // The pieces switch this per puzzle at run time; the file holds the default.
        w.WriteNumber("_mayaPipeline", 0);
    });

    private static void Save(string path, Action<Utf8JsonWriter> body)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        stream.Write(Encoding.UTF8.GetBytes("\n"));
        File.WriteAllBytes(path, stream.ToArray());
    }

    private static void Number(Utf8JsonWriter w, string name, float v)
    {
        w.WritePropertyName(name);
        w.WriteRawValue(GltfWriter.Format(v));
    }
}
