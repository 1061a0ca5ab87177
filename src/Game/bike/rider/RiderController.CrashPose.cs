using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Animation;
using Kavel.Engine.Ik;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Visual;

namespace Kavel.Game.Bike.Rider;

public sealed partial class RiderController
{
    // The limp body starts from a pose made of the crash step's own state, not from what the last
    // frame drew (animation, IK and smoothing follow the frames): the rider on the physics frame, the
    // model on the physics rider mass, the bones in the riding clip at its start with the trick clip
    // on top at the time the trick has reached at this step. So the fall is the same at any frame rate.
    private Transform[] restBones = [];
    private Vector3[] restPosition = [];
    private Quaternion[] restRotation = [];
    private Vector3[] restScale = [];
    private bool crashPosed;

    /// <summary>True once <see cref="TakeCrashPose"/> has posed the body for its fall.</summary>
    public bool CrashPosed => crashPosed;

    // The bones' pose as the rig built it, before anything animated them.
    private void KeepRestPose()
    {
        if (rider is null || restBones.Length > 0)
            return;
        var bones = new List<Transform>();
        void Walk(Transform t)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i);
                bones.Add(c);
                Walk(c);
            }
        }
        Walk(rider);
        restBones = bones.ToArray();
        restPosition = restBones.Select(static b => b.LocalPosition).ToArray();
        restRotation = restBones.Select(static b => b.LocalRotation).ToArray();
        restScale = restBones.Select(static b => b.LocalScale).ToArray();
    }

    /// <summary>
    /// Poses the body from the crash step's state and puts the limp bodies on it; the visual bike calls
    /// it on a crash before the body goes limp, so its joints are made in this pose.
    /// </summary>
    public void TakeCrashPose()
    {
        if (crashPosed || rider is null)
            return;
        crashPosed = true;
        if (rootAttach is not null)
            Transform.SetPositionAndRotation(rootAttach.Position, rootAttach.Rotation);
        if (riderAttach is not null)
        {
            rider.LocalPosition = Transform.InverseTransformPoint(riderAttach.Position);
            rider.LocalRotation = bodyIKTarget?.LocalRotation ?? Quaternion.Identity;
        }
        for (int i = 0; i < restBones.Length; i++)
        {
            var b = restBones[i];
            if (b.IsDestroyed)
                continue;
            b.LocalPosition = restPosition[i];
            b.LocalRotation = restRotation[i];
            b.LocalScale = restScale[i];
        }
        if (animator?.runtimeAnimatorController is { layers.Count: > 0 } controller)
        {
            var baseLayer = controller.layers[0];
            if (baseLayer.states.Find(s => s.name == baseLayer.defaultState)?.clip is { } riding)
                Sample(riding, 0f);
            if (trickParameter is not null && TrickState(trickParameter) is { clip: { } trick } state)
            {
                float seconds = (Time.PhysicsStepCount - trickStartStep) * Time.FixedDeltaTime * MathF.Abs(state.speed);
                Sample(trick, state.Loops ? Mathf.Repeat(seconds, trick.Length) : MathF.Min(seconds, trick.Length));
            }
        }
        // The pelvis goes where the clip wants it relative to the seat, as the body solver puts it,
        // and the hands onto the grips unless the trick has let go of them (the grips sit on the bars
        // placed on the physics bike; the pedals turn with the frames, so the feet keep the clip's pose).
        var rig = rider.SceneObject.GetComponent<RiderRig>();
        if (rig?.Hips is { } hips && rider.Find(HipsGoalName) is { } goal)
            hips.Position = goal.Position;
        (bool Left, bool Right) hands = trickParameter is not null && TrickState(trickParameter) is { } held ? HandsHeld(held) : (true, true);
        if (rig is not null)
        {
            if (hands.Left)
                Reach(rig.LeftArm, lHandTarget);
            if (hands.Right)
                Reach(rig.RightArm, rHandTarget);
        }
        PlaceLimpBodies();
    }

    private static (bool Left, bool Right) HandsHeld(AnimatorState state)
    {
        foreach (var b in state.behaviours)
            if (b is Kavel.Game.Bike.Rider.ToggleIK t)
                return (t.lHandIK, t.rHandIK);
        return (true, true);
    }

    // The arm bends the way the clip bends it.
    private static void Reach(Limb arm, Transform? grip)
    {
        if (grip is null || arm.Upper is null || arm.Upper.IsDestroyed)
            return;
        var a = arm.Upper.Position;
        var axis = MathUtil.SafeNormalize(arm.End.Position - a);
        var bend = arm.Mid.Position - a;
        bend -= axis * Vector3.Dot(bend, axis);
        if (bend.LengthSquared() < 1e-8f)
            bend = -arm.Upper.Right;
        TwoBoneIK.Solve(arm.Upper, arm.Mid, arm.End, grip.Position, Vector3.Normalize(bend));
    }

    private void Sample(AnimationClip clip, float time)
    {
        foreach (var curve in clip.curves)
        {
            var t = curve.path.Length == 0 ? rider : rider!.Find(curve.path);
            if (t is null)
                continue;
            if (curve.HasPosition)
                t.LocalPosition = curve.SamplePosition(time);
            if (curve.HasRotation)
                t.LocalRotation = curve.SampleRotation(time);
            if (curve.HasScale)
                t.LocalScale = curve.SampleScale(time);
        }
    }

    // Every limp body exactly on its bone: the poses are read first, then written parents first, so
    // no body keeps a bit of where the last frame had drawn it.
    private void PlaceLimpBodies()
    {
        int n = ragdollRB.Length;
        Span<Vector3> positions = n <= 32 ? stackalloc Vector3[n] : new Vector3[n];
        Span<Quaternion> rotations = n <= 32 ? stackalloc Quaternion[n] : new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            var t = ragdollRB[i].Transform;
            positions[i] = t.Position;
            rotations[i] = t.Rotation;
        }
        for (int i = 0; i < n; i++)
        {
            var rb = ragdollRB[i];
            if (rb.IsDestroyed)
                continue;
            rb.rotation = rotations[i];
            rb.position = positions[i];
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
    }
}
