namespace Delve.Tests;

/// <summary>The runs under a virtual display take turns: two virtual displays started at once can pick the same number.</summary>
[CollectionDefinition("Window")]
public sealed class WindowCollection { }
