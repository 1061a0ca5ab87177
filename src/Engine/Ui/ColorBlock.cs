namespace Kavel.Engine.Ui;

/// <summary>The tints of a selectable's target graphic in each state; values above 1 brighten.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;

    /// <summary>Multiplies every state colour.</summary>
    public float colorMultiplier;

    /// <summary>Seconds (real time) a change of state takes to fade in.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(1.18f, 1.18f, 1.18f),
        pressedColor = new Color(0.74f, 0.74f, 0.74f),
        selectedColor = new Color(1.12f, 1.12f, 1.12f),
        disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.55f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };
}
