namespace Kavel.Engine.Ui;

/// <summary>Where a move from a selectable goes.</summary>
public sealed class Navigation
{
    public NavigationMode mode = NavigationMode.Automatic;

    public Selectable? selectOnUp;
    public Selectable? selectOnDown;
    public Selectable? selectOnLeft;
    public Selectable? selectOnRight;
}
