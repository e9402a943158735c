namespace SkerryDash.Tests;

/// <summary>Tests that create a world share static state, so they run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection { }
