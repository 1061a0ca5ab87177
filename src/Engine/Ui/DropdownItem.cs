namespace Kavel.Engine.Ui;

/// <summary>One row of an open <see cref="Dropdown"/> list; cancel on it closes the list.</summary>
public sealed class DropdownItem : Behaviour, ICancelHandler
{
    public Dropdown? owner;

    public int index;

    public void OnCancel(BaseEventData eventData)
    {
        owner?.Hide();
        eventData.Use();
    }
}
