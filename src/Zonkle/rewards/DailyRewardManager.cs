using System.Globalization;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The values are the zero-based day indexes. The names matter as well: they form the remote config
/// keys, such as "Day1GemAmount", so renaming one changes which setting is read.
/// </summary>
public enum RewardDays { Day1 = 0, Day2 = 1, Day3 = 2, Day4 = 3, Day5 = 4, Day6 = 5, Day7 = 6 }

/// <summary>
/// The seven-day calendar: one reward per calendar day on which it opens, missed days cost nothing,
/// and after the seventh it no longer opens. Closing without a claim claims the day.
/// </summary>
public partial class DailyRewardManager : GameScreen
{
    // ---- scene settings ----
    public Node? panel;
    public LevelManager? levelManager;
    public DailyRewardItem[] dailyRewardItems = Array.Empty<DailyRewardItem>();
    public Animator? myAnimator;
    public CollectionManager? collectionManager;

    // ---- state ----
    internal int _currentRewardDay;
    internal bool _rewardClaimed;
    internal bool _isClosing;
    private bool _initialised;

    /// <summary>Index of the next daily reward to claim (0 to 6; 7 once all are claimed).</summary>
    public static int LoadCurrentDay() => DataStorage.ReadInt(CurrentRewardDayKey, 0, 0, 7);

    /// <summary>
    /// Stores the next day together with the current time. IsDue compares that time's date with
    /// today, so a claim also marks today as used.
    /// </summary>
    public static void SaveCurrentDay(int day)
    {
        Prefs.SetInt(CurrentRewardDayKey, Math.Clamp(day, 0, 7));
        DataStorage.SetLastPlayedTime(DataStorage.PackLocalTime(Clock.Now));
    }

    /// <summary>
    /// The opening rule at level start: before the reminder notice has been shown, every time; then on
    /// a later local calendar date than the last play while days are left.
    /// </summary>
    public static bool IsDue(int level)
    {
        // The level limit comes first and holds even while the reminder notice has not been set.
        if (level < LevelsData.dailyRewardRevealLevel) return false;
        if (!DataStorage.IsNotifiactionSet()) return true;
        // Whole dates are compared, not 24-hour spans: after a claim at 23:50 the next day is due
        // at 00:10. A stored day of 7 means that none are left.
        return LoadCurrentDay() <= 6 && Clock.Now.Date > DataStorage.GetLastPlayedTime().Date;
    }

    protected override void OnEnable()
    {
        _rewardClaimed = false;
        EnterStack();
        _isClosing = false;
        _isExiting = false;
        if (panel != null && panel != Node) panel.SetActive(true);
        myAnimator?.SetTrigger("show");
        if (_initialised) return;
        _initialised = true;
        _currentRewardDay = LoadCurrentDay();
        Log.Info("current reward day: " + _currentRewardDay.ToString(CultureInfo.InvariantCulture));
        AssignSkinTiles();
        for (var i = 0; i < dailyRewardItems.Length; i++)
        {
            var item = dailyRewardItems[i];
            item.Init(this);
            if (i < _currentRewardDay) item.Complete();
            if (i == _currentRewardDay) item.ActiveDay();
            if (i == _currentRewardDay + 1) item.ActiveTomorrow();
        }
    }

    /// <summary>The calendar days that give an item: a board skin on days 4 and 6, a weapon on 5 and 7.</summary>
    public static readonly int[] ItemDays = { 3, 4, 5, 6 };

    // the catalogue's daily-reward items, each on a day of its own: the next one still locked of
    // the day's kind (or of the other kind when that kind is all owned); a day with nothing left pays gems
    private void AssignSkinTiles()
    {
        var collection = collectionManager ?? levelManager?.collectionManager;
        if (collection == null || dailyRewardItems.Length < 7) return;
        collection.CheckAvailableItems();
        var themes = new Queue<PuzzleTheme>(collection.classicThemes.Concat(collection.legendaryThemes).Where(t => t.isDailyReward && !t.isUnLocked));
        var weapons = new Queue<WeaponSkin>(collection.weaponSkins.Where(w => w.isDailyReward && !w.isUnLocked));
        foreach (var day in ItemDays)
        {
            var tile = dailyRewardItems[day];
            tile.isGemReward = true;
            tile.isThemeReward = tile.isWeaponReward = false;
            tile.rewardTheme = null;
            tile.rewardWeapon = null;
            // days already claimed keep their gem tile; what they gave is owned now
            if (day < _currentRewardDay) continue;
            var skinDay = day % 2 == 1;
            if ((skinDay || weapons.Count == 0) && themes.Count > 0)
            {
                tile.isGemReward = false;
                tile.isThemeReward = true;
                tile.rewardTheme = themes.Dequeue();
            }
            else if (weapons.Count > 0)
            {
                tile.isGemReward = false;
                tile.isWeaponReward = true;
                tile.rewardWeapon = weapons.Dequeue();
            }
        }
    }

    public void ClaimReward(int day)
    {
        if (day > 6 || day < 0) return;
        var item = day < dailyRewardItems.Length ? dailyRewardItems[day] : null;
        var amount = item?.rewardAmount ?? RemoteConfig.GetInt((RewardDays)day + "GemAmount", (day + 1) * 60);
        Log.Info("reward day #" + day.ToString(CultureInfo.InvariantCulture) + " - amount: " + amount.ToString(CultureInfo.InvariantCulture));
        SaveCurrentDay(day + 1);
        var collection = collectionManager ?? levelManager?.collectionManager;
        if (item is { isThemeReward: true, rewardTheme: not null })
        {
            Log.Info("give theme reward!!!");
            item.rewardTheme.Unlock();
            item.rewardTheme.SetTheme(true);
            collection?.CheckAvailableItems();
        }
        else if (item is { isWeaponReward: true, rewardWeapon: not null })
        {
            Log.Info("give weapon reward!!!");
            item.rewardWeapon.Unlock();
            item.rewardWeapon.SetWeapon(true);
            collection?.CheckAvailableItems();
        }
        else
        {
            GemAmount.Change(amount);
            if (day == 0) levelManager?.ShowPushNotificationsNotice();
        }
        _rewardClaimed = true;
        PlayLog.Write(PlayEvent.DailyClaimed, day);
    }

    /// <summary>How long a day claimed by closing shows CLAIMED before the calendar goes.</summary>
    public const float ClaimedOnCloseSeconds = 0.9f;

    public override void Close()
    {
        if (_isClosing) return;
        _isClosing = true;
        _isExiting = true;
        LeaveStack(); // the calendar itself, also when the notice sits above it
        if (_rewardClaimed)
        {
            Hide();
            return;
        }
        // closed without a claim: the day is claimed all the same, and the player sees it paid
        var day = _currentRewardDay;
        var item = day >= 0 && day < dailyRewardItems.Length ? dailyRewardItems[day] : null;
        ClaimReward(day);
        if (item != null)
        {
            item.Complete();
            if (item.isGemReward && item.background != null)
                RewardGemFlyer.instance?.Fly(item.background.Rect.ScreenRect.Center, item.rewardAmount);
        }
        StartSequence(HideLater(), "HideLater");
    }

    private System.Collections.IEnumerator HideLater()
    {
        yield return Wait.RealSeconds(ClaimedOnCloseSeconds);
        Hide();
    }

    private void Hide()
    {
        if (myAnimator != null && myAnimator.HasTrigger("hide")) myAnimator.SetTrigger("hide");
        else Node.SetActive(false);
    }
}
