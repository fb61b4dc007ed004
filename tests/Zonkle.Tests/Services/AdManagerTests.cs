/*
 * Drives the rewarded video service through whole game runs and checks what its callers hear, what
 * the ad SDK is asked and what is reported. A test boots a run, usually as an Android phone, waits
 * until a video is loaded, asks for a showing, then runs frames, taps or presses back until the
 * outcome is known. The results are read from static state: the SDK's call list, the event list,
 * the log and the stored gems. That state is shared by the whole process, so the class sits in the
 * "Statics" collection, whose tests xUnit does not run in parallel with each other.
 */
using System.Numerics;
using Zonkle.Platform;
using Zonkle.Tests.Feedback;

namespace Zonkle.Tests.Services;

[Collection("Statics")]
public sealed class AdManagerTests
{
    /// <summary>
    /// Read afresh on each access, because an environment variable can replace the built-in unit
    /// when a run starts.
    /// </summary>
    private static string Unit => AdManager.rewardedAdUnitId;

    /// <summary>
    /// Filters the SDK's call list, which also holds operations such as "setSdkKey" and
    /// "showRewarded", down to the loads of the unit in use. Tests compare it before and after a
    /// step to see how many loads that step asked for.
    /// </summary>
    private static int Loads => AdSdk.Calls.Count(c => c.Operation == "loadRewarded" && c.Argument == Unit);

    /// <summary>
    /// Counts the event for the attribution SDK alone, so the same name sent to another SDK would
    /// not raise the number.
    /// </summary>
    private static int Watched => SdkEvents.Named("af_ads_watched").Count(e => e.Sdk == "attribution");

    /// <summary>A booted game on a phone; with <paramref name="fill"/> false no video ever loads.</summary>
    private static GameRun Phone(bool fill = true)
    {
        // Fill is set through beforeStart, so the very first load of the run already meets it.
        var run = new GameRun(device: DevicePlatform.Android, beforeStart: () => AdSdk.Fill = fill).Boot();
        return run;
    }

    /// <summary>
    /// The limit leaves room for the roughly 4 s that pass between one load request and the next
    /// when a load has failed.
    /// </summary>
    private static void WaitForVideo(GameRun run) =>
        Assert.True(run.Host.RunUntil(() => AdSdk.IsLoaded(Unit), 5), "no video loaded");

    /// <summary>Calls the service and records what each callback heard and whether start came before the return.</summary>
    private sealed class Request
    {
        /// <summary>
        /// Lists, not flags: a callback that is called twice leaves two entries and fails the exact
        /// comparisons in the tests.
        /// </summary>
        public readonly List<bool> Start = new();
        public readonly List<bool> Finish = new();
        public bool StartedBeforeReturn;

        public static Request Show()
        {
            var r = new Request();
            AdManager.ShowRewardedAd(r.Start.Add, r.Finish.Add);
            // Taken before another frame runs, so it is true only if start was called exactly once
            // inside ShowRewardedAd. A start that comes a frame later, or twice, leaves it false.
            r.StartedBeforeReturn = r.Start.Count == 1;
            return r;
        }
    }

    /// <summary>
    /// Follows the service from the loading scene into the game scene. Its node and the overlay's
    /// node must both be persistent, or the scene change would take them away.
    /// </summary>
    [Fact]
    public void TheLoadingSceneSetsUpOneServiceThatLoadsAVideoAndSurvivesIntoTheGame()
    {
        using var run = Phone();
        Assert.Equal(ZonkleGame.GameScene, run.Scene);
        Assert.True(AdManager.IsRewardedVideoInitialized);
        Assert.Equal("a4c07e51f3b92d6e", Unit);
        Assert.Equal(AdManager.DefaultSdkKey, AdSdk.SdkKey);
        Assert.Equal(86, AdSdk.SdkKey!.Length);
        // Looks through the nodes of all scenes, so a second service made by the game scene would
        // fail here.
        var node = Assert.Single(SceneManager.AllNodes(), n => n.GetComponent<AdManager>() != null);
        var service = node.GetComponent<AdManager>()!;
        Assert.True(node.Persistent);
        Assert.True(service._rewardedVideos);
        Assert.True(RewardedVideoOverlay.instance!.Node.Persistent);
        // Distinct yields each operation where it first occurs, so repeated loads do not matter:
        // the key must be set before initialize, and initialize called before the first load.
        var order = AdSdk.Calls.Select(c => c.Operation).Distinct().Take(3);
        Assert.Equal(new[] { "setSdkKey", "initialize", "loadRewarded" }, order);
        WaitForVideo(run);
        Assert.Equal(1, Loads); // a loaded video is kept, not replaced
    }

