namespace Kavel.Engine.Ui;

/// <summary>Receives a call when the press that went down on the object is released.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
