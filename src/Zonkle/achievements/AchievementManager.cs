using System.Collections;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The achievements panel over the level, the unlock notification and the button's badge.</summary>
public sealed class AchievementManager : GameScreen
{
    public static AchievementManager? instance;

    /// <summary>Seconds the unlock notification stays (game time).</summary>
    public const float NotificationSeconds = 5f;

    // ---- scene settings: the rows ----
    public AchievementData blast = null!;
    public AchievementData realBlast = null!;
    public AchievementData adParty = null!;
    public AchievementData puzzleHero = null!;
    public AchievementData manyPieces = null!;
    public AchievementData animalHunter = null!;
    public AchievementData alphabet = null!;
    public AchievementData hit = null!;

    // ---- scene settings: panel, badge, notification ----
    public Node? achievemenetsPanel;
    public Node? completedBullet;
    public Animator? myAnimator;
    public Node? notification;
    public Animator? notificationAnimator;
    public UiText? achievementNameText;
    public UiText? achievementRewardText;

    private Sequence? _notificationTimer;

    /// <summary>Every unlock notification shown (tests and the soak read it).</summary>
    public int NotificationsShown { get; private set; }

    public bool IsOpen => achievemenetsPanel != null && achievemenetsPanel.ActiveSelf && !_isExiting;

    public IEnumerable<AchievementData> Rows => new[] { blast, realBlast, adParty, puzzleHero, manyPieces, animalHunter, alphabet, hit }
        .Where(r => r != null);

    public AchievementData Row(AchievementTitles kind) => kind switch
    {
        AchievementTitles.Blast => blast,
        AchievementTitles.RealBlast => realBlast,
        AchievementTitles.AdParty => adParty,
        AchievementTitles.PuzzleHero => puzzleHero,
        AchievementTitles.ManyPieces => manyPieces,
        AchievementTitles.AnimalHunter => animalHunter,
        AchievementTitles.Alphabet => alphabet,
        _ => hit,
    };

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        completedBullet?.SetActive(false);
        // loaded now so that this level's play events act on loaded rows and the badge is set
        foreach (var row in Rows) row.Init();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The achievements button.</summary>
    public void ShowAchievements()
    {
        if (achievemenetsPanel == null || IsOpen) return;
        OpenScreen(achievemenetsPanel, myAnimator);
        completedBullet?.SetActive(false);
    }

    public override void Close()
    {
        // rewards left waiting light the badge again
        if (CloseScreen(myAnimator)) RefreshBadge();
    }

    public void ShowNotification(AchievementData data)
    {
        NotificationsShown++;
        // the player's haptics switch covers this vibration too
        if (DataStorage.GetHapticFeedbackSetting()) Device.Vibrate();
        if (achievementNameText != null) achievementNameText.Text = (data.titleText?.Text is { Length: > 0 } t ? t : data.title) + " Unlocked.";
        if (achievementRewardText != null)
            achievementRewardText.Text = data.rewardText?.Text is { Length: > 0 } r ? r : "+ " + data.rewardValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        completedBullet?.SetActive(true);
        notification?.SetActive(true);
        notificationAnimator?.SetTrigger("show");
        // a second unlock within the time restarts it: the old timer would hide the new notification early
        StopSequence(_notificationTimer);
        _notificationTimer = StartSequence(HideNotificationLater(), "HideNotification");
    }

    private IEnumerator HideNotificationLater()
    {
        yield return Wait.Seconds(NotificationSeconds);
        _notificationTimer = null;
        notificationAnimator?.SetTrigger("hide");
    }

    /// <summary>A tap on the notification hides it at once.</summary>
    public void Hide()
    {
        StopSequence(_notificationTimer);
        _notificationTimer = null;
        notificationAnimator?.SetTrigger("hide");
    }

    public bool NotificationVisible => notification != null && notification.ActiveSelf;

    /// <summary>The badge follows whether any row has a reward waiting.</summary>
    public void RefreshBadge() => completedBullet?.SetActive(Rows.Any(r => r.IsRewardWaiting) && !IsOpen);

    public void TestIncreaseAchievement() { }

    /// <summary>
    /// Advances an achievement from anywhere: through the loaded row when a game scene is up (so the
    /// notification shows), else straight in the store with the same rules.
    /// </summary>
    public static void Advance(AchievementTitles kind, int steps)
    {
        if (instance != null && !instance.IsDestroyed)
        {
            instance.Row(kind).IncreaseStep(steps);
            return;
        }
        var title = AchievementData.GetAchievementTitleString(kind);
        var stages = AchievementData.Stages(kind);
        var stage = DataStorage.GetAchievementProgressStage(title);
        if (stage < 0 || stage >= stages.Length) return;
        var done = DataStorage.GetAchievementProgressSteps(title);
        if (done >= stages[stage].Steps) return;
        DataStorage.SetAchievementProgressSteps(title, Math.Min(stages[stage].Steps, done + Math.Max(0, steps)));
    }

    internal static void ResetStatics() => instance = null;
}
