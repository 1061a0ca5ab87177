namespace Kavel.Engine.Audio;

/// <summary>One playing instance of a clip: a source's main clip or one of its one-shots.</summary>
internal sealed class AudioVoice
{
    public AudioClip? Clip;
    public double Position;
    public float VolumeScale = 1f;
    public bool Active;
    public bool Paused;
    public bool OneShot;
    public long StartOrder;
    public float AppliedLeft = -1f;
    public float AppliedRight = -1f;

    public void Start(AudioClip clip, float volumeScale, bool oneShot, long order, double position = 0)
    {
        Clip = clip;
        Position = position;
        VolumeScale = volumeScale;
        OneShot = oneShot;
        Active = true;
        Paused = false;
        StartOrder = order;
        AppliedLeft = AppliedRight = -1f;
    }

    public void Stop()
    {
        Active = false;
        Paused = false;
        Position = 0;
    }

    /// <summary>
    /// Adds <paramref name="frames"/> frames to <paramref name="destination"/> (interleaved stereo),
    /// stepping <paramref name="step"/> clip frames per output frame with linear interpolation, and
    /// ramping the gains from the last block's to these.
    /// </summary>
    /// <returns>False once a clip that does not loop has played out.</returns>
    public bool Mix(Span<float> destination, int frames, double step, bool loop, float left, float right)
    {
        var clip = Clip!;
        var data = clip.Data;
        int channels = clip.Channels;
        int length = clip.Samples;
        if (length == 0)
            return false;
        float l0 = AppliedLeft < 0f ? left : AppliedLeft;
        float r0 = AppliedRight < 0f ? right : AppliedRight;
        float dl = (left - l0) / frames;
        float dr = (right - r0) / frames;
        double pos = Position;
        bool playing = true;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= length)
            {
                if (!loop)
                {
                    playing = false;
                    break;
                }
                pos %= length;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= length)
                i1 = loop ? 0 : i0;
            float sl, sr;
            if (channels == 1)
            {
                sl = sr = data[i0] + (data[i1] - data[i0]) * frac;
            }
            else
            {
                int a = i0 * 2, b = i1 * 2;
                sl = data[a] + (data[b] - data[a]) * frac;
                sr = data[a + 1] + (data[b + 1] - data[a + 1]) * frac;
            }
            float gl = l0 + dl * (i + 1);
            float gr = r0 + dr * (i + 1);
            destination[2 * i] += sl * gl;
            destination[2 * i + 1] += sr * gr;
            pos += step;
        }
        Position = loop && pos >= length ? pos % length : pos;
        AppliedLeft = left;
        AppliedRight = right;
        return playing;
    }
}
