using System.Globalization;

namespace Vask.Engine.Content;

/// <summary>
/// The values an authored number may take; the reader refuses others at load. On vectors and
/// lists it holds for every component. <c>[ValueRange(0, MinExclusive = true)]</c> is "greater than 0".
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ValueRangeAttribute(double min, double max = double.PositiveInfinity) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;

    public bool MinExclusive { get; init; }

    public bool Contains(double value) => (MinExclusive ? value > Min : value >= Min) && value <= Max;

    /// <summary>The range in words, for messages ("greater than 0", "from 0 to 1").</summary>
    public string Describe()
    {
        var min = Min.ToString(CultureInfo.InvariantCulture);
        var max = Max.ToString(CultureInfo.InvariantCulture);
        if (double.IsPositiveInfinity(Max))
        {
            return MinExclusive ? $"greater than {min}" : $"at least {min}";
        }

        return MinExclusive ? $"greater than {min} and at most {max}" : $"from {min} to {max}";
    }
}
