/*
 * Draws small pictures from vector shapes and saves them as PNG files, with an optional contact
 * sheet of the whole set. Each drawing method receives an empty Icon and queues layers on it
 * through Fill, Detail, Line, Arc and Sparkle; nothing is painted until Render replays the queue.
 * Call order is therefore stacking order, with later layers covering earlier ones. Coordinates are
 * pixels on the 256 by 256 canvas with y pointing down, and the helpers near the end of Icons
 * build the paths and colour shades that the drawings share.
 */
using SkiaSharp;

namespace Zonkle.Media;

/// <summary>
/// Draws the game's flat icons: 256×256, transparent, each shape filled with a soft top-lit
/// gradient over a darker outline of its own colour and a faint drop shadow.
/// </summary>
internal static class Icons
{
    public const int Size = 256;

    private static readonly SKColor Gold = new(0xFF, 0xC8, 0x3A);
    private static readonly SKColor Cyan = new(0x3F, 0xD0, 0xFF);
    private static readonly SKColor Blue = new(0x3A, 0x8D, 0xF0);
    private static readonly SKColor Green = new(0x4C, 0xD1, 0x5A);
    private static readonly SKColor Red = new(0xF2, 0x4B, 0x5A);
    private static readonly SKColor Orange = new(0xFF, 0x9A, 0x2E);
    private static readonly SKColor Purple = new(0x9B, 0x5C, 0xF0);
    private static readonly SKColor Grey = new(0x9A, 0xA7, 0xB8);
    private static readonly SKColor Steel = new(0x7E, 0x90, 0xA8);
    private static readonly SKColor White = new(0xFF, 0xFF, 0xFF);
    private static readonly SKColor Skin = new(0xFF, 0xCF, 0x9E);
    private static readonly SKColor Wood = new(0xC0, 0x7A, 0x3E);
    private static readonly SKColor Ink = new(0x2D, 0x2A, 0x4A);

    /// <summary>
    /// The name becomes both the PNG file name and the label on the contact sheet, and the order
    /// here is the order of the sheet's cells.
    /// </summary>
    private static readonly (string Name, Action<Icon> Draw)[] All =
    {
        ("gem", Gem), ("key", Key), ("key_empty", KeyEmpty), ("hint", Hint), ("skip", Skip), ("video", Video),
        ("settings", Settings), ("hand", Hand), ("tap", Tap), ("stage_done", StageDone),
        ("stage_current", StageCurrent), ("stage_next", StageNext), ("stage_boss", StageBoss), ("gift", Gift),
        ("close", Close), ("sound_on", SoundOn), ("sound_off", SoundOff), ("vibration", Vibration),
        ("trophy", Trophy), ("gallery", Gallery), ("collection", Collection),
        ("vibration_off", VibrationOff), ("social", Social), ("photo", Photo), ("privacy", Privacy),
        ("my_puzzles", MyPuzzles),
    };

    /// <summary>
    /// Writes one PNG per entry of All into the folder, overwriting files of the same name. The
    /// contact sheet is made only when a path for it is given.
    /// </summary>
    public static void WriteAll(string folder, string? sheetPath)
    {
        Directory.CreateDirectory(folder);
        // The bitmaps stay alive after their files are written because the sheet draws them again;
        // they are disposed at the end.
        var images = new List<(string, SKBitmap)>();
        foreach (var (name, draw) in All)
        {
            var icon = new Icon();
            draw(icon);
            var bitmap = icon.Render();
            using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
                File.WriteAllBytes(Path.Combine(folder, name + ".png"), data.ToArray());
            images.Add((name, bitmap));
            Console.WriteLine(name + ".png");
        }
        if (sheetPath != null) WriteSheet(sheetPath, images);
        foreach (var (_, b) in images) b.Dispose();
    }

    private static void WriteSheet(string path, List<(string Name, SKBitmap Bitmap)> images)
    {
        const int columns = 7, cell = 200;
        // Rounds up so that a partly filled last row still gets space: 26 icons give (26 + 6) / 7
        // = 4 rows, a sheet of 1400 by 800.
        var rows = (images.Count + columns - 1) / columns;
        using var sheet = new SKBitmap(columns * cell, rows * cell);
        using var canvas = new SKCanvas(sheet);
        // A checkerboard lets transparent areas and soft shadows show up. Its 20-pixel squares
        // divide the 200-pixel cells evenly.
        for (var y = 0; y < sheet.Height; y += 20)
            for (var x = 0; x < sheet.Width; x += 20)
                using (var p = new SKPaint { Color = (x / 20 + y / 20) % 2 == 0 ? new SKColor(0xE8, 0xE8, 0xF0) : new SKColor(0xC8, 0xCC, 0xD8) })
                    canvas.DrawRect(x, y, 20, 20, p);
        using var font = new SKFont(SKTypeface.Default, 16);
        using var text = new SKPaint { Color = Ink, IsAntialias = true };
        for (var i = 0; i < images.Count; i++)
        {
            // Fills the sheet row by row: index 9 is column 2 of row 1, so its cell starts at
            // (400, 200).
            var (cx, cy) = (i % columns * cell, i / columns * cell);
            // Scales the 256-pixel icon down to 160, centred across the cell, which leaves a strip
            // underneath for the name.
            canvas.DrawBitmap(images[i].Bitmap, new SKRect(cx + 20, cy + 6, cx + 180, cy + 166), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), null);
            canvas.DrawText(images[i].Name, cx + cell / 2f, cy + 188, SKTextAlign.Center, font, text);
        }
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    // ------------------------------------------------------------------ icons

