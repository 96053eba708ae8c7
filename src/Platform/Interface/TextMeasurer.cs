using System.Numerics;

namespace AvenueRunner.Platform.Interface;

/// <summary>The size in pixels of a text drawn at a font size: lines apart, the widest line's width.</summary>
public delegate Vector2 TextMeasurer(ReadOnlySpan<char> text, int fontSize);
