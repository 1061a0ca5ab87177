namespace Kavel.Engine.Ui;

/// <summary>The colours and sizes widgets built by <see cref="UiFactory"/> share.</summary>
public static class UiTheme
{
    /// <summary>Dark translucent panels over the scene.</summary>
    public static readonly Color Panel = new(0.07f, 0.09f, 0.13f, 0.86f);

    public static readonly Color PanelOutline = new(1f, 1f, 1f, 0.12f);

    /// <summary>Buttons and controls at rest.</summary>
    public static readonly Color Control = new(0.19f, 0.23f, 0.31f, 0.96f);

    /// <summary>Warm orange of primary buttons, fills and highlights.</summary>
    public static readonly Color Accent = new(1f, 0.58f, 0.12f);

    public static readonly Color Text = new(0.96f, 0.97f, 1f);

    public static readonly Color MutedText = new(0.7f, 0.75f, 0.84f);

    public const float Radius = 14f;

    public const float ButtonHeight = 64f;
}
