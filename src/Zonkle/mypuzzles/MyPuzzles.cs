using Zonkle.Platform;

namespace Zonkle;

/// <summary>One of the player's own boards.</summary>
public sealed class OwnPuzzle
{
    public required string File { get; init; }
    public string Hint { get; set; } = "";
    public Texture? Figure { get; set; }
}

/// <summary>
/// The player's own boards in my-puzzles/ of the data folder, and the work on them. Making a board
/// takes about a second, so every file is read and written on a worker; the main thread only looks
/// at finished results.
/// </summary>
public static class MyPuzzles
{
    public const string FolderName = "my-puzzles";
    public const string Making = "MAKING YOUR PUZZLE…";
    public const string CannotWrite = "YOUR PUZZLES CANNOT BE SAVED: THE DATA FOLDER CANNOT BE WRITTEN";

    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg", ".webp", ".svg"];

    private sealed record Job(string Kind, string File, Func<object?> Work);

    private static readonly Queue<Job> Jobs = new();
    private static Job? _running;
    private static Task<object?>? _task;
    private static bool _scanned;

    public static IPuzzleMaker? Maker { get; private set; }

    /// <summary>Newest first.</summary>
    public static List<OwnPuzzle> Boards { get; } = new();

    /// <summary>The board the next level plays instead of the game's own.</summary>
    public static string? PlayNext { get; set; }

    /// <summary>True while a picture is being made into a board (the banner shows).</summary>
    public static bool IsMaking => _running?.Kind == "make" || Jobs.Any(j => j.Kind == "make");

    /// <summary>The message of the last refusal, or null; the workshop shows it and clears it.</summary>
    public static string? Message { get; set; }

    /// <summary>Raised on the main thread whenever <see cref="Boards"/> changed.</summary>
    public static event Action? Changed;

    public static string Folder => System.IO.Path.Combine(DataFolder.Path, FolderName);

    public static void Install(IPuzzleMaker? maker) => Maker = maker;

    /// <summary>Makes a board of a dropped file (a picture or a shared board); the made board is played as the next level.</summary>
    public static void Make(string file, bool play)
    {
        if (Maker is not { } maker) return;
        if (DataFolder.ReadOnlyReason != null)
        {
            Message = CannotWrite;
            return;
        }
        Jobs.Enqueue(new Job("make", file, () =>
        {
            var made = maker.Make(file, Folder);
            return (made, maker.Describe(made), play);
        }));
    }

    /// <summary>Lists the folder's boards and makes the pictures a player put there (once, at start).</summary>
    public static void Scan()
    {
        if (_scanned || Maker is not { } maker) return;
        _scanned = true;
        var writable = DataFolder.ReadOnlyReason == null;
        Jobs.Enqueue(new Job("scan", Folder, () => ScanFolder(maker, writable)));
    }

    public static void SetHint(OwnPuzzle puzzle, string hint)
    {
        if (Maker is not { } maker || DataFolder.ReadOnlyReason != null) return;
        puzzle.Hint = hint;
        Jobs.Enqueue(new Job("hint", puzzle.File, () =>
        {
            maker.SetHint(puzzle.File, hint);
            return null;
        }));
        Changed?.Invoke();
    }

    public static void Delete(OwnPuzzle puzzle)
    {
        if (DataFolder.ReadOnlyReason != null) return;
        try
        {
            System.IO.File.Delete(puzzle.File);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Own puzzle " + puzzle.File + " could not be deleted: " + e.Message);
            return;
        }
        Boards.Remove(puzzle);
        if (PlayNext == puzzle.File) PlayNext = null;
        Changed?.Invoke();
    }

    /// <summary>Starts the next job and takes in a finished one; called every frame by the workshop.</summary>
    public static void Pump()
    {
        if (_task is { IsCompleted: true } done && _running is { } job)
        {
            _task = null;
            _running = null;
            Finish(job, done);
        }
        if (_task == null && Jobs.Count > 0)
        {
            _running = Jobs.Dequeue();
            _task = Task.Run(_running.Work);
        }
    }

