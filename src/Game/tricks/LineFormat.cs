using System.Globalization;
using System.Text;

namespace Kavel.Game.Tricks;

/// <summary>A one-hole display format ("Spin {0}") split once into the text around its hole.</summary>
/// <remarks>
/// Numbers are written with TryFormat into a stack buffer: no boxing and no garbage however the
/// code is compiled, so the combo line can be rebuilt every frame.
/// </remarks>
internal readonly struct LineFormat
{
    private readonly string prefix;
    private readonly string suffix;

    public LineFormat(string format)
    {
        int hole = format.IndexOf("{0}", StringComparison.Ordinal);
        if (hole < 0)
            throw new ArgumentException("format has no {0}: " + format, nameof(format));
        prefix = format[..hole];
        suffix = format[(hole + 3)..];
    }

    public void Append(StringBuilder line, int value)
    {
        Span<char> digits = stackalloc char[16];
        value.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        line.Append(prefix).Append(digits[..n]).Append(suffix);
    }

    /// <summary>Writes <paramref name="value"/> with two decimals.</summary>
    public void Append(StringBuilder line, float value)
    {
        Span<char> digits = stackalloc char[32];
        if (!value.TryFormat(digits, out int n, "0.00", CultureInfo.InvariantCulture))
            n = 0;
        line.Append(prefix).Append(digits[..n]).Append(suffix);
    }
}
