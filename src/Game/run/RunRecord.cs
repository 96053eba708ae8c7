namespace AvenueRunner.Game.Run;

/// <summary>One of the player's best runs: its score, whole metres and whole coins, the runner's index in the
/// character arrays, and when it ended, in the local time of that moment.</summary>
public readonly record struct RunRecord(int Score, int Distance, int Coins, int Runner, DateTimeOffset Date);
