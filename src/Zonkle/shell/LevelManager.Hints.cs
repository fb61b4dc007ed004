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

    // the faces of the hint button: label place and size, icon place and size
    private static readonly Vector2 LabelFull = new(250, 130);
    private static readonly Vector2 VideoLabelPosition = new(-45, 0);
    private static readonly Vector2 VideoLabelSize = new(160, 110);
    private static readonly Vector2 VideoIconPosition = new(80, 0);
    private static readonly Vector2 VideoIconSize = new(80, 80);
    private static readonly Vector2 GemIconPosition = new(52, 26);
    private static readonly Vector2 GemIconSize = new(46, 46);

    public void SetHintButtonStatus()
    {
        if (DataStorage.GetRemainedFreeHints() > 0)
        {
            SetHintLabel("HINT", Vector2.Zero, LabelFull);
            hintKeyIcon?.Node.SetActive(false);
            _hasFreeHint = true;
            return;
        }
        _hasFreeHint = false;
        if (DataStorage.GetCurrentGems() >= HintPrice)
        {
            SetHintLabel("HINT\n" + HintPrice.ToString(CultureInfo.InvariantCulture) + " x     ", Vector2.Zero, LabelFull);
            if (hintKeyIcon != null)
            {
                hintKeyIcon.Node.SetActive(true);
                hintKeyIcon.Rect.AnchoredPosition = GemIconPosition;
                hintKeyIcon.Rect.SizeDelta = GemIconSize;
            }
        }
        else
        {
            // the label keeps its full size on the left, the video icon stands beside it
            if (hintKeyIcon != null)
            {
                if (adIcon != null) hintKeyIcon.Sprite = adIcon;
                hintKeyIcon.Color = Color.Black;
                hintKeyIcon.Node.SetActive(true);
                hintKeyIcon.Rect.AnchoredPosition = VideoIconPosition;
                hintKeyIcon.Rect.SizeDelta = VideoIconSize;
            }
            SetHintLabel("HINT", VideoLabelPosition, VideoLabelSize);
        }
    }

    private void SetHintLabel(string text, Vector2 position, Vector2 size)
    {
        if (hintButtonText == null) return;
        hintButtonText.Text = text;
        hintButtonText.Rect.AnchoredPosition = position;
        hintButtonText.Rect.SizeDelta = size;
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
        else
        {
            // a video closed early or not shown earns nothing; the desktop has no video and gives the hint
            var puzzle = puzzleObject;
            AdManager.ShowRewardedVideo("Request hint", () =>
            {
                if (!puzzle.IsDestroyed) puzzle.HighlightHint();
            });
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
        AdManager.ShowRewardedVideo("Request skip", SkipLevel);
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
