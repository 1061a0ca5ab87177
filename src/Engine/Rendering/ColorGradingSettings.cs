using System.Numerics;

namespace Kavel.Engine.Rendering;

/// <summary>Tone mapping and colour correction of the finished image.</summary>
/// <remarks>
/// Order: channel mixer, colour filter and balance, brightness, contrast around mid grey,
/// saturation, then lift/gamma/gain (xyz per channel, w added to all three), then tone mapping.
/// </remarks>
public sealed class ColorGradingSettings
{
    public bool Enabled { get; set; } = true;

    /// <summary>Maps HDR scene colour into the display range with a filmic curve.</summary>
    public bool ToneMapping { get; set; } = true;

    /// <summary>0 grey … 1 unchanged … 2 vivid.</summary>
    public float Saturation { get; set; } = 1.05f;

    /// <summary>1 unchanged.</summary>
    public float Contrast { get; set; } = 1.05f;

    /// <summary>Exposure multiplier, 1 unchanged.</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>Multiplies the image.</summary>
    public Color ColorFilter { get; set; } = Color.White;

    /// <summary>Added per channel (−1…1 scaled by 0.1): a warm or cool cast.</summary>
    public Vector3 ColorBalance { get; set; }

    public Vector3 MixerRed { get; set; } = new(1, 0, 0);
    public Vector3 MixerGreen { get; set; } = new(0, 1, 0);
    public Vector3 MixerBlue { get; set; } = new(0, 0, 1);

    /// <summary>Shadows offset (xyz multiply around 1, w added).</summary>
    public Vector4 Lift { get; set; } = new(1, 1, 1, 0);

    /// <summary>Mid-tone power (xyz, w added).</summary>
    public Vector4 Gamma { get; set; } = new(1, 1, 1, 0);

    /// <summary>Highlights multiplier (xyz, w added).</summary>
    public Vector4 Gain { get; set; } = new(1, 1, 1, 0);

    /// <summary>
    /// The grading applied to one linear colour, without tone mapping: what the composite shader
    /// does per pixel, kept here so its maths is testable.
    /// </summary>
    public Vector3 Apply(Vector3 c)
    {
        c = new Vector3(Vector3.Dot(c, MixerRed), Vector3.Dot(c, MixerGreen), Vector3.Dot(c, MixerBlue));
        c = c * ColorFilter.Rgb + ColorBalance * 0.1f;
        c *= Brightness;
        c = (c - new Vector3(0.5f)) * Contrast + new Vector3(0.5f);
        float luma = Vector3.Dot(c, new Vector3(0.2126f, 0.7152f, 0.0722f));
        c = new Vector3(luma) + (c - new Vector3(luma)) * Saturation;
        c = Vector3.Max(c, Vector3.Zero);
        var lift = new Vector3(Lift.X, Lift.Y, Lift.Z) - Vector3.One + new Vector3(Lift.W);
        var gain = new Vector3(Gain.X, Gain.Y, Gain.Z) + new Vector3(Gain.W);
        var gamma = new Vector3(Gamma.X, Gamma.Y, Gamma.Z) + new Vector3(Gamma.W);
        c = c * gain + lift * (Vector3.One - c);
        c = Vector3.Max(c, Vector3.Zero);
        return new Vector3(
            MathF.Pow(c.X, 1f / MathF.Max(gamma.X, 1e-3f)),
            MathF.Pow(c.Y, 1f / MathF.Max(gamma.Y, 1e-3f)),
            MathF.Pow(c.Z, 1f / MathF.Max(gamma.Z, 1e-3f)));
    }
}
