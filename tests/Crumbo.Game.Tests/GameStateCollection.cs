namespace Crumbo.Game.Tests;

/// <summary>Tests that touch the process-wide game state (the preferences store, the shared records) run one at a time.</summary>
[CollectionDefinition("GameState", DisableParallelization = true)]
public class GameStateCollection
{
}
