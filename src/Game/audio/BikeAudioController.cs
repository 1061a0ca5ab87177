using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;
using Kavel.Game.Input;

namespace Kavel.Game.Audio;

/// <summary>The bike's continuous sounds: tyre roll by ground material and wheel speed, freehub ticking, and the crash.</summary>
/// <remarks>
/// Everything is written as exposed parameters of <see cref="freewheelMixer"/> (volumes in dB,
/// −80 silent); the clips and the routing behind them are authored on the rig and the mixer.
/// The wheel speed is read each physics step; the mixer values follow each frame.
/// </remarks>
public sealed partial class BikeAudioController : Behaviour, IBikeAudio
{
    public const string MIXER_PARAM_TYRE_VOL = "TyreVol";
    public const string MIXER_PARAM_TYRE_PITCH = "TyrePitch";
    public const string MIXER_PARAM_FREE_MASTER = "FreeMasterVol";
    public const string MIXER_PARAM_SPEED1_VOL = "Speed1Vol";
    public const string MIXER_PARAM_SPEED2_VOL = "Speed2Vol";
    public const string MIXER_PARAM_SPEED3_VOL = "Speed3Vol";
    public const string MIXER_PARAM_SPEED1_PITCH = "Speed1Pitch";
    public const string MIXER_PARAM_SPEED2_PITCH = "Speed2Pitch";
    public const string MIXER_PARAM_SPEED3_PITCH = "Speed3Pitch";

    /// <summary>Silence, in decibels.</summary>
    public const float Silent = -80f;

    /// <summary>The freehub's level while it ticks, in decibels.</summary>
    public const float FreehubMasterVol = -24f;

    /// <summary>Volume of the crash clip.</summary>
    public const float CrashVolume = 0.7f;

    public AudioMixer? freewheelMixer;
    public AudioClip[]? bikeCrash;
    public AudioSource? crashAudioSource;
    public AudioSource? tyreAudioSource;
    public AudioSurfaceDef[] surfaces = [];
    public float wheelVelocityReadout;
    public PhysicMaterial? currentSurface;
    public BikeController? bikeController;
    public WheelController? frontWheelController;
    public WheelController? rearWheelController;
    public AudioSurfaceDef? activeSurface;
    public float noiseSampleTime;

    // Sound only: the pick never feeds back into the ride.
    private readonly Random crashPick = new(17);

    /// <summary>Crash clips started since set-up.</summary>
    public int CrashCount { get; private set; }

    // The coordinator sets the bike audio up with the rest of the bike; the rig carries it beside the coordinator.
    protected override void Awake()
    {
        if (SceneObject.GetComponentInParent<BikeController>() is { } coordinator)
            coordinator.audioController ??= this;
    }

    public void Init(BikeController controller)
    {
        bikeController = controller;
        var physics = controller.pBikeControl;
        rearWheelController = physics?.RearWheel as WheelController;
        frontWheelController = physics?.FrontWheel as WheelController;
        controller.OnCrash.Add(PlayCrashFX);
        // Decoded now, with the rest of the set-up, rather than on the first touch of each surface mid-ride.
        foreach (var surface in surfaces)
            Preload(surface?.tyreSound);
        foreach (var clip in bikeCrash ?? [])
            Preload(clip);
        foreach (var wheel in new[] { rearWheelController, frontWheelController })
            foreach (var clip in (wheel?.SFXImpactClip ?? []).Concat(wheel?.SFXImpactClipHard ?? []))
                Preload(clip);
    }

    private static void Preload(AudioClip? clip)
    {
        try
        {
            clip?.Preload();
        }
        catch (InvalidDataException e)
        {
            Log.Error($"BikeAudioController :: {e.Message}");
        }
    }

    protected override void OnDestroy() => bikeController?.OnCrash.Remove(PlayCrashFX);

    protected override void FixedUpdate()
    {
        float rear = rearWheelController?.MyRigidbody?.angularVelocity.Length() ?? 0f;
        float front = frontWheelController?.MyRigidbody?.angularVelocity.Length() ?? 0f;
        wheelVelocityReadout = MathF.Max(rear, front);
        // The text is made only when a readout will show it: steps allocate nothing otherwise.
        if (GlobalSettings.DebugLog && GameManager.Instance is { showDebugReadout: true } gm)
            gm.AddDebugReadout("Rear wheel velocity readout :", wheelVelocityReadout.ToString("0.0"));
    }

    protected override void Update()
    {
        bool onGround = bikeController?.pBikeControl?.OnGround ?? false;
        if (onGround && surfaces.Length > 0)
            ChooseSurface();
        UpdateTyre(onGround, Time.FrameDeltaTime);
        UpdateFreehub();
    }

    /// <summary>Plays a crash clip, and the sound "Bad" unless the run has finished.</summary>
    public void PlayCrashFX()
    {
        // An empty clip table plays no crash clip; "Bad" still tells the player.
        if (crashAudioSource is not null && bikeCrash is { Length: > 0 } clips)
        {
            crashAudioSource.PlayOneShot(clips[crashPick.Next(clips.Length)], CrashVolume);
            CrashCount++;
        }
        Log.Debug("Crash SFX");
        if (GameManager.Instance is not { RunFinished: true })
            AudioManager.PlaySound("Bad");
    }

    /// <summary>Freehub layer gain 0…1 at rear-wheel speed <paramref name="w"/>: eases in from start to peak, full to end, cut at end.</summary>
    public static float LayerGain(float w, float start, float peak, float end)
    {
        float t;
        if (w < peak)
            t = (w - start) / (peak - start);
        else if (w < end)
            t = 1f + (w - peak) / (end - peak);
        else
            t = 0f;
        return MathF.Sin(Mathf.Clamp01(t) * MathF.PI / 2f);
    }

    private void ChooseSurface()
    {
        var wheel = rearWheelController is { IsOnTheGround: true } ? rearWheelController : frontWheelController;
        if (wheel is null)
            return;
        var material = wheel.groundMaterial;
        if (material is null)
        {
            Log.Debug("AUDIO CONTROLLER :: Object missing physic material");
            return;
        }
        if (material == currentSurface)
            return;
        currentSurface = material;
        activeSurface = null;
        foreach (var entry in surfaces)
        {
            if (entry is not null && entry.physicMaterial == material)
            {
                activeSurface = entry;
                break;
            }
        }
        if (activeSurface is null)
            Log.Debug("AUDIO CONTROLLER :: No audio surface defined for material (" + material.Name + ")");
    }

    private void UpdateTyre(bool onGround, float dt)
    {
        var mixer = freewheelMixer;
        float r = wheelVelocityReadout;
        if (onGround && activeSurface is { } surface)
        {
            noiseSampleTime += 2f * dt;
            float n = Mathf.Clamp01(PerlinNoise.Sample(0f, noiseSampleTime) + 0.5f) * MathF.Sin(Mathf.Clamp01((r - 10f) / 50f) * MathF.PI / 2f);
            mixer?.SetFloat(MIXER_PARAM_TYRE_VOL, surface.minVol + (surface.maxVol - surface.minVol) * Mathf.Clamp01(n));
            mixer?.SetFloat(MIXER_PARAM_TYRE_PITCH, surface.minPitch + Mathf.Clamp01(r / 50f) * (surface.maxPitch - surface.minPitch));
            if (tyreAudioSource is { } source)
            {
                source.Clip = surface.tyreSound;
                if (!source.IsPlaying)
                    source.Play();
            }
        }
        else
        {
            mixer?.SetFloat(MIXER_PARAM_TYRE_VOL, Silent);
        }
    }

    private void UpdateFreehub()
    {
        var mixer = freewheelMixer;
        if (mixer is null)
            return;
        if (InputManager.PedalPressed && rearWheelController is { IsOnTheGround: true })
        {
            mixer.SetFloat(MIXER_PARAM_FREE_MASTER, Silent);
            mixer.SetFloat(MIXER_PARAM_SPEED1_VOL, Silent);
            mixer.SetFloat(MIXER_PARAM_SPEED2_VOL, Silent);
            mixer.SetFloat(MIXER_PARAM_SPEED3_VOL, Silent);
            return;
        }
        float w = rearWheelController?.MyRigidbody?.angularVelocity.Length() ?? 0f;
        float r = wheelVelocityReadout;
        mixer.SetFloat(MIXER_PARAM_FREE_MASTER, FreehubMasterVol);
        mixer.SetFloat(MIXER_PARAM_SPEED1_VOL, LayerGain(w, 0f, 10f, 35f) * 75f - 80f);
        mixer.SetFloat(MIXER_PARAM_SPEED2_VOL, LayerGain(w, 5f, 20f, 60f) * 80f - 80f);
        mixer.SetFloat(MIXER_PARAM_SPEED3_VOL, LayerGain(w, 10f, 40f, 80f) * 85f - 80f);
        mixer.SetFloat(MIXER_PARAM_SPEED1_PITCH, 0.8f + 0.4f * Mathf.Clamp01(r / 35f));
        mixer.SetFloat(MIXER_PARAM_SPEED2_PITCH, 0.8f + 0.4f * Mathf.Clamp01((r - 5f) / 55f));
        mixer.SetFloat(MIXER_PARAM_SPEED3_PITCH, 0.8f + 0.6f * Mathf.Clamp01((r - 10f) / 70f));
    }
}
