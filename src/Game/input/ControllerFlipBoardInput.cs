using Kavel.Engine.Ui;

namespace Kavel.Game.Input;

/// <summary>A selectable that a pad engages with submit: while engaged, left and right page through its choices.</summary>
/// <remarks>
/// Not engaged, moves navigate as for any selectable. Engaged (shown in the pressed colour), left
/// and right invoke <see cref="onLeft"/> and <see cref="onRight"/>, up and down do nothing; submit
/// invokes <see cref="onSubmit"/> and cancel <see cref="onCancel"/>, and both leave engaged mode.
/// </remarks>
public sealed class ControllerFlipBoardInput : Selectable, ISubmitHandler, ICancelHandler
{
    private readonly UiEvent m_OnLeft = new();
    private readonly UiEvent m_OnRight = new();
    private readonly UiEvent m_OnSubmit = new();
    private readonly UiEvent m_OnCancel = new();
    private bool selectionModeActive;

    public UiEvent onLeft => m_OnLeft;
    public UiEvent onRight => m_OnRight;
    public UiEvent onSubmit => m_OnSubmit;
    public UiEvent onCancel => m_OnCancel;

    /// <summary>True while left and right page through the choices.</summary>
    public bool SelectionModActive => selectionModeActive;

    public override void OnMove(AxisEventData eventData)
    {
        if (!selectionModeActive)
        {
            base.OnMove(eventData);
            return;
        }
        if (eventData.moveDir == MoveDirection.Left)
            m_OnLeft.Invoke();
        else if (eventData.moveDir == MoveDirection.Right)
            m_OnRight.Invoke();
        eventData.Use();
    }

    public void OnSubmit(BaseEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        if (!selectionModeActive)
        {
            selectionModeActive = true;
            Tint(colors.pressedColor);
        }
        else
        {
            m_OnSubmit.Invoke();
            Leave();
        }
        eventData.Use();
    }

    public void OnCancel(BaseEventData eventData)
    {
        if (!selectionModeActive)
            return;
        Leave();
        m_OnCancel.Invoke();
        eventData.Use();
    }

    protected override void OnDisable()
    {
        selectionModeActive = false;
        base.OnDisable();
    }

    private void Leave()
    {
        selectionModeActive = false;
        Tint(colors.highlightedColor);
    }

    private void Tint(Kavel.Engine.Color c) => targetGraphic?.CrossFadeColor(c * colors.colorMultiplier, colors.fadeDuration);
}
