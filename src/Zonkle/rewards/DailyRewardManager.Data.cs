using Zonkle.Platform;

namespace Zonkle;

public partial class DailyRewardManager
{
    internal const string CurrentRewardDayKey = "zonkle.currentRewardDay";

    /// <summary>Forgets which daily reward is next (used by the progress reset).</summary>
    public static void ClearDailyRewardData() => Prefs.DeleteKey(CurrentRewardDayKey);
}
