using System.Collections;
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Core;

namespace Kavel.Game.Track;

/// <summary>A prop that moves between where it starts and <see cref="targetPosition"/> along an easing curve.</summary>
/// <remarks>
/// Each start without <see cref="loop"/> runs it the other way: out when it is at the start, back
/// when it is at the target. It moves in physics steps (a kinematic body when it has one), so the
/// bike meets it in the same place at any frame rate; a looping prop rests one step at each end.
/// </remarks>
public sealed class AnimatePosition : Behaviour
{
    public bool loop;
    public bool playOnStart;
    public Transform? targetPosition;

    /// <summary>The easing from start (0) to target (1); ease-in-out by default.</summary>
    public LerpType animationCurve = LerpType.Smooth;

    /// <summary>Seconds for one run.</summary>
    public float length = 1f;
    public bool playing;
    public float currentTime;
    public Vector3 startPos;
    public Rigidbody? mRigidbody;

    protected override void Start()
    {
        startPos = Transform.Position;
        mRigidbody = GetComponent<Rigidbody>();
        if (mRigidbody is not null)
        {
            mRigidbody.isKinematic = true;
            mRigidbody.interpolation = RigidbodyInterpolation.Interpolate;
        }
        if (playOnStart)
            StartAnimation();
    }

    public void StartAnimation()
    {
        if (targetPosition is null)
            return;
        StartRoutine(Animate());
    }

    public void StopAnimation() => playing = false;

    private IEnumerator Animate()
    {
        playing = true;
        while (playing)
        {
            bool forward = currentTime <= 0f;
            while (playing && (forward ? currentTime < length : currentTime > 0f))
            {
                currentTime = Math.Clamp(currentTime + (forward ? Time.FixedDeltaTime : -Time.FixedDeltaTime), 0f, length);
                Place();
                yield return WaitForPhysicsStep.Instance;
            }
            if (!loop)
                playing = false;
            else
                yield return WaitForPhysicsStep.Instance;
        }
    }

    private void Place()
    {
        float k = Math.Clamp(LerpMath.Lerp01(length > 0f ? currentTime / length : 1f, animationCurve), 0f, 1f);
        var target = targetPosition is null ? startPos : targetPosition.Position;
        var position = startPos + k * (target - startPos);
        if (mRigidbody is not null)
            mRigidbody.MovePosition(position);
        else
            Transform.Position = position;
    }
}
