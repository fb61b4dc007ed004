/*
 * Plays the skin and weapon collection screen through a booted GameRun and checks what it leaves
 * in the nodes, in DataStorage and in the recorded haptic and ad calls. Most tests follow one
 * path: Start prepares the store and reloads the level, Open taps the collection button, then taps
 * or direct calls act while the host steps frames until a draw, a scroll or the closing ends. The
 * game keeps its state in statics, so stored values go in before the reload, and haptic requests
 * are cleared before they are counted.
 */
using Zonkle.Platform;
using static Zonkle.Tests.LevelDriver;

namespace Zonkle.Tests.Collection;

/// <summary>
/// xUnit runs the classes of one named collection one after another. These tests read and write
/// static game state, so running beside another class that boots a game would mix their results.
/// </summary>
[Collection("Statics")]
public sealed class CollectionFlowTests
{
    /// <summary>
    /// Looked up again at each use, so after a reload it gives the manager the level holds now.
    /// Without a collection it throws at once instead of failing later on a null.
    /// </summary>
    private static CollectionManager Cm => Level.collectionManager ?? throw new InvalidOperationException("no collection");

    /// <summary>A level that shows the collection button, with the store prepared first.</summary>
    private static GameRun Start(Action? store = null, DevicePlatform device = DevicePlatform.Desktop, Action? beforeStart = null)
    {
        var run = new GameRun(device: device, beforeStart: beforeStart).Boot();
        // The level is set before the store callback, and the reload comes last, so the new level
        // starts from the stored values. Values written after the reload need CheckAvailableItems
        // before the screen follows them.
        DataStorage.SetCurrentLevel(LevelsData.skinsRevealLevel);
        store?.Invoke();
        Reload(run);
        return run;
    }

    /// <summary>A whole draw: its flashes one interval apart.</summary>
    private const float DrawSeconds = CollectionManager.IndicateFlashes * CollectionManager.IndicateInterval;

    /// <summary>Runs until a draw asked for has flashed through and given its skin.</summary>
    private static void WaitForDraw(GameRun run)
    {
        // Both flags are also false before a draw has begun. The frame lets a draw just asked for
        // get going; without it the wait could end at once.
        run.Host.RunFrame();
        run.Host.WaitUntil(() => !Cm.IsClassicDrawRunning && !Cm.IsLegendaryDrawRunning, "the draw to end");
    }

    /// <summary>
    /// Needs a level that shows the collection button, as Start gives. It returns only once the
    /// manager reports itself open, so the tests can tap tiles straight away.
    /// </summary>
    private static void Open(GameRun run)
    {
        run.Host.Tap("CollectionButton");
        run.Host.WaitUntilOpen(() => Cm.IsOpen, Cm.Node);
        Assert.True(Cm.IsOpen);
    }

    /// <summary>
    /// The strip glides to the page, and a tile outside its mask takes no tap, so wait for it to
    /// settle before tapping.
    /// </summary>
    private static void ShowPage(GameRun run, int page)
    {
        Cm.pageScroll!.GoToPage(page);
        run.Host.WaitUntilSettled(Cm.pageScroll);
    }

    /// <summary>
    /// Takes themes and weapons in one list. The boxed values are equal only when type and number
    /// both match, so keeping a weapon does not also keep the theme with the same number.
    /// </summary>
    private static void UnlockAllBut(params Enum[] keep)
    {
        foreach (var row in CollectionTable.Themes)
            if (Array.IndexOf(keep, row.Name) < 0) DataStorage.UnlockPreset((int)row.Name);
        foreach (var row in CollectionTable.Weapons)
            if (Array.IndexOf(keep, row.Name) < 0) DataStorage.UnlockWeapon((int)row.Name);
    }

    /// <summary>
    /// Adds up the flashes of the given tiles since they were made. A draw of ten flashes spread
    /// over several tiles counts 10 in all, not 10 per tile.
    /// </summary>
    private static int Flashes(IEnumerable<PuzzleTheme> tiles) => tiles.Sum(t => t.myAnimator!.FiredTriggers.Count(x => x == "indicate lock"));

    private static bool Interactable(UiButton? b) => b!.Interactable;

