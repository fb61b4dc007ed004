/*
 * Turns the inner markup of an SVG icon into an Art: coloured Skia paths in drawing order, plus
 * one merged polygon outline. Parse first indexes the elements by id, because use, clip-path and
 * gradient references may point to elements that come later. Walk then descends the tree, passing
 * inherited style, matrix and clip down in a State, and ShapePath builds each basic shape, which
 * is stored in root coordinates. Finally Flatten turns the paths and clips into polygons that Geo
 * intersects and unites into the outline.
 */
using System.Globalization;
using System.Xml.Linq;
using Clipper2Lib;
using SkiaSharp;

namespace Zonkle.Content;

/// <summary>Reads Iconify SVG bodies (a subset of SVG: paths, basic shapes, groups, use, clip paths, gradients as their mean colour).</summary>
internal static class IconSvg
{
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";
    private static readonly XNamespace XLink = "http://www.w3.org/1999/xlink";

    public static Art Parse(string id, string body)
    {
        // The wrapper declares the xlink prefix, without which a body using xlink:href would not
        // parse as XML.
        var doc = XDocument.Parse($"<svg xmlns=\"{Svg}\" xmlns:xlink=\"{XLink}\">{body}</svg>");
        var defs = new Dictionary<string, XElement>();
        foreach (var e in doc.Descendants())
        {
            var elementId = (string?)e.Attribute("id");
            // A repeated id keeps the last element that carries it.
            if (elementId != null) defs[elementId] = e;
        }
        var shapes = new List<ArtShape>();
        var state = new State("#000000", SKPathFillType.Winding, 1f, SKMatrix.Identity, null);
        Walk(doc.Root!, state, defs, shapes);

        var outline = new PathsD();
        foreach (var s in shapes)
        {
            // Faint shapes such as shadows and highlights remain in Shapes but do not widen the
            // outline; an opacity of exactly 0.5 still counts.
            if (s.Opacity < 0.5f) continue;
            var p = Flatten(s.Path);
            if (s.Clip != null) p = Geo.Intersect(p, Flatten(s.Clip));
            outline = Geo.Union(outline, p);
        }
        return new Art { Id = id, Shapes = shapes, Outline = outline };
    }

    /// <summary>
    /// What a child inherits. Walk makes a new one for each element, so a change never leaks to
    /// siblings.
    /// </summary>
    private sealed record State(string Fill, SKPathFillType Rule, float Opacity, SKMatrix Matrix, SKPath? Clip);

