/*
 * Plays the chest room, where three keys open three of nine gift boxes, and checks what the boxes
 * pay, when the best prize is given and how the room is left. The RewardRun helpers start a game
 * and open the room; the tests then tap boxes and compare the room's fields with DataStorage. Two
 * stored numbers link one room to the next: the count of rooms, and the room that last gave the
 * best prize. The prize and any forced key are settled by the time the room is open, so owned
 * items and these counters must be set before OpenRoom.
 */
using System.Numerics;
using Zonkle.Platform;
using static Zonkle.Tests.Rewards.RewardRun;

namespace Zonkle.Tests.Rewards;

[Collection("Statics")]
public sealed class ChestRoomTests
{
    [Fact]
    public void ThreeKeysOpenNineBoxesOneAtATimeAndTheRoomPaysWhatItShows()
    {
        using var run = Start();
        var before = DataStorage.GetCurrentGems();
        var room = OpenRoom(run);
        Assert.Equal(9, room.giftBoxes.Count(b => b.Node.ActiveSelf));
        // The stored keys go to zero on opening; the room keeps its own count in _maxKeys and
        // _usedKeys.
        Assert.Equal(0, DataStorage.GetCurrentKeys());
        Assert.Equal(1, DataStorage.GetNineBoxCount());
        // Both ends are included, and the top-prize box carries an ordinary amount as well.
        Assert.All(room.giftBoxes, b => Assert.InRange(b.RewardAmount, 10, 49));
        Assert.Single(room.giftBoxes, b => b.IsTopPrize);

        // The first room forces no best prize, so three boxes other than the top one pay just
        // their own amounts, such as 12 + 30 + 49 = 91.
        var ordinary = room.giftBoxes.Where(b => !b.IsTopPrize).Take(3).ToList();
        foreach (var box in ordinary) TapBox(run, room, box);
        run.Host.WaitUntilStill(room.Node);
        Assert.All(ordinary, b => Assert.True(b.Opened && b.rewardAmountText!.Node.ActiveSelf));
        Assert.Equal(before + ordinary.Sum(b => b.RewardAmount), DataStorage.GetCurrentGems());
        Assert.False(room.HasKey());

        // a fourth tap without a key opens nothing
        var other = room.giftBoxes.First(b => !b.Opened);
        TapBox(run, room, other);
        Assert.False(other.Opened);

        // the offer comes first, its refusal 2.5 s later
        Assert.True(room.get3keysButton!.Node.ActiveSelf);
        Assert.False(room.noThanksButton!.Node.ActiveSelf);
        run.Host.RunSeconds(NineBoxes.RefusalDelay + 0.1f);
        Assert.True(room.noThanksButton.Node.ActiveSelf);

        // refusing without the best prize marks the unopened top-prize box and moves on
        var loads = SceneManager.LoadCount;
        TapButton(run, room.noThanksButton);
        Assert.True(room.giftBoxes.Single(b => b.IsTopPrize).bestPrizeLocation!.ActiveSelf);
        Assert.True(run.Host.RunUntil(() => SceneManager.LoadCount > loads, 3));
        // Showing where the prize was is not giving it: the last room that gave one stays 0.
        Assert.Equal(0, DataStorage.GetLastBestPrizeOpened());
    }

