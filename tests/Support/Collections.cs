namespace Delve.Tests;

/// <summary>The runs under a virtual display take turns: two virtual displays started at once can pick the same number.</summary>
[CollectionDefinition("Window")]
public sealed class WindowCollection { }

/// <summary>Tests that count the bytes a game allocates run with no other game beside them: a cache the games share may grow on either thread.</summary>
[CollectionDefinition("Alone", DisableParallelization = true)]
public sealed class AloneCollection { }
