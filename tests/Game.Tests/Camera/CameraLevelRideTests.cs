using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Cameras;
using Kavel.Game.Tests.Bike;

namespace Kavel.Game.Tests.Camera;

/// <summary>The ride camera on a shipped level: the level's own camera becomes the rig and follows the bike down the track.</summary>
public class CameraLevelRideTests
{
    [Fact]
    public void OnTheFirstLevel_TheLevelCameraFollowsThePedallingBike()
    {
        using var harness = new GameHarness(60);
        SceneManager.LoadScene("Level_A1");
        var spawn = SceneObject.Find("BikeSpawn")!.Transform.Position;
        var host = new SceneObject("RideHost").AddComponent<RideHost>();
        // The rig rides toward its −x; the track runs toward +x.
        var root = SceneObject.Instantiate(Resources.Load<SceneObject>("Bikes/BikeRig")!, spawn, MathUtil.Euler(0f, 180f, 0f));
        var bike = root.GetComponentInChildren<PhysicsBikeController>()!;
        host.Bike = bike;
        bike.Init(host);
        var levelCamera = SceneObject.Find("Main Camera")!;
        float authoredCameraZ = levelCamera.Transform.Position.Z;
        // The level's camera is the ride camera.
        var cam = levelCamera.GetComponent<CameraController>()!;
        Assert.NotNull(cam);
        cam.physicsBike = bike;

        host.Pedal = true;
        double end = Time.UnscaledTime + 12;
        float startX = bike.frameRB!.position.X;
        int framesInView = 0, frames = 0;
        while (Time.UnscaledTime < end && !host.Crashed)
        {
            harness.Step();
            if (!cam.initialised)
                continue;
            frames++;
            var rig = cam.Transform.Position;
            var target = cam.target!.Position;
            Assert.InRange(cam.cameraSide * (rig.Z - target.Z), 1.4f, cam.maxZ + 1f);
            if (MathUtil.Angle(cam.Transform.Forward, target - rig) < 30f)
                framesInView++;
        }
        float travelled = bike.frameRB.position.X - startX;
        Assert.True(travelled > 30f, $"the bike only got {travelled} m down the track");
        // Turning is eased, so a sharp change of slope may leave the bike off-centre for a moment, never for long.
        Assert.True(framesInView > frames * 0.9, $"bike in view in {framesInView} of {frames} frames");
        Assert.Same(cam, CameraController.Instance);
        // Watched from the side of the track where the level placed its camera.
        Assert.Equal(MathF.Sign(authoredCameraZ - spawn.Z), cam.cameraSide);
        Assert.Equal(50f, cam.startingFoV);
    }
}