    /// <summary>
    /// A request without a loaded video is answered inside the call: start hears false, finish
    /// stays silent, and no watched event is sent.
    /// </summary>
    [Fact]
    public void WithNoVideoReadyStartHearsFalseAtOnceAndANewLoadIsAsked()
    {
        using var run = Phone(fill: false);
        // The first load fails after 1 s, so by now it has ended and the request below does not
        // meet a load still under way.
        run.Host.RunSeconds(1.5f);
        var loads = Loads;

        var request = Request.Show();

        Assert.True(request.StartedBeforeReturn);
        Assert.Equal(new[] { false }, request.Start);
        // Compared before any further frame, so the extra load comes from the request itself and
        // not from the retry timer.
        Assert.Equal(loads + 1, Loads);
        // Eight seconds span about two retry cycles, long enough for a late finish call to show
        // up.
        run.Host.RunSeconds(8);
        Assert.Empty(request.Finish);
        Assert.Equal(0, Watched);
        Assert.False(RewardedVideoOverlay.instance!.IsOpen);
        Assert.True(Log.Contains("rewarded video is not ready, please try again later. loading new RV..."));
    }

    [Fact]
    public void AFailedLoadIsRetriedThreeSecondsLaterWithoutEnd()
    {
        using var run = Phone(fill: false);
        // the first load fails one second after set-up; each retry waits 3 s, then loads for 1 s
        // each cycle: the load fails after its 1 s, the retry waits 3 s, then the next load is asked
        var loadTimes = new List<double>();
        // Steps 840 frames, 14 s at 60 a second, one at a time so that each new load gets its own
        // time stamp. With loads 4 s apart, at least three fall in that span.
        for (var frame = 0; frame < 60 * 14; frame++)
        {
            var before = Loads;
            run.Host.RunFrame();
            if (Loads != before) loadTimes.Add(GameTime.RealTime);
        }
        Assert.True(loadTimes.Count >= 3, "loads: " + loadTimes.Count);
        // A gap is 1 s of loading plus 3 s of waiting; the 0.1 s either way absorbs the rounding
        // to whole frames.
        for (var i = 1; i < loadTimes.Count; i++)
            Assert.InRange(loadTimes[i] - loadTimes[i - 1], 3.9, 4.1);
        // Nothing is requested here: the retry that is still going must pick up the new fill by
        // itself.
        AdSdk.Fill = true;
        WaitForVideo(run);
    }

    /// <summary>
    /// The first three endings are played in the overlay and ended by the test's own input. The
    /// last three are outcomes the SDK is told to produce without the player.
    /// </summary>
    public enum Ending { WatchedThenClosed, ClosedAtOnce, BackKeyAtOnce, SdkEarnsReward, SdkClosesEarly, FailsToDisplay }

