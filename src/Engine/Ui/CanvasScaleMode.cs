namespace Kavel.Engine.Ui;

/// <summary>How a canvas turns canvas units into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.scaleFactor"/> pixels.</summary>
    ConstantPixelSize = 0,

    /// <summary>The canvas keeps the proportions of its reference resolution as the window changes size.</summary>
    ScaleWithScreenSize = 1,
}
