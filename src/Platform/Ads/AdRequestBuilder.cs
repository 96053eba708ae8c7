/*
 * Gathers keywords through chained calls; Build copies them, so later additions leave earlier
 * requests unchanged.
 */
namespace AvenueRunner.Platform.Ads;

public sealed class AdRequestBuilder
{
    private readonly List<string> _keywords = new();

    public AdRequestBuilder AddKeyword(string keyword)
    {
        _keywords.Add(keyword);
        return this;
    }

    public AdRequest Build() => new(_keywords.ToArray());
}
