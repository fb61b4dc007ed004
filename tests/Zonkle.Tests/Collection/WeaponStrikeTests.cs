/*
 * Boots the game in the headless host and drives WeaponManager as play does: choose a weapon,
 * strike, then run frames until the clip ends. Which of the three strikes plays depends on a
 * random draw, so tests that care fix it with Rng.Force just before calling Hit. Each test boots
 * its own GameRun, but stored data, LevelManager.instance and AssetPaths.Root are static, hence
 * the shared "Statics" collection. The boss test measures what the camera shows through
 * ScreenWidth, and the fallback test swaps the asset folder for a partly broken one and puts it
 * back.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Tests.Collection;

/// <summary>The weapons in the game scene: each model loads with its three strikes and strikes when chosen.</summary>
[Collection("Statics")]
public sealed class WeaponStrikeTests
{
    private static WeaponManager Manager(GameRun run) => run.Host.Get("Weapon").GetComponent<WeaponManager>()!;

    /// <summary>
    /// Entries stay null until their weapon is first loaded, so they are skipped; hidden models of
    /// weapons used earlier don't count.
    /// </summary>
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

        // One draw from each third of the range 0 to 1, so that strikes 0, 1 and 2 are expected in
        // turn.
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
                // The list of triggers grows with each strike, so only its last entry belongs to
                // this one.
                Assert.Equal(WeaponManager.StrikeNames[s], animator.FiredTriggers[^1]);
                Assert.Equal(WeaponManager.StrikeNames[s], animator.CurrentClip);
                Assert.True(animator.Node.ActiveInHierarchy);
                // Models of weapons chosen earlier stay in the list, so exactly one visible model
                // shows that switching leaves no old weapon on screen.
                Assert.Equal(1, Shown(manager));
                run.Host.WaitUntil(() => !animator.IsPlaying, "the strike to end");
                Assert.False(animator.IsPlaying);
                Assert.False(animator.Node.ActiveSelf); // hidden again once the strike is over
            }
        }
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Weapon"));
    }

    [Fact]
    public void OnlyABossScalesTheWeapon()
    {
        using var run = new GameRun().Boot();
        var manager = Manager(run);
        // The flag is set by hand and both hits use the same point, so the boss flag alone can
        // account for the change of scale. The second hit proves that the scale is put back and
        // doesn't linger.
        LevelManager.instance!._isBossLevel = true;
        manager.Hit(new Vector3(0, 0, 0.2f), stay: false);
        Assert.NotEqual(Vector3.One, manager.Node.LocalScale);
        LevelManager.instance._isBossLevel = false;
        manager.Hit(new Vector3(0, 0, 0.2f), stay: false);
        Assert.Equal(Vector3.One, manager.Node.LocalScale);
    }

    /// <summary>
    /// On a boss board in its hit phase, every weapon's every strike as the player sees it through
    /// the level camera: the weapon at its landing is about half the figure's width, and each strike
    /// stays on screen long enough to be seen.
    /// </summary>
    [Fact]
    public void OnABossEveryWeaponIsAboutHalfTheFiguresWidthAndEveryStrikeStaysToBeSeen()
    {
        using var run = new GameRun().Boot();
        // The stored level and boss state must be set before the reload, which builds the board
        // from them.
        DataStorage.SetCurrentLevel(4);
        DataStorage.SetBossLevelPassed(0);
        LevelDriver.Reload(run);
        Assert.True(LevelDriver.Level._isBossLevel);
        LevelDriver.SelectFigure(run);
        run.Host.RunSeconds(1.5f);
        var camera = LevelDriver.Level.gameCamera!;
        var figure = ScreenWidth(camera, LevelDriver.Main.Select(p => p.Node));
        // The mean position of the figure's parts, so the blow is aimed at its middle.
        var point = LevelDriver.Main.Select(p => p.Node.Position).Aggregate(Vector3.Zero, (a, b) => a + b) / LevelDriver.Main.Count();
        var manager = Manager(run);
        // Faults are gathered and reported together at the end, so one run shows each weapon that
        // is out of range with its numbers.
        var faults = new List<string>();
        var ratios = new List<float>();
        foreach (var weapon in Enum.GetValues<WeaponNames>())
        {
            manager.SetCurrentWeapon((int)weapon);
            var model = manager.CurrentAnimator!.Node;
            for (var s = 0; s < 3; s++)
            {
                // Draws of 0.05, 0.38 and 0.72, again one in each third.
                Rng.Force(s / 3.0 + 0.05);
                manager.Hit(point, stay: false);
                // shown until its clip hides it; the landing is the pose it holds still
                var shown = 0;
                var landing = 0f;
                Matrix4x4? last = null;
                // The limit of 120 frames ends the loop even if a clip never hides its model.
                for (var frame = 0; frame < 120 && model.ActiveInHierarchy; frame++)
                {
                    shown++;
                    run.Host.RunFrames(1);
                    // A child's world matrix includes its parent's motion, so following the first
                    // child notices movement of either node.
                    var world = model.Children.Count > 0 ? model.Children[0].WorldMatrix : model.WorldMatrix;
                    // Two equal matrices in a row mean the model is holding still. The first such
                    // pose is kept as the landing, because later holds find landing already set.
                    // The first frame can't match, since last is still null. A strike that never
                    // holds still leaves 0, which fails the ratio check for strike 0.
                    if (last == world && model.ActiveInHierarchy && landing == 0) landing = ScreenWidth(camera, [model]);
                    last = world;
                }
                var seconds = shown * HeadlessHost.FrameTime;
                if (seconds < 0.35f) faults.Add($"{weapon} {WeaponManager.StrikeNames[s]}: on screen {seconds:F2} s");
                if (s == 0) ratios.Add(landing / figure);
                // With a figure 400 px wide, a landing width of 200 px gives 0.5 and passes, while
                // 280 px gives 0.7 and is reported. Only the first strike is judged by width; the
                // time on screen is checked for all three.
                if (s == 0 && landing / figure is < 0.4f or > 0.65f) faults.Add($"{weapon}: {landing:F0} px against the figure's {figure:F0} px ({landing / figure:F2})");
            }
        }
        Assert.True(faults.Count == 0, $"figure {figure:F0} px; ratios {string.Join(" ", ratios.Select(r => r.ToString("F2")))}\n" + string.Join("\n", faults));
    }

    /// <summary>How wide the meshes under some nodes are on screen, in window pixels.</summary>
    private static float ScreenWidth(Camera camera, IEnumerable<Node> roots)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var node in roots.SelectMany(r => r.SelfAndDescendants()))
        {
            // Hidden nodes and nodes without a mesh add nothing, so a model must be measured while
            // it is still shown.
            if (!node.ActiveInHierarchy || node.GetComponent<MeshRenderer>() is not { Mesh: { } mesh }) continue;
            var world = node.WorldMatrix;
            foreach (var v in mesh.Vertices)
            {
                // Each vertex is projected by itself because the distance to the camera can change
                // how wide a part appears.
                var x = camera.WorldToScreenPoint(Vector3.Transform(v, world)).X;
                min = MathF.Min(min, x);
                max = MathF.Max(max, x);
            }
        }
        // If no vertex was visited, min and max still hold their starting extremes and the width
        // is 0.
        return max > min ? max - min : 0;
    }

    [Fact]
    public void TheStoredWeaponStrikesInTheHitPhase()
    {
        // The choice has to be stored before the start, because the level makes only the stored
        // weapon's model.
        using var run = new GameRun(beforeStart: () => DataStorage.SetSelectedWeapon((int)WeaponNames.Guitar)).Boot();
        LevelDriver.SelectFigure(run);
        run.Host.WaitUntil(() => LevelDriver.Level.InHitPhase, "the hit phase");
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
        // The folder isn't made here; the CreateDirectory call below makes it together with its
        // Weapons subfolder.
        using var dir = new TempFolder("weapons", create: false);
        try
        {
            // the real assets, except a damaged axe and no hammer file at all
            Directory.CreateDirectory(Path.Combine(dir, "Weapons"));
            foreach (var entry in Directory.EnumerateFileSystemEntries(realAssets))
                if (Path.GetFileName(entry) != "Weapons") File.CreateSymbolicLink(Path.Combine(dir, Path.GetFileName(entry)), entry);
            // The first 500 bytes are written to a new file, so the real axe is read but never
            // changed.
            File.WriteAllBytes(Path.Combine(dir, "Weapons", "Axe.glb"), File.ReadAllBytes(Path.Combine(realAssets, "Weapons", "Axe.glb"))[..500]);
            File.CreateSymbolicLink(Path.Combine(dir, "Weapons", "Pan.glb"), Path.Combine(realAssets, "Weapons", "Pan.glb"));
            AssetPaths.Root = dir;
            // Models loaded earlier came from the real folder; releasing them makes the boot below
            // read from the new root.
            GltfLoader.ReleaseAll();

            using var run = new GameRun().Boot();
            var manager = Manager(run);
            var hammer = manager.CurrentAnimator!;
            Assert.NotNull(hammer.Node.FindDeep("Face")); // the hammer built in code
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Weapons/Hammer.glb"));

            manager.SetCurrentWeapon((int)WeaponNames.Axe);
            // The damaged axe can't be loaded, so the choice ends at index 0, the hammer, and not
            // at the weapon asked for.
            Assert.Equal(0, manager.currentWeaponIndex);
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Weapons/Axe.glb"));
            manager.SetCurrentWeapon((int)WeaponNames.Pan);
            Assert.Equal((int)WeaponNames.Pan, manager.currentWeaponIndex);
            // The last weapon has index 24, so -1 and 25 lie just outside either end. The pan is
            // selected on entry, so the first bad index must actively move the choice back to 0.
            foreach (var bad in new[] { -1, 25, 1000 })
            {
                manager.SetCurrentWeapon(bad);
                Assert.Equal(0, manager.currentWeaponIndex);
            }
            Rng.Force(0.9);
            manager.Hit(new Vector3(0, 0, 0.2f), stay: false);
            // The check uses the animator captured after boot, so it also shows that the fallback
            // returns to that same hammer and that the hammer built in code has a third strike.
            Assert.Equal("hit3", hammer.CurrentClip);
        }
        finally
        {
            // The run is declared inside the try block and is disposed before this point, while
            // the temporary folder is disposed only afterwards, when the root no longer points
            // into it.
            AssetPaths.Root = realAssets;
            GltfLoader.ReleaseAll();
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
        // From the stored weapon 0 one press leads to 1, and the new choice is saved as well; with
        // the keys off both stay at 0.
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
