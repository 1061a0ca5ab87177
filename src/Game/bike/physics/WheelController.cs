using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Physics;
using Kavel.Game.Core;

namespace Kavel.Game.Bike.Physics;

/// <summary>
/// One physics wheel: drives and brakes through its axle hinge's motor, holds the ground contact
/// its detector reports and the surface last touched.
/// </summary>
public sealed class WheelController : Behaviour, IBikeWheel
{
    public float minPedalForce;
    public float maxPedalForce;
    public float maxPedalSpeed;
    public float minImpactSFXForce = 20f;
    public float maxImpactSFXForce = 200f;
    public PhysicMaterial? groundMaterial;
    public PhysicMaterial? tyreMaterial;
    public SceneObject? particleTemplate;
    public float brakeForce;
    public float hardImpactClipThreshold;
    public AudioClip[]? SFXImpactClip;
    public AudioClip[]? SFXImpactClipHard;

    /// <summary>Share of bike and rider, kg, this wheel stops when it lands.</summary>
    public float landingMass = 45f;
    public HingeJoint? joint;
    public JointMotor pedallingMotor;
    public JointMotor brakeMotor;
    public float pedalForceLerp;

    private SphereCollider? sphereCollider;
    private SceneObject? particleInstance;
    private Vector3 gravityDirection = -Vector3.UnitY;
    private AudioSource? impactSource;
    private int groundTriangle = -1;
    // Audio only: the pick never feeds back into the ride, so a fixed seed is enough.
    private readonly Random impactPick = new(8);

    /// <summary>Last impact: its normalised volume and whether the hard clips were chosen.</summary>
    public (float Volume, bool Hard) LastImpact { get; private set; }

    /// <summary>Number of impacts loud enough to be heard since set-up.</summary>
    public int ImpactCount { get; private set; }

    public Rigidbody? MyRigidbody { get; private set; }

    /// <summary>The tyre collider.</summary>
    public SphereCollider? MyCollider => sphereCollider ??= GetComponent<SphereCollider>();

    /// <summary>Normal of the last collision; zero after the wheel leaves the ground.</summary>
    public Vector3 CollisionNormal { get; private set; }

    public bool IsOnTheGround { get; private set; }

    /// <summary>The terrain collider last touched.</summary>
    public Collider? GroundCollider { get; private set; }

    public bool IsPedalling { get; set; }

    bool IBikeWheel.IsGrounded => IsOnTheGround;

    /// <summary>World position of the wheel's centre.</summary>
    public Vector3 Position => MyRigidbody?.position ?? Transform.Position;

    public bool IsBraking { get; set; }

    /// <summary>Hinge speed, revolutions per second.</summary>
    public float Speed { get; private set; }

    /// <summary>Dirt-spray speed input of the last step: wheel speed on the ground (doubled while braking), 0 in the air.</summary>
    public float SpraySpeed { get; private set; }

    /// <summary>Gravity direction used to place the spray at the contact point.</summary>
    public Vector3 GravityDirection { get => gravityDirection; set => gravityDirection = value; }

    public void Init()
    {
        MyRigidbody = GetComponent<Rigidbody>();
        joint = GetComponent<HingeJoint>();
        impactSource = GetComponent<AudioSource>();
        if (MyCollider is { } c)
            c.sharedMaterial = tyreMaterial;
        if (joint is null)
            Log.Debug("WheelController :: No joint");

        pedallingMotor = new JointMotor { force = minPedalForce, targetVelocity = maxPedalSpeed, freeSpin = true };
        brakeMotor = new JointMotor { force = brakeForce, targetVelocity = 0f, freeSpin = false };
        if (MyRigidbody is not null)
            MyRigidbody.maxAngularVelocity = 500f;
        if (particleTemplate is not null)
            particleInstance = SceneObject.Instantiate(particleTemplate);
    }

