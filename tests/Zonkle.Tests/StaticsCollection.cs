namespace Zonkle.Tests;

/// <summary>
/// Tests that touch the game's or the engine's statics (store, log, scenes) run one at a time in
/// here. Classes outside it share no state with it (the window program runs in its own process), so
/// they run beside it.
/// </summary>
[CollectionDefinition("Statics")]
public sealed class StaticsCollection
{
}
