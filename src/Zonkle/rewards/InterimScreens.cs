using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// A plain panel with a title, a line and a continue button. The chest room, fill box, daily reward,
/// rate prompt and bonus level use it until their own screens are built; each continues the game the
/// way its finished screen will.
/// </summary>
public abstract class InterimScreen : GameScreen
{
    public Node? panel;
    public Animator? panelAnimator;
    public UiButton? continueButton;

    private bool _open;

    /// <summary>Every opening of a stand-in screen (the soak run counts them).</summary>
    public static event Action<InterimScreen>? Opened;

    public bool IsOpen => _open && panel != null && panel.ActiveInHierarchy && !_isExiting;

    public void Open()
    {
        if (panel == null || IsOpen) return;
        _open = true;
        OpenScreen(panel, panelAnimator);
        Opened?.Invoke(this);
    }

    protected override void OnDisable() => _open = false;

    public override void Close()
    {
        if (CloseScreen(panelAnimator) && panelAnimator == null) panel?.SetActive(false);
    }

    /// <summary>The continue button: close and carry on.</summary>
    public void Continue()
    {
        if (!IsOpen) return;
        Close();
        AfterContinue();
    }

    protected virtual void AfterContinue() { }
}

/// <summary>The chest room opened by three keys; continues to the next level with the fade.</summary>
public sealed class NineBoxes : InterimScreen
{
    protected override void OnEnable()
    {
        // the level faded out before the room opens; the room fades in over it
        var fade = LevelManager.instance?.transitionAnimator;
        if (fade != null && fade.ActiveSelf) fade.GetComponent<Animator>()?.SetTrigger("fade in");
        Open();
    }

    protected override void AfterContinue() => LevelManager.instance?.NextScene(0.5f, true);
}

/// <summary>The fill box shown after a level while skins are still locked.</summary>
public sealed class FillBoxManager : InterimScreen
{
    public LevelManager? levelManager;

    public void Init(LevelManager manager)
    {
        levelManager = manager;
        Open();
    }

    protected override void AfterContinue() => levelManager?.NextScene(0.5f, true);
}

/// <summary>The daily reward panel; opens at level start when due.</summary>
public partial class DailyRewardManager : InterimScreen
{
    /// <summary>Index of the next daily reward to claim (0 to 6; 7 once all are claimed).</summary>
    public static int LoadCurrentDay() => DataStorage.ReadInt(CurrentRewardDayKey, 0, 0, 7);

    public static void SaveCurrentDay(int day) => Prefs.SetInt(CurrentRewardDayKey, day);

    protected override void OnEnable() => Open();
}

/// <summary>The rate prompt; answering or closing it is remembered for good.</summary>
public sealed class RateReviewManager : InterimScreen
{
    protected override void OnEnable() => Open();

    protected override void AfterContinue() => DataStorage.SetRateReviewStatus();
}

/// <summary>The bonus gem level (switched off until its screen exists).</summary>
public sealed class BonusManager : Component
{
    public static bool bonusLevelEnabled;
}