    /// <summary>
    /// Each ending passes the same stages: start hears true inside the call, finish is called once
    /// later, then one new load is asked. The second value is what finish must hear, true just for
    /// the two endings that earn the reward.
    /// </summary>
    [Theory]
    [InlineData(Ending.WatchedThenClosed, true)]
    [InlineData(Ending.ClosedAtOnce, false)]
    [InlineData(Ending.BackKeyAtOnce, false)]
    [InlineData(Ending.SdkEarnsReward, true)]
    [InlineData(Ending.SdkClosesEarly, false)]
    [InlineData(Ending.FailsToDisplay, false)]
    public void AShownVideoReportsOnceAndTheNextOneIsAskedFor(Ending ending, bool rewarded)
    {
        using var run = Phone();
        WaitForVideo(run);
        // Must be set before the request, as it decides how the coming showing ends. The last arm
        // covers the three endings that the player causes.
        AdSdk.ShowingOutcome = ending switch
        {
            Ending.SdkEarnsReward => AdShowingOutcome.EarnReward,
            Ending.SdkClosesEarly => AdShowingOutcome.CloseEarly,
            Ending.FailsToDisplay => AdShowingOutcome.FailToDisplay,
            _ => AdShowingOutcome.Player,
        };
        var loads = Loads;

        var request = Request.Show();

        Assert.True(request.StartedBeforeReturn);
        Assert.Equal(new[] { true }, request.Start);
        Assert.Empty(request.Finish);
        // The event is sent when the showing starts, not when it ends, so even FailsToDisplay and
        // the early closes count one.
        var watched = Assert.Single(SdkEvents.Named("af_ads_watched"));
        Assert.Equal("attribution", watched.Sdk);
        Assert.Equal("REWARD_VIDEO", watched["af_placement"]);
        Assert.Single(watched.Values);

        var overlay = RewardedVideoOverlay.instance!;
        run.Host.RunFrame();
        // The overlay opens for the Player outcome alone; the outcomes the SDK settles itself
        // never put it on screen.
        Assert.Equal(AdSdk.ShowingOutcome == AdShowingOutcome.Player, overlay.IsOpen);
        // Has no case for the SDK's own endings: they need no input and go straight on to the wait
        // below.
        switch (ending)
        {
            case Ending.WatchedThenClosed:
                run.Host.WaitUntil(() => overlay.Completed, "the video to end");
                Assert.Empty(request.Finish); // the reward is paid on the close, not before
                run.Host.Tap(overlay.closeButton!.Node);
                break;
            case Ending.ClosedAtOnce:
                run.Host.RunSeconds(1);
                run.Host.Tap(overlay.closeButton!.Node);
                break;
            case Ending.BackKeyAtOnce:
                run.Host.PressBack();
                break;
        }
        // Waits for the finish call and the next load together; stopping at the finish alone could
        // read the load count too early.
        run.Host.WaitUntil(() => request.Finish.Count > 0 && Loads > loads, "the video's end and the next load");

        Assert.Equal(new[] { rewarded }, request.Finish);
        Assert.False(overlay.IsOpen);
        Assert.False(AdSdk.IsShowing);
        Assert.Equal(loads + 1, Loads);
        Assert.Equal(rewarded, Log.Contains("give reward"));
        Assert.Equal(rewarded ? 1 : 0, DataStorage.GetAchievementProgressSteps("AD PARTY")); // any video watched to the end
        // Running on until the next video is loaded gives a second finish call or a second event
        // time to appear.
        WaitForVideo(run);
        Assert.Equal(new[] { rewarded }, request.Finish); // and never again
        Assert.Single(SdkEvents.Named("af_ads_watched"));
    }

    [Fact]
    public void WhileAVideoPlaysTheLevelTakesNoInputAndGetsItsOldStateBack()
    {
        using var run = Phone();
        WaitForVideo(run);
        var level = LevelDriver.Level;
        // This is the state that closing the video has to restore.
        Assert.False(level.DisableInput);

        var request = Request.Show();
        run.Host.RunFrame();
        Assert.True(level.DisableInput);
        Assert.Contains(RewardedVideoOverlay.instance!, GameScreenManager.instance!.screenList);
        // a press anywhere lands on the overlay, never on the board
        run.Host.PointerDown(new Vector2(270, 480));
        // Checked while the pointer is still down, before the release.
        Assert.True(Input.PressTakenByUi);
        run.Host.PointerUp(new Vector2(270, 480));

        // The video is closed before its end, so finish hears false.
        run.Host.Tap(RewardedVideoOverlay.instance!.closeButton!.Node);
        run.Host.RunFrame();
        Assert.Equal(new[] { false }, request.Finish);
        Assert.False(level.DisableInput);
        Assert.Empty(GameScreenManager.instance!.screenList);
    }

