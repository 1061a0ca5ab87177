using Kavel.Engine.Input;
using Kavel.Game.Input;

namespace Kavel.Game.Tests.Input;

public sealed class ScriptedMenuInputTests
{
    [Fact]
    public void ScriptMenuActions_MoveTheHostAxes_AndPressSubmitAndCancelOnce()
    {
        using var harness = new GameHarness(fps: 60);
        var script = new ScriptedControlMap(InputScript.Parse(
            "0.1 mSubmit 1\n0.2 mSubmit 0\n0.3 mNav 0,-1\n0.4 mNav 0,0\n0.5 mCancel 1\n0.5 mCancel 0\n", "menu.txt", InputActions.IsKnown));
        script.Restart();
        harness.Runtime.AddSystem(new ScriptedMenuInput(script));
        int submits = 0, submitUps = 0, cancels = 0;
        float lowestVertical = 0f;
        for (int frame = 0; frame < 45; frame++)
        {
            harness.Step();
            submits += HostInput.GetButtonDown("Submit") ? 1 : 0;
            submitUps += HostInput.GetButtonUp("Submit") ? 1 : 0;
            cancels += HostInput.GetButtonDown("Cancel") ? 1 : 0;
            lowestVertical = MathF.Min(lowestVertical, HostInput.GetAxisRaw("Vertical"));
        }
        Assert.Equal(1, submits);
        Assert.Equal(1, submitUps);
        // Pressed and let go on the same line time: still one press.
        Assert.Equal(1, cancels);
        Assert.Equal(-1f, lowestVertical);
        Assert.Equal(0f, HostInput.GetAxisRaw("Vertical"));
        Assert.False(HostInput.GetButton("Submit"));
    }
}
