/*
 * Tests the small visual effects of a level and the random choices tied to them: shrinking gems,
 * drag trails, a turntable, animation events, the weapon holder and the cheerful words. Most tests
 * add nodes by hand to an empty scene and step the engine frame by frame, at sixty frames to a
 * second of game time. Random outcomes are fixed through Rng.Force, which sets the next draws, so
 * it must be called before the code that draws.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle.Tests.Feedback;

[Collection("Statics")]
public sealed class LevelEffectsTests
{
    private const string Level = "Level";

    private static FeedbackRun Empty() => new(DevicePlatform.Desktop, (Level, _ => { }));

    [Fact]
    public void AGemToldToHideShrinksBelowOnePercentInAboutASecond()
    {
        using var run = Empty();
        var gem = new Node("Gem") { LocalScale = new Vector3(0.8f) }.AddComponent<GemScript>();
        run.Host.RunFrames(30);
        Assert.Equal(new Vector3(0.8f), gem.Node.LocalScale); // nothing until told

        gem.Hide();
        run.Host.RunFrames(30);
        // Each frame leaves 11/12 of the scale, so about 0.074 of it remains after 30 frames and
        // about 0.005 after 60, which is under the one percent checked below.
        var half = gem.Node.LocalScale.X / 0.8f;
        Assert.InRange(half, 0.05f, 0.1f); // (1 - 5/60)^30
        run.Host.RunFrames(30);
        Assert.True(gem.Node.LocalScale.X / 0.8f < 0.01f);
        Assert.True(gem.Node.LocalScale.X > 0);
        Assert.False(gem.Node.IsDestroyed); // shrinks away but is never removed by itself
    }

    [Fact]
    public void AGemShrinksWithGameTimeAndHoldsWhilePaused()
    {
        using var run = Empty();
        var gem = new Node("Gem").AddComponent<GemScript>();
        gem.Hide();
        // With the time scale at zero frames still run but game time stands still, so the scale
        // must stay exactly as it was.
        GameTime.TimeScale = 0;
        run.Host.RunFrames(20);
        Assert.Equal(Vector3.One, gem.Node.LocalScale);
        GameTime.TimeScale = 1;
        run.Host.RunFrames(1);
        Assert.True(gem.Node.LocalScale.X < 1);
    }

    [Fact]
    public void ALiftedTrailLingersForAThirdOfASecondWhileANewDragGetsItsOwn()
    {
        using var run = Empty();
        var first = TrailObject.Create(new Vector3(1, 2, 0));
        run.Host.RunFrames(5);
        // Destroy only starts the removal: the node has to outlive 15 frames (0.25 s) and be gone
        // after 19 (about 0.32 s). Repeating the call must neither shorten nor restart that wait.
        first.Destroy();
        first.Destroy(); // a second lift changes nothing
        var second = TrailObject.Create(new Vector3(-1, 0, 0));
        Assert.NotSame(first, second);

        run.Host.RunFrames(15); // 0.25 s
        Assert.False(first.Node.IsDestroyed);
        Assert.True(first.IsRemoving);
        run.Host.RunFrames(4);  // past 0.3 s
        Assert.True(first.Node.IsDestroyed);
        Assert.False(second.Node.IsDestroyed);
        Assert.False(second.IsRemoving);
        Assert.NotEmpty(second.GetComponent<Trail>()!.Points);
    }

    [Fact]
    public void TheTurntableAddsADegreeOfYawPerSecondAndKeepsPitchAndRoll()
    {
        using var run = Empty();
        var node = new Node("Spinner") { LocalEulerDegrees = new Vector3(20, 30, 10) };
        node.AddComponent<RotateY>();
        run.Host.RunFrames(120);
        // 120 frames are two seconds, so yaw goes from 30 to 32 degrees. The vector holds pitch,
        // yaw and roll as X, Y and Z, while this call takes yaw first.
        var expected = Quaternion.CreateFromYawPitchRoll(32 * MathF.PI / 180, 20 * MathF.PI / 180, 10 * MathF.PI / 180);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, node.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void AnimationEventsHideTheirNodeOrItsParent()
    {
        using var run = Empty();
        var panel = new Node("Panel");
        var child = new Node("Child", panel);
        var events = child.AddComponent<AnimationEvents>();
        events.DeactiveParent();
        Assert.False(panel.ActiveSelf);
        // ActiveSelf is the node's own switch, which stays on when only the parent is turned off.
        Assert.True(child.ActiveSelf);
        events.DeactiveMe();
        Assert.False(child.ActiveSelf);
    }

    /// <summary>
    /// The draw falls into three bands, below 0.3, from 0.3 to below 0.6, and from 0.6 up; the
    /// cases sit on both sides of each border.
    /// </summary>
    [Theory]
    [InlineData(0.0, "hit")]
    [InlineData(0.29, "hit")]
    [InlineData(0.3, "hit2")]
    [InlineData(0.59, "hit2")]
    [InlineData(0.6, "hit3")]
    [InlineData(0.99, "hit3")]
    public void TheWeaponHolderShowsTheStoredWeaponAndStrikesByTheDraw(double draw, string trigger)
    {
        using var run = Empty();
        DataStorage.SetSelectedWeapon((int)WeaponNames.Axe);
        var holder = new Node("Holder").AddComponent<DestructorObject>();
        var models = Enumerable.Range(0, 3).Select(i =>
        {
            var model = new Node("Weapon " + i, holder.Node);
            model.SetActive(false);
            return model.AddComponent<Animator>();
        }).ToArray();
        // The stored weapon and the models must both be set before the next frame, in which the
        // holder picks its model and switches it on.
        holder.destructorAnimators = models;
        run.Host.RunFrame();
        Assert.Same(models[(int)WeaponNames.Axe], holder.currentDestructor);
        Assert.True(models[1].Node.ActiveSelf);

        Rng.Force(draw);
        holder.Hit(new Vector3(3, 4, 5), stay: false);
        Assert.Equal(new[] { trigger }, models[1].FiredTriggers);
        Assert.Equal(new Vector3(3, 4, 5), holder.Node.Position);
        // Each strike uses up a forced draw, so the second needs its own. With stay set, the
        // holder keeps its place and ignores the new position.
        Rng.Force(draw);
        holder.Hit(new Vector3(9, 9, 9), stay: true);
        Assert.Equal(new Vector3(3, 4, 5), holder.Node.Position);
    }

    [Fact]
    public void AStoredWeaponWithoutAModelFallsBackToTheFirstWithAWarning()
    {
        using var run = Empty();
        // Index 7 lies outside the one-element array below, so the holder must choose index 0
        // instead of failing.
        DataStorage.SetSelectedWeapon(7);
        var holder = new Node("Holder").AddComponent<DestructorObject>();
        var only = new Node("Hammer", holder.Node).AddComponent<Animator>();
        holder.destructorAnimators = new[] { only };
        run.Host.RunFrame();
        Assert.Same(only, holder.currentDestructor);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Stored weapon 7"));
    }

    public static TheoryData<string, string[]> WordLists => new()
    {
        {
            "cheer", new[]
            {
                "AWESOME", "PERFECT", "OUTSTANDING", "HILARIOUS", "EXCELLENT", "WOOOOW", "GENIUS", "CONGRATULATIONS",
                "VICTORY", "GREAT", "SWEET", "SUCCESS", "HERO", "FANTASTIC", "WINNER", "SUCCEED", "WONDERFUL",
                "GLORIOUS", "BRILLIANT", "SUPER", "AMAZING", "SUPERB", "CHEERS", "EXCITING", "INTERESTING", "RELAXING",
                "EXTRAORDINARY", "SMART",
            }
        },
        { "pair", new[] { "Awesome", "Nice", "Wow", "Great", "Smart", "Sweet", "Amazing" } },
    };

    [Theory]
    [MemberData(nameof(WordLists))]
    public void EveryWordCanBeDrawnAndTheSameWordCanComeTwiceInARow(string list, string[] words)
    {
        using var run = Empty();
        Func<string> pick = list == "cheer" ? CheerfulText.GetCheerfulWord : CheerfulText.GetFindPairWord;
        var drawn = new List<string>();
        for (var k = 0; k < words.Length; k++)
        {
            // Aims at the middle of each word's share, clear of rounding at the borders. With 7
            // words, k = 2 gives 2.5 / 7, about 0.357, which times 7 is 2.5 and picks index 2.
            Rng.Force((k + 0.5) / words.Length);
            drawn.Add(pick());
        }
        Assert.Equal(words, drawn);
        // A draw of exactly 1.0 times the word count would be one past the last index, so it must
        // be held to the last word; 0.999 gets there by plain rounding down.
        Rng.Force(1.0, 0.999);
        Assert.Equal(words[^1], pick()); // the top of the draw stays inside the list
        Assert.Equal(words[^1], pick());

        var seen = new HashSet<string>();
        var repeated = false;
        var last = "";
        // The forced draws are used up, so these are ordinary ones. With at most 28 words, 2000
        // draws make a missing word or no repeat at all practically impossible.
        for (var i = 0; i < 2000; i++)
        {
            var w = pick();
            repeated |= w == last;
            last = w;
            seen.Add(w);
        }
        Assert.Equal(words.Length, seen.Count);
        Assert.True(repeated);
    }
}