    /// <summary>
    /// The last value is the factor paid on the collected gems. With 5 gems collected, leaving by
    /// "no thanks" or the back key adds 5, while watching a second video to its end adds 15.
    /// </summary>
    [Theory]
    // how the video is closed early, then how the player leaves the panel that comes back
    [InlineData("X", "no thanks", 1)]
    [InlineData("back", "back", 1)]
    [InlineData("back", "watch again", 3)]
    public void AThreeTimesVideoClosedEarlyGivesThePanelBackAndLeavingItPaysOnce(string close, string leave, int times)
    {
        using var run = Phone();
        LevelDriver.FindAndBurst(run);
        WaitForVideo(run);
        var level = LevelDriver.Level;
        var collected = LevelDriver.Puzzle.collectedGems;
        // Taken after the level is won but before a choice is made, so the level's gems are not in
        // it yet.
        var before = DataStorage.GetCurrentGems();
        // The scene load count shows later whether the level has moved on.
        var scenes = SceneManager.LoadCount;
        var overlay = RewardedVideoOverlay.instance!;

        run.Host.Tap(level.claim3xButton!.Node);
        run.Host.RunFrame();
        Assert.True(overlay.IsOpen);
        // The button is off while its video is open and must be usable again once the video was
        // closed early.
        Assert.False(level.claim3xButton.Interactable);
        run.Host.RunSeconds(1f);
        if (close == "X") run.Host.Tap(overlay.closeButton!.Node);
        else run.Host.PressBack();
        // Gives a wrong payment, a scene load or an opening fill box time to happen before the
        // checks that rule them out.
        run.Host.RunSeconds(1.5f);

        // the panel is back with both choices and nothing paid; the level waits
        Assert.False(overlay.IsOpen);
        Assert.Equal(scenes, SceneManager.LoadCount);
        Assert.False(level.fillBoxManager!.IsOpen);
        Assert.True(level.claim3xButton.Interactable && level.claim3xButton.Node.ActiveInHierarchy);
        Assert.True(level.noThanksButton!.Interactable && level.noThanksButton.Node.ActiveInHierarchy);
        // The press that closed the video must not also reach the level and open the quit dialog.
        Assert.False(run.Host.Get("QuitDialog").ActiveSelf);
        Assert.Equal(before, DataStorage.GetCurrentGems());
        Assert.Empty(SdkEvents.Named("reward received"));

        switch (leave)
        {
            case "no thanks": run.Host.Tap(level.noThanksButton.Node); break;
            case "back": run.Host.PressBack(); break;
            default:
                // The closed video was used up, so the next one has to load before the button can
                // show it.
                WaitForVideo(run);
                run.Host.Tap(level.claim3xButton.Node);
                run.Host.WaitUntil(() => overlay.Completed, "the video to end");
                run.Host.Tap(overlay.closeButton!.Node);
                break;
        }
        // Stops at the first change of the stored gems; the exact check after the extra back press
        // then catches a partial or double payment.
        run.Host.WaitUntil(() => DataStorage.GetCurrentGems() != before, "the reward to be paid");
        run.Host.PressBack(); // a second way out pays nothing more
        Assert.Equal(before + times * collected, DataStorage.GetCurrentGems());
        Assert.False(run.Host.Get("QuitDialog").ActiveSelf);
        // and the level goes on: the fill box opens or the next level loads
        Assert.True(run.Host.RunUntil(() => SceneManager.LoadCount > scenes || level.fillBoxManager!.IsOpen, 5));
        Assert.Equal(before + times * collected, DataStorage.GetCurrentGems());
        // The "3x Level gems" event belongs to the tripled payment and must be missing when the
        // plain amount was paid.
        Assert.Equal(times == 3 ? 1 : 0, SdkEvents.Named("reward received").Count(e => e["placement"] as string == "3x Level gems"));
    }

