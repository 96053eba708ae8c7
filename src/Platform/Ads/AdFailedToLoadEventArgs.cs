namespace AvenueRunner.Platform.Ads;

/// <summary>Why a load failed, in the provider's words ("no fill", "ads disabled", ...).</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) { Message = message; }
    public string Message { get; }
}
