using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Tests.Audio;

namespace Kavel.Game.Tests.Track;

/// <summary>
/// Each stretch of track carries its surface's material; a wheel rolling from one onto the next
/// takes the new material at once and never leaves the ground for it (a seam between colliders
/// would: the old one's exit clears the contact while the new one is already touched).
/// </summary>
public class SurfaceMaterialRideTests
{
    private sealed class StepProbe : IRuntimeSystem
    {
        private WheelController? rear;

        public List<(bool Grounded, PhysicMaterial? Material)> Steps { get; } = [];

        public void PhysicsStep(float dt)
        {
            rear ??= SceneObject.FindObjectsOfType<WheelController>().FirstOrDefault(w => w.SceneObject.Name == "P_RearWheel");
            if (rear is { IsDestroyed: false })
                Steps.Add((rear.IsOnTheGround, rear.groundMaterial));
        }
    }

    [Fact]
    public void AWheelRollingOntoAnotherSurface_StaysOnTheGround_AndTakesTheNewMaterial()
    {
        var (_, probe) = AudioRide.Ride("Level_A1", "pedal.txt", new StepProbe(), seconds: 50);
        int changes = 0;
        for (int i = 2; i < probe.Steps.Count; i++)
        {
            var (grounded, material) = probe.Steps[i];
            var (rolling, before) = probe.Steps[i - 2];
            // Rolling two steps ago and now, on different ground: a seam, not a jump (which lasts many steps).
            if (!grounded || !rolling || material is null || before is null || material == before)
                continue;
            Assert.True(probe.Steps[i - 1].Grounded, $"step {i - 1}: off the ground between {before.Name} and {material.Name}");
            changes++;
        }
        Assert.True(changes >= 2, $"{changes} surface changes while rolling");
    }
}
