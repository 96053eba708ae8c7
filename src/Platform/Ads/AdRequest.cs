namespace AvenueRunner.Platform.Ads;

/// <summary>What a load asks for. The game only sends empty requests: no keywords, targeting or test options.</summary>
public sealed class AdRequest
{
    internal AdRequest(IReadOnlyList<string> keywords) { Keywords = keywords; }

    public IReadOnlyList<string> Keywords { get; }

    /// <summary>Starts a request: <c>AdRequest.Builder().Build()</c> is an empty one.</summary>
    public static AdRequestBuilder Builder() => new();
}