    private static void Gem(Icon i)
    {
        var outline = Poly((64, 92), (96, 56), (160, 56), (192, 92), (128, 206));
        i.Fill(outline, Cyan);
        // facets in lighter and darker shades of the same blue
        i.Detail(Poly((64, 92), (96, 56), (112, 92)), Lighter(Cyan, 0.45f));
        i.Detail(Poly((112, 92), (128, 56), (144, 92)), Lighter(Cyan, 0.6f));
        i.Detail(Poly((144, 92), (160, 56), (192, 92)), Lighter(Cyan, 0.3f));
        i.Detail(Poly((64, 92), (112, 92), (128, 206)), Lighter(Cyan, 0.15f));
        i.Detail(Poly((144, 92), (192, 92), (128, 206)), Darker(Cyan, 0.15f));
        // The edge lines come after the facets so that they cover the seams where two shades meet.
        i.Line(Darker(Cyan, 0.35f), 4, (64, 92), (192, 92));
        i.Line(Darker(Cyan, 0.35f), 4, (112, 92), (128, 206), (144, 92));
        i.Sparkle(178, 54, 18);
    }

    /// <summary>
    /// Shared by the full and the empty key, so both have the same silhouette and one can take the
    /// other's place.
    /// </summary>
    private static SKPath KeyShape()
    {
        var shaft = new SKPathBuilder();
        shaft.AddRoundRect(new SKRect(128, 114, 222, 142), 8, 8);
        shaft.AddRoundRect(new SKRect(172, 134, 192, 174), 6, 6);
        shaft.AddRoundRect(new SKRect(198, 134, 218, 164), 6, 6);
        var ring = new SKPathBuilder();
        ring.AddCircle(88, 128, 52);
        // Merging the parts first gives the key one continuous outline; filling them separately
        // would draw an outline across each joint. The parts overlap on purpose, with the shaft
        // starting at x = 128 inside a ring that reaches 140.
        var solid = ring.Detach().Op(shaft.Detach(), SKPathOp.Union)!;
        var hole = new SKPathBuilder();
        hole.AddCircle(88, 128, 24);
        // Cutting the hole out of the path, instead of painting over it, leaves it transparent and
        // gives its rim an outline too.
        return solid.Op(hole.Detach(), SKPathOp.Difference)!;
    }

    private static void Key(Icon i)
    {
        i.Fill(KeyShape(), Gold);
        i.Detail(Circle(70, 104, 9), Lighter(Gold, 0.6f));
    }

    /// <summary>
    /// The fill is translucent, so a shadow beneath it would show through and darken the hollow.
    /// The outline is passed in because the default would inherit the fill's low alpha.
    /// </summary>
    private static void KeyEmpty(Icon i)
    {
        // the slot a key will fill: a dim hollow of the key's shape
        i.Fill(KeyShape(), new SKColor(0x40, 0x3C, 0x66, 0x70), outline: new SKColor(0x8C, 0x88, 0xB0), shadow: false, gradient: false);
    }

    private static void Hint(Icon i)
    {
        foreach (var a in new[] { -60, -30, 0, 30, 60 })
        {
            var r = a * MathF.PI / 180;
            // Angles are measured from straight up, so x uses the sine and y the negative cosine.
            // At 0 the ray runs from (128, 30) to (128, 14), and positive angles lean right.
            var (s, c) = MathF.SinCos(r);
            i.Line(Gold, 12, (128 + 74 * s, 104 - 74 * c), (128 + 90 * s, 104 - 90 * c));
        }
        var bulb = new SKPathBuilder();
        bulb.AddCircle(128, 104, 56);
        var neck = Poly((98, 136), (158, 136), (150, 176), (106, 176));
        // The neck starts at y = 136, inside the bulb that reaches down to 160, so the union is a
        // single shape without a seam.
        i.Fill(bulb.Detach().Op(neck, SKPathOp.Union)!, new SKColor(0xFF, 0xE0, 0x4A));
        i.Fill(RoundRect(102, 172, 154, 218, 10), Steel);
        i.Line(Darker(Steel, 0.3f), 5, (104, 188), (152, 188));
        i.Line(Darker(Steel, 0.3f), 5, (106, 202), (150, 202));
        i.Detail(Ellipse(104, 86, 14, 20), Lighter(new SKColor(0xFF, 0xE0, 0x4A), 0.7f));
    }

