using System.Collections;
using System.Globalization;
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Hints and skips for a player who is stuck (from level 2 on).</summary>
public partial class LevelManager
{
    // ---- scene settings ----
    public Node? hintButton;
    public UiText? hintButtonText;
    public UiImage? hintKeyIcon;
    public string? adIcon;
    public Node? skipButton;

    // ---- state ----
    public bool _hasFreeHint;
    private Sequence? _hintTimer;

    public static int HintPrice => RemoteConfig.GetInt("hintPrice", 50);

    public void SetHintButtonStatus()
    {
        if (DataStorage.GetRemainedFreeHints() > 0)
        {
            if (hintButtonText != null)
            {
                hintButtonText.Text = "HINT";
                hintButtonText.Rect.AnchoredPosition = Vector2.Zero;
            }
            hintKeyIcon?.Node.SetActive(false);
            _hasFreeHint = true;
            return;
        }
        _hasFreeHint = false;
        if (DataStorage.GetCurrentGems() >= HintPrice)
        {
            if (hintButtonText != null) hintButtonText.Text = "HINT\n" + HintPrice.ToString(CultureInfo.InvariantCulture) + " x     ";
            hintKeyIcon?.Node.SetActive(true);
        }
        else
        {
            if (hintKeyIcon != null)
            {
                if (adIcon != null) hintKeyIcon.Sprite = adIcon;
                hintKeyIcon.Color = Color.Black;
                hintKeyIcon.Node.SetActive(true);
                hintKeyIcon.Rect.AnchoredPosition = new Vector2(24, 0);
            }
            if (hintButtonText != null)
            {
                hintButtonText.Text = "HINT";
                hintButtonText.Rect.AnchoredPosition = new Vector2(-15, 0);
                hintButtonText.Rect.SizeDelta = new Vector2(46, 48);
            }
        }
    }

    public void RequestHintRewardedAd()
    {
        if (puzzleObject == null || success) return;
        if (_hasFreeHint)
        {
            puzzleObject.HighlightHint();
            DataStorage.UseFreeHint();
        }
        else if (DataStorage.GetCurrentGems() - HintPrice >= 0)
        {
            puzzleObject.HighlightHint();
            GemAmount.Change(-HintPrice);
        }
        else if (Device.IsPhoneOrTablet)
        {
            var puzzle = puzzleObject;
            AdManager.ShowRewardedAd(
                _ => Analytics.AdEvent("show", "rewarded video", AdManager.SdkName, "Request hint"),
                rewarded =>
                {
                    // a video closed early or not shown earns nothing
                    if (!rewarded) return;
                    if (!puzzle.IsDestroyed) puzzle.HighlightHint();
                    Analytics.AdEvent("reward received", "rewarded video", AdManager.SdkName, "Request hint");
                });
        }
        else
        {
            puzzleObject.HighlightHint();
        }
        SetHintButtonStatus();
        if (Reports.Allowed)
        {
            Reports.Design("Used Hint", CurrentLevel);
            Reports.Social("Used Hint", new Dictionary<string, object?> { ["Level"] = CurrentLevel, ["Boss"] = _isBossLevel });
        }
    }

    public void RequestSkipLevelRewardedAd()
    {
        if (success) return;
        if (!Device.IsPhoneOrTablet)
        {
            SkipLevel();
            return;
        }
        AdManager.ShowRewardedAd(
            _ => Analytics.AdEvent("show", "rewarded video", AdManager.SdkName, "Request skip"),
            rewarded =>
            {
                if (!rewarded) return;
                SkipLevel();
                Analytics.AdEvent("reward received", "rewarded video", AdManager.SdkName, "Request skip");
            });
    }

    public void SkipLevel()
    {
        if (success || IsDestroyed) return;
        HideAllButtons();
        if (puzzleObject != null)
            foreach (var piece in puzzleObject.PuzzleShapes)
            {
                if (piece.isMainShape) piece.TurnOn();
                else piece.TurnOff();
            }
        if (Reports.Allowed)
        {
            Reports.Design("Used Skip", CurrentLevel);
            Reports.Social("Used Skip", new Dictionary<string, object?> { ["Level"] = CurrentLevel, ["Boss"] = _isBossLevel });
        }
        FinishLevel(true);
        CheckKeys(true, false);
    }

    public IEnumerator ShowHintAndSkipButton(float delay)
    {
        yield return Wait.Seconds(delay);
        ShowHintAndSkipNow();
    }

    private void ShowHintAndSkipNow()
    {
        if (success) return;
        foreach (var button in new[] { hintButton, skipButton })
        {
            if (button == null) continue;
            button.SetActive(true);
            var b = button.GetComponent<UiButton>();
            if (b != null) b.Interactable = true;
            button.GetComponent<Animator>()?.SetTrigger("show");
        }
    }
}
