/*
 * Lets the trick tests drive a real DataLogger and ScoreCalculator with short scripted rides. Wait
 * moves the clock, Hold performs a whole air trick, and Manual moves the fake bike between updates
 * of the log.
 */
using System.Numerics;
using Kavel.Game.Tests.Core;
using Kavel.Game.Tricks;

namespace Kavel.Game.Tests.Tricks;

/// <summary>A started trick log and score over a fake bike, on a headless clock of 100 frames a second.</summary>
public sealed class LogRig : IDisposable
{
    /// <summary>
    /// Bike is set by its initializer before this body runs, so the log can take it. Pass false to
    /// test the time before a run starts.
    /// </summary>
    internal LogRig(bool start = true)
    {
        Harness = new GameHarness(100);
        Log = new DataLogger(Bike);
        Score = new ScoreCalculator(Log);
        if (start)
            Log.StartRun();
    }

    public GameHarness Harness { get; }
    public FakePhysicsBike Bike { get; } = new();
    public DataLogger Log { get; }
    public ScoreCalculator Score { get; }

    public static Trick Timed(string name, int value) => new() { trickName = name, scoreValue = value };

    public static Trick Counted(string name, int value, float loop) =>
        new() { trickName = name, scoreValue = value, scoreTypeCount = true, animLoopLength = loop };

    public void Wait(double seconds) => Harness.RunSeconds(seconds);

    /// <summary>
    /// The tweak is logged while the trick is still open, just before its end.
    /// </summary>
    public void Hold(Trick trick, double seconds, bool tweaked = false)
    {
        Log.LogTrickStart(trick);
        Wait(seconds);
        if (tweaked)
            Log.LogTrickTweaked();
        Log.LogTrickEnd();
    }

    /// <summary>Rides a manual (or nose manual) <paramref name="metres"/> along <paramref name="direction"/> in ten moves.</summary>
    public void Manual(DataLogger.GroundTrick kind, float metres, float direction = -1f)
    {
        Log.LogGroundTrickStart(kind);
        Log.UpdatedActiveCombo();
        for (int i = 0; i < 10; i++)
        {
            // Each move covers a tenth of the distance: 2.5 m gives steps of 0.25. Nothing here
            // waits, so callers put a Wait between tricks that should start at different times.
            Bike.Move(new Vector3(direction * metres / 10f, 0f, 0f));
            Log.UpdatedActiveCombo();
        }
        Log.LogGroundTrickEnd();
    }

    public void Dispose() => Harness.Dispose();
}
