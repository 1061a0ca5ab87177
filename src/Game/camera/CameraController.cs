using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Engine.Rendering;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;
using EngineCamera = Kavel.Engine.Rendering.Camera;

namespace Kavel.Game.Cameras;

/// <summary>The ride camera rig: follows the bike from the side of the track, leads it, looks ahead onto the terrain.</summary>
/// <remarks>
/// <para>Each physics step it samples a point near the rider's centre of mass and a look point,
/// found by casting a ray down onto the terrain ahead of the bike. Each frame it eases the rig
/// towards a spot beside the bike that pulls back with speed and height, turns towards the look
/// point and eases the field of view. Camera zones override position, look and field of view;
/// a crash switches to a view from above the rider.</para>
/// <para>The rig's child holds the rendering camera. The bike is the run's coordinator's, or a
/// physics bike assigned directly (tools, tests).</para>
/// </remarks>
public sealed partial class CameraController : SingleInstanceBehaviour<CameraController>
{
    /// <summary>Height of the rig above the smoothed bike point (and above an override offset).</summary>
    public const float verticalPosAdjust = 0.9f;

    /// <summary>Height of the look point above the smoothed look point.</summary>
    public const float verticalLookAjust = 0.3f;

    /// <summary>Length of the look ray.</summary>
    public const float LookRayLength = 20f;

    public float trackingSpeed = 5f;
    public float verticalTrackingSpeed = 3f;
    public float distanceRange = 10f;
    public float heightLookAmount = 0.2f;
    public float forwardLookAmount = 0.2f;
    public float lookAtSpeed = 0.5f;

    public BikeController? bike;

    /// <summary>The simulated bike sampled; taken from <see cref="bike"/> when unset.</summary>
    public PhysicsBikeController? physicsBike;

    public Transform? target;
    public EngineCamera? myCamera;
    public Vector3 targetCameraPos;
    public Vector3 rayTargetPoint;
    public Vector3 lookAtTarget;
    public Vector3 lerpPos;
    public Vector3 overridePos;
    public Transform? fixedCameraPos;
    public float camZ;
    public float minZ;
    public float maxZ;
    public float lookSpeed;
    public float trackSpeed;
    public float verticalTrackSpeed;
    public float startingFoV;
    public float targetFoV;
    public float lerpFoV;
    public float lookTargetHeight;
    public bool initialised;
    public bool runFinished;
    public bool overrideCam;
    public bool fpsCam;
    public Vector2 lookOffset;
    public Vector3 offsetTarget;
    public Vector2 screenCentre;
    public float tilt;
    public Vector3 forwardOffset = new(-2f, 0f, 0f);
    public Vector3 bikeCOM;
    public float distance;
    public Vector3 lookAtDirection;

    /// <summary>The steady-cam preference: roll the camera against the device tilt.</summary>
    public bool useSteadyCam;

    /// <summary>Which side of the riding plane the camera watches from: +1 (+z) or -1 (-z).</summary>
    /// <remarks>Taken at start-up from where the scene placed the rig relative to the bike, so a level
    /// dressed to be seen from -z is watched from there; a rig placed on the bike's plane keeps +z.</remarks>
    public float cameraSide = 1f;

    /// <summary>Root of the rider's loose crash body, when the rider provides one; the rider body otherwise.</summary>
    public Transform? crashBody;

    private Action? crashHandler;
    private Action? levelCompleteHandler;
    private BikeController? subscribedBike;
    private IBikeHost? subscribedHost;

    public SmoothPhysAttach smoothBikePos { get; } = new();

    public SmoothPhysAttach smoothLookPos { get; } = new();

    /// <summary>Device tilt, -1..1, from the touch controls.</summary>
    public float Tilt
    {
        get => tilt;
        set => tilt = Mathf.Clamp(value, -1f, 1f);
    }

    /// <summary>The field of view the camera eases towards.</summary>
    public float TargetFoV
    {
        get => targetFoV;
        set => targetFoV = value;
    }

    /// <summary>The followed bike has crashed.</summary>
    public bool BikeCrashed => bike?.Crashed ?? physicsBike?.bikeController?.Crashed ?? false;

    protected override void FixedUpdate()
    {
        if (!initialised && !Init())
            return;
        SampleBike();
    }

    protected override void LateUpdate()
    {
        if (initialised && !fpsCam)
            FollowFrame(Time.DeltaTime);
    }

    protected override void OnDisable()
    {
        if (!initialised)
            return;
        if (crashHandler is not null)
        {
            subscribedBike?.OnCrash.Remove(crashHandler);
            if (subscribedHost is not null && levelCompleteHandler is not null)
                subscribedHost.RemoveHandlers(crashHandler, levelCompleteHandler);
        }
        subscribedBike = null;
        subscribedHost = null;
    }

    /// <summary>Start-up; false (and retried next step) while there is no bike to follow.</summary>
    private bool Init()
    {
        bike ??= GameManager.Instance?.BikeController;
        if (physicsBike is null && bike is not null)
            physicsBike = bike.pBikeControl as PhysicsBikeController ?? bike.SceneObject.GetComponentInChildren<PhysicsBikeController>();
        if (physicsBike is null || physicsBike.IsDestroyed)
            return false;

        target = physicsBike.bikeAnchor?.Transform ?? physicsBike.frameRB?.Transform ?? physicsBike.Transform;
        float authoredDepth = Transform.Position.Z - target.Position.Z;
        if (MathF.Abs(authoredDepth) > 0.5f)
            cameraSide = MathF.Sign(authoredDepth);
        Transform.Position = target.Position + SideOffset(new Vector3(0f, 0f, 1.5f));
        Face(target.Position - Transform.Position);

        myCamera ??= SceneObject.GetComponentInChildren<EngineCamera>();
        startingFoV = targetFoV = lerpFoV = myCamera?.FieldOfView ?? 60f;

        camZ = Transform.Position.Z;
        maxZ = distanceRange + 2f;
        minZ = 2f;
        lookSpeed = lookAtSpeed * 0.6f;
        trackSpeed = trackingSpeed;
        verticalTrackSpeed = verticalTrackingSpeed * 0.8f;
        lerpPos = Transform.Position;
        var pixels = myCamera?.PixelRect ?? new Rect(0, 0, Screen.Width, Screen.Height);
        screenCentre = new Vector2(pixels.Width, pixels.Height) * 0.5f;

        crashHandler ??= DoCrash;
        levelCompleteHandler ??= static () => { };
        if (bike is not null)
        {
            bike.OnCrash.Add(crashHandler);
            subscribedBike = bike;
        }
        else if (physicsBike.bikeController is { } host)
        {
            host.AddHandlers(crashHandler, levelCompleteHandler);
            subscribedHost = host;
        }
        initialised = true;
        return true;
    }

    /// <summary>An offset authored for the +z side, turned to the side this camera watches from.</summary>
    public Vector3 SideOffset(Vector3 offset) => new(offset.X, offset.Y, offset.Z * cameraSide);

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }

    private void Face(Vector3 direction)
    {
        var forward = SafeNormalize(direction);
        if (forward != Vector3.Zero)
            Transform.Rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
    }
}
