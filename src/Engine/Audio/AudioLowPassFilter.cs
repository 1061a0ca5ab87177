namespace Kavel.Engine.Audio;

/// <summary>Low-pass filter on an audio source's scene object: filters everything the sources there play.</summary>
public sealed class AudioLowPassFilter : Behaviour
{
    private float cutoff = 5000f;
    private float q = 1f;

    /// <summary>Cut-off in hertz (10 … 22000; 22000 passes everything).</summary>
    public float CutoffFrequency
    {
        get => cutoff;
        set => cutoff = float.IsNaN(value) ? AudioMixer.OpenCutoff : Math.Clamp(value, 10f, AudioMixer.OpenCutoff);
    }

    /// <summary>Resonance at the cut-off: 0.7 flat, higher values ring.</summary>
    public float LowpassResonanceQ
    {
        get => q;
        set => q = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 10f);
    }

    /// <summary>The cut-off in effect: open while the filter is disabled.</summary>
    internal float EffectiveCutoff => IsActiveAndEnabled ? cutoff : AudioMixer.OpenCutoff;

    protected override void Awake()
    {
        foreach (var source in SceneObject.GetComponents<AudioSource>())
            source.Filter = this;
    }

    protected override void OnDestroy()
    {
        foreach (var source in SceneObject.GetComponents<AudioSource>())
            if (source.Filter == this)
                source.Filter = null;
    }
}
