/*
 * Plays the fill box inside a running game, from the growing percent through the reveal to the
 * choice of taking or refusing the prize. A test starts a game, stores the percent and, where
 * needed, the next reward, and only then calls Open, since the box begins from what is stored.
 * After that the host's clock is moved on and buttons are tapped. Progress and reservations live
 * in static storage that outlasts a level, so LevelDriver.Reload followed by another Open shows
 * what a returning player would find.
 */
using Zonkle.Platform;
using static Zonkle.Tests.Rewards.RewardRun;

namespace Zonkle.Tests.Rewards;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which these need because
/// the level, the storage and the scene counter are static.
/// </summary>
[Collection("Statics")]
public sealed class FillBoxTests
{
    /// <summary>
    /// When the storage has no data object yet, the new one is also assigned to it, so the test and
    /// the game work on the same instance.
    /// </summary>
    private static FillBoxData Data => DataStorage.fillBoxData ??= new FillBoxData();

    /// <summary>
    /// Level is looked up at each call, so after a reload this opens the box of the new level and
    /// not the one from before.
    /// </summary>
    private static FillBoxManager Open(GameRun run)
    {
        var box = Level.fillBoxManager!;
        box.Init(Level);
        return box;
    }

    [Fact]
    public void TheFirstBoxIsABoardSkinThatFillsByItsStepAndStoresThePercentWhenItStops()
    {
        using var run = Start();
        Assert.Equal(0, FillBoxData.GetNextFillBoxRewardType());
        var box = Open(run);
        // The first entry is the size of the first fill, so the expected values below follow the
        // table and do not repeat its number.
        var step = box._percentIncreasAmounts[0];
        Assert.True(box._isBoardSkin);
        Assert.True(box.boardSkinSilouhette!.ActiveSelf);
        Assert.False(box.weaponSilouhetteImage!.Node.ActiveSelf);

        // mid-fill nothing is stored: a game closed now keeps the old percent
        run.Host.RunSeconds(0.75f + 0.5f);
        Assert.InRange(box._currentPercent, 1, step - 1);
        Assert.Equal(0, Data.GetCurrentPercent());

        // At 35 percent a second a whole step takes step / 35 seconds; with the half second
        // already run the fill has time to finish.
        run.Host.RunSeconds(step / 35f);
        Assert.Equal(step, Data.GetCurrentPercent());
        Assert.Equal(step.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%", box.boardPercentText!.Text);
        // The count is read before the tap, so a scene load caused by the tap is sure to be
        // noticed.
        var loads = SceneManager.LoadCount;
        TapButton(run, box.continueButton);
        Assert.True(run.Host.RunUntil(() => SceneManager.LoadCount > loads, 2));
    }

    [Fact]
    public void AFillPastFullStopsAtExactlyOneHundredAndRevealsTheSkinKeptForTheChoice()
    {
        using var run = Start();
        // 90 plus the step would pass 100, so the exact 100 below shows that the surplus is cut
        // off.
        Data.SetCurrentPercent(90);
        var box = Open(run);
        run.Host.RunSeconds(0.75f + 0.5f);
        Assert.Equal(100, box._currentPercent);
        run.Host.WaitUntil(() => box.Revealed, "the prize to be revealed");
        Assert.True(box.Revealed);
        var skin = box._fillBoxBoardSkin!;
        // Revealing is not giving: the skin stays locked until the player takes it.
        Assert.False(skin.isUnLocked);
        // The refusal is still hidden when the prize appears; tests that refuse wait for the
        // button to be shown.
        Assert.False(box.loseItButton!.Node.ActiveSelf);
        Assert.True(box.getItButton!.Node.ActiveSelf);
        // the win is not counted before the choice
        Assert.Equal(0, Data.GetUnlockedFillBoxCount());

        run.Host.Tap(box.getItButton.Node);
        // The second tap must do nothing: the count of unlocked boxes below has to be 1, not 2.
        run.Host.Tap(box.getItButton.Node);
        Assert.True(DataStorage.IsPresetUnlocked((int)skin.ThemeName));
        Assert.Equal((int)skin.ThemeName, DataStorage.GetSelectedPreset());
        Assert.Equal(1, Data.GetUnlockedFillBoxCount());
        Assert.Equal(0, Data.GetCurrentPercent());
        // after a board skin the next box is a weapon, reserved now
        Assert.Equal(1, FillBoxData.GetNextFillBoxRewardType());
        Assert.NotEqual(0, FillBoxData.GetNextFillBoxWeaponRewardName());
        run.Host.WaitUntilShown(box.continueButton);
        Assert.Equal(RewardPictures.Pretty(skin.ThemeName.ToString()).ToUpperInvariant() + " UNLOCKED!", box.unlockText!.Text);
        Assert.True(box.continueButton!.Node.ActiveSelf);
    }

    [Fact]
    public void AGameClosedOnTheRevealOffersTheSameSkinAgainOnTheNextBox()
    {
        using var run = Start();
        Data.SetCurrentPercent(90);
        var box = Open(run);
        run.Host.WaitUntil(() => box.Revealed, "the prize to be revealed");
        Assert.True(box.Revealed);
        var skin = box._fillBoxBoardSkin!.ThemeName;

        // the player leaves while the video would play: nothing was chosen
        LevelDriver.Reload(run);
        Assert.False(DataStorage.IsPresetUnlocked((int)skin));
        Assert.Equal(0, Data.GetUnlockedFillBoxCount());

        // The percent is not set a second time, so the saved state alone has to bring this box to
        // a reveal with the same skin.
        var again = Open(run);
        run.Host.WaitUntil(() => again.Revealed, "the prize to be revealed");
        Assert.True(again.Revealed);
        Assert.Equal(skin, again._fillBoxBoardSkin!.ThemeName);
    }

    [Fact]
    public void ARevealedPrizeIsNamedAndSoIsItsUnlock()
    {
        using var run = Start();
        Data.SetCurrentPercent(95);
        var box = Open(run);
        run.Host.WaitUntil(() => box.Revealed, "the prize to be revealed");
        Assert.True(box.Revealed);
        var name = RewardPictures.Pretty(box._fillBoxBoardSkin!.ThemeName.ToString()).ToUpperInvariant();
        Assert.True(box.unlockText!.Node.ActiveInHierarchy);
        Assert.Equal(name, box.unlockText.Text);
        TapButton(run, box.getItButton);
        // The same label first shows the bare name and changes after the claim, so the wait is for
        // the full new text.
        run.Host.WaitUntil(() => box.unlockText.Text == name + " UNLOCKED!", "the skin to be unlocked");
        Assert.Equal(name + " UNLOCKED!", box.unlockText.Text);
    }

    [Fact]
    public void AWeaponBoxFillsItsGaugeAsABoardBoxDoesAndSaysWhatItHolds()
    {
        using var run = Start();
        // Type 1 is a weapon box and the second call reserves which weapon it holds; both must be
        // stored before the box opens.
        FillBoxData.SetNextFillBoxRewardType(1);
        FillBoxData.SetNextFillBoxReward((int)WeaponNames.Wrench);
        Data.SetCurrentPercent(40);
        var box = Open(run);
        run.Host.RunSeconds(1.2f);
        Assert.True(box._isWeaponSkin);
        Assert.Equal("NEXT WEAPON", box.titleText!.Text);
        var gauge = box.boardFillImage!;
        Assert.True(gauge.Node.ActiveInHierarchy, "the gauge's bar is hidden");
        // The gauge runs from 0 to 1 and the percent from 0 to 100, so 55 percent would be 0.55;
        // they are compared to three decimals.
        Assert.Equal(box._currentPercent / 100f, gauge.FillAmount, 3);
        // The box started at 40 percent, so a value above 0.4 shows that the bar has moved.
        Assert.True(gauge.FillAmount > 0.4f);
        // the two choices after the reveal keep apart
        var getIt = box.getItButton!.Node.GetComponent<UiRect>()!.ScreenRect;
        var loseIt = box.loseItButton!.Node.GetComponent<UiRect>()!.ScreenRect;
        // This is the top of the lower button minus the bottom of the upper one: at least 20 units
        // of gap, while an overlap would give a negative number.
        Assert.True(loseIt.Y - getIt.YMax >= 20, "lose it touches GET IT");
    }

    [Fact]
    public void AGivenUpWeaponStaysWinnableWhenItIsTheLastLockedItemAndIsReleasedForABoardBox()
    {
        using var run = Start();
        // With the Wrench as the one locked item left, refusing it leaves no other prize to switch
        // to.
        OwnEverything(exceptWeapons: new[] { WeaponNames.Wrench });
        FillBoxData.SetNextFillBoxRewardType(1);
        FillBoxData.SetNextFillBoxReward((int)WeaponNames.Wrench);
        Data.SetCurrentPercent(95);
        Assert.True(FillBoxManager.HasSkinToGive(Level.collectionManager));

        var box = Open(run);
        run.Host.WaitUntil(() => box.Revealed, "the prize to be revealed");
        Assert.True(box.Revealed);
        Assert.Equal(WeaponNames.Wrench, box._fillBoxWeaponSkin!.weaponName);
        run.Host.WaitUntilShown(box.loseItButton);
        TapButton(run, box.loseItButton);
        Assert.False(DataStorage.IsWeaponUnlocked((int)WeaponNames.Wrench));
        // still the box's prize, so the box still opens
        Assert.Equal(1, FillBoxData.GetNextFillBoxRewardType());
        Assert.Equal((int)WeaponNames.Wrench, FillBoxData.GetNextFillBoxWeaponRewardName());
        Assert.True(FillBoxManager.HasSkinToGive(Level.collectionManager));

        // once a board skin is locked again, the next box is a board box and the weapon is free again
        LevelDriver.Reload(run);
        // Without its stored key ClassicRed counts as locked again, which gives the box a board
        // skin to move on to.
        Prefs.DeleteKey("zonkle.presetUnlocked_" + (int)ThemeNames.ClassicRed);
        Data.SetCurrentPercent(95);
        var next = Open(run);
        run.Host.WaitUntilShown(next.loseItButton);
        TapButton(run, next.loseItButton);
        Assert.Equal(0, FillBoxData.GetNextFillBoxRewardType());
        // The Wrench has to be back in the list of locked weapons, meaning that the reservation no
        // longer holds it.
        Assert.Contains(Level.collectionManager!.GetLockedWeponSkins(), w => w.weaponName == WeaponNames.Wrench);
    }

    [Fact]
    public void TheBackKeyLeavesTheBoxAndTheGameGoesOn()
    {
        using var run = Start();
        var box = Open(run);
        run.Host.RunSeconds(0.3f);
        // After 0.3 seconds the fill has not finished, so leaving now must load the next scene and
        // still store no percent.
        var loads = SceneManager.LoadCount;
        run.Host.PressBack();
        Assert.Empty(GameScreenManager.instance!.screenList);
        Assert.True(run.Host.RunUntil(() => SceneManager.LoadCount > loads, 2));
        Assert.Equal(0, Data.GetCurrentPercent());
    }
}