    [Fact]
    public void TheDrawCaptionIsNotCoveredByTheDrawButtons()
    {
        using var run = Start();
        Open(run);
        // The comparisons are strict, so rectangles that only share an edge do not overlap: with a
        // ending at 10 and b starting at 10, 10 < 10 is false.
        static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
        var caption = run.Host.Find("DrawHint")!.GetComponent<UiRect>()!.ScreenRect;
        foreach (var b in new[] { Cm.unlockClassicButton!, Cm.unlockLegendaryButton! })
            Assert.False(Overlap(b.Node.GetComponent<UiRect>()!.ScreenRect, caption), b.Node.Name + " covers the caption");
    }

    [Fact]
    public void AFreshInstallOwnsTheStartingItemsAndOffersBothVideoDraws()
    {
        using var run = Start();
        // The badge is lit before the screen is opened, since a first draw by video needs no gems.
        Assert.True(Cm.themeAvailableNotificationIcon!.ActiveSelf);
        Assert.False(Level.DisableInput);
        Open(run);
        Assert.True(Level.DisableInput);
        Assert.Equal((0, 0), (DataStorage.GetSelectedPreset(), DataStorage.GetSelectedWeapon()));
        Assert.Equal(new[] { ThemeNames.ClassicBlue }, Cm.allThemes.Where(t => t.isUnLocked).Select(t => t.ThemeName));
        Assert.Equal(new[] { WeaponNames.Hammer }, Cm.weaponSkins.Where(w => w.isUnLocked).Select(w => w.weaponName));
        Assert.True(Cm.allThemes[0].selectedFrame!.Node.ActiveSelf);
        Assert.True(Cm.classicVideoPart!.ActiveSelf && Cm.legendaryVideoPart!.ActiveSelf);
        // A button shows either its video face or its price face. The price texts are filled in
        // even while that face is hidden.
        Assert.False(Cm.classicPricePart!.ActiveSelf || Cm.legendaryPricePart!.ActiveSelf);
        Assert.True(Interactable(Cm.unlockClassicButton) && Interactable(Cm.unlockLegendaryButton));
        Assert.Equal(("1000", "2500"), (Cm.unlockClassicPriceText!.Text, Cm.unlockLegendaryPriceText!.Text));
        // no starting item is ever a prize
        Assert.DoesNotContain(Cm.classicThemes.Concat(Cm.legendaryThemes), t => t.ThemeName == ThemeNames.ClassicBlue);
        Assert.DoesNotContain(Cm.GetLockedWeponSkins(), w => w.weaponName == WeaponNames.Hammer);

        run.Host.Tap("CollectionCloseButton");
        // Input comes back as soon as the close button is tapped, while the panel stays active
        // until its hiding ends; hence the wait below.
        Assert.False(Level.DisableInput);
        run.Host.WaitUntil(() => !Cm.collectionSelectionPanel!.ActiveSelf, "the collection to close");
        Assert.False(Cm.collectionSelectionPanel!.ActiveSelf);
    }

