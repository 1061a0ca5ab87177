/*
 * Holds an on/off state, shows a graphic while it is on and reports changes to listeners. Clicks,
 * submits and code all change the state through Set, where an active group can overrule a
 * switch-off and turns the other toggles off. The toggle is registered with its group only while
 * enabled, so OnEnable and OnDisable keep the group's list current.
 */
namespace Kavel.Engine.Ui;

/// <summary>An on/off widget; in a <see cref="ToggleGroup"/> at most one is on.</summary>
/// <remarks><see cref="graphic"/> (a check mark, a fill) is shown while on.</remarks>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] private bool m_IsOn;
    [SerializeField] private ToggleGroup? m_Group;

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? graphic;

    public UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => m_Group;
        set
        {
            if (m_Group == value)
                return;
            m_Group?.UnregisterToggle(this);
            m_Group = value;
            // A disabled toggle only stores the group; OnEnable registers it later.
            if (IsActiveAndEnabled && value is not null)
            {
                value.RegisterToggle(this);
                if (m_IsOn)
                    value.NotifyToggleOn(this);
            }
            PlayEffect();
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value)
            return;
        // Stored before the group is asked: when B goes on, the group turns A off, and A's own Set
        // must already see B on or A would switch itself back on.
        m_IsOn = value;
        if (m_Group is { IsActiveAndEnabled: true } g && IsActiveAndEnabled)
        {
            // Switching off the last toggle that is on, without allowSwitchOff, puts it back on,
            // and the callback then reports true.
            if (m_IsOn || (!g.AnyTogglesOn() && !g.allowSwitchOff))
            {
                m_IsOn = true;
                g.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect();
        if (sendCallback)
            onValueChanged.Invoke(m_IsOn);
    }

    private void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData) => InternalToggle();

    public virtual void OnSubmit(BaseEventData eventData)
    {
        InternalToggle();
        eventData.Use();
    }

    private void PlayEffect()
    {
        if (graphic is not null && !graphic.IsDestroyed)
            graphic.Enabled = m_IsOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_Group is not null)
        {
            m_Group.RegisterToggle(this);
            if (m_IsOn)
                m_Group.NotifyToggleOn(this, sendCallback: false);
        }
        PlayEffect();
    }

    protected override void OnDisable()
    {
        m_Group?.UnregisterToggle(this);
        base.OnDisable();
    }
}
