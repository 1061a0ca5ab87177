namespace Kavel.Engine.Ui;

/// <summary>Receives a call when a button or touch goes down on the object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
