namespace Zonkle.Vantre;

/// <summary>The iOS bridge does nothing and is never in a consent country.</summary>
public sealed class VantrePromotionIOS : VantrePromotionInterface
{
    public void Initialize() { }
    public bool IsInGDPRCountry() => false;
    public void ShowGDPR(Action<bool> callback) { }
}
