using Zonkle.Platform;

namespace Zonkle;

internal static partial class GameSceneBuilder
{
    /// <summary>The screens a level leads to (chest room, fill box, bonus sweep, calendar, notice, rate prompt).</summary>
    private static void BuildRewardScreens(LevelManager level, Camera camera)
    {
        level.boxManager = ChestRoomLayout.Build(level, camera);
        level.fillBoxManager = FillBoxLayout.Build(level);
        var bonus = BonusLayout.Build(level);
        level.bonusManager = bonus;
        level.bonusLevelNode = bonus.Node;
        level.dailyRewardManager = DailyRewardLayout.Build(level);
        level.pushNotificationNotice = ReminderNoticeLayout.Build();
        level.rateReviewManager = RateReviewLayout.Build();
    }
}
