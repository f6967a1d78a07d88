namespace Delve.Tests;

/// <summary>Tests that run a whole game share the game's single-instance objects, so they never run in parallel.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection { }
