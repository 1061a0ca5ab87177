/*
 * Synthesizes the interface sounds from short recipes that fill a buffer of samples. All hands
 * each recipe to Clip, which makes a silent buffer of the given length, runs the recipe on it and
 * wraps the processed result as a BakedClip. Bell and Buzz add to the buffer, so their notes can
 * overlap, while Click, Boom and Forward assign every sample.
 */
namespace Kavel.Tools.AudioBake;

/// <summary>Menu and HUD sounds: rewards, the crash sting, buttons and the splash chord.</summary>
internal static class UiClips
{
    private const int R = Tones.Rate;

    /// <summary>
    /// Being an iterator, it renders a clip only when the caller asks for it, and renders again on
    /// each new enumeration.
    /// </summary>
    public static IEnumerable<BakedClip> All()
    {
        yield return Clip("Good", "A bright rising pair of notes: something went well.", 0.6f, d =>
        {
            Tones.Bell(d, 0f, Tones.Hz(76), 0.5f, 9f);
            Tones.Bell(d, 0.08f, Tones.Hz(83), 0.55f, 7f);
        });
        yield return Clip("Good2", "A bright rising pair of notes, a third higher.", 0.6f, d =>
        {
            Tones.Bell(d, 0f, Tones.Hz(79), 0.5f, 9f);
            Tones.Bell(d, 0.08f, Tones.Hz(86), 0.55f, 7f);
        });
        yield return Clip("Bad", "A falling buzz: the run has ended in a crash.", 0.7f, d =>
        {
            Tones.Buzz(d, 0f, Tones.Hz(55), 0.22f, 0.45f);
            // Starts at 0.2 s, before the first buzz ends at 0.22 s, so no gap opens between them.
            Tones.Buzz(d, 0.2f, Tones.Hz(50), 0.45f, 0.45f);
        });
        yield return Clip("Boom", "A deep boom with a falling sub: a tweaked trick landing.", 0.9f, Boom);
        yield return Clip("ChallengeComplete", "A rising major arpeggio with a shimmer: a star won.", 1.4f, d =>
        {
            int[] notes = [72, 76, 79, 84, 88];
            for (int i = 0; i < notes.Length; i++)
                Tones.Bell(d, i * 0.075f, Tones.Hz(notes[i]), 0.32f, 4f);
            Tones.Bell(d, 0.38f, Tones.Hz(91), 0.2f, 3f);
        });
        yield return Clip("ButtonForward", "A quick rising swish and a tick: moving on into the menu.", 0.35f, Forward);
        yield return Clip("Click", "A short, soft tick: a tab or button pressed.", 0.08f, d =>
        {
            for (int i = 0; i < d.Length; i++)
            {
                float t = (float)i / R;
                d[i] = Dsp.Ping(t, 2100f, 160f) * 0.5f + Dsp.Ping(t, 4300f, 300f) * 0.25f;
            }
        });
        yield return Clip("Hover", "A tiny soft blip: the pointer over a button.", 0.09f, d => Tones.Bell(d, 0f, Tones.Hz(88), 0.25f, 45f));
        yield return Clip("General", "A warm swelling chord: the game's start.", 2.2f, d =>
        {
            int[] chord = [50, 57, 62, 66, 69];
            for (int i = 0; i < chord.Length; i++)
                Tones.Bell(d, i * 0.03f, Tones.Hz(chord[i]), 0.22f, 1.6f);
        });
    }

    private static BakedClip Clip(string name, string what, float seconds, Action<float[]> make)
    {
        var data = Tones.Make(seconds);
        make(data);
        return new BakedClip("UI", name, what, Dsp.Edges(Dsp.Normalize(data, 0.8f), R, 0.0005f, 0.03f), R);
    }

    private static void Boom(float[] d)
    {
        var dsp = new Dsp(61);
        float lp = 0f;
        double phase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = (float)i / R;
            // The pitch falls from 130 Hz towards 40 Hz; at 0.1 s it is about 77 Hz.
            float f = 40f + 90f * MathF.Exp(-t * 9f);
            // Phase is summed in cycles because f changes with time; computing it as f * t would
            // bend the pitch wrongly.
            phase += f / R;
            lp += (dsp.Noise() - lp) * 0.03f;
            d[i] = (MathF.Sin((float)(2 * Math.PI * phase)) + lp * 2.5f * MathF.Exp(-t * 10f)) * MathF.Exp(-t * 3.2f);
        }
    }

    private static void Forward(float[] d)
    {
        var dsp = new Dsp(62);
        float lp = 0f, lp2 = 0f;
        for (int i = 0; i < d.Length; i++)
        {
            float t = (float)i / R;
            // The 0.35 repeats the clip length given in All, so the sweep runs from 800 to 5800
            // across the clip; change both together.
            float pole = Dsp.Pole(800f + 5000f * t / 0.35f, R);
            float n = dsp.Noise();
            lp += (n - lp) * pole;
            lp2 += (lp - lp2) * pole;
            // Subtracting the two low-passes leaves a band of the noise; the half sine peaks at
            // 0.15 s and stays near zero from 0.3 s.
            float swish = (lp - lp2) * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.3f));
            d[i] = swish * 1.5f + Dsp.Ping(t - 0.25f, 2600f, 120f) * 0.4f;
        }
    }
}
