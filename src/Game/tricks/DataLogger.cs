using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Core;

namespace Kavel.Game.Tricks;

/// <summary>The record of one run: the run clock, the combo being ridden and the finished combos.</summary>
/// <remarks>
/// Times are run time: physics steps since <see cref="StartRun"/> times the step length, so a run
/// time is a whole number of steps, the same at any frame rate, and slow motion and the crash
/// run-down (which slow the steps) slow the clock too. A combo is the chain of tricks between two
/// clean landings. Each event carries its place in the run's log order (<see cref="Combo.LogEvent.sequence"/>).
/// </remarks>
public sealed partial class DataLogger
{
    /// <summary>
    /// The values index SpinNames, so both must keep the same order. The names are also the labels
    /// ScoreCalculator.ScoreEvent switches on, so renaming one here means changing it there too.
    /// </summary>
    public enum BikeSpin
    {
        Backflip = 0,
        Frontflip = 1,
        Spin = 2,
    }

    public enum GroundTrick
    {
        Manual = 0,
        NoseManual = 1,
    }

    // Cached names: the log runs every frame and must not allocate for them.
    private static readonly string[] SpinNames = [nameof(BikeSpin.Backflip), nameof(BikeSpin.Frontflip), nameof(BikeSpin.Spin)];
    private static readonly string[] GroundNames = [nameof(GroundTrick.Manual), nameof(GroundTrick.NoseManual)];

    /// <summary>
    /// Without a bike the log still works: events count as not fakie, start at the origin, and
    /// manuals keep their initial distance.
    /// </summary>
    private readonly IPhysicsBike? bike;

    /// <param name="bike">The simulated bike: fakie state, wheel positions and the frame's axes.</param>
    public DataLogger(IPhysicsBike? bike = null) => this.bike = bike;

    private long startStep = -1;

    /// <summary>Game time of the physics steps at <see cref="StartRun"/>; −1 until then.</summary>
    public float startTime { get; private set; } = -1f;

    /// <summary>Events logged in this run so far; the next event's <see cref="Combo.LogEvent.sequence"/>.</summary>
    public int EventCount { get; private set; }

    public List<Combo> ComboLog { get; } = new();

    public Combo? ActiveCombo { get; private set; }

    public CallbackList OnComboFinished { get; } = new();

    private bool IsFakie => bike?.IsFakie ?? false;

    /// <summary>Run time in seconds: whole physics steps since <see cref="StartRun"/>; 0 before it.</summary>
    public float GetRunTime() => startStep < 0 ? 0f : (float)((Time.PhysicsStepCount - startStep) * (double)Time.FixedDeltaTime);

    public void StartRun()
    {
        startStep = Time.PhysicsStepCount;
        startTime = (float)Time.FixedTime;
        OnComboFinished.Add(FinishCombo);
        Log.Debug("DataLogger :: Start Time = " + startTime);
    }

    private Combo CheckActiveCombo() => ActiveCombo ??= new Combo(this, GetRunTime());

    private void Append(Combo combo, Combo.LogEvent e)
    {
        e.sequence = EventCount++;
        combo.EventLog.Add(e);
    }

    public void LogTrickStart(Trick trick)
    {
        var combo = CheckActiveCombo();
        var e = new Combo.LogEvent(this, GetRunTime(), trick.trickName, TrickCategory.AirTrick, trick.scoreTypeCount)
        {
            fakie = IsFakie,
            startPos = bike?.FramePosition ?? Vector3.Zero,
        };
        if (trick.scoreTypeCount)
            e.loopTime = trick.animLoopLength;
        Append(combo, e);
        combo.activeAirTrick = e;
        combo.TrickLog.TryAdd(trick.trickName, trick);
    }

    public void LogTrickTweaked()
    {
        var e = ActiveCombo?.activeAirTrick;
        if (e is null)
            return;
        Log.Debug("DataLogger :: Trick " + e.name + " tweaked!");
        e.tweaked = true;
    }

    public void LogTrickEnd()
    {
        var combo = ActiveCombo;
        var e = combo?.activeAirTrick;
        if (combo is null || e is null)
            return;
        // 0 reads as "in progress": a trick ended at run time 0 ends at the smallest time after it.
        e.endTime = Math.Max(GetRunTime(), float.Epsilon);
        Log.Debug("DataLogger :: Trick " + e.name + " length = " + e.GetLength());
        combo.activeAirTrick = null;
    }

