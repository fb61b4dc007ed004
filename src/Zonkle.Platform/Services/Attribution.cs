namespace Zonkle.Platform;

/// <summary>Local stand-in of the attribution SDK. The developer key is never written out in full.</summary>
public static class Attribution
{
    private static string? _devKey;

    public static bool Initialized { get; private set; }
    public static bool HasDevKey => !string.IsNullOrEmpty(_devKey);

    public static void SetDeveloperKey(string key) => _devKey = key;

    public static void Initialize(string key)
    {
        if (key != _devKey) Log.Warning("Attribution initialised with a key other than the developer key");
        Initialized = true;
        SdkEvents.Record("attribution", "init", "initialize", new Dictionary<string, object?> { ["key"] = Mask(key) });
    }

    public static void TrackEvent(string name, IReadOnlyDictionary<string, string> values) =>
        SdkEvents.Record("attribution", "event", name, values.ToDictionary(p => p.Key, p => (object?)p.Value));

    /// <summary>Shows only enough of a key to tell keys apart.</summary>
    public static string Mask(string key) => key.Length <= 4 ? "****" : key[..2] + new string('*', key.Length - 4) + key[^2..];

    internal static void Reset()
    {
        _devKey = null;
        Initialized = false;
    }
}
