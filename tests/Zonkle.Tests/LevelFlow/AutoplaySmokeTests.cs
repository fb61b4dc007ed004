using Xunit;
using Xunit.Abstractions;
using Zonkle.Platform;

namespace Zonkle.Tests.LevelFlow;

[Collection("Statics")]
public class AutoplaySmokeTests
{
    private readonly ITestOutputHelper _out;
    public AutoplaySmokeTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Bot_finishes_the_first_levels()
    {
        using var run = new GameRun(new GameOptions { Autoplay = true }).Boot();
        var ok = run.Host.RunUntil(() => DataStorage.GetCurrentLevel() >= 3, 240);
        _out.WriteLine("level " + DataStorage.GetCurrentLevel() + " gems " + DataStorage.GetCurrentGems() + " scene " + run.Scene + " t " + GameTime.RealTime);
        foreach (var e in Log.Entries.TakeLast(60)) _out.WriteLine(e.ToString());
        Assert.True(ok);
    }
}
