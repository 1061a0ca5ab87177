using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Cameras;

/// <summary>Bridges physics-step samples to frames: the position between the last two samples, by the time since the last one.</summary>
/// <remarks>It trails the simulation by up to one step, which keeps a follower smooth at any frame rate.</remarks>
public sealed class SmoothPhysAttach
{
    private Vector3 previous;
    private Vector3 last;
    private double lastFeedTime;
    private bool fed;

    /// <summary>True once a position has been fed.</summary>
    public bool HasPosition => fed;

    /// <summary>Records this physics step's position.</summary>
    /// <remarks>A position fed during a step is the state the step starts from; it counts from the
    /// step's end, when the world has moved on, so frames between steps blend towards it evenly.</remarks>
    public void Feed(Vector3 position)
    {
        previous = fed ? last : position;
        last = position;
        lastFeedTime = Time.FixedTime + (Time.InPhysicsStep ? Time.FixedDeltaTime : 0f);
        fed = true;
    }

    /// <summary>The position interpolated between the last two samples.</summary>
    public Vector3 GetPos()
    {
        float step = Time.FixedDeltaTime;
        float t = step > 0f ? Mathf.Clamp01((float)(Time.GameTime - lastFeedTime) / step) : 1f;
        return Vector3.Lerp(previous, last, t);
    }

    /// <summary>Forgets the samples; the next feed starts afresh (after a cut).</summary>
    public void Reset(Vector3 position)
    {
        previous = last = position;
        lastFeedTime = Time.FixedTime;
        fed = true;
    }
}
