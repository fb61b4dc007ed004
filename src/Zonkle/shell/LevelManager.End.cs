using System.Collections;
using System.Globalization;
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Level end: the record, the reward panel, keys and what follows the level.</summary>
public partial class LevelManager
{
    public const string KeyTag = "Key";

    // ---- scene settings ----
    public Node? rewardGem;
    public UiText? rewardGemText;
    public UiButton? claim3xButton;
    public UiButton? noThanksButton;
    public UiButton? claim5xButtonBonus;
    public UiButton? noThanksButtonBonus;
    public Node? keyObject;
    public NineBoxes? boxManager;
    public FillBoxManager? fillBoxManager;
    public Node? changeThemeButton;
    public Node? gameLogo;
    public UiText? claim3xText;

    /// <summary>The claim waits for the burst to settle, so the choice is not made among flying pieces.</summary>
    public const float ClaimDelay = 0.8f;

    // ---- state ----
    public int _duration;
    private Sequence? _noThanksSequence;
    private bool _rewardChosen;

    /// <summary>True when this level shows a key (decided at level start).</summary>
    public bool HasKey { get; private set; }

    private Animator? KeyAnimator => keyObject?.GetComponentInChildren<Animator>(includeInactive: true);

    public void FinishLevel(bool skip)
    {
        _duration = (int)GameTime.TimeSinceSceneLoad;
        if (Reports.Allowed && !PlaysOwnPuzzle)
        {
            Reports.Progression(ProgressionStatus.Complete, ProgressionId);
            var duration = _duration.ToString(CultureInfo.InvariantCulture);
            var level = CurrentLevel.ToString(CultureInfo.InvariantCulture);
            if (_isBossLevel)
                Reports.Social("Boss Level Complete", new Dictionary<string, object?> { ["Boss Level Number"] = level, ["Duration"] = duration });
            else
                Reports.Social("Level Complete", new Dictionary<string, object?> { ["Level Number"] = level, ["Duration"] = duration });
        }
        Log.Info("Solved in: " + _duration.ToString(CultureInfo.InvariantCulture) + "s");
        success = true;
        _skipped = skip;
        foreach (var button in new[] { skipButton, hintButton })
        {
            if (button == null) continue;
            var b = button.GetComponent<UiButton>();
            if (b != null) b.Interactable = false;
            button.GetComponent<Animator>()?.SetTrigger("hide");
        }
        StopSequence(_hintTimer);
        // a board of the player's own is played beside the levels: the level sequence stays as it was
        if (PlaysOwnPuzzle) return;
        if (!_isBonusLevel) DataStorage.SetBonusLevelPassed(false);
        if (_isBossLevel)
        {
            DataStorage.SetBossLevelPassed(true);
            if (DataStorage.GetUnlockedBossCount() < LevelsData.bossLevelCount) DataStorage.NewBossUnlocked(true);
        }
        else
        {
            // the played flag reaches the disk before the counter moves on, so a kill between them loses neither
            if (CurrentLevel > LevelsData.endOfHardCoreLevels && levelToPlayIndex >= 0 && levelToPlayIndex < puzzlePlayedBools.Length)
                puzzlePlayedBools[levelToPlayIndex] = true;
            if (_levels != null) DataStorage.SavePlayedLevels(_levels);
            DataStorage.SetCurrentLevel(CurrentLevel + 1);
            if (skip) DataStorage.SetBossLevelPassed(false);
        }
        DataStorage.SetCurrentLevelIndex(-1, DifficultyTypes.VeryEasy);
    }

    public void GiveGemReward(int count)
    {
        rewardGem?.SetActive(true);
        if (rewardGemText != null) rewardGemText.Text = count.ToString(CultureInfo.InvariantCulture);
        StartSequence(FallSound(0.75f, 1), "FallSound");
        // the claim says what it pays
        if (claim3xText != null && !_isBonusLevel) claim3xText.Text = "CLAIM " + (count * 3).ToString("N0", CultureInfo.InvariantCulture);
        StartSequence(ShowClaimButton(), "ShowClaimButton");
        _noThanksSequence = StartSequence(ShowNoThanksButton(), "ShowNoThanksButton");
    }

    private IEnumerator ShowClaimButton()
    {
        yield return Wait.Seconds(ClaimDelay);
        if (_itemsHidden) yield break;
        var claim = _isBonusLevel ? claim5xButtonBonus : claim3xButton;
        if (claim == null) yield break;
        claim.Node.SetActive(true);
        claim.Interactable = true;
    }

    private IEnumerator ShowNoThanksButton()
    {
        yield return Wait.Seconds(2);
        var button = _isBonusLevel ? noThanksButtonBonus : noThanksButton;
        if (button == null) yield break;
        button.Node.SetActive(true);
        button.Interactable = true;
    }

    public void StopNoThanksDelay() => StopSequence(_noThanksSequence);

