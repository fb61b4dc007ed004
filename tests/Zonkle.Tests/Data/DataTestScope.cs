/*
 * Support shared by the data tests: one class isolates the static state and the other records
 * store traffic. The scope's constructor reads each static before replacing it, and Dispose puts
 * the earlier values back, so a scope has to be disposed and must not overlap with another test
 * that uses the same statics. A RecordingPreferencesStore can be handed to the scope, after which
 * calls made through the static Prefs land in its Calls list.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Data;

/// <summary>
/// Gives a test its own data folder, an empty in-memory store and a fixed clock, and puts back
/// whatever the statics held before.
/// </summary>
public sealed class DataTestScope : IDisposable
{
    private readonly IPreferencesStore? _previousStore;
    private readonly string? _previousFolder;
    private readonly IClock _previousClock;
    private readonly bool _previousToConsole;
    private readonly List<GalleryItem> _previousGallery;

    public DataTestScope(IPreferencesStore? store = null)
    {
        // Null means that no store was open. Dispose then resets Prefs instead of assigning a
        // store.
        _previousStore = Prefs.IsOpen ? Prefs.Store : null;
        // Reading the path can throw InvalidOperationException; null then records that there is no
        // earlier folder to put back.
        try { _previousFolder = DataFolder.Path; } catch (InvalidOperationException) { _previousFolder = null; }
        _previousClock = Zonkle.Platform.Clock.Source;
        _previousToConsole = Log.ToConsole;
        _previousGallery = GalleryDataStorage.galleryItems;

        _folder = new TempFolder("data");
        Store = store ?? new MemoryPreferencesStore();
        Prefs.Store = Store;
        DataFolder.Path = Folder;
        // Local 14:30 at UTC+2, which is 12:30 UTC. A clock that stands still lets tests compare
        // times exactly.
        Clock = new ManualClock(new DateTime(2024, 5, 17, 14, 30, 0), TimeSpan.FromHours(2));
        Zonkle.Platform.Clock.Source = Clock;
        Log.ToConsole = false;
        // Warnings reads the shared log, so entries left by earlier tests have to go before this
        // one starts.
        Log.ClearMemory();
        GalleryDataStorage.galleryItems = new List<GalleryItem>();
    }

    private readonly TempFolder _folder;

    public string Folder => _folder.Path;
    public IPreferencesStore Store { get; }
    public ManualClock Clock { get; }

    public string LevelsPath => Path.Combine(Folder, "levels.dat");
    public string GalleryPath => Path.Combine(Folder, "gallery.dat");

    /// <summary>
    /// Evaluated anew at each enumeration, so it reflects what has been logged up to that moment.
    /// </summary>
    public static IEnumerable<string> Warnings =>
        Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Dispose()
    {
        // The scope owns its store, including one passed in by the caller, and closes it before
        // the earlier store returns.
        Store.Dispose();
        if (_previousStore != null) Prefs.Store = _previousStore; else Prefs.Reset();
        if (_previousFolder != null) DataFolder.Path = _previousFolder;
        Zonkle.Platform.Clock.Source = _previousClock;
        Log.ToConsole = _previousToConsole;
        GalleryDataStorage.galleryItems = _previousGallery;
        _folder.Dispose();
    }
}

/// <summary>A store that records every write and delete, in order.</summary>
public sealed class RecordingPreferencesStore : IPreferencesStore
{
    private readonly MemoryPreferencesStore _inner = new();

    /// <summary>
    /// Holds writes and deletes only; reads pass through unrecorded. A delete has a null value.
    /// </summary>
    public List<(string Op, string Key, object? Value)> Calls { get; } = new();

    /// <summary>
    /// A live view that keeps repeats, so a key deleted twice appears twice.
    /// </summary>
    public IEnumerable<string> Deleted => Calls.Where(c => c.Op == "delete").Select(c => c.Key);
    public IEnumerable<(string Key, object? Value)> Written => Calls.Where(c => c.Op == "set").Select(c => (c.Key, c.Value));

    public int GetInt(string key, int defaultValue) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue) => _inner.GetString(key, defaultValue);
    public bool HasKey(string key) => _inner.HasKey(key);

    public void SetInt(string key, int value) { Calls.Add(("set", key, value)); _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Calls.Add(("set", key, value)); _inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Calls.Add(("set", key, value)); _inner.SetString(key, value); }
    public void DeleteKey(string key) { Calls.Add(("delete", key, null)); _inner.DeleteKey(key); }

    public void Dispose() => _inner.Dispose();
}
