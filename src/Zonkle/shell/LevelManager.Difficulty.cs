namespace Zonkle;

public partial class LevelManager
{
    /// <summary>The level tiers; member names are also used in puzzle asset paths.</summary>
    public enum DifficultyTypes
    {
        VeryEasy = 0,
        Easy = 1,
        Medium = 2,
        Hard = 3,
        HardCore = 4,
        Brutal = 5,
        Extra = 6,
        Extra2 = 7,
    }
}
