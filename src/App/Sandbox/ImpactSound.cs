using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Physics;

namespace Kavel.App.Sandbox;

/// <summary>Plays a thud when its body hits something, louder the harder the hit.</summary>
public sealed class ImpactSound : Behaviour
{
    private static AudioClip? thud;
    private AudioSource? source;
    private float lastPlayed = -1f;

    /// <summary>Impact speed (m/s) below which nothing is heard.</summary>
    public float Threshold { get; set; } = 1.2f;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 0.7f;
        source.MinDistance = 4f;
        source.MaxDistance = 60f;
        thud ??= MakeThud();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        float speed = collision.relativeVelocity.Length();
        // One thud per bounce, not one per contact of the same landing.
        if (speed < Threshold || source is null || Time.GameTime - lastPlayed < 0.12f)
            return;
        lastPlayed = (float)Time.GameTime;
        source.Pitch = 0.8f + Math.Clamp(1f / MathF.Max(0.5f, Transform.LossyScale.X), 0.4f, 1.4f) * 0.3f;
        source.PlayOneShot(thud, Math.Clamp(speed / 8f, 0.15f, 1f));
    }

    /// <summary>A short knock: a falling low sine under a burst of soft noise.</summary>
    private static AudioClip MakeThud()
    {
        const int rate = 44100;
        var samples = new float[rate / 4];
        uint n = 12345;
        float lp = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float body = MathF.Sin(2 * MathF.PI * (70f + 90f * MathF.Exp(-t * 30f)) * t) * MathF.Exp(-t * 18f);
            n ^= n << 13;
            n ^= n >> 17;
            n ^= n << 5;
            float white = (n >> 8) / 8388608f - 1f;
            lp += (white - lp) * 0.25f;
            float click = lp * MathF.Exp(-t * 60f);
            samples[i] = 0.8f * body + 0.5f * click;
        }
        return AudioClip.Create("Thud", samples, 1, rate);
    }
}
