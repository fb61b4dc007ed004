namespace Zonkle.Platform;

/// <summary>Finds the game's assets folder.</summary>
public static class AssetPaths
{
    private static string? _root;

    /// <summary>The assets folder: beside the program, else ZONKLE_ASSETS, else the source tree above the program.</summary>
    public static string Root
    {
        get => _root ??= Locate(AppContext.BaseDirectory, Environment.GetEnvironmentVariable("ZONKLE_ASSETS"));
        set => _root = value;
    }

    /// <summary>
    /// Leading slashes go because Path.Combine drops the root when the second path is rooted.
    /// </summary>
    public static string Resolve(string path) => System.IO.Path.Combine(Root, path.TrimStart('/'));

    public static bool Exists(string path) => File.Exists(Resolve(path));

    /// <summary>
    /// A packaged game carries its assets beside itself, and nothing outside may replace them; the
    /// setting is for a build run from elsewhere; a build in the source tree finds the tree's folder.
    /// A folder counts only when it holds the credits file every assets folder carries.
    /// </summary>
    public static string Locate(string programDir, string? setting)
    {
        var beside = System.IO.Path.Combine(programDir, "assets");
        if (IsAssets(beside)) return System.IO.Path.GetFullPath(beside);
        if (!string.IsNullOrEmpty(setting))
        {
            if (IsAssets(setting)) return System.IO.Path.GetFullPath(setting);
            Log.Warning("ZONKLE_ASSETS is not an assets folder (no credits.md in it): " + setting);
        }
        for (var dir = new DirectoryInfo(programDir).Parent; dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "assets");
            if (IsAssets(candidate)) return candidate;
        }
        Log.Warning("No assets folder found beside " + programDir + ", in ZONKLE_ASSETS or above; the game runs without its content");
        return beside;
    }

    private static bool IsAssets(string dir) => File.Exists(System.IO.Path.Combine(dir, "credits.md"));
}
