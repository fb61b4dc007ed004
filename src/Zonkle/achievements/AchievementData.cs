using System.Globalization;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// One achievement row of the panel: its stage ladder, the progress kept in the store and the row's
/// labels, bar and collect button. The eight kinds only name their title; the ladders are the table below.
/// </summary>
public abstract partial class AchievementData : Component
{
    /// <summary>Width of the progress bar at full progress, and the least width it is drawn with.</summary>
    public const float ProgressBarWidth = 155f;
    public const float ProgressBarMinWidth = 12f;

    public int totalStages;
    public int currentStage;
    public string title = "";
    public string description = "";
    public int totalSteps;
    public int doneSteps;
    public int rewardValue;
    public bool isCollected;

    // ---- scene settings ----
    public UiText? currentStageText;
    public UiText? totalStageText;
    public UiText? titleText;
    public UiText? descriptionText;
    public UiText? rewardText;
    public UiText? progressText;
    public UiImage? progressBar;
    public UiButton? collectButton;
    public Node? collectedText;
    public LevelManager? levelManager;
    public AchievementManager? manager;

    public abstract AchievementTitles Kind { get; }

    /// <summary>True when the current stage's target is reached and its reward waits.</summary>
    public bool IsRewardWaiting => doneSteps >= totalSteps && totalSteps > 0 && !isCollected;

    /// <summary>(Re)loads the row from the store and redraws it.</summary>
    public virtual void Init()
    {
        var stages = Stages(Kind);
        totalStages = stages.Length - 1;
        title = GetAchievementTitleString(Kind);
        currentStage = DataStorage.GetAchievementProgressStage(title);
        doneSteps = DataStorage.GetAchievementProgressSteps(title);
        isCollected = DataStorage.GetAchievementRewardCollectedStatus(title);
        SetStage(currentStage);
        // a tampered store must not push the bar past its end or below zero
        doneSteps = Math.Clamp(doneSteps, 0, Math.Max(totalSteps, 0));

        var inv = CultureInfo.InvariantCulture;
        // one line, so the words keep one space between them whatever their widths
        if (currentStageText != null)
            currentStageText.Text = "Stage " + (currentStage + 1).ToString(inv) + (totalStageText == null ? " of " + (totalStages + 1).ToString(inv) : "");
        if (totalStageText != null) totalStageText.Text = "of " + (totalStages + 1).ToString(inv);
        if (titleText != null) titleText.Text = title;
        if (descriptionText != null) descriptionText.Text = description;
        if (rewardText != null) rewardText.Text = "+ " + rewardValue.ToString(inv);
        if (progressText != null) progressText.Text = doneSteps.ToString(inv) + " / " + totalSteps.ToString(inv);
        if (IsRewardWaiting) manager?.completedBullet?.SetActive(true);
        if (progressBar != null)
        {
            var size = progressBar.Rect.SizeDelta;
            progressBar.Rect.SizeDelta = size with { X = ProgressBarWidthFor(doneSteps, totalSteps) };
            // the bar's least width would show as a stub on an empty track
            progressBar.Node.SetActive(doneSteps > 0);
        }
        // an unfinished stage has nothing to collect yet
        if (collectButton != null)
        {
            SetCollectable(false);
            collectButton.Node.SetActive(true);
        }
        collectedText?.SetActive(false);
        IncreaseStep(0);
    }

    public static float ProgressBarWidthFor(int done, int total) =>
        total <= 0 ? ProgressBarMinWidth : MathF.Max(ProgressBarMinWidth, done * ProgressBarWidth / total);

    /// <summary>The content of a stage; a stage outside the ladder leaves the row as it is.</summary>
    public virtual void SetStage(int stage)
    {
        var stages = Stages(Kind);
        if (stage < 0 || stage >= stages.Length) return;
        (description, totalSteps, rewardValue) = stages[stage];
    }

    /// <summary>The one entry for play events: steps beyond the target are dropped.</summary>
    public void IncreaseStep(int steps)
    {
        if (totalSteps <= 0) return; // a row whose stage could not be read takes no steps
        if (doneSteps < totalSteps)
        {
            doneSteps += Math.Max(0, steps);
            if (doneSteps >= totalSteps)
            {
                doneSteps = totalSteps;
                SetCollectable(true);
                manager?.ShowNotification(this);
            }
            DataStorage.SetAchievementProgressSteps(title, doneSteps);
            return;
        }
        if (!isCollected)
        {
            SetCollectable(true);
        }
        else
        {
            collectButton?.Node.SetActive(false);
            collectedText?.SetActive(true);
        }
    }

    public static readonly Color CollectableColor = Palette.Green;
    public static readonly Color WaitingColor = Palette.CollectWaiting;

    // a reward still out of reach shows a greyed button
    private void SetCollectable(bool on)
    {
        if (collectButton == null) return;
        collectButton.Interactable = on;
        var image = collectButton.Node.GetComponent<UiImage>();
        if (image != null) image.Color = on ? CollectableColor : WaitingColor;
        // a greyed button's amount is edged in its own grey, not the green of a button that pays
        if (rewardText != null) rewardText.OutlineColor = Palette.LabelOutline(on ? CollectableColor : WaitingColor);
    }

    /// <summary>The collect button: pays the stage's gems and moves to the next stage, or ends the ladder.</summary>
    public void CollectReward()
    {
        if (!IsRewardWaiting) return;
        var pay = rewardValue;
        if (levelManager != null) levelManager.GiveReward(pay, 0);
        else GemAmount.Change(pay);
        if (currentStage < totalStages)
        {
            SetCollectable(false);
            currentStage++;
            DataStorage.SetAchievementProgressStage(title, currentStage);
            doneSteps = 0;
            DataStorage.SetAchievementProgressSteps(title, 0);
            SetStage(currentStage);
            Init();
        }
        else
        {
            collectButton?.Node.SetActive(false);
            collectedText?.SetActive(true);
            isCollected = true;
            DataStorage.SetAchievementRewardCollected(title);
        }
        manager?.RefreshBadge();
    }

    // rows are reloaded whenever they are shown
    protected override void OnEnable() => Init();
}