    public void LogSpin(BikeSpin kind)
    {
        var combo = CheckActiveCombo();
        float start = kind switch
        {
            BikeSpin.Backflip => combo.backflipStart,
            BikeSpin.Frontflip => combo.frontflipStart,
            _ => combo.spinStart,
        };
        var map = combo.SpinMap(kind);
        if (start != 0f)
        {
            map[start] = map.GetValueOrDefault(start) + 1;
            return;
        }

        float now = GetRunTime();
        // Run time 0 would read as "no event yet"; the smallest positive time keeps the event.
        if (now == 0f)
            now = float.Epsilon;
        switch (kind)
        {
            case BikeSpin.Backflip: combo.backflipStart = now; break;
            case BikeSpin.Frontflip: combo.frontflipStart = now; break;
            default: combo.spinStart = now; break;
        }
        var category = kind == BikeSpin.Spin ? TrickCategory.Spin : TrickCategory.Flip;
        Append(combo, new Combo.LogEvent(this, now, SpinNames[(int)kind], category, true) { fakie = IsFakie, startPos = bike?.FramePosition ?? Vector3.Zero });
        map[now] = 1;
    }

    public void LogGroundTrickStart(GroundTrick kind)
    {
        Log.Debug("DataLogger :: Ground Trick Start : " + GroundNames[(int)kind]);
        var combo = CheckActiveCombo();
        var e = new Combo.LogEvent(this, GetRunTime(), GroundNames[(int)kind], TrickCategory.Ground, false)
        {
            fakie = IsFakie,
            startPos = bike?.FramePosition ?? Vector3.Zero,
        };
        Append(combo, e);
        combo.activeGroundTrick = e;
        combo.manualActive = kind == GroundTrick.Manual;
        combo.noseManualActive = kind == GroundTrick.NoseManual;
        combo.spinStart = 0f;
        combo.frontflipStart = 0f;
        combo.backflipStart = 0f;
    }

    public void LogGroundTrickEnd()
    {
        var combo = ActiveCombo;
        var e = combo?.activeGroundTrick;
        if (combo is null || e is null)
            return;
        Log.Debug("DataLogger :: Ground Trick End");
        e.endTime = GetRunTime();
        combo.activeGroundTrick = null;
        combo.manualActive = false;
        combo.noseManualActive = false;
    }

    /// <summary>Each frame: adds the distance ridden in the manual in progress.</summary>
    public void UpdatedActiveCombo()
    {
        var combo = ActiveCombo;
        if (combo is null)
            return;
        var e = combo.activeGroundTrick;
        if (e is null)
        {
            // Zero tells Track that no position is stored, so the next manual does not add the
            // distance covered since the last one.
            combo.prevPositionFrontWheel = Vector3.Zero;
            combo.prevPositionRearWheel = Vector3.Zero;
            return;
        }
        if (bike is null)
            return;
        if (combo.manualActive && bike.RearWheel is { } rear)
            combo.prevPositionRearWheel = Track(e, combo.prevPositionRearWheel, rear.Position);
        else if (combo.noseManualActive && bike.FrontWheel is { } front)
            combo.prevPositionFrontWheel = Track(e, combo.prevPositionFrontWheel, front.Position);
    }

    // Returns the wheel position to keep: moved on only by movement that counts.
    private Vector3 Track(Combo.LogEvent e, Vector3 stored, Vector3 now)
    {
        if (stored == Vector3.Zero)
            return now;
        var delta = now - stored;
        float d = delta.Length();
        if (d <= 0f)
            return stored;
        float along = Vector3.Dot(delta / d, bike!.FrameRight);
        bool fakieNow = bike.IsFakie;
        // Movement counts only in the direction that matches the bike's present fakie state, and
        // only while that state equals the one the event began with.
        bool counts = (!fakieNow && along < 0f && !e.fakie) || (fakieNow && along > 0f && e.fakie);
        // Keeping the old position stops ground from being counted twice: after rolling to 6 m and
        // back to 5.8, moving on to 6.5 adds 0.5, not 0.7.
        if (!counts)
            return stored;
        e.distance += d;
        return now;
    }

    public void FinishCombo()
    {
        LogGroundTrickEnd();
        EndAirTrickLength();
        if (ActiveCombo is not null)
            ComboLog.Add(ActiveCombo);
        ActiveCombo = null;
    }

    public void DiscardCombo()
    {
        Log.Debug("DataLogger :: Removing empty combo");
        EndAirTrickLength();
        ActiveCombo = null;
    }

    // An air trick still held when its combo ends is as long as it was then: its end time is set,
    // so what the report and the challenges read afterwards no longer grows. It stays the combo's
    // current air trick no longer; ending it later (LogTrickEnd) finds no combo and does nothing.
    private void EndAirTrickLength()
    {
        var combo = ActiveCombo;
        var e = combo?.activeAirTrick;
        if (combo is null || e is null)
            return;
        if (e.endTime == 0f)
            e.endTime = Math.Max(GetRunTime(), float.Epsilon);
        combo.activeAirTrick = null;
    }
}