    private static void Skip(Icon i)
    {
        i.Fill(RoundRect(30, 44, 226, 212, 44), Blue);
        // White is given a blue outline here, since the default would be a darkened white, which
        // is grey.
        i.Fill(Poly((70, 84), (130, 128), (70, 172)), White, Darker(Blue, 0.3f));
        i.Fill(Poly((128, 84), (188, 128), (128, 172)), White, Darker(Blue, 0.3f));
    }

    private static void Video(Icon i)
    {
        // Drawn before the body, which begins at y = 62 and so hides the tip of the V at 68.
        i.Line(Darker(Purple, 0.2f), 9, (100, 40), (128, 68), (156, 40));
        i.Fill(RoundRect(28, 62, 228, 206, 34), Purple);
        i.Fill(RoundRect(48, 80, 208, 188, 20), new SKColor(0x5A, 0x3A, 0xA8), gradient: false);
        i.Fill(Poly((108, 100), (162, 134), (108, 168)), White, Darker(Purple, 0.35f));
        i.Fill(RoundRect(84, 204, 172, 220, 8), Darker(Purple, 0.1f));
    }

    private static void Settings(Icon i)
    {
        var gear = new SKPathBuilder();
        const int teeth = 8;
        for (var k = 0; k < teeth * 4; k++)
        {
            // Each tooth has four corners: k / 4 is an integer division giving the tooth and k % 4
            // gives the corner. The fractions are parts of a 45 degree pitch, so the corners lie
            // at 0, 5.4, 22.5 and 27.9 degrees, and the rest is the gap. For k = 5 the angle is
            // 1.12 pitches, or 50.4 degrees.
            var a = (k / 4 + ((k % 4) switch { 0 => 0f, 1 => 0.12f, 2 => 0.5f, _ => 0.62f })) * 2 * MathF.PI / teeth;
            // The two middle corners form the top of the tooth at radius 104; the first and last
            // sit on the gear's body at 80.
            var r = k % 4 is 1 or 2 ? 104 : 80;
            var (s, c) = MathF.SinCos(a);
            if (k == 0) gear.MoveTo(128 + r * c, 128 + r * s);
            else gear.LineTo(128 + r * c, 128 + r * s);
        }
        gear.Close();
        var hole = new SKPathBuilder();
        hole.AddCircle(128, 128, 34);
        i.Fill(gear.Detach().Op(hole.Detach(), SKPathOp.Difference)!, Steel);
        i.Detail(Ring(128, 128, 56, 46), Lighter(Steel, 0.25f));
    }

    /// <summary>
    /// The hand is modelled around a local origin near the base of the finger, with the fingertip
    /// at y = -120. The given x and y say where that origin lands, so at scale 0.85 the tip is 102
    /// above y.
    /// </summary>
    private static SKPath HandShape(float x, float y, float scale)
    {
        // Scaling comes first and the translation after it, so x and y remain canvas coordinates
        // and are not scaled themselves.
        var m = SKMatrix.CreateScale(scale, scale).PostConcat(SKMatrix.CreateTranslation(x, y));
        var finger = RoundRect(-18, -120, 18, 10, 18);
        var palm = RoundRect(-40, -30, 70, 70, 30);
        var knuckles = new SKPathBuilder();
        knuckles.AddRoundRect(new SKRect(14, -46, 46, 0), 16, 16);
        knuckles.AddRoundRect(new SKRect(40, -38, 72, 6), 16, 16);
        var thumb = RoundRect(-58, -14, -10, 20, 17);
        var hand = finger.Op(palm, SKPathOp.Union)!.Op(knuckles.Detach(), SKPathOp.Union)!.Op(thumb, SKPathOp.Union)!;
        hand.Transform(m);
        return hand;
    }

    private static void Hand(Icon i)
    {
        i.Fill(HandShape(118, 144, 1.1f), Skin);
        // The creases and the glint use canvas coordinates worked out for this position and scale,
        // so they must be moved by hand if the arguments of HandShape change.
        i.Line(Darker(Skin, 0.25f), 4, (149, 106), (149, 124));
        i.Line(Darker(Skin, 0.25f), 4, (178, 114), (178, 130));
        i.Detail(RoundRect(104, 22, 120, 42, 8), Lighter(Skin, 0.5f));
        // The cuff goes last to cover the bottom edge of the palm, which reaches y = 221.
        i.Fill(RoundRect(68, 206, 200, 238, 12), Blue);
    }

    private static void Tap(Icon i)
    {
        // With y down, 270 degrees points up, so both arcs (195 to 345 and 200 to 340) are centred
        // above the touch point. The fingertip lands at 184 - 102 = 82, close to their centre at y
        // = 78.
        i.Arc(new SKColor(0x7C, 0xC8, 0xFF), 9, 118, 78, 38, 195, 150);
        i.Arc(new SKColor(0xB6, 0xE2, 0xFF), 8, 118, 78, 64, 200, 140);
        i.Fill(Circle(118, 78, 18), new SKColor(0x7C, 0xC8, 0xFF, 0xC0), gradient: false, shadow: false);
        i.Fill(HandShape(118, 184, 0.85f), Skin);
    }

