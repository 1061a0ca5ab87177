/*
 * Makes the samples of one note: Start loads an instrument and a note, then Next is called once a
 * frame until the voice clears Active. Drum kinds shape themselves from the note's age and stop at
 * a fixed time, whatever the note's length. The other kinds run an oscillator through Filter and
 * Envelope, which counts the length down and ends the voice in its release. Voices are reused, so
 * Start resets what an earlier note left, except on a legato start, which keeps the sounding
 * state. The noise state belongs to the caller.
 */
namespace Kavel.Engine.Audio;

/// <summary>One sounding note of a <see cref="SongSynth"/>: oscillators, envelope and filter state.</summary>
internal sealed class SongVoice
{
    private const int PluckCapacity = 2400;
    private const float TwoPi = MathF.PI * 2f;

    public bool Active;
    public int Instrument = -1;
    public long Order;

    private SongInstrument patch = null!;
    private SongInstrumentKind kind;
    private int rate;
    private float invRate;
    private float velocity;
    private float target;
    private float freq;
    private float glideCoef;
    private int gateLeft;
    private int age;
    private float env;
    private bool released;
    private float attackStep, decayCoef, releaseCoef, sustain;
    private double p0, p1, p2;
    private float ic1, ic2, g, k, a1, a2, a3;
    private float lp, lp2;
    // Made by the synth's first read when the song has plucked instruments: one only skipped through never needs it.
    private float[]? pluck;

    /// <summary>Makes the string buffer plucked notes ring in.</summary>
    public void EnsurePluckBuffer() => pluck ??= new float[PluckCapacity];
    private int pluckLength, pluckIndex;
    private float pluckCoef, apIn, apOut;

    public void Start(SongInstrument instrument, int index, SongNote note, int sampleRate, long order, ref uint noise, bool legato)
    {
        patch = instrument;
        kind = instrument.Kind;
        Instrument = index;
        Order = order;
        rate = sampleRate;
        invRate = 1f / sampleRate;
        velocity = note.Velocity * instrument.Volume;
        target = note.Frequency;
        if (!legato || !Active || instrument.Glide <= 0f)
            freq = note.Frequency;
        // The time constant is a third of Glide, so about 95% of the slide (1 - e^-3) is done
        // after Glide seconds.
        glideCoef = instrument.Glide > 0f ? 1f - MathF.Exp(-1f / (instrument.Glide * sampleRate / 3f)) : 1f;
        gateLeft = note.Length;
        released = false;
        sustain = Math.Clamp(instrument.Sustain, 0f, 1f);
        attackStep = 1f / Math.Max(1f, instrument.Attack * sampleRate);
        // After Decay seconds 5% of the distance to sustain is left; the release below falls to a
        // thousandth (-60 dB) in Release seconds.
        decayCoef = MathF.Exp(MathF.Log(0.05f) / Math.Max(1f, instrument.Decay * sampleRate));
        releaseCoef = MathF.Exp(MathF.Log(0.001f) / Math.Max(1f, instrument.Release * sampleRate));
        if (!legato || !Active)
        {
            age = 0;
            env = 0f;
            p0 = 0;
            p1 = 0.33;
            p2 = 0.67;
            ic1 = ic2 = lp = lp2 = 0f;
        }
        else
        {
            // Capping the age at the attack's length keeps the envelope from rising again, while
            // the vibrato and the filter sweep, which also follow age, start almost afresh.
            age = Math.Min(age, (int)(instrument.Attack * sampleRate));
        }
        // Set only after the tests above, which need to know whether the voice was still sounding.
        // StartPluck and UpdateFilter come last because they read freq, rate and age.
        Active = true;
        if (kind == SongInstrumentKind.Pluck)
            StartPluck(ref noise);
        UpdateFilter();
    }

    /// <summary>The next mono sample; clears <see cref="Active"/> when the note has died away.</summary>
    public float Next(ref uint noise)
    {
        float t = age * invRate;
        age++;
        // Coefficients are renewed every 16 frames; working out the tangent and powers for each
        // sample would cost much more.
        if ((age & 15) == 0)
            UpdateFilter();
        float s = kind switch
        {
            SongInstrumentKind.Kick => Kick(t, ref noise),
            SongInstrumentKind.Snare => Snare(t, ref noise),
            SongInstrumentKind.Clap => Clap(t, ref noise),
            SongInstrumentKind.HiHat => Hat(t, 42f, 0.12f, ref noise),
            SongInstrumentKind.OpenHat => Hat(t, 7f, 0.6f, ref noise),
            SongInstrumentKind.Shaker => Shaker(t, ref noise),
            _ => Tone(t, ref noise),
        };
        return s * velocity;
    }

