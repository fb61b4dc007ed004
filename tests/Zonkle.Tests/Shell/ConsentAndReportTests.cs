/*
 * Checks that the player's consent is stored and survives scene loads, that leaving the game is
 * reported on a phone with consent, and that the attribution key stays out of the event file and
 * the log. The tests change the stored answer, load the scene again with the R key and read the
 * flag or the recorded events.
 */
using Zonkle.Platform;
using Zonkle.Vantre;

namespace Zonkle.Tests.Shell;

[Collection("Statics")]
public sealed class ConsentAndReportTests
{
    [Fact]
    public void ConsentFlagFollowsTheAnswersAcrossSceneLoads()
    {
        using var run = new GameRun().Boot();
        Assert.False(VantrePromoManager.IsGDPRAccepted);

        VantrePromoManager.instance!.ShowGDPRWindow(); // the desktop asks the player in its own dialog
        Assert.False(VantrePromoManager.IsGDPRAccepted);
        run.Host.TapWhenShown("ConsentAcceptButton");
        Assert.True(VantrePromoManager.IsGDPRAccepted);
        Assert.True(DataStorage.GetGDPRStatus());

        run.Host.PressKey("R");
        run.Host.RunFrames(2);
        Assert.True(VantrePromoManager.IsGDPRAccepted);

        // a refusal that arrives from another thread is applied at the next frame
        var t = new Thread(() => MainThreadExecuter.RunInUpdate(() => VantrePromo.RaiseGDPRResult(false)));
        t.Start();
        // Join makes sure the refusal has been queued, so the flag that is still true afterwards
        // shows that the worker thread did not apply it itself.
        t.Join();
        Assert.True(VantrePromoManager.IsGDPRAccepted);
        run.Host.RunFrame();
        Assert.False(VantrePromoManager.IsGDPRAccepted);
        Assert.False(DataStorage.GetGDPRStatus());

        run.Host.PressKey("R");
        run.Host.RunFrames(2);
        Assert.False(VantrePromoManager.IsGDPRAccepted);
    }

    [Theory]
    [InlineData(DevicePlatform.Android, true, true)]
    [InlineData(DevicePlatform.Android, false, false)]
    [InlineData(DevicePlatform.Desktop, true, false)]
    [InlineData(DevicePlatform.IOS, true, true)]
    public void QuitGameIsReportedOnlyOnAPhoneWithConsent(DevicePlatform device, bool consent, bool reported)
    {
        // Held without a using declaration, because disposing the run is what reports the quit and
        // has to happen before the events are read.
        var run = new GameRun(device: device).Boot();
        try
        {
            DataStorage.SetCurrentLevel(3);
            DataStorage.SetGDPRStatus(consent);
            // Loads the scene again so that it runs with the level and consent just stored.
            run.Host.PressKey("R");
            run.Host.RunFrames(2);
        }
        finally
        {
            run.Dispose();
        }
        var design = SdkEvents.Named("Quit game").Where(e => e.Sdk == "analytics").ToList();
        var social = SdkEvents.Named("Quit game").Where(e => e.Sdk == "social").ToList();
        Assert.Equal(reported ? 1 : 0, design.Count);
        Assert.Equal(reported ? 1 : 0, social.Count);
        if (reported)
        {
            // Analytics receives the level as a float, the social SDK as an int.
            Assert.Equal(3f, design[0]["value"]);
            Assert.Equal(3, social[0]["Level"]);
            Assert.Equal(false, social[0]["Boss"]);
        }
    }

    [Fact]
    public void TheAttributionKeyIsNeverWrittenInTheClear()
    {
        using var run = new GameRun().Boot();
        var text = File.ReadAllText(Path.Combine(run.DataDir, "events.jsonl"));
        Assert.DoesNotContain(Initialize.DefaultAttributionKey, text);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(Initialize.DefaultAttributionKey, StringComparison.Ordinal));
    }
}
