/*
 * Keeps tests that share the game's statics from running in parallel.
 */
namespace AvenueRunner.Game.Tests;

[CollectionDefinition("GameStatics", DisableParallelization = true)]
public sealed class GameStaticsCollection { }
