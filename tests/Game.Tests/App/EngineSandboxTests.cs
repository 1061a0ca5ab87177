/*
 * Loads the EngineSandbox scene into a headless 60 Hz runtime, plays 120 frames and compares what
 * its behaviours counted with values worked out for two seconds. It covers scene loading, object
 * references, frame time and stepped time together.
 */
using System.Numerics;
using Kavel.App.Sandbox;
using Kavel.Engine;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Tests.App;

public sealed class EngineSandboxTests
{
    [Fact]
    public void EngineSandbox_LoadsFromContent_AndItsBehavioursRunForTwoSeconds()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        SceneManager.LoadScene("EngineSandbox");

        rt.Run(maxFrames: 120);

        var spinner = SceneObject.FindObjectOfType<Spinner>()!;
        var blinker = SceneObject.FindObjectOfType<Blinker>()!;
        var logger = SceneObject.FindObjectOfType<StepLogger>()!;
        var lamp = blinker.Transform.Find("Lamp")!.SceneObject;

        Assert.Equal("EngineSandbox", SceneManager.GetActiveScene().Name);
        // 120 frames of 1/60 s at 90 degrees a second.
        Assert.Equal(180f, spinner.TotalDegrees, 2);
        Assert.True(MathUtil.Angle(spinner.Transform.LocalRotation, MathUtil.Euler(0, 180, 0)) < 0.1f);
        Assert.Same(lamp, blinker.target);
        // Blinking starts on the first frame, every 0.25 s of game time: 7 switches by 2 s, ending off.
        Assert.Equal(7, blinker.Blinks);
        Assert.False(lamp.ActiveSelf);
        // 200 steps in 2 s is 100 a second, so the steps keep their own rate and do not follow the
        // 60 frames.
        Assert.Equal(200, logger.StepsSeen);
        Assert.Equal(4, logger.Lines);
        Assert.Equal(new Vector3(2, 0.2f, 0.2f), spinner.Transform.Find("Arm")!.LocalScale);
    }
}
