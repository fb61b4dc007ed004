namespace Zonkle.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The engine's debug log: plain lines to stderr and a file, warnings marked; kept in memory for tests.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogEntry> Recent = new();
    private static TextWriter? _file;
    private static string? _filePath;
    private static long _fileBytes;

    /// <summary>A log file is kept under this size: past it, it becomes the one previous file (".1").</summary>
    public const long RotateBytes = 1024 * 1024;

    /// <summary>When false nothing goes to stderr (tests keep the log in memory only).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var line = level switch
        {
            LogLevel.Warning => "WARNING: " + message,
            LogLevel.Error => "ERROR: " + message,
            _ => message,
        };
        lock (Gate)
        {
            if (Recent.Count > 20000) Recent.RemoveRange(0, 10000);
            Recent.Add(new LogEntry(level, message));
            if (ToConsole) Console.Error.WriteLine(line);
            if (_file == null) return;
            try
            {
                var bytes = System.Text.Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
                if (_fileBytes + bytes > RotateBytes && _filePath != null)
                {
                    _file.Dispose();
                    File.Move(_filePath, _filePath + ".1", overwrite: true);
                    _file = Open(_filePath);
                    _fileBytes = 0;
                }
                _fileBytes += bytes;
                _file?.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
            }
        }
    }

    /// <summary>Also append to a log file (the host opens one in the data folder).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _filePath = path;
            _file = Open(path);
            try { _fileBytes = _file != null ? new FileInfo(path).Length : 0; } catch (IOException) { _fileBytes = 0; }
        }
    }

    private static StreamWriter? Open(string path)
    {
        try
        {
            // appended to only: a pipe or link in its place is set aside, never written through
            if (!SafeFile.PrepareAppend(path, "log file")) throw new IOException("it is not a regular file");
            RotateIfFull(path, RotateBytes);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("WARNING: cannot open log file " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Moves a file of at least <paramref name="limit"/> bytes to "path.1" (replacing the older one).</summary>
    public static void RotateIfFull(string path, long limit)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length < limit) return;
        File.Move(path, path + ".1", overwrite: true);
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; _filePath = null; _fileBytes = 0; }
    }

    public static IReadOnlyList<LogEntry> Entries
    {
        // Returns a snapshot, so a caller can enumerate it while other threads keep logging.
        get { lock (Gate) return Recent.ToArray(); }
    }

    public static bool Contains(string message)
    {
        lock (Gate) return Recent.Any(e => e.Message == message);
    }

    public static int Count(string message)
    {
        lock (Gate) return Recent.Count(e => e.Message == message);
    }

    public static void ClearMemory()
    {
        lock (Gate) Recent.Clear();
    }
}
