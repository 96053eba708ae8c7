namespace AvenueRunner.Game.Common;

/// <summary>Authored analytics settings for the product and beta builds; nothing in the game reads them.</summary>
public class Analytics : Singleton<Analytics>
{
    public TrackingCode trackingCodeProduct = new();
    public TrackingCode trackingCodeBeta = new();
    public bool isProduct;
}
