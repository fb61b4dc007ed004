using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The one place analytics and social reports pass: they go out only on a phone or tablet and
/// only when the player has consented. Ad reports do not come through here.
/// </summary>
public static class Reports
{
    public static bool Allowed => Device.IsPhoneOrTablet && VantrePromoManager.IsGDPRAccepted;

    public static void Design(string eventName, float? value = null)
    {
        if (Allowed) Analytics.DesignEvent(eventName, value);
    }

    public static void Progression(ProgressionStatus status, string p1, string? p2 = null, string? p3 = null, int? score = null)
    {
        if (Allowed) Analytics.ProgressionEvent(status, p1, p2, p3, score);
    }

    public static void Resource(ResourceFlow flow, string currency, float amount, string itemType, string itemId)
    {
        if (Allowed) Analytics.ResourceEvent(flow, currency, amount, itemType, itemId);
    }

    public static void Social(string name, IReadOnlyDictionary<string, object?>? values = null)
    {
        if (Allowed) SocialSdk.LogAppEvent(name, values);
    }
}
