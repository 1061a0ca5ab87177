using Kavel.Engine;
using Kavel.Engine.Ui;

namespace Kavel.Game.Input;

/// <summary>Hands the menu focus to <see cref="target"/> while this object is enabled, and back to what had it afterwards.</summary>
public sealed class SetSelection : Behaviour
{
    public SceneObject? target;
    public SceneObject? lastFocus;

    protected override void OnEnable()
    {
        lastFocus = EventSystem.current?.currentSelectedGameObject;
        if (target is not null)
            CustomInputModule.ItemFocus = target;
    }

    protected override void OnDisable()
    {
        if (lastFocus is not null)
            CustomInputModule.ItemFocus = lastFocus;
    }
}
