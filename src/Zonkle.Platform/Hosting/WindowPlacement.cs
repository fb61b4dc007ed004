using System.Globalization;
using System.Text.Json;

namespace Zonkle.Platform;

/// <summary>Where and how big the window was when the player last left it.</summary>
public sealed record WindowState(int Width, int Height, int? X, int? Y, bool Fullscreen);

/// <summary>
/// The window's size choice: portrait 9:16, as large as the work area allows, never more than the
/// design size times the desktop's scale; and the remembered size, kept in window.json.
/// </summary>
public static class WindowPlacement
{
    public const int DesignWidth = 540;
    public const int DesignHeight = 960;
    public const int MinWidth = 180;
    public const int MinHeight = 320;
    public const string FileName = "window.json";

    /// <summary>
    /// The desktop's scale: GDK_SCALE first (the toolkit setting players set by hand), then Xft.dpi
    /// over 96, then the monitor's content scale; 1 when none says anything sensible.
    /// </summary>
    public static float DesktopScale(string? gdkScale, string? xResources, float monitorScale)
    {
        if (float.TryParse(gdkScale, NumberStyles.Float, CultureInfo.InvariantCulture, out var gdk) && gdk is >= 1 and <= 4)
            return gdk;
        if (XftDpi(xResources) is { } dpi && dpi is >= 48 and <= 480) return MathF.Max(1, dpi / 96f);
        return float.IsFinite(monitorScale) && monitorScale is >= 1 and <= 4 ? monitorScale : 1;
    }

    /// <summary>The Xft.dpi line of the X resource database text, if it has one.</summary>
    public static float? XftDpi(string? xResources)
    {
        if (string.IsNullOrEmpty(xResources)) return null;
        foreach (var raw in xResources.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("Xft.dpi:", StringComparison.Ordinal)) continue;
            if (float.TryParse(line["Xft.dpi:".Length..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dpi)) return dpi;
        }
        return null;
    }

    /// <summary>
    /// The default window for a work area (in pixels, the window manager's frame already taken off):
    /// the largest 9:16 size that fits, at most the design size times the scale.
    /// </summary>
    public static (int Width, int Height) DefaultSize(int workWidth, int workHeight, float scale)
    {
        scale = float.IsFinite(scale) && scale > 0 ? scale : 1;
        var maxHeight = (int)MathF.Round(DesignHeight * scale);
        var height = Math.Min(maxHeight, Math.Max(MinHeight, workHeight));
        if (workWidth > 0) height = Math.Min(height, Math.Max(MinHeight, workWidth * 16 / 9));
        var width = height * 9 / 16;
        return (Math.Max(MinWidth, width), Math.Max(MinHeight, height));
    }

    /// <summary>A remembered window made to fit the screen it opens on now (a smaller monitor, a changed layout).</summary>
    public static WindowState Fit(WindowState state, int workX, int workY, int workWidth, int workHeight)
    {
        // too large for this screen: shrunk with its shape kept
        var f = Math.Min(1.0, Math.Min((double)workWidth / state.Width, (double)workHeight / state.Height));
        var width = Math.Clamp((int)(state.Width * f), MinWidth, Math.Max(MinWidth, workWidth));
        var height = Math.Clamp((int)(state.Height * f), MinHeight, Math.Max(MinHeight, workHeight));
        int? x = state.X, y = state.Y;
        // a place that would leave the window off the work area is forgotten
        if (x is not { } px || y is not { } py || px < workX || py < workY || px + width > workX + workWidth || py + height > workY + workHeight)
            x = y = null;
        return state with { Width = width, Height = height, X = x, Y = y };
    }

    /// <summary>The remembered window, or null (with a warning when the file is there but unreadable).</summary>
    public static WindowState? Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The window settings could not be read, the default window is used: " + e.Message);
            return null;
        }
        var state = Parse(text);
        if (state == null) Log.Warning("The window settings in " + path + " are damaged; the default window is used");
        return state;
    }

    /// <summary>Reads window.json text; null for anything that is not a sensible window.</summary>
    public static WindowState? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!Int(root, "width", out var w) || !Int(root, "height", out var h)) return null;
            if (w < MinWidth || h < MinHeight || w > 16384 || h > 16384) return null;
            int? x = null, y = null;
            if (Int(root, "x", out var px) && Int(root, "y", out var py) && Math.Abs(px) < 65536 && Math.Abs(py) < 65536)
            {
                x = px;
                y = py;
            }
            var full = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            return new WindowState(w, h, x, y, full);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool Int(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    public static string Format(WindowState s)
    {
        var x = s.X is { } px ? px.ToString(CultureInfo.InvariantCulture) : "null";
        var y = s.Y is { } py ? py.ToString(CultureInfo.InvariantCulture) : "null";
        return FormattableString.Invariant(
            $"{{\"width\": {s.Width}, \"height\": {s.Height}, \"x\": {x}, \"y\": {y}, \"fullscreen\": {(s.Fullscreen ? "true" : "false")}}}\n");
    }

    public static void Save(string dataDir, WindowState state)
    {
        try
        {
            AtomicFile.WriteAllBytes(Path.Combine(dataDir, FileName), System.Text.Encoding.UTF8.GetBytes(Format(state)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The window settings could not be saved: " + e.Message);
        }
    }
}