    private static void StageDone(Icon i)
    {
        i.Fill(Circle(128, 128, 96), Green);
        i.Line(White, 24, (82, 132), (114, 162), (174, 98));
    }

    private static void StageCurrent(Icon i)
    {
        // A translucent halo that shows 16 units beyond the disc. The transparent outline is
        // needed because a null one would be replaced by a darker ring.
        i.Fill(Circle(128, 128, 104), new SKColor(0xFF, 0xE5, 0x8A, 0x90), gradient: false, shadow: false, outline: SKColors.Transparent);
        i.Fill(Circle(128, 128, 88), Orange);
        i.Fill(Star(128, 130, 46, 20, 5), White, Darker(Orange, 0.3f));
    }

    private static void StageNext(Icon i)
    {
        i.Fill(Circle(128, 128, 84), Grey);
        i.Fill(Circle(128, 128, 40), Darker(Grey, 0.22f), gradient: false);
    }

    private static void StageBoss(Icon i)
    {
        i.Fill(Circle(128, 136, 96), Red);
        var crown = Poly((64, 178), (56, 92), (96, 124), (128, 74), (160, 124), (200, 92), (192, 178));
        i.Fill(crown, Gold);
        // The balls repeat the coordinates of the crown's three tips, so both lists must change
        // together.
        foreach (var (x, y) in new[] { (56f, 92f), (128f, 74f), (200f, 92f) }) i.Fill(Circle(x, y, 12), Gold);
        i.Detail(Circle(128, 146, 12), Red);
        i.Detail(Circle(92, 152, 8), Cyan);
        i.Detail(Circle(164, 152, 8), Cyan);
    }

    private static void Gift(Icon i)
    {
        // bow loops: tilted rings either side of the knot
        foreach (var side in new[] { -1f, 1f })
        {
            // The loop is built at the origin so that the rotation turns it about its own centre
            // before it is moved beside the knot. The signs mirror the pair: the left one turns 28
            // degrees clockwise, the right one 28 degrees back, and both outer ends rise.
            var loop = Ellipse(0, 0, 34, 22).Op(Ellipse(0, 0, 16, 9), SKPathOp.Difference)!;
            loop.Transform(SKMatrix.CreateRotationDegrees(-28 * side).PostConcat(SKMatrix.CreateTranslation(128 + 32 * side, 66)));
            i.Fill(loop, Gold);
        }
        // Box, lid, ribbon and knot are stacked in this order, each covering the edge of the one
        // before; the knot also hides the inner ends of the loops.
        i.Fill(RoundRect(52, 126, 204, 222, 12), Red);
        i.Fill(RoundRect(40, 88, 216, 130, 12), Lighter(Red, 0.15f));
        i.Fill(RoundRect(114, 88, 142, 222, 4), Gold);
        i.Fill(Circle(128, 84, 16), Gold);
    }

    private static void Close(Icon i)
    {
        i.Fill(Circle(128, 128, 96), Red);
        i.Line(White, 26, (88, 88), (168, 168));
        i.Line(White, 26, (168, 88), (88, 168));
    }

    /// <summary>
    /// The rounded box encloses the square back of the polygon, so the merged shape has soft
    /// corners there.
    /// </summary>
    private static SKPath Speaker() =>
        Poly((40, 100), (80, 100), (132, 56), (132, 200), (80, 156), (40, 156)).Op(RoundRect(36, 96, 90, 160, 10), SKPathOp.Union)!;

    private static void SoundOn(Icon i)
    {
        i.Fill(Speaker(), Blue);
        // Both waves share a centre and run from -50 to 50 degrees, which opens them to the right,
        // away from the speaker.
        i.Arc(Blue, 14, 132, 128, 34, -50, 100);
        i.Arc(Blue, 14, 132, 128, 66, -50, 100);
    }

    private static void SoundOff(Icon i)
    {
        i.Fill(Speaker(), Grey);
        i.Line(Red, 18, (162, 100), (214, 156));
        i.Line(Red, 18, (214, 100), (162, 156));
    }

    private static void Vibration(Icon i)
    {
        // The two zigzags mirror each other about x = 128: each pair of x values, such as 46 and
        // 210, adds up to 256.
        i.Line(Orange, 11, (46, 84), (30, 100), (46, 116), (30, 132), (46, 148), (30, 164));
        i.Line(Orange, 11, (210, 84), (226, 100), (210, 116), (226, 132), (210, 148), (226, 164));
        i.Fill(RoundRect(74, 32, 182, 224, 22), Ink);
        i.Fill(RoundRect(86, 52, 170, 190, 10), Cyan, gradient: true);
        i.Detail(Circle(128, 206, 8), Grey);
    }

