/*
 * Resumes iterator routines at two points of the frame: PhysicsStep takes those waiting on
 * WaitForPhysicsStep, Frame the others once their wait is met. Start runs a routine to its first
 * lasting yield and lists it only if it is still running. Finished routines stay listed until
 * Compact drops them after a pass.
 */
using System.Collections;

namespace Kavel.Engine;

/// <summary>Keeps the running routines and resumes them at their points of the frame loop.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> running = new();

    public int Count => running.Count;

    public void Start(Routine routine)
    {
        routine.Advance();
        if (routine.IsRunning)
            running.Add(routine);
    }

    /// <summary>Resumes the routines waiting for a physics step.</summary>
    public void PhysicsStep()
    {
        // Routines started by a resumed body are appended past this count, so they wait for a
        // later pass.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.Waiting is WaitForPhysicsStep && Alive(r))
                r.Advance();
        }
        Compact();
    }

    /// <summary>Resumes the routines whose frame waits are satisfied (after Update).</summary>
    public void Frame()
    {
        int count = running.Count;
        int frame = Time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            // Checking the owner before readiness keeps a WaitUntil condition from running for a
            // destroyed or inactive owner.
            if (!r.IsRunning || r.ResumedFrame == frame || !Alive(r))
                continue;
            if (!r.ReadyForFrame())
                continue;
            r.ResumedFrame = frame;
            r.Advance();
        }
        Compact();
    }

    public void StopAll()
    {
        foreach (var r in running)
            r.Finish();
        running.Clear();
    }

    private static bool Alive(Routine r)
    {
        var owner = r.Owner;
        if (owner is null)
            return true;
        // An inactive owner ends the routine for good; reactivation does not resume it.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            r.Finish();
            return false;
        }
        return true;
    }

    private void Compact() => running.RemoveAll(static r => !r.IsRunning);

    internal static IEnumerator Empty()
    {
        yield break;
    }
}