    public void NoThanks()
    {
        if (_rewardChosen) return;
        _rewardChosen = true;
        HideItems();
        PayLevelGems(puzzleObject?.collectedGems ?? 0);
        CheckKeys(false, false);
    }

    // the level's gems go to the balance and fly there from the reward panel
    private void PayLevelGems(int amount)
    {
        StartSequence(GiveRewardKeys(amount, 0), "GiveRewardKeys");
        var icon = rewardGem?.GetComponentsInChildren<UiImage>().FirstOrDefault(i => i.Sprite != null);
        if (icon != null) RewardGemFlyer.instance?.Fly(icon.Rect.ScreenRect.Center, amount);
    }

    private bool _videoPending;

    public void Request3xReward()
    {
        if (_rewardChosen || _videoPending) return;
        var amount = (puzzleObject?.collectedGems ?? 0) * 3;
        _videoPending = true;
        AdManager.ShowRewardedVideo("3x Level gems",
            granted: () =>
            {
                _videoPending = false;
                if (IsDestroyed || _rewardChosen) return;
                _rewardChosen = true;
                HideItems();
                PayLevelGems(amount);
                CheckKeys(false, false);
            },
            notGranted: () =>
            {
                // closed early or not shown: the panel offers both choices again, as the fill box does
                _videoPending = false;
                if (IsDestroyed || _rewardChosen) return;
                StopNoThanksDelay();
                RewardButton.Show(claim3xButton);
                RewardButton.Show(noThanksButton);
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
                RewardButton.Hide(claim3xButton);
                RewardButton.Hide(noThanksButton);
            });
    }

    /// <summary>
    /// The back key with no panel open. Once the figure is found a waiting reward panel takes it
    /// as "no thanks" (the level's gems, once), and on the way to what follows it does nothing;
    /// so does a press under the cover between screens. False while the level plays, so the
    /// quit question comes up.
    /// </summary>
    internal bool AnswerBackAtLevelEnd()
    {
        // the cover between screens is up: the press was meant for the screen that left
        if (pressedNextButton || transitionAnimator is { ActiveSelf: true }) return true;
        // the memory puzzle's reward panel: back is its plain claim
        if (pairPuzzleGenerator is { RewardPanelShown: true } memory)
        {
            memory.ClaimReward();
            return true;
        }
        if (!success && !(_isBonusLevel && rewardGem is { ActiveSelf: true })) return false;
        if (InHitPhase) return false;
        if (_itemsHidden || _rewardChosen || _videoPending || rewardGem is not { ActiveSelf: true }) return true;
        if (_isBonusLevel) bonusManager?.NoThanks();
        else NoThanks();
        return true;
    }

    private bool _itemsHidden;

    internal void HideItems()
    {
        if (_itemsHidden) return;
        _itemsHidden = true;
        StopSequence(_noThanksSequence);
        cheerfulText?.Node.GetComponent<Animator>()?.SetTrigger("hide");
        foreach (var button in new[] { claim3xButton, noThanksButton })
        {
            if (button == null) continue;
            button.Node.GetComponent<Animator>()?.SetTrigger("hide");
            button.Interactable = false;
        }
        rewardGem?.GetComponent<Animator>()?.SetTrigger("exit");
        StartSequence(FallSound(0, 1), "FallSound");
    }

    public IEnumerator GiveRewardKeys(int count, float delay)
    {
        yield return Wait.RealSeconds(delay);
        GemAmount.Change(count);
    }

    public void GiveReward(int count, float delay) => StartSequence(GiveRewardKeys(count, delay), "GiveRewardKeys");

    public void CheckKeys(bool skip, bool debug)
    {
        if (!_isBonusLevel)
        {
            levelUIAnimator?.SetTrigger("hide");
            puzzleObject?.CleanGems();
        }
        if (DataStorage.GetCurrentKeys() > 2)
        {
            StartSequence(ShowNineBoxes(skip), "ShowNineBoxes");
            DataStorage.SetCurrentKeys(0);
            return;
        }
        if (skip)
        {
            StartSequence(ExitWithDelay(debug ? 0.25f : 2.5f), "ExitWithDelay");
            return;
        }
        if (!_isBossLevel && !_isBonusLevel && !PlaysOwnPuzzle && FillBoxManager.HasSkinToGive(collectionManager))
        {
            StartSequence(ShowFillBox(), "ShowFillBox");
            return;
        }
        NextScene(1.5f, _isBossLevel || _isBonusLevel);
    }

    private IEnumerator ShowNineBoxes(bool skip)
    {
        yield return Wait.Seconds(skip ? 2 : 1);
        transitionAnimator?.SetActive(true);
        transitionAnimator?.GetComponent<Animator>()?.SetTrigger("fade out");
        yield return Wait.Seconds(0.5f);
        overlayCamera?.SetActive(true);
        boxManager?.Node.SetActive(true);
    }

