using System.Numerics;
using SkiaSharp;
using Zonkle.Platform;

namespace Zonkle.Media;

/// <summary>
/// Writes the weapon files, their tile pictures and the preview sheet. Pictures are drawn from the
/// written files as the game loads them, so a fault in the export shows in the pictures too.
/// </summary>
internal static class WeaponSheet
{
    public const int IconSize = 256;

    /// <summary>How the tile pictures turn a weapon: handle up to the right, a little of its depth showing.</summary>
    public static Matrix4x4 IconView(WeaponDesign w) => w.Style == StrikeStyle.Drop
        ? Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateRotationY(-0.3f)
        : Matrix4x4.CreateRotationZ(-38f * MathF.PI / 180) * Matrix4x4.CreateRotationY(-0.45f) * Matrix4x4.CreateRotationX(0.25f);

    /// <summary>The game camera looks at the board from a little below.</summary>
    public static readonly Matrix4x4 GameView = Matrix4x4.CreateRotationX(-MathF.Atan2(4.2f, 23.6f));

    /// <summary>Screen pixels per world unit near the board in a 540 × 960 window.</summary>
    public const float GamePixelsPerUnit = 74;

    public static void WriteAll(string assets, string? previewPath)
    {
        var weapons = Path.Combine(assets, "Weapons");
        var icons = Path.Combine(assets, "Icons", "Weapons");
        Directory.CreateDirectory(weapons);
        Directory.CreateDirectory(icons);
        AssetPaths.Root = assets;
        foreach (var design in WeaponModels.All)
        {
            var bytes = WeaponGlb.Write(design);
            File.WriteAllBytes(Path.Combine(weapons, design.Name + ".glb"), bytes);
            // read back as the game does: the strict reader must accept the file as well
            using (var stream = new MemoryStream(bytes))
                SharpGLTF.Schema2.ModelRoot.ReadGLB(stream, new SharpGLTF.Schema2.ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
            GltfLoader.Release("Weapons/" + design.Name + ".glb");
            var model = GltfLoader.Load("Weapons/" + design.Name + ".glb");
            using var icon = Icon(design, model);
            Save(icon, Path.Combine(icons, design.Name + ".png"));
            var tris = model.SelfAndDescendants().Sum(n => n.GetComponent<MeshRenderer>()?.Mesh?.TriangleCount ?? 0);
            Console.WriteLine($"{design.Name}: {bytes.Length / 1024.0:0.0} KB, {tris} triangles");
        }
        if (previewPath != null) WritePreview(previewPath);
    }

    /// <summary>
    /// Prints what loading the weapon models costs: reading a file the first time (as at the
    /// first strike with a weapon after a level change) and making a copy of a file already read.
    /// </summary>
    public static void MeasureLoad(string assets)
    {
        AssetPaths.Root = assets;
        var names = WeaponModels.All.Select(w => "Weapons/" + w.Name + ".glb").ToList();
        foreach (var warm in names) GltfLoader.Load(warm); // first-use code paths out of the way
        for (var round = 0; round < 3; round++)
        {
            GltfLoader.ReleaseAll();
            var cold = new List<double>();
            foreach (var n in names)
            {
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                GltfLoader.Load(n);
                cold.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            foreach (var n in names) GltfLoader.Load(n);
            var copies = System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            Console.WriteLine($"round {round + 1}: read one weapon file median {cold.Order().ElementAt(cold.Count / 2):0.00} ms, worst {cold.Max():0.00} ms, all 25 {cold.Sum():0.0} ms; a copy of each of the 25 already read {copies:0.0} ms");
        }
    }

    private static SKBitmap Icon(WeaponDesign design, Node model)
    {
        // the picture shows the weapon itself, not its place in a swing
        model.LocalPosition = Vector3.Zero;
        model.LocalRotation = Quaternion.Identity;
        var r = new SoftRenderer(IconSize, IconSize, 3) { View = IconView(design) };
        r.Fit(model, 18);
        r.Draw(model);
        return r.ToBitmap(outline: 3);
    }

    /// <summary>
    /// One cell per weapon: the tile picture, and below it the weapon at its size in the game over
    /// a board-coloured patch, at three moments of the overhead strike (rest, falling, landing); a weapon
    /// whose strike would leave its cell is drawn smaller, with the factor in its caption.
    /// </summary>
    private static void WritePreview(string path)
    {
        const int cellW = 300, iconH = 190, gameH = 250, labelH = 28, cols = 5;
        var rows = (WeaponModels.All.Count + cols - 1) / cols;
        using var sheet = new SKBitmap(cellW * cols, (iconH + gameH + labelH) * rows);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x2B, 0x2D, 0x4A));
        using var font = new SKFont(SKTypeface.Default, 20);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var board = new SKPaint { Color = SKColor.Parse("#8F78DB"), IsAntialias = true };
        using var tile = new SKPaint { Color = SKColor.Parse("#F4EEFF"), IsAntialias = true };
        using var dot = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (var i = 0; i < WeaponModels.All.Count; i++)
        {
            var design = WeaponModels.All[i];
            var x = i % cols * cellW;
            var y = i / cols * (iconH + gameH + labelH);
            var model = GltfLoader.Load("Weapons/" + design.Name + ".glb");
            canvas.DrawRoundRect(new SKRect(x + 60, y + 8, x + 240, y + iconH - 4), 24, 24, tile);
            using (var icon = SKBitmap.Decode(Path.Combine(AssetPaths.Root, "Icons", "Weapons", design.Name + ".png")))
            using (var image = SKImage.FromBitmap(icon))
                canvas.DrawImage(image, new SKRect(x + 66, y + 10, x + 234, y + 178), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            canvas.DrawRect(new SKRect(x + 6, y + iconH, x + cellW - 6, y + iconH + gameH - 4), board);

            var animator = model.GetComponent<Animator>()!;
            var hit = animator.Clip("hit");
            float[] moments = [0f, 0.15f, 0.2f];
            // Every moment's weapon fits its cell: a long weapon is drawn smaller (and says so) rather than cut off.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var t in moments)
            {
                foreach (var track in hit.Tracks) track.Sample(t);
                var (lo, hi) = SoftRenderer.Bounds(model, GameView);
                min = Vector3.Min(min, lo);
                max = Vector3.Max(max, hi);
            }
            float w = cellW - 12, h = gameH - 4, margin = 10;
            var scale = MathF.Min(GamePixelsPerUnit, MathF.Min((w - 2 * margin) / (max.X - min.X), (h - 2 * margin) / (max.Y - min.Y)));
            var centre = new Vector2(w / 2 - (min.X + max.X) / 2 * scale, h / 2 + (min.Y + max.Y) / 2 * scale);
            foreach (var t in moments)
            {
                foreach (var track in hit.Tracks) track.Sample(t);
                var r = new SoftRenderer((int)w, (int)h, 2) { View = GameView, Scale = scale, Centre = centre };
                r.Draw(model);
                using var bmp = r.ToBitmap();
                using var faded = Fade(bmp, t == moments[^1] ? 1f : 0.45f);
                using var image = SKImage.FromBitmap(faded);
                canvas.DrawImage(image, new SKRect(x + 6, y + iconH, x + 6 + faded.Width, y + iconH + faded.Height), SKSamplingOptions.Default);
            }
            // the tap point
            canvas.DrawCircle(x + 6 + centre.X, y + iconH + centre.Y, 4, dot);
            var caption = scale < GamePixelsPerUnit * 0.995f ? $"{design.Name} ({scale / GamePixelsPerUnit:0.0#}x)" : design.Name;
            canvas.DrawText(caption, x + cellW / 2f, y + iconH + gameH + 20, SKTextAlign.Center, font, text);
        }
        Save(sheet, path);
    }

    private static SKBitmap Fade(SKBitmap src, float alpha)
    {
        var dst = src.Copy();
        for (var y = 0; y < dst.Height; y++)
            for (var x = 0; x < dst.Width; x++)
            {
                var c = dst.GetPixel(x, y);
                dst.SetPixel(x, y, c.WithAlpha((byte)(c.Alpha * alpha)));
            }
        return dst;
    }

    public static void Save(SKBitmap bmp, string path)
    {
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
