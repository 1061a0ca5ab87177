namespace Kavel.Engine.Ui;

/// <summary>Receives a call when a navigation direction is pressed while the object is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