    private static void Walk(XElement e, State state, Dictionary<string, XElement> defs, List<ArtShape> shapes)
    {
        string name = e.Name.LocalName;
        // Definitions draw nothing where they stand; those that matter are reached by id through
        // defs.
        if (name is "defs" or "clipPath" or "linearGradient" or "radialGradient" or "filter" or "mask" or "title") return;

        var fill = (string?)e.Attribute("fill") ?? state.Fill;
        var rule = (string?)e.Attribute("fill-rule") switch
        {
            "evenodd" => SKPathFillType.EvenOdd,
            "nonzero" => SKPathFillType.Winding,
            _ => state.Rule,
        };
        // Opacities multiply down the tree: a shape with fill-opacity 0.5 in a group of opacity
        // 0.8 ends at 0.4 and so stays out of the outline.
        float opacity = state.Opacity * Num((string?)e.Attribute("opacity"), 1f) * Num((string?)e.Attribute("fill-opacity"), 1f);
        var matrix = state.Matrix;
        var t = (string?)e.Attribute("transform");
        // The element's own transform applies first and its ancestors' after it, so the order of
        // the arguments matters.
        if (t != null) matrix = SKMatrix.Concat(matrix, ParseTransform(t));
        var clip = state.Clip;
        var clipRef = UrlId((string?)e.Attribute("clip-path"));
        if (clipRef != null && defs.TryGetValue(clipRef, out var clipEl))
        {
            var builder = new SKPathBuilder();
            foreach (var c in clipEl.Elements())
            {
                var cp = ShapePath(c);
                if (cp == null) continue;
                var ct = (string?)c.Attribute("transform");
                // Clip shapes are placed in the space of the element that refers to them, so they
                // start from its matrix, not from where the clipPath is defined.
                var m = ct != null ? SKMatrix.Concat(matrix, ParseTransform(ct)) : matrix;
                cp.Transform(in m);
                builder.AddPath(cp, SKPathAddMode.Append);
            }
            var clipPath = builder.Detach();
            // Nested clips only narrow: a shape must lie inside its own clip and those of its
            // ancestors. A reference that is not found leaves the inherited clip in place.
            clip = clip == null ? clipPath : clip.Op(clipPath, SKPathOp.Intersect);
        }
        var next = new State(fill, rule, opacity, matrix, clip);

        if (name is "svg" or "g")
        {
            foreach (var c in e.Elements()) Walk(c, next, defs, shapes);
            return;
        }
        if (name == "use")
        {
            var href = ((string?)e.Attribute(XLink + "href") ?? (string?)e.Attribute("href"))?.TrimStart('#');
            if (href != null && defs.TryGetValue(href, out var target))
            {
                // The x and y offset acts inside the use element's own transform, so it is scaled
                // or rotated with it.
                var m = SKMatrix.Concat(matrix, SKMatrix.CreateTranslation(Num((string?)e.Attribute("x"), 0), Num((string?)e.Attribute("y"), 0)));
                // Walking the target directly bypasses the skip of its defs parent, and it
                // inherits the style of the use element.
                Walk(target, next with { Matrix = m }, defs, shapes);
            }
            return;
        }

        var path = ShapePath(e);
        if (path == null) return;
        path.FillType = rule;
        // The matrix is baked into the path, so later steps work in root coordinates, where the
        // clip already is.
        path.Transform(in matrix);
        var color = ParseColor(fill, defs);
        if (color != null) shapes.Add(new ArtShape(path, color.Value, opacity, clip));

        var stroke = (string?)e.Attribute("stroke");
        var strokeColor = stroke == null ? null : ParseColor(stroke, defs);
        if (strokeColor != null)
        {
            // A stroke becomes a filled shape of its own, added after the fill so it lies on top.
            // The path is already transformed, so the width must be scaled as well: under scale(2)
            // a width of 1.5 becomes 3.
            using var paint = new SKPaint
            {
                Style = SKPaintStyle.Stroke,
                StrokeWidth = Num((string?)e.Attribute("stroke-width"), 1f) * matrix.ScaleX,
                StrokeCap = (string?)e.Attribute("stroke-linecap") == "round" ? SKStrokeCap.Round : SKStrokeCap.Butt,
                StrokeJoin = SKStrokeJoin.Round,
            };
            var outline = paint.GetFillPath(path);
            if (outline != null) shapes.Add(new ArtShape(outline, strokeColor.Value, opacity, clip));
        }
    }

    /// <summary>
    /// Gives the shape in its own coordinates, leaving the transform to the caller; null means
    /// there is nothing to draw, as for an unsupported element or a path without data.
    /// </summary>
    private static SKPath? ShapePath(XElement e)
    {
        var p = new SKPathBuilder();
        switch (e.Name.LocalName)
        {
            case "path":
                var d = (string?)e.Attribute("d");
                return d == null ? null : SKPath.ParseSvgPathData(d);
            case "circle":
                p.AddCircle(Num((string?)e.Attribute("cx"), 0), Num((string?)e.Attribute("cy"), 0), Num((string?)e.Attribute("r"), 0), SKPathDirection.Clockwise);
                return p.Detach();
            case "ellipse":
                float cx = Num((string?)e.Attribute("cx"), 0), cy = Num((string?)e.Attribute("cy"), 0);
                float rx = Num((string?)e.Attribute("rx"), 0), ry = Num((string?)e.Attribute("ry"), 0);
                p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
                return p.Detach();
            case "rect":
                float x = Num((string?)e.Attribute("x"), 0), y = Num((string?)e.Attribute("y"), 0);
                float w = Num((string?)e.Attribute("width"), 0), h = Num((string?)e.Attribute("height"), 0);
                // A missing radius copies the other one: ry = 3 alone rounds by 3 both ways, and
                // with neither the corners are square.
                float r1 = Num((string?)e.Attribute("rx"), Num((string?)e.Attribute("ry"), 0));
                float r2 = Num((string?)e.Attribute("ry"), r1);
                p.AddRoundRect(new SKRect(x, y, x + w, y + h), r1, r2, SKPathDirection.Clockwise);
                return p.Detach();
            default:
                return null;
        }
    }

