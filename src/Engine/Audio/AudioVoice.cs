/*
 * Plays one clip into a shared stereo buffer by adding to what is already there. Start binds a
 * clip and must come before Mix or Skip, since both take Clip as non-null. For each block the
 * caller then uses Mix, which hands streamed clips to MixStream, or Skip, which only advances the
 * playhead. Both return false at the end but leave Active as it is, so acting on that result is
 * the caller's job. Position and the applied gains carry the state from one block to the next.
 */
namespace Kavel.Engine.Audio;

/// <summary>One playing instance of a clip: a source's main clip or one of its one-shots.</summary>
internal sealed class AudioVoice
{
    public AudioClip? Clip;
    /// <summary>
    /// Playhead in clip frames, with a fraction when resampling; for a stream it only mirrors the
    /// stream's own position after each block.
    /// </summary>
    public double Position;
    public float VolumeScale = 1f;
    public float Pitch = 1f;
    public bool Active;
    public bool Paused;
    public bool OneShot;
    public long StartOrder;
    /// <summary>
    /// Gain reached at the end of the last mixed block. A negative value means none yet, so the
    /// next block starts at its target gain instead of ramping.
    /// </summary>
    public float AppliedLeft = -1f;
    public float AppliedRight = -1f;

    private float[]? streamBlock;

    public void Start(AudioClip clip, float volumeScale, bool oneShot, long order, double position = 0, float pitch = 1f)
    {
        Clip = clip;
        Pitch = pitch;
        // A stream keeps its own playhead and is started from its first frame, so a requested
        // start position is dropped.
        if (clip.Stream is { } stream)
        {
            stream.Rewind();
            position = 0;
        }
        Position = position;
        VolumeScale = volumeScale;
        OneShot = oneShot;
        Active = true;
        Paused = false;
        StartOrder = order;
        // Without this a reused voice would ramp from the gains of the sound it played before.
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
        if (clip.Stream is { } stream)
            return MixStream(stream, destination, frames, loop, left, right);
        var data = clip.Data;
        int channels = clip.Channels;
        int length = clip.Samples;
        if (length == 0)
            return false;
        float l0 = AppliedLeft < 0f ? left : AppliedLeft;
        float r0 = AppliedRight < 0f ? right : AppliedRight;
        // Going from 0.2 to 0.6 over 4 frames gives a step of 0.1 and gains of 0.3, 0.4, 0.5 and
        // 0.6, so the block ends on the target.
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
                // The remainder keeps the overshoot: with 100 frames, 100.5 becomes 0.5, so loops
                // do not drift in time.
                pos %= length;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            // The last frame has no right-hand neighbour: a loop blends into frame 0, a one-time
            // clip holds its last value.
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
        // Without looping, the position stays past the end, so a clip that finishes exactly with
        // this block returns false on the next call.
        Position = loop && pos >= length ? pos % length : pos;
        AppliedLeft = left;
        AppliedRight = right;
        return playing;
    }

    /// <summary>Moves on as <see cref="Mix"/> would without producing sound.</summary>
    /// <returns>False once a clip that does not loop has played out.</returns>
    public bool Skip(int frames, double step, bool loop)
    {
        var clip = Clip!;
        if (clip.Stream is { } stream)
        {
            long left = stream.Length - stream.Position;
            if (left <= 0 && loop)
            {
                stream.Rewind();
                left = stream.Length;
            }
            // Capped at what is left, so the stream is not asked to move past its end; a looping
            // one rewinds on the next call.
            stream.Skip(Math.Min(frames, left));
            Position = stream.Position;
            return loop || stream.Position < stream.Length;
        }
        int length = clip.Samples;
        if (length == 0)
            return false;
        // The whole block is one jump: from 90 in a 100-frame loop, 20 frames at step 1.5 reach
        // 120, which wraps to 20.
        double pos = Position + step * frames;
        if (pos >= length)
        {
            if (!loop)
                return false;
            pos %= length;
        }
        Position = pos;
        return true;
    }

    // Streams are read at their own rate: one stream frame per output frame.
    private bool MixStream(IAudioStream stream, Span<float> destination, int frames, bool loop, float left, float right)
    {
        int channels = stream.Channels;
        // Allocated on the first streamed block and kept; it has room for stereo, and mono fills
        // only the first half.
        streamBlock ??= new float[AudioSystem.BlockFrames * 2];
        float l0 = AppliedLeft < 0f ? left : AppliedLeft;
        float r0 = AppliedRight < 0f ? right : AppliedRight;
        float dl = (left - l0) / frames;
        float dr = (right - r0) / frames;
        int done = 0;
        bool playing = true;
        while (done < frames)
        {
            int want = Math.Min(frames - done, AudioSystem.BlockFrames);
            int got = stream.Read(streamBlock.AsSpan(0, want * channels), want);
            for (int i = 0; i < got; i++)
            {
                int o = done + i;
                float sl = channels == 1 ? streamBlock[i] : streamBlock[2 * i];
                float sr = channels == 1 ? sl : streamBlock[2 * i + 1];
                // The ramp counts from the start of the request, not of this read, so it runs on
                // smoothly over several reads and loop points.
                destination[2 * o] += sl * (l0 + dl * (o + 1));
                destination[2 * o + 1] += sr * (r0 + dr * (o + 1));
            }
            done += got;
            if (got < want)
            {
                // An empty stream must leave here even when looping, because rewinding it would
                // never advance done.
                if (!loop || stream.Length == 0)
                {
                    playing = false;
                    break;
                }
                stream.Rewind();
            }
        }
        Position = stream.Position;
        AppliedLeft = left;
        AppliedRight = right;
        return playing;
    }
}
