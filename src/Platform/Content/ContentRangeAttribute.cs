namespace AvenueRunner.Platform.Content;

/// <summary>
/// The values content may give a field: every number written in it (each number of a vector or a list
/// too) must lie within <see cref="Min"/> to <see cref="Max"/>. The loader rejects anything else with
/// the file, the line and these bounds, so a typo cannot load as a value the game cannot play.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
    /// <summary>What the numbers count or measure ("m/s", "s", "floors"), for the message.</summary>
    public string Unit { get; init; } = "";
    /// <summary>Only whole numbers (a count or an index in a float field).</summary>
    public bool Whole { get; init; }

    public bool Holds(double value) => value >= Min && value <= Max && (!Whole || value == Math.Floor(value));

    public string Describe()
    {
        string unit = Unit.Length == 0 ? "" : " " + Unit;
        return Min == double.NegativeInfinity ? $"at most {Number(Max)}{unit}"
            : Max == double.PositiveInfinity ? $"{Number(Min)}{unit} or more"
            : $"{Number(Min)} to {Number(Max)}{unit}";
    }

    /// <summary>A number as an author wrote it: whole numbers in full, fractions to six places, huge ones in powers of ten.</summary>
    public static string Number(double v) =>
        v.ToString(Math.Abs(v) < 1e15 && v == Math.Floor(v) ? "0" : Math.Abs(v) >= 1e7 ? "G6" : "0.######", System.Globalization.CultureInfo.InvariantCulture);
}
