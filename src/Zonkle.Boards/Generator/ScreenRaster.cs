using System.Numerics;

namespace Zonkle.Content;

/// <summary>
/// A small depth-buffered rasteriser: which piece is frontmost at each pixel, and how wide a disc
/// fits into what each piece shows. Faces of both windings are drawn, as the game draws them.
/// </summary>
internal static class ScreenRaster
{
    /// <summary>Samples per window pixel along each axis (the canvas is 1080 × 1920).</summary>
    public const int Supersample = 2;

    /// <summary>
    /// For each piece (its triangles in world space), the diameter in window pixels of the largest
    /// disc inside the pixels where that piece is the nearest surface; 0 for a piece not seen at all.
    /// </summary>
    public static double[] VisibleDiscs(ScreenView view, IReadOnlyList<IReadOnlyList<(Vector3 A, Vector3 B, Vector3 C)>> pieces) =>
        VisibleDiscs(view, pieces, out _);

    /// <summary>As above; <paramref name="ids"/> receives the frontmost piece per sample (-1 for none), rows from the top.</summary>
    public static double[] VisibleDiscs(ScreenView view, IReadOnlyList<IReadOnlyList<(Vector3 A, Vector3 B, Vector3 C)>> pieces, out int[] ids)
    {
        const int s = Supersample;
        int w = ScreenView.Width * s, h = ScreenView.Height * s;
        var depth = new float[w * h];
        var id = new int[w * h];
        Array.Fill(depth, float.PositiveInfinity);
        Array.Fill(id, -1);
        for (int i = 0; i < pieces.Count; i++)
            foreach (var (a, b, c) in pieces[i])
                Fill(view.Project(a) * new Vector3(s, s, 1), view.Project(b) * new Vector3(s, s, 1), view.Project(c) * new Vector3(s, s, 1), i, w, h, depth, id);

        var lo = new (int X, int Y)[pieces.Count];
        var hi = new (int X, int Y)[pieces.Count];
        Array.Fill(lo, (int.MaxValue, int.MaxValue));
        Array.Fill(hi, (-1, -1));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int k = id[y * w + x];
                if (k < 0) continue;
                lo[k] = (Math.Min(lo[k].X, x), Math.Min(lo[k].Y, y));
                hi[k] = (Math.Max(hi[k].X, x), Math.Max(hi[k].Y, y));
            }
        ids = id;
        var result = new double[pieces.Count];
        for (int k = 0; k < pieces.Count; k++)
        {
            if (hi[k].X < 0) continue;
            double d = MaxInsideDistance(id, w, k, lo[k].X - 1, lo[k].Y - 1, hi[k].X + 1, hi[k].Y + 1);
            // Sample centres: the edge lies half a sample beyond the last inside one.
            result[k] = Math.Max(0, 2 * d - 1) / s;
        }
        return result;
    }

    private static void Fill(Vector3 a, Vector3 b, Vector3 c, int piece, int w, int h, float[] depth, int[] id)
    {
        float area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        if (MathF.Abs(area) < 1e-9f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float inv = 1 / area;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                float wa = ((b.X - px) * (c.Y - py) - (c.X - px) * (b.Y - py)) * inv;
                float wb = ((c.X - px) * (a.Y - py) - (a.X - px) * (c.Y - py)) * inv;
                float wc = 1 - wa - wb;
                if (wa < 0 || wb < 0 || wc < 0) continue;
                float z = wa * a.Z + wb * b.Z + wc * c.Z;
                int k = y * w + x;
                if (z >= depth[k]) continue;
                depth[k] = z;
                id[k] = piece;
            }
        }
    }

    /// <summary>Largest distance (in samples) from a sample of the piece to the nearest sample that is not, over a box with a one-sample border.</summary>
    private static double MaxInsideDistance(int[] id, int w, int piece, int x0, int y0, int x1, int y1)
    {
        int bw = x1 - x0 + 1, bh = y1 - y0 + 1;
        const double inf = 1e12;
        var g = new double[bw * bh];
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
            {
                int sx = x0 + x, sy = y0 + y;
                bool inside = sx >= 0 && sy >= 0 && sx < w && sy * w + sx < id.Length && id[sy * w + sx] == piece;
                g[y * bw + x] = inside ? inf : 0;
            }
        // Exact squared Euclidean distance transform, one axis at a time (lower envelope of parabolas).
        var f = new double[Math.Max(bw, bh)];
        var d = new double[Math.Max(bw, bh)];
        var v = new int[Math.Max(bw, bh)];
        var z = new double[Math.Max(bw, bh) + 1];
        for (int x = 0; x < bw; x++)
        {
            for (int y = 0; y < bh; y++) f[y] = g[y * bw + x];
            Envelope(f, bh, d, v, z);
            for (int y = 0; y < bh; y++) g[y * bw + x] = d[y];
        }
        double best = 0;
        for (int y = 0; y < bh; y++)
        {
            for (int x = 0; x < bw; x++) f[x] = g[y * bw + x];
            Envelope(f, bw, d, v, z);
            for (int x = 0; x < bw; x++) best = Math.Max(best, d[x]);
        }
        return Math.Sqrt(best);
    }

    private static void Envelope(double[] f, int n, double[] d, int[] v, double[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double s = Meet(f, q, v[k]);
            while (s <= z[k]) s = Meet(f, q, v[--k]);
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            double dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }

        static double Meet(double[] f, int q, int p) => (f[q] + (double)q * q - (f[p] + (double)p * p)) / (2.0 * (q - p));
    }
}
