using System.Collections;

namespace Kavel.Engine;

/// <summary>A running routine: an iterator resumed by the frame loop. See <see cref="Behaviour.StartRoutine"/>.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new(2);

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    /// <summary>The behaviour that started the routine, or null for a runtime-owned routine.</summary>
    public Behaviour? Owner { get; }

    /// <summary>False once the routine has finished or been stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal object? Waiting; // what the routine yielded last
    internal double WakeTime; // for second waits
    internal int ResumedFrame = -1;

    internal void Finish()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        stack.Clear();
        Waiting = null;
        Owner?.Routines.Remove(this);
    }

    /// <summary>Steps the iterator until it yields something that is not a nested iterator.</summary>
    internal void Advance()
    {
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Scenes.ContentErrors.LogFailure($"Routine :: {Owner?.GetType().Name ?? "static"}", e);
                Finish();
                return;
            }
            if (!IsRunning)
                return; // stopped from inside its own body
            if (!more)
            {
                stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            Waiting = yielded;
            switch (yielded)
            {
                case WaitForSeconds s:
                    WakeTime = Time.GameTime + s.Seconds;
                    break;
                case WaitForSecondsRealtime r:
                    WakeTime = Time.UnscaledTime + r.Seconds;
                    break;
            }
            return;
        }
        Finish();
    }

    /// <summary>True when what the routine waits for (other than a physics step) is satisfied.</summary>
    internal bool ReadyForFrame() => Waiting switch
    {
        null => true,
        WaitForSeconds => Time.GameTime >= WakeTime - 1e-9,
        WaitForSecondsRealtime => Time.UnscaledTime >= WakeTime - 1e-9,
        WaitForPhysicsStep => false,
        WaitUntil u => u.Condition(),
        WaitWhile w => !w.Condition(),
        Routine other => !other.IsRunning,
        _ => true,
    };
}

/// <summary>Yield from a routine to resume after this many seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Scaled seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to resume after this many unscaled seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    /// <summary>Unscaled seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to resume in the next physics step, after FixedUpdate.</summary>
public sealed class WaitForPhysicsStep
{
    /// <summary>The shared instance; yielding it allocates nothing.</summary>
    public static readonly WaitForPhysicsStep Instance = new();
}

/// <summary>Yield from a routine to resume on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    /// <summary>Tested once a frame.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield from a routine to resume on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    /// <summary>Tested once a frame.</summary>
    public Func<bool> Condition { get; } = condition;
}
