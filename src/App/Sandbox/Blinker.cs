using System.Collections;
using Kavel.Engine;

namespace Kavel.App.Sandbox;

/// <summary>Switches a target object on and off from a routine, every <see cref="interval"/> seconds of game time.</summary>
public sealed class Blinker : Behaviour
{
    /// <summary>The object that blinks; it should not be this object (a routine ends with its object's activity).</summary>
    public SceneObject? target;

    /// <summary>Seconds between switches.</summary>
    public float interval = 0.25f;

    /// <summary>Switches done so far.</summary>
    public int Blinks { get; private set; }

    protected override void Start()
    {
        if (target is null || target == SceneObject)
        {
            Log.Warning($"Blinker :: '{Name}' has no other object to blink");
            return;
        }
        if (interval <= 0f)
        {
            Log.Warning($"Blinker :: interval {interval} on '{Name}' is not positive; using 0.25 s");
            interval = 0.25f;
        }
        StartRoutine(Blink(target));
    }

    private IEnumerator Blink(SceneObject obj)
    {
        var wait = new WaitForSeconds(interval);
        while (!obj.IsDestroyed)
        {
            yield return wait;
            obj.SetActive(!obj.ActiveSelf);
            Blinks++;
        }
    }
}