    private static void VibrationOff(Icon i)
    {
        i.Fill(RoundRect(74, 32, 182, 224, 22), Grey);
        i.Fill(RoundRect(86, 52, 170, 190, 10), Lighter(Grey, 0.4f), gradient: true);
        i.Line(Red, 18, (40, 40), (216, 216));
    }

    private static void Social(Icon i)
    {
        // two friends side by side
        i.Fill(Circle(92, 92, 34), Lighter(Blue, 0.25f));
        i.Fill(RoundRect(40, 132, 144, 212, 40), Lighter(Blue, 0.25f));
        // The second figure is drawn later and overlaps the first, which puts it in front.
        i.Fill(Circle(164, 84, 40), Blue);
        i.Fill(RoundRect(104, 130, 224, 218, 44), Blue);
    }

    private static void Photo(Icon i)
    {
        i.Fill(RoundRect(36, 70, 220, 204, 30), Purple);
        i.Fill(RoundRect(88, 50, 150, 80, 10), Darker(Purple, 0.15f));
        i.Fill(Circle(128, 138, 46), White, Darker(Purple, 0.35f));
        i.Fill(Circle(128, 138, 28), new SKColor(0x4A, 0x3A, 0x8A), gradient: false, shadow: false);
        i.Detail(Circle(186, 96, 10), Gold);
    }

    // a jigsaw piece with a small picture on it: boards made of the player's own pictures
    private static void MyPuzzles(Icon i)
    {
        // Knobs are added on the top and right edges, then a socket is cut from the left. That
        // circle is centred on the edge at x = 56, so it removes a half disc of radius 24.
        var piece = RoundRect(56, 72, 184, 200, 14)
            .Op(Circle(120, 64, 30), SKPathOp.Union)!
            .Op(Circle(192, 136, 30), SKPathOp.Union)!
            .Op(Circle(56, 136, 24), SKPathOp.Difference)!;
        i.Fill(piece, Orange);
        var frame = RoundRect(84, 104, 160, 176, 8);
        i.Fill(frame, White, Darker(Orange, 0.35f));
        var clip = RoundRect(92, 112, 152, 168, 4);
        i.Detail(clip, new SKColor(0x9F, 0xDC, 0xFF));
        // The hill has a square corner at (92, 168); intersecting it with the picture area keeps
        // it within the rounded corner.
        i.Detail(Poly((92, 168), (92, 156), (114, 132), (140, 168)).Op(clip, SKPathOp.Intersect)!, Green);
        i.Detail(Circle(138, 126, 8), new SKColor(0xFF, 0xE0, 0x4A));
    }

    private static void Privacy(Icon i)
    {
        // The outline runs clockwise from the top point, and its control points mirror about x =
        // 128 (214 with 42, 186 with 70). Change both sides together to keep the shield
        // symmetrical.
        var shield = new SKPathBuilder();
        shield.MoveTo(128, 30);
        shield.CubicTo(160, 50, 190, 56, 214, 56);
        shield.CubicTo(214, 140, 186, 196, 128, 226);
        shield.CubicTo(70, 196, 42, 140, 42, 56);
        shield.CubicTo(66, 56, 96, 50, 128, 30);
        shield.Close();
        i.Fill(shield.Detach(), Green);
        i.Line(White, 20, (90, 130), (118, 158), (168, 104));
    }

    // ------------------------------------------------------------------ memory card faces

    /// <summary>The pictures of the memory puzzle's faces, by the face's name.</summary>
    public static readonly (string Name, Action<Icon> Draw)[] CardPictures =
    {
        ("Oak", i => { }), ("Bomb", Bomb), ("Clubs", Clubs), ("Key", Key), ("Banana", i => { }),
        ("MusicNote", MusicNote), ("Spade", Spade), ("Chocolate", Chocolate),
    };

    private static void Bomb(Icon i)
    {
        // The fuse is queued first so that the neck hides its lower end; the spark is queued last
        // and covers the tip.
        i.Line(Wood, 12, (150, 80), (176, 52), (196, 44));
        i.Fill(RoundRect(118, 62, 166, 96, 8), Steel);
        i.Fill(Circle(118, 146, 74), new SKColor(0x3A, 0x36, 0x52));
        i.Detail(Ellipse(90, 118, 18, 12), new SKColor(0x7A, 0x76, 0x96));
        i.Fill(Star(204, 40, 30, 12, 8), Orange);
        i.Detail(Star(204, 40, 14, 6, 8), new SKColor(0xFF, 0xF0, 0x8A));
    }

    private static void Clubs(Icon i)
    {
        // One merged path gets one outline and one gradient running from the top leaf to the foot,
        // instead of a separate shading for each circle.
        var club = Circle(128, 76, 46).Op(Circle(80, 140, 46), SKPathOp.Union)!.Op(Circle(176, 140, 46), SKPathOp.Union)!
            .Op(Poly((118, 120), (138, 120), (158, 222), (98, 222)), SKPathOp.Union)!;
        i.Fill(club, new SKColor(0x2D, 0x9C, 0x5A));
    }

