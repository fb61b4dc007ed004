using System.Collections;
using System.Globalization;
using Zonkle.Platform;
using static Zonkle.LevelManager;

namespace Zonkle;

/// <summary>The level's end: the record written at once, the reward panel and its two choices, and what follows (chest room, fill box or the next scene).</summary>
public sealed class LevelEnd
{
    private readonly LevelManager _level;
    private Sequence? _noThanksSequence;
    private bool _rewardChosen;
    private bool _videoPending;
    private bool _itemsHidden;

    public LevelEnd(LevelManager level) => _level = level;

    /// <summary>Whole seconds from the scene's load to the figure found.</summary>
    public int Duration { get; set; }

    public void FinishLevel(bool skip)
    {
        var level = _level;
        Duration = (int)GameTime.TimeSinceSceneLoad;
        if (Reports.Allowed && !level.PlaysOwnPuzzle)
        {
            Reports.Progression(ProgressionStatus.Complete, level.ProgressionId);
            var duration = Duration.ToString(CultureInfo.InvariantCulture);
            var counter = level.CurrentLevel.ToString(CultureInfo.InvariantCulture);
            if (level._isBossLevel)
                Reports.Social("Boss Level Complete", new Dictionary<string, object?> { ["Boss Level Number"] = counter, ["Duration"] = duration });
            else
                Reports.Social("Level Complete", new Dictionary<string, object?> { ["Level Number"] = counter, ["Duration"] = duration });
        }
        Log.Info("Solved in: " + Duration.ToString(CultureInfo.InvariantCulture) + "s");
        level.success = true;
        level._skipped = skip;
        level.CloseHintAndSkip();
        // a board of the player's own is played beside the levels: the level sequence stays as it was
        if (level.PlaysOwnPuzzle) return;
        if (!level._isBonusLevel) DataStorage.SetBonusLevelPassed(false);
        if (level._isBossLevel)
        {
            DataStorage.SetBossLevelPassed(true);
            if (DataStorage.GetUnlockedBossCount() < LevelsData.bossLevelCount) DataStorage.NewBossUnlocked(true);
        }
        else
        {
            // the played flag reaches the disk before the counter moves on, so a kill between them loses neither
            level.Choice.RecordPlayed();
            DataStorage.SetCurrentLevel(level.CurrentLevel + 1);
            if (skip) DataStorage.SetBossLevelPassed(false);
        }
        DataStorage.SetCurrentLevelIndex(-1, DifficultyTypes.VeryEasy);
    }

    public void GiveGemReward(int count)
    {
        _level.rewardGem?.SetActive(true);
        if (!_level._isBonusLevel) PendingReward.Hold(count);
        if (_level.rewardGemText != null) _level.rewardGemText.Text = count.ToString(CultureInfo.InvariantCulture);
        _level.StartSequence(_level.FallSound(0.75f, 1), "FallSound");
        // the claim says what it pays
        if (_level.claim3xText != null && !_level._isBonusLevel) _level.claim3xText.Text = "CLAIM " + (count * 3).ToString("N0", CultureInfo.InvariantCulture);
        _level.StartSequence(ShowClaimButton(), "ShowClaimButton");
        _noThanksSequence = _level.StartSequence(ShowNoThanksButton(), "ShowNoThanksButton");
    }

    private IEnumerator ShowClaimButton()
    {
        yield return Wait.Seconds(ClaimDelay);
        if (_itemsHidden) yield break;
        var claim = _level._isBonusLevel ? _level.claim5xButtonBonus : _level.claim3xButton;
        if (claim == null) yield break;
        claim.Node.SetActive(true);
        claim.Interactable = true;
    }

    private IEnumerator ShowNoThanksButton()
    {
        yield return Wait.Seconds(NoThanksDelay);
        var button = _level._isBonusLevel ? _level.noThanksButtonBonus : _level.noThanksButton;
        if (button == null) yield break;
        button.Node.SetActive(true);
        button.Interactable = true;
    }

    public void StopNoThanksDelay() => _level.StopSequence(_noThanksSequence);

    public void NoThanks()
    {
        if (_rewardChosen) return;
        _rewardChosen = true;
        HideItems();
        PayLevelGems(_level.puzzleObject?.collectedGems ?? 0);
        CheckKeys(false, false);
    }

    // the level's gems go to the balance and fly there from the reward panel
    private void PayLevelGems(int amount)
    {
        PendingReward.Pay(amount);
        var icon = _level.rewardGem?.GetComponentsInChildren<UiImage>().FirstOrDefault(i => i.Sprite != null);
        if (icon != null) _level.GemFlyer?.Fly(icon.Rect.ScreenRect.Center, amount);
    }

