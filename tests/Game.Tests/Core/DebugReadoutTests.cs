using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Rendering;
using Kavel.Game.Core;

namespace Kavel.Game.Tests.Core;

public class DebugReadoutTests
{
    [Fact]
    public void Readout_ShowsTheInputLine_WhenAskedForAndTheDebugLogIsOn()
    {
        using var rig = new RunRig();
        rig.Manager.showDebugReadout = true;
        rig.Start();
        RunRig.Key(KeyCode.W, true);
        rig.Step(3);

        var readout = rig.Manager.Readout;
        Assert.NotNull(readout);
        Assert.Equal("TrickAxis = 0 : 1 | Lean Axis : 0", readout!.Get("Input"));
        var label = readout.GetComponent<Label>();
        Assert.NotNull(label);
        Assert.Contains("Input : TrickAxis = 0 : 1", label!.PlainText);
        Assert.Matches(@"GC : \d+ B/frame, \d+ collections", label.PlainText);
    }

    [Fact]
    public void AddDebugReadout_DoesNothing_WithoutTheReadout()
    {
        using var rig = new RunRig();
        rig.Start();
        rig.Manager.AddDebugReadout("Bike", "fast");
        Assert.Null(rig.Manager.Readout);
        Assert.Null(SceneObject.FindObjectOfType<DebugReadout>());
    }

    [Fact]
    public void Readout_IsNotCreated_WhileTheDebugLogIsOff()
    {
        using var rig = new RunRig();
        rig.Manager.showDebugReadout = true;
        GlobalSettings.DebugLog = false;
        try
        {
            rig.Step();
            Assert.Null(rig.Manager.Readout);
        }
        finally
        {
            GlobalSettings.DebugLog = true;
        }
    }
}
