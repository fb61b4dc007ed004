namespace Zonkle;

/// <summary>The bonus slot's hook into the memory puzzle.</summary>
public partial class LevelManager
{
    // ---- scene settings ----
    public PairPuzzleGenerator? pairPuzzleGenerator;

    /// <summary>
    /// Bonus slot hook: plays the memory puzzle when it is its turn, or whenever the scene has no gem
    /// sweep. False leaves the slot to the gem sweep.
    /// </summary>
    internal bool StartMemoryBonus()
    {
        if (pairPuzzleGenerator == null) return false;
        var memoryTurn = MemoryPuzzle.IsMemoryTurn(CurrentLevel);
        if (!memoryTurn && bonusLevelNode != null) return false;
        pairPuzzleGenerator.bonusSlot = true;
        pairPuzzleGenerator.MakePairPuzzle(difficulty, this);
        return true;
    }
}
