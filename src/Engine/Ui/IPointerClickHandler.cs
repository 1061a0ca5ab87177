namespace Kavel.Engine.Ui;

/// <summary>Receives a call when a press is released over the object it went down on.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
