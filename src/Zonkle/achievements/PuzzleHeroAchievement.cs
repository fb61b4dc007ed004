using System.Globalization;
using Zonkle.Platform;

namespace Zonkle;

public sealed class PuzzleHeroAchievement : AchievementData
{
    public override AchievementTitles Kind => AchievementTitles.PuzzleHero;

    private const string LastReturnDateKey = "zonkle.puzzleHero.lastReturnDate";

    /// <summary>
    /// True on the first solved level of a later calendar day than the last counted one; stores today.
    /// It keeps its own date (the daily reward moves the last-played time) and compares whole local
    /// dates, so the first day of a year follows the last day of the one before.
    /// </summary>
    public static bool IsNewReturnDay()
    {
        var today = Clock.Now.Date;
        var text = Prefs.GetString(LastReturnDateKey, "");
        DateTime last;
        if (text.Length == 0)
        {
            last = DataStorage.GetLastPlayedTime().Date; // players from before this key: their last play
        }
        else if (!DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out last))
        {
            Log.Warning("Stored return date \"" + text + "\" is not a date; counting from today");
            last = today;
        }
        Prefs.SetString(LastReturnDateKey, today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        return today > last;
    }

    internal static void ClearReturnDate() => Prefs.DeleteKey(LastReturnDateKey);
}
