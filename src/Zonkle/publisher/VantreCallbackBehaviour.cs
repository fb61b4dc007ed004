/*
 * Relays the static VantrePromo events to virtual methods, so a component reacts by overriding a
 * method and leaves the subscriptions to this base. Awake adds the private relays and OnDestroy
 * removes the same ones. The events are static, so a relay left behind would keep a destroyed
 * component reachable and still called.
 */
using Zonkle.Platform;

namespace Zonkle.Vantre;

/// <summary>Base of the components that hear the publisher SDK's events.</summary>
public abstract class VantreCallbackBehaviour : Component
{
    /// <summary>
    /// A subclass with its own Awake has to call base.Awake(), as VantrePromoManager does, or its
    /// overrides are not reached.
    /// </summary>
    protected override void Awake()
    {
        VantrePromo.onGDPRResult += HandleGdpr;
        VantrePromo.onPromotionResult += HandlePromotion;
        VantrePromo.onPromotionClosed += HandleClosed;
        VantrePromo.onErrorRaised += HandleError;
        VantrePromo.onSquareReady += HandleSquare;
    }

    /// <summary>
    /// An override has to call base.OnDestroy() to undo the subscriptions.
    /// </summary>
    protected override void OnDestroy()
    {
        VantrePromo.onGDPRResult -= HandleGdpr;
        VantrePromo.onPromotionResult -= HandlePromotion;
        VantrePromo.onPromotionClosed -= HandleClosed;
        VantrePromo.onErrorRaised -= HandleError;
        VantrePromo.onSquareReady -= HandleSquare;
    }

    private void HandleGdpr(object? sender, OnGDPRResultArgs args) => OnGDPRResult(args);
    private void HandlePromotion(object? sender, OnPromotionResultArgs args) => OnPromotionLoadResult(args);
    private void HandleClosed(object? sender, EventArgs args) => OnPromotionClosed();
    private void HandleError(object? sender, OnSDKErrorArgs args) => OnSDKErrorRaised(args);
    private void HandleSquare(object? sender, EventArgs args) => OnSquareReady();

    public virtual void OnGDPRResult(OnGDPRResultArgs args) { }
    public virtual void OnPromotionLoadResult(OnPromotionResultArgs args) { }
    public virtual void OnPromotionClosed() { }
    public virtual void OnSDKErrorRaised(OnSDKErrorArgs args) { }
    public virtual void OnSquareReady() { }
}
