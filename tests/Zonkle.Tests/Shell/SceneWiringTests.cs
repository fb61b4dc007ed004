using System.Reflection;
using Zonkle.Platform;
using static Zonkle.Tests.LevelDriver;

namespace Zonkle.Tests.Shell;

/// <summary>
/// The game scene hands its level to the components that need it when it is built; they no longer
/// fall back to looking it up, so a builder that forgets one leaves a screen that quietly does nothing.
/// </summary>
[Collection("Statics")]
public sealed class SceneWiringTests
{
    // set later, by what starts them, not by the builder
    private static readonly string[] SetWhenUsed =
    {
        nameof(PairPuzzleGenerator) + "." + nameof(PairPuzzleGenerator.MainLevelManager), // when the memory puzzle starts
    };

    [Fact]
    public void EveryComponentOfTheGameSceneHoldsItsLevel()
    {
        using var run = StartLevel();
        var level = Level;
        var wired = new List<string>();
        foreach (var component in SceneManager.AllNodes().SelectMany(n => n.Components))
        {
            var type = component.GetType();
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (field.FieldType != typeof(LevelManager)) continue;
                var name = type.Name + "." + field.Name;
                if (SetWhenUsed.Contains(name)) continue;
                Assert.True(ReferenceEquals(level, field.GetValue(component)), name + " does not hold the scene's level");
                wired.Add(name);
            }
        }
        // the screen stack, the reward screens and the pieces are among them
        Assert.Contains("GameScreenManager.levelManager", wired);
        Assert.Contains("FillBoxManager._levelManager", wired);
        Assert.Contains("PushNotificationNotice.levelManager", wired);
        Assert.Contains("PuzzleShape.levelManager", wired);
    }
}
