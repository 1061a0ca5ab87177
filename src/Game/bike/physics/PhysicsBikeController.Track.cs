using System.Collections;
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Bike.Physics;

public sealed partial class PhysicsBikeController
{
    private Vector3[] teleportVelocities = [];
    private Vector3[] teleportAngularVelocities = [];

    /// <summary>Holds the bike to vertical motion: used by vert zones each physics step.</summary>
    public void LockVertical()
    {
        if (RiderRB is not { } rider || frameRB is null)
            return;
        var rv = rider.velocity;
        rider.velocity = new Vector3(0f, rv.Y, rv.Z);
        var fv = frameRB.velocity;
        frameRB.velocity = new Vector3(0f, fv.Y, rv.Z);
    }

    /// <summary>Makes every collider of the rig a trigger volume (false) or solid again (true).</summary>
    public void ToggleColliders(bool value)
    {
        collisionEnabled = value;
        // The wheels' ground detectors are trigger volumes either way.
        foreach (var c in myColliders)
            if (c.SceneObject.GetComponent<WheelGroundDetection>() is null)
                c.isTrigger = !value;
    }

    /// <summary>Hands the bike over to loose visuals after a crash: every body stops simulating.</summary>
    public void DisablePhys()
    {
        if (frameRB is not null)
            CrashVelocity = frameRB.velocity;
        foreach (var rb in myRigidbodies)
        {
            if (rb.GetComponent<Collider>() is { } c)
                c.enabled = false;
            rb.isKinematic = true;
        }
    }

    /// <summary>Crash handler: stops every manoeuvre and loosens the rider and counterweights.</summary>
    public void DoCrash()
    {
        StopAllRoutines();
        if (frameRB is not null)
            CrashVelocity = frameRB.velocity;
        foreach (var rb in new[] { RiderRB, manualRB, noseManualRB, ballastRB })
            if (rb is not null)
                rb.mass = 0.1f;
        if (spinJoint is not null)
        {
            SceneObject.Destroy(spinJoint);
            spinJoint = null;
        }
    }

    /// <summary>Level-complete handler: the bike rolls on under physics alone.</summary>
    public void DoLevelComplete()
    {
        if (!levelCompleted && bikeController is not null && completeHandler is not null)
            bikeController.RemoveLevelCompleteHandler(completeHandler);
        levelCompleted = true;
        StopAllRoutines();
        IsManual = false;
        IsNoseManual = false;
        airControl = false;
        wait = false;
    }

    /// <summary>Moves the bike from a portal to its target, keeping its motion relative to the portal.</summary>
    public void TeleportBike(Transform portal, Transform target)
    {
        if (IsTeleporting)
            return;
        StartRoutine(Teleport(portal, target));
    }

    private IEnumerator Teleport(Transform portal, Transform target)
    {
        IsTeleporting = true;
        Host.TeleportCamera(true);
        var frame = frameRB!;
        Log.Debug($"Offest : {portal.Position - frame.position}");
        var offset = target.Position - frame.position;
        yield return WaitForPhysicsStep.Instance;

        int n = myRigidbodies.Length;
        if (teleportVelocities.Length != n)
        {
            teleportVelocities = new Vector3[n];
            teleportAngularVelocities = new Vector3[n];
        }
        for (int i = 0; i < n; i++)
        {
            var rb = myRigidbodies[i];
            teleportVelocities[i] = portal.InverseTransformDirection(rb.velocity);
            teleportAngularVelocities[i] = rb.angularVelocity;
            rb.isKinematic = true;
        }
        Host.ToggleVis(false);
        ToggleColliders(false);
        yield return WaitForPhysicsStep.Instance;

        // The rig's bodies carry it: moving each by the offset moves the whole bike.
        foreach (var rb in myRigidbodies)
            rb.position += offset;
        yield return WaitForPhysicsStep.Instance;

        float camDistance = float.PositiveInfinity;
        while (camDistance > 10f)
        {
            camDistance = Host.CameraDistance(bikeAnchor?.Transform.Position ?? frame.position);
            Log.Always($"PhysicsBikeController :: camera distance {camDistance}");
            yield return null;
        }

        ToggleColliders(true);
        Host.ToggleVis(true);
        for (int i = 0; i < n; i++)
        {
            var rb = myRigidbodies[i];
            rb.isKinematic = false;
            rb.velocity = target.TransformDirection(teleportVelocities[i]);
            rb.angularVelocity = teleportAngularVelocities[i];
        }
        Host.TeleportCamera(false);
        IsTeleporting = false;
    }
}
