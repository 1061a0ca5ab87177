using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Bike.Rider;

public sealed partial class RiderController
{
    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other) => CrashVolumeEntered(other);

    /// <summary>Something entered the rider's crash volume: terrain ends the run, unless it is over already or the bike is teleporting.</summary>
    public void CrashVolumeEntered(Collider other)
    {
        Log.Debug($"RiderController :: Rider crash : {other.SceneObject.Name}");
        if (host is null || host.Crashed || host.IsTeleporting)
            return;
        if ((host.TerrainLayer & (1 << other.SceneObject.Layer)) != 0)
            host.InvokeCrash();
    }

    /// <summary>Crash handler: the animated body lets go and becomes limp rigid bodies thrown with the bike.</summary>
    public void DoCrash()
    {
        if (crashed)
            return;
        TakeCrashPose();
        crashed = true;
        if (animator is { IsDestroyed: false } a)
        {
            // Without a limp body the rider falls as one piece: in the crash pose, arms out to brace.
            // A limp body takes the pose it crashed in, which the physics then moves.
            int layer = a.GetLayerIndex(CrashLayer);
            if (layer >= 0 && ragdollRB.Length == 0)
            {
                a.Play(CrashState, layer, 1f);
                a.Update(0f);
            }
            // Destroying waits for the end of the frame; the pose must not be written over the limp body before then.
            a.Enabled = false;
            SceneObject.Destroy(a);
        }
        if (crashTrigger is not null)
            SceneObject.Destroy(crashTrigger);
        if (myRb is not null)
            SceneObject.Destroy(myRb);
        if (fullBodyIK is { } ik)
        {
            var s = ik.solver;
            s.leftArmMapping.weight = s.rightArmMapping.weight = 0f;
            s.leftLegMapping.weight = s.rightLegMapping.weight = 0f;
            s.bodyEffector.positionWeight = 0f;
            ik.Enabled = false;
        }
        if (lookAt is not null)
            lookAt.Enabled = false;
        var velocity = host?.CrashVelocity ?? default;
        foreach (var rb in ragdollRB)
        {
            if (rb.IsDestroyed)
                continue;
            if (rb.SceneObject.GetComponent<Collider>() is { } c)
                c.enabled = true;
            rb.isKinematic = false;
            rb.useGravity = true;
            rb.interpolation = RigidbodyInterpolation.Interpolate;
            rb.AddForce(velocity, ForceMode.VelocityChange);
        }
    }
}
