/*
 * Boots the game with autoplay on and lets the bot play until the saved level counter reaches 3,
 * then checks the gems earned and that no error was logged.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.LevelFlow;

[Collection("Statics")]
public class AutoplaySmokeTests
{
    [Fact]
    public void BotFinishesTheTutorialLevelsWithoutErrors()
    {
        using var run = new GameRun(new GameOptions { Autoplay = true }).Boot();
        Assert.True(run.Host.RunUntil(() => DataStorage.GetCurrentLevel() >= 3, 240), "stuck at counter " + DataStorage.GetCurrentLevel());
        Assert.True(DataStorage.GetCurrentGems() > 5);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }
}