    [Fact]
    public void AnOpenedBoxShowsItsGemsOverItselfNotOverTheBoxAbove()
    {
        using var run = Start();
        var room = OpenRoom(run);
        var cam = Level.gameCamera ?? Camera.Main!;
        // a box stands on its node: the projected node is the bottom edge of the box on screen
        Vector2 Foot(GiftBox b) => UiSystem.ScreenToCanvas(cam.WorldToScreenPoint(b.Node.Position));
        // Canvas Y grows downwards, so the largest values are the lowest boxes. These have other
        // boxes above them, which the search below relies on.
        var lowest = room.giftBoxes.Where(b => !b.IsTopPrize).OrderByDescending(b => Foot(b).Y).Take(3).ToList();
        foreach (var box in lowest) TapBox(run, room, box);
        run.Host.WaitUntilStill(room.Node); // the amounts have finished rising
        foreach (var box in lowest)
        {
            var label = box.rewardAmountText!.Node.GetComponent<UiRect>()!;
            // Candidates are more than 50 units higher and less than 100 to the side. The largest
            // Y among them is the nearest one, and First throws if there is none.
            var above = room.giftBoxes.Where(b => Foot(b).Y < Foot(box).Y - 50 && MathF.Abs(Foot(b).X - Foot(box).X) < 100)
                .OrderByDescending(b => Foot(b).Y).First();
            // The anchor is taken as the middle of the label: at Y 600 with a height of 80 its top
            // is at 560.
            var top = label.AnchoredPosition.Y - label.SizeDelta.Y / 2;
            Assert.True(top > Foot(above).Y, $"the amount's top {top} reaches over the box above, whose foot is at {Foot(above).Y}");
            Assert.True(label.AnchoredPosition.Y < Foot(box).Y, "the amount sits under its own box");
        }
    }

    [Fact]
    public void ADoubleClickOnGetThreeKeysGivesThreeKeysOnce()
    {
        using var run = Start();
        var room = OpenRoom(run);
        foreach (var box in room.giftBoxes.Take(3)) TapBox(run, room, box);
        run.Host.WaitUntilStill(room.Node);
        var offer = room.get3keysButton!;
        run.Host.Tap(offer.Node);
        // The first tap switches the button off, so the second adds nothing: 3 + 3 = 6 keys, not
        // 9.
        run.Host.Tap(offer.Node);
        Assert.Equal(6, room._maxKeys);
        Assert.False(offer.Interactable);

        // six more boxes, then only the exit
        foreach (var box in room.giftBoxes.Skip(3)) TapBox(run, room, box);
        run.Host.WaitUntilStill(room.Node);
        Assert.Equal(6, room._usedKeys);
        // A second offer brings the keys from 6 to 9, enough for the three boxes still shut.
        run.Host.Tap(room.get3keysButton!.Node);
        run.Host.RunSeconds(0.2f);
        // The list is fixed before the taps, since each tap changes the Opened flag that the
        // filter reads.
        foreach (var box in room.giftBoxes.Where(b => !b.Opened).ToList()) TapBox(run, room, box);
        run.Host.WaitUntilStill(room.Node);
        Assert.Equal(9, room._usedKeys);
        Assert.True(room.nextLevelButton!.Node.ActiveSelf);
        // All nine boxes are open, so the one with the top prize must be among them.
        Assert.True(room._bestRewardCollected);
    }

    [Fact]
    public void TheForcedKeyIsTakenAtTheTapSoTwoQuickTapsStillGiveTheBestPrize()
    {
        using var run = Start();
        // Opening adds one, which makes this the second room. With no prize given before, that
        // room always forces it.
        DataStorage.SetNineBoxCount(1);
        var room = OpenRoom(run);
        Assert.Equal(2, room._nineBoxCount);
        // Counted from 1, as the first, second or third key; 0 would mean that nothing is forced.
        var k = room._giveBestPrizeAtKey;
        Assert.InRange(k, 1, 3);

        // the k-th and the next box are opened within one reveal's half second
        var boxes = room.giftBoxes.Where(b => !b.IsTopPrize).Take(k + 1).ToList();
        foreach (var box in boxes) TapBox(run, room, box);
        run.Host.RunSeconds(0.8f);
        // A skin or weapon shows the prize container, while a gem prize replaces the box's own
        // amount. Index k - 1 turns the key's number into a list position.
        Assert.True(boxes[k - 1].bestPrizeContainer!.ActiveSelf || boxes[k - 1].RewardAmount == room._gemPrize);
        Assert.True(room._bestRewardCollected);
        Assert.Equal(2, DataStorage.GetLastBestPrizeOpened());
        // No other box may show the prize, or the quick taps would have given it twice or to the
        // wrong box.
        Assert.All(boxes.Where((_, i) => i != k - 1), b => Assert.False(b.bestPrizeContainer!.ActiveSelf));
    }

