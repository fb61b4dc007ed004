namespace Zonkle.Platform;

public enum DevicePlatform { Desktop, Android, IOS }

/// <summary>The device the game runs on; desktop by default, or an emulated phone.</summary>
public static class Device
{
    public static DevicePlatform Platform { get; set; } = DevicePlatform.Desktop;

    /// <summary>True on a phone or tablet (the emulated profiles).</summary>
    public static bool IsPhoneOrTablet => Platform != DevicePlatform.Desktop;

    public static bool QuitRequested { get; private set; }

    /// <summary>Opened URLs (desktop hands them to the system opener without a shell).</summary>
    public static List<string> OpenedUrls { get; } = new();

    public static Action<string>? UrlOpener { get; set; }

    public static int VibrationCount { get; private set; }

    public static int TargetFrameRate { get; set; } = 60;

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Application quit requested");
    }

    /// <summary>
    /// Opens a link: an emulated phone records it (store deep links included); the desktop hands only
    /// https links to its opener and never a store deep link.
    /// </summary>
    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "https" && uri.Scheme != "http" && uri.Scheme != "market"))
        {
            Log.Warning("Refused to open a URL that is not http(s): " + url);
            return;
        }
        if (IsPhoneOrTablet)
        {
            OpenedUrls.Add(url);
            return;
        }
        if (uri.Scheme != "https")
        {
            Log.Warning("Refused to hand a link that is not https to the desktop: " + url);
            return;
        }
        OpenedUrls.Add(url);
        UrlOpener?.Invoke(url);
    }

    public static void Vibrate()
    {
        VibrationCount++;
    }

    internal static void Reset(DevicePlatform platform)
    {
        Platform = platform;
        QuitRequested = false;
        OpenedUrls.Clear();
        VibrationCount = 0;
        TargetFrameRate = 60;
    }
}
