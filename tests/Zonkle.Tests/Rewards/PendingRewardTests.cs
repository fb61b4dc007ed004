/*
 * Checks that gems won on a level are neither lost nor paid twice when the game closes before the
 * reward is taken. The win is held as a text record under PendingReward.Key, and the next start
 * settles it, removes it and tells the player through SaveNotice. One test boots three games in
 * turn over the same data folder; the other plants a record and a balance before a single boot.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Rewards;

[Collection("Statics")]
public sealed class PendingRewardTests
{
    /// <summary>
    /// The random name keeps runs from meeting in one folder; the test deletes it at the end.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "zonkle-test-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void AGameClosedOnTheRewardPanelPaysTheLevelsGemsOnceAtTheNextStart()
    {
        var dir = NewDir();
        try
        {
            // Declared outside the blocks because the second game is checked against what the
            // first one won.
            int before, collected;
            // Each game must be disposed before the next boots, since they share the folder and
            // the static state.
            using (var run = new GameRun(dataDir: dir).Boot())
            {
                LevelDriver.WaitBuilt(run);
                before = DataStorage.GetCurrentGems();
                LevelDriver.FindAndBurst(run);
                collected = LevelDriver.Puzzle.collectedGems;
                Assert.True(collected > 0);
                Assert.True(LevelDriver.Level.noThanksButton!.Node.ActiveInHierarchy || LevelDriver.Level.claim3xButton!.Node.ActiveInHierarchy);
                // The balance must not have moved while the panel is open; the gems exist only as
                // the held record.
                Assert.Equal(before, DataStorage.GetCurrentGems());
            } // closed on the panel

            using (var run = new GameRun(dataDir: dir).Boot())
            {
                LevelDriver.WaitBuilt(run);
                Assert.Equal(before + collected, DataStorage.GetCurrentGems());
                Assert.True(SaveNotice.instance!.IsOpen);
                Assert.Equal(PendingReward.NoticeText(collected), SaveNotice.instance.message!.Text);
                run.Host.PressBack();
                run.Host.WaitUntil(() => SaveNotice.instance.IsClosed, "the notice to close");
                Assert.False(SaveNotice.instance.IsOpen);
                // this level's own panel, claimed, leaves nothing for the next start
                LevelDriver.FindAndBurst(run);
                var second = LevelDriver.Puzzle.collectedGems;
                run.Host.WaitUntilShown(LevelDriver.Level.noThanksButton);
                RewardRun.TapButton(run, LevelDriver.Level.noThanksButton);
                run.Host.WaitUntil(() => DataStorage.GetCurrentGems() == before + collected + second, "the reward to be paid");
                Assert.Equal(before + collected + second, DataStorage.GetCurrentGems());
            }

            using (var run = new GameRun(dataDir: dir).Boot())
            {
                LevelDriver.WaitBuilt(run);
                // Neither a record nor a notice on the third start shows that both earlier rewards
                // were settled for good.
                Assert.False(Prefs.HasKey(PendingReward.Key));
                Assert.False(SaveNotice.instance!.IsOpen);
            }
        }
        finally
        {
            // A file still in use must not turn the clean-up into a failure that hides the test's
            // own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// "paying 12 52" names the amount and the balance it leads to. At 40 the 12 are still owed, at
    /// 52 they have arrived, and both end at 52. "paying 12 60" fits neither 60 nor 48, so at 40 it
    /// is dropped as damaged.
    /// </summary>
    [Theory]
    // what the store holds at start and the balance; then the balance after, and whether the record was damaged
    [InlineData("won 12", 40, 52, false)]
    [InlineData("paying 12 52", 40, 52, false)] // killed before the balance moved
    [InlineData("paying 12 52", 52, 52, false)] // killed after it moved, before the record went
    [InlineData("won -3", 40, 40, true)]
    [InlineData("won 0", 40, 40, true)]
    [InlineData("won 999999999", 40, 40, true)]
    [InlineData("won 12 7", 40, 40, true)]
    [InlineData("paying 12 60", 40, 40, true)]
    [InlineData("paying 12 x", 40, 40, true)]
    [InlineData("", 40, 40, true)]
    [InlineData("WON 12", 40, 40, true)]
    public void AStartSettlesAHeldRewardExactlyOnceAndDropsADamagedOne(string record, int gems, int after, bool damaged)
    {
        // The callback runs before the game starts, so the start finds the record as if an earlier
        // run had left it.
        using var run = new GameRun(beforeStart: () =>
        {
            DataStorage.SetCurrentGems(gems);
            Prefs.SetString(PendingReward.Key, record);
        }).Boot();
        LevelDriver.WaitBuilt(run);

        Assert.Equal(after, DataStorage.GetCurrentGems());
        Assert.False(Prefs.HasKey(PendingReward.Key));
        Assert.Equal(damaged, Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("The held level reward", StringComparison.Ordinal)));
        // The notice belongs to a balance that rose in this start, so it stays closed when the
        // gems had already arrived.
        Assert.Equal(after > gems, SaveNotice.instance!.IsOpen);
    }
}
