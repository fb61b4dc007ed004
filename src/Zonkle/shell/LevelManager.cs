using System.Collections;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The level controller of the game scene: scene flow, the counter display, and the level.</summary>
public partial class LevelManager : Component
{
    public static LevelManager? instance;

    /// <summary>The previous scene was left through the fade overlay; survives scene loads.</summary>
    public static bool doTransition;

    /// <summary>Set by the gallery when it returns to the game scene.</summary>
    public static bool TransitionFromGallery;

    // ---- scene settings ----
    public Node? transitionAnimator;
    public Node? quitDialog;
    public UiText? levelText;
    public UiText? nextLevelText;
    public UiImage[] stageIconImages = Array.Empty<UiImage>();
    public Node? bossLevelText;

    // ---- state ----
    public bool pressedNextButton;
    internal bool _isBossLevel;
    internal bool _isBonusLevel;

    private bool _inputDisabled;

    /// <summary>The board takes no input: the level shut it itself, or a panel is open over it.</summary>
    public bool DisableInput => _inputDisabled || GameScreenManager.instance is { HoldsBoardInput: true };

    public int CurrentLevel { get; private set; }

    public static readonly Color StageReachedColor = new(1f, 0.5f, 0f, 1f);

    // the run's single instances, reached here so that the level's parts look nothing up themselves
    internal AudioManager? Audio => AudioManager.instance;
    internal HapticFeedbackManager? Haptics => HapticFeedbackManager.instance;
    internal RewardGemFlyer? GemFlyer => RewardGemFlyer.instance;

    protected override void Awake() => instance = this;

    /// <summary>The stage numbers at both ends of the bar and the icons of the stage's levels.</summary>
    public void ShowLevelCounter()
    {
        var interval = LevelsData.bossInterval;
        // the store never hands out a negative counter; a counter set by other means must not index outside the icons either
        var level = Math.Max(0, CurrentLevel);
        var stage = level / interval + 1;
        var step = level % interval;
        if (levelText != null) levelText.Text = (_isBossLevel ? stage - 1 : stage).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (nextLevelText != null) nextLevelText.Text = (_isBossLevel ? stage : stage + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_isBossLevel)
        {
            for (var i = 0; i < stageIconImages.Length; i++)
            {
                stageIconImages[i].Color = StageReachedColor;
                stageIconImages[i].Node.LocalScale = System.Numerics.Vector3.One;
            }
            if (stageIconImages.Length > interval) stageIconImages[interval].Node.LocalScale = new System.Numerics.Vector3(1.25f);
            bossLevelText?.SetActive(true);
            return;
        }
        for (var i = 0; i <= step && i < stageIconImages.Length; i++) stageIconImages[i].Color = StageReachedColor;
        if (step < stageIconImages.Length)
        {
            var n = stageIconImages[step].Node;
            n.LocalScale *= 1.5f;
        }
    }

    // ---- scene flow ----
    public void NextScene(float delay, bool withTransition) => StartSequence(GoNextScene(delay, withTransition), "GoNextScene");

    public IEnumerator GoNextScene(float delay, bool withTransition)
    {
        yield return Wait.Seconds(delay);
        if (withTransition)
        {
            doTransition = true;
            transitionAnimator?.SetActive(true);
            transitionAnimator?.GetComponent<Animator>()?.SetTrigger("fade out");
        }
        yield return Wait.Seconds(0.5f);
        NextLevel();
    }

    public IEnumerator ExitWithDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        puzzleContainerAnimator?.SetTrigger("exit");
        NextLevel();
    }

    public void NextLevel()
    {
        if (pressedNextButton) return;
        ShinyParticleSystem?.Stop();
        pressedNextButton = true;
        HapticFeedbackManager.ImpactIfAny(ImpactFeedbackPower.Medium);
        SceneManager.LoadScene(_isBossLevel ? ZonkleGame.GalleryScene : ZonkleGame.GameScene);
    }

    public void GoToGallery()
    {
        _isBossLevel = true;
        StartSequence(GoNextScene(0, true), "GoNextScene");
    }

    public void ShowQuitDialog()
    {
        if (quitDialog == null || quitDialog.ActiveSelf) return;
        if (quitDialog.GetComponent<QuitDialog>() is { } screen)
        {
            screen.Open();
            return;
        }
        _inputDisabled = true;
        quitDialog.SetActive(true);
        quitDialog.GetComponent<Animator>()?.SetTrigger("show");
    }

    /// <summary>The quit dialog's cancel control.</summary>
    public void HideQuitDialog()
    {
        if (quitDialog == null || !quitDialog.ActiveSelf) return;
        if (quitDialog.GetComponent<QuitDialog>() is { } screen)
        {
            screen.Close();
            return;
        }
        var animator = quitDialog.GetComponent<Animator>();
        if (animator != null && animator.HasTrigger("hide")) animator.SetTrigger("hide");
        else quitDialog.SetActive(false);
        SetInput(false);
    }

    public void QuitGame() => Device.Quit();

    /// <summary>The level's own switch of the board's input; panels hold it through the screen stack instead.</summary>
    public void SetInput(bool isDisabled) => _inputDisabled = isDisabled;

    protected override void OnApplicationQuit()
    {
        if (!Reports.Allowed) return;
        Reports.Design("Quit game", CurrentLevel);
        Reports.Social("Quit game", new Dictionary<string, object?> { ["Level"] = CurrentLevel, ["Boss"] = _isBossLevel });
    }

    internal static void ResetStatics()
    {
        instance = null;
        doTransition = false;
        TransitionFromGallery = false;
        rateOnNextBoard = false;
    }
}
