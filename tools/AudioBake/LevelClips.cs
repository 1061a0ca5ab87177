/*
 * Builds the level sounds: short one-shots made of bells or a noise sweep, and two long ambience
 * loops. One-shots go through Clip, which hands an empty buffer to a recipe and then levels and
 * fades the result. Bed makes its own buffer, at a lower priority on edges: it is crossfaded into
 * a loop instead of faded out.
 */
namespace Kavel.Tools.AudioBake;

/// <summary>Sounds of the levels: start line, laps, gravity zones, triggers and ambience beds.</summary>
internal static class LevelClips
{
    private const int R = Tones.Rate;
    private const int BedRate = 22050;

    public static IEnumerable<BakedClip> All()
    {
        yield return Clip("StartBeep", "The start line: two short beeps and a higher go.", 1.0f, d =>
        {
            Tones.Bell(d, 0f, Tones.Hz(69), 0.35f, 14f);
            Tones.Bell(d, 0.25f, Tones.Hz(69), 0.35f, 14f);
            Tones.Bell(d, 0.5f, Tones.Hz(81), 0.45f, 5f);
        });
        yield return Clip("LapChime", "A lap counted: a bright double chime.", 0.9f, d =>
        {
            Tones.Bell(d, 0f, Tones.Hz(84), 0.35f, 6f);
            Tones.Bell(d, 0.12f, Tones.Hz(88), 0.35f, 5f);
            Tones.Bell(d, 0.12f, Tones.Hz(91), 0.2f, 5f);
        });
        yield return Clip("GravityWhoosh", "Gravity turns: a falling filtered whoosh with a low tone.", 1.2f, Whoosh);
        yield return Clip("TriggerPing", "A scene trigger: a soft, hollow ping.", 0.6f, d =>
        {
            Tones.Bell(d, 0f, Tones.Hz(74), 0.4f, 7f);
            Tones.Bell(d, 0f, Tones.Hz(81), 0.15f, 10f);
        });
        yield return Bed("AmbienceForest", "A forest bed: soft wind in the leaves and distant birds.", 71, wind: 0.6f, birds: true);
        yield return Bed("AmbienceWind", "A mountain bed: gusting wind over open rock.", 72, wind: 1f, birds: false);
    }

    /// <summary>
    /// The recipe adds into the buffer in place. The result is scaled to a peak of 0.8 afterwards,
    /// so the levels inside a recipe matter only relative to each other.
    /// </summary>
    private static BakedClip Clip(string name, string what, float seconds, Action<float[]> make)
    {
        var data = Tones.Make(seconds);
        make(data);
        return new BakedClip("Level", name, what, Dsp.Edges(Dsp.Normalize(data, 0.8f), R, 0.0005f, 0.03f), R);
    }

    private static void Whoosh(float[] d)
    {
        var dsp = new Dsp(73);
        float lp = 0f, lp2 = 0f;
        for (int i = 0; i < d.Length; i++)
        {
            float t = (float)i / R;
            // The cut-off falls from 3700 Hz to about 520 Hz at 1.2 s, which makes the sweep.
            float pole = Dsp.Pole(3500f * MathF.Exp(-t * 2f) + 200f, R);
            float n = dsp.Noise();
            lp += (n - lp) * pole;
            lp2 += (lp - lp2) * pole;
            // A half sine that rises and falls once over 1.2 s, the length All asks for; change
            // both together. In a longer buffer Min would hold it at the silent end.
            float env = MathF.Sin(MathF.PI * MathF.Min(1f, t / 1.2f));
            d[i] = (lp - lp2 * 0.5f) * env + MathF.Sin(2f * MathF.PI * (110f - 40f * t) * t) * 0.25f * env;
        }
    }

    private static BakedClip Bed(string name, string what, int seed, float wind, bool birds)
    {
        const float seconds = 6f;
        // Six seconds are kept, and one more is made for the crossfade.
        int n = (int)(seconds * BedRate), fade = BedRate;
        var dsp = new Dsp(seed);
        var data = new float[n + fade];
        float lp = 0f, lp2 = 0f;
        float gust = 0f, gustTarget = 0.5f;
        for (int i = 0; i < data.Length; i++)
        {
            float t = (float)i / BedRate;
            // Picks a new gust strength between 0.3 and 1 each half second. The tiny step below
            // follows it with a time constant of about 0.9 s, so the wind never jumps.
            if (i % (BedRate / 2) == 0)
                gustTarget = 0.3f + 0.7f * dsp.Uniform();
            gust += (gustTarget - gust) * 0.00005f;
            // Stronger gusts are brighter as well as louder: at full wind the cut-off moves from
            // 300 towards 1200 Hz.
            float pole = Dsp.Pole(300f + 900f * gust * wind, BedRate);
            float noise = dsp.Noise();
            lp += (noise - lp) * pole;
            lp2 += (lp - lp2) * pole;
            data[i] = lp2 * (0.5f + gust) * 2f;
        }
        if (birds)
        {
            // A few chirps: quick falling-rising whistles, placed away from the loop's seam.
            for (int k = 0; k < 7; k++)
            {
                // Starts fall between 0.4 and 5.2 s. With at most four notes, 0.11 s apart, the
                // last one ends by about 5.6 s, inside the six that are kept.
                float at = 0.4f + (seconds - 1.2f) * dsp.Uniform();
                float baseHz = 2600f + 1400f * dsp.Uniform();
                int notes = 2 + (int)(dsp.Uniform() * 3);
                for (int m = 0; m < notes; m++)
                {
                    int start = (int)((at + m * 0.11f) * BedRate);
                    // A note lasts 1/12 s, exactly one half wave of the 12t envelope, so it starts
                    // and ends near zero without a click.
                    for (int j = 0; j < BedRate / 12 && start + j < n; j++)
                    {
                        float t = (float)j / BedRate;
                        float f = baseHz * (1f + 0.25f * MathF.Sin(t * 70f));
                        data[start + j] += MathF.Sin(2f * MathF.PI * f * t) * MathF.Sin(MathF.PI * t * 12f) * 0.05f;
                    }
                }
            }
        }
        return new BakedClip("Level", name, what, Dsp.Normalize(Dsp.Loop(data, fade), 0.6f), BedRate);
    }
}
