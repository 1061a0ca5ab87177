namespace Kavel.Engine.Ui;

/// <summary>How a selectable shows its state.</summary>
public enum SelectableTransition
{
    None = 0,
    /// <summary>Fades the target graphic's tint between the <see cref="ColorBlock"/> colours.</summary>
    ColorTint = 1,
}
