/*
 * Takes three reward offers through the same sequence: the chest room's extra keys, the fill box's
 * prize and the bonus level's multiplied gems. Chest, FillBox and Bonus each bring the game to the
 * point where the offer is shown and return a Site with the two buttons and a test for payment.
 * The theory then closes one video early, watches a second to its end, and compares the payment
 * and the recorded events.
 */
using Zonkle.Platform;
using static Zonkle.Tests.Rewards.RewardRun;

namespace Zonkle.Tests.Rewards;

/// <summary>
/// On a phone every reward offer is paid through the stand-in video: closed early it offers both
/// choices again and pays nothing; watched to the end it pays once.
/// </summary>
[Collection("Statics")]
public sealed class PhoneVideoTests
{
    /// <summary>
    /// Paid is a function because it is asked several times, before and after the second video, and
    /// must read the state at that moment.
    /// </summary>
    private sealed record Site(UiButton Offer, UiButton Refusal, Func<bool> Paid);

    private static FillBoxData Data => DataStorage.fillBoxData ??= new FillBoxData();

    private static Site Chest(GameRun run)
    {
        OwnEverything();
        var room = OpenRoom(run);
        foreach (var box in room.giftBoxes.Take(3)) TapBox(run, room, box);
        run.Host.WaitUntilShown(room.noThanksButton);
        // Three boxes have been opened, so a key limit of 6 with a key in hand means the video's
        // three keys were added.
        return new Site(room.get3keysButton!, room.noThanksButton!, () => room._maxKeys == 6 && room.HasKey());
    }

    private static Site FillBox(GameRun run)
    {
        Data.SetCurrentPercent(95);
        var box = Level.fillBoxManager!;
        box.Init(Level);
        run.Host.WaitUntilShown(box.loseItButton);
        Assert.True(box.Revealed);
        // The theme is copied now, so the later check is about this prize whatever the box holds
        // by then.
        var skin = box._fillBoxBoardSkin!.ThemeName;
        return new Site(box.getItButton!, box.loseItButton!, () => DataStorage.IsPresetUnlocked((int)skin));
    }

    private static Site Bonus(GameRun run)
    {
        // These values must be stored before the reload, which picks the level from them; the open
        // bonus flag is what brings up the bonus level.
        DataStorage.SetCurrentLevel(8);
        DataStorage.SetBossLevelPassed(true);
        DataStorage.SetBonusLevelPassed(false);
        LevelDriver.Reload(run);
        var bonus = Level.bonusManager!;
        var gems = bonus.gems.Take(5).ToList();
        // Down on the first gem, moves over the others and up on the last make one unbroken swipe.
        run.Host.PointerDown(Level.gameCamera!.WorldToScreenPoint(gems[0].Node.Position));
        foreach (var g in gems.Skip(1)) run.Host.PointerMove(Level.gameCamera.WorldToScreenPoint(g.Node.Position));
        run.Host.PointerUp(Level.gameCamera.WorldToScreenPoint(gems[^1].Node.Position));
        run.Host.RunSeconds(3.6f);
        // Read after the round has ended, so the payment is measured from the balance at the
        // offer: 5 gems swept must add 25.
        var before = DataStorage.GetCurrentGems();
        var swept = bonus.gemCount;
        Assert.True(swept > 0);
        return new Site(Level.claim5xButtonBonus!, Level.noThanksButtonBonus!, () => DataStorage.GetCurrentGems() == before + 5 * swept);
    }

    /// <summary>
    /// The first text picks the preparation in the test's switch, the second is the placement name
    /// expected in the recorded events.
    /// </summary>
    public static TheoryData<string, string> Sites => new()
    {
        { "chest", "Chest room +3 keys" }, { "fillbox", "Claim fillbox reward" }, { "bonus", "5x bonus level" },
    };

    [Theory]
    [MemberData(nameof(Sites))]
    public void ClosedEarlyTheOfferComesBackUnpaidWatchedItPaysOnce(string site, string placement)
    {
        using var run = Start(device: DevicePlatform.Android);
        var unit = AdManager.rewardedAdUnitId;
        // A video has to be loaded before an offer is tapped, and again below, because the first
        // showing uses it up.
        Assert.True(run.Host.RunUntil(() => AdSdk.IsLoaded(unit), 5), "no video loaded");
        var s = site switch { "chest" => Chest(run), "fillbox" => FillBox(run), _ => Bonus(run) };
        var overlay = RewardedVideoOverlay.instance!;

        TapButton(run, s.Offer);
        run.Host.RunFrame();
        Assert.True(overlay.IsOpen, site + ": no video");
        Assert.False(s.Offer.Interactable);
        // One second is too short for the video to complete, so this close counts as leaving
        // early.
        run.Host.RunSeconds(1f);
        run.Host.Tap(overlay.closeButton!.Node);
        run.Host.WaitUntil(() => s.Offer.Interactable && s.Offer.Node.ActiveInHierarchy, "the offer to come back");
        Assert.False(s.Paid(), site + ": paid for a video closed early");
        Assert.True(s.Offer.Interactable && s.Offer.Node.ActiveInHierarchy, site + ": the offer did not come back");
        Assert.True(s.Refusal.Interactable && s.Refusal.Node.ActiveInHierarchy, site + ": the refusal did not come back");

        Assert.True(run.Host.RunUntil(() => AdSdk.IsLoaded(unit), 8), "no second video");
        TapButton(run, s.Offer);
        // The close button gives the reward only after Completed, so the tap has to wait for it.
        run.Host.WaitUntil(() => overlay.Completed, "the video to end");
        run.Host.Tap(overlay.closeButton!.Node);
        run.Host.WaitUntil(s.Paid, "the video's reward");
        Assert.True(s.Paid(), site + ": a video watched to the end paid nothing");
        // Two showings but one reward: the video closed early is recorded as shown and not as
        // paid.
        Assert.Single(SdkEvents.Named("reward received"), e => e["placement"] as string == placement);
        Assert.Equal(2, SdkEvents.Named("show").Count(e => e["placement"] as string == placement));
    }
}
