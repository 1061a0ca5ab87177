using Kavel.Engine;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;

namespace Kavel.Game.Tests.Rides;

/// <summary>
/// Watches a ride from inside the frame loop: hashes the bike frame's pose after every physics
/// step and notes when the run crashed, so two rides can be compared bit for bit.
/// </summary>
public sealed class BikeTrace : IRuntimeSystem
{
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    private PhysicsBikeController? bike;
    private GameManager? run;

    public ulong Hash { get; private set; } = FnvOffset;

    /// <summary>Physics steps taken while a bike existed.</summary>
    public int Steps { get; private set; }

    /// <summary>Unscaled time of the run's crash, if it crashed.</summary>
    public double? CrashedAt { get; private set; }

    /// <summary>Unscaled time at the end of the last frame.</summary>
    public double EndTime { get; private set; }

    /// <summary>Physics steps the bike spent on the ground with its frame upside down (before any crash).</summary>
    public int UpsideDownSteps { get; private set; }

    /// <summary>Where the bike first stood upside down on the ground, if it did.</summary>
    public System.Numerics.Vector3? FirstUpsideDown { get; private set; }

    /// <summary>The frame's position after each physics step, for finding where two rides part.</summary>
    /// <remarks>Sized for two minutes of steps, so recording does not allocate inside a ride that counts its allocations.</remarks>
    public List<System.Numerics.Vector3> Positions { get; } = new(12_500);

    public void PhysicsStep(float dt)
    {
        if (bike is null || bike.frameRB is null || bike.SceneObject.Scene is null)
            bike = SceneObject.FindObjectOfType<PhysicsBikeController>();
        var body = bike?.frameRB;
        if (body is null)
            return;
        var p = body.position;
        var q = body.rotation;
        Mix(p.X);
        Mix(p.Y);
        Mix(p.Z);
        Mix(q.X);
        Mix(q.Y);
        Mix(q.Z);
        Mix(q.W);
        Positions.Add(p);
        Steps++;
        // A bike cannot ride on its wheels with the frame below the axles: a crash was missed.
        if (bike!.OnGround && CrashedAt is null && System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, q).Y < 0f)
        {
            UpsideDownSteps++;
            FirstUpsideDown ??= p;
        }
    }

    public void EndFrame()
    {
        EndTime = Time.UnscaledTime;
        if (run is null || run.SceneObject.Scene is null)
            run = SceneObject.FindObjectOfType<GameManager>();
        CrashedAt ??= run?.CrashedAt;
    }

    private void Mix(float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        for (int i = 0; i < 4; i++)
        {
            Hash = (Hash ^ (bits & 0xFF)) * FnvPrime;
            bits >>= 8;
        }
    }
}
