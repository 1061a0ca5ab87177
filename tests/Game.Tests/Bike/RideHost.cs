/*
 * Feeds scripted rider inputs to a physics bike and records what is reported back. Tests set the
 * public fields; Update copies pump, brake and pedal onto the bike and its wheels each frame,
 * while lean, gravity and the level's limits are exposed for reading through IBikeHost. In the
 * other direction, crash and trick calls fill the counters and logs that tests assert on. After a
 * crash Update stops passing inputs.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bike.Physics;

namespace Kavel.Game.Tests.Bike;

/// <summary>
/// Stands in for the bike coordinator in ride tests: holds scripted inputs, hands them to the
/// physics bike each frame as the coordinator does, keeps the crash list and records the trick log.
/// </summary>
public sealed class RideHost : Behaviour, IBikeHost
{
    private readonly List<Action> crashHandlers = [];
    private readonly List<Action> completeHandlers = [];

    public PhysicsBikeController? Bike;
    public float Lean;
    public bool Pedal;
    public bool Brake;
    public bool PumpHeld;
    public bool Spin;
    public bool Fakie = true;
    public bool Tricks;
    public float LevelTopSpeed = 20f;
    public Vector3 Gravity = -Vector3.UnitY;
    public readonly List<string> TrickLog = [];
    public readonly List<float> HopWeights = [];
    public int CrashCount;
    public bool ManualOpen;
    public bool NoseManualOpen;

    public float RotationInput => Lean;

    public bool Crashed { get; private set; }

    public bool SpinHeld => Spin;

    public bool AllowFakie => Fakie;

    /// <summary>
    /// A layer mask with the one terrain bit set, not the layer's index.
    /// </summary>
    public int TerrainLayer => 1 << Layers.Terrain;

    public float LevelMaxVelocity => LevelTopSpeed;

    public Vector3 GravityDirection => Gravity;

    public bool TricksActive => Tricks;

    public bool ComboShowsManual(bool nose) => nose ? NoseManualOpen : ManualOpen;

    public void InvokeCrash()
    {
        // A ride crashes once: later calls, including one made by a handler below, return here
        // because the flag is set before the handlers run.
        if (Crashed)
            return;
        Crashed = true;
        CrashCount++;
        // Looping over a copy lets a handler unregister itself without breaking the enumeration.
        foreach (var h in crashHandlers.ToArray())
            h();
    }

    public void CompleteLevel()
    {
        foreach (var h in completeHandlers.ToArray())
            h();
    }

    public int LevelCompleteHandlerCount => completeHandlers.Count;

    public void AddHandlers(Action onCrash, Action onLevelComplete)
    {
        crashHandlers.Add(onCrash);
        completeHandlers.Add(onLevelComplete);
    }

    public void RemoveHandlers(Action onCrash, Action onLevelComplete)
    {
        crashHandlers.Remove(onCrash);
        completeHandlers.Remove(onLevelComplete);
    }

    public void RemoveLevelCompleteHandler(Action onLevelComplete) => completeHandlers.Remove(onLevelComplete);

    public void BunnyHop(float weight) => HopWeights.Add(weight);

    public void LogSpin(BikeSpin kind) => TrickLog.Add(kind.ToString());

    public void LogGroundTrickStart(GroundTrick kind)
    {
        TrickLog.Add(kind + " start");
        // ComboShowsManual answers from these flags until LogGroundTrickEnd clears both.
        if (kind == GroundTrick.Manual)
            ManualOpen = true;
        else
            NoseManualOpen = true;
    }

    public void LogGroundTrickEnd()
    {
        TrickLog.Add("end");
        ManualOpen = NoseManualOpen = false;
    }

    public void ToggleVis(bool visible) { }

    public void TeleportCamera(bool hold) { }

    public float CameraDistance(Vector3 point) => 0f;

    protected override void Update()
    {
        if (Bike is null || Crashed)
            return;
        Bike.pump = PumpHeld;
        if (Bike.rearWheel is { } rear)
        {
            rear.IsBraking = Brake;
            // Pedalling needs the rear wheel on the ground and the pump released, so a held Pedal
            // stops driving in mid-air and resumes on contact.
            rear.IsPedalling = Pedal && rear.IsOnTheGround && !PumpHeld;
        }
        if (Bike.frontWheel is { } front)
            front.IsBraking = Brake;
        // Runs on each airborne frame while Spin stays set, not once per jump.
        if (Spin && !Bike.OnGround)
            Bike.DoSpin();
    }
}
