using System.Collections;
using System.Globalization;
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Hints and skips for a player who is stuck (from level 2 on): the hint button's face, what a hint costs, the skip.</summary>
public sealed class HintsAndSkips
{
    private readonly LevelManager _level;
    private Sequence? _hintTimer;
    private Sequence? _boardClock;

    public HintsAndSkips(LevelManager level) => _level = level;

    /// <summary>The next hint is one of the free ones.</summary>
    public bool HasFreeHint { get; private set; }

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
        var icon = _level.hintKeyIcon;
        if (DataStorage.GetRemainedFreeHints() > 0)
        {
            SetHintLabel("HINT", Vector2.Zero, LabelFull);
            icon?.Node.SetActive(false);
            HasFreeHint = true;
            return;
        }
        HasFreeHint = false;
        if (DataStorage.GetCurrentGems() >= LevelManager.HintPrice)
        {
            SetHintLabel("HINT\n" + LevelManager.HintPrice.ToString(CultureInfo.InvariantCulture) + " x     ", Vector2.Zero, LabelFull);
            if (icon != null)
            {
                icon.Node.SetActive(true);
                icon.Rect.AnchoredPosition = GemIconPosition;
                icon.Rect.SizeDelta = GemIconSize;
            }
        }
        else if (_level.adIcon == null)
        {
            // no video plays here: the hint is given at once, so the button shows no video
            SetHintLabel("HINT", Vector2.Zero, LabelFull);
            icon?.Node.SetActive(false);
        }
        else
        {
            // the label keeps its full size on the left, the video icon stands beside it
            if (icon != null)
            {
                if (_level.adIcon != null) icon.Sprite = _level.adIcon;
                icon.Color = Color.Black;
                icon.Node.SetActive(true);
                icon.Rect.AnchoredPosition = VideoIconPosition;
                icon.Rect.SizeDelta = VideoIconSize;
            }
            SetHintLabel("HINT", VideoLabelPosition, VideoLabelSize);
        }
    }

    private void SetHintLabel(string text, Vector2 position, Vector2 size)
    {
        if (_level.hintButtonText is not { } label) return;
        label.Text = text;
        label.Rect.AnchoredPosition = position;
        label.Rect.SizeDelta = size;
    }

    public void RequestHintRewardedAd()
    {
        var puzzle = _level.puzzleObject;
        if (puzzle == null || _level.success) return;
        if (HasFreeHint)
        {
            puzzle.HighlightHint();
            DataStorage.UseFreeHint();
        }
        else if (DataStorage.GetCurrentGems() - LevelManager.HintPrice >= 0)
        {
            puzzle.HighlightHint();
            GemAmount.Change(-LevelManager.HintPrice);
        }
        else
        {
            // a video closed early or not shown earns nothing; the desktop has no video and gives the hint
            AdManager.ShowRewardedVideo("Request hint", () =>
            {
                if (!puzzle.IsDestroyed) puzzle.HighlightHint();
            });
        }
        SetHintButtonStatus();
        if (Reports.Allowed)
        {
            Reports.Design("Used Hint", _level.CurrentLevel);
            Reports.Social("Used Hint", new Dictionary<string, object?> { ["Level"] = _level.CurrentLevel, ["Boss"] = _level._isBossLevel });
        }
    }

    public void RequestSkipLevelRewardedAd()
    {
        if (_level.success) return;
        AdManager.ShowRewardedVideo("Request skip", SkipLevel);
    }

    public void SkipLevel()
    {
        if (_level.success || _level.IsDestroyed) return;
        _level.HideAllButtons();
        if (_level.puzzleObject != null)
            foreach (var piece in _level.puzzleObject.PuzzleShapes)
            {
                if (piece.isMainShape) piece.TurnOn();
                else piece.TurnOff();
            }
        if (Reports.Allowed)
        {
            Reports.Design("Used Skip", _level.CurrentLevel);
            Reports.Social("Used Skip", new Dictionary<string, object?> { ["Level"] = _level.CurrentLevel, ["Boss"] = _level._isBossLevel });
        }
        _level.FinishLevel(true);
        _level.CheckKeys(true, false);
    }

    /// <summary>The hint and skip buttons come this many seconds from now (a later toggle keeps this clock).</summary>
    public void StartTimer(float delay) => _hintTimer = _level.StartSequence(ShowHintAndSkipButton(delay), "ShowHintAndSkipButton");

    /// <summary>
    /// A board of many pieces (a boss) also offers its help this many seconds after it starts, touched
    /// or not: a new player studies it long before the first touch. The touch's own timer still runs.
    /// </summary>
    public void StartBoardClock(float delay) => _boardClock = _level.StartSequence(ShowHintAndSkipButton(delay), "ShowHintAndSkipButton");

    /// <summary>How long after the first toggle of a level the hint and skip are offered.</summary>
    public const float TouchHintDelay = 10f;

    /// <summary>After a toggle from level 2 on: the hint and skip come after a while, or at once after many decoys.</summary>
    public void OfferAfterToggle(PuzzleShape piece, int selectedDecoys)
    {
        if (_hintTimer == null) StartTimer(TouchHintDelay);
        if (!piece.isMainShape && selectedDecoys > PuzzleObject.MainShapesCount / 2 && _level.hintButton != null && !_level.hintButton.ActiveSelf)
        {
            _level.StopSequence(_hintTimer);
            _level.StopSequence(_boardClock);
            ShowHintAndSkipNow();
        }
    }

    /// <summary>The figure is found or skipped: the hint and skip buttons go and their timer stops.</summary>
    public void Close()
    {
        foreach (var button in new[] { _level.skipButton, _level.hintButton })
        {
            if (button == null) continue;
            var b = button.GetComponent<UiButton>();
            if (b != null) b.Interactable = false;
            button.GetComponent<Animator>()?.SetTrigger("hide");
        }
        _level.StopSequence(_hintTimer);
        _level.StopSequence(_boardClock);
    }

    internal IEnumerator ShowHintAndSkipButton(float delay)
    {
        yield return Wait.Seconds(delay);
        ShowHintAndSkipNow();
    }

    private void ShowHintAndSkipNow()
    {
        // the second of two clocks finds the buttons up already
        if (_level.success || _level.hintButton is { ActiveSelf: true }) return;
        foreach (var button in new[] { _level.hintButton, _level.skipButton })
        {
            if (button == null) continue;
            button.SetActive(true);
            var b = button.GetComponent<UiButton>();
            if (b != null) b.Interactable = true;
            button.GetComponent<Animator>()?.SetTrigger("show");
        }
    }
}