    [Fact]
    public void AVideoDrawFlashesTenTimesThenUnlocksSelectsAndRecoloursTheBoard()
    {
        using var run = Start();
        Open(run);
        // Drops the requests made while opening, so that the counts below belong to this draw
        // alone.
        HapticFeedbackManager.Requests.Clear();
        run.Host.Tap(Cm.unlockClassicButton!.Node);
        Assert.False(Interactable(Cm.unlockClassicButton));
        Assert.True(Interactable(Cm.unlockLegendaryButton)); // the other family may draw meanwhile
        // The unlock counter rises at the tap, before a skin is given. That turns the button to
        // its price face, because only the first draw of a family is by video.
        Assert.Equal(1, DataStorage.GetClassicUnlocks());
        Assert.True(Cm.classicPricePart!.ActiveSelf);
        Assert.False(Cm.classicVideoPart!.ActiveSelf);
        Assert.Equal(5, DataStorage.GetCurrentGems()); // the first draw is free

        // Five of the ten intervals is halfway through the flashes, and no skin may be unlocked
        // yet.
        run.Host.RunSeconds(CollectionManager.IndicateInterval * 5);
        Assert.DoesNotContain(Cm.classicThemes, t => t.isUnLocked);
        WaitForDraw(run);
        Assert.Equal(10, Flashes(Cm.classicThemes));
        var winner = Assert.Single(Cm.classicThemes, t => t.isUnLocked);
        Assert.False(winner.isDailyReward);
        Assert.Equal((int)winner.ThemeName, DataStorage.GetSelectedPreset());
        // Winning also selects the skin, and selecting puts its material in the LevelManager
        // static. The check is for the same object, not an equal one.
        Assert.Same(CollectionManager.CurrentThemePreset!.SelectedMaterial, LevelManager.SELECTED_MATERIAL);
        Assert.Contains("notification:Success", HapticFeedbackManager.Requests);
        // One selection request for each of the ten flashes; the success notification is separate.
        Assert.Equal(10, HapticFeedbackManager.Requests.Count(r => r == "selection"));
        Assert.True(Cm.IsOpen); // a draw keeps the screen open
        Assert.True(winner.selectedFrame!.Node.ActiveSelf);
        Assert.False(Cm.allThemes[0].selectedFrame!.Node.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the family drawn, the page in view at the tap and the page the draw must
    /// bring up. The scroll must be done within three intervals, while flashes are still to come,
    /// and the page must stay after the win.
    /// </summary>
    [Theory]
    [InlineData(true, CollectionTable.WeaponPage, CollectionTable.ClassicPage)]
    [InlineData(false, CollectionTable.WeaponPage, CollectionTable.LegendaryPage)]
    [InlineData(false, CollectionTable.ClassicPage, CollectionTable.LegendaryPage)]
    public void ADrawTappedUnderAnotherPagePlaysOutOnItsOwnFamilysPage(bool classic, int from, int shown)
    {
        using var run = Start();
        Open(run);
        ShowPage(run, from);
        run.Host.Tap((classic ? Cm.unlockClassicButton : Cm.unlockLegendaryButton)!.Node);
        run.Host.RunSeconds(CollectionManager.IndicateInterval * 3);
        Assert.Equal(shown, Cm.pageScroll!.CurrentPage);
        WaitForDraw(run);
        Assert.Single(classic ? Cm.classicThemes : Cm.legendaryThemes, t => t.isUnLocked);
        Assert.Equal(shown, Cm.pageScroll.CurrentPage);
    }

    [Fact]
    public void AFamilyWithOneCandidateUnlocksAtOnceWithoutFlashes()
    {
        using var run = Start(() =>
        {
            UnlockAllBut(ThemeNames.ClassicRed, ThemeNames.ClassicGold); // Gold is the daily prize: never drawn
            // Uses up the free first draw, so this one is charged: 1000 gems less the price of
            // 1000 leaves 0.
            DataStorage.IncreaseClassicUnlocks();
            DataStorage.SetCurrentGems(1000);
        });
        Open(run);
        Assert.True(Interactable(Cm.unlockClassicButton));
        HapticFeedbackManager.Requests.Clear();
        run.Host.Tap(Cm.unlockClassicButton!.Node);
        // Checked right after the tap with no wait for a draw, since a single candidate leaves
        // nothing to choose between.
        Assert.True(DataStorage.IsPresetUnlocked((int)ThemeNames.ClassicRed));
        Assert.False(DataStorage.IsPresetUnlocked((int)ThemeNames.ClassicGold));
        Assert.Equal((int)ThemeNames.ClassicRed, DataStorage.GetSelectedPreset());
        Assert.Equal(0, DataStorage.GetCurrentGems());
        // Runs past the length of a whole draw, so that flashes starting late would be caught too.
        run.Host.RunSeconds(DrawSeconds + 0.1f);
        Assert.Equal(0, Flashes(Cm.classicThemes));
        Assert.DoesNotContain("notification:Success", HapticFeedbackManager.Requests);
        // Off on two counts: no gems are left, and the one classic skin still locked is never
        // drawn.
        Assert.False(Interactable(Cm.unlockClassicButton));
    }

    /// <summary>
    /// Tests the edge of the price: 999 gems against 1000 and 2499 against 2500. Both counters
    /// start at 1 so that neither family has its free draw left.
    /// </summary>
    [Theory]
    [InlineData(true, 1000)]
    [InlineData(false, 2500)]
    public void GemsOneBelowThePriceLeaveTheButtonOffOnItsPriceFace(bool classic, int price)
    {
        using var run = Start(() =>
        {
            DataStorage.IncreaseClassicUnlocks();
            DataStorage.IncreaseLegendaryUnlocks();
            DataStorage.SetCurrentGems(price - 1);
        });
        Open(run);
        var button = classic ? Cm.unlockClassicButton! : Cm.unlockLegendaryButton!;
        Assert.False(button.Interactable);
        Assert.True((classic ? Cm.classicPricePart : Cm.legendaryPricePart)!.ActiveSelf);
        Assert.False((classic ? Cm.classicVideoPart : Cm.legendaryVideoPart)!.ActiveSelf);
        run.Host.Tap(button.Node);
        // and a draw asked for in code is refused by the charge
        if (classic) Cm.UnlockRandomClassic();
        else Cm.UnlockRandomLegendary();
        run.Host.RunSeconds(DrawSeconds + 0.2f);
        Assert.Equal(price - 1, DataStorage.GetCurrentGems());
        Assert.DoesNotContain(Cm.classicThemes.Concat(Cm.legendaryThemes), t => t.isUnLocked);
        // A refused draw must not raise the counter either, so both stay at the 1 set in the
        // store.
        Assert.Equal((1, 1), (DataStorage.GetClassicUnlocks(), DataStorage.GetLegendaryUnlocks()));
    }

    [Fact]
    public void APaidDrawChargesFirstAndTheOtherFamilysButtonFollowsTheBalance()
    {
        using var run = Start(() =>
        {
            DataStorage.IncreaseClassicUnlocks();
            DataStorage.IncreaseLegendaryUnlocks();
            DataStorage.SetCurrentGems(2600);
        });
        Open(run);
        Assert.True(Interactable(Cm.unlockClassicButton) && Interactable(Cm.unlockLegendaryButton));
        run.Host.Tap(Cm.unlockLegendaryButton!.Node);
        // The charge falls at the tap, not at the win: 2600 - 2500 = 100. That is under the
        // classic price of 1000, so the other button goes off at once.
        Assert.Equal(100, DataStorage.GetCurrentGems());
        Assert.False(Interactable(Cm.unlockClassicButton));
        run.Host.Tap(Cm.unlockClassicButton!.Node);
        // Calls the draw directly, past the disabled button, so the refusal here must come from
        // the charge itself.
        Cm.UnlockRandomClassic();
        run.Host.RunSeconds(DrawSeconds + 0.2f);
        Assert.Equal(100, DataStorage.GetCurrentGems());
        Assert.DoesNotContain(Cm.classicThemes, t => t.isUnLocked);
        Assert.Equal(1, DataStorage.GetClassicUnlocks());
        Assert.Single(Cm.legendaryThemes, t => t.isUnLocked);
        Assert.Equal(2, DataStorage.GetLegendaryUnlocks());
    }

    [Fact]
    public void TwoTapsInOneFrameOrDuringTheVideoDrawOnce()
    {
        // Filling has to be on before the game starts, so that the rewarded ad can load by the
        // time the next line waits for it.
        using var run = Start(device: DevicePlatform.Android, beforeStart: () => AdSdk.Fill = true);
        Assert.True(run.Host.RunUntil(() => AdSdk.IsLoaded(AdManager.rewardedAdUnitId), 5));
        // Makes the video play in the overlay, which the test then has to see through and close.
        AdSdk.ShowingOutcome = AdShowingOutcome.Player;
        Open(run);
        var button = Cm.unlockClassicButton!;
        // No frame runs between the two clicks, so the second must be turned away by state set
        // during the first.
        button.Click();
        button.Click();
        run.Host.RunFrame();
        Assert.Equal(1, AdSdk.Count("showRewarded"));
        Cm.UnlockRandomClassic(); // while its video plays
        var overlay = RewardedVideoOverlay.instance!;
        Assert.True(overlay.IsOpen);
        run.Host.WaitUntil(() => overlay.Completed, "the video to end");
        run.Host.Tap(overlay.closeButton!.Node);
        run.Host.RunSeconds(DrawSeconds + 0.2f);
        Assert.Equal(1, AdSdk.Count("showRewarded"));
        Assert.Equal(1, DataStorage.GetClassicUnlocks());
        Assert.Single(Cm.classicThemes, t => t.isUnLocked);
        Assert.Equal(5, DataStorage.GetCurrentGems());
        // The events of this placement must be exactly one show followed by one reward; a second
        // draw would make the list longer.
        Assert.Equal(new[] { "show", "reward received" },
            SdkEvents.Recorded.Where(e => e["placement"] as string == "Unlock common board skin").Select(e => e.Name));
    }

    [Fact]
    public void APremiumLockedSkinIsNeverOfferedButCanBeDrawn()
    {
        var premium = CollectionTable.Themes.Where(r => r.IsPremium).Select(r => r.Name).ToArray();
        Assert.NotEmpty(premium);
        using var run = Start(() =>
        {
            // An array of an enum type cannot be passed as Enum[], so each value is boxed into a
            // new array.
            UnlockAllBut(premium.Cast<Enum>().ToArray());
            DataStorage.IncreaseLegendaryUnlocks();
            DataStorage.SetCurrentGems(2500);
        });
        // The locked list leaves premium skins out, so the fill box has no skin and the badge
        // stays dark, even though 2500 gems would pay for a legendary draw.
        Assert.Empty(Cm.GetLockedLegendaryBoardSkins());
        Assert.False(Cm.HasFillBoxSkin());
        Assert.False(Cm.themeAvailableNotificationIcon!.ActiveSelf);
        Open(run);
        // The draw picks from a wider set than the locked list, so it still finds a premium skin
        // and takes 2500 - 2500 = 0 gems.
        Cm.UnlockRandomLegendary();
        WaitForDraw(run);
        var won = Assert.Single(Cm.legendaryThemes, t => t.isPremium && t.isUnLocked);
        Assert.Equal((int)won.ThemeName, DataStorage.GetSelectedPreset());
        Assert.Equal(0, DataStorage.GetCurrentGems());
    }

    [Theory]
    // next box type (0 board skin, 1 weapon) with Axe stored as the weapon, and whether Axe is held back
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void OnlyAWeaponBoxHoldsItsWeaponOutOfTheLockedList(int type, bool reserved)
    {
        using var run = Start(() =>
        {
            UnlockAllBut(WeaponNames.Axe);
            FillBoxData.SetNextFillBoxRewardType(type);
            // The same number is stored in both rows. It holds the Axe back only when the type is
            // 1; with type 0 it does not stand for a weapon.
            FillBoxData.SetNextFillBoxReward((int)WeaponNames.Axe);
            DataStorage.SetCurrentGems(2000);
        });
        Cm.CheckAvailableItems(); // the tiles read the reservation afresh
        Assert.Equal(reserved, Cm.GetWeaponByName(WeaponNames.Axe).occupiedByFillBox);
        Assert.Equal(reserved ? Array.Empty<WeaponNames>() : new[] { WeaponNames.Axe }, Cm.GetLockedWeponSkins().Select(w => w.weaponName));
        // either way the weapon can still be won: the box has something to give and the badge is lit
        Assert.True(FillBoxManager.HasSkinToGive(Cm));
        Assert.True(Cm.themeAvailableNotificationIcon!.ActiveSelf);
        Assert.Equal(!reserved, Cm.HasFillBoxSkin());
        // The badge is lit at 2000 gems and dark at 1999, with the Axe the only item still locked.
        DataStorage.SetCurrentGems(1999);
        Cm.CheckAvailableItems();
        Assert.False(Cm.themeAvailableNotificationIcon.ActiveSelf);
    }

    [Fact]
    public void TheWeaponsPageSaysWhereWeaponsComeFromAndNamesTheNextBoxWeapon()
    {
        using var run = Start(() =>
        {
            FillBoxData.SetNextFillBoxRewardType(1);
            FillBoxData.SetNextFillBoxReward((int)WeaponNames.Axe);
        });
        Open(run);
        ShowPage(run, CollectionTable.WeaponPage);
        var note = Cm.weaponSourceNote!;
        Assert.True(note.Node.ActiveInHierarchy);
        foreach (var source in new[] { "fill box", "chest room", "calendar", "gallery", "Next fill box: Axe" })
            Assert.Contains(source, note.Text, StringComparison.Ordinal);
        // Gives an empty text both when a tile has no tag and when its tag is hidden, so the two
        // cases read alike below.
        string Tag(WeaponNames w) => Cm.GetWeaponByName(w).sourceTag is { ActiveSelf: true } tag ? Cm.GetWeaponByName(w).sourceTagText!.Text : "";
        var premium = CollectionTable.PremiumWeapons.First();
        // The texts pair up with the weapons in order: the Axe held for the next box, a premium
        // weapon, the Boxing Glove, then two that carry no tag.
        Assert.Equal(
            new[] { "NEXT BOX", "GALLERY", "CALENDAR", "", "" },
            new[] { Tag(WeaponNames.Axe), Tag(premium), Tag(WeaponNames.BoxingGlove), Tag(WeaponNames.BaseballBat), Tag(WeaponNames.Hammer) });

        // a board-skin box next: the note says so, and the weapon is no longer held back
        FillBoxData.SetNextFillBoxRewardType(0);
        // Changing the stored type alone does not reach the screen; this call refreshes both the
        // note and the tags.
        Cm.CheckAvailableItems();
        Assert.Contains("board skin", note.Text, StringComparison.Ordinal);
        Assert.Equal("", Tag(WeaponNames.Axe));
    }

    [Fact]
    public void TappingTilesSelectsSkinsAndWeaponsAndLockedTilesRefuse()
    {
        using var run = Start(() =>
        {
            DataStorage.UnlockPreset((int)ThemeNames.LegendaryWoodGranite);
            DataStorage.UnlockWeapon((int)WeaponNames.Pan);
        });
        // Takes a piece that is not selected, because its material is later compared with the
        // preset's NotSelectedMaterial.
        var piece = Puzzle.PuzzleShapes.First(p => !p.isSelected);
        var before = piece.myMaterial;

        Open(run);
        HapticFeedbackManager.Requests.Clear();
        // The theme's number serves as its index, so allThemes must stay in the order of the
        // ThemeNames values.
        run.Host.Tap(Cm.allThemes[(int)ThemeNames.ClassicPink].Node);
        Assert.Equal(0, DataStorage.GetSelectedPreset());
        Assert.Contains("locked", Cm.allThemes[(int)ThemeNames.ClassicPink].myAnimator!.FiredTriggers);
        Assert.Contains("notification:Error", HapticFeedbackManager.Requests);

        ShowPage(run, CollectionTable.WeaponPage);
        run.Host.Tap(Cm.GetWeaponByName(WeaponNames.Pan).Node);
        Assert.Equal((int)WeaponNames.Pan, DataStorage.GetSelectedWeapon());
        Assert.Equal(Cm.selectedSprite.Fill, Cm.GetWeaponByName(WeaponNames.Pan).backgroundImage!.Color);
        Assert.Equal(Cm.unLockedSprite.Fill, Cm.GetWeaponByName(WeaponNames.Hammer).backgroundImage!.Color);
        run.Host.Tap(Cm.GetWeaponByName(WeaponNames.Sang).Node);
        Assert.Equal((int)WeaponNames.Pan, DataStorage.GetSelectedWeapon());
        // Picking a weapon leaves the screen open, while picking an owned board skin, below,
        // closes it and gives input back.
        Assert.True(Cm.IsOpen);

        ShowPage(run, CollectionTable.LegendaryPage);
        run.Host.Tap(Cm.allThemes[(int)ThemeNames.LegendaryWoodGranite].Node);
        Assert.False(Cm.IsOpen);
        Assert.False(Level.DisableInput);
        Assert.Equal((int)ThemeNames.LegendaryWoodGranite, DataStorage.GetSelectedPreset());
        // the pieces already on the board take the new skin at once
        var after = piece.myMaterial;
        Assert.NotSame(before, after);
        Assert.Same(CollectionManager.CurrentThemePreset!.NotSelectedMaterial, after);
        Assert.Equal("Theme Presets/Not Selected Materials/Not Selected Material - Granite", CollectionManager.CurrentThemePreset.NotSelectedPath);
    }

    [Fact]
    public void TheBackKeyClosesLikeTheCloseButtonAndASecondOneAsksToQuit()
    {
        using var run = Start();
        Open(run);
        run.Host.PressBack();
        Assert.True(Cm._isExiting);
        Assert.False(Level.DisableInput);
        // The screen leaves the list at once, though its panel is still hiding. That is why the
        // second back key reaches the quit dialog instead of the collection.
        Assert.Empty(GameScreenManager.instance!.screenList);
        Assert.Contains("hide", Cm.collectionPanelAnimator!.FiredTriggers);
        Assert.Equal(1, Cm.collectionPanelAnimator.FiredTriggers.Count(t => t == "hide"));
        Cm.Close(); // a second close while it hides is ignored
        Assert.Equal(1, Cm.collectionPanelAnimator.FiredTriggers.Count(t => t == "hide"));
        run.Host.PressBack();
        Assert.True(run.Host.Get("QuitDialog").ActiveSelf);
        run.Host.WaitUntil(() => !Cm.collectionSelectionPanel!.ActiveSelf, "the collection to close");
        Assert.False(Cm.collectionSelectionPanel!.ActiveSelf);
    }

    [Fact]
    public void DraggingToTheThirdPageLightsItsDotAndShowsOnlyItsTitle()
    {
        using var run = Start();
        Open(run);
        var pages = Cm.collectionSelectionPanel!.GetComponentInChildren<SkinsPaginationManager>()!;
        var strip = Cm.pageScroll!.Node.GetComponent<UiRect>()!.ScreenRect;
        HapticFeedbackManager.Requests.Clear();
        // Two drags, one page each: 0 to 1, then 1 to 2. The strip must settle in between so that
        // the second starts from a resting page.
        for (var i = 0; i < 2; i++)
        {
            var y = strip.Center.Y;
            run.Host.PointerDown(UiSystem.CanvasToScreen(new(strip.XMax - 120, y)));
            // Moves in steps of 60 from 120 inside the right edge to 120 inside the left one, so
            // the pointer stays on the strip.
            for (var x = strip.XMax - 120; x > strip.X + 120; x -= 60) run.Host.PointerMove(UiSystem.CanvasToScreen(new(x, y)));
            run.Host.PointerUp(UiSystem.CanvasToScreen(new(strip.X + 120, y)));
            run.Host.WaitUntilSettled(Cm.pageScroll);
        }
        Assert.Equal(2, Cm.pageScroll.CurrentPage);
        Assert.Equal(new[] { pages.inActivePageColor, pages.inActivePageColor, pages.activePageColor }, pages.pageBullets.Select(b => b.Color));
        Assert.Equal(new[] { false, false, true }, pages.pageTitles.Select(t => t.ActiveSelf));
        // One light impact for each page turned.
        Assert.Equal(2, HapticFeedbackManager.Requests.Count(r => r == "impact:Light"));
        // the drags tapped no tile on their way
        Assert.Equal(0, DataStorage.GetSelectedPreset());
        Assert.True(Cm.IsOpen);
    }

    [Fact]
    public void TheMakersOpenOptionOpensTheCollectionAtStart()
    {
        using var run = new GameRun(new GameOptions { Open = "collection" }).Boot();
        run.Host.WaitUntilOpen(() => Cm.IsOpen, Cm.Node);
        Assert.True(Cm.IsOpen);
        Assert.True(Level.DisableInput);
    }

    [Fact]
    public void TheMakersOpenOptionCanWaitSoTheScreenOpensOnAWarmLevel()
    {
        using var run = new GameRun(new GameOptions { Open = "collection", OpenAfterFrames = 40 }).Boot();
        // Twenty frames fall short of the 40 asked for, so nothing is open; the next 40 bring the
        // total to 60, past the mark.
        run.Host.RunFrames(20);
        Assert.False(Cm.IsOpen);
        Assert.False(DevOpen.Opened);
        run.Host.RunFrames(40);
        Assert.True(Cm.IsOpen);
        Assert.True(DevOpen.Opened);
    }

    [Fact]
    public void AResetErasesEveryWeaponFlag()
    {
        using var scope = new GameRun().Boot();
        // Sets every flag first, so a weapon that the reset passes over shows up below. This
        // includes the Hammer, whose stored flag must go too although a fresh level shows it as
        // owned.
        foreach (var w in Enum.GetValues<WeaponNames>()) DataStorage.UnlockWeapon((int)w);
        DataStorage.ResetGameData();
        Assert.DoesNotContain(Enum.GetValues<WeaponNames>(), w => DataStorage.IsWeaponUnlocked((int)w));
    }
}
