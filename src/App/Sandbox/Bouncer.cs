using System.Numerics;
using Kavel.Engine;

namespace Kavel.App.Sandbox;

/// <summary>Drops its object onto a floor height and lets it bounce to rest, then lifts it again (a stand-in until bodies fall under physics).</summary>
public sealed class Bouncer : Behaviour
{
    private float velocity;
    private float start;
    private float restTime;

    /// <summary>Height of the object's centre when it rests.</summary>
    public float Ground { get; set; }

    protected override void Start() => start = Transform.Position.Y;

    protected override void FixedUpdate()
    {
        var p = Transform.Position;
        velocity -= 9.81f * Time.DeltaTime;
        p.Y += velocity * Time.DeltaTime;
        if (p.Y < Ground)
        {
            p.Y = Ground;
            velocity = -velocity * 0.45f;
            if (velocity < 0.6f)
            {
                velocity = 0;
                restTime += Time.DeltaTime;
                if (restTime > 2f)
                {
                    p.Y = start;
                    restTime = 0;
                }
            }
        }
        Transform.Position = p;
        Transform.Rotate(new Vector3(0, 40f * Time.DeltaTime, 0));
    }
}
