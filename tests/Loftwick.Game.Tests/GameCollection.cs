namespace Loftwick.Game.Tests;

/// <summary>Game tests share class-wide state, so they run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection;
