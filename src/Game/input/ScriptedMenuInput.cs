using Kavel.Engine;
using Kavel.Engine.Input;

namespace Kavel.Game.Input;

/// <summary>Lets an input script drive the menus: its mNav moves the host's "Horizontal" and "Vertical", mSubmit and mCancel press "Submit" and "Cancel".</summary>
/// <remarks>
/// Reads the script with a player of its own on the ride's script clock, so it never takes a sample
/// the ride would have taken (a ride reads alike at every frame rate). Written at the end of each
/// frame, so the menus see it the next frame, as they would a key; a press and release within one
/// frame still reads as one press.
/// </remarks>
public sealed class ScriptedMenuInput(ScriptedControlMap script) : IRuntimeSystem
{
    private static readonly string Nav = InputActions.NameOf(InputAction.mNav);
    private static readonly string Submit = InputActions.NameOf(InputAction.mSubmit);
    private static readonly string Cancel = InputActions.NameOf(InputAction.mCancel);

    private readonly InputScriptPlayer player = new(script.Script);
    private double lastTime = double.NegativeInfinity;

    public void EndFrame()
    {
        double now = Time.FixedUnscaledTime - script.Origin;
        if (now < lastTime)
            player.Rewind();
        lastTime = now;
        player.Advance(now);
        var nav = player.Get(Nav);
        var state = HostInput.State;
        state.SetScriptedAxis("Horizontal", nav.X);
        state.SetScriptedAxis("Vertical", nav.Y);
        state.SetScriptedButton("Submit", player.IsPressed(Submit) || player.WentDown(Submit));
        state.SetScriptedButton("Cancel", player.IsPressed(Cancel) || player.WentDown(Cancel));
    }
}
