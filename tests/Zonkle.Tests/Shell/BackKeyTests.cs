/*
 * Checks that one press of the back key causes one back action, whoever else is listening. The
 * tests open panels on the stack kept by GameScreenManager, press back through the host, and read
 * which panel closed, whether the quit dialog came up and whether the level takes input again.
 * While panels are open the newest gets the press; with the stack empty, the press opens the quit
 * dialog.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Shell;

[Collection("Statics")]
public sealed class BackKeyTests
{
    /// <summary>A bare panel that follows the panel contract.</summary>
    private sealed class TestPanel : GameScreen
    {
        public int Closes;
        public Node Panel = null!;
        public void Open() => OpenScreen(Panel, null);
        public override void Close()
        {
            // Counted before CloseScreen decides, so a close request that is then ignored still
            // raises the number.
            Closes++;
            // CloseScreen returns false when the panel is not open, and then its content is left
            // alone.
            if (CloseScreen(null)) Panel.SetActive(false);
        }
    }

    private static TestPanel AddPanel(string name)
    {
        var node = new Node(name);
        var panel = node.AddComponent<TestPanel>();
        panel.Panel = new Node(name + " Content", node);
        // The content sits on a child node and starts hidden, so hiding it leaves the panel's own
        // node active.
        panel.Panel.SetActive(false);
        return panel;
    }

    /// <summary>Something else on screen that also listens for the back key.</summary>
    private sealed class Listener : Component
    {
        public int Taken;
        protected override void Update()
        {
            // TakeBackKey uses the press up: the first caller gets true and later callers get
            // false.
            if (Input.TakeBackKey()) Taken++;
        }
    }

    [Fact]
    public void OnePressIsOneBackActionHoweverManyListen()
    {
        using var run = new GameRun().Boot();
        run.Host.RunSeconds(0.5f);
        var a = new Node("A").AddComponent<Listener>();
        var b = new Node("B").AddComponent<Listener>();
        run.Host.RunFrame();
        run.Host.PressBack();
        // The second frame would show a press that was still there after the first.
        run.Host.RunFrames(2);
        // the level's own handler, the listeners: one of them acted, once
        var quit = run.Host.Get("QuitDialog").ActiveSelf ? 1 : 0;
        Assert.Equal(1, a.Taken + b.Taken + quit);
    }

    [Fact]
    public void BackClosesOnlyTheTopPanelThenAsksToQuit()
    {
        using var run = new GameRun().Boot();
        var a = AddPanel("A");
        var b = AddPanel("B");
        a.Open();
        b.Open();
        var level = LevelManager.instance!;
        Assert.True(level.DisableInput);
        Assert.Equal(new GameScreen[] { a, b }, GameScreenManager.instance!.screenList);

        run.Host.PressBack();
        Assert.Equal((0, 1), (a.Closes, b.Closes));
        Assert.Single(GameScreenManager.instance.screenList);

        // a second close request of the same panel is ignored until it opens again
        b.Close();
        Assert.Single(GameScreenManager.instance.screenList);

        run.Host.PressBack();
        // The 2 for b includes the ignored request above; this press reached a alone.
        Assert.Equal((1, 2), (a.Closes, b.Closes));
        Assert.Empty(GameScreenManager.instance.screenList);
        Assert.False(level.DisableInput);

        var dialog = run.Host.Get("QuitDialog");
        Assert.False(dialog.ActiveSelf);
        run.Host.PressBack();
        Assert.True(dialog.ActiveSelf);
        Assert.True(level.DisableInput);
        Assert.Equal((1, 2), (a.Closes, b.Closes));
    }

    [Fact]
    public void QuitDialogAsksOnceAndCancelGivesInputBack()
    {
        using var run = new GameRun().Boot();
        var level = LevelManager.instance!;
        run.Host.PressBack();
        run.Host.RunSeconds(0.3f);
        level.ShowQuitDialog(); // already shown: nothing changes
        var dialog = run.Host.Get("QuitDialog");
        Assert.True(dialog.ActiveSelf);
        // One entry proves that the repeated ShowQuitDialog did not put the dialog on the stack
        // twice.
        Assert.Single(GameScreenManager.instance!.screenList);

        run.Host.Tap("QuitCancelButton");
        // The dialog is hidden once its closing movement has ended, so the test waits for it to
        // come to rest.
        run.Host.WaitUntilStill(dialog);
        Assert.False(dialog.ActiveSelf);
        Assert.False(level.DisableInput);
        Assert.False(Device.QuitRequested);

        // After a cancel the dialog must open again, and it is the confirm button that requests
        // the quit.
        run.Host.PressBack();
        run.Host.TapWhenShown("QuitConfirmButton");
        Assert.True(Device.QuitRequested);
    }

    [Fact]
    public void SettingsPanelOpensFromItsButtonAndClosesWithBack()
    {
        using var run = new GameRun().Boot();
        run.Host.Tap("SettingsButton");
        var panel = run.Host.Get("SettingsPanel");
        Assert.True(panel.ActiveSelf);
        Assert.Single(GameScreenManager.instance!.screenList);
        run.Host.WaitUntilStill(panel);

        run.Host.Tap("SoundToggle");
        Assert.False(DataStorage.GetSoundSetting());

        run.Host.PressBack();
        run.Host.WaitUntilStill(panel);
        Assert.False(panel.ActiveSelf);
        Assert.Empty(GameScreenManager.instance.screenList);
        // The press that closed the panel must not open the quit dialog as well.
        Assert.False(run.Host.Get("QuitDialog").ActiveSelf);
    }
}
