/*
 * Builds picture files in memory for the board tests, some sound and some meant to be refused.
 * Drawn ones pass through Draw, which paints a bitmap and can add a repeatable speckle, and then
 * Encode, which turns it into file bytes and disposes it. The PNG with the huge header is put
 * together by hand from Chunk and Crc, while the SVG and the diary are plain UTF-8 text.
 * PictureBoardTests calls the public methods by reflection, so they must stay public and static,
 * and a new parameter has to be passed there too.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using SkiaSharp;

namespace Zonkle.Content.Tests;

/// <summary>Small pictures made on the spot, each showing one way a player's file can go.</summary>
internal static class PictureFixtures
{
    /// <summary>A red house with a blue door on a see-through background.</summary>
    public static byte[] TransparentShape() => Png(200, 200, SKColors.Transparent, c =>
    {
        using var red = new SKPaint { Color = new SKColor(0xE0, 0x40, 0x30), IsAntialias = true };
        using var blue = new SKPaint { Color = new SKColor(0x30, 0x60, 0xD0), IsAntialias = true };
        c.DrawRect(40, 90, 120, 90, red);
        var roof = new SKPathBuilder();
        // The roof's base at y 95 overlaps the walls, which start at 90, so no see-through seam
        // splits the house in two.
        roof.MoveTo(25, 95); roof.LineTo(100, 20); roof.LineTo(175, 95); roof.Close();
        using var roofPath = roof.Detach();
        c.DrawPath(roofPath, red);
        c.DrawRect(85, 125, 30, 55, blue);
    });

    /// <summary>A speckled brown cat's head on a pale, slightly noisy, plain background: as a photo of a toy would look.</summary>
    public static byte[] PhotoLike(int width = 240, int height = 180, SKEncodedImageFormat format = SKEncodedImageFormat.Png) =>
        Encode(Draw(width, height, new SKColor(0xEC, 0xEA, 0xE4), c =>
        {
            // Coordinates are made for a height of 180, where s is 1; at 5000 × 3400 it is about
            // 18.9. The head and ears span y -78 to 73 around the centre, inside the 90 available
            // either way.
            float s = Math.Min(width, height) / 180f;
            using var fur = new SKPaint { Color = new SKColor(0x8A, 0x5A, 0x30), IsAntialias = true };
            using var eye = new SKPaint { Color = new SKColor(0x30, 0xA0, 0x40), IsAntialias = true };
            // Moving comes before scaling, so the offset to the centre is not itself multiplied by
            // s.
            c.Translate(width / 2f, height / 2f);
            c.Scale(s);
            c.DrawOval(0, 15, 70, 58, fur);
            var ears = new SKPathBuilder();
            // Both feet of each ear lie inside the head's oval, so head and ears form one figure.
            ears.MoveTo(-62, -10); ears.LineTo(-45, -78); ears.LineTo(-10, -35); ears.Close();
            ears.MoveTo(62, -10); ears.LineTo(45, -78); ears.LineTo(10, -35); ears.Close();
            using var earsPath = ears.Detach();
            c.DrawPath(earsPath, fur);
            c.DrawCircle(-25, 5, 10, eye);
            c.DrawCircle(25, 5, 10, eye);
        }, noise: 9), format);

    /// <summary>An SVG as a drawing program writes it: a document type with an entity, CSS styles, a hidden layer.</summary>
    public static byte[] Svg() => Encoding.UTF8.GetBytes("""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE svg PUBLIC "-//W3C//DTD SVG 1.1//EN" "http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd" [ <!ENTITY big "lots"> ]>
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="64" viewBox="0 0 64 64">
          <g style="display:none"><rect width="64" height="64" fill="#000"/></g>
          <g transform="translate(2 2)">
            <circle cx="30" cy="34" r="24" style="fill:#ffcc33;stroke:none"/>
            <path d="M18 26h6v6h-6zM36 26h6v6h-6z" style="fill:#553311"/>
            <path d="M28 0h4v12h-4z" fill="#33aa44"/>
          </g>
        </svg>
        """);

    /// <summary>
    /// One flat opaque colour with nothing drawn on it, so no figure stands out.
    /// </summary>
    public static byte[] Plain() => Png(160, 160, new SKColor(0x40, 0x90, 0xE0), _ => { });

    /// <summary>A hair-thin scribble on a clear background: nothing a finger-wide piece could follow.</summary>
    public static byte[] Thin() => Png(200, 200, SKColors.Transparent, c =>
    {
        // The stroke style matters: filled, the same curve would enclose broad areas and no longer
        // be thin.
        using var pen = new SKPaint { Color = SKColors.Black, Style = SKPaintStyle.Stroke, StrokeWidth = 2, IsAntialias = true };
        var path = new SKPathBuilder();
        path.MoveTo(10, 190); path.CubicTo(60, 0, 140, 200, 190, 10);
        using var stroke = path.Detach();
        c.DrawPath(stroke, pen);
    });

    public static byte[] OnePixel() => Png(1, 1, SKColors.Red, _ => { });

    public static byte[] Truncated()
    {
        var whole = PhotoLike();
        // The first half keeps the PNG signature and header, so the file still looks like a
        // picture until its pixel data runs out.
        return whole[..(whole.Length / 2)];
    }

    /// <summary>A PNG whose header claims 20000 × 20000 pixels, with next to no data behind it.</summary>
    public static byte[] HugeHeader()
    {
        var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        // Width and height are big-endian, followed by bit depth 8 and colour type 6 (RGBA).
        // Decoded, this would take 20000 × 20000 × 4 bytes, or 1.6 GB.
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, 20000);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), 20000);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        var z = new MemoryStream();
        // Disposing the stream writes the last block and the checksum, so it must end before z is
        // read. The 64 bytes are far short of even one row, which needs 80001.
        using (var deflate = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(new byte[64]);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// Saved as diary.png by the test, so only the content can give it away.
    /// </summary>
    public static byte[] Text() => Encoding.UTF8.GetBytes("Dear diary, today I made a puzzle.\n");

    /// <summary>Over 16 megapixels (5000 × 3400), as a camera's JPEG.</summary>
    public static byte[] OverSixteenMegapixels() => PhotoLike(5000, 3400, SKEncodedImageFormat.Jpeg);

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum covers type and data: for IHDR that
        // is 13 bytes against 17. The buffer is reused for the checksum once the length is
        // written.
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
        s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc(typed));
        s.Write(len);
    }

    private static uint Crc(byte[] data)
    {
        // CRC-32 as PNG uses it, with all bits set at the start and inverted at the end. A wrong
        // sum could get the file refused as damaged instead of too large.
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    private static byte[] Png(int w, int h, SKColor background, Action<SKCanvas> draw) => Encode(Draw(w, h, background, draw, 0), SKEncodedImageFormat.Png);

    private static SKBitmap Draw(int w, int h, SKColor background, Action<SKCanvas> draw, int noise)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(background);
            draw(canvas);
        }
        if (noise > 0)
        {
            // a fixed speckle, so the picture and its board are the same on every run
            var px = bitmap.Pixels;
            ulong state = 12345;
            for (int i = 0; i < px.Length; i++)
            {
                // The multiplication relies on wrapping at 64 bits. The fixed start value makes
                // the sequence repeat on every run.
                state = state * 6364136223846793005UL + 1442695040888963407UL;
                // The top five bits give 0 to 31. With noise 9 the remainder by 19 is 0 to 18, so
                // d runs from -9 to 9; 31, for example, gives 12 and then 3. Above a noise of 15
                // the highest shifts would be out of reach.
                int d = (int)(state >> 59) % (2 * noise + 1) - noise;
                var p = px[i];
                // One shift for all three channels changes brightness and hardly the hue; alpha
                // stays as it was.
                px[i] = new SKColor(Clamp(p.Red + d), Clamp(p.Green + d), Clamp(p.Blue + d), p.Alpha);
            }
            // Pixels hands out a copy, so the speckle reaches the bitmap only through this
            // assignment.
            bitmap.Pixels = px;
        }
        return bitmap;
    }

    private static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);

    private static byte[] Encode(SKBitmap bitmap, SKEncodedImageFormat format)
    {
        // Encode takes over the bitmap and disposes it, so callers must not use it afterwards. The
        // quality of 90 affects the JPEG; PNG stays lossless.
        using (bitmap)
        using (var data = bitmap.Encode(format, 90))
            return data.ToArray();
    }
}