    private float Tone(float t, ref uint noise)
    {
        if (freq != target)
            freq += (target - freq) * glideCoef;
        float f = freq;
        // 1731 is about 1200 / ln 2, which turns small cent values into a ratio: 10 cents give
        // 0.0058.
        if (patch.Vibrato > 0f)
            f *= 1f + patch.Vibrato / 1731f * MathF.Min(1f, t * 2f) * MathF.Sin(TwoPi * 5f * t);
        float dt = f * invRate;
        float osc;
        switch (kind)
        {
            case SongInstrumentKind.Square:
                osc = Square(ref p0, dt) * 0.7f;
                break;
            case SongInstrumentKind.Triangle:
                osc = 1f - 4f * MathF.Abs((float)p0 - 0.5f);
                Advance(ref p0, dt);
                break;
            case SongInstrumentKind.Sine:
                osc = MathF.Sin(TwoPi * (float)p0);
                Advance(ref p0, dt);
                break;
            case SongInstrumentKind.SuperSaw:
            {
                float d = patch.Detune / 1731f;
                osc = (Saw(ref p0, dt) + Saw(ref p1, dt * (1f + d)) + Saw(ref p2, dt * (1f - d))) * 0.45f;
                break;
            }
            case SongInstrumentKind.Keys:
            {
                float index = 1.6f * MathF.Exp(-t * 5f) + 0.15f;
                float ph = TwoPi * (float)p0;
                osc = MathF.Sin(ph + index * MathF.Sin(ph)) * 0.8f + 0.12f * MathF.Sin(2f * ph) * MathF.Exp(-t * 3f);
                Advance(ref p0, dt);
                break;
            }
            case SongInstrumentKind.Pluck:
                osc = Pluck();
                break;
            default:
            {
                float d = patch.Detune / 1731f;
                osc = d > 0f ? (Saw(ref p0, dt) + Saw(ref p1, dt * (1f + d))) * 0.5f : Saw(ref p0, dt);
                break;
            }
        }
        float y = Filter(osc);
        return y * Envelope();
    }

    private float Envelope()
    {
        if (!released)
        {
            if (--gateLeft <= 0)
                released = true;
        }
        if (released)
        {
            // Falls from whatever level was reached, so a note let go during its attack does not
            // jump. From full level it takes 4/3 of Release to get under the 1e-4 limit.
            env *= releaseCoef;
            if (env < 1e-4f)
                Active = false;
        }
        else if (age * attackStep < 1f)
        {
            env = MathF.Min(1f, env + attackStep);
        }
        else
        {
            // With sustain 0.7 and env 1, Decay seconds bring it to 0.715. A sustain of 0 fades to
            // silence, but the voice stays active until its gate ends.
            env = sustain + (env - sustain) * decayCoef;
        }
        return env;
    }

    private float Kick(float t, ref uint noise)
    {
        // The pitch drops from 176 Hz towards 46 Hz and passes about 111 Hz after 25 ms.
        float f = 46f + 130f * MathF.Exp(-t * 28f);
        float body = MathF.Sin(TwoPi * (float)p0) * MathF.Exp(-t * 6.5f);
        Advance(ref p0, f * invRate);
        float click = Noise(ref noise) * MathF.Exp(-t * 400f) * 0.25f;
        if (t > 0.9f)
            Active = false;
        return MathF.Tanh((body + click) * 1.4f);
    }

    private float Snare(float t, ref uint noise)
    {
        float tone = MathF.Sin(TwoPi * (float)p0) * MathF.Exp(-t * 22f) * 0.55f;
        Advance(ref p0, 190f * invRate);
        float n = Noise(ref noise);
        lp += (n - lp) * 0.15f;
        float hiss = (n - lp) * MathF.Exp(-t * 15f) * 0.8f;
        if (t > 0.45f)
            Active = false;
        return tone + hiss;
    }

    private float Clap(float t, ref uint noise)
    {
        float n = Band(Noise(ref noise));
        float e = 0f;
        for (int i = 0; i < 3; i++)
        {
            // Bursts start at 0, 11 and 22 ms. One still to come must be left out, as its exponent
            // would be positive: at t = 0 the third would add e^3.96, about 52.
            float ti = t - i * 0.011f;
            if (ti >= 0f)
                e += MathF.Exp(-ti * 180f);
        }
        if (t > 0.033f)
            e += 0.7f * MathF.Exp(-(t - 0.033f) * 11f);
        if (t > 0.5f)
            Active = false;
        return n * e * 0.9f;
    }

    private float Hat(float t, float decay, float length, ref uint noise)
    {
        float n = Noise(ref noise);
        // Two one-pole low-passes taken away leave the top of the noise.
        lp += (n - lp) * 0.45f;
        lp2 += (lp - lp2) * 0.45f;
        float metal = Square(ref p0, 540f * invRate) * 0.25f + Square(ref p1, 800f * 1.47f * invRate) * 0.2f;
        float y = (n - lp2) + metal * 0.3f;
        if (t > length)
            Active = false;
        return Filter(y) * MathF.Exp(-t * decay) * 0.7f;
    }

