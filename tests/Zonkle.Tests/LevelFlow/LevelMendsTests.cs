using System.Numerics;
using Zonkle.Platform;
using static Zonkle.Tests.LevelDriver;

namespace Zonkle.Tests.LevelFlow;

/// <summary>Faults a player met in the level, each pinned by the way it showed.</summary>
[Collection("Statics")]
public sealed class LevelMendsTests
{
    private static GameRun Start(int counter = 0, string? remoteConfig = null, DevicePlatform device = DevicePlatform.Desktop)
    {
        var run = new GameRun(remoteConfigJson: remoteConfig, device: device).Boot();
        if (counter != 0)
        {
            DataStorage.SetCurrentLevel(counter);
            Reload(run);
        }
        else
        {
            WaitBuilt(run);
        }
        return run;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBackKeyOnTheChestRoomOrFillBoxMovesOnLikeItsContinueControl(bool chestRoom)
    {
        using var run = Start(counter: 2);
        if (chestRoom) DataStorage.SetCurrentKeys(3);
        FindAndBurst(run);
        run.Host.RunSeconds(2.1f);
        run.Host.Tap(Level.noThanksButton!.Node);
        run.Host.RunSeconds(2f);
        var screen = chestRoom ? (InterimScreen)Level.boxManager! : Level.fillBoxManager!;
        Assert.True(screen.IsOpen);

        var loads = SceneManager.LoadCount;
        run.Host.PressBack();
        Assert.True(run.Host.RunUntil(() => SceneManager.LoadCount > loads, 3), "the next level never loaded");
        Assert.Equal(3, LevelDriver.Level.CurrentLevel);
    }

    [Fact]
    public void TheBackKeyClosesTheQuitDialogAndGivesTheBoardBack()
    {
        using var run = Start();
        var dialog = run.Host.Get("QuitDialog");
        run.Host.PressBack();
        run.Host.RunSeconds(0.3f);
        Assert.True(dialog.ActiveSelf);
        Assert.True(Level.DisableInput);

        run.Host.PressBack();
        run.Host.RunSeconds(0.4f);
        Assert.False(dialog.ActiveSelf);
        Assert.False(Level.DisableInput);
        Assert.False(Device.QuitRequested);
        Assert.Empty(GameScreenManager.instance!.screenList);
    }

    [Fact]
    public void APaymentPlaysTheGemSoundAtOnceAndAgainAsTheCounterRolls()
    {
        using var run = Start();
        var gem = () => Audio.CountPlayed(AudioManager.GeneralChannelName, "Sounds/gem.wav");
        var before = gem();
        Assert.True(GemAmount.instance!.UpdateGems(30));
        Assert.Equal(before + 1, gem());
        run.Host.RunSeconds(1.2f);
        // one tick per 0.1 s at most over a roll of about a second
        Assert.InRange(gem() - before, 5, 13);
        Assert.Equal("35", GemAmount.instance.gemAmountText!.Text);
    }
}
