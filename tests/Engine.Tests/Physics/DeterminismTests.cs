using System.Numerics;
using Kavel.Engine.Physics;

namespace Kavel.Engine.Tests.Physics;

/// <summary>
/// The broad phase keeps its pairs in a hash table ordered by the process's random hash seed and
/// the pairs' tree slots. Within one process, the same scene built after a few unrelated shapes
/// takes other slots and meets its pairs in another order, as a second process would: nothing may change.
/// </summary>
public class DeterminismTests
{
    /// <summary>Puts <paramref name="count"/> small static boxes far below the scene, taking the first broad-phase slots.</summary>
    private static void Fillers(int count)
    {
        for (int i = 0; i < count; i++)
            PhysicsRig.StaticBox("filler" + i, new Vector3(i * 3, -500, 0), Vector3.One);
    }

    private static void Add(List<uint> bits, Vector3 v)
    {
        bits.Add(BitConverter.SingleToUInt32Bits(v.X));
        bits.Add(BitConverter.SingleToUInt32Bits(v.Y));
        bits.Add(BitConverter.SingleToUInt32Bits(v.Z));
    }

    /// <summary>
    /// A plank and two wheels dropped onto a triangle-mesh strip: each first touch meets
    /// several triangles in one step, so the solve order of the new contacts decides the outcome.
    /// Returns the bits of every pose and velocity after each step.
    /// </summary>
    private static List<uint> DropOntoMesh(int fillers)
    {
        using var rig = new PhysicsRig();
        Fillers(fillers);
        PhysicsRig.Ground(y: 0f, length: 40f, segments: 80);
        // Level, so its whole underside lands on a dozen triangles at once; the wheels land on seams.
        var plank = PhysicsRig.Box("plank", new Vector3(0.1f, 0.4f, 0f), new Vector3(2.3f, 0.2f, 0.9f), mass: 4f);
        plank.velocity = new Vector3(1.5f, 0, 0.2f);
        plank.angularVelocity = new Vector3(0, 0.8f, 0);
        var bodies = new List<Rigidbody>
        {
            plank,
            PhysicsRig.Sphere("rear", new Vector3(-3f, 0.45f, 0f), radius: 0.35f),
            PhysicsRig.Sphere("front", new Vector3(3.2375f, 0.38f, 0.1f), radius: 0.35f),
        };
        bodies[1].angularVelocity = new Vector3(0, 0, -12f);
        bodies[2].velocity = new Vector3(2.5f, 0, 0);
        var bits = new List<uint>();
        for (int step = 0; step < 150; step++)
        {
            rig.Steps(1);
            foreach (var rb in bodies)
            {
                Add(bits, rb.position);
                Add(bits, rb.velocity);
                Add(bits, rb.angularVelocity);
                var q = rb.rotation;
                Add(bits, new Vector3(q.X, q.Y, q.Z));
            }
        }
        return bits;
    }

    [Fact]
    public void ContactsMadeInTheSameStep_SolveTheSame_WhateverOrderTheBroadPhaseMeetsThem()
    {
        var reference = DropOntoMesh(0);
        Assert.Contains(reference, b => b != 0);
        foreach (int fillers in new[] { 1, 2, 3, 5, 8, 13 })
        {
            var run = DropOntoMesh(fillers);
            int first = Enumerable.Range(0, reference.Count).FirstOrDefault(i => reference[i] != run[i], -1);
            Assert.True(first < 0, $"with {fillers} other shapes in the world, the run departs at value {first} (step {first / 36 + 1})");
        }
    }

    private sealed class HitLog : Behaviour
    {
        public readonly List<string> Hits = new();
        protected override void OnCollisionEnter(Collision c) => Hits.Add(c.collider.Name);
    }

    private static List<string> LandTogether(int fillers)
    {
        using var rig = new PhysicsRig();
        Fillers(fillers);
        var floor = PhysicsRig.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 4));
        var log = floor.SceneObject.AddComponent<HitLog>();
        for (int i = 0; i < 5; i++)
            PhysicsRig.Sphere("ball" + i, new Vector3(i * 2f, 0.6f, 0), radius: 0.5f);
        rig.Steps(30);
        return log.Hits;
    }

    [Fact]
    public void CollisionsBegunInTheSameStep_AreReportedInTheCollidersCreationOrder_WhateverOtherShapesTheWorldHolds()
    {
        var expected = Enumerable.Range(0, 5).Select(i => "ball" + i).ToList();
        foreach (int fillers in new[] { 0, 1, 2, 3, 5, 8, 13 })
            Assert.Equal(expected, LandTogether(fillers));
    }

    private static ulong HashOfDrop(float startY, bool withPuppet)
    {
        using var rig = new PhysicsRig();
        PhysicsRig.Ground();
        PhysicsRig.Sphere("ball", new Vector3(0.3f, startY, 0), 0.4f);
        Rigidbody? puppet = null;
        if (withPuppet)
        {
            puppet = PhysicsRig.Box("puppet", new Vector3(5, 1, 0), Vector3.One);
            puppet.isKinematic = true;
            puppet.detectCollisions = false;
        }
        for (int i = 0; i < 100; i++)
        {
            if (puppet is not null)
                puppet.Transform.Position = new Vector3(5, 1 + MathF.Sin(i), 0);
            rig.Steps(1);
        }
        return rig.World.RunHash;
    }

    [Fact]
    public void RunHash_FollowsEveryBitOfTheRide_ButNotAKinematicBodyNothingFeels()
    {
        ulong reference = HashOfDrop(1.5f, withPuppet: false);
        Assert.Equal(reference, HashOfDrop(1.5f, withPuppet: false));
        Assert.NotEqual(reference, HashOfDrop(MathF.BitIncrement(1.5f), withPuppet: false));
        Assert.Equal(reference, HashOfDrop(1.5f, withPuppet: true));
    }
}