    private float Shaker(float t, ref uint noise)
    {
        float y = Band(Noise(ref noise));
        float e = MathF.Min(1f, t / 0.012f) * MathF.Exp(-t * 28f);
        if (t > 0.2f)
            Active = false;
        return y * e;
    }

    private float Band(float x)
    {
        lp += (x - lp) * 0.35f;
        lp2 += (lp - lp2) * 0.08f;
        return (lp - lp2) * 2.2f;
    }

    private void StartPluck(ref uint noise)
    {
        // The loop delays by its length, half a sample of averaging and the all-pass's fraction.
        float d = rate / Math.Max(20f, freq) - 0.5f;
        // At 48000 Hz a 440 Hz note gives d = 108.59: 108 samples in the buffer and 0.59 left for
        // the all-pass, whose coefficient becomes 0.26.
        pluckLength = Math.Clamp((int)d, 2, PluckCapacity - 1);
        float frac = d - pluckLength;
        // A fraction near 0 would push the coefficient towards 1, where the all-pass rings;
        // borrowing one sample turns 0.05 into 1.05.
        if (frac < 0.1f && pluckLength > 2)
        {
            pluckLength--;
            frac += 1f;
        }
        pluckCoef = (1f - frac) / (1f + frac);
        EnsurePluckBuffer();
        apIn = apOut = 0f;
        pluckIndex = 0;
        float smooth = 0f;
        for (int i = 0; i < pluckLength; i++)
        {
            smooth += (Noise(ref noise) - smooth) * 0.55f;
            pluck![i] = smooth;
        }
    }

    private float Pluck()
    {
        var pluck = this.pluck!;
        int i0 = pluckIndex;
        int i1 = i0 + 1 == pluckLength ? 0 : i0 + 1;
        float y = pluck[i0];
        // Averaging neighbours damps high partials faster than low ones, and 0.997 makes the whole
        // string die away. The result goes back into the slot just read, to be heard one round
        // later.
        float avg = 0.5f * (pluck[i0] + pluck[i1]) * 0.997f;
        float ap = pluckCoef * avg + apIn - pluckCoef * apOut;
        apIn = avg;
        apOut = ap;
        pluck[i0] = ap;
        pluckIndex = i1;
        return y * 1.5f;
    }

    private float Filter(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        // v1 is the band-pass and v2 the low-pass output; hats take what remains, the high-pass,
        // so Cutoff trims them from below.
        if (kind is SongInstrumentKind.HiHat or SongInstrumentKind.OpenHat)
            return x - k * v1 - v2;
        return v2;
    }

    private void UpdateFilter()
    {
        float cutoff = patch.Cutoff;
        // With FilterEnvelope 2 and Cutoff 1000 the sweep starts at 4000 Hz and is down to about
        // 1665 Hz after Decay seconds.
        if (patch.FilterEnvelope != 0f)
            cutoff *= MathF.Pow(2f, patch.FilterEnvelope * MathF.Exp(-age * invRate / Math.Max(0.01f, patch.Decay)));
        // The tangent below runs to infinity at half the sample rate, so the cut-off stays under
        // it.
        cutoff = Math.Clamp(cutoff, 20f, rate * 0.45f);
        g = MathF.Tan(MathF.PI * cutoff * invRate);
        k = 1f / Math.Clamp(patch.Resonance, 0.5f, 8f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    private static float Saw(ref double phase, float dt)
    {
        float p = (float)phase;
        float y = 2f * p - 1f - Blep(p, dt);
        Advance(ref phase, dt);
        return y;
    }

    private static float Square(ref double phase, float dt)
    {
        float p = (float)phase;
        float y = (p < 0.5f ? 1f : -1f) + Blep(p, dt) - Blep((p + 0.5f) % 1f, dt);
        Advance(ref phase, dt);
        return y;
    }

    // Polynomial band-limited step: rounds off the jump of a saw or square so it does not alias.
    private static float Blep(float t, float dt)
    {
        if (dt <= 0f)
            return 0f;
        // The correction runs from -1 right after the jump to 0 one step later; the next branch
        // mirrors it, rising from 0 to 1 before the jump.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static void Advance(ref double phase, float dt)
    {
        phase += dt;
        if (phase >= 1.0)
            phase -= Math.Floor(phase);
    }

    /// <summary>
    /// Xorshift generator: state must not be 0, which would stay 0 for ever. The top 24 bits, which
    /// a float holds exactly, are scaled to run from -1 to just below 1.
    /// </summary>
    public static float Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }
}
