using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Bike.Rider;

/// <summary>Holds the last two physics-step poses of a transform and interpolates between them for frame-rate use.</summary>
public sealed class SmoothPhysAttach
{
    private Transform? target;

    public Vector3 prevPos;
    public Vector3 currPos;
    public Quaternion prevRot = Quaternion.Identity;
    public Quaternion currRot = Quaternion.Identity;
    public float fixedTime;

    /// <summary>The transform recorded; setting it takes its pose as the current pose.</summary>
    public Transform? Target
    {
        get => target;
        set
        {
            target = value;
            if (value is null)
                return;
            currPos = value.Position;
            currRot = value.Rotation;
        }
    }

    /// <summary>Previous pose := current; current := the target's pose now.</summary>
    public void RecordStep()
    {
        prevPos = currPos;
        prevRot = currRot;
        if (target is { IsDestroyed: false } t)
        {
            currPos = t.Position;
            currRot = t.Rotation;
        }
        fixedTime = Now;
    }

    /// <summary>Previous position := current; current := <paramref name="position"/>.</summary>
    public void RecordStep(Vector3 position)
    {
        prevPos = currPos;
        currPos = position;
        fixedTime = Now;
    }

    /// <summary>The position between the last two steps, by the time since the last one.</summary>
    public Vector3 GetPos() => Vector3.Lerp(prevPos, currPos, Blend());

    /// <summary>The rotation between the last two steps, by the time since the last one.</summary>
    public Quaternion GetRot() => Quaternion.Slerp(prevRot, currRot, Blend());

    // Inside a physics step "now" is the step's own time, not the frame's, which runs ahead of it.
    private static float Now => (float)(Time.InPhysicsStep ? Time.FixedTime : Time.GameTime);

    private float Blend()
    {
        float step = Time.FixedDeltaTime;
        return step <= 0f ? 1f : Mathf.Clamp01((Now - fixedTime) / step);
    }
}
