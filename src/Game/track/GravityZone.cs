using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Physics;
using Kavel.Engine.Rendering;
using Kavel.Game.Levels;

namespace Kavel.Game.Track;

/// <summary>Turns the world's gravity while the bike is inside, and publishes its direction for the bike and the camera.</summary>
/// <remarks>
/// Gravity is global: the last zone entered sets it, the first one left (or destroyed, as on a
/// scene change) puts the default back.
/// </remarks>
public sealed class GravityZone : TriggerZoneObject
{
    private static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>Gravity inside the zone in the riding plane, m/s².</summary>
    public Vector2 newGravity;
    public MeshRenderer? effectMesh;
    public bool playAudio;
    public AudioSource? audioSource;
    public Vector3 defaultGravity = new(0f, -9.81f, 0f);

    public static Vector3 normalisedGravity = Down;

    static GravityZone() => Runtime.Created += static _ => normalisedGravity = Down;

    /// <summary>The current unit gravity direction in the riding plane (world frame); (0, −1, 0) outside every zone.</summary>
    public static Vector3 GravityDirection => normalisedGravity;

    /// <summary>Where the flow arrows point: the angle of the zone's gravity from straight down, radians.</summary>
    public float EffectDirection
    {
        get
        {
            var d = newGravity.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(newGravity);
            return MathF.Atan2(d.X, -d.Y);
        }
    }

    protected override void Awake()
    {
        if (effectMesh is not null)
        {
            float angle = EffectDirection;
            // its own copy: the flow values are this zone's, not every holder's of the shared material
            var material = new Material(effectMesh.SharedMaterial);
            effectMesh.SharedMaterial = material;
            material.SetFloat("_Direction", angle);
            material.SetFloat("_Speed", MathF.Min(newGravity.Length(), 8f));
            Log.Always("Dir = " + angle);
        }
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnBikeEnter(Collider other)
    {
        ZoneLog.Record(this);
        Kavel.Engine.Physics.Physics.gravity = new Vector3(newGravity.X, newGravity.Y, 0f);
        var g = new Vector3(newGravity.X, newGravity.Y, 0f);
        normalisedGravity = g.LengthSquared() <= 1e-10f ? Vector3.Zero : Vector3.Normalize(g);
        if (playAudio)
            audioSource?.Play();
    }

    protected override void OnBikeExit(Collider other) => Restore();

    // A reload or scene change with the bike inside never leaves the next run in turned gravity.
    protected override void OnDestroy() => Restore();

    private void Restore()
    {
        Kavel.Engine.Physics.Physics.gravity = defaultGravity;
        normalisedGravity = Down;
    }
}
