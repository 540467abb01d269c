using System.Globalization;
using System.Numerics;

namespace Vask.ContentTools.Json;

/// <summary>
/// A number of the view tables: a whole number or a float, kept apart as the files write them
/// ("0" and "0.0" are different text). Arithmetic keeps whole numbers whole unless a float or a
/// division takes part, and <see cref="Round"/> rounds exactly, half to even.
/// </summary>
public readonly struct Num : IEquatable<Num>, IComparable<Num>
{
    private readonly long _whole;
    private readonly double _float;

    private Num(long whole)
    {
        IsWhole = true;
        _whole = whole;
        _float = whole;
    }

    private Num(double value)
    {
        IsWhole = false;
        _whole = 0;
        _float = value;
    }

    public bool IsWhole { get; }

    public double Value => IsWhole ? _whole : _float;

    public static implicit operator Num(int value) => new((long)value);

    public static implicit operator Num(long value) => new(value);

    public static implicit operator Num(double value) => new(value);

    public static Num operator +(Num a, Num b) => a.IsWhole && b.IsWhole ? new Num(a._whole + b._whole) : new Num(a.Value + b.Value);

    public static Num operator -(Num a, Num b) => a.IsWhole && b.IsWhole ? new Num(a._whole - b._whole) : new Num(a.Value - b.Value);

    public static Num operator *(Num a, Num b) => a.IsWhole && b.IsWhole ? new Num(a._whole * b._whole) : new Num(a.Value * b.Value);

    public static Num operator /(Num a, Num b) => new(a.Value / b.Value);

    public static Num operator -(Num a) => a.IsWhole ? new Num(-a._whole) : new Num(-a._float);

    public static bool operator ==(Num a, Num b) => a.Value == b.Value;

    public static bool operator !=(Num a, Num b) => a.Value != b.Value;

    public static bool operator <(Num a, Num b) => a.Value < b.Value;

    public static bool operator >(Num a, Num b) => a.Value > b.Value;

    public static bool operator <=(Num a, Num b) => a.Value <= b.Value;

    public static bool operator >=(Num a, Num b) => a.Value >= b.Value;

    /// <summary>A float as it was read from text.</summary>
    public static Num Parse(string text) =>
        text.AsSpan().IndexOfAny(".eE") >= 0
            ? new Num(double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture))
            : new Num(long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));

    public static Num Float(double value) => new(value);

    public static Num Abs(Num a) => a < 0 ? -a : a;

    /// <summary>
    /// Rounds to <paramref name="digits"/> decimals from the float's exact binary value, ties to
    /// even; whole numbers stay as they are.
    /// </summary>
    public static Num Round(Num a, int digits)
    {
        if (a.IsWhole || double.IsNaN(a._float) || double.IsInfinity(a._float))
        {
            return a;
        }

        var x = a._float;
        var bits = BitConverter.DoubleToInt64Bits(x);
        var exponent = (int)((bits >> 52) & 0x7FF);
        var mantissa = bits & 0xFFFFFFFFFFFFFL;
        if (exponent == 0)
        {
            exponent = 1;
        }
        else
        {
            mantissa |= 1L << 52;
        }

        // |x| = mantissa * 2^shift exactly; scaled = |x| * 10^digits as a fraction over 2^-shift.
        var shift = exponent - 1075;
        var numerator = new BigInteger(mantissa) * BigInteger.Pow(10, digits);
        BigInteger q;
        if (shift >= 0)
        {
            q = numerator << shift;
        }
        else
        {
            var denominator = BigInteger.One << -shift;
            q = BigInteger.DivRem(numerator, denominator, out var rest);
            var twice = rest * 2;
            if (twice > denominator || (twice == denominator && !q.IsEven))
            {
                q += 1;
            }
        }

        var text = string.Create(CultureInfo.InvariantCulture, $"{q}e-{digits}");
        var value = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        return new Num(x < 0 || (x == 0 && double.IsNegative(x)) ? -value : value);
    }

    public static Num Max(Num a, Num b) => b > a ? b : a;

    /// <summary>The number as the tables write it: whole numbers plainly, floats at their shortest round trip.</summary>
    public override string ToString() => IsWhole ? _whole.ToString(CultureInfo.InvariantCulture) : FloatText(_float);

    public bool Equals(Num other) => this == other;

    public override bool Equals(object? obj) => obj is Num n && Equals(n);

    public override int GetHashCode() => Value.GetHashCode();

    public int CompareTo(Num other) => Value.CompareTo(other.Value);

    /// <summary>Shortest digits that read back the same float, in plain notation from 1e-4 to 1e16 and with an exponent outside.</summary>
    private static string FloatText(double x)
    {
        var r = x.ToString("R", CultureInfo.InvariantCulture);
        var negative = r.StartsWith('-');
        if (negative)
        {
            r = r[1..];
        }

        var exponent = 0;
        var e = r.IndexOfAny(['E', 'e']);
        if (e >= 0)
        {
            exponent = int.Parse(r[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            r = r[..e];
        }

        var dot = r.IndexOf('.');
        var digits = dot >= 0 ? r.Remove(dot, 1) : r;
        var point = (dot >= 0 ? dot : r.Length) + exponent;
        var lead = digits.Length - digits.TrimStart('0').Length;
        digits = digits.Trim('0');
        point -= lead;
        if (digits.Length == 0)
        {
            return negative ? "-0.0" : "0.0";
        }

        string body;
        if (point <= -4 || point > 16)
        {
            var mantissa = digits.Length == 1 ? digits : digits[0] + "." + digits[1..];
            var exp = point - 1;
            body = string.Create(CultureInfo.InvariantCulture, $"{mantissa}e{(exp < 0 ? '-' : '+')}{Math.Abs(exp):00}");
        }
        else if (point <= 0)
        {
            body = "0." + new string('0', -point) + digits;
        }
        else if (point >= digits.Length)
        {
            body = digits + new string('0', point - digits.Length) + ".0";
        }
        else
        {
            body = digits[..point] + "." + digits[point..];
        }

        return negative ? "-" + body : body;
    }
}
