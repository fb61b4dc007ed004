/*
 * Writes the memory card images as PNG files into one folder. WriteAll pairs each file name with a
 * drawing action, and Write supplies the shared bitmap, rim and paper before running that action
 * and encoding the result. Faces come from three sources: a font glyph, SVG path data read from a
 * JSON icon set, and the recipes in Icons.CardPictures. Every action draws in the card's 256-unit
 * coordinates, with y growing downwards.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Zonkle.Media;

/// <summary>
/// Draws the memory puzzle's cards (256×256, opaque): the back and one picture per face. The oak and
/// the banana are emoji artwork of the committed subset; the letter is set in the game's font; the
/// rest are drawn here.
/// </summary>
internal static partial class CardFaces
{
    private static readonly SKColor Paper = new(0xFF, 0xF8, 0xEE);
    private static readonly SKColor Rim = new(0xF2, 0xC9, 0x8A);

    public static void WriteAll(string root, string folder)
    {
        Directory.CreateDirectory(folder);
        var artwork = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "content", "artwork", "fluent-emoji-flat.json")));
        var icons = artwork.RootElement.GetProperty("icons");
        Write(folder, "card_back", Back);
        Write(folder, "card_A", c => Letter(c, Path.Combine(root, "assets", "fonts", "Lato-Black.ttf")));
        Write(folder, "card_Oak", c => Emoji(c, icons.GetProperty("deciduous-tree").GetProperty("body").GetString()!));
        Write(folder, "card_Banana", c => Emoji(c, icons.GetProperty("banana").GetProperty("body").GetString()!));
        foreach (var (name, draw) in Icons.CardPictures)
        {
            // These two entries have empty draw actions in CardPictures; drawing them here would
            // overwrite the emoji cards just written with blank paper.
            if (name is "Oak" or "Banana") continue;
            Write(folder, "card_" + name, c => Picture(c, draw));
        }
    }

    private static void Write(string folder, string name, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(256, 256, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(Rim);
            // The back covers the card with its own panel, so it gets only the rim colour; faces
            // get paper inset by 12, leaving the rim visible around it.
            if (name != "card_back")
            {
                using var paper = new SKPaint { IsAntialias = true, Color = Paper };
                canvas.DrawRoundRect(new SKRect(12, 12, 244, 244), 26, 26, paper);
            }
            draw(canvas);
            canvas.Flush();
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), data.ToArray());
        Console.WriteLine(name + ".png");
    }

    private static void Back(SKCanvas c)
    {
        using var fill = new SKPaint { IsAntialias = true };
        fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(256, 256),
            new[] { new SKColor(0x8E, 0x5C, 0xF7), new SKColor(0x5A, 0x3A, 0xC8) }, SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRect(10, 10, 246, 246), 26, 26, fill);
        using var dots = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xFF, 0xFF, 0x26) };
        // Integer division gives the row's parity, which shifts every other row by half a step: y
        // = 30 gives 1, so x starts at 44; y = 58 gives 2, so x starts at 30.
        for (var y = 30; y < 240; y += 28)
            for (var x = 30 + (y / 28 % 2) * 14; x < 240; x += 28) c.DrawCircle(x, y, 5, dots);
        using var font = new SKFont(SKTypeface.Default, 150) { Embolden = true };
        using var mark = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // The y value is the text baseline, not its centre; only x is centred by the alignment.
        c.DrawText("?", 128, 180, SKTextAlign.Center, font, mark);
    }

    private static void Letter(SKCanvas c, string fontPath)
    {
        // FromFile yields null when the font can't be loaded, and the card is then set in the
        // default typeface.
        using var face = SKTypeface.FromFile(fontPath) ?? SKTypeface.Default;
        using var font = new SKFont(face, 190);
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0xF0, 0x50, 0x6E) };
        c.DrawText("A", 128, 196, SKTextAlign.Center, font, ink);
    }

    private static void Picture(SKCanvas c, Action<Icon> draw)
    {
        var icon = new Icon();
        draw(icon);
        using var picture = icon.Render();
        // The 256-unit icon shrinks to 200 units, centred with a margin of 28; mipmaps keep its
        // thin outlines smooth at that reduction.
        c.DrawBitmap(picture, new SKRect(28, 28, 228, 228), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), null);
    }

    // the two emoji used here are plain filled paths on a 32-unit square
    [GeneratedRegex("<path fill=\"(#[0-9a-fA-F]{3,6})\" d=\"([^\"]+)\"")]
    private static partial Regex PathElement();

    private static void Emoji(SKCanvas c, string body)
    {
        c.Save();
        c.Translate(32, 32);
        // Six times 32 gives 192 units, centred by the offset of 32: the emoji's middle (16, 16)
        // lands on 32 + 96 = 128.
        c.Scale(6);
        foreach (Match m in PathElement().Matches(body))
        {
            using var path = SKPath.ParseSvgPathData(m.Groups[2].Value);
            // Path data that doesn't parse gives null, and that one path is left out.
            if (path == null) continue;
            using var paint = new SKPaint { IsAntialias = true, Color = SKColor.Parse(m.Groups[1].Value) };
            c.DrawPath(path, paint);
        }
        c.Restore();
    }
}
