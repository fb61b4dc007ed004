/*
 * Sends each message through Write to a bounded memory list, optionally stderr, and a file if one
 * is open. One lock guards the list and the writer, so lines from several threads do not
 * interleave. Logging works before OpenFile and after CloseFile; only the file output is skipped.
 */
namespace Zonkle.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The engine's debug log: plain lines to stderr and a file, warnings marked; kept in memory for tests.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogEntry> Recent = new();
    private static TextWriter? _file;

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
            // Trims in bulk so that the costly shift is rare: at 20001 entries the oldest 10000
            // go, and this message makes 10002. Queries see only what remains.
            if (Recent.Count > 20000) Recent.RemoveRange(0, 10000);
            // Stores the message without its prefix, so Contains and Count must be given the exact
            // unprefixed text.
            Recent.Add(new LogEntry(level, message));
            if (ToConsole) Console.Error.WriteLine(line);
            // A failed write drops the writer, so later messages skip the file until OpenFile runs
            // again.
            try { _file?.WriteLine(line); } catch (IOException) { _file = null; }
        }
    }

    /// <summary>Also append to a log file (the host opens one in the data folder).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            try
            {
                // Append keeps lines already in the file, and the share mode lets others open it
                // meanwhile.
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _file = new StreamWriter(stream) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine("WARNING: cannot open log file " + path + ": " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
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
