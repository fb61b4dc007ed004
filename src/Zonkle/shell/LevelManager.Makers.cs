using Zonkle.Platform;

namespace Zonkle;

/// <summary>The makers' controls' names on the level controller; the work is in <see cref="MakersKeys"/>.</summary>
public partial class LevelManager
{
    private MakersKeys? _makers;
    internal MakersKeys Makers => _makers ??= new MakersKeys(this);

    internal DifficultyTypes _testDifficulty { get => Makers.TestDifficulty; set => Makers.TestDifficulty = value; }
    internal int _levelToTest { get => Makers.LevelToTest; set => Makers.LevelToTest = value; }
    public bool isDebugging { get => Makers.IsDebugging; set => Makers.IsDebugging = value; }
    public float startTime { get => Makers.StartTime; set => Makers.StartTime = value; }

    /// <summary>The makers' hold key: held 2-3 s skips the level, 3-4 s jumps 50 levels, 4-5 s wipes progress.</summary>
    public const string HoldKey = "H";

    /// <summary>The makers' reset key: wipes progress at once (far from the keys used in play).</summary>
    public const string ResetKey = "F12";

    /// <summary>The makers' --open ways to the level's own states: the hit phase, the reward panel, a notification.</summary>
    internal static void RegisterDevOpeners()
    {
        DevOpen.Register("hit", level => level.StartSequence(level.Makers.PlayForMakers(0), "DevPlay"));
        DevOpen.Register("reward", level => level.StartSequence(level.Makers.PlayForMakers(HitCount), "DevPlay"));
        DevOpen.Register("notification", level =>
        {
            if (level.achievementManager is { } achievements) achievements.ShowNotification(achievements.Row(AchievementTitles.Hit));
        });
        DevOpen.Register("video", level =>
        {
            if (!Device.IsPhoneOrTablet) Log.Warning("Makers' option: the stand-in video plays only with --device android or ios");
            else level.StartSequence(MakersKeys.PlayVideoForMakers(), "DevVideo");
        });
    }

    public void TestLevel() => Makers.TestLevel();
    public void TestNextLevel() => Makers.TestNextLevel();
    public void TestPreviousLevel() => Makers.TestPreviousLevel();
    public void TestNextCategory() => Makers.TestNextCategory();
    public void TestPreviousCategory() => Makers.TestPreviousCategory();
    public void StartDebugTime() => Makers.StartDebugTime();
    public void DoDebug() => Makers.DoDebug();
    public void DebugSkip() => Makers.DebugSkip();
    public void GiveTestGems(int count) => GemAmount.instance?.UpdateGems(count);
    public void GiveTestKeys() => MakersKeys.GiveTestKeys();
    public void ResetGameData() => MakersKeys.ResetGameData();
}
