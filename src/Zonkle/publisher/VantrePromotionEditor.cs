using Zonkle.Platform;

namespace Zonkle.Vantre;

/// <summary>
/// The bridge for desktop and development runs: a consent country whose dialog is the game's own,
/// so the answer is the player's (it never accepts by itself).
/// </summary>
public sealed class VantrePromotionEditor : VantrePromotionInterface
{
    /// <summary>Shows the in-game consent dialog and calls back with the player's answer; set by the dialog.</summary>
    public static Action<Action<bool>>? AskPlayer { get; set; }

    public void Initialize() => VantrePromo.SdkLog(LogLevel.Info, "Editor SDK initialized.");

    public bool IsInGDPRCountry()
    {
        VantrePromo.SdkLog(LogLevel.Info, "Editor isInGDPRCountry : True");
        return true;
    }

    public void ShowGDPR(Action<bool> callback)
    {
        VantrePromo.SdkLog(LogLevel.Info, "Editor showing GDPR.");
        var ask = AskPlayer;
        if (ask == null)
        {
            VantrePromo.SdkLog(LogLevel.Warning, "No consent dialog in this scene; the consent stays as it was.");
            return;
        }
        ask(callback);
    }
}
