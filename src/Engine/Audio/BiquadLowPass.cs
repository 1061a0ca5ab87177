namespace Kavel.Engine.Audio;

/// <summary>A second-order low-pass filter (12 dB per octave) over interleaved stereo.</summary>
/// <remarks>
/// At or above <see cref="AudioMixer.OpenCutoff"/> the filter passes the sound untouched but
/// keeps its state in step, so closing it later does not click.
/// </remarks>
internal struct BiquadLowPass
{
    private float b0, b1, b2, a1, a2;
    private float coefficientCutoff, coefficientQ;
    private int coefficientRate;
    private float lx1, lx2, ly1, ly2, rx1, rx2, ry1, ry2;

    public void Process(Span<float> stereo, float cutoff, float q, int rate)
    {
        int frames = stereo.Length / 2;
        if (frames == 0)
            return;
        if (cutoff >= AudioMixer.OpenCutoff)
        {
            lx2 = frames > 1 ? stereo[^4] : lx1;
            rx2 = frames > 1 ? stereo[^3] : rx1;
            lx1 = stereo[^2];
            rx1 = stereo[^1];
            ly1 = lx1;
            ly2 = lx2;
            ry1 = rx1;
            ry2 = rx2;
            return;
        }
        if (cutoff != coefficientCutoff || q != coefficientQ || rate != coefficientRate)
            SetCoefficients(cutoff, q, rate);

        for (int i = 0; i < stereo.Length; i += 2)
        {
            float l = stereo[i];
            float yl = b0 * l + b1 * lx1 + b2 * lx2 - a1 * ly1 - a2 * ly2;
            lx2 = lx1;
            lx1 = l;
            ly2 = ly1;
            ly1 = yl;
            stereo[i] = yl;

            float r = stereo[i + 1];
            float yr = b0 * r + b1 * rx1 + b2 * rx2 - a1 * ry1 - a2 * ry2;
            rx2 = rx1;
            rx1 = r;
            ry2 = ry1;
            ry1 = yr;
            stereo[i + 1] = yr;
        }
        // Denormals and blow-ups would cost CPU or sound forever; settle them.
        if (MathF.Abs(ly1) < 1e-20f && MathF.Abs(ry1) < 1e-20f)
            ly1 = ly2 = ry1 = ry2 = 0f;
        if (!float.IsFinite(ly1) || !float.IsFinite(ry1))
            Reset();
    }

    public void Reset() => this = default;

    private void SetCoefficients(float cutoff, float q, int rate)
    {
        coefficientCutoff = cutoff;
        coefficientQ = q;
        coefficientRate = rate;
        float f = Math.Clamp(cutoff, 10f, 0.45f * rate);
        float w0 = 2f * MathF.PI * f / rate;
        float cos = MathF.Cos(w0);
        float alpha = MathF.Sin(w0) / (2f * Math.Max(q, 0.1f));
        float a0 = 1f + alpha;
        b0 = (1f - cos) * 0.5f / a0;
        b1 = (1f - cos) / a0;
        b2 = b0;
        a1 = -2f * cos / a0;
        a2 = (1f - alpha) / a0;
    }
}
