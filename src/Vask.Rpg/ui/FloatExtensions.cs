using System.Globalization;
using Vask.Engine.Randomness;

namespace Vask.Rpg;

/// <summary>Number display formats, axis clamping and symmetric random draws.</summary>
public static class FloatExtensions
{
    /// <summary>Locale-neutral numbers ("." for decimals) with thousands grouped by a plain space.</summary>
    public static readonly NumberFormatInfo NumberFormatTooltip = CreateTooltipFormat();

    /// <summary>Below 1: up to two decimals, no grouping ("0.46", "-5000"); from 1: a whole number grouped by spaces ("1 234").</summary>
    public static string ToLongNotation(this float value)
    {
        var text = value < 1f
            ? value.ToString("0.##", NumberFormatTooltip)
            : value.ToString("#,0", NumberFormatTooltip);

        // A negative value that rounds to nothing would read "-0".
        return text == "-0" ? "0" : text;
    }

    /// <summary>
    /// Long notation below 10000, then truncated thousands and millions: "12.3K", "999K", "1.2M".
    /// The one-decimal forms follow the current locale's decimal separator.
    /// </summary>
    public static string ToShortNotation(this float value)
    {
        if (value < 10000f || !float.IsFinite(value))
        {
            return value.ToLongNotation();
        }

        var culture = CultureInfo.CurrentCulture;
        if (value < 100000f)
        {
            return (MathF.Floor(value / 100f) / 10f).ToString("#.#", culture) + "K";
        }

        if (value < 1000000f)
        {
            return ((int)MathF.Floor(value / 1000f)).ToString("D", culture) + "K";
        }

        return (MathF.Floor(value / 100000f) / 10f).ToString("#.#", culture) + "M";
    }

    public static string ToShortNotation(this int value) => ((float)value).ToShortNotation();

    /// <summary>The value clamped to -1…1.</summary>
    public static float Normalise(this float value) => Math.Clamp(value, -1f, 1f);

    /// <summary>A uniform draw of the shared generator from -value to value, both included.</summary>
    public static float GetRandomWithMinus(this float value) => SharedRandom.Range(-value, value);

    private static NumberFormatInfo CreateTooltipFormat()
    {
        var format = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        format.NumberGroupSeparator = " ";
        return NumberFormatInfo.ReadOnly(format);
    }
}
