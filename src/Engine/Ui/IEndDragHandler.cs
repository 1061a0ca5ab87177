namespace Kavel.Engine.Ui;

/// <summary>Receives a call when a drag of the object ends.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
