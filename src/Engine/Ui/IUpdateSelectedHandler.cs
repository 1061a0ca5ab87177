namespace Kavel.Engine.Ui;

/// <summary>Receives a call when each input update while the object is selected (use the event to keep navigation from running).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
