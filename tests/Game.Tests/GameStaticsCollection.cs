namespace AvenueRunner.Game.Tests;

[CollectionDefinition("GameStatics", DisableParallelization = true)]
public class GameStaticsCollection
{
}
