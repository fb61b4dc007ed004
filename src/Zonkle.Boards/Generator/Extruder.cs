using Clipper2Lib;

namespace Zonkle.Content;

/// <summary>One piece's triangle mesh in its node's local space.</summary>
internal sealed class PieceMesh
{
    public required float[] Positions { get; init; }
    public required float[] Normals { get; init; }
    public float[]? Uvs { get; init; }
    public required ushort[] Indices { get; init; }
    public required (float X, float Y, float Z) Translation { get; init; }
    public int VertexCount => Positions.Length / 3;
}

internal static class Extruder
{
    /// <summary>
    /// Extrudes a piece: back face on the board plane (z = 0), front face at z = thickness, walls
    /// between. The node sits at the piece's centroid (x, y) and half its thickness, so the mesh
    /// spans z in [-t/2, t/2] around it. <paramref name="uv"/> maps board points to the figure
    /// texture; walls sample a little inside the outline so they take the edge's colour, not the
    /// background's.
    /// </summary>
    public static PieceMesh Build(PathsD shape, double thickness, Func<double, double, (double U, double V)>? uv)
    {
        var tris = Geo.Triangulate(shape) ?? throw new InvalidOperationException(
            $"piece could not be triangulated: {shape.Count} contours, area {Geo.Area(shape)}, {Geo.TriangulateDiagnosis(shape)} {string.Join(" ", shape[0].Select(v => $"{v.x},{v.y}"))}");
        var (cx, cy) = Geo.Centroid(shape);
        double half = thickness / 2;

        var pos = new List<float>();
        var nrm = new List<float>();
        var uvs = uv == null ? null : new List<float>();
        var idx = new List<ushort>();
        var faceIndex = new Dictionary<(double, double), ushort>();

        void Vertex(double x, double y, double z, float nx, float ny, float nz, double ux, double uy)
        {
            pos.Add((float)(x - cx)); pos.Add((float)(y - cy)); pos.Add((float)z);
            nrm.Add(nx); nrm.Add(ny); nrm.Add(nz);
            if (uvs != null)
            {
                var (u, v) = uv!(ux, uy);
                uvs.Add((float)u); uvs.Add((float)v);
            }
        }

        // Front (+z) and back (-z) faces share the triangulation; vertices are shared within a face.
        foreach (int side in (int[])[1, -1])
        {
            faceIndex.Clear();
            foreach (var (a, b, c) in tris)
            {
                ushort ia = Face(a), ib = Face(b), ic = Face(c);
                if (side > 0) { idx.Add(ia); idx.Add(ib); idx.Add(ic); }
                else { idx.Add(ia); idx.Add(ic); idx.Add(ib); }
            }

            ushort Face(PointD p)
            {
                if (faceIndex.TryGetValue((p.x, p.y), out var i)) return i;
                i = checked((ushort)(pos.Count / 3));
                Vertex(p.x, p.y, side * half, 0, 0, side, p.x, p.y);
                faceIndex[(p.x, p.y)] = i;
                return i;
            }
        }

        // Walls: outer contours run counter-clockwise and holes clockwise, so the outward normal of
        // edge (a -> b) is (dy, -dx) either way.
        foreach (var path in shape)
        {
            for (int k = 0; k < path.Count; k++)
            {
                var a = path[k];
                var b = path[(k + 1) % path.Count];
                double dx = b.x - a.x, dy = b.y - a.y, len = Math.Sqrt(dx * dx + dy * dy);
                if (len < 1e-7) continue;
                float nx = (float)(dy / len), ny = (float)(-dx / len);
                // Texture lookups step inward, against the normal.
                double ix = -nx * 0.03, iy = -ny * 0.03;
                ushort i0 = checked((ushort)(pos.Count / 3));
                Vertex(a.x, a.y, half, nx, ny, 0, a.x + ix, a.y + iy);
                Vertex(b.x, b.y, half, nx, ny, 0, b.x + ix, b.y + iy);
                Vertex(b.x, b.y, -half, nx, ny, 0, b.x + ix, b.y + iy);
                Vertex(a.x, a.y, -half, nx, ny, 0, a.x + ix, a.y + iy);
                idx.Add(i0); idx.Add((ushort)(i0 + 2)); idx.Add((ushort)(i0 + 1));
                idx.Add(i0); idx.Add((ushort)(i0 + 3)); idx.Add((ushort)(i0 + 2));
            }
        }

        return new PieceMesh
        {
            Positions = [.. pos],
            Normals = [.. nrm],
            Uvs = uvs?.ToArray(),
            Indices = [.. idx],
            Translation = ((float)cx, (float)cy, (float)half),
        };
    }
}
