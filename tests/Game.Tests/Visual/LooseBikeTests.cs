using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Engine.Scenes;
using Kavel.Game.Bike.Rider;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Tests.Core;
using Kavel.Game.Tests.Rides;
using Xunit.Abstractions;

namespace Kavel.Game.Tests.Visual;

/// <summary>A crash on a real level breaks the drawn bike into loose parts that settle on the terrain.</summary>
public sealed class LooseBikeTests(ITestOutputHelper output)
{
    public static TheoryData<string, string> Crashes => new()
    {
        { "Level_A1", "over-the-bars.txt" },
        { "Level_A2", "pedal.txt" },
    };

    [Theory]
    [MemberData(nameof(Crashes))]
    public void ACrash_BreaksTheBikeApart_ItsPartsSettleOnTheTerrain_NoneBelowIt(string level, string script)
    {
        using var harness = new GameHarness(60);
        InputManager.ActiveControl = RunRig.Script(File.ReadAllText(Path.Combine(RideScript.ScriptFolder, script)));
        SceneManager.LoadScene(level);
        harness.Step();
        var bike = GameManager.Instance!.BikeController!;
        var visual = (VisualBikeController)bike.visBikeControl!;
        var loose = visual.LooseParts!;
        var bodies = loose.Bodies;
        Assert.True(bodies.Count >= 5, $"frame, fork, bars and two wheels at least: {bodies.Count}");
        Assert.True(harness.RunUntil(() => bike.Crashed, 60), "the ride never crashed");
        Assert.True(loose.Loose);

        // Apart on the rig: how far each part sat from the frame.
        var frame = bodies[0];
        var onTheRig = bodies.Select(b => Vector3.Distance(b.Transform.Position, frame.Transform.Position)).ToArray();
        var wheels = new[] { visual.frontWheel!, visual.rearWheel! }.Select(w => w.SceneObject.GetComponent<Rigidbody>()!).ToArray();
        var farthest = new float[bodies.Count];

        // Time runs down after a crash: about 3.5 s pass in the game over these 6.
        double end = Time.UnscaledTime + 6;
        while (Time.UnscaledTime < end)
        {
            harness.Step();
            for (int i = 0; i < bodies.Count; i++)
            {
                farthest[i] = MathF.Max(farthest[i], Vector3.Distance(bodies[i].Transform.Position, frame.Transform.Position));
                AssertAboveTerrain(bodies[i], 0.02f, $"{Time.UnscaledTime - end + 6:0.000} s after the crash");
            }
        }
        for (int i = 0; i < bodies.Count; i++)
            output.WriteLine($"{bodies[i].SceneObject.Name}: {onTheRig[i]:0.00} m from the frame on the rig, {farthest[i]:0.00} at most, speed {bodies[i].velocity.Length():0.000}");

        // The wheels come off the frame.
        foreach (var wheel in wheels)
        {
            int i = bodies.ToList().IndexOf(wheel);
            Assert.True(farthest[i] > onTheRig[i] + 0.3f, $"{wheel.SceneObject.Name} stayed on the frame: {farthest[i]} against {onTheRig[i]} on the rig");
        }
        Assert.All(bodies, b =>
        {
            Assert.InRange(b.velocity.Length(), 0f, 0.1f);
            Assert.InRange(b.angularVelocity.Length(), 0f, 0.5f);
            // At rest every collider lies on the ground: not in it, not floating.
            AssertAboveTerrain(b, 0.01f, "at rest");
        });
    }

    // Every solid collider of the body, its lowest point no deeper than the tolerance under the terrain right below its middle.
    private static void AssertAboveTerrain(Rigidbody body, float tolerance, string when)
    {
        foreach (var c in body.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (!c.enabled || c.isTrigger || c.GetComponentInParent<Rigidbody>() != body)
                continue;
            var (min, max) = c.bounds;
            var middle = (min + max) * 0.5f;
            Assert.True(Physics.Raycast(middle with { Y = max.Y + 3f }, -Vector3.UnitY, out var ground, 20f, 1 << Layers.Terrain),
                $"{body.SceneObject.Name} is off the terrain at {middle}");
            Assert.True(middle.Y >= ground.point.Y - tolerance, $"{body.SceneObject.Name} passed into the ground {when}: middle {middle}, ground {ground.point.Y}");
        }
    }
}
