using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Common;

/// <summary>Left on a kept root by <see cref="KeptInstance.Claim"/>: which kind it holds, and for whom.</summary>
public sealed class KeptInstanceMark : Component
{
    public string key = "";
    public Component? claimant;
}
