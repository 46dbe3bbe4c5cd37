using System.Globalization;
using System.Text;

namespace Json.Analysis;

/// <summary>A JSON number, held as a double.</summary>
public sealed class JsonNumber : JsonElement
{
    public JsonNumber(double value) => Value = value;

    public double Value { get; set; }

    internal override void WriteTo(StringBuilder sb) => Format(Value, sb);

    public override string ToString()
    {
        var sb = new StringBuilder(24);
        Format(Value, sb);
        return sb.ToString();
    }

    // double.Equals treats NaN as equal to NaN and 0 as equal to -0, which is what the tree wants.
    public override bool Equals(object? obj) => obj is JsonNumber other && other.Value.Equals(Value);

    public override int GetHashCode()
    {
        double v = Value;
        // Fold every zero and every NaN onto one pattern so equal numbers hash alike.
        long bits = v == 0 ? 0L : double.IsNaN(v) ? BitConverter.DoubleToInt64Bits(double.NaN) : BitConverter.DoubleToInt64Bits(v);
        return (int)bits ^ (int)(bits >> 32);
    }

    /// <summary>
    /// Shortest digits that read back as the same double, '.' as the point, no fraction for whole values;
    /// exponent form (1E+15, 1E-05) from 10^max(15, significant digits) upwards and below 0.0001.
    /// </summary>
    internal static void Format(double value, StringBuilder sb)
    {
        if (value == 0 || !double.IsFinite(value))
        {
            sb.Append(value.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (value < 0)
            sb.Append('-');

        Span<char> digits = stackalloc char[32];
        int n = ShortestDigits(Math.Abs(value), digits, out int exponent);

        if (exponent >= Math.Max(15, n) || exponent < -4)
        {
            sb.Append(digits[0]);
            if (n > 1)
                sb.Append('.').Append(digits[1..n]);
            sb.Append('E').Append(exponent < 0 ? '-' : '+');
            int e = Math.Abs(exponent);
            if (e < 10)
                sb.Append('0');
            sb.Append(e);
            return;
        }
        if (exponent >= 0)
        {
            int whole = exponent + 1;
            if (n <= whole)
            {
                sb.Append(digits[..n]).Append('0', whole - n);
            }
            else
            {
                sb.Append(digits[..whole]).Append('.').Append(digits[whole..n]);
            }
        }
        else
        {
            sb.Append("0.").Append('0', -exponent - 1).Append(digits[..n]);
        }
    }

    // Splits the shortest round-trip text into its significant digits (no leading or trailing zeros) and the
    // decimal exponent of the first digit; returns the digit count.
    static int ShortestDigits(double magnitude, Span<char> digits, out int exponent)
    {
        Span<char> buf = stackalloc char[40];
        magnitude.TryFormat(buf, out int len, "R", CultureInfo.InvariantCulture);
        var text = buf[..len];
        int ePos = text.IndexOf('E');
        var mantissa = ePos < 0 ? text : text[..ePos];
        int n = 0;
        int pointAt = mantissa.IndexOf('.');
        if (pointAt < 0)
            pointAt = mantissa.Length;
        int firstDigitAt = -1;
        for (int i = 0; i < mantissa.Length; i++)
        {
            char c = mantissa[i];
            if (c == '.' || (n == 0 && c == '0'))
                continue;
            if (firstDigitAt < 0)
                firstDigitAt = i;
            digits[n++] = c;
        }
        while (n > 1 && digits[n - 1] == '0')
            n--;
        int e = firstDigitAt < pointAt ? pointAt - firstDigitAt - 1 : pointAt - firstDigitAt;
        if (ePos >= 0)
            e += int.Parse(text[(ePos + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        exponent = e;
        return n;
    }
}
