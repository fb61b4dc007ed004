using System.Collections;
using System.Globalization;
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The level end's and the key's names on the level controller (the work is in <see cref="LevelEnd"/> and <see cref="LevelKeys"/>), and the sequences the scene's animations start.</summary>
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

    /// <summary>"no thanks" shows this long after the burst, after the claim, so the claim is seen first.</summary>
    public const float NoThanksDelay = 2f;

    private LevelEnd? _end;
    internal LevelEnd End => _end ??= new LevelEnd(this);

    internal int _duration { get => End.Duration; set => End.Duration = value; }

    public void FinishLevel(bool skip) => End.FinishLevel(skip);
    public void GiveGemReward(int count) => End.GiveGemReward(count);
    public void StopNoThanksDelay() => End.StopNoThanksDelay();
    public void NoThanks() => End.NoThanks();
    public void Request3xReward() => End.Request3xReward();
    internal bool AnswerBackAtLevelEnd() => End.AnswerBack();
    internal void HideItems() => End.HideItems();
    public IEnumerator GiveRewardKeys(int count, float delay) => LevelEnd.GiveRewardKeys(count, delay);
    public void GiveReward(int count, float delay) => StartSequence(GiveRewardKeys(count, delay), "GiveRewardKeys");
    public void CheckKeys(bool skip, bool debug) => End.CheckKeys(skip, debug);

    // ---- keys ----

    private LevelKeys? _keys;
    internal LevelKeys Keys => _keys ??= new LevelKeys(this);

    /// <summary>True when this level shows a key (decided at level start).</summary>
    public bool HasKey => Keys.HasKey;
    internal Animator? KeyAnimator => Keys.KeyAnimator;
    public static readonly Vector2 KeyHalfSize = LevelKeys.KeyHalfSize;
    private void DecideKey() => Keys.DecideKey();
    /// <summary>The board's extent in the puzzle container, from the pieces' meshes.</summary>
    public bool TryBoardBounds(out Vector2 min, out Vector2 max) => Keys.TryBoardBounds(out min, out max);
    internal void CollectKey(Collider keyCollider) => Keys.CollectKey(keyCollider);

    public void HideCollectionButton(bool deActiveButton)
    {
        // The flag is tested before it is cleared below, so the last hide still plays. Passing
        // false keeps the flag, and ShowCollectionButton can bring the button back.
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
        // Like any iterator it does nothing until started as a sequence. The buttons follow 1.8
        // seconds after the start, 0.5 here and 1.3 in ShowNextLevelButton.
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