    private static void Spade(Icon i)
    {
        var top = new SKPathBuilder();
        top.MoveTo(128, 28);
        top.CubicTo(170, 80, 222, 110, 222, 152);
        top.CubicTo(222, 190, 176, 204, 140, 174);
        // This short flat edge between the lobes disappears under the stem, which starts higher up
        // at y = 150.
        top.LineTo(116, 174);
        top.CubicTo(80, 204, 34, 190, 34, 152);
        top.CubicTo(34, 110, 86, 80, 128, 28);
        top.Close();
        var spade = top.Detach().Op(Poly((120, 150), (136, 150), (160, 226), (96, 226)), SKPathOp.Union)!;
        i.Fill(spade, Ink);
    }

    private static void MusicNote(Icon i)
    {
        i.Fill(Poly((116, 44), (212, 24), (212, 58), (132, 76)), Purple);
        i.Fill(RoundRect(116, 44, 132, 190, 6), Purple);
        i.Fill(RoundRect(196, 24, 212, 170, 6), Purple);
        // The note heads cover the feet of the stems. Their right edges, 96 + 36 = 132 and 176 +
        // 36 = 212, line up with the right edges of the stems.
        i.Fill(Ellipse(96, 192, 36, 28), Purple);
        i.Fill(Ellipse(176, 172, 36, 28), Purple);
    }

