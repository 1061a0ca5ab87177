namespace Kavel.Engine.Ui;

/// <summary>Which part of a filled <see cref="Image"/> shows for a fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (origin 0) or the right (origin 1).</summary>
    Horizontal = 0,
    /// <summary>From the bottom edge (origin 0) or the top (origin 1).</summary>
    Vertical = 1,
    /// <summary>A sector sweeping from the top, clockwise unless <see cref="Image.fillClockwise"/> is off.</summary>
    Radial360 = 4,
}
