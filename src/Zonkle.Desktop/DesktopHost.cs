using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zonkle.Platform;

namespace Zonkle.Desktop;

/// <summary>
/// The window: runs the engine at 60 Hz, turns the mouse into the finger and Escape into the back
/// key, draws the scene (backdrop UI, world, effects, UI, letterbox bars) and plays sound.
/// </summary>
internal sealed class DesktopHost
{
    private const int WarmUpFrames = 30;

    private readonly DesktopOptions _options;
    private readonly string _dataDir;
    private readonly FrameStats _stats = new(WarmUpFrames);
    // each distinct drawing fault is reported once; one that repeats every frame would flood the log
    private readonly HashSet<string> _drawFaults = new();
    private readonly AutoplayReport _autoplay = new(WarmUpFrames);

    public DesktopHost(DesktopOptions options, string dataDir)
    {
        _options = options;
        _dataDir = dataDir;
    }

    public int Run()
    {
        // raylib crashes instead of failing when it cannot open the display: ask first
        var problem = DisplayProblem(out var x11);
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        _x11 = x11;
        using var heldX11 = x11;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // the interface font and the engine are made on workers while the window opens (neither needs it)
        FontAtlas.Prepare(AssetPaths.Resolve(UiText.DefaultFont), UiRenderer.FontBaseSize, UiRenderer.Codepoints());
        var audio = RaylibAudio.TryOpen();
        Audio.Backend = audio;

        var seed = _options.Seed ?? Random.Shared.Next(1, int.MaxValue);
        // one copy of the game per data folder; a second one shows the progress and writes nothing
        var lockOutcome = DataFolderLock.TryAcquire(_dataDir, out var folderLock);
        using var heldLock = folderLock;
        var readOnlyReason = lockOutcome == DataFolderLock.Outcome.InUse
            ? "Another copy of the game is using the data folder " + _dataDir + "; this copy shows its progress and saves nothing"
            : null;
        var config = new EngineConfig
        {
            DataDir = _dataDir,
            Device = _options.Device,
            Seed = seed,
            RemoteConfigFile = _options.RemoteConfig is { } rc ? Path.GetFullPath(rc) : null,
            ReadOnlyDataReason = readOnlyReason,
            OpenStore = readOnlyReason != null ? folder => SqlitePreferencesStore.OpenReadOnly(folder, readOnlyReason) : SqlitePreferencesStore.Open,
        };
        var gameOptions = new GameOptions
        {
            Fresh = _options.Fresh,
            Autoplay = _options.Autoplay,
            DeveloperKeys = _options.DeveloperKeys,
            Open = _options.Open,
            PuzzleMaker = new Boards.PuzzleMaker(AssetPaths.Root),
            Picture = _options.Picture,
            OpenAfterFrames = _options.OpenAfterFrames,
            PrepareAhead = true,
        };
        if (_options.Picture != null) _dropAt = TimeSpan.Zero;
        var starting = Task.Run(() => new Engine(config, () => ZonkleGame.Install(gameOptions)));
        // with the code compiled ahead this mostly loads its types, which the first board then finds loaded
        CodeWarmUp.Start();

        _window = new DesktopWindow(_options, _dataDir, x11);
        if (!_window.Open())
        {
            Console.Error.WriteLine("zonkle: the window could not be opened (is there a display with OpenGL 3.3?)");
            Stop(starting, audio);
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not "close"
        unsafe
        {
            _win32 = Win32Pointer.Attach((nint)Raylib.GetWindowHandle());
        }
        using var heldWin32 = _win32;
        var benchmark = _options.BenchFrames > 0;
        Raylib.SetTargetFPS(benchmark ? 0 : 60);

        var exitCode = 0;
        Engine? engine = null;
        Renderer? renderer = null;
        try
        {
            engine = starting.GetAwaiter().GetResult();
            Log.Info("Window host started: seed " + seed + ", data folder " + _dataDir);
            WireDesktopServices();
            renderer = new Renderer();
            var census = renderer;
            _autoplay.Census = () => census.Census + ", " + EngineCensus.Line();
            exitCode = Loop(engine, renderer, benchmark);
        }
        finally
        {
            _window.Remember(readOnlyReason != null);
            engine?.Dispose();
            _reminders?.Dispose();
            renderer?.Dispose();
            CloseAudio(audio);
            Raylib.CloseWindow();
        }
        if (_options.Frames > 0 || benchmark) Console.WriteLine(_stats.Summary());
        if (_options.Autoplay) Console.WriteLine(_autoplay.Line());
        return exitCode;
    }

    private X11Display? _x11;
    private Win32Pointer? _win32;
    private DesktopWindow? _window;
    private volatile bool _signalled;

    // SIGTERM and SIGINT end the game through its own quit, between two frames
    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _signalled = true;
    }

