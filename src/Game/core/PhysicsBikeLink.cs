using System.Numerics;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Cameras;
using Kavel.Game.Input;
using Kavel.Game.Tricks;

namespace Kavel.Game.Core;

/// <summary>Joins the simulated bike to its coordinator: the bike as the run rules see it, the run as the bike sees it.</summary>
/// <remarks>
/// Parts the run cannot offer yet answer neutrally: a rider without a hop animation ignores the
/// hop, and without a ride camera it counts as already there.
/// </remarks>
public sealed class PhysicsBikeLink : IPhysicsBike, IBikeHost
{
    private readonly PhysicsBikeController bike;
    private readonly WheelLink? front;
    private readonly WheelLink? rear;
    private BikeController? owner;

    public PhysicsBikeLink(PhysicsBikeController bike)
    {
        this.bike = bike;
        front = bike.frontWheel is { } f ? new WheelLink(f) : null;
        rear = bike.rearWheel is { } r ? new WheelLink(r) : null;
    }

    /// <summary>A link over the rig's simulated bike, or null when it has none.</summary>
    public static PhysicsBikeLink? Find(BikeController rig) =>
        rig.GetComponentInChildren<PhysicsBikeController>() is { } b ? new PhysicsBikeLink(b) : null;

    public PhysicsBikeController Bike => bike;

    // The bike as the coordinator drives it.
    public void Init(BikeController controller)
    {
        owner = controller;
        bike.Init(this);
    }

    public bool pump
    {
        get => bike.pump;
        set => bike.pump = value;
    }

    public bool OnGround => bike.OnGround;

    public bool IsFakie => bike.IsFakie;

    public IBikeWheel? FrontWheel => front;

    public IBikeWheel? RearWheel => rear;

    public Vector3 FramePosition => bike.frameRB?.Transform.Position ?? bike.Transform.Position;

    public Vector3 FrameRight => bike.frameRB?.Transform.Right ?? bike.Transform.Right;

    public float GetHeight() => bike.GetHeight;

    public void DoShift(float z, float moveTime) => bike.DoShift(z, moveTime);

    public void DoSpin() => bike.DoSpin();

    // The run as the bike reads it.
    float IBikeHost.RotationInput => owner?.RotationInput ?? 0f;

    bool IBikeHost.Crashed => owner?.Crashed ?? false;

    bool IBikeHost.SpinHeld => InputManager.SpinPressed;

    bool IBikeHost.AllowFakie => GameManager.Instance?.AllowFakie ?? true;

    int IBikeHost.TerrainLayer => GameManager.Instance?.terrainLayer ?? Kavel.Engine.Layers.GetMask("Terrain");

    float IBikeHost.LevelMaxVelocity => GameManager.Instance?.LevelDef.maxVelocity ?? 5f;

    // Gravity zones turn the world's gravity; the bike follows it.
    Vector3 IBikeHost.GravityDirection
    {
        get
        {
            var g = Kavel.Engine.Physics.Physics.gravity;
            return g.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(g);
        }
    }

    // The rider's trick animation, judged at this step, says when a trick is still dangerous to land in; a rig without a rider falls back to the held trick.
    bool IBikeHost.TricksActive => owner?.riderControl is Kavel.Game.Bike.Rider.RiderController rider
        ? rider.TrickActive
        : owner?.GetActiveTrick is not null;

    bool IBikeHost.ComboShowsManual(bool nose)
    {
        var combo = owner?.MyDataLogger?.ActiveCombo;
        return combo is not null && (nose ? combo.noseManualActive : combo.manualActive);
    }

    void IBikeHost.InvokeCrash() => owner?.OnCrash.Invoke();

    void IBikeHost.AddHandlers(Action onCrash, Action onLevelComplete)
    {
        owner?.OnCrash.Add(onCrash);
        GameManager.Instance?.OnLevelComplete.Add(onLevelComplete);
    }

    void IBikeHost.RemoveHandlers(Action onCrash, Action onLevelComplete)
    {
        owner?.OnCrash.Remove(onCrash);
        GameManager.Instance?.OnLevelComplete.Remove(onLevelComplete);
    }

    void IBikeHost.RemoveLevelCompleteHandler(Action onLevelComplete) => GameManager.Instance?.OnLevelComplete.Remove(onLevelComplete);

    void IBikeHost.BunnyHop(float weight) => (owner?.riderControl as IBunnyHopRider)?.BunnyHop(weight);

    void IBikeHost.LogSpin(BikeSpin kind) => owner?.MyDataLogger?.LogSpin((DataLogger.BikeSpin)(int)kind);

    void IBikeHost.LogGroundTrickStart(GroundTrick kind) =>
        owner?.MyDataLogger?.LogGroundTrickStart((DataLogger.GroundTrick)(int)kind);

    void IBikeHost.LogGroundTrickEnd() => owner?.MyDataLogger?.LogGroundTrickEnd();

    void IBikeHost.ToggleVis(bool visible) => owner?.ToggleVis(visible);

    // The teleport's fixed view: offset (4, 4, 4), field of view 70, tracking the bike, no hard cut.
    void IBikeHost.TeleportCamera(bool hold)
    {
        var cam = CameraController.Instance;
        if (cam is null)
            return;
        if (hold)
            cam.OverrideCamPos(new Vector3(4f, 4f, 4f), 70f, true, false, Vector2.Zero);
        else
            cam.ResetCamPos(false);
    }

    float IBikeHost.CameraDistance(Vector3 point) =>
        CameraController.Instance is { } cam ? Vector3.Distance(cam.Transform.Position, point) : 0f;

    private sealed class WheelLink(WheelController wheel) : IBikeWheel
    {
        public bool IsBraking
        {
            get => wheel.IsBraking;
            set => wheel.IsBraking = value;
        }

        public bool IsPedalling
        {
            get => wheel.IsPedalling;
            set => wheel.IsPedalling = value;
        }

        public bool IsGrounded => wheel.IsOnTheGround;

        public Vector3 Position => wheel.Transform.Position;
    }
}