    private static void Chocolate(Icon i)
    {
        var brown = new SKColor(0x8A, 0x4B, 0x2A);
        i.Fill(RoundRect(60, 34, 196, 222, 14), brown);
        // Squares of 34 units repeat every 42 across and 43 down, leaving grooves of 8 and 9. The
        // lower rows are largely hidden by the wrapper that follows.
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 3; c++)
                i.Detail(RoundRect(72 + c * 42, 46 + r * 43, 106 + c * 42, 80 + r * 43, 6), Lighter(brown, 0.18f));
        // the torn wrapper over the lower half
        i.Fill(Poly((52, 140), (80, 128), (104, 146), (132, 126), (160, 144), (184, 128), (204, 140), (204, 230), (52, 230)), Red);
        i.Fill(RoundRect(52, 168, 204, 190, 4), Gold, gradient: false);
    }

    private static void Trophy(Icon i)
    {
        // The handles bulge outwards, the left one sweeping from down through left to up and the
        // right one the opposite side. They precede the cup so that it covers their inner ends.
        i.Arc(Gold, 16, 72, 92, 30, 90, 180, fill: false);
        i.Arc(Gold, 16, 184, 92, 30, -90, 180, fill: false);
        var cup = new SKPathBuilder();
        cup.MoveTo(64, 44);
        cup.LineTo(192, 44);
        cup.CubicTo(192, 120, 170, 150, 128, 156);
        cup.CubicTo(86, 150, 64, 120, 64, 44);
        cup.Close();
        i.Fill(cup.Detach(), Gold);
        i.Fill(RoundRect(114, 150, 142, 190, 4), Darker(Gold, 0.1f));
        i.Fill(RoundRect(78, 186, 178, 222, 10), Wood);
        i.Fill(Star(128, 92, 24, 10, 5), Lighter(Gold, 0.6f), Darker(Gold, 0.25f));
    }

    private static void Gallery(Icon i)
    {
        i.Fill(RoundRect(26, 46, 230, 210, 14), Wood);
        i.Fill(RoundRect(48, 66, 208, 190, 6), new SKColor(0x9F, 0xDC, 0xFF), gradient: true);
        i.Detail(Circle(170, 98, 16), new SKColor(0xFF, 0xE0, 0x4A));
        // The same rectangle as the sky above; the hills are cut to it so they cannot spill over
        // the frame, and the two must stay equal.
        var clip = RoundRect(48, 66, 208, 190, 6);
        i.Detail(Poly((48, 190), (48, 170), (104, 112), (160, 190)).Op(clip, SKPathOp.Intersect)!, Green);
        i.Detail(Poly((118, 190), (160, 140), (208, 180), (208, 190)).Op(clip, SKPathOp.Intersect)!, Darker(Green, 0.2f));
    }

    private static void Collection(Icon i)
    {
        var palette = new SKPathBuilder();
        palette.MoveTo(128, 36);
        palette.CubicTo(200, 36, 232, 86, 228, 130);
        palette.CubicTo(224, 178, 190, 186, 168, 176);
        palette.CubicTo(146, 166, 134, 184, 146, 204);
        palette.CubicTo(156, 222, 132, 226, 112, 222);
        palette.CubicTo(56, 212, 26, 170, 28, 124);
        palette.CubicTo(30, 74, 70, 36, 128, 36);
        palette.Close();
        var thumb = Ellipse(176, 146, 16, 13);
        // The thumb hole is cut out of the palette, so the background shows through it.
        i.Fill(palette.Detach().Op(thumb, SKPathOp.Difference)!, new SKColor(0xF5, 0xD9, 0xA8));
        var dots = new[] { (82f, 104f, Red), (118f, 74f, Orange), (160f, 80f, Gold), (194f, 110f, Green), (74f, 150f, Blue), (106f, 186f, Purple) };
        // The paint blobs cast no shadow, so they look as if they lie flat on the palette.
        foreach (var (x, y, c) in dots) i.Fill(Circle(x, y, 17), c, shadow: false);
    }

    // ------------------------------------------------------------------ shapes

    private static SKPath Poly(params (float X, float Y)[] points)
    {
        var p = new SKPathBuilder();
        // The final true closes the polygon, so callers don't repeat the first point.
        p.AddPoly(points.Select(q => new SKPoint(q.X, q.Y)).ToArray(), true);
        return p.Detach();
    }

    private static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPathBuilder();
        p.AddCircle(x, y, r);
        return p.Detach();
    }

    private static SKPath Ellipse(float x, float y, float rx, float ry)
    {
        var p = new SKPathBuilder();
        p.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry));
        return p.Detach();
    }

    private static SKPath Ring(float x, float y, float outer, float inner)
    {
        // Under the even-odd rule the area inside both circles counts as outside, which leaves
        // just the band between the radii without a path operation.
        var p = new SKPathBuilder { FillType = SKPathFillType.EvenOdd };
        p.AddCircle(x, y, outer);
        p.AddCircle(x, y, inner);
        return p.Detach();
    }

    private static SKPath RoundRect(float l, float t, float r, float b, float radius)
    {
        var p = new SKPathBuilder();
        p.AddRoundRect(new SKRect(l, t, r, b), radius, radius);
        return p.Detach();
    }

    private static SKPath Star(float x, float y, float outer, float inner, int points)
    {
        var p = new SKPathBuilder();
        for (var k = 0; k < points * 2; k++)
        {
            // Starts straight up and steps half a point at a time, alternating outer and inner
            // radius. With 5 points the step is 36 degrees, so the first tip is at -90 and the
            // first notch at -54.
            var a = -MathF.PI / 2 + k * MathF.PI / points;
            var r = k % 2 == 0 ? outer : inner;
            var (s, c) = MathF.SinCos(a);
            if (k == 0) p.MoveTo(x + r * c, y + r * s);
            else p.LineTo(x + r * c, y + r * s);
        }
        p.Close();
        return p.Detach();
    }

    /// <summary>
    /// Scales each channel towards black and adds a little blue, so dark shades turn cool instead
    /// of plain grey: white at 0.35 becomes 165, 165, 172. Alpha is kept. The amount should stay
    /// within 0 to 1 so the results fit a byte.
    /// </summary>
    public static SKColor Darker(SKColor c, float amount = 0.35f) =>
        new((byte)(c.Red * (1 - amount)), (byte)(c.Green * (1 - amount)), (byte)(c.Blue * (1 - amount) + 20 * amount), c.Alpha);

    /// <summary>
    /// Moves each channel the given share of the way to 255, so a channel of 55 at 0.5 becomes 155;
    /// 0 changes nothing and 1 gives white. Alpha is kept.
    /// </summary>
    public static SKColor Lighter(SKColor c, float amount) =>
        new((byte)(c.Red + (255 - c.Red) * amount), (byte)(c.Green + (255 - c.Green) * amount), (byte)(c.Blue + (255 - c.Blue) * amount), c.Alpha);
}

/// <summary>One icon as layers drawn in order: shadows first, then each shape's outline and fill.</summary>
internal sealed class Icon
{
    /// <summary>
    /// The stroke is centred on the path's edge and the fill then covers its inner half, so about
    /// 5.5 units of an opaque shape's outline remain visible.
    /// </summary>
    private const float OutlineWidth = 11f;
    /// <summary>
    /// Each action is called twice by Render, with pass 0 for shadows and pass 1 for the shape
    /// itself. The actions hold on to their paths, so a path must not be changed or disposed before
    /// rendering.
    /// </summary>
    private readonly List<Action<SKCanvas, int>> _layers = new();

