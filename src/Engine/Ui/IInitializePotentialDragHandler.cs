namespace Kavel.Engine.Ui;

/// <summary>Receives a call when a press goes down that may become a drag.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