    /// <summary>Null when a window can be opened; else the one line that says what is missing.</summary>
    private static string? DisplayProblem(out X11Display? x11)
    {
        x11 = null;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "zonkle: no display to open a window on (DISPLAY is not set; try xvfb-run)"
                : "zonkle: this Wayland session has no XWayland (DISPLAY is not set); the game needs X11: turn XWayland on";
        x11 = X11Display.Open(display, out var problem);
        return problem;
    }

    private DesktopReminders? _reminders;
    private double _nextReminderCheck;

    // links go to the desktop's opener; reminders are kept in the data folder and shown over the session bus
    private void WireDesktopServices()
    {
        var opener = new DesktopUrlOpener();
        Device.UrlOpener = url => opener.Open(url);
        if (Device.IsPhoneOrTablet) return;
        _reminders = new DesktopReminders(_dataDir, DesktopReminders.SessionBusAddress, SystemdUserTimer.TryCreate);
        LocalNotifications.Service = _reminders;
        // a new game starts without the old one's reminders and timers
        if (_options.Fresh) _reminders.CancelAll();
    }

    private void DeliverReminders()
    {
        if (_reminders == null || GameTime.RealTime < _nextReminderCheck) return;
        _nextReminderCheck = GameTime.RealTime + 60;
        // the bus call runs on the reminders' worker; none is shown while the player is looking at the game
        _reminders.DeliverDue(Clock.Now, Raylib.IsWindowFocused());
    }

    private static void CloseAudio(RaylibAudio? audio)
    {
        if (audio == null) return;
        Audio.UnloadAll();
        Audio.Backend = null;
        audio.Dispose();
    }

    /// <summary>Ends a start-up that found no window: the engine made meanwhile is closed again.</summary>
    private static void Stop(Task<Engine> starting, RaylibAudio? audio)
    {
        try
        {
            starting.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("zonkle: start-up failed: " + e.Message);
        }
        CloseAudio(audio);
    }

    private int Loop(Engine engine, Renderer renderer, bool benchmark)
    {
        var frameLimit = benchmark ? _options.BenchFrames : _options.Frames;
        var frames = 0;
        var clock = _clock;
        var last = clock.Elapsed;
        while (true)
        {
            // the close button asks the game to quit exactly as its own quit control does
            if (Raylib.WindowShouldClose() || _signalled) Device.Quit();
            if (engine.QuitRequested) break;

            var now = clock.Elapsed;
            var delta = (float)(now - last).TotalSeconds;
            last = now;
            if (frames == 0 || benchmark || _options.Frames > 0) delta = 1f / 60f; // runs that count frames see steady time

            var workStart = clock.Elapsed;
            _window?.Track();
            var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Input.ScreenSize = screen;
            UiSystem.Viewport = UiSystem.FitViewport(screen.X, screen.Y);
            FeedInput(screen);
            engine.Frame(delta);
            DeliverReminders();

            Raylib.BeginDrawing();
            var measured = _options.ContrastReport != null && frameLimit > 0 && frames + 1 >= frameLimit;
            if (measured)
            {
                renderer.Ui.RecordedLines = new List<UiRenderer.DrawnLine>();
                renderer.Ui.CoveredLines = 0;
            }
            try
            {
                renderer.Draw(GameTime.DeltaTime);
            }
            catch (Exception e)
            {
                // keep the game running
                if (_drawFaults.Count < 32 && _drawFaults.Add(e.GetType().FullName + " at " + e.TargetSite + ": " + e.Message))
                    Log.Error("Drawing failed: " + e);
            }
            frames++;
            var lastFrame = frameLimit > 0 && frames >= frameLimit;
            if (lastFrame && _options.Screenshot != null) SaveScreenshot(_options.Screenshot);
            if (measured) Desktop.ContrastReport.Write(renderer, _options.ContrastReport!);
            _stats.AddWork((clock.Elapsed - workStart).TotalMilliseconds);
            Raylib.EndDrawing();
            _stats.AddFrame((clock.Elapsed - now).TotalMilliseconds, renderer.MeshDraws,
                SceneManager.Current, renderer.BoardComplete && SceneManager.Current?.Name == "Game Scene", PhaseNow(), DevOpen.Opened);
            TimeDroppedPicture(clock.Elapsed, renderer);
            if (_options.Autoplay) ReportAutoplay((clock.Elapsed - now).TotalMilliseconds);

            if (lastFrame)
            {
                Device.Quit();
                break;
            }
        }
        return 0;
    }

