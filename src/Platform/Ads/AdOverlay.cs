using AvenueRunner.Platform.Mathx;

namespace AvenueRunner.Platform.Ads;

/// <summary>
/// The advertisements as drawing: a list of items, in order, rebuilt by every advertisement step.
/// A backend draws them after the game and its interface.
/// </summary>
public sealed class AdOverlay
{
    internal readonly List<AdDrawItem> ItemList = new();

    public IReadOnlyList<AdDrawItem> Items => ItemList;

    /// <summary>The close button of the shown card (empty when none is shown).</summary>
    public Rect CloseButton { get; internal set; }

    /// <summary>The banner strip (empty when no banner is visible).</summary>
    public Rect BannerStrip { get; internal set; }

    internal void Clear()
    {
        ItemList.Clear();
        CloseButton = default;
        BannerStrip = default;
    }

    internal void Add(AdDrawKind kind, Rect rect, Color color, string? text = null, int fontSize = 0, Rendering.Texture? texture = null) =>
        ItemList.Add(new AdDrawItem(kind, rect, color, text, fontSize, texture));
}
