/*
 * Turns each analytics call into one SdkEvents record on the "analytics" channel, with a kind, a
 * name and usually a dictionary of details. Initialized only tells whether Initialize has run
 * since the last Reset; the event methods don't consult it.
 */
namespace Zonkle.Platform;

public enum ProgressionStatus { Start, Complete, Fail }

public enum ResourceFlow { Source, Sink }

/// <summary>Local stand-in of the analytics SDK.</summary>
public static class Analytics
{
    public static bool Initialized { get; private set; }

    public static void Initialize()
    {
        Initialized = true;
        SdkEvents.Record("analytics", "init", "initialize");
    }

    public static void DesignEvent(string eventName, float? value = null) =>
        SdkEvents.Record("analytics", "design", eventName, new Dictionary<string, object?> { ["value"] = value });

    /// <summary>
    /// The record is named after p1, and omitted arguments stay in the dictionary as null. The
    /// status is stored as its enum member name, such as "Complete", so renaming a member changes
    /// the recorded data.
    /// </summary>
    public static void ProgressionEvent(ProgressionStatus status, string p1, string? p2 = null, string? p3 = null, int? score = null) =>
        SdkEvents.Record("analytics", "progression", p1, new Dictionary<string, object?>
        {
            ["status"] = status.ToString(), ["p1"] = p1, ["p2"] = p2, ["p3"] = p3, ["score"] = score,
        });

    /// <summary>
    /// The currency names the record; the direction is told by "flow", as the amount is passed on
    /// unchanged.
    /// </summary>
    public static void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        SdkEvents.Record("analytics", "resource", currency, new Dictionary<string, object?>
        {
            ["flow"] = flow.ToString(), ["amount"] = amount, ["itemType"] = itemType, ["itemId"] = itemId,
        });

    public static void AdEvent(string action, string adType, string sdkName, string placement) =>
        SdkEvents.Record("analytics", "ad", action, new Dictionary<string, object?>
        {
            ["adType"] = adType, ["sdk"] = sdkName, ["placement"] = placement,
        });

    internal static void Reset() => Initialized = false;
}
