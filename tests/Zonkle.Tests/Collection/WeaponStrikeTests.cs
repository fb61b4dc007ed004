using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Tests.Collection;

/// <summary>The weapons in the game scene: each model loads with its three strikes and strikes when chosen.</summary>
[Collection("Statics")]
public sealed class WeaponStrikeTests
{
    private static WeaponManager Manager(GameRun run) => run.Host.Get("Weapon").GetComponent<WeaponManager>()!;

    private static int Shown(WeaponManager m) => m.weaponAnimators.Count(a => a != null && a.Node.ActiveSelf);

    [Fact]
    public void EveryWeaponLoadsWithItsThreeStrikesAndStrikesWhenChosen()
    {
        using var run = new GameRun().Boot();
        var manager = Manager(run);
        Assert.Equal(WeaponManager.WeaponCount, manager.weaponAnimators.Count);
        // only the stored weapon's model is made with the level
        Assert.NotNull(manager.weaponAnimators[0]);
        Assert.All(manager.weaponAnimators.Skip(1), a => Assert.Null(a));

        var draws = new[] { 0.1, 0.45, 0.8 };
        foreach (var weapon in Enum.GetValues<WeaponNames>())
        {
            manager.SetCurrentWeapon((int)weapon);
            Assert.Equal((int)weapon, manager.currentWeaponIndex);
            var animator = manager.CurrentAnimator!;
            Assert.Equal(weapon.ToString(), animator.Node.Name);
            for (var s = 0; s < 3; s++)
            {
                Assert.True(animator.HasTrigger(WeaponManager.StrikeNames[s]), weapon + " lacks " + WeaponManager.StrikeNames[s]);
                Rng.Force(draws[s]);
                manager.Hit(new Vector3(1, -2, 0.2f), stay: false);
                Assert.Equal(WeaponManager.StrikeNames[s], animator.FiredTriggers[^1]);
                Assert.Equal(WeaponManager.StrikeNames[s], animator.CurrentClip);
                Assert.True(animator.Node.ActiveInHierarchy);
                Assert.Equal(1, Shown(manager));
                run.Host.RunSeconds(0.6f);
                Assert.False(animator.IsPlaying);
                Assert.False(animator.Node.ActiveSelf); // hidden again once the strike is over
            }
        }
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Weapon"));
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, WeaponManager.BossScale)]
    public void ABossIsStruckWithALargerWeapon(bool boss, float scale)
    {
        // the boss figure is the largest: a weapon of the normal size was a fifth of its width
        using var run = new GameRun().Boot();
        LevelManager.instance!._isBossLevel = boss;
        var manager = Manager(run);
        manager.Hit(new Vector3(0, 0, 0.2f), stay: false);
        Assert.Equal(new Vector3(scale), manager.Node.LocalScale);
    }

    [Fact]
    public void TheStoredWeaponStrikesInTheHitPhase()
    {
        using var run = new GameRun(beforeStart: () => DataStorage.SetSelectedWeapon((int)WeaponNames.Guitar)).Boot();
        LevelDriver.SelectFigure(run);
        run.Host.RunSeconds(1.5f);
        LevelDriver.HitFigure(run);
        run.Host.RunFrames(3);
        var manager = Manager(run);
        Assert.Equal((int)WeaponNames.Guitar, manager.currentWeaponIndex);
        Assert.NotEmpty(manager.CurrentAnimator!.FiredTriggers);
        Assert.True(manager.CurrentAnimator.Node.ActiveInHierarchy);
    }

    [Fact]
    public void DamagedOrMissingWeaponFilesFallBackToTheHammer()
    {
        var realAssets = AssetPaths.Root;
        var dir = Path.Combine(Path.GetTempPath(), "zonkle-weapons-" + Guid.NewGuid().ToString("N"));
        try
        {
            // the real assets, except a damaged axe and no hammer file at all
            Directory.CreateDirectory(Path.Combine(dir, "Weapons"));
            foreach (var entry in Directory.EnumerateFileSystemEntries(realAssets))
                if (Path.GetFileName(entry) != "Weapons") File.CreateSymbolicLink(Path.Combine(dir, Path.GetFileName(entry)), entry);
            File.WriteAllBytes(Path.Combine(dir, "Weapons", "Axe.glb"), File.ReadAllBytes(Path.Combine(realAssets, "Weapons", "Axe.glb"))[..500]);
            File.CreateSymbolicLink(Path.Combine(dir, "Weapons", "Pan.glb"), Path.Combine(realAssets, "Weapons", "Pan.glb"));
            AssetPaths.Root = dir;
            GltfLoader.ReleaseAll();

            using var run = new GameRun().Boot();
            var manager = Manager(run);
            var hammer = manager.CurrentAnimator!;
            Assert.NotNull(hammer.Node.FindDeep("Face")); // the hammer built in code
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Weapons/Hammer.glb"));

            manager.SetCurrentWeapon((int)WeaponNames.Axe);
            Assert.Equal(0, manager.currentWeaponIndex);
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Weapons/Axe.glb"));
            manager.SetCurrentWeapon((int)WeaponNames.Pan);
            Assert.Equal((int)WeaponNames.Pan, manager.currentWeaponIndex);
            foreach (var bad in new[] { -1, 25, 1000 })
            {
                manager.SetCurrentWeapon(bad);
                Assert.Equal(0, manager.currentWeaponIndex);
            }
            Rng.Force(0.9);
            manager.Hit(new Vector3(0, 0, 0.2f), stay: false);
            Assert.Equal("hit3", hammer.CurrentClip);
        }
        finally
        {
            AssetPaths.Root = realAssets;
            GltfLoader.ReleaseAll();
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMakersKeyCyclesTheWeaponAndStrikesOnlyWithDevKeysOn(bool devKeys)
    {
        using var run = new GameRun(new GameOptions { DeveloperKeys = devKeys }).Boot();
        var manager = Manager(run);
        run.Host.PressKey("W");
        run.Host.RunFrames(2);
        Assert.Equal(devKeys ? 1 : 0, manager.currentWeaponIndex);
        Assert.Equal(devKeys ? 1 : 0, DataStorage.GetSelectedWeapon());
        if (!devKeys) return;
        Assert.Equal(WeaponNames.Axe.ToString(), manager.CurrentAnimator!.Node.Name);
        Assert.True(manager.CurrentAnimator.IsPlaying);
        manager.SetCurrentWeapon((int)WeaponNames.Gorz2);
        run.Host.PressKey("W");
        run.Host.RunFrames(2);
        Assert.Equal(0, manager.currentWeaponIndex); // round to the start
    }
}
