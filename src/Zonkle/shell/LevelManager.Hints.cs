/*
 * Gives the scene and the other level code one place to reach hints and skips, passing each call
 * on to a single HintsAndSkips bound to this level.
 */
using System.Collections;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The hint and skip buttons' settings and names on the level controller; the work is in <see cref="HintsAndSkips"/>.</summary>
public partial class LevelManager
{
    // ---- scene settings ----
    public Node? hintButton;
    public UiText? hintButtonText;
    public UiImage? hintKeyIcon;
    public string? adIcon;
    public Node? skipButton;

    private HintsAndSkips? _hints;
    /// <summary>
    /// Created on first access and then kept, so the members below all share one state.
    /// </summary>
    internal HintsAndSkips Hints => _hints ??= new HintsAndSkips(this);

    internal bool _hasFreeHint => Hints.HasFreeHint;
    /// <summary>
    /// Read again on each access, with 50 passed as the default, so don't assume two reads agree.
    /// </summary>
    public static int HintPrice => RemoteConfig.GetInt("hintPrice", 50);
    public void SetHintButtonStatus() => Hints.SetHintButtonStatus();
    public void RequestHintRewardedAd() => Hints.RequestHintRewardedAd();
    public void RequestSkipLevelRewardedAd() => Hints.RequestSkipLevelRewardedAd();
    public void SkipLevel() => Hints.SkipLevel();
    /// <summary>
    /// Only hands back the enumerator; its steps advance once the caller runs it, as with
    /// StartSequence.
    /// </summary>
    public IEnumerator ShowHintAndSkipButton(float delay) => Hints.ShowHintAndSkipButton(delay);
    internal void OfferHintAfterToggle(PuzzleShape piece, int selectedDecoys) => Hints.OfferAfterToggle(piece, selectedDecoys);
    internal void CloseHintAndSkip() => Hints.Close();
}
