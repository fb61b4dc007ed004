/*
 * Drives one tile of the seven-day calendar: its labels, prize picture and claim button. The
 * manager calls Init first, then Complete, ActiveDay or ActiveTomorrow depending on how the tile's
 * index compares with the current day, so the tile holds no day logic itself. A tap on the button
 * runs Claim, which leaves the payout to the manager and then marks the tile.
 */
using System.Globalization;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>One day's tile of the calendar.</summary>
public sealed class DailyRewardItem : Component
{
    public RewardDays day;
    public UiText? rewardDayText;
    public UiText? rewardAmountText;
    public bool isGemReward = true;
    public bool isThemeReward;
    public bool isWeaponReward;
    public PuzzleTheme? rewardTheme;
    public WeaponSkin? rewardWeapon;
    public Node? claimButton;
    public Node? tomorrowText;
    public Node? completeText;
    public UiImage? background;
    public UiImage? prizeImage;
    public UiText? prizeCaption;

    public int rewardAmount;
    internal DailyRewardManager? _dailyRewardManager;

    public void Init(DailyRewardManager manager)
    {
        // The fallback grows by 60 a day: Day3 asks for Day3GemAmount and otherwise gets (2 + 1) *
        // 60 = 180.
        rewardAmount = RemoteConfig.GetInt(day + "GemAmount", ((int)day + 1) * 60);
        _dailyRewardManager = manager;
        if (rewardDayText != null) rewardDayText.Text = "Day " + ((int)day + 1).ToString(CultureInfo.InvariantCulture);
        if (rewardAmountText != null)
            rewardAmountText.Text = isGemReward ? "x " + rewardAmount.ToString(CultureInfo.InvariantCulture) : isThemeReward ? "NEW SKIN" : "NEW WEAPON";
        if (prizeImage != null)
        {
            if (isThemeReward && rewardTheme != null) RewardPictures.ShowSkin(prizeImage, prizeCaption, rewardTheme.ThemeName);
            else if (isWeaponReward && rewardWeapon != null) RewardPictures.ShowWeapon(prizeImage, prizeCaption, rewardWeapon.weaponName);
        }
        // Init clears the state marks, so the state methods must run after it.
        claimButton?.SetActive(false);
        tomorrowText?.SetActive(false);
        completeText?.SetActive(false);
    }

    public void ActiveDay()
    {
        claimButton?.SetActive(true);
        if (background != null) background.OutlineColor = Palette.TodayOutline;
        Node.GetComponent<Animator>()?.SetTrigger("today");
    }

    public void ActiveTomorrow() => tomorrowText?.SetActive(true);

    public void Complete()
    {
        claimButton?.SetActive(false);
        completeText?.SetActive(true);
        if (background != null) background.Color = background.Color.WithAlpha(0.55f);
    }

    public void Claim()
    {
        var manager = _dailyRewardManager;
        // Stops before Init, after the day is paid, while the calendar closes and on a tile whose
        // button is hidden, so a second tap cannot pay twice.
        if (manager == null || manager._rewardClaimed || manager._isClosing || claimButton is not { ActiveInHierarchy: true }) return;
        manager.ClaimReward((int)day);
        Complete();
    }
}