    /// <summary>
    /// The callbacks are written down in the order they come and joined with spaces, so
    /// "started:True granted" also proves their order. On a desktop the reward is granted with no
    /// start call, no video and no event.
    /// </summary>
    [Theory]
    // device, whether the network fills, how the video ends; then what the site hears and what is reported
    [InlineData(DevicePlatform.Desktop, true, "none", "granted", "")]
    [InlineData(DevicePlatform.Android, false, "none", "started:False", "")]
    [InlineData(DevicePlatform.Android, true, "closed", "started:True notGranted", "show")]
    [InlineData(DevicePlatform.Android, true, "watched", "started:True granted", "show reward received")]
    public void TheOneVideoCallAnswersEverySiteOnceAndReportsForIt(DevicePlatform device, bool fill, string end, string heard, string reported)
    {
        using var run = new GameRun(device: device, beforeStart: () => AdSdk.Fill = fill).Boot();
        // Waiting for a video would fail where none can load, so those rows just run for a second.
        if (fill && device != DevicePlatform.Desktop) WaitForVideo(run);
        else run.Host.RunSeconds(1f);
        var calls = new List<string>();
        AdManager.ShowRewardedVideo("Test site", () => calls.Add("granted"), () => calls.Add("notGranted"), s => calls.Add("started:" + s));
        var overlay = RewardedVideoOverlay.instance!;
        run.Host.RunFrame();
        // The rows with "none" match neither branch and send no input.
        if (end == "closed") run.Host.Tap(overlay.closeButton!.Node);
        if (end == "watched")
        {
            run.Host.WaitUntil(() => overlay.Completed, "the video to end");
            run.Host.Tap(overlay.closeButton!.Node);
        }
        // A further second lets a doubled answer appear, which would lengthen the joined text and
        // fail the comparison.
        run.Host.RunSeconds(1f);
        Assert.Equal(heard, string.Join(' ', calls));
        // The result is grouped by name, first the "show" events and then the "reward received"
        // ones, so it does not prove their order in time.
        var events = SdkEvents.Named("show").Concat(SdkEvents.Named("reward received"))
            .Where(e => e["placement"] as string == "Test site").Select(e => e.Name);
        Assert.Equal(reported, string.Join(' ', events));
    }

    [Fact]
    public void SwitchedOffRewardedVideoIsNeverSetUpAndNeverReady()
    {
        // The switched-off service is added before the game starts; the check for a single service
        // below shows that booting does not put a second one beside it.
        using var run = new GameRun(device: DevicePlatform.Android,
            beforeStart: () => new Node("Ads").AddComponent(new AdManager { _rewardedVideos = false })).Boot();
        run.Host.RunSeconds(3);
        // The switch stops the rewarded video alone: the SDK itself is still initialised.
        Assert.True(AdSdk.IsInitialized);
        Assert.False(AdManager.IsRewardedVideoInitialized);
        Assert.Single(SceneManager.AllNodes(), n => n.GetComponent<AdManager>() != null);

        var requests = new List<Request>();
        // Asks three times with pauses between, because a refused request normally asks for a new
        // load, and here that must not set the video up either.
        for (var i = 0; i < 3; i++)
        {
            requests.Add(Request.Show());
            run.Host.RunSeconds(2);
        }

        Assert.All(requests, r => Assert.Equal(new[] { false }, r.Start));
        Assert.All(requests, r => Assert.Empty(r.Finish));
        Assert.False(AdManager.IsRewardedVideoInitialized);
        Assert.Equal(0, Loads);
        Assert.Equal(0, AdSdk.Count("showRewarded"));
        Assert.Equal(0, Watched);
    }

