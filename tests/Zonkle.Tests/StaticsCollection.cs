namespace Zonkle.Tests;

/// <summary>Tests that touch the game's statics (store, log, scenes) run one at a time.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection
{
}
