namespace AvenueRunner.Platform.Ads;

/// <summary>What a fully watched rewarded video grants, as the provider describes it.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount) { Type = type; Amount = amount; }
    public string Type { get; }
    public double Amount { get; }
}
