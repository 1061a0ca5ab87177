/*
 * Feeds SmoothPhysAttach from the fixed step and reads it once per rendered frame, at frame rates
 * below and above the physics rate. The motion is steady, so the only error allowed is a constant
 * delay of two fixed steps.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Cameras;

namespace Kavel.Game.Tests.Camera;

public class SmoothPhysAttachTests
{
    private sealed class LinearMover : Behaviour
    {
        public readonly SmoothPhysAttach Smooth = new();
        public readonly List<(double Game, float X)> Frames = new();

        /// <summary>
        /// X equals the fixed time in seconds, so position and time compare directly: with a step
        /// of 0.02, a frame at 1.00 should read 0.96.
        /// </summary>
        protected override void FixedUpdate() => Smooth.Feed(new Vector3((float)Time.FixedTime, 0f, 0f));

        protected override void LateUpdate() => Frames.Add((Time.GameTime, Smooth.GetPos().X));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void SteadyMotion_IsRebuiltWithAConstantLag_AtAnyFrameRate(double fps)
    {
        using var rt = new Runtime(new HeadlessBackend(fps));
        var mover = new SceneObject("Mover").AddComponent<LinearMover>();
        rt.Run(maxFrames: (int)fps);
        // Skip the first frames, before two samples exist.
        foreach (var (game, x) in mover.Frames.Skip(4))
            Assert.Equal(game - 2 * Time.FixedDeltaTime, x, 4);
    }
}