    protected override void FixedUpdate()
    {
        var rb = MyRigidbody;
        if (rb is null || joint is null)
            return;
        float dt = Time.DeltaTime;
        bool pedalOnGround = IsPedalling && IsOnTheGround;

        if (pedalOnGround)
        {
            if (pedalForceLerp < 1f)
            {
                pedalForceLerp += 0.3f * dt;
                pedallingMotor.force = minPedalForce + (maxPedalForce - minPedalForce) * Mathf.Clamp01(pedalForceLerp);
            }
        }
        else
        {
            pedallingMotor.force = minPedalForce;
            pedalForceLerp = 0f;
        }

        if (pedalOnGround)
        {
            rb.angularDrag = 0.2f;
            ApplyPedalMotor(rb, joint);
        }
        else if (IsBraking)
        {
            if (IsOnTheGround)
                rb.angularDrag = 2f * brakeForce;
            else
            {
                rb.angularDrag = 0.2f;
                rb.drag = 0.2f;
            }
            joint.motor = brakeMotor;
            joint.useMotor = true;
        }
        else
        {
            rb.angularDrag = 0.2f;
            rb.drag = 0.2f;
            joint.useMotor = false;
        }

        float radius = MyCollider?.radius ?? 0f;
        if (particleInstance is not null)
            particleInstance.Transform.Position = Transform.Position + gravityDirection * (radius - 0.05f);
        SpraySpeed = IsOnTheGround ? rb.velocity.Length() * (IsBraking ? 2f : 1f) : 0f;

        Speed = joint.velocity / 360f;

        // Ground whose stretches differ (a track of dirt and wood in one mesh): the surface under the tyre.
        if (IsOnTheGround && GroundCollider is MeshCollider { HasTriangleMaterials: true } mesh)
            groundMaterial = mesh.MaterialAt(Transform.Position + gravityDirection * radius, ref groundTriangle);
    }

    /// <summary>Share of the pedal target speed over which the pedalling torque fades out: the freewheel.</summary>
    public const float FreewheelBand = 0.12f;

    // A freewheel only pushes. The hinge motor holds its target both ways, so its torque fades to
    // nothing over the last FreewheelBand of the target, judged on the wheel's own spin (the light
    // swing arm it hangs on jitters too much to judge by): a wheel that gravity spins faster, rolling
    // downhill, runs on past the pedal target and is never held back.
    private void ApplyPedalMotor(Rigidbody rb, HingeJoint hinge)
    {
        var m = pedallingMotor;
        float target = m.targetVelocity;
        var axis = Vector3.Normalize(Vector3.Transform(hinge.axis, rb.rotation));
        float spin = Vector3.Dot(rb.angularVelocity, axis) * (180f / MathF.PI);
        float share = FreewheelShare(spin, target);
        if (share <= 0f)
        {
            hinge.useMotor = false;
            return;
        }
        m.force *= share;
        m.freeSpin = false;
        hinge.motor = m;
        hinge.useMotor = true;
    }

    /// <summary>Share 0…1 of the pedalling torque at hinge speed <paramref name="spin"/> toward <paramref name="target"/> (degrees per second).</summary>
    public static float FreewheelShare(float spin, float target) =>
        target == 0f ? 0f : Mathf.Clamp01((target - spin) / target / FreewheelBand);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount > 0)
            CollisionNormal = collision.GetContact(0).normal;
        float impulse = LandingImpulse(collision.impulse, collision.relativeVelocity, CollisionNormal, landingMass);
        if (ImpactVolume(impulse, minImpactSFXForce, maxImpactSFXForce) is float mag)
        {
            bool hard = mag >= hardImpactClipThreshold;
            LastImpact = (mag, hard);
            ImpactCount++;
            var clips = hard ? SFXImpactClipHard : SFXImpactClip;
            if (impactSource is not null && clips is { Length: > 0 })
                impactSource.PlayOneShot(clips[impactPick.Next(clips.Length)], mag);
        }
    }

    /// <summary>Called by the ground detector when terrain contact starts or ends.</summary>
    public void UpdateGroundState(Collider? collider, bool state)
    {
        IsOnTheGround = state;
        if (state)
        {
            GroundCollider = collider;
            groundTriangle = -1;
            groundMaterial = collider is MeshCollider { HasTriangleMaterials: true } mesh
                ? mesh.MaterialAt(Transform.Position + gravityDirection * (MyCollider?.radius ?? 0f), ref groundTriangle)
                : collider?.sharedMaterial;
        }
        else
            CollisionNormal = Vector3.Zero;
    }

    /// <summary>
    /// Strength of a landing, N·s: the larger of the solver's impulse and the momentum the wheel's
    /// share of the bike brings in along the normal. Contacts start a step ahead of touching, so the
    /// solver's impulse on the first step is only a small part of the landing.
    /// </summary>
    public static float LandingImpulse(Vector3 impulse, Vector3 relativeVelocity, Vector3 normal, float landingMass)
    {
        float approach = MathF.Max(0f, Vector3.Dot(relativeVelocity, normal));
        return MathF.Max(impulse.Length(), approach * landingMass);
    }

    /// <summary>Impact volume 0…1 for an impulse, or null when it is too soft to be heard.</summary>
    public static float? ImpactVolume(float impulse, float minForce, float maxForce)
    {
        if (!(impulse > minForce))
            return null;
        return maxForce <= 0f ? 1f : Mathf.Clamp01(impulse / maxForce);
    }
}