    public void Request3xReward()
    {
        if (_rewardChosen || _videoPending) return;
        var amount = (_level.puzzleObject?.collectedGems ?? 0) * 3;
        _videoPending = true;
        AdManager.ShowRewardedVideo("3x Level gems",
            granted: () =>
            {
                _videoPending = false;
                if (_level.IsDestroyed || _rewardChosen) return;
                _rewardChosen = true;
                HideItems();
                PayLevelGems(amount);
                CheckKeys(false, false);
            },
            notGranted: () =>
            {
                // closed early or not shown: the panel offers both choices again, as the fill box does
                _videoPending = false;
                if (_level.IsDestroyed || _rewardChosen) return;
                StopNoThanksDelay();
                RewardButton.Show(_level.claim3xButton);
                RewardButton.Show(_level.noThanksButton);
            },
            started: started =>
            {
                // with no video ready the panel stays and the player may choose again
                if (!started)
                {
                    _videoPending = false;
                    return;
                }
                StopNoThanksDelay();
                RewardButton.Hide(_level.claim3xButton);
                RewardButton.Hide(_level.noThanksButton);
            });
    }

    /// <summary>
    /// The back key with no panel open. Once the figure is found a waiting reward panel takes it
    /// as "no thanks" (the level's gems, once), and on the way to what follows it does nothing;
    /// so does a press under the cover between screens. False while the level plays, so the
    /// quit question comes up.
    /// </summary>
    public bool AnswerBack()
    {
        var level = _level;
        // the cover between screens is up: the press was meant for the screen that left
        if (level.pressedNextButton || level.transitionAnimator is { ActiveSelf: true }) return true;
        // the memory puzzle's reward panel: back is its plain claim
        if (level.pairPuzzleGenerator is { RewardPanelShown: true } memory)
        {
            memory.ClaimReward();
            return true;
        }
        if (!level.success && !(level._isBonusLevel && level.rewardGem is { ActiveSelf: true })) return false;
        if (level.InHitPhase) return false;
        if (_itemsHidden || _rewardChosen || _videoPending || level.rewardGem is not { ActiveSelf: true }) return true;
        if (level._isBonusLevel) level.bonusManager?.NoThanks();
        else NoThanks();
        return true;
    }

    public void HideItems()
    {
        if (_itemsHidden) return;
        _itemsHidden = true;
        StopNoThanksDelay();
        _level.cheerfulText?.Node.GetComponent<Animator>()?.SetTrigger("hide");
        foreach (var button in new[] { _level.claim3xButton, _level.noThanksButton })
        {
            if (button == null) continue;
            button.Node.GetComponent<Animator>()?.SetTrigger("hide");
            button.Interactable = false;
        }
        _level.rewardGem?.GetComponent<Animator>()?.SetTrigger("exit");
        _level.StartSequence(_level.FallSound(0, 1), "FallSound");
    }

    public static IEnumerator GiveRewardKeys(int count, float delay)
    {
        yield return Wait.RealSeconds(delay);
        GemAmount.Change(count);
    }

    /// <summary>What follows the level: the chest room with three keys, the fill box when it is due, else the next scene.</summary>
    public void CheckKeys(bool skip, bool debug)
    {
        var level = _level;
        if (!level._isBonusLevel)
        {
            level.levelUIAnimator?.SetTrigger("hide");
            level.puzzleObject?.CleanGems();
        }
        if (DataStorage.GetCurrentKeys() > 2)
        {
            level.StartSequence(ShowNineBoxes(skip), "ShowNineBoxes");
            DataStorage.SetCurrentKeys(0);
            return;
        }
        if (skip)
        {
            level.StartSequence(level.ExitWithDelay(debug ? 0.25f : 2.5f), "ExitWithDelay");
            return;
        }
        if (!level._isBossLevel && !level._isBonusLevel && !level.PlaysOwnPuzzle && FillBoxManager.HasSkinToGive(level.collectionManager))
        {
            level.StartSequence(ShowFillBox(), "ShowFillBox");
            return;
        }
        level.NextScene(1.5f, level._isBossLevel || level._isBonusLevel);
    }

    private IEnumerator ShowNineBoxes(bool skip)
    {
        yield return Wait.Seconds(skip ? 2 : 1);
        _level.transitionAnimator?.SetActive(true);
        _level.transitionAnimator?.GetComponent<Animator>()?.SetTrigger("fade out");
        yield return Wait.Seconds(0.5f);
        _level.overlayCamera?.SetActive(true);
        _level.boxManager?.Node.SetActive(true);
    }

    private IEnumerator ShowFillBox()
    {
        yield return Wait.Seconds(0.75f);
        _level.overlayCamera?.SetActive(true);
        _level.fillBoxManager?.Init(_level);
    }
}
