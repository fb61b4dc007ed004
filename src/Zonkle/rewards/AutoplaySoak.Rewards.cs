/*
 * Counts what happens on the reward screens during a soak run and checks that the stored reward
 * state stays consistent. WatchRewards subscribes to the screens' static events, whose handlers
 * only raise counters, and UnwatchRewards must drop the same handlers when watching ends.
 * CheckRewards reads the saved data directly, adds each broken rule to Problems with the level
 * counter, and moves the clock forward so that daily rewards become due. RewardFigures turns the
 * counters into a single line of text.
 */
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The soak's view of the screens between levels: what it counts and what must hold.</summary>
public sealed partial class AutoplaySoak
{
    /// <summary>
    /// Names of the skins and weapons seen unlocked so far; entries are only added, which is what
    /// lets a later relock be noticed.
    /// </summary>
    private readonly HashSet<string> _unlocked = new();

    public int ChestRooms { get; private set; }
    public int BoxesOpened { get; private set; }
    public int BestPrizes { get; private set; }
    public int FillBoxes { get; private set; }
    public int FillBoxesCompleted { get; private set; }
    public int FillBoxesKept { get; private set; }
    public int BonusLevels { get; private set; }
    public int BonusPayouts { get; private set; }
    public int DailyClaims { get; private set; }
    public int RatePrompts { get; private set; }

    public string RewardFigures =>
        $"chest rooms {ChestRooms}, boxes opened {BoxesOpened}, best prizes {BestPrizes}, fill boxes {FillBoxes} " +
        $"(completed {FillBoxesCompleted}, kept {FillBoxesKept}), bonus levels {BonusLevels} (paid {BonusPayouts}), " +
        $"daily claims {DailyClaims}, rate prompts {RatePrompts}";

    private ManualClock? _calendar;
    private int _levelsOnDay;

    private void WatchRewards()
    {
        // the calendar moves on a day every few levels, so the daily reward comes round
        _calendar = Clock.Source as ManualClock;
        // A manual clock that is already installed is reused; otherwise one starts at the current
        // time and offset, so installing it does not shift the date.
        if (_calendar == null)
        {
            var now = Clock.Now;
            _calendar = new ManualClock(now, Clock.UtcOffsetAt(now));
            Clock.Source = _calendar;
        }
        NineBoxes.Opened += OnRoom;
        NineBoxes.BoxRevealed += OnBox;
        FillBoxManager.Step += OnFillBox;
        BonusManager.Step += OnBonus;
        DailyRewardManager.Claimed += OnDaily;
        RateReviewManager.Shown += OnRate;
    }

    private void UnwatchRewards()
    {
        NineBoxes.Opened -= OnRoom;
        NineBoxes.BoxRevealed -= OnBox;
        FillBoxManager.Step -= OnFillBox;
        BonusManager.Step -= OnBonus;
        DailyRewardManager.Claimed -= OnDaily;
        RateReviewManager.Shown -= OnRate;
    }

    private void OnRoom(NineBoxes room) => ChestRooms++;

    private void OnBox(GiftBox box, bool best)
    {
        BoxesOpened++;
        if (best) BestPrizes++;
    }

    private void OnFillBox(FillBoxManager box, string step)
    {
        // Steps with other names are ignored here, unlike in OnBonus, where whatever is not
        // "swept" counts as a payout.
        if (step == "open") FillBoxes++;
        else if (step == "reveal") FillBoxesCompleted++;
        else if (step == "kept") FillBoxesKept++;
    }

    private bool _bonusEnded;

    private void OnBonus(BonusManager bonus, string step)
    {
        if (step == "swept") BonusLevels++;
        else
        {
            BonusPayouts++;
            _bonusEnded = true;
        }
    }

    // the scene after a paid bonus level plays the regular level at the same counter
    private bool TakeBonusLevelEnded()
    {
        var ended = _bonusEnded;
        _bonusEnded = false;
        return ended;
    }

    private void OnDaily(int day) => DailyClaims++;

    private void OnRate(RateReviewManager rate) => RatePrompts++;

    // every unlocked item stays unlocked; the stored day and the room numbers stay in range
    private void CheckRewards(int counter)
    {
        // The increment comes first in the condition, so each call counts. The sixth call resets
        // the counter and advances one day, then the twelfth, and so on.
        if (++_levelsOnDay >= 6 && _calendar != null)
        {
            _levelsOnDay = 0;
            _calendar.Advance(TimeSpan.FromDays(1));
        }
        for (var i = 0; i < ThemePreset.PresetCount; i++)
        {
            var key = "skin " + (ThemeNames)i;
            if (DataStorage.IsPresetUnlocked(i)) _unlocked.Add(key);
            else if (_unlocked.Contains(key)) Problems.Add($"{key} was locked again at counter {counter}");
        }
        foreach (var w in Enum.GetValues<WeaponNames>())
        {
            var key = "weapon " + w;
            if (DataStorage.IsWeaponUnlocked((int)w)) _unlocked.Add(key);
            else if (_unlocked.Contains(key)) Problems.Add($"{key} was locked again at counter {counter}");
        }
        var day = Prefs.GetInt("zonkle.currentRewardDay", 0);
        // Both ends are allowed: 0 is also what is read when no day has been stored, and 7 is the
        // highest accepted value.
        if (day is < 0 or > 7) Problems.Add($"stored reward day {day} at counter {counter}");
        var rooms = DataStorage.GetNineBoxCount();
        var last = DataStorage.GetLastBestPrizeOpened();
        // The best prize cannot lie in a room beyond the number counted so far; 0 passes even
        // before the first room.
        if (last < 0 || last > rooms) Problems.Add($"best prize room {last} of {rooms} at counter {counter}");
        // Missing fill box data is created and kept in DataStorage, so the check also works before
        // a box has been shown.
        var percent = (DataStorage.fillBoxData ??= new FillBoxData()).GetCurrentPercent();
        if (percent is < 0 or > 100) Problems.Add($"fill box at {percent}% at counter {counter}");
    }
}