    /// <summary>
    /// In the last row the prize was given in room 2 and this is room 9. An allowance of 5 or 6
    /// then forces the prize, and one of 7 does not.
    /// </summary>
    public static TheoryData<int, int, string> PityRule => new()
    {
        // room number, room that last gave the prize, when the prize is forced
        { 1, 0, "never" },
        { 2, 0, "always" },
        { 2, 1, "never" },
        { 9, 2, "when the allowance is below 7" },
    };

    [Theory]
    [MemberData(nameof(PityRule))]
    public void ThePityRuleForcesTheBestPrizeWhenTooManyRoomsMissedIt(int roomNumber, int lastGiven, string expected)
    {
        // Collects which outcomes occurred over the seeds, for the check after the loop.
        var seen = new HashSet<bool>();
        for (var seed = 1; seed <= 12; seed++)
        {
            using var run = Start(seed: seed);
            // One less than wanted, because opening the room raises the count.
            DataStorage.SetNineBoxCount(roomNumber - 1);
            DataStorage.SetLastBestPrizeOpened(lastGiven);
            var room = OpenRoom(run);
            var forced = room._giveBestPrizeAtKey != 0;
            seen.Add(forced);
            // Null when no such line was written, which is what the second room expects.
            var misses = Log.Entries.Where(e => e.Message.StartsWith("Best prize misses: ", StringComparison.Ordinal)).Select(e => e.Message).LastOrDefault();
            switch (expected)
            {
                case "never": Assert.False(forced); break;
                case "always": Assert.True(forced); break;
                default:
                    Assert.NotNull(misses);
                    // The allowance is the number after the slash: in a line ending in "6 / 5" it
                    // is 5.
                    var allowance = int.Parse(misses.Split(" / ")[1], System.Globalization.CultureInfo.InvariantCulture);
                    Assert.InRange(allowance, 5, 7);
                    Assert.Equal(allowance < 7, forced);
                    break;
            }
            // the second room writes no misses line
            if (roomNumber == 2) Assert.Null(misses);
            // The fixed rows are settled by one seed. Only the row with a drawn allowance goes on
            // through all twelve.
            if (expected != "when the allowance is below 7") break;
        }
        // Both outcomes must have turned up, or the row would have tested just one side of the
        // limit.
        if (expected == "when the allowance is below 7") Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void WithEverySkinOwnedTheBestPrizeIsAGemAmountShownWithTheGemPicture()
    {
        using var run = Start();
        // Comes before the room opens: with no skin or weapon left to win, the prize falls back to
        // gems.
        OwnEverything();
        var room = OpenRoom(run);
        Assert.False(room._isWeaponPrize || room._isBoardPrize);
        Assert.Contains(room._gemPrize, new[] { 200, 500, 1000 });
        Assert.True(room.gemPrizeImage!.Node.ActiveSelf);
        Assert.False(room.bestPrizeImage!.Node.ActiveSelf);
        var before = DataStorage.GetCurrentGems();
        var top = room.giftBoxes.Single(b => b.IsTopPrize);
        TapBox(run, room, top);
        run.Host.WaitUntilStill(room.Node);
        // The top box pays the gem prize instead of its own amount of 10 to 49, not both.
        Assert.Equal(before + room._gemPrize, DataStorage.GetCurrentGems());
    }

    [Fact]
    public void TheBestPrizeSkinIsUnlockedAndTheBackKeyLeavesTheRoom()
    {
        using var run = Start();
        // one locked board skin and no weapon: the prize must be that skin
        OwnEverything(exceptSkins: new[] { ThemeNames.ClassicRed });
        var room = OpenRoom(run);
        Assert.True(room._isBoardPrize);
        Assert.Equal(ThemeNames.ClassicRed, room._boardPrize!.ThemeName);
        TapBox(run, room, room.giftBoxes.Single(b => b.IsTopPrize));
        run.Host.WaitUntilStill(room.Node);
        Assert.True(DataStorage.IsPresetUnlocked((int)ThemeNames.ClassicRed));
        // The room's own number is stored, here 1, and later rooms count their misses from it.
        Assert.Equal(1, DataStorage.GetLastBestPrizeOpened());

        var loads = SceneManager.LoadCount;
        // choosing the prize skin must leave the room on the stack
        Assert.Contains(room, GameScreenManager.instance!.screenList);
        run.Host.PressBack();
        // One press empties the stack at once, while the scene load follows some frames later.
        Assert.Empty(GameScreenManager.instance!.screenList);
        Assert.True(run.Host.RunUntil(() => SceneManager.LoadCount > loads, 3));
    }

    [Fact]
    public void AWeaponBestPrizeTurnsAsItsOwnModelUntilItIsWon()
    {
        using var run = Start();
        OwnEverything(exceptWeapons: new[] { WeaponNames.Wrench });
        var room = OpenRoom(run);
        Assert.True(room._isWeaponPrize);
        var model = room.prizeModel!;
        Assert.True(model.ActiveInHierarchy);
        Assert.NotEmpty(model.GetComponentsInChildren<MeshRenderer>());
        var turn = model.LocalRotation;
        run.Host.RunSeconds(0.5f);
        // The model must turn as time runs, without any input.
        Assert.NotEqual(turn, model.LocalRotation);
        TapBox(run, room, room.giftBoxes.Single(b => b.IsTopPrize));
        run.Host.WaitUntilStill(room.Node);
        Assert.True(DataStorage.IsWeaponUnlocked((int)WeaponNames.Wrench));
        Assert.False(model.ActiveSelf);
    }

    [Fact]
    public void TheTopBarShowsNoKeysOnceTheyAreSpentOnTheRoom()
    {
        using var run = Start();
        DataStorage.SetCurrentKeys(3);
        LevelDriver.Reload(run);
        // Shows that all the keys were lit before the room opened, so finding them dark afterwards
        // means something.
        Assert.All(Level.keys, k => Assert.True(k.ActiveSelf));
        var room = OpenRoom(run);
        Assert.Equal(0, DataStorage.GetCurrentKeys());
        Assert.All(Level.keys, k => Assert.False(k.ActiveInHierarchy));
        // The keys are not lost: the room holds them although storage and the top bar show none.
        Assert.True(room.HasKey());
    }

    [Theory]
    // seconds in the room before the back key: before the boxes have dropped in, and after
    [InlineData(0.05f)]
    [InlineData(0.4f)]
    [InlineData(2f)]
    public void TheBackKeyBeforeAnyBoxOpensTheBoxesItsKeysWouldOpenAndPaysThem(float after)
    {
        using var run = Start();
        // everything owned: the best prize is gems, so every box pays gems
        OwnEverything();
        var before = DataStorage.GetCurrentGems();
        DataStorage.SetCurrentKeys(3);
        // RunUntil stops once the room reports open, so the delay before the back key is counted
        // from that moment.
        Level.CheckKeys(false, true);
        var room = Level.boxManager!;
        Assert.True(run.Host.RunUntil(() => room.IsOpen, 3));
        run.Host.RunSeconds(after);
        var loads = SceneManager.LoadCount;
        run.Host.PressBack();
        // No frame runs between the press and this line, so the boxes must already count as opened
        // when the key is handled.
        var opened = room.giftBoxes.Where(b => b.Opened).ToList();
        Assert.Equal(3, opened.Count);
        run.Host.RunSeconds(0.7f);
        // The top box pays the gem prize and the others their own amount: boxes of 20 and 35 with
        // a prize of 500 make 555.
        var paid = opened.Sum(b => b.IsTopPrize ? room._gemPrize : b.RewardAmount);
        Assert.True(paid > 0);
        Assert.Equal(before + paid, DataStorage.GetCurrentGems());
        // Leaving with the back key must not bring up the offer of more keys.
        Assert.False(room.get3keysButton!.Node.ActiveInHierarchy);
        Assert.True(run.Host.RunUntil(() => SceneManager.LoadCount > loads, 3));
    }
}
