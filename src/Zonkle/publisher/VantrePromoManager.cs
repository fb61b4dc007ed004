using Zonkle.Vantre;

namespace Zonkle;

/// <summary>Holds the player's consent answer for the reports that need it.</summary>
public sealed class VantrePromoManager : VantreCallbackBehaviour
{
    public static VantrePromoManager? instance;

    /// <summary>The player's consent; reloaded from the store with every game scene.</summary>
    public static bool IsGDPRAccepted;

    protected override void Awake()
    {
        base.Awake();
        IsGDPRAccepted = DataStorage.GetGDPRStatus();
        instance = this;
    }

    public override void OnGDPRResult(OnGDPRResultArgs args)
    {
        IsGDPRAccepted = args.HasBeenAccepted;
        DataStorage.SetGDPRStatus(IsGDPRAccepted);
    }

    public void ShowGDPRWindow() => VantrePromo.ShowGDPR();

    internal static void ResetStatics()
    {
        instance = null;
        IsGDPRAccepted = false;
    }
}
