namespace Kavel.Engine.Ui;

/// <summary>A widget that runs <see cref="onClick"/> when clicked, tapped or submitted.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent onClick = new();

    /// <summary>Runs the click if the button is live and interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (IsActiveAndEnabled && IsInteractable())
            FlashPressed();
        eventData.Use();
    }
}
