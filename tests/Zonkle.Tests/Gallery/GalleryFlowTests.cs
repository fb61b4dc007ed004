/*
 * Plays the gallery through a headless game: its opening, zooming onto floors, fixing, magnifying
 * and knocking down figures, claiming rewards, turning pages, watching videos and leaving. Most
 * tests seed the boss count and the figure list with OpenGallery, let the camera rest with
 * WaitStill, act by taps, and compare the visible controls from Shown or the saved bytes. Rows and
 * pages count from 0, floors from 1: figure k stands on row k / 3, floor k % 3 + 1, and floor 4
 * holds the row's reward. A CurrentFloor of 0 means that no floor is zoomed.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Tests.Gallery;

/// <summary>
/// Storage, scenes, input and the ad network are static, so these tests must not run beside others
/// that use them; sharing the collection makes xunit run them in turn.
/// </summary>
[Collection("Statics")]
public sealed class GalleryFlowTests
{
    /// <summary>
    /// Shown filters this list in its own order, so the expected arrays in the tests must follow
    /// this order and not the layout on screen. A control missing here would go unnoticed by those
    /// checks.
    /// </summary>
    private static readonly string[] Controls =
    {
        "FixButton", "MagnifyButton", "MagnifyButtonFree", "DestructButton", "ClaimButton", "UpgradeWeaponButton",
        "DowngradeWeaponButton", "FixToUnlockText", "UpgradeToEnableText",
    };

    /// <summary>A game that opens the gallery with <paramref name="bosses"/> figures won, the newest waiting.</summary>
    private static GameRun OpenGallery(int bosses, List<GalleryItem>? stored = null, DevicePlatform device = DevicePlatform.Desktop,
        Action? more = null)
    {
        var run = new GameRun(device: device, beforeStart: () =>
        {
            // Each call with true adds a boss to the count and raises the flag that a new figure
            // waits. With 4 bosses and 3 stored figures the flag stays up, and the opening gallery
            // appends the fourth, broken.
            for (var i = 0; i < bosses; i++) DataStorage.NewBossUnlocked(true);
            if (stored != null)
            {
                GalleryDataStorage.Save(stored);
                // the stored list already holds the newest figure: no figure waits to be placed
                if (bosses == stored.Count) DataStorage.NewBossUnlocked(false);
            }
            more?.Invoke();
        }).Boot();
        // With a new figure waiting the game can arrive in the gallery by itself; otherwise the
        // scene is loaded here.
        if (run.Scene != ZonkleGame.GalleryScene)
        {
            // reached from the level's gallery button
            SceneManager.LoadScene(ZonkleGame.GalleryScene);
            // The scene name alone is not enough: the tests go through GalleryManager.instance, so
            // both are awaited, for 5 seconds at most.
            Assert.True(run.Host.RunUntil(() => run.Scene == ZonkleGame.GalleryScene && GalleryManager.instance != null, 5));
            run.Host.RunFrames(2);
        }
        return run;
    }

    /// <summary>
    /// Read anew at each use, so after a scene reload the tests talk to the new manager and not to
    /// one kept from before.
    /// </summary>
    private static GalleryManager Gallery => GalleryManager.instance ?? throw new InvalidOperationException("no gallery");

    /// <summary>
    /// A control counts as shown only if its parents are active too; one that is not found counts
    /// as hidden.
    /// </summary>
    private static string[] Shown(GameRun run) => Controls.Where(c => run.Host.Find(c) is { ActiveInHierarchy: true }).ToArray();

    /// <summary>Taps a floor where the player sees it: the screen point over its tap volume.</summary>
    private static void TapFloor(GameRun run, int row, int floor)
    {
        var area = SceneManager.AllNodes().Select(n => n.GetComponent<FloorTapArea>())
            .First(a => a != null && a.row == row && a.floor == floor)!;
        // Projected through the camera as it stands at this moment, so the camera must be at rest
        // before the call. The wait at the end leaves it at rest for the next tap.
        var screen = Camera.Main!.WorldToScreenPoint(area.Node.Position + new Vector3(0, 0.9f, 0));
        run.Host.TapScreen(screen);
        WaitStill(run);
    }

    /// <summary>Runs until the opening has ended and the camera has come to rest (a zoom in or out is over).</summary>
    private static void WaitStill(GameRun run)
    {
        // The order matters: the camera can stand still before the opening moves it, so waiting
        // for stillness alone could end too early.
        run.Host.WaitUntil(() => !Gallery.IsOpening, "the gallery to open");
        run.Host.WaitUntilStill(Gallery.cameraAnimator!.Node);
    }

    /// <summary>
    /// Read from disk each time, so a comparison with the encoded list shows that the change was
    /// already saved at that point.
    /// </summary>
    private static byte[] StoredBytes(GameRun run) => File.ReadAllBytes(Path.Combine(run.DataDir, "gallery.dat"));

    /// <summary>
    /// The cases go from a single figure to 13, which fill four rows and start a fifth, so both a
    /// gallery that fits near the first page and a longer one are covered.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(13)]
    public void TheFiguresReadAheadAreTheOnesTheOpeningGalleryPlaces(int bosses)
    {
        using var run = OpenGallery(bosses);
        // what a level reads ahead is all the opening reads: it parses no template in its own frames
        var ahead = GalleryManager.ReadAhead();
        // Empties the model cache that the first opening filled, so what is cached later comes
        // from the read-ahead or from the second opening.
        GltfLoader.ReleaseAll();
        var reading = GalleryManager.ReadAheadInBackground(ahead);
        Assert.True(SpinWait.SpinUntil(() => reading.IsCompleted, TimeSpan.FromSeconds(30)), "the read-ahead to finish");
        // a figure is a whole board: the opening places them one a frame, after the frame that loads it
        SceneManager.LoadScene(ZonkleGame.GalleryScene);
        var counts = new List<int>();
        for (var frame = 0; frame < 20; frame++)
        {
            run.Host.RunFrame();
            counts.Add(Gallery.galleryRows.Sum(r => r.puzzleObjects.Count));
        }
        Assert.Equal(0, counts[0]);
        // Pairs each frame's total with the next one: 0, 1, 2, 2 gives steps of 1, 1 and 0. A step
        // of 2 would mean two boards placed in one frame.
        Assert.All(counts.Zip(counts.Skip(1)), c => Assert.InRange(c.Second - c.First, 0, 1));
        Assert.Equal(GalleryManager.FirstFigures().Count, counts[^1]);
        // Row r holds the figures 3r to 3r + 2, cut at the number won. With 4 bosses row 1 yields
        // 3, 4 and 5, of which only 3 remains.
        var placed = Gallery.galleryRows.Select((row, r) => (row, r)).Where(x => x.row.FiguresPlaced)
            .SelectMany(x => Enumerable.Range(3 * x.r, 3)).Where(k => k < bosses).Select(k => LevelManager.BossAssetPath(k) + ".glb");
        Assert.Equal(placed, GalleryManager.FirstFigures());
        Assert.All(ahead, path => Assert.True(GltfLoader.IsCached(path), path));
        // Every path read ahead is cached, and the cache holds no more than those, so the opening
        // loaded no other model.
        Assert.Equal(ahead.Count, GltfLoader.CachedCount);
    }

    /// <summary>
    /// Walks one figure through its whole cycle. Two states are followed apart: the item record,
    /// which is saved, and the row's fix status, which tells how the model stands. After each step
    /// exactly one control should be offered.
    /// </summary>
    [Fact]
    public void FirstVisitZoomsOntoTheBrokenFigureAndFixMagnifyDestructFollowOneAnother()
    {
        using var run = OpenGallery(1);
        Assert.Single(Gallery.galleryItems);
        Assert.False(Gallery.galleryItems[0].IsFixed);
        Assert.Equal(1, Gallery.rowCount);
        // Opening the gallery uses up the flag; left raised, it would announce the same figure
        // again.
        Assert.False(DataStorage.IsNewBossUnlocked());
        WaitStill(run);
        Assert.Contains("zoom 1", Gallery.cameraAnimator!.FiredTriggers);
        Assert.Equal(new[] { "FixButton" }, Shown(run));
        Assert.Equal(GalleryFile.Encode(Gallery.galleryItems), StoredBytes(run));

        run.Host.Tap("FixButton");
        Assert.True(Gallery.galleryItems[0].IsFixed);
        // GetFixStatus takes the floor, counted from 1, while galleryItems counts from 0: floor 1
        // is item 0.
        Assert.True(Gallery.CurrentRow!.GetFixStatus(1));
        Assert.Equal(new[] { "MagnifyButton" }, Shown(run));
        Assert.Equal(GalleryFile.Encode(Gallery.galleryItems), StoredBytes(run));

        run.Host.Tap("MagnifyButton");
        Assert.True(Gallery.galleryItems[0].IsDecorated && Gallery.galleryItems[0].DecoratedOnce);
        Assert.True(Gallery.galleryRows[0]._shinyParticles[0].IsPlaying);
        Assert.Equal(new[] { "DestructButton" }, Shown(run));
        Assert.Equal(GalleryFile.Encode(Gallery.galleryItems), StoredBytes(run));
        // Kept to show that the knock-down below leaves the file unchanged, byte for byte.
        var afterMagnify = StoredBytes(run);

        // knocked down: the model breaks, the record stays and nothing is written
        run.Host.Tap("DestructButton");
        Assert.False(Gallery.CurrentRow.GetFixStatus(1));
        Assert.True(Gallery.galleryItems[0].IsDecorated);
        Assert.Equal(afterMagnify, StoredBytes(run));
        Assert.Equal(new[] { "FixButton" }, Shown(run));
        run.Host.Tap("FixButton");
        // magnified once already: the free face
        Assert.Equal(new[] { "MagnifyButtonFree" }, Shown(run));
        // Repairing the figure cleared IsDecorated, which the knock-down had left set. It has to
        // be magnified again, this time with the free button.
        Assert.False(Gallery.galleryItems[0].IsDecorated);

        // a second tap on the zoomed floor zooms out; an empty floor zooms out with a haptic
        TapFloor(run, 0, 1);
        Assert.Empty(Shown(run));
        Assert.Equal(0, Gallery.CurrentRow.CurrentFloor);
        // Paging is off while a floor is zoomed and comes back with the zoom out.
        Assert.True(Gallery.scrollSnap!.Interactable);
        TapFloor(run, 0, 2);
        Assert.Equal(0, Gallery.CurrentRow.CurrentFloor);
        Assert.Empty(Shown(run));
    }

    [Fact]
    public void WhileAFloorIsZoomedTheOtherFloorsLabelsStayHidden()
    {
        // the question marks of floors 2 and 3 used to stand over the title and through the control panel
        using var run = OpenGallery(1);
        WaitStill(run);
        // Labels are hidden by their alpha, so the node's active state would not tell. Names read
        // as row and floor: "Name 0.1" is row 0, floor 1.
        float Alpha(string name) => run.Host.Find(name)!.GetComponent<UiText>()!.Color.A;
        Assert.Equal(1, Gallery.CurrentRow!.CurrentFloor);
        Assert.True(Alpha("Name 0.1") > 0.5f);
        Assert.Equal(0f, Alpha("QuestionMark 0.2"));
        Assert.Equal(0f, Alpha("QuestionMark 0.3"));

        TapFloor(run, 0, 1);
        Assert.Equal(0, Gallery.CurrentRow.CurrentFloor);
        Assert.InRange(Alpha("QuestionMark 0.2"), 0.6f, 0.8f); // see-through, yet 3:1 against the wall
        Assert.True(Alpha("Name 0.1") > 0.5f);

        // Floor 4 holds the reward, so zooming there must hide both the figure names and the
        // question marks.
        TapFloor(run, 0, 4);
        Assert.Equal(0f, Alpha("QuestionMark 0.3"));
        Assert.Equal(0f, Alpha("Name 0.1"));
    }

    /// <summary>
    /// Seven stored figures for seven bosses leave none waiting, so the gallery opens without a
    /// zoom on row 2, where the seventh stands. Row 1 beside it is full, so its names have text
    /// that could show.
    /// </summary>
    [Fact]
    public void TheLabelsOfARowBesideTheOneInViewStayHidden()
    {
        // on a wide window the names of the page before floated over the empty side of the screen
        using var run = OpenGallery(7, Enumerable.Range(0, 7).Select(_ => new GalleryItem(true)).ToList());
        WaitStill(run);
        float Alpha(string name) => run.Host.Find(name)!.GetComponent<UiText>()!.Color.A;
        Assert.Equal(0, Gallery.CurrentRow!.CurrentFloor);
        Assert.True(Alpha("Name 2.1") > 0.5f, "the row in view shows its names");
        Assert.Equal(0f, Alpha("Name 1.1"));
        Assert.Equal(0f, Alpha("Name 1.3"));
    }

    /// <summary>
    /// Three figures are stored for four bosses, so the flag stays up and a broken fourth is added.
    /// Index 3 falls on row 1, floor 1, and that is where the opening must end, with the fix button
    /// ready.
    /// </summary>
    [Fact]
    public void FourthBossIsAppendedAndTheLeftBrokenThirdRepairsItself()
    {
        var stored = new List<GalleryItem> { new(true), new(true), new(false) };
        using var run = OpenGallery(4, stored);
        Assert.Equal(4, Gallery.galleryItems.Count);
        Assert.True(Gallery.galleryItems[2].IsFixed);
        Assert.False(Gallery.galleryItems[3].IsFixed);
        Assert.Equal(2, Gallery.rowCount);
        WaitStill(run);
        Assert.Equal(1, Gallery._currentRow);
        Assert.Equal(1, Gallery.scrollSnap!.CurrentPage);
        Assert.Equal(1, Gallery.galleryRows[1].CurrentFloor);
        Assert.Equal(new[] { "FixButton" }, Shown(run));
        // the camera slid to the row the controls act on
        Assert.Equal(GallerySceneBuilder.RowSpacing, Camera.Main!.Node.Position.X, 1);
        // row 0 closes the building on the left, row 1 on the right; row 1 shows two question marks
        Assert.True(Gallery.galleryRows[0].wallFirst!.ActiveSelf);
        Assert.False(Gallery.galleryRows[0].wallLast!.ActiveSelf);
        Assert.True(Gallery.galleryRows[1].wallLast!.ActiveSelf);
        // Floor 1 holds the new figure and needs no mark; floors 2 and 3 are still empty.
        Assert.Equal(new[] { false, true, true }, Gallery.galleryRows[1].questionMarks.Select(m => m.ActiveSelf));
        Assert.Equal(GalleryFile.Encode(Gallery.galleryItems), StoredBytes(run));
    }

    /// <summary>
    /// Five bosses with the newest waiting call for four stored figures. The nine are cut to four
    /// and the broken fifth is appended, which gives 5 again with only the last unfixed.
    /// </summary>
    [Fact]
    public void AStoredListLongerThanTheBossCountIsCutSoTheNewestFigureIsTheNewOne()
    {
        var stored = Enumerable.Range(0, 9).Select(_ => new GalleryItem(true)).ToList();
        var longFile = GalleryFile.Encode(stored);
        // four won before, the fifth waiting: the list should hold four
        using var run = OpenGallery(5, stored);
        Assert.Equal(5, Gallery.galleryItems.Count);
        Assert.False(Gallery.galleryItems[4].IsFixed);
        // The list as it was before the cut is kept beside the new file, byte for byte.
        Assert.Equal(longFile, File.ReadAllBytes(Path.Combine(run.DataDir, "gallery.dat.damaged")));
        Assert.Equal(GalleryFile.Encode(Gallery.galleryItems), StoredBytes(run));
        Assert.False(DataStorage.IsNewBossUnlocked());
    }

    /// <summary>
    /// Boots without OpenGallery, which would lower the flag when the stored list is as long as the
    /// boss count. Here the flag must stay up, although the list already ends with the broken fifth
    /// figure.
    /// </summary>
    [Fact]
    public void ANewFigureSavedBeforeItsFlagWasClearedIsNotAddedTwice()
    {
        // the list was saved with the fifth figure, and the game stopped before the flag was cleared
        var stored = Enumerable.Range(0, 5).Select(i => new GalleryItem(i < 4)).ToList();
        using var run = new GameRun(beforeStart: () =>
        {
            for (var i = 0; i < 5; i++) DataStorage.NewBossUnlocked(true);
            GalleryDataStorage.Save(stored);
        }).Boot();
        Assert.True(run.Host.RunUntil(() => GalleryManager.instance != null, 5));
        Assert.Equal(5, Gallery.galleryItems.Count);
        Assert.False(Gallery.galleryItems[4].IsFixed);
        // The list has one figure more than the four won earlier, yet it must not be taken for a
        // damaged one and cut.
        Assert.False(File.Exists(Path.Combine(run.DataDir, "gallery.dat.damaged")));
        Assert.False(DataStorage.IsNewBossUnlocked());
    }

    /// <summary>
    /// One figure is stored and five bosses are won, the fifth waiting. Items 1 to 3 are filled in
    /// as repaired, and the new one follows as item 4.
    /// </summary>
    [Fact]
    public void AStoredListShorterThanTheBossCountIsPaddedWithRepairedFigures()
    {
        using var run = OpenGallery(5, new List<GalleryItem> { new(true) });
        Assert.Equal(5, Gallery.galleryItems.Count);
        Assert.All(Gallery.galleryItems.Take(4), i => Assert.True(i.IsFixed));
        Assert.False(Gallery.galleryItems[4].IsFixed);
        WaitStill(run);
        // Row 1 begins at index 3, so of five figures it holds 3 and 4.
        Assert.Equal(2, Gallery.galleryRows[1].puzzleObjects.Count);
    }

    [Fact]
    public void FloorFourShowsTheNoticeUntilItsRowIsWonThenClaimThenTheGoldControlsOnceAllAreMagnified()
    {
        using var run = OpenGallery(2, new List<GalleryItem> { new(true), new(true) });
        WaitStill(run);
        TapFloor(run, 0, 4);
        Assert.Equal(new[] { "FixToUnlockText" }, Shown(run));
        // The first game must end before the second starts, because both use the same static
        // state. The using declaration disposes it again at the end of the method, so Dispose has
        // to bear a second call.
        run.Dispose();

        // three figures won, two of them magnified once: the weapon is claimed but not yet upgradable
        using var full = OpenGallery(3, new List<GalleryItem> { new(true, true, true), new(true, false, true), new(true) });
        WaitStill(full);
        var reward = Gallery.galleryRows[0].premiumReward!;
        Assert.Equal(RewardType.WeaponSkin, reward.rewardType);
        // 1 draws the reward as a silhouette; after the claim the value moves to 0 over some
        // frames, so the check further down waits for it.
        Assert.Equal(1f, reward.rewardMaterials[0].GetFloat("_silhouetteValue"));
        TapFloor(full, 0, 4);
        Assert.Equal(new[] { "ClaimButton" }, Shown(full));
        full.Host.Tap("ClaimButton");
        Assert.True(DataStorage.IsWeaponUnlocked((int)reward.weaponSkinName));
        Assert.Equal((int)reward.weaponSkinName, DataStorage.GetSelectedWeapon());
        Assert.Equal(new[] { "UpgradeToEnableText" }, Shown(full));
        full.Host.WaitUntil(() => reward.rewardMaterials[0].GetFloat("_silhouetteValue") == 0f, "the reward's silhouette to lift");
        Assert.Equal(0f, reward.rewardMaterials[0].GetFloat("_silhouetteValue"));

        // magnify the third, come back to floor 4: both gold controls
        TapFloor(full, 0, 4);
        TapFloor(full, 0, 3);
        full.Host.Tap("MagnifyButton");
        TapFloor(full, 0, 3);
        TapFloor(full, 0, 4);
        Assert.Equal(new[] { "UpgradeWeaponButton", "DowngradeWeaponButton" }, Shown(full));
        full.Host.Tap("UpgradeWeaponButton");
        full.Host.WaitUntil(() => reward.rewardMaterials[0].GetFloat("_goldValue") == 1f, "the weapon to turn gold");
        Assert.Equal(1f, reward.rewardMaterials[0].GetFloat("_goldValue"));
        Assert.True(GalleryDataStorage.GetWeaponUpgrade((int)reward.weaponSkinName));
        full.Host.Tap("DowngradeWeaponButton");
        full.Host.WaitUntil(() => reward.rewardMaterials[0].GetFloat("_goldValue") == 0f, "the weapon's gold to go");
        Assert.Equal(0f, reward.rewardMaterials[0].GetFloat("_goldValue"));
        Assert.False(GalleryDataStorage.GetWeaponUpgrade((int)reward.weaponSkinName));
        // Both buttons stay on offer after each change, so the weapon can be switched back and
        // forth.
        Assert.Equal(new[] { "UpgradeWeaponButton", "DowngradeWeaponButton" }, Shown(full));
    }

    /// <summary>
    /// Follows one claim through three states of the ad network: no video ready, a video closed
    /// early, and a video watched to the end. Only the last may unlock the weapon, and the claim
    /// button must be back after the other two.
    /// </summary>
    [Fact]
    public void OnAPhoneTheClaimWorksAfterATapWithNoVideoReadyAndPaysOnlyAVideoWatchedToTheEnd()
    {
        using var run = OpenGallery(3, new List<GalleryItem> { new(true), new(true), new(true) }, DevicePlatform.Android);
        var unit = AdManager.rewardedAdUnitId;
        Assert.True(run.Host.RunUntil(() => AdSdk.IsLoaded(unit), 5), "no video loaded");
        var overlay = RewardedVideoOverlay.instance!;
        var weapon = (int)Gallery.galleryRows[0].premiumReward!.weaponSkinName;

        // some video played earlier in the run, and the network has none left for now
        AdManager.ShowRewardedAd(_ => { }, _ => { });
        run.Host.RunFrame();
        // Switched off while the first video still plays, so the network has nothing to offer once
        // it closes. Done after closing, the next video could already be loading.
        AdSdk.Fill = false;
        overlay.CloseVideo();
        run.Host.WaitUntil(() => !overlay.IsOpen && !AdSdk.IsShowing, "the earlier video to close");
        TapFloor(run, 0, 4);
        Assert.Equal(new[] { "ClaimButton" }, Shown(run));
        run.Host.Tap("ClaimButton");
        // Leaves time for an overlay to open or for the button to vanish, so that the checks below
        // mean something.
        run.Host.RunSeconds(0.5f);
        Assert.False(overlay.IsOpen);
        Assert.Equal(new[] { "ClaimButton" }, Shown(run));

        // a video arrives: closed early, the button comes back unpaid; watched, it pays
        AdSdk.Fill = true;
        // Filling the network alone is not relied on here; the load is asked for, and then
        // awaited.
        AdManager.LoadRewardedAd();
        Assert.True(run.Host.RunUntil(() => AdSdk.IsLoaded(unit), 8), "no second video");
        run.Host.Tap("ClaimButton");
        run.Host.RunFrame();
        Assert.True(overlay.IsOpen, "the claim played no video");
        // The back key closes the video before its end and must not leave the gallery.
        run.Host.PressBack();
        run.Host.WaitUntilShown("ClaimButton");
        Assert.Equal(ZonkleGame.GalleryScene, run.Scene);
        Assert.False(DataStorage.IsWeaponUnlocked(weapon));
        Assert.Equal(new[] { "ClaimButton" }, Shown(run));

        Assert.True(run.Host.RunUntil(() => AdSdk.IsLoaded(unit), 8), "no third video");
        run.Host.Tap("ClaimButton");
        // The reward depends on the video having ended, so the close button is tapped only after
        // Completed is set.
        run.Host.WaitUntil(() => overlay.Completed, "the video to end");
        run.Host.Tap(overlay.closeButton!.Node);
        run.Host.WaitUntil(() => DataStorage.IsWeaponUnlocked(weapon), "the weapon to be given");
        Assert.True(DataStorage.IsWeaponUnlocked(weapon));
        // Exactly one such event may exist, so the attempt that was closed early has not reported
        // a reward.
        Assert.Single(SdkEvents.Named("reward received"), e => e["placement"] as string == "Claim premium gallery reward");
    }

    /// <summary>
    /// Six figures fill rows 0 and 1, and the gallery opens on row 1, whose reward is a board skin.
    /// The claim is followed from the sample meshes, through the saved preset, to the theme of the
    /// level loaded next.
    /// </summary>
    [Fact]
    public void AClaimedBoardSkinShowsAtOnceAndOnTheNextBoard()
    {
        var items = Enumerable.Range(0, 6).Select(_ => new GalleryItem(true)).ToList();
        using var run = OpenGallery(6, items);
        WaitStill(run);
        var row = Gallery.galleryRows[1];
        var reward = row.premiumReward!;
        Assert.Equal(RewardType.BoardSkin, reward.rewardType);
        Assert.Same(reward.boardSilouhetteMaterial, reward.selectedSampleMesh!.Material);
        TapFloor(run, 1, 4);
        run.Host.Tap("ClaimButton");
        // Material 0 belongs to the selected sample and material 1 to the unselected one; Same
        // compares the objects themselves, not equal copies.
        Assert.Same(reward.rewardMaterials[0], reward.selectedSampleMesh.Material);
        Assert.Same(reward.rewardMaterials[1], reward.unSelectedSampleMesh!.Material);
        // A board skin has no gold controls, so nothing is left to show after the claim and the
        // panel behind the controls goes too.
        Assert.Empty(Shown(run));
        Assert.False(Gallery.backgroundImage!.ActiveSelf);
        Assert.Equal((int)reward.boardSkinName, DataStorage.GetSelectedPreset());

        run.Host.Tap("ExitButton");
        run.Host.RunUntil(() => run.Scene == ZonkleGame.GameScene && LevelManager.instance != null, 5);
        run.Host.RunFrames(3);
        Assert.Equal(new ThemePreset((int)reward.boardSkinName).SelectedPath, CollectionManager.CurrentThemePreset!.SelectedPath);
    }

    [Fact]
    public void ARowWithoutARewardOffersNothingToClaim()
    {
        var items = Enumerable.Range(0, 3).Select(_ => new GalleryItem(true)).ToList();
        using var run = OpenGallery(3, items);
        WaitStill(run);
        Gallery.galleryRows[0].premiumReward?.Node.Destroy();
        // Destroying the node does not clear this field, so it is set to null to give the row no
        // reward.
        Gallery.galleryRows[0].premiumReward = null;
        TapFloor(run, 0, 4);
        Assert.Empty(Shown(run));
        // Called directly because no button is shown; without a reward it must return quietly and
        // leave the status false.
        Gallery.ClaimReward();
        Assert.False(Gallery.galleryRows[0].GetRewardStatus());
    }

    /// <summary>
    /// Calls Gallery.TapFloor directly, since the TapFloor helper goes through the screen and then
    /// waits for the opening to end. Both early taps must be dropped, not kept for later.
    /// </summary>
    [Fact]
    public void FloorTapsWaitForTheOpeningToFinish()
    {
        using var run = OpenGallery(4, new List<GalleryItem> { new(true), new(true), new(true) });
        // the opening is still sliding to the last page
        Gallery.TapFloor(0, 2);
        Gallery.TapFloor(1, 1);
        Assert.Equal(0, Gallery.galleryRows[0].CurrentFloor);
        WaitStill(run);
        Assert.Equal(1, Gallery._currentRow);
        // This zoom comes from the opening itself, which ends on the new broken figure at row 1,
        // floor 1.
        Assert.Equal(1, Gallery.galleryRows[1].CurrentFloor);
        Assert.False(Gallery.scrollSnap!.Interactable);
    }

    [Fact]
    public void PagesSnapUnderADraggedPointerAndTheDotsFollow()
    {
        var items = Enumerable.Range(0, 7).Select(_ => new GalleryItem(true)).ToList();
        using var run = OpenGallery(7, items);
        WaitStill(run);
        Assert.Equal(3, Gallery.rowCount);
        Assert.Equal(2, Gallery.scrollSnap!.CurrentPage);
        Assert.True(Gallery.scrollSnap.Interactable);
        var screen = Input.ScreenSize;
        // a slow drag to the right by 60 % of the width goes back one page
        var from = new Vector2(screen.X * 0.2f, screen.Y * 0.5f);
        run.Host.PointerDown(from);
        // Twelve moves of 5 % of the width add up to the 60 % at which the pointer is let go.
        for (var i = 1; i <= 12; i++) run.Host.PointerMove(from + new Vector2(screen.X * 0.05f * i, 0));
        // Holding the pointer still before the release takes the speed out of the drag, so the
        // distance decides the page and not a flick.
        run.Host.RunFrames(20);
        run.Host.PointerUp(from + new Vector2(screen.X * 0.6f, 0));
        run.Host.WaitUntilSettled(Gallery.scrollSnap);
        Assert.Equal(1, Gallery.scrollSnap.CurrentPage);
        Assert.Equal(1, Gallery._currentRow);
        // Pages lie side by side and the offset moves the strip left, so page 1 rests at minus one
        // page width.
        Assert.Equal(-Gallery.scrollSnap.PageWidth, Gallery.scrollSnap.Offset, 1);
        var dots = Gallery.pagination!.pageBullets;
        Assert.Equal(Gallery.pagination.activePageColor, dots[1].Color);
        Assert.Equal(Gallery.pagination.inActivePageColor, dots[2].Color);
        // One dot for each of the three rows in use; the fourth stays off.
        Assert.Equal(new[] { true, true, true, false }, dots.Take(4).Select(d => d.Node.ActiveSelf));
        // a short quick flick to the left moves one page on
        run.Host.PointerDown(from + new Vector2(screen.X * 0.3f, 0));
        run.Host.PointerMove(from + new Vector2(screen.X * 0.2f, 0));
        run.Host.PointerMove(from + new Vector2(screen.X * 0.1f, 0));
        run.Host.PointerUp(from);
        run.Host.WaitUntilSettled(Gallery.scrollSnap);
        Assert.Equal(2, Gallery.scrollSnap.CurrentPage);
    }

    [Fact]
    public void TheWheelTurnsTheGalleryPages()
    {
        var items = Enumerable.Range(0, 7).Select(_ => new GalleryItem(true)).ToList();
        using var run = OpenGallery(7, items);
        WaitStill(run);
        run.Host.WaitUntilSettled(Gallery.scrollSnap);
        Assert.Equal(2, Gallery.scrollSnap!.CurrentPage);
        // Puts the pointer over the middle of the pages before the wheel is turned.
        run.Host.PointerMove(Input.ScreenSize * 0.5f);
        // A positive step goes back a page, from 2 to 1; the negative one below goes forward
        // again.
        Input.QueueWheel(1);
        run.Host.WaitUntilSettled(Gallery.scrollSnap);
        Assert.Equal(1, Gallery.scrollSnap.CurrentPage);
        Assert.Equal(1, Gallery._currentRow);
        Assert.Equal(Gallery.pagination!.activePageColor, Gallery.pagination.pageBullets[1].Color);
        Input.QueueWheel(-1);
        run.Host.WaitUntilSettled(Gallery.scrollSnap);
        Assert.Equal(2, Gallery.scrollSnap.CurrentPage);
    }

    /// <summary>
    /// A full gallery is 57 figures in 19 rows. Placing them all at once would mean 57 boards, so
    /// only rows close to the page in view may hold models, and the others must be filled when
    /// paging comes near them.
    /// </summary>
    [Fact]
    public void AFullGalleryPlacesOnlyTheRowsNearThePageInViewAndTheRestAsThePlayerPages()
    {
        // the newest waits to be fixed: the opening slides one page and zooms onto it
        var items = Enumerable.Range(0, LevelsData.bossLevelCount).Select(i => new GalleryItem(i < LevelsData.bossLevelCount - 1)).ToList();
        using var run = OpenGallery(LevelsData.bossLevelCount, items);
        WaitStill(run);
        // The last figure has index 56: 56 / 3 is row 18, and the remainder 2 puts it on floor 3.
        Assert.Equal(3, Gallery.galleryRows[18].CurrentFloor);
        Assert.Equal(new[] { "FixButton" }, Shown(run));
        Assert.Equal(18 * GallerySceneBuilder.RowSpacing, Camera.Main!.Node.Position.X, 1);
        var rows = Gallery.galleryRows.Take(Gallery.rowCount).ToArray();
        Assert.Equal(19, rows.Length);
        // On a row, _currentRow is that row's own index; on the gallery it is the row in view.
        Assert.Equal(new[] { 16, 17, 18 }, rows.Where(r => r.FiguresPlaced).Select(r => r._currentRow));
        Assert.Equal(18, Gallery._currentRow);
        Assert.Equal(18, Gallery.scrollSnap!.CurrentPage);
        Assert.All(rows.Where(r => !r.FiguresPlaced), r => Assert.Empty(r.puzzleObjects));
        // Taps the zoomed floor to zoom out before the pages are moved.
        TapFloor(run, 18, 3);
        Gallery.scrollSnap!.GoToPage(10);
        run.Host.WaitUntilSettled(Gallery.scrollSnap);
        // The row arrived at and its neighbour on each side are placed, so a turn either way finds
        // its figures ready.
        Assert.True(rows[10].FiguresPlaced && rows[9].FiguresPlaced && rows[11].FiguresPlaced);
        Assert.Equal(3, rows[10].puzzleObjects.Count);
        Assert.Equal("?", rows[0].questionMarks[0].GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// One figure needs one row. Row 1 is switched off, and its label must be transparent as well;
    /// in row 0 the mark of the empty second floor stays visible.
    /// </summary>
    [Fact]
    public void RowsNotInUseShowNoLabels()
    {
        using var run = OpenGallery(1, new List<GalleryItem> { new(true) });
        WaitStill(run);
        Assert.False(Gallery.galleryRows[1].Node.ActiveSelf);
        var mark = Gallery.galleryRows[1].questionMarks[0].GetComponent<UiText>()!;
        Assert.Equal(0f, mark.Color.A);
        Assert.True(Gallery.galleryRows[0].questionMarks[1].GetComponent<UiText>()!.Color.A > 0);
    }

    /// <summary>
    /// Both presses come before the scene has changed, so the second must not start another load.
    /// The count rises by one only.
    /// </summary>
    [Fact]
    public void BackKeyTwiceQuicklyLoadsTheGameOnce()
    {
        using var run = OpenGallery(1, new List<GalleryItem> { new(true) });
        var loads = SceneManager.LoadCount;
        run.Host.PressBack();
        run.Host.PressBack();
        run.Host.RunSeconds(1f);
        Assert.Equal(ZonkleGame.GameScene, run.Scene);
        Assert.Equal(loads + 1, SceneManager.LoadCount);
        Assert.True(LevelManager.TransitionFromGallery || LevelManager.instance != null);
    }

    /// <summary>
    /// Quitting from the gallery takes two steps: the level is loaded first, and the question opens
    /// there. The request is carried over in a static flag, which has to be used up on arrival.
    /// </summary>
    [Fact]
    public void CtrlQInTheGalleryGoesBackToTheLevelAndAsksThereOnce()
    {
        using var run = OpenGallery(1, new List<GalleryItem> { new(true) });
        WaitStill(run);
        run.Host.PressKey(Input.QuitKey);
        Assert.True(run.Host.RunUntil(() => run.Scene == ZonkleGame.GameScene && run.Host.Get("QuitDialog").ActiveSelf, 5), "no quit question after Ctrl+Q in the gallery");
        // the back key keeps its rule: it answers the question, and the level plays on
        run.Host.WaitUntilStill(run.Host.Get("QuitDialog"));
        run.Host.PressBack();
        run.Host.WaitUntil(() => !run.Host.Get("QuitDialog").ActiveSelf, "the quit question to close");
        Assert.False(run.Host.Get("QuitDialog").ActiveSelf);
        Assert.Empty(GameScreenManager.instance!.screenList);
        // Left set, this flag would bring the question up again the next time the level is
        // entered.
        Assert.False(GameScreenManager.AskToQuitOnArrival);
        // Gives a second question time to appear before checking that none does.
        run.Host.RunSeconds(1f);
        Assert.False(run.Host.Get("QuitDialog").ActiveSelf);
    }

    /// <summary>
    /// The gap between the presses is in seconds. Whether the second one falls in the gallery, in
    /// the scene change or in the level just reached, it must not open the quit question.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.45f)]
    [InlineData(0.55f)]
    public void TwoBackPressesLeaveTheGalleryWithoutAskingToQuit(float apart)
    {
        using var run = OpenGallery(1, new List<GalleryItem> { new(true) });
        WaitStill(run);
        run.Host.PressBack();
        run.Host.RunSeconds(apart);
        run.Host.PressBack();
        run.Host.RunSeconds(2f);
        Assert.Equal(ZonkleGame.GameScene, run.Scene);
        Assert.False(run.Host.Get("QuitDialog").ActiveSelf);
        Assert.Empty(GameScreenManager.instance!.screenList);
    }

    /// <summary>
    /// One figure is stored for two bosses, so the opening zooms onto the broken second one. The
    /// first press only zooms out and gives paging back; the second one leaves.
    /// </summary>
    [Fact]
    public void BackInAZoomedGalleryZoomsOutFirstEvenOnTheBrokenNewestFigure()
    {
        using var run = OpenGallery(2, new List<GalleryItem> { new(true) });
        WaitStill(run);
        Assert.Equal(2, Gallery.CurrentRow!.CurrentFloor);
        Assert.Equal(new[] { "FixButton" }, Shown(run));
        run.Host.PressBack();
        WaitStill(run);
        Assert.Equal(ZonkleGame.GalleryScene, run.Scene);
        Assert.Equal(0, Gallery.CurrentRow!.CurrentFloor);
        Assert.Empty(Shown(run));
        Assert.True(Gallery.ScrollEnabled);
        run.Host.PressBack();
        run.WaitForScene(ZonkleGame.GameScene);
        Assert.Equal(ZonkleGame.GameScene, run.Scene);
    }

    /// <summary>
    /// The price is 100 gems: 99 is one short and stays untouched, while 150 leaves 50.
    /// </summary>
    [Theory]
    [InlineData(99, 99)]
    [InlineData(150, 50)]
    public void PouringGemsTakesAHundredOrNothing(int gems, int after)
    {
        using var run = OpenGallery(1, new List<GalleryItem> { new(true) }, more: () => DataStorage.SetCurrentGems(gems));
        Gallery.PourGems();
        Assert.Equal(after, DataStorage.GetCurrentGems());
    }

    /// <summary>
    /// The figure is repaired but was not magnified before, so on a phone the button carries the
    /// video icon. Closing the video early must leave the figure and the button as they were;
    /// watching it to the end decorates the figure.
    /// </summary>
    [Fact]
    public void OnAPhoneTheFirstMagnifyIsPaidByAVideoWatchedToTheEnd()
    {
        using var run = OpenGallery(1, new List<GalleryItem> { new(true) }, DevicePlatform.Android);
        Assert.True(run.Host.RunUntil(() => AdSdk.IsLoaded(AdManager.rewardedAdUnitId), 5), "no video loaded");
        TapFloor(run, 0, 1);
        Assert.Equal(new[] { "MagnifyButton" }, Shown(run));
        Assert.True(run.Host.Find("MagnifyButton")!.Find("VideoIcon")!.ActiveSelf);

        // closed at once (the back key closes the video, not the gallery): nothing
        run.Host.Tap("MagnifyButton");
        var overlay = RewardedVideoOverlay.instance!;
        run.Host.RunFrame();
        Assert.True(overlay.IsOpen);
        run.Host.PressBack();
        run.Host.WaitUntilShown("MagnifyButton");
        Assert.False(overlay.IsOpen);
        Assert.Equal(ZonkleGame.GalleryScene, run.Scene);
        Assert.False(Gallery.galleryItems[0].IsDecorated);
        Assert.Equal(new[] { "MagnifyButton" }, Shown(run));

        // watched to the end: magnified
        Assert.True(run.Host.RunUntil(() => AdSdk.IsLoaded(AdManager.rewardedAdUnitId), 5), "no second video");
        run.Host.Tap("MagnifyButton");
        run.Host.WaitUntil(() => overlay.Completed, "the video to end");
        run.Host.Tap(overlay.closeButton!.Node);
        run.Host.WaitUntil(() => Gallery.galleryItems[0].IsDecorated, "the figure to be magnified");
        Assert.True(Gallery.galleryItems[0].IsDecorated);
        Assert.Equal(new[] { "DestructButton" }, Shown(run));
    }

    [Fact]
    public void GalleryRewardsAreExactlyThePremiumItemsOfTheCollection()
    {
        // Sorted on both sides, so the rewards may stand in any row order, but a missing, extra or
        // doubled item fails.
        Assert.Equal(CollectionTable.PremiumWeapons.OrderBy(w => w),
            GalleryRewards.Rows.Where(r => r.Type == RewardType.WeaponSkin).Select(r => r.Weapon).OrderBy(w => w));
        Assert.Equal(CollectionTable.PremiumThemes.OrderBy(t => t),
            GalleryRewards.Rows.Where(r => r.Type == RewardType.BoardSkin).Select(r => r.Skin).OrderBy(t => t));
        // Adding 2 before dividing by 3 rounds up to whole rows: 57 bosses give 59 / 3 = 19. More
        // rewards than rows could not be reached.
        Assert.True(GalleryRewards.Rows.Length <= (LevelsData.bossLevelCount + 2) / 3);
    }

    /// <summary>
    /// Thirty figures give ten rows. For each weapon among their rewards, the lowest corner of its
    /// mesh bounds is compared with the height of the reward's node; board skins are skipped.
    /// </summary>
    [Fact]
    public void EveryPremiumWeaponStandsJustAboveItsPlinth()
    {
        var items = Enumerable.Range(0, 30).Select(_ => new GalleryItem(true)).ToList();
        using var run = OpenGallery(30, items);
        WaitStill(run);
        foreach (var row in Gallery.galleryRows.Take(Gallery.rowCount))
        {
            if (row.premiumReward is not { rewardType: RewardType.WeaponSkin } reward) continue;
            var floorTop = reward.Node.Position.Y;
            // Starts at the largest value so that the first corner replaces it; a weapon without
            // meshes would keep it and fail the range check.
            var lowest = float.MaxValue;
            foreach (var r in reward.Node.GetComponentsInChildren<MeshRenderer>())
            {
                var m = r.Node.WorldMatrix;
                var (a, b) = (r.Mesh!.BoundsMin, r.Mesh.BoundsMax);
                for (var i = 0; i < 8; i++)
                {
                    // Each bit of i picks the low or the high bound on one axis: i = 5, binary
                    // 101, takes high X, low Y and high Z. All eight are transformed because a
                    // rotated weapon may have its lowest corner anywhere.
                    var c = new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
                    lowest = Math.Min(lowest, Vector3.Transform(c, m).Y);
                }
            }
            // The bounds reach at least as low as the mesh, so a result of 0 or more means that
            // the weapon does not sink into the floor. The upper limit keeps it from floating.
            Assert.InRange(lowest - floorTop, 0f, 1.2f);
        }
    }

    [Fact]
    public void TheTitleBandAndTheControlPanelAreOpaqueAndTheCountStandsInTheBand()
    {
        using var run = OpenGallery(1);
        WaitStill(run);
        Assert.Equal(new[] { "FixButton" }, Shown(run));
        var panel = run.Host.Get("ControlsBackground").GetComponent<UiImage>()!;
        var band = run.Host.Get("TopBand").GetComponent<UiImage>()!;
        Assert.True(panel.Node.ActiveInHierarchy);
        Assert.Equal(1f, panel.Color.A);
        Assert.Equal(1f, band.Color.A);
        // the floor above cannot show through the title or the count
        foreach (var name in new[] { "Title", "Count" })
        {
            var r = run.Host.Get(name).GetComponent<UiRect>()!.ScreenRect;
            // Only the vertical extent is checked, as the band has to cover the height of the
            // text.
            Assert.True(r.Y >= band.Rect.ScreenRect.Y && r.YMax <= band.Rect.ScreenRect.YMax, name + " reaches out of the band");
        }
        // the controls stand on the panel
        var fix = run.Host.Get("FixButton").GetComponent<UiRect>()!.ScreenRect;
        var back = panel.Rect.ScreenRect;
        Assert.True(fix.X >= back.X && fix.XMax <= back.XMax && fix.Y >= back.Y && fix.YMax <= back.YMax);
    }

    /// <summary>
    /// Reads the visible name plaques in two views, the whole building and a zoomed floor, because
    /// each may change the labels. Six figures open on row 1, so the zoom goes to a floor there.
    /// </summary>
    [Fact]
    public void NamePlaquesReadAtEighteenAndAHalfPixelsOnTheSmallestWindowZoomedOrNot()
    {
        var items = Enumerable.Range(0, 6).Select(_ => new GalleryItem(true)).ToList();
        using var run = OpenGallery(6, items);
        WaitStill(run);
        // the smallest window draws the canvas at half its size
        const float smallestScale = 0.5f;
        void Check(string view)
        {
            // Hidden and empty labels are left out. The check for an empty list matters, since
            // Assert.All passes when there is nothing to test.
            var plaques = SceneManager.AllNodes().Where(n => n.Name.StartsWith("Name ", StringComparison.Ordinal))
                .Select(n => n.GetComponent<UiText>()).OfType<UiText>().Where(t => t.Color.A > 0 && t.Text.Length > 0).ToList();
            Assert.NotEmpty(plaques);
            // Font sizes are in canvas units, so they are scaled first: a limit of 18.5 pixels at
            // half size needs a font of at least 37.
            Assert.All(plaques, t => Assert.True(t.FontSize * smallestScale >= TextContrast.LargeTextPixels,
                view + ": \"" + t.Text + "\" at " + t.FontSize * smallestScale + " px"));
            Assert.All(plaques, t => Assert.Equal(1f, t.Color.A));
        }
        Check("the building");
        TapFloor(run, 1, 2);
        Check("a floor up close");
    }

    /// <summary>
    /// An article goes only when a space follows it: "AN OWL" loses its first word, while "ANT"
    /// begins with the same letters and stays whole.
    /// </summary>
    [Theory]
    [InlineData("A CAT", "CAT")]
    [InlineData("AN OWL", "OWL")]
    [InlineData("CATAMARAN", "CATAMARAN")]
    [InlineData("ANT", "ANT")]
    public void NamePlatesDropALeadingArticle(string hint, string plate) => Assert.Equal(plate, GalleryRow.PlateName(hint));

    /// <summary>
    /// The gold flags are written through GalleryDataStorage but erased through DataStorage, so the
    /// reset has to reach both. Going over the enum's values also covers a weapon added later.
    /// </summary>
    [Fact]
    public void ResetErasesTheGoldFlagOfEveryWeapon()
    {
        using var run = OpenGallery(1, new List<GalleryItem> { new(true) });
        foreach (var w in Enum.GetValues<WeaponNames>()) GalleryDataStorage.SetWeaponUpgrade((int)w, true);
        DataStorage.ClearPlayerData();
        Assert.All(Enum.GetValues<WeaponNames>(), w => Assert.False(GalleryDataStorage.GetWeaponUpgrade((int)w)));
    }
}

