namespace AvenueRunner.Platform.Ads;

public enum AdDrawKind
{
    /// <summary>A rectangle filled with the colour.</summary>
    Fill,
    /// <summary>The texture stretched over the rectangle, tinted by the colour.</summary>
    Image,
    /// <summary>Text centred in the rectangle at the font size, lines split at '\n'.</summary>
    Text,
}
