/*
 * Checks the developer keys that skip, jump or wipe progress. The hold test stores a known level
 * and balance, reloads, holds the key for a set time and compares what is stored afterwards.
 */
using static Zonkle.Tests.LevelDriver;

namespace Zonkle.Tests.Shell;

[Collection("Statics")]
public sealed class MakersHoldTests
{
    public enum Outcome { Skip, Jump, Reset, Nothing }

    /// <summary>
    /// Six seconds does nothing, though the hold passed through the times for skip, jump and reset.
    /// The action is therefore chosen on release, and holding on too long cancels it.
    /// </summary>
    [Theory]
    [InlineData(1.5f, Outcome.Nothing)]
    [InlineData(2.5f, Outcome.Skip)]
    [InlineData(3.5f, Outcome.Jump)]
    [InlineData(4.5f, Outcome.Reset)]
    [InlineData(6f, Outcome.Nothing)]
    public void HoldingTheMakersKeyActsByHowLongItWasHeld(float seconds, Outcome outcome)
    {
        using var run = new GameRun().Boot();
        DataStorage.SetCurrentLevel(3);
        DataStorage.SetCurrentGems(400);
        Reload(run);
        // Taken after the reload, which builds a new level, and kept so that success can still be
        // read if the action changes the scene.
        var level = Level;
        run.Host.PressKey(LevelManager.HoldKey);
        run.Host.RunSeconds(seconds);
        run.Host.ReleaseKey(LevelManager.HoldKey);
        run.Host.RunSeconds(0.6f);
        Assert.Equal(outcome == Outcome.Skip, level.success);
        // From level 3, a skip adds 1, a jump adds 50 and a reset goes back to 0.
        var expected = outcome switch
        {
            Outcome.Skip => 4,
            Outcome.Jump => 53,
            Outcome.Reset => 0,
            _ => 3,
        };
        Assert.Equal(expected, DataStorage.GetCurrentLevel());
        Assert.Equal(outcome == Outcome.Reset ? 5 : 400, DataStorage.GetCurrentGems());
        // The elapsed time is logged for every hold, also when nothing happens.
        Assert.Contains(Zonkle.Platform.Log.Entries, e => e.Message.StartsWith("End: ", StringComparison.Ordinal) && e.Message.Contains(" - Elapsed: ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheResetKeyWipesProgressAndStartsOver()
    {
        using var run = new GameRun().Boot();
        DataStorage.SetCurrentLevel(7);
        DataStorage.UnlockWeapon((int)WeaponNames.Gorz2);
        run.Host.PressKey(LevelManager.ResetKey);
        run.Host.RunSeconds(1);
        Assert.Equal(0, DataStorage.GetCurrentLevel());
        Assert.False(DataStorage.IsWeaponUnlocked((int)WeaponNames.Gorz2));
        Assert.Equal(ZonkleGame.GameScene, run.Scene);
    }
}
