/*
 * Measures how fast the game renders by running it and a plain raylib loop as child processes and
 * comparing the figures they print. Compare prepares a data folder through the seed command, runs
 * both sides round by round, pulls the numbers out of their console text with regular expressions,
 * and prints medians and ratios. BareLoop is the other half: it opens a window in the child
 * process, draws a fixed scene and prints lines in the wording those expressions expect. The text
 * is the whole contract between the processes, because Run hands back output and not exit codes.
 * Seams builds the outline meshes that BareLoop draws over the pieces.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Zonkle.Bench;

/// <summary>
/// The game's frame against a bare raylib loop that draws the same template with a comparable lit
/// shader, seam bands, drop shadows, a backdrop and a small HUD. Each side runs in its own process
/// on the same display, in alternating rounds, so both meet the same machine noise.
/// </summary>
internal static partial class FrameBench
{
    /// <summary>
    /// Compare seeds the game with tier Extra2 and index 2 to reach this same template, so the path
    /// and those two arguments have to change together.
    /// </summary>
    private const string Template = "Extra2 Puzzles/Puzzle_Extra2_2.glb";
    /// <summary>
    /// The first 30 frames of the bare loop are drawn but left out of its timing samples, so 300
    /// frames give 270 samples.
    /// </summary>
    private const int Width = 540, Height = 960, WarmUp = 30;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The name bare-loop marks a child process started by Compare; another command name starts the
    /// comparison itself.
    /// </summary>
    public static int Run(string command, string[] args) => command == "bare-loop" ? BareLoop(args) : Compare(args);

    /// <summary>
    /// Reads the value after the first occurrence of the name. A missing, non-numeric, zero or
    /// negative value gives the fallback, so "--rounds 0" still means 5 rounds and the medians have
    /// at least one run to work on.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, Inv, out var v) && v > 0 ? v : fallback;
    }

    // ---- the side-by-side command ----

    private sealed record Figures(double FrameMs, double CpuMs, double Draws, double FirstFrameMs, double FirstBoardMs, double WorkMs);

    /// <summary>
    /// The five figures must stand on one line in this order, with a point as decimal separator.
    /// The closing line of BareLoop is written to fit, so a change of wording there has to be made
    /// here too.
    /// </summary>
    [GeneratedRegex(@"bench: frame median (?<f>[\d.]+) ms; cpu (?<c>[\d.]+) ms/frame; mesh draws (?<d>[\d.]+); first frame (?<s>[\d.]+) ms; first board frame (?<b>[\d.]+) ms")]
    private static partial Regex FiguresLine();

    /// <summary>
    /// Kept apart from the main figures because it is optional: when the output has no such line,
    /// Compare records 0 and goes on.
    /// </summary>
    [GeneratedRegex(@"work median (?<w>[\d.]+) ms")]
    private static partial Regex WorkLine();

    /// <summary>
    /// Read from the separate autoplay run at the end of Compare; the bare loop has no levels and
    /// prints nothing like it.
    /// </summary>
    [GeneratedRegex(@"bench: level changes (?<n>\d+): worst frame median (?<m>[\d.]+) ms, max (?<x>[\d.]+) ms")]
    private static partial Regex LevelLine();

    /// <summary>
    /// Returns 2 when the display or the built game is missing, 1 when seeding fails or a run
    /// prints no figures, and 0 once the table is out. A single bad round ends the comparison, as
    /// medians over uneven lists would not be comparable.
    /// </summary>
    private static int Compare(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("frame: needs a display (run it under xvfb-run)");
            return 2;
        }
        var rounds = Option(args, "--rounds", 5);
        var frames = Option(args, "--frames", 300);
        var game = GameProgram();
        if (game == null)
        {
            Console.Error.WriteLine("frame: the game is not built next to the benchmarks (dotnet build Zonkle.sln -c Release)");
            return 2;
        }
        // The random name keeps two comparisons running at once from sharing a folder. This folder
        // stays as the master copy; the game runs on a copy that RunGame makes of it.
        var seeded = Path.Combine(Path.GetTempPath(), "zonkle-frame-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (Seed(seeded, "--tier", "Extra2", "--index", "2") != 0) return 1;
            var gameRuns = new List<Figures>();
            var bareRuns = new List<Figures>();
            for (var round = 0; round < rounds; round++)
            {
                // alternate which side goes first, so neither always meets a warmer machine
                for (var side = 0; side < 2; side++)
                {
                    // Round 0 gives the game, then the bare loop; round 1 has (1 + 0) % 2 = 1, so
                    // the bare loop goes first.
                    var isGame = (round + side) % 2 == 0;
                    var output = isGame ? RunGame(game, seeded, "--bench-frames", frames.ToString(Inv)) : RunSelf("bare-loop", "--frames", frames.ToString(Inv));
                    // Without a match the child's full output is printed, since it holds the
                    // reason, such as an exception on its error stream.
                    var m = FiguresLine().Match(output);
                    if (!m.Success)
                    {
                        Console.Error.WriteLine("frame: no figures from the " + (isGame ? "game" : "bare loop") + ":\n" + output);
                        return 1;
                    }
                    var w = WorkLine().Match(output);
                    var f = new Figures(D(m, "f"), D(m, "c"), D(m, "d"), D(m, "s"), D(m, "b"), w.Success ? D(w, "w") : 0);
                    (isGame ? gameRuns : bareRuns).Add(f);
                    Console.WriteLine(string.Create(Inv,
                        $"round {round + 1} {(isGame ? "game" : "bare"),-4}: frame median {f.FrameMs,6:F2} ms, cpu {f.CpuMs,6:F1} ms/frame, mesh draws {f.Draws,4:F0}, first frame {f.FirstFrameMs,4:F0} ms, first board frame {f.FirstBoardMs,4:F0} ms"));
                }
            }
            var g = Middle(gameRuns);
            var b = Middle(bareRuns);
            Console.WriteLine(string.Create(Inv, $"frame: {Template} at {Width} x {Height}, no multisampling, {rounds} alternating rounds of {frames} frames ({WarmUp} warm-up), medians of the rounds"));
            Console.WriteLine(string.Create(Inv, $"  {"",-26}{"game",10}{"bare",10}{"ratio",8}"));
            Row("frame median (ms)", g.FrameMs, b.FrameMs);
            Row("cpu per frame, all threads", g.CpuMs, b.CpuMs);
            Row("main thread before swap", g.WorkMs, b.WorkMs);
            Row("mesh draws per frame", g.Draws, b.Draws);
            Row("launch to first frame (ms)", g.FirstFrameMs, b.FirstFrameMs);
            Row("launch to board drawn (ms)", g.FirstBoardMs, b.FirstBoardMs);

            // level changes: the autoplayer finishes levels; the worst frame around each new scene counts
            var levels = RunGame(game, seeded, "--bench-frames", Option(args, "--level-frames", 2400).ToString(Inv), "--autoplay");
            // This run adds to the report but does not decide the result: with no matching line it
            // says that none were seen and still returns 0.
            var lm = LevelLine().Match(levels);
            Console.WriteLine(lm.Success
                ? string.Create(Inv, $"level changes: {lm.Groups["n"].Value} after the first, worst frame of each: median {lm.Groups["m"].Value} ms, max {lm.Groups["x"].Value} ms")
                : "level changes: none seen");
            return 0;
        }
        finally
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException, so a failed seed ends quietly here too.
            try { Directory.Delete(seeded, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Parses with the invariant culture, so "16.67" reads the same on a machine whose decimal
    /// separator is a comma.
    /// </summary>
    private static double D(Match m, string group) => double.Parse(m.Groups[group].Value, Inv);

    /// <summary>
    /// Takes the median of each figure on its own, so the result can mix values from different
    /// rounds and need not equal one real run.
    /// </summary>
    private static Figures Middle(List<Figures> runs)
    {
        // Sorts a copy and takes the middle: of five values the third, of four the mean of the
        // second and third. It needs at least one value.
        static double Med(IEnumerable<double> v)
        {
            var s = v.OrderBy(x => x).ToList();
            return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
        }
        return new Figures(Med(runs.Select(r => r.FrameMs)), Med(runs.Select(r => r.CpuMs)), Med(runs.Select(r => r.Draws)),
            Med(runs.Select(r => r.FirstFrameMs)), Med(runs.Select(r => r.FirstBoardMs)), Med(runs.Select(r => r.WorkMs)));
    }

    /// <summary>
    /// Game divided by bare, so 8 ms against 4 ms prints 2.00x. A bare figure of 0 prints a ratio
    /// of 0 instead of infinity or NaN.
    /// </summary>
    private static void Row(string name, double game, double bare) =>
        Console.WriteLine(string.Create(Inv, $"  {name,-26}{game,10:F2}{bare,10:F2}{(bare > 0 ? game / bare : 0),7:F2}x"));

    /// <summary>The game's program in the build output of the same configuration as this one.</summary>
    private static string? GameProgram()
    {
        // The trailing separator must go first, because GetFileName returns an empty string for a
        // path that ends in one. The last folder is then the framework name and its parent the
        // configuration.
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var framework = Path.GetFileName(here);
        var configuration = Path.GetFileName(Path.GetDirectoryName(here));
        // Climbs from the output folder until it meets the solution file. That folder settles the
        // answer: the game's program is there, or the result is null.
        for (var dir = new DirectoryInfo(here); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Zonkle.sln"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Zonkle.Desktop", "bin", configuration ?? "Release", framework, "Zonkle.Desktop.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    /// <summary>
    /// Runs the seed command of this same program in a child process. Success is recognised by the
    /// "seed: " text it prints at the end, so that prefix must stay as it is in Program.cs.
    /// </summary>
    private static int Seed(string dir, params string[] extra)
    {
        var output = RunSelf(new[] { "seed", "--data-dir", dir, "--level", "300" }.Concat(extra).ToArray());
        if (output.Contains("seed: ", StringComparison.Ordinal)) return 0;
        Console.Error.WriteLine("frame: could not prepare a data folder:\n" + output);
        return 1;
    }

    /// <summary>
    /// Plays on a copy next to the seeded folder, so what the game saves in one run does not reach
    /// the next. Size, random seed and the lack of multisampling are fixed here to keep the runs
    /// alike.
    /// </summary>
    private static string RunGame(string dll, string seeded, params string[] extra)
    {
        // every run starts from the same prepared folder
        var dir = seeded + "-run";
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        CopyFolder(seeded, dir);
        try
        {
            return Run("dotnet", new[] { dll, "--data-dir", dir, "--no-msaa", "--size", Width + "x" + Height, "--seed", "5" }.Concat(extra));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Copies the files that lie directly in the folder, not subfolders. File.Copy refuses to
    /// overwrite, which is why RunGame removes an old copy first.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    /// <summary>
    /// Passes this assembly to dotnet, so the child enters Program.cs with the first argument as
    /// its command.
    /// </summary>
    private static string RunSelf(params string[] args) =>
        Run("dotnet", new[] { typeof(FrameBench).Assembly.Location }.Concat(args));

    /// <summary>
    /// Waits for the program to end and returns its standard output followed by its error output.
    /// Callers judge success from the text, since the exit code is dropped.
    /// </summary>
    private static string Run(string program, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList quotes each entry itself, so a path with spaces arrives as one argument.
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // The error stream is drained in the background while the output is read. Reading one
        // after the other could hang: a child that fills the unread pipe blocks, and the stream
        // being read never ends.
        var err = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text + err.Result;
    }

    // ---- the bare loop ----

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // wrap diffuse, sky and ground ambient, a highlight and a rim: what a plain lit board needs
    private const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 uLightDir;
        uniform vec3 uCameraPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-uLightDir);
            vec3 v = normalize(uCameraPos - fragWorld);
            vec3 h = normalize(l + v);
            float wrap = max((dot(n, l) + 0.25) / 1.25, 0.0);
            vec3 amb = 0.35 * mix(vec3(0.72, 0.66, 0.78), vec3(1.0, 0.98, 1.04), n.y * 0.5 + 0.5);
            vec3 lit = colDiffuse.rgb * (amb + wrap * 0.65);
            float spec = pow(max(dot(n, h), 0.0), 61.0) * 0.57;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.22;
            finalColor = vec4(lit + vec3(spec) + rim * mix(vec3(1.0), colDiffuse.rgb, 0.4), colDiffuse.a);
        }
        """;

    /// <summary>
    /// Shares the vertex shader with the lit one but ignores its normal and position. The colour
    /// comes from the material's albedo entry, which lets one material serve both seams and
    /// shadows.
    /// </summary>
    private const string FlatFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    /// <summary>
    /// The window must open before the model, shaders, font and seam meshes are made, as they need
    /// its graphics context, and they are released before it closes. Both result lines are printed
    /// at the end for Compare to read.
    /// </summary>
    private static unsafe int BareLoop(string[] args)
    {
        var frames = Option(args, "--frames", 300);
        // Taking the process start as zero makes the first-frame figure include runtime start-up,
        // opening the window and loading.
        var launch = Process.GetCurrentProcess().StartTime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(Width, Height, "bare loop");
        // Zero switches off raylib's frame limiter, which would otherwise add waiting time to the
        // samples.
        Raylib.SetTargetFPS(0);
        var assets = Zonkle.Platform.AssetPaths.Root;
        var model = Raylib.LoadModel(Path.Combine(assets, Template));
        var lit = Raylib.LoadShaderFromMemory(Vertex, LitFragment);
        var flat = Raylib.LoadShaderFromMemory(Vertex, FlatFragment);
        var font = Raylib.LoadFontEx(Path.Combine(assets, "fonts", "Lato-Black.ttf"), 96, null, 0);
        var lightDir = Vector3.Normalize(new Vector3(-0.3f, -0.5f, -0.8f));
        var cameraPos = new Vector3(0, -4.2f, 23.6f);
        // Set once, as neither light nor camera moves. The highlight and rim depend on the view
        // direction, so this position must equal the one given to the camera below.
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "uLightDir"), lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "uCameraPos"), cameraPos, ShaderUniformDataType.Vec3);
        var camera = new Camera3D(cameraPos, new Vector3(0, 0, 0), Vector3.UnitY, 30, CameraProjection.Perspective);

        var pieces = new List<(Mesh Mesh, RlColor Color, Mesh? Seams)>();
        for (var i = 0; i < model.MeshCount; i++)
        {
            var mesh = model.Meshes[i];
            // Only the base colour is taken from the model's material; the drawing uses the two
            // materials made below.
            var colour = model.Materials[model.MeshMaterial[i]].Maps[(int)MaterialMapIndex.Albedo].Color;
            pieces.Add((mesh, colour, Seams(mesh)));
        }
        var litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        var flatMaterial = Raylib.LoadMaterialDefault();
        flatMaterial.Shader = flat;
        // CreateTranslation puts the offset in the fourth row while raylib expects it in the
        // fourth column, hence the transpose. The shadow moves right, down and away from the
        // camera, which looks from positive Z.
        var shadowShift = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0.1f, -0.12f, -0.35f));
        // Lifts the bands slightly towards the camera. At the same depth as the faces they lie on,
        // the two would flicker through each other.
        var seamLift = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 0, 0.004f));

        var clock = Stopwatch.StartNew();
        var times = new List<double>();
        var work = new List<double>();
        double firstFrame = 0;
        TimeSpan cpuStart = default;
        var draws = 0;
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            // Taken at frame index 30, so processor time spent on loading and warm-up is
            // subtracted from the total later.
            if (frame == WarmUp) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            var start = clock.Elapsed;
            // Starts again in each frame, so the printed number is that of the last frame. Three
            // meshes, two of them with bands, give 3 + 2 + 3 = 8.
            draws = 0;
            Raylib.BeginDrawing();
            Raylib.DrawRectangleGradientV(0, 0, Width, Height, new RlColor(200, 236, 222, 255), new RlColor(170, 220, 205, 255));
            Raylib.BeginMode3D(camera);
            foreach (var (mesh, colour, _) in pieces)
            {
                litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
                Raylib.DrawMesh(mesh, litMaterial, Matrix4x4.Identity);
                draws++;
            }
            flatMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(40, 30, 70, 255);
            // Raylib queues some shapes and sends them later. Flushing before a state change makes
            // queued work draw under the state it was meant for.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling(); // the bands are wound either way
            foreach (var (_, _, seams) in pieces)
            {
                if (seams is not { } s) continue;
                Raylib.DrawMesh(s, flatMaterial, seamLift);
                draws++;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            // The shadows are translucent, so they are drawn after the solid pieces and leave the
            // depth buffer alone. Depth testing stays on, which hides them where a nearer surface
            // is already drawn.
            Rlgl.DisableDepthMask();
            flatMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(20, 10, 40, 66);
            foreach (var (mesh, _, _) in pieces)
            {
                Raylib.DrawMesh(mesh, flatMaterial, shadowShift);
                draws++;
            }
            Rlgl.DrawRenderBatchActive();
            // Depth writes have to return before the next frame, whose pieces need them.
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Hud(font);
            // Saves a picture of the last frame if a path follows the option. It must happen
            // before EndDrawing swaps the buffers, and the flush brings the queued HUD into the
            // image.
            if (frame == frames - 1 && Array.IndexOf(args, "--screenshot") is var si and >= 0 && si + 1 < args.Length)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Path.GetFullPath(args[si + 1]));
                Raylib.UnloadImage(image);
            }
            // Stops before EndDrawing, so it covers preparing and submitting the frame; the sample
            // taken after it also includes the final flush and the buffer swap.
            if (frame >= WarmUp) work.Add((clock.Elapsed - start).TotalMilliseconds);
            Raylib.EndDrawing();
            if (frame == 0) firstFrame = (DateTime.Now - launch).TotalMilliseconds;
            if (frame >= WarmUp) times.Add((clock.Elapsed - start).TotalMilliseconds);
        }
        // Processor time of all threads divided by the measured frames. The lower bound of 1
        // avoids dividing by zero when the loop ended during warm-up.
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / Math.Max(1, times.Count);
        // The band meshes were uploaded separately and need their own release; the piece meshes
        // belong to the model and go with it.
        foreach (var (_, _, seams) in pieces)
            if (seams is { } s) Raylib.UnloadMesh(s);
        Raylib.UnloadFont(font);
        Raylib.UnloadModel(model);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(flat);
        Raylib.CloseWindow();
        times.Sort();
        work.Sort();
        // Takes the upper middle value, index 135 of 270, and prints 0 when nothing was measured.
        var median = times.Count == 0 ? 0 : times[times.Count / 2];
        Console.WriteLine(string.Create(Inv, $"frames {frames}: work median {(work.Count == 0 ? 0 : work[work.Count / 2]):F2} ms"));
        // the board is whole in the first frame: the model is loaded before it
        Console.WriteLine(string.Create(Inv,
            $"bench: frame median {median:F2} ms; cpu {cpu:F2} ms/frame; mesh draws {draws}; first frame {firstFrame:F0} ms; first board frame {firstFrame:F0} ms"));
        return 0;
    }

    /// <summary>
    /// Positions are pixels laid out for the 540 by 960 window, so it has to be called after
    /// EndMode3D and does not adapt to another size.
    /// </summary>
    private static void Hud(Font font)
    {
        var white = new RlColor(255, 255, 255, 90);
        Raylib.DrawCircle(50, 55, 31, white);
        Raylib.DrawRectangleRounded(new Rectangle(150, 52, 180, 7), 1, 8, white);
        Raylib.DrawCircle(132, 55, 26, new RlColor(255, 120, 30, 255));
        Raylib.DrawCircle(368, 55, 26, white);
        Raylib.DrawRectangleRounded(new Rectangle(428, 32, 106, 46), 1, 12, white);
        Raylib.DrawTextEx(font, "76", new Vector2(118, 40), 28, 0, RlColor.White);
        Raylib.DrawTextEx(font, "77", new Vector2(354, 40), 28, 0, RlColor.White);
        Raylib.DrawTextEx(font, "5", new Vector2(488, 40), 28, 0, RlColor.White);
        Raylib.DrawTextEx(font, "FIND A SLOTH", new Vector2(165, 118), 32, 0, RlColor.White);
        for (var i = 0; i < 3; i++)
        {
            Raylib.DrawCircle(48, 380 + i * 85, 33, new RlColor(60, 140, 240, 255));
            Raylib.DrawCircle(440 + i * 40, 100, 8, white);
        }
    }

    /// <summary>A band just inside the outline of each front face, as the game's seams are.</summary>
    private static unsafe Mesh? Seams(Mesh mesh)
    {
        // An edge that belongs to a single front triangle lies on the outline, while one shared by
        // two is inside. A flat square of two triangles has five edges; its diagonal counts twice,
        // leaving four bands of six vertices. The span reads the model's own memory, so the model
        // must still be loaded.
        var v = new ReadOnlySpan<Vector3>(mesh.Vertices, mesh.VertexCount);
        var count = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        // Gives indexed and plain meshes one way of access: without an index array, the vertices
        // already stand in triangle order.
        int Index(int i) => mesh.Indices != null ? mesh.Indices[i] : i;
        var edges = new Dictionary<(Vector2, Vector2), (int Count, Vector3 A, Vector3 B, Vector3 Third)>();
        // Rounds to steps of 1/4096 so that split copies of a corner meet in one key: 0.50001
        // becomes 2048 / 4096 = 0.5. Z is left out, so edges are matched as seen from the front.
        static Vector2 Key(Vector3 p) => new(MathF.Round(p.X * 4096) / 4096, MathF.Round(p.Y * 4096) / 4096);
        for (var i = 0; i + 2 < count; i += 3)
        {
            Vector3 a = v[Index(i)], b = v[Index(i + 1)], c = v[Index(i + 2)];
            var n = Vector3.Cross(b - a, c - a);
            // Drops triangles of almost no area before normalising, which would give NaN for a
            // zero vector, then those tilted more than about 45 degrees from facing positive Z.
            if (n.LengthSquared() < 1e-12f || Vector3.Normalize(n).Z < 0.7f) continue;
            foreach (var (p, q, o) in new[] { (a, b, c), (b, c, a), (c, a, b) })
            {
                var key = (Key(p), Key(q));
                // Neighbouring triangles walk their shared edge in opposite directions. Putting
                // the smaller X first, then the smaller Y, gives both the same key.
                if (key.Item2.X < key.Item1.X || (key.Item2.X == key.Item1.X && key.Item2.Y < key.Item1.Y)) key = (key.Item2, key.Item1);
                edges[key] = edges.TryGetValue(key, out var e) ? e with { Count = e.Count + 1 } : (1, p, q, o);
            }
        }
        var verts = new List<Vector3>();
        foreach (var e in edges.Values.Where(e => e.Count == 1))
        {
            var dir = e.B - e.A;
            // The band is laid out in the XY plane. An edge that runs straight along Z has no
            // length left there and is skipped.
            dir.Z = 0;
            if (dir.LengthSquared() < 1e-10f) continue;
            var inward = Vector3.Normalize(new Vector3(-dir.Y, dir.X, 0));
            // The perpendicular may point either way, so it is turned towards the triangle's third
            // corner. For an edge from (0,0) to (1,0) with the third corner at (0,-1), it starts
            // as (0,1), the dot product is -1, and it becomes (0,-1).
            if (Vector3.Dot(inward, e.Third - e.A) < 0) inward = -inward;
            var a1 = e.A + inward * 0.017f;
            var b1 = e.B + inward * 0.017f;
            // Two triangles form the strip from the edge to its shifted copy. Their winding
            // depends on the flip above, which is why BareLoop turns culling off for them.
            verts.AddRange(new[] { e.A, e.B, b1, e.A, b1, a1 });
        }
        // Null means there is nothing to draw, and BareLoop skips the piece. The limit of 65535
        // allows 10922 edges, as 10923 would need 65538 vertices.
        if (verts.Count == 0 || verts.Count > ushort.MaxValue) return null;
        var m = new Mesh(verts.Count, verts.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        verts.ToArray().AsSpan().CopyTo(m.VerticesAs<Vector3>());
        m.NormalsAs<Vector3>().Fill(Vector3.UnitZ);
        // Copies the arrays to the graphics card, so a window must be open. The caller owns the
        // mesh and has to unload it.
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
