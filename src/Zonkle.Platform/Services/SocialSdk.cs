/*
 * Marks the social SDK as initialised and passes its events to SdkEvents.Record under the sdk name
 * "social"; LogAppEvent records whether or not Initialize ran.
 */
namespace Zonkle.Platform;

/// <summary>Local stand-in of the social SDK.</summary>
public static class SocialSdk
{
    public static bool Initialized { get; private set; }

    public static void Initialize()
    {
        Initialized = true;
        SdkEvents.Record("social", "init", "initialize");
    }

    public static void LogAppEvent(string name, IReadOnlyDictionary<string, object?>? values = null) =>
        SdkEvents.Record("social", "appEvent", name, values);

    internal static void Reset() => Initialized = false;
}
