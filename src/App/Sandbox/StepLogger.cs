using System.Collections;
using Kavel.Engine;

namespace Kavel.App.Sandbox;

/// <summary>Writes a debug line every <see cref="stepsPerLine"/> physics steps, counted by a routine that waits for steps.</summary>
public sealed class StepLogger : Behaviour
{
    /// <summary>Physics steps between lines.</summary>
    public int stepsPerLine = 50;

    /// <summary>Physics steps this routine has waited through.</summary>
    public int StepsSeen { get; private set; }

    /// <summary>Lines written.</summary>
    public int Lines { get; private set; }

    protected override void Start()
    {
        if (stepsPerLine < 1)
        {
            Log.Warning($"StepLogger :: stepsPerLine {stepsPerLine} on '{Name}' is below 1; using 1");
            stepsPerLine = 1;
        }
        StartRoutine(Count());
    }

    private IEnumerator Count()
    {
        while (true)
        {
            for (int i = 0; i < stepsPerLine; i++)
            {
                yield return WaitForPhysicsStep.Instance;
                StepsSeen++;
            }
            Lines++;
            Log.Debug($"StepLogger :: {StepsSeen} physics steps at {Time.FixedTime:0.00} s");
        }
    }
}