    /// <summary>Waits for every job (tests and quitting); the results are taken in as <see cref="Pump"/> would.</summary>
    public static void Drain()
    {
        while (_task != null || Jobs.Count > 0)
        {
            _task?.Wait(TimeSpan.FromSeconds(30));
            Pump();
        }
    }

    private static void Finish(Job job, Task<object?> task)
    {
        if (task.Exception?.InnerException is { } error)
        {
            if (error is PuzzleRefusedException refused)
            {
                Log.Info("'" + job.File + "' was not made into a puzzle: " + refused.Message + (refused.InnerException is { } why ? " (" + why.Message + ")" : ""));
                Message = refused.Message;
            }
            else
            {
                Log.Error("Own puzzle work on '" + job.File + "' failed: " + error);
                if (job.Kind == "make") Message = "THIS PICTURE CANNOT BE MADE INTO A PUZZLE";
            }
            return;
        }
        switch (task.Result)
        {
            case ValueTuple<string, BoardSummary, bool> (var file, var summary, var play):
                var puzzle = Add(file, summary);
                if (play) Play(puzzle);
                break;
            case ScanResult scan:
                foreach (var (file, summary) in scan.Listed) Add(file, summary);
                if (scan.Refusals.Count > 0) Message = scan.Refusals[^1];
                break;
        }
    }

    private static OwnPuzzle Add(string file, BoardSummary summary)
    {
        var puzzle = Boards.FirstOrDefault(b => b.File == file);
        if (puzzle == null)
        {
            puzzle = new OwnPuzzle { File = file };
            Boards.Insert(0, puzzle);
        }
        puzzle.Hint = summary.Hint;
        puzzle.Figure = summary.Figure is { } png ? new Texture { EncodedPng = png } : null;
        Changed?.Invoke();
        return puzzle;
    }

    /// <summary>Plays an own board now: the game scene is loaded again with it as its level.</summary>
    public static void Play(OwnPuzzle puzzle)
    {
        PlayNext = puzzle.File;
        // a level already won is finishing its rewards, and the loading screen goes on by itself: the board comes with the next level
        if (LevelManager.instance is { success: true } || SceneManager.Current?.Name is not (ZonkleGame.GameScene or ZonkleGame.GalleryScene)) return;
        SceneManager.LoadScene(ZonkleGame.GameScene);
    }

    private static object? ScanFolder(IPuzzleMaker maker, bool writable)
    {
        var folder = Folder;
        if (!Directory.Exists(folder)) return null;
        var listed = new List<(string File, BoardSummary Summary)>();
        var refusals = new List<string>();
        // pictures put into the folder become boards; the picture moves aside so it is made only once
        foreach (var file in writable ? Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToArray() : [])
        {
            if (!PictureExtensions.Contains(System.IO.Path.GetExtension(file).ToLowerInvariant())) continue;
            string aside;
            try
            {
                maker.Make(file, folder);
                aside = "used";
            }
            catch (PuzzleRefusedException e)
            {
                Log.Info("'" + file + "' in my-puzzles was not made into a puzzle: " + e.Message);
                refusals.Add(e.Message);
                aside = "not-used";
            }
            try
            {
                var dir = System.IO.Path.Combine(folder, aside);
                Directory.CreateDirectory(dir);
                System.IO.File.Move(file, System.IO.Path.Combine(dir, System.IO.Path.GetFileName(file)), overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("'" + file + "' could not be moved aside: " + e.Message);
            }
        }
        var boards = Directory.GetFiles(folder, "*.glb").Select(f => new FileInfo(f)).OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal);
        foreach (var board in boards)
        {
            try
            {
                listed.Add((board.FullName, maker.Describe(board.FullName)));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Warning("Own puzzle " + board.FullName + " is left out: " + e.Message);
            }
        }
        return new ScanResult(listed, refusals);
    }

    private sealed record ScanResult(List<(string File, BoardSummary Summary)> Listed, List<string> Refusals);

    internal static void ResetStatics()
    {
        try
        {
            _task?.Wait(TimeSpan.FromSeconds(30));
        }
        catch (AggregateException)
        {
        }
        Jobs.Clear();
        _running = null;
        _task = null;
        _scanned = false;
        Maker = null;
        Boards.Clear();
        PlayNext = null;
        Message = null;
        Changed = null;
    }
}
