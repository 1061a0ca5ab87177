/*
 * Stands in for the bike that rider code reads its state from. Tests set the properties by hand,
 * and InvokeCrash marks the crash and runs the registered handlers synchronously.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bike.Rider;

namespace Kavel.Game.Tests.Rider;

/// <summary>A bike the test sets by hand; counts crash invocations and runs the handlers like the coordinator's list.</summary>
internal sealed class FakeRiderHost : IRiderHost
{
    private readonly List<Action> handlers = new();

    public bool Crashed { get; set; }
    public bool IsTeleporting { get; set; }
    public bool IsFakie { get; set; }
    public bool IsInverted { get; set; }
    public bool IsManual { get; set; }
    public bool IsNoseManual { get; set; }
    public float Speed { get; set; }
    public float BikeAngle { get; set; }
    public float ManualMaxThreshold { get; set; } = 0.9f;
    public bool IsPumping { get; set; }
    public bool IsPedalling { get; set; }
    public float RiderYPosPerc { get; set; }
    public Vector3 CrashVelocity { get; set; }
    public float SpinTipAmount { get; set; }
    public int TerrainLayer { get; set; } = Layers.GetMask("Terrain");
    public int Crashes { get; private set; }
    public int HandlerCount => handlers.Count;

    public void InvokeCrash()
    {
        // Every call counts, even when already crashed, so a test can detect repeated crashes.
        Crashes++;
        // Set before the handlers run, so they already see the crashed state.
        Crashed = true;
        // Iterates over a copy, because a handler may add or remove handlers while it runs.
        foreach (var h in handlers.ToArray())
            h();
    }

    public void AddCrashHandler(Action handler) => handlers.Add(handler);

    public void RemoveCrashHandler(Action handler) => handlers.Remove(handler);
}
