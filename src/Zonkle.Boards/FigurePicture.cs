/*
 * Draws the figure pieces of a board, seen straight from the front, into a square PNG with a
 * transparent background. Render picks each main piece's front triangles through FrontFaces, fits
 * their common bounds to the square, then draws every piece with its texture or, failing that, its
 * flat colour. Decoys are left out of both the fit and the drawing.
 */
using System.Numerics;
using SkiaSharp;

namespace Zonkle.Boards;

/// <summary>A board's revealed figure as a PNG (clear around it): the MY PUZZLES tile.</summary>
internal static class FigurePicture
{
    /// <summary>
    /// Returns null when no piece is marked as the figure or when its front has no extent to scale.
    /// </summary>
    public static byte[]? Render(BoardFile board, int size)
    {
        var main = board.Pieces.Where(p => p.Main).ToList();
        if (main.Count == 0) return null;
        // Faces holds indices rather than triangles, because the same index also finds the
        // matching entry in Uvs.
        var front = main.Select(p => (Piece: p, Faces: FrontFaces(p))).ToList();
        var all = front.SelectMany(f => f.Faces.SelectMany(i => new[] { f.Piece.Triangles[i].A, f.Piece.Triangles[i].B, f.Piece.Triangles[i].C })).ToList();
        float minX = all.Min(v => v.X), maxX = all.Max(v => v.X), minY = all.Min(v => v.Y), maxY = all.Max(v => v.Y);
        float span = MathF.Max(maxX - minX, maxY - minY);
        if (span <= 0) return null;
        // The longer side fills 92% of the square. With size 100 and x from 1 to 5, k is 23 and ox
        // is -19, so the edges land on 4 and 96. The y term has the opposite sign because board y
        // points up and image y points down.
        float k = size * 0.92f / span;
        float ox = size / 2f - (minX + maxX) / 2 * k, oy = size / 2f + (minY + maxY) / 2 * k;
        SKPoint Screen(Vector3 v) => new(ox + v.X * k, oy - v.Y * k);

        // The list keeps the order of board.Textures, since pieces index into it. An undecodable
        // image gives null, and its pieces fall back to the flat colour.
        var images = board.Textures.Select(t => SKBitmap.Decode(t)).ToList();
        try
        {
            using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            foreach (var (piece, faces) in front)
            {
                var image = piece.Texture >= 0 && piece.Texture < images.Count ? images[piece.Texture] : null;
                var tint = new SKColor((byte)(255 * piece.Color.X), (byte)(255 * piece.Color.Y), (byte)(255 * piece.Color.Z));
                var points = new List<SKPoint>();
                var texs = new List<SKPoint>();
                foreach (var i in faces)
                {
                    var t = piece.Triangles[i];
                    points.Add(Screen(t.A)); points.Add(Screen(t.B)); points.Add(Screen(t.C));
                    if (image != null && piece.Uvs != null)
                    {
                        var uv = piece.Uvs[i];
                        // Skia expects texture coordinates in image pixels, so u = 0.5 on an image
                        // 256 wide becomes 128.
                        foreach (var u in (Vector2[])[uv.A, uv.B, uv.C]) texs.Add(new SKPoint(u.X * image.Width, u.Y * image.Height));
                    }
                }
                using var paint = new SKPaint { IsAntialias = true, Color = tint };
                // A shader is used only when each corner has a texture coordinate, as the two
                // vertex arrays must match in length.
                using var shader = image != null && texs.Count == points.Count
                    ? image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear))
                    : null;
                if (shader != null) { paint.Shader = shader; paint.Color = SKColors.White; }
                using var vertices = SKVertices.CreateCopy(SKVertexMode.Triangles, points.ToArray(), shader != null ? texs.ToArray() : null, null);
                canvas.DrawVertices(vertices, SKBlendMode.Modulate, paint);
            }
            using var snapshot = surface.Snapshot();
            using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }
        finally
        {
            foreach (var i in images) i?.Dispose();
        }
    }

    /// <summary>Triangles facing the camera (+z) at the piece's top: what the player sees of it.</summary>
    private static List<int> FrontFaces(BoardPiece piece)
    {
        var result = new List<int>();
        for (int i = 0; i < piece.Triangles.Count; i++)
        {
            var (a, b, c) = piece.Triangles[i];
            // Z is positive for corners running counter-clockwise as seen from +z: (0,0), (1,0),
            // (0,1) gives 1, and the reverse order gives -1. Upright walls give about 0 and are
            // skipped too.
            if (Vector3.Cross(b - a, c - a).Z > 1e-6f) result.Add(i);
        }
        return result;
    }
}
