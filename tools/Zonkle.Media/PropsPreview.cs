/*
 * Renders a row of prop models into one PNG so that their shape and lighting can be checked by
 * eye. Write builds each model in turn, moves the canvas to that model's cell, lets Draw paint it
 * and then adds a label and a triangle count. Draw flattens the node tree into shaded 2D triangles
 * and paints them from far to near, so it needs no depth buffer.
 */
using System.Numerics;
using SkiaSharp;
using Zonkle.Platform;

namespace Zonkle.Media;

/// <summary>
/// A quick look at the prop models without the game window: each model is drawn with a small
/// painter's-algorithm renderer (lit by one light, with a highlight), side by side in one PNG.
/// </summary>
internal static class PropsPreview
{
    private const int Cell = 360;

    public static void Write(string path)
    {
        // Scale is pixels per model unit; Look holds the pitch in X and the yaw in Y, in radians.
        // Build is a delegate, so a model is made when its cell is reached.
        var views = new (string Label, Func<Node> Build, float Scale, Vector3 Look)[]
        {
            ("hammer at rest", () => Props.Hammer(null), 70, new Vector3(0.25f, 0.3f, 0)),
            ("hammer at impact", () => Pose(Props.Hammer(null), 0, 0), 70, new Vector3(0.25f, 0.3f, 0)),
            ("hammer, side", () => Pose(Props.Hammer(null), 0, 0), 70, new Vector3(0.2f, 1.45f, 0)),
            ("hammer, face", () => Pose(Props.Hammer(null), 0, 0), 70, new Vector3(0.3f, 2.6f, 0)),
            ("gem", () => Props.Gem(null), 300, new Vector3(0.45f, 0.5f, 0)),
            ("key", () => Props.Key(null), 190, new Vector3(0.1f, 0.5f, 0)),
            ("gift box", () => Props.GiftBox(null), 230, new Vector3(0.45f, 0.6f, 0)),
        };
        // Seven views of 360 give a sheet 2520 wide and 390 high; the extra 30 rows hold the
        // labels.
        using var sheet = new SKBitmap(Cell * views.Length, Cell + 30);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x30, 0x34, 0x52));
        using var font = new SKFont(SKTypeface.Default, 18);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (var i = 0; i < views.Length; i++)
        {
            var (label, build, scale, look) = views[i];
            var root = build();
            // Draw shifts and scales the canvas for its model, so the state must be restored
            // before the label is placed in sheet coordinates.
            canvas.Save();
            canvas.Translate(i * Cell + Cell / 2f, Cell / 2f + 10);
            Draw(canvas, root, scale, look);
            canvas.Restore();
            canvas.DrawText(label, i * Cell + Cell / 2f, Cell + 18, SKTextAlign.Center, font, text);
            // Counts the triangles of the whole tree, including back faces and inactive nodes that
            // Draw leaves out.
            var tris = root.SelfAndDescendants().Select(n => n.GetComponent<MeshRenderer>()?.Mesh?.TriangleCount ?? 0).Sum();
            Console.WriteLine($"{label}: {tris} triangles");
        }
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>
    /// Hands back the same node it has posed, so that building and posing fit in one lambda.
    /// </summary>
    private static Node Pose(Node hammer, float lift, float sweep)
    {
        Props.SetHammerPose(hammer, lift, sweep);
        return hammer;
    }

    private static void Draw(SKCanvas canvas, Node root, float scale, Vector3 look)
    {
        // turn the model a little (yaw, pitch) to show its depth; the camera looks down -Z
        var view = Matrix4x4.CreateRotationY(look.Y) * Matrix4x4.CreateRotationX(look.X);
        var light = Vector3.Normalize(new Vector3(-0.4f, 0.7f, 0.6f));
        var tris = new List<(float Depth, SKPoint[] Points, SKColor Color)>();
        var all = new List<Vector3>();
        foreach (var node in root.SelfAndDescendants())
        {
            var r = node.GetComponent<MeshRenderer>();
            if (r?.Mesh == null || r.Material == null || !node.ActiveInHierarchy) continue;
            var m = node.WorldMatrix * view;
            var mesh = r.Mesh;
            var pos = mesh.Vertices.Select(v => Vector3.Transform(v, m)).ToArray();
            var nor = mesh.Normals.Select(n => Vector3.Normalize(Vector3.TransformNormal(n, m))).ToArray();
            // Vertices of back faces count too, so the centring below follows the whole model and
            // not just its visible side.
            all.AddRange(pos);
            var gloss = r.Material.GetFloat("gloss", 0.3f);
            var c = r.Material.Color;
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                int a = mesh.Indices[t], b = mesh.Indices[t + 1], d = mesh.Indices[t + 2];
                var face = Vector3.Cross(pos[b] - pos[a], pos[d] - pos[a]);
                if (face.Z <= 0) continue; // back face (counter-clockwise is the front)
                var n = Vector3.Normalize(nor[a] + nor[b] + nor[d]);
                // Runs from 0.35 for faces turned away from the light to 1 for faces square to it,
                // so shadowed sides keep some colour.
                var diffuse = 0.35f + 0.65f * MathF.Max(0, Vector3.Dot(n, light));
                var half = Vector3.Normalize(light + Vector3.UnitZ);
                // More gloss makes the highlight both stronger and tighter: 0.3 gives an exponent
                // of 26, and 0 gives no highlight.
                var spec = gloss * MathF.Pow(MathF.Max(0, Vector3.Dot(n, half)), 8 + 60 * gloss);
                var colour = new SKColor(Byte(c.R * diffuse + spec), Byte(c.G * diffuse + spec), Byte(c.B * diffuse + spec));
                tris.Add(((pos[a].Z + pos[b].Z + pos[d].Z) / 3, new[] { P(pos[a]), P(pos[b]), P(pos[d]) }, colour));
            }
        }
        // Min and Max throw on an empty list, so a model with nothing to show leaves its cell
        // blank.
        if (all.Count == 0) return;
        var centre = new Vector3((all.Min(p => p.X) + all.Max(p => p.X)) / 2, (all.Min(p => p.Y) + all.Max(p => p.Y)) / 2, 0);
        // Must come before Scale, as the offset is in pixels. Y keeps its plus sign because P has
        // already flipped the points.
        canvas.Translate(-centre.X * scale, centre.Y * scale);
        canvas.Scale(scale, scale);
        // Dividing by scale makes the stroke 0.6 pixels wide after scaling; it covers the hairline
        // seams between anti-aliased neighbours.
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 0.6f / scale };
        // The camera looks down -Z, so the smallest Z is farthest away and must be painted first.
        foreach (var (_, points, colour) in tris.OrderBy(t => t.Depth))
        {
            paint.Color = colour;
            using var builder = new SKPathBuilder();
            builder.AddPoly(points, true);
            using var path = builder.Detach();
            canvas.DrawPath(path, paint);
        }
    }

    private static SKPoint P(Vector3 v) => new(v.X, -v.Y);

    /// <summary>
    /// Clamps first, since a highlight can push a channel above 1, then truncates: 0.5 becomes 127.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(v * 255, 0, 255);
}
