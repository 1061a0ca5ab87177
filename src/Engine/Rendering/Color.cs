/*
 * Holds a colour as four unclamped floats and offers blending, arithmetic, parsing and conversion
 * on it. Operations return new values and leave their operands unchanged, though the channel
 * fields themselves can be written. Range limits apply only where a method clamps: `Lerp` limits
 * its blend factor and `ToColor32` its output bytes, while the operators let channels leave 0…1.
 * Neither parsing nor byte conversion applies a gamma curve; they only scale by the digit or byte
 * maximum.
 */
using System.Globalization;
using System.Numerics;

namespace Kavel.Engine;

/// <summary>A linear RGBA colour with float channels, nominally 0…1 (HDR values above 1 are allowed).</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>Red.</summary>
    public float R;
    /// <summary>Green.</summary>
    public float G;
    /// <summary>Blue.</summary>
    public float B;
    /// <summary>Alpha: 1 is opaque.</summary>
    public float A;

    /// <summary>A colour from its channels.</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    /// <summary>
    /// Red, green and blue are zero too, so blending from white towards this darkens as it fades;
    /// `White.WithAlpha(0f)` keeps the hue, as `Gradient.FadeOut` does.
    /// </summary>
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    /// <summary>
    /// Not full green with zero blue, so the name "yellow" and "#FFFF00" parse to different
    /// colours.
    /// </summary>
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Cyan => new(0, 1, 1);
    public static Color Magenta => new(1, 0, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>The colour's red, green and blue as a vector.</summary>
    public readonly Vector3 Rgb => new(R, G, B);

    /// <summary>All four channels as a vector.</summary>
    public readonly Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>The brightest of red, green and blue.</summary>
    public readonly float MaxComponent => MathF.Max(R, MathF.Max(G, B));

    /// <summary>This colour with alpha replaced.</summary>
    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Linear blend, <paramref name="t"/> clamped to 0…1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        // Without the clamp a factor outside 0…1 would extrapolate past the two colours.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Channels as bytes, each clamped to 0…255.</summary>
    public readonly Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Clamping comes before the narrowing cast, which would otherwise wrap: 1.2 gives 306 and is
    /// held at 255, where a bare cast would leave 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name (white, black, red, green, blue, yellow,
    /// cyan, magenta, grey/gray, orange, clear).
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        // The out value is already white on every failing return, so a caller that ignores the
        // result still gets an opaque colour.
        color = White;
        text = text.Trim();
        if (text.Length > 0 && text[0] == '#')
        {
            var hex = text[1..];
            if (hex.Length == 3)
            {
                if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
                    return false;
                // Dividing a single digit by 15 equals doubling it: 8 gives 8/15, the same as
                // 0x88/255. Alpha takes the constructor's default of 1.
                color = new Color(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f);
                return true;
            }
            if (hex.Length is 6 or 8)
            {
                if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
                    return false;
                // Six digits are moved up a byte and given opaque alpha so both lengths share one
                // unpacking: 336699 becomes 336699FF, giving 0.2, 0.4, 0.6, 1.
                if (hex.Length == 6)
                    v = (v << 8) | 0xFF;
                color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                return true;
            }
            return false;
        }
        // Guards compare the span directly, ignoring case, so no string is allocated; null marks
        // an unknown name.
        Color? named = text switch
        {
            _ when text.Equals("white", StringComparison.OrdinalIgnoreCase) => White,
            _ when text.Equals("black", StringComparison.OrdinalIgnoreCase) => Black,
            _ when text.Equals("red", StringComparison.OrdinalIgnoreCase) => Red,
            _ when text.Equals("green", StringComparison.OrdinalIgnoreCase) => Green,
            _ when text.Equals("blue", StringComparison.OrdinalIgnoreCase) => Blue,
            _ when text.Equals("yellow", StringComparison.OrdinalIgnoreCase) => Yellow,
            _ when text.Equals("cyan", StringComparison.OrdinalIgnoreCase) => Cyan,
            _ when text.Equals("magenta", StringComparison.OrdinalIgnoreCase) => Magenta,
            _ when text.Equals("grey", StringComparison.OrdinalIgnoreCase) || text.Equals("gray", StringComparison.OrdinalIgnoreCase) => Gray,
            _ when text.Equals("orange", StringComparison.OrdinalIgnoreCase) => new Color(1f, 0.55f, 0f),
            _ when text.Equals("clear", StringComparison.OrdinalIgnoreCase) => Clear,
            _ => null,
        };
        if (named is null)
            return false;
        color = named.Value;
        return true;
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled along with the rest: white times 0.5 is half transparent. Use `WithAlpha`
    /// afterwards to keep opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Exact comparison without tolerance, so colours that round to the same bytes can still
    /// differ.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
