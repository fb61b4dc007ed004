/*
 * Reads figures for the run's report from counts in the attached play log, and checks rewards at
 * the game and gallery scene loads. The constructor calls WatchCalendar once, so the clock can be
 * moved before the first check. Check then calls CheckRewards, which adds its findings to the
 * shared Problems list. ReadLog raises the bonus flag earlier in the same scene load, and
 * TakeBonusLevelEnded consumes it.
 */
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The soak's view of the screens between levels: what it counts and what must hold.</summary>
public sealed partial class AutoplaySoak
{
    /// <summary>
    /// Keys such as "weapon Hammer" that have once read as unlocked; only these can be reported as
    /// locked again.
    /// </summary>
    private readonly HashSet<string> _unlocked = new();

    public int ChestRooms => _log.Count(PlayEvent.ChestRoomOpened);
    /// <summary>
    /// Sums two separate events: 5 plain boxes and 1 best prize give 6. A best prize also written
    /// as BoxRevealed would count twice.
    /// </summary>
    public int BoxesOpened => _log.Count(PlayEvent.BoxRevealed) + BestPrizes;
    public int BestPrizes => _log.Count(PlayEvent.BestPrizeRevealed);
    public int FillBoxes => _log.Count(PlayEvent.FillBoxOpened);
    public int FillBoxesCompleted => _log.Count(PlayEvent.FillBoxRevealed);
    public int FillBoxesKept => _log.Count(PlayEvent.FillBoxKept);
    public int BonusLevels => _log.Count(PlayEvent.BonusSwept);
    public int BonusPayouts => _log.Count(PlayEvent.BonusPaid);
    public int DailyClaims => _log.Count(PlayEvent.DailyClaimed);
    public int RatePrompts => _log.Count(PlayEvent.RatePromptShown);

    public string RewardFigures =>
        $"chest rooms {ChestRooms}, boxes opened {BoxesOpened}, best prizes {BestPrizes}, fill boxes {FillBoxes} " +
        $"(completed {FillBoxesCompleted}, kept {FillBoxesKept}), bonus levels {BonusLevels} (paid {BonusPayouts}), " +
        $"daily claims {DailyClaims}, rate prompts {RatePrompts}";

    private ManualClock? _calendar;
    private int _levelsOnDay;

    private void WatchCalendar()
    {
        // the calendar moves on a day every few levels, so the daily reward comes round
        _calendar = Clock.Source as ManualClock;
        // A manual clock already in place is reused with its time; otherwise the new one starts at
        // the present time and offset.
        if (_calendar == null)
        {
            var now = Clock.Now;
            _calendar = new ManualClock(now, Clock.UtcOffsetAt(now));
            Clock.Source = _calendar;
        }
    }

    private bool _bonusEnded;

    private bool TakeBonusLevelEnded()
    {
        // Reading clears the flag, so one paid bonus explains one scene change and no later one.
        var ended = _bonusEnded;
        _bonusEnded = false;
        return ended;
    }

    // every unlocked item stays unlocked; the stored day and the room numbers stay in range
    private void CheckRewards(int counter)
    {
        // Counts calls, gallery loads included; the sixth moves the clock one day and the count
        // restarts.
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
        // Zero is both the value for a missing key and a valid day.
        var day = Prefs.GetInt("zonkle.currentRewardDay", 0);
        if (day is < 0 or > 7) Problems.Add($"stored reward day {day} at counter {counter}");
        var rooms = DataStorage.GetNineBoxCount();
        var last = DataStorage.GetLastBestPrizeOpened();
        // With no rooms yet only 0 passes; the newest room itself may be the last best prize.
        if (last < 0 || last > rooms) Problems.Add($"best prize room {last} of {rooms} at counter {counter}");
        // Creates and stores the data when there is none, so this check can itself fill the field.
        var percent = (DataStorage.fillBoxData ??= new FillBoxData()).GetCurrentPercent();
        if (percent is < 0 or > 100) Problems.Add($"fill box at {percent}% at counter {counter}");
    }
}
