namespace Kavel.Engine.Ui;

public enum NavigationMode
{
    None = 0,
    /// <summary>Automatic, left and right only.</summary>
    Horizontal = 1,
    /// <summary>Automatic, up and down only.</summary>
    Vertical = 2,
    /// <summary>The nearest widget in the pressed direction.</summary>
    Automatic = 3,
    /// <summary>The widgets named in <see cref="Navigation"/>.</summary>
    Explicit = 4,
}
