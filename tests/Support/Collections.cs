namespace Delve.Tests;

/// <summary>Tests that run a whole game share the game's single-instance objects, so they never run in parallel.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection { }

/// <summary>The runs under a virtual display take turns: two virtual displays started at once can pick the same number.</summary>
[CollectionDefinition("Window")]
public sealed class WindowCollection { }
