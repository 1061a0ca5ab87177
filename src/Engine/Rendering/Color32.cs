/*
 * Stores a colour in four bytes and converts to `Color` by dividing by 255; `Color.ToColor32`
 * multiplies and rounds, so each byte survives the round trip.
 */
namespace Kavel.Engine;

/// <summary>An RGBA colour with byte channels, the texel format of <see cref="Rendering.Texture2D"/>.</summary>
public struct Color32(byte r, byte g, byte b, byte a = 255) : IEquatable<Color32>
{
    public byte R = r;
    public byte G = g;
    public byte B = b;
    /// <summary>
    /// The default of 255 applies only through the constructor with channels; `default(Color32)`
    /// has zero alpha.
    /// </summary>
    public byte A = a;

    /// <summary>Channels as floats 0…1.</summary>
    public readonly Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public override readonly string ToString() => $"RGBA32({R}, {G}, {B}, {A})";
}
