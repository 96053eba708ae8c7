using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Platform.Ads;

/// <summary>One thing the backend draws for the advertisements, over everything else. Rectangles are pixels, top-left origin.</summary>
public readonly record struct AdDrawItem(AdDrawKind kind, Rect rect, Color color, string? text = null, int fontSize = 0, Texture? texture = null);
