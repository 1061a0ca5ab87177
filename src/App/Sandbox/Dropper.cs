using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.App.Sandbox;

/// <summary>Lifts its rigid body back above the track every few seconds and lets it fall again, so the sandbox keeps moving.</summary>
public sealed class Dropper : Behaviour
{
    private Rigidbody? body;
    private Vector3 start;
    private float timer;
    private uint seed = 1;

    /// <summary>Seconds between drops.</summary>
    public float Interval { get; set; } = 6f;

    /// <summary>Seconds before the first re-drop (staggers several droppers).</summary>
    public float Offset { get; set; }

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        start = Transform.Position;
        timer = -Offset;
        seed = (uint)(start.X * 1000 + 7919);
    }

    protected override void FixedUpdate()
    {
        timer += Time.DeltaTime;
        if (body is null || (timer < Interval && Transform.Position.Y > -20f))
            return;
        timer = 0;
        float jitter = Next() * 1.2f - 0.6f;
        body.position = start + new Vector3(jitter, 2f + Next() * 3f, Next() - 0.5f);
        body.rotation = Quaternion.CreateFromYawPitchRoll(Next() * 6.28f, Next() * 6.28f, Next() * 6.28f);
        body.velocity = Vector3.Zero;
        body.angularVelocity = new Vector3(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f) * 4f;
    }

    private float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed >> 8) / 16777216f;
    }
}