    private IEnumerator ShowFillBox()
    {
        yield return Wait.Seconds(0.75f);
        overlayCamera?.SetActive(true);
        fillBoxManager?.Init(this);
    }

    // ---- keys ----

    private void DecideKey()
    {
        HasKey = false;
        if (DataStorage.GetCurrentKeys() <= 2)
        {
            if (DataStorage.GetCollectedKeyLevel() == CurrentLevel)
                Log.Info("the key has been already collected");
            else if (DataStorage.IsPreviousLevelKeyCollected())
                HasKey = Rng.Value < RemoteConfig.GetFloat("consecutiveKeyChance", 0.45f);
            else
                HasKey = true;
        }
        DataStorage.SetLevelKeyCollected(false);
        if (HasKey) StartSequence(ShowKey(), "ShowKey");
    }

    private IEnumerator ShowKey()
    {
        yield return Wait.Seconds(1.5f);
        if (keyObject == null || success) yield break;
        AudioManager.instance?.PlayKeyReveal();
        var place = new Vector2(Rng.Range(-2.75f, 2.75f), Rng.Range(-5.7f, -0.5f));
        place = OnTheBoard(place, KeyHalfSize);
        keyObject.LocalPosition = new Vector3(place, -1.8f * TowardCamera);
        keyObject.SetActive(true);
    }

    /// <summary>Half the key's extent on the board, with its turn, bob and lift toward the camera, so it never hangs over the edge.</summary>
    public static readonly Vector2 KeyHalfSize = new(0.8f, 1.35f);

    /// <summary>The board's extent in the puzzle container, from the pieces' meshes.</summary>
    public bool TryBoardBounds(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (puzzleObject == null || puzzleContainer == null || !Matrix4x4.Invert(puzzleContainer.WorldMatrix, out var toLocal)) return false;
        foreach (var piece in puzzleObject.PuzzleShapes)
        {
            if (piece.IsDestroyed || piece.Renderer?.Mesh is not { } mesh) continue;
            var toContainer = piece.Node.WorldMatrix * toLocal;
            for (var i = 0; i < 4; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, mesh.BoundsMax.Z);
                var p = Vector3.Transform(corner, toContainer);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return min.X < max.X && min.Y < max.Y;
    }

    // a point moved inside the board by at least the given half size (kept as drawn when there is no board)
    private Vector2 OnTheBoard(Vector2 point, Vector2 half)
    {
        if (!TryBoardBounds(out var min, out var max)) return point;
        var lo = min + half;
        var hi = max - half;
        return new Vector2(lo.X <= hi.X ? Math.Clamp(point.X, lo.X, hi.X) : (min.X + max.X) / 2,
            lo.Y <= hi.Y ? Math.Clamp(point.Y, lo.Y, hi.Y) : (min.Y + max.Y) / 2);
    }

    private void CollectKey(Collider keyCollider)
    {
        keyCollider.Enabled = false;
        KeyAnimator?.SetTrigger("collect");
        AudioManager.instance?.PlayKeyCollect();
        var old = DataStorage.GetCurrentKeys();
        DataStorage.SetCurrentKeys(old + 1);
        StartSequence(ShowKeysUI(old), "ShowKeysUI");
        DataStorage.SetLevelKeyCollected(true);
        DataStorage.SetCollectedKeyLevel(CurrentLevel);
    }

    private IEnumerator ShowKeysUI(int currentKeys)
    {
        yield return Wait.Seconds(0.25f);
        var slot = currentKeys > 2 ? 2 : currentKeys;
        if (slot < keys.Length) keys[slot].SetActive(true);
    }

    public void HideCollectionButton(bool deActiveButton)
    {
        if (_collectionButtonActive) collectionButton?.GetComponent<Animator>()?.SetTrigger("hide");
        if (deActiveButton) _collectionButtonActive = false;
    }

    public void ShowCollectionButton()
    {
        if (_collectionButtonActive) collectionButton?.GetComponent<Animator>()?.SetTrigger("show");
    }

    // ---- sequences the scene's animations may start ----

    public IEnumerator Celebrate()
    {
        yield return Wait.Seconds(0.5f);
        HapticFeedbackManager.instance?.Notification(NotificationFeedbackType.Success);
        ConfettiParticleSystem?.Play();
        StartSequence(ShowNextLevelButton(), "ShowNextLevelButton");
    }

    private IEnumerator ShowNextLevelButton()
    {
        yield return Wait.Seconds(1.3f);
        claim3xButton?.Node.SetActive(true);
        changeThemeButton?.SetActive(true);
    }

    public IEnumerator ShowButtons()
    {
        yield return Wait.Seconds(0.5f);
        changeThemeButton?.SetActive(true);
        claim3xButton?.Node.SetActive(true);
        gameLogo?.SetActive(false);
    }
}
