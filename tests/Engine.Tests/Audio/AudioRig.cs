/*
 * Gives audio tests a headless runtime whose mixer output can be pulled into an array and
 * measured. A test makes a source with a generated clip, plays it, calls Render and checks samples
 * or the RMS level. Each Render call continues from where the last one stopped, because the audio
 * system keeps the playback state. Disposing the rig disposes the runtime.
 */
using Kavel.Engine.Audio;

namespace Kavel.Engine.Tests.Audio;

/// <summary>A headless runtime with helpers to make sources and measure what the mixer renders.</summary>
internal sealed class AudioRig : IDisposable
{
    public AudioRig(double fps = 60)
    {
        // The runtime comes first because AudioSystem.Current is read straight after it and must
        // not be null by then.
        Runtime = new Runtime(new HeadlessBackend(fps));
        System = AudioSystem.Current!;
    }

    public Runtime Runtime { get; }

    public AudioSystem System { get; }

    public int Rate => System.SampleRate;

    public void Dispose() => Runtime.Dispose();

    public AudioSource Source(AudioClip? clip = null, AudioMixerGroup? group = null, bool loop = false)
    {
        var source = new SceneObject("source").AddComponent<AudioSource>();
        // Turned off before the clip is assigned, so sound starts only when a test calls Play.
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = loop;
        source.OutputAudioMixerGroup = group;
        return source;
    }

    /// <summary>Renders <paramref name="seconds"/> of output, interleaved stereo.</summary>
    public float[] Render(double seconds)
    {
        // The frame count is cut to a whole number before doubling, so the buffer always holds
        // complete left and right pairs.
        var buffer = new float[(int)(seconds * Rate) * 2];
        System.Render(buffer);
        return buffer;
    }

    /// <summary>
    /// With a constant signal, any output sample directly shows the product of the gains applied to
    /// it.
    /// </summary>
    public static AudioClip Constant(float value, float seconds = 1f, int rate = 48000) =>
        AudioClip.Create("dc", Enumerable.Repeat(value, (int)(seconds * rate)).ToArray(), 1, rate);

    public static AudioClip Sine(float frequency, float seconds = 1f, float amplitude = 0.5f, int rate = 48000) =>
        AudioClip.Create("sine", Enumerable.Range(0, (int)(seconds * rate))
            .Select(i => amplitude * MathF.Sin(2f * MathF.PI * frequency * i / rate)).ToArray(), 1, rate);

    /// <summary>Root mean square of one channel (0 left, 1 right) from <paramref name="skipSeconds"/> on.</summary>
    public float Rms(float[] stereo, int channel = 0, double skipSeconds = 0.02)
    {
        int start = (int)(skipSeconds * Rate);
        double sum = 0;
        int n = 0;
        for (int f = start; f < stereo.Length / 2; f++, n++)
            sum += stereo[2 * f + channel] * (double)stereo[2 * f + channel];
        // A skip that covers the whole buffer leaves no frames and gives 0 instead of dividing by
        // zero.
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    public static AudioMixer Mixer()
    {
        var mixer = new AudioMixer { Name = "Test" };
        mixer.AddGroup("Master");
        mixer.AddGroup("SFX", "Master");
        mixer.AddGroup("Music", "Master");
        mixer.ExposeParameter("MasterVol", "Master", AudioMixerGroupProperty.Volume);
        mixer.ExposeParameter("SFXVol", "SFX", AudioMixerGroupProperty.Volume);
        mixer.ExposeParameter("SFXPitch", "SFX", AudioMixerGroupProperty.Pitch);
        // This name drives the Master group's low-pass cutoff, not a speed or pitch.
        mixer.ExposeParameter("MasterSlowMo", "Master", AudioMixerGroupProperty.LowpassCutoff);
        return mixer;
    }
}
