/*
 * Turns game-relative asset paths into full file paths under one root folder. The root is located
 * on first use and then cached, so later changes to the environment variable have no effect unless
 * Root is set.
 */
namespace Zonkle.Platform;

/// <summary>Finds the game's assets folder.</summary>
public static class AssetPaths
{
    private static string? _root;

    /// <summary>ZONKLE_ASSETS, else an "assets" folder beside the program or in a parent folder.</summary>
    public static string Root
    {
        get => _root ??= Locate();
        set => _root = value;
    }

    /// <summary>
    /// Leading slashes go because Path.Combine drops the root when the second path is rooted.
    /// </summary>
    public static string Resolve(string path) => System.IO.Path.Combine(Root, path.TrimStart('/'));

    public static bool Exists(string path) => File.Exists(Resolve(path));

    private static string Locate()
    {
        var env = Environment.GetEnvironmentVariable("ZONKLE_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return System.IO.Path.GetFullPath(env);
        // The first pass wants credits.md inside, so an unrelated nearer "assets" folder does not
        // win over the game's own.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(System.IO.Path.Combine(candidate, "credits.md"))) return candidate;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
