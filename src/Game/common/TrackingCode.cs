namespace AvenueRunner.Game.Common;

/// <summary>Authored analytics settings of one build; nothing in the game reads them.</summary>
public sealed class TrackingCode
{
    public string trackingCodeAndroid = "";
    public string trackingCodeIOS = "";
    public string trackingCodeOther = "";
    public string productName = "";
    public string bundleIdentifier = "";
    public string bundleVersion = "";
}
