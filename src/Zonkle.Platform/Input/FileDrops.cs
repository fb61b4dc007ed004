namespace Zonkle.Platform;

/// <summary>Files dropped on the window, in the order they came. The host (or a test) queues them; the game takes them.</summary>
public static class FileDrops
{
    private static readonly Lock Gate = new();
    private static readonly Queue<string> Pending = new();

    public static void Queue(string path)
    {
        lock (Gate) Pending.Enqueue(path);
    }

    /// <summary>Every file dropped since the last call.</summary>
    public static List<string> TakeAll()
    {
        lock (Gate)
        {
            var all = Pending.ToList();
            Pending.Clear();
            return all;
        }
    }

    public static void Reset()
    {
        lock (Gate) Pending.Clear();
    }
}