    /// <summary>A main shape: shadow, darker outline, top-lit fill.</summary>
    public void Fill(SKPath path, SKColor color, SKColor? outline = null, bool gradient = true, bool shadow = true)
    {
        _layers.Add((canvas, pass) =>
        {
            if (pass == 0)
            {
                if (!shadow) return;
                // Stroke and fill together make the shadow as wide as the outlined shape; a plain
                // fill would leave it narrower by half the outline.
                using var paint = new SKPaint
                {
                    IsAntialias = true, Color = new SKColor(0x20, 0x18, 0x40, 0x50),
                    MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5),
                    Style = SKPaintStyle.StrokeAndFill, StrokeWidth = OutlineWidth, StrokeJoin = SKStrokeJoin.Round,
                };
                // Save and Restore confine the downward shift to this shadow; otherwise it would
                // add up over the layers that follow.
                canvas.Save();
                canvas.Translate(0, 6);
                canvas.DrawPath(path, paint);
                canvas.Restore();
                return;
            }
            using (var stroke = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = OutlineWidth,
                StrokeJoin = SKStrokeJoin.Round, Color = outline ?? Icons.Darker(color),
            })
                canvas.DrawPath(path, stroke);
            using var fill = new SKPaint { IsAntialias = true, Color = color };
            if (gradient)
            {
                // The gradient spans the shape's own height, so small and large parts get the same
                // light-to-dark range. For a path from y = 56 to 206, the pure colour falls at 56
                // + 0.55 × 150 = 138.5.
                var bounds = path.Bounds;
                fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, bounds.Top), new SKPoint(0, bounds.Bottom),
                    new[] { Icons.Lighter(color, 0.28f), color, Icons.Darker(color, 0.08f) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            }
            canvas.DrawPath(path, fill);
        });
    }

    /// <summary>A flat inner shape with no outline of its own (facets, glints).</summary>
    public void Detail(SKPath path, SKColor color)
    {
        _layers.Add((canvas, pass) =>
        {
            // Details lie on top of a main shape, so they take no part in the shadow pass.
            if (pass == 0) return;
            using var fill = new SKPaint { IsAntialias = true, Color = color };
            canvas.DrawPath(path, fill);
        });
    }

    /// <summary>A round-capped polyline, outlined like a shape.</summary>
    public void Line(SKColor color, float width, params (float X, float Y)[] points)
    {
        var path = new SKPathBuilder();
        // At least one point is required; an empty list throws here.
        path.MoveTo(points[0].X, points[0].Y);
        foreach (var p in points.Skip(1)) path.LineTo(p.X, p.Y);
        Stroke(path.Detach(), color, width);
    }

    /// <summary>A round-capped arc (degrees, clockwise from +x); with <paramref name="fill"/> false it is a ribbon loop.</summary>
    public void Arc(SKColor color, float width, float x, float y, float r, float start, float sweep, bool fill = false)
    {
        var path = new SKPathBuilder();
        path.AddArc(new SKRect(x - r, y - r, x + r, y + r), start, sweep);
        _ = fill;
        Stroke(path.Detach(), color, width);
    }

    /// <summary>
    /// Common end of Line and Arc. An open path has no area to fill, so the outline comes from
    /// drawing the same path twice, first wide and dark, then narrower in the colour itself.
    /// </summary>
    private void Stroke(SKPath path, SKColor color, float width)
    {
        _layers.Add((canvas, pass) =>
        {
            using var paint = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
            };
            if (pass == 0)
            {
                paint.Color = new SKColor(0x20, 0x18, 0x40, 0x40);
                paint.StrokeWidth = width + 8;
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
                canvas.Save();
                canvas.Translate(0, 6);
                canvas.DrawPath(path, paint);
                canvas.Restore();
                return;
            }
            // White gets a slightly lighter outline than other colours: 0.3 keeps its red and
            // green near 178, where 0.35 would give 165.
            paint.Color = Icons.Darker(color, color == SKColors.White ? 0.3f : 0.35f);
            // The extra 8 leaves a 4-unit rim on each side: a width of 24 is first drawn at 32.
            // The shadow uses the same total width.
            paint.StrokeWidth = width + 8;
            canvas.DrawPath(path, paint);
            paint.Color = color;
            paint.StrokeWidth = width;
            canvas.DrawPath(path, paint);
        });
    }

    /// <summary>A four-pointed white glint.</summary>
    public void Sparkle(float x, float y, float r)
    {
        var p = new SKPathBuilder();
        p.MoveTo(x, y - r);
        // Using the centre as control point for all four curves bends the sides inwards, which
        // leaves four thin points.
        p.QuadTo(x, y, x + r, y);
        p.QuadTo(x, y, x, y + r);
        p.QuadTo(x, y, x - r, y);
        p.QuadTo(x, y, x, y - r);
        p.Close();
        Detail(p.Detach(), SKColors.White);
    }

    /// <summary>
    /// Replays the queue onto a new transparent bitmap, which the caller must dispose. The queue is
    /// not changed, so layers can still be added and the icon rendered again.
    /// </summary>
    public SKBitmap Render()
    {
        var bitmap = new SKBitmap(new SKImageInfo(Icons.Size, Icons.Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // Running the whole shadow pass first keeps a later shape's shadow from falling on an
        // earlier shape; within each pass the layers keep the order in which they were added.
        for (var pass = 0; pass < 2; pass++)
            foreach (var layer in _layers) layer(canvas, pass);
        canvas.Flush();
        return bitmap;
    }
}