    /// <summary>
    /// Cuts the five leading characters and the closing bracket, so "url(#a)" gives "a"; any other
    /// form gives null.
    /// </summary>
    private static string? UrlId(string? v) =>
        v != null && v.StartsWith("url(#", StringComparison.Ordinal) ? v[5..^1] : null;

    /// <summary>
    /// Null means the paint is not drawn, which Walk takes as no shape for that fill or stroke.
    /// </summary>
    private static SKColor? ParseColor(string v, Dictionary<string, XElement> defs)
    {
        v = v.Trim();
        if (v == "none" || v == "transparent") return null;
        var gid = UrlId(v);
        if (gid != null)
        {
            // Gradients become the mean of their stops: the texture keeps the look, the outline only needs coverage.
            if (!defs.TryGetValue(gid, out var g)) return null;
            var stops = g.Elements().Where(s => s.Name.LocalName == "stop").Select(s => ParseColor((string?)s.Attribute("stop-color") ?? "#000", defs)).Where(c => c != null).Select(c => c!.Value).ToList();
            if (stops.Count == 0) return null;
            // A plain mean per channel that ignores stop offsets: red and blue stops give (127, 0,
            // 127), the halves being cut off.
            return new SKColor((byte)stops.Average(c => c.Red), (byte)stops.Average(c => c.Green), (byte)stops.Average(c => c.Blue));
        }
        if (v == "currentColor") return SKColors.Black;
        if (v.StartsWith('#'))
        {
            var hex = v[1..];
            // Short form doubles each digit: f80 becomes ff8800.
            if (hex.Length == 3) hex = string.Concat(hex.Select(c => $"{c}{c}"));
            if (hex.Length == 6 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
                return new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
            return null;
        }
        return v switch
        {
            "white" => SKColors.White,
            "black" => SKColors.Black,
            "red" => SKColors.Red,
            "gray" or "grey" => SKColors.Gray,
            _ => SKColor.TryParse(v, out var c) ? c : null,
        };
    }

    /// <summary>
    /// The invariant culture keeps the decimal point independent of the machine's locale. "1.5px"
    /// reads as 1.5, while text that is not a number, such as "50%", gives the fallback.
    /// </summary>
    private static float Num(string? v, float fallback) =>
        v != null && float.TryParse(v.Replace("px", ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    /// <summary>
    /// Reads the functions left to right and multiplies each on the right, so the last one written
    /// acts on a point first: "translate(10 0) scale(2)" takes x = 3 to 6, then to 16.
    /// </summary>
    private static SKMatrix ParseTransform(string t)
    {
        var m = SKMatrix.Identity;
        int i = 0;
        while (i < t.Length)
        {
            int open = t.IndexOf('(', i);
            if (open < 0) break;
            int close = t.IndexOf(')', open);
            string fn = t[i..open].Trim().TrimStart(',').Trim();
            var a = t[(open + 1)..close].Split([' ', ','], StringSplitOptions.RemoveEmptyEntries)
                .Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            // SVG lists a matrix by columns and SKMatrix takes it by rows, hence the order 0, 2,
            // 4, 1, 3, 5. An unknown function changes nothing.
            SKMatrix local = fn switch
            {
                "matrix" => new SKMatrix(a[0], a[2], a[4], a[1], a[3], a[5], 0, 0, 1),
                "translate" => SKMatrix.CreateTranslation(a[0], a.Length > 1 ? a[1] : 0),
                "scale" => SKMatrix.CreateScale(a[0], a.Length > 1 ? a[1] : a[0]),
                "rotate" => a.Length >= 3 ? SKMatrix.CreateRotationDegrees(a[0], a[1], a[2]) : SKMatrix.CreateRotationDegrees(a[0]),
                _ => SKMatrix.Identity,
            };
            m = SKMatrix.Concat(m, local);
            i = close + 1;
        }
        return m;
    }

    /// <summary>Flattens a path into polygons normalised by its own fill rule.</summary>
    public static PathsD Flatten(SKPath path, float tolerance = 0.04f)
    {
        var contours = new PathsD();
        PathD? current = null;
        using var it = path.CreateRawIterator();
        var pts = new SKPoint[4];
        SKPathVerb verb;
        while ((verb = it.Next(pts)) != SKPathVerb.Done)
        {
            switch (verb)
            {
                case SKPathVerb.Move:
                    // A new contour ends the one before it, closed or not, since filling closes
                    // contours implicitly; fewer than three points enclose no area.
                    if (current is { Count: >= 3 }) contours.Add(current);
                    current = [new PointD(pts[0].X, pts[0].Y)];
                    break;
                case SKPathVerb.Line:
                    current?.Add(new PointD(pts[1].X, pts[1].Y));
                    break;
                case SKPathVerb.Quad:
                    AddCurve(current, pts, 3, tolerance);
                    break;
                case SKPathVerb.Cubic:
                    AddCurve(current, pts, 4, tolerance);
                    break;
                case SKPathVerb.Conic:
                    // Circles and rounded corners arrive as conics. The last argument, 2, asks for
                    // 2^2 = 4 quads, which share end points and so come as 9 points; the loop
                    // therefore steps by two.
                    var quads = SKPath.ConvertConicToQuads(pts[0], pts[1], pts[2], it.ConicWeight(), 2);
                    for (int q = 0; q + 2 < quads.Length; q += 2)
                        AddCurve(current, [quads[q], quads[q + 1], quads[q + 2]], 3, tolerance);
                    break;
                case SKPathVerb.Close:
                    if (current is { Count: >= 3 }) contours.Add(current);
                    current = null;
                    break;
            }
        }
        if (current is { Count: >= 3 }) contours.Add(current);
        var rule = path.FillType is SKPathFillType.EvenOdd or SKPathFillType.InverseEvenOdd ? FillRule.EvenOdd : FillRule.NonZero;
        // After this union the winding alone tells holes from outers, so an even-odd ring keeps
        // its hole in the later NonZero operations.
        return Geo.Union(contours, rule);
    }

    /// <summary>
    /// Appends points along the curve but not its start, which the previous segment already added.
    /// </summary>
    private static void AddCurve(PathD? current, SKPoint[] p, int n, float tolerance)
    {
        if (current == null) return;
        float len = 0;
        for (int i = 1; i < n; i++) len += SKPoint.Distance(p[i - 1], p[i]);
        // The length is that of the control polygon, never shorter than the curve. Tolerance sets
        // the point density, not a maximum deviation: length 2 at 0.04 gives the root of 50, about
        // 7.07, so 8 steps. The cap of 24 bounds the vertex count on long curves.
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(len / tolerance)), 2, 24);
        for (int s = 1; s <= steps; s++)
        {
            float t = (float)s / steps, u = 1 - t;
            SKPoint q = n == 3
                ? new SKPoint(u * u * p[0].X + 2 * u * t * p[1].X + t * t * p[2].X, u * u * p[0].Y + 2 * u * t * p[1].Y + t * t * p[2].Y)
                : new SKPoint(
                    u * u * u * p[0].X + 3 * u * u * t * p[1].X + 3 * u * t * t * p[2].X + t * t * t * p[3].X,
                    u * u * u * p[0].Y + 3 * u * u * t * p[1].Y + 3 * u * t * t * p[2].Y + t * t * t * p[3].Y);
            current.Add(new PointD(q.X, q.Y));
        }
    }
}
