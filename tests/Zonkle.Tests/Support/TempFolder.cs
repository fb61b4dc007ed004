namespace Zonkle.Tests;

/// <summary>
/// A folder of its own under the system's temp folder for one test (or one fixture), removed with
/// everything in it on dispose. It stands for its path wherever a path is asked for.
/// </summary>
public sealed class TempFolder : IDisposable
{
    /// <param name="name">A word for the folder's name, so a folder left by a killed run says whose it was.</param>
    /// <param name="create">False where the code under test must make the folder itself.</param>
    public TempFolder(string name, bool create = true)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zonkle-" + name + "-" + Guid.NewGuid().ToString("N"));
        if (create) Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public static implicit operator string(TempFolder folder) => folder.Path;

    public override string ToString() => Path;

    public void Dispose()
    {
        // a test that made a file unreadable or a folder read-only may leave a little behind: never a failure
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
