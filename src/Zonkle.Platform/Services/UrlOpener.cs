namespace Zonkle.Platform;

/// <summary>
/// Opens https links with the desktop's own opener (xdg-open, or gio where that is what is present),
/// started directly with the link as its one argument: no shell ever sees the text.
/// </summary>
public sealed class DesktopUrlOpener
{
    private readonly string? _searchPath;

    public DesktopUrlOpener(string? searchPath = null) => _searchPath = searchPath;

    /// <summary>The program and leading arguments that open a link here, or null when the desktop has none.</summary>
    public (string Program, string[] Args)? Opener()
    {
        var xdg = ProgramPath.Find("xdg-open", _searchPath);
        if (xdg != null) return (xdg, Array.Empty<string>());
        var gio = ProgramPath.Find("gio", _searchPath);
        if (gio != null) return (gio, new[] { "open" });
        return null;
    }

    /// <summary>True when the link was handed to the desktop.</summary>
    public bool Open(string url)
    {
        if (!IsSafe(url))
        {
            Log.Warning("Refused to hand a link that is not https to the desktop: " + url);
            return false;
        }
        var opener = Opener();
        if (opener == null)
        {
            Log.Warning("No program to open links with (xdg-open or gio): " + url);
            return false;
        }
        var (program, args) = opener.Value;
        return ProgramPath.Start(program, args.Append(url));
    }

    /// <summary>An absolute https link with a host, and nothing an opener could read as an option.</summary>
    public static bool IsSafe(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0
        && !url.StartsWith('-') && !url.Any(char.IsControl);
}