    private void ReportAutoplay(double ms)
    {
        var scene = SceneManager.Current;
        var name = scene?.Name ?? "none";
        var top = GameScreenManager.instance?.Top;
        var line = _autoplay.Add(ms, scene, name, top == null ? name : name + " / " + top.GetType().Name);
        if (line == null) return;
        Console.WriteLine(line);
        Log.Info(line);
    }

    private static FrameStats.Phase PhaseNow() => LevelManager.instance is not { } level || SceneManager.Current?.Name != "Game Scene"
        ? FrameStats.Phase.Other
        : level.InHitPhase ? FrameStats.Phase.Hitting : !level.success ? FrameStats.Phase.Selecting : FrameStats.Phase.Other;

    private bool _pointerDownSent;
    private readonly List<bool> _edges = new();

    // a figure for the benchmark: from the drop (or the start, for --picture) to the first frame of the made board
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan? _dropAt;
    private string? _droppedBoardSeen;

    private void TimeDroppedPicture(TimeSpan now, Renderer renderer)
    {
        if (_dropAt is not { } at) return;
        var own = LevelManager.instance?.OwnPuzzleFile;
        if (own == null || own == _droppedBoardSeen || !renderer.BoardComplete) return;
        _droppedBoardSeen = own;
        _dropAt = null;
        var text = "bench: drop to first board frame " + (now - at).TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture) + " ms";
        Log.Info(text);
    }

    private void FeedInput(Vector2 screen)
    {
        var mouse = Raylib.GetMousePosition();
        Vector2 ToEngine(Vector2 p) => new(p.X, screen.Y - p.Y); // the engine measures from the bottom-left
        var pointer = ToEngine(mouse);
        Input.SetPointerPosition(pointer);
        if (_x11 is { ReadsRawButtons: true } x11) FeedRawButtons(x11, pointer, ToEngine);
        else if (_win32 != null) FeedWindowButtons(_win32, pointer);
        else FeedSampledButton(pointer);
        var wheel = Raylib.GetMouseWheelMoveV();
        Input.QueueWheel(wheel.Y != 0 ? wheel.Y : -wheel.X);

        // the queue of pressed keys also holds a key pressed and released within one frame
        var back = false;
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            var k = (KeyboardKey)key;
            // a quick chord (xdotool, a macro key) may be let go before this frame samples it: a
            // modifier that went down earlier in the same queue still counts as held
            if (k is KeyboardKey.LeftShift or KeyboardKey.RightShift) shift = true;
            else if (k is KeyboardKey.LeftControl or KeyboardKey.RightControl) ctrl = true;
            else if (k is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            else if (k == KeyboardKey.Backspace && Input.TextEntry) Input.QueueTyped('\b');
            else if (k is KeyboardKey.Escape or KeyboardKey.Backspace) back = true;
            else if (k == KeyboardKey.F11 || (alt && k is KeyboardKey.Enter or KeyboardKey.KpEnter)) _window?.ToggleFullscreen();
            else if (k == KeyboardKey.Tab) Input.QueueKey(shift ? Input.BackTabKey : Input.TabKey);
            else if (k is KeyboardKey.Enter or KeyboardKey.KpEnter) Input.QueueKey(Input.EnterKey);
            else if (k == KeyboardKey.Space && Input.TextEntry) continue; // typed below, as text
            else if (k == KeyboardKey.Space) Input.QueueKey(Input.SpaceKey);
            else if (ctrl && k == KeyboardKey.Q) Input.QueueKey(Input.QuitKey);
            else if (!_options.DeveloperKeys) continue;
            else if (k is >= KeyboardKey.A and <= KeyboardKey.Z) Input.QueueKey(((char)key).ToString());
            else if (k is >= KeyboardKey.F1 and <= KeyboardKey.F12) Input.QueueKey("F" + (key - (int)KeyboardKey.F1 + 1));
        }
        // releases of the makers' letter keys, for the hold gesture
        if (_options.DeveloperKeys)
            for (var k = KeyboardKey.A; k <= KeyboardKey.Z; k++)
                if (Raylib.IsKeyReleased(k)) Input.QueueKeyUp(((char)(int)k).ToString());
        // a text field takes the letters and spaces typed (with the keyboard's own layout and shift)
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Input.TextEntry && c < 0x10000) Input.QueueTyped((char)c);
        if (back || Raylib.IsKeyPressed(KeyboardKey.Escape) || (Raylib.IsKeyPressed(KeyboardKey.Backspace) && !Input.TextEntry)) Input.QueueBackKey();
        if (Raylib.IsFileDropped())
        {
            foreach (var file in Raylib.GetDroppedFiles()) FileDrops.Queue(file);
            _dropAt = _clock.Elapsed;
        }
    }

    // every press and release the X server sent since the last frame, so a click shorter than a frame
    // is a whole tap; a press counts only over the window (not on its title bar or elsewhere)
    private void FeedRawButtons(X11Display x11, Vector2 pointer, Func<Vector2, Vector2> toEngine)
    {
        _edges.Clear();
        x11.ReadButtons(_edges);
        if (_edges.Count == 0) return;
        var at = x11.Pointer() is { } root ? DesktopWindow.Inside(new Vector2(root.X, root.Y)) : null;
        QueueEdges(at is { } local ? toEngine(local) : pointer, overWindow: at != null);
    }

    // Windows hands the window its presses and releases as messages, only those over it
    private void FeedWindowButtons(Win32Pointer win32, Vector2 pointer)
    {
        _edges.Clear();
        win32.ReadButtons(_edges);
        QueueEdges(pointer, overWindow: true);
    }

    private void QueueEdges(Vector2 position, bool overWindow)
    {
        foreach (var down in _edges)
        {
            if (down && !_pointerDownSent && overWindow)
            {
                Input.QueuePointerDown(position);
                _pointerDownSent = true;
            }
            else if (!down && _pointerDownSent)
            {
                Input.QueuePointerUp(position);
                _pointerDownSent = false;
            }
        }
    }

    // without the server's events (another system, or an X server without XInput 2.1) the button is sampled
    private void FeedSampledButton(Vector2 pointer)
    {
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed)
        {
            Input.QueuePointerDown(pointer);
            _pointerDownSent = true;
        }
        if (released)
        {
            // a release whose press this host never saw still makes a whole click
            if (!_pointerDownSent) Input.QueuePointerDown(pointer);
            Input.QueuePointerUp(pointer);
            _pointerDownSent = false;
        }
    }

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Screenshot folder for '" + full + "' could not be made: " + e.Message);
            return;
        }
        var image = ResolvedFrame();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Log.Info("Screenshot written to " + full);
        else Log.Warning("Screenshot could not be written to " + full);
    }

    /// <summary>
    /// The frame as the player sees it: a multisampled window is resolved into a plain picture
    /// first, as the swap does (reading the window itself gives one sample per pixel).
    /// </summary>
    private static Image ResolvedFrame()
    {
        const uint readFramebuffer = 0x8CA8, drawFramebuffer = 0x8CA9;
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var target = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(target)) return ReadPixels(w, h);
        Rlgl.BindFramebuffer(readFramebuffer, 0);
        Rlgl.BindFramebuffer(drawFramebuffer, target.Id);
        var resolved = GlFlush.Blit(w, h);
        Rlgl.BindFramebuffer(readFramebuffer, resolved ? target.Id : 0);
        var image = ReadPixels(w, h);
        Rlgl.DisableFramebuffer();
        Raylib.UnloadRenderTexture(target);
        return image;
    }

    // the framebuffer at its own size: raylib's screen capture multiplies by the desktop's scale,
    // which this host does not draw with
    private static unsafe Image ReadPixels(int width, int height) =>
        new() { Data = Rlgl.ReadScreenPixels(width, height), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
