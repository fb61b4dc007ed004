using Zonkle.Platform;

namespace Zonkle;

/// <summary>When the memory puzzle is played: in the bonus slot after a boss level, taking turns with the gem sweep.</summary>
public static class MemoryPuzzle
{
    private const string BonusTurnsKey = "zonkle.memory.bonusTurns";
    private const string BonusLevelKey = "zonkle.memory.lastBonusLevel";

    /// <summary>
    /// Whether the bonus slot at this level number is the memory puzzle's turn. Slots alternate and
    /// the first is the gem sweep; a slot is counted once per level number, so loading it again
    /// (a restart on the bonus screen) keeps its kind.
    /// </summary>
    public static bool IsMemoryTurn(int level)
    {
        var turns = Prefs.GetInt(BonusTurnsKey, 0);
        if (Prefs.GetInt(BonusLevelKey, -1) != level)
        {
            turns = Math.Max(0, turns) + 1;
            Prefs.SetInt(BonusTurnsKey, turns);
            Prefs.SetInt(BonusLevelKey, level);
        }
        return turns > 0 && turns % 2 == 0;
    }

    /// <summary>Back to "the next bonus slot is the gem sweep" (the progress reset).</summary>
    public static void ClearData()
    {
        Prefs.DeleteKey(BonusTurnsKey);
        Prefs.DeleteKey(BonusLevelKey);
    }
}