    /// <summary>
    /// A value in the right form replaces the built-in one; any other is dropped with a warning
    /// that starts with the variable's name. For the unit, 16 lower-case hex digits pass, while
    /// upper case or 15 digits do not.
    /// </summary>
    [Theory]
    [InlineData("ZONKLE_REWARDED_AD_UNIT", "0123456789abcdef", true)]
    [InlineData("ZONKLE_REWARDED_AD_UNIT", "0123456789ABCDEF", false)]
    [InlineData("ZONKLE_REWARDED_AD_UNIT", "0123456789abcde", false)]
    [InlineData("ZONKLE_AD_SDK_KEY", "Zz7tKw2Nq9Zx4Lp0Vd6Hs3Fj8Yc1Mg5Ue-Ta2Wn7Qk4Xr9Pb0Lz6Jy3Hd8Ns1Gv5Cf_Em2Ot7Ai4Rw9Kq0Sx6B", true)]
    [InlineData("ZONKLE_AD_SDK_KEY", "Zz7tKw2Nq9Zx4Lp0Vd6Hs3Fj8Yc1Mg5Ue-Ta2Wn7Qk4Xr9Pb0Lz6Jy3Hd8Ns1Gv5Cf_Em2Ot7Ai4Rw9Kq0Sx6!", false)]
    [InlineData("ZONKLE_AD_SDK_KEY", "short", false)]
    public void AKeyOrUnitFromTheEnvironmentIsUsedOnlyInItsForm(string variable, string value, bool used)
    {
        // Set before the run is built, since the service takes the value up while it starts.
        Environment.SetEnvironmentVariable(variable, value);
        try
        {
            // Declared inside the try block, so the run is disposed before the finally block
            // removes the variable.
            using var run = new FeedbackRun(DevicePlatform.Android, ("Ads", _ => new Node("Ads").AddComponent(new AdManager { _rewardedVideos = true })));
            run.Host.RunFrames(2);
            var applied = variable == "ZONKLE_AD_SDK_KEY" ? AdSdk.SdkKey : Unit;
            var builtIn = variable == "ZONKLE_AD_SDK_KEY" ? AdManager.DefaultSdkKey : AdManager.DefaultRewardedAdUnitId;
            Assert.Equal(used ? value : builtIn, applied);
            Assert.Equal(!used, Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith(variable, StringComparison.Ordinal)));
            Assert.Equal(1, Loads); // the first load asks for the unit in use
        }
        finally
        {
            // Passing null deletes the variable. It belongs to the whole process and would
            // otherwise reach the runs of later tests.
            Environment.SetEnvironmentVariable(variable, null);
        }
    }

    /// <summary>Taps as "T" (top sixth), "B" (bottom sixth), "M" (middle), or an exact height "@800"; "T10" repeats.</summary>
    [Theory]
    [InlineData("T10 B10", 1, 0)]
    [InlineData("T9 M1 B10", 0, 0)]
    [InlineData("T10 B10 T10 B10", 2, 0)]
    [InlineData("T10 B10 T3", 1, 3)]
    [InlineData("T11 B10", 0, 0)]
    [InlineData("B20", 0, 0)]
    [InlineData("T9 @800 B10", 0, 0)]
    [InlineData("T10 B9 @160", 0, 0)]
    [InlineData("T9 @801 B9 @159", 1, 0)]
    [InlineData("M1 T10 B9", 0, 19)]
    public void TheDebuggerGestureNeedsTenTopThenTenBottomTapsInARow(string taps, int opens, int countAfter)
    {
        using var run = new FeedbackRun(DevicePlatform.Android, ("Ads", _ => new Node("Ads").AddComponent(new AdManager { _rewardedVideos = true })));
        var service = run.Host.Component<AdManager>()!;
        var h = Input.ScreenSize.Y;
        // The exact heights in the rows depend on this screen. A sixth of 960 is 160, so the top
        // zone lies above 800 and the bottom zone below 160, with both borders outside.
        Assert.Equal(960, h);

        foreach (var token in taps.Split(' '))
        {
            // Y grows upwards, so a top tap lands at 920 and a bottom tap at 40. An exact height
            // is tapped once.
            var (y, times) = token[0] switch
            {
                'T' => (h - 40, int.Parse(token[1..])),
                'B' => (40f, int.Parse(token[1..])),
                'M' => (h / 2, int.Parse(token[1..])),
                _ => (float.Parse(token[1..], System.Globalization.CultureInfo.InvariantCulture), 1),
            };
            for (var i = 0; i < times; i++) run.Host.TapScreen(new Vector2(270, y));
        }

        Assert.Equal(opens, AdSdk.DebuggerOpenCount);
        Assert.Equal(opens, AdSdk.Count("showMediationDebugger"));
        // The count starts again after an opening, so "T10 B10 T3" ends at 3, while "M1 T10 B9"
        // stands at 19, one tap short.
        Assert.Equal(countAfter, service._cheatTapCount);
    }
}
