/*
 * Adds an echo and a reverb to a pair of output samples, one frame per call. Echo takes a stereo
 * input and Reverb a mono one; both add only the delayed sound, leaving the dry signal to the
 * caller. The delays are ring buffers sized once from the sample rate, and each slot is read
 * before it is overwritten, so a buffer's length is its delay.
 */
namespace Kavel.Engine.Audio;

/// <summary>The send effects of a <see cref="SongSynth"/>: a ping-pong echo and a small plate-like reverb.</summary>
internal sealed class SongEffects
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356];
    private static readonly int[] AllpassTunings = [556, 441];
    private const int StereoSpread = 23;

    private readonly float[] echoL, echoR;
    private readonly int echoLength;
    private readonly float echoFeedback;
    private int echoIndex;
    private readonly float[][] combs = new float[8][];
    private readonly float[] combStore = new float[8];
    private readonly int[] combIndex = new int[8];
    private readonly float[][] allpasses = new float[4][];
    private readonly int[] allpassIndex = new int[4];
    private readonly float roomFeedback;
    private const float Damp = 0.35f;

    public SongEffects(int rate, double echoSeconds, float feedback, float size)
    {
        // At least one frame, so the index has a slot to use, and at most two seconds.
        echoLength = Math.Clamp((int)(echoSeconds * rate), 1, rate * 2);
        echoL = new float[echoLength];
        echoR = new float[echoLength];
        echoFeedback = Math.Clamp(feedback, 0f, 0.9f);
        float scale = rate / 44100f;
        // Tunings are frame counts at 44100 Hz. Combs 0 to 3 serve the left and 4 to 7 the right,
        // slightly longer so the sides differ: at 48000 Hz the first pair is 1214 and 1239 frames.
        for (int c = 0; c < 8; c++)
            combs[c] = new float[(int)((CombTunings[c % 4] + (c >= 4 ? StereoSpread : 0)) * scale)];
        for (int a = 0; a < 4; a++)
            allpasses[a] = new float[(int)((AllpassTunings[a % 2] + (a >= 2 ? StereoSpread : 0)) * scale)];
        // Gives 0.7 to 0.96; staying below 1 is what makes the tail die away.
        roomFeedback = 0.7f + 0.26f * Math.Clamp(size, 0f, 1f);
    }

    /// <summary>Adds the echo of (<paramref name="inL"/>, <paramref name="inR"/>) to the output pair.</summary>
    public void Echo(float inL, float inR, ref float outL, ref float outR)
    {
        // Both sides are read first because each write needs the other side's old value.
        float dl = echoL[echoIndex], dr = echoR[echoIndex];
        // Ping-pong: each repeat crosses to the other side.
        echoL[echoIndex] = inL + dr * echoFeedback;
        echoR[echoIndex] = inR + dl * echoFeedback;
        if (++echoIndex == echoLength)
            echoIndex = 0;
        outL += dl * 0.6f;
        outR += dr * 0.6f;
    }

    public void Reverb(float input, ref float outL, ref float outR)
    {
        // Scaled down because feedback builds up: at 0.96 a steady input grows 25-fold in each of
        // the four combs.
        float x = input * 0.05f;
        float l = 0f, r = 0f;
        for (int c = 0; c < 4; c++)
            l += Comb(c, x);
        for (int c = 4; c < 8; c++)
            r += Comb(c, x);
        l = Allpass(1, Allpass(0, l));
        r = Allpass(3, Allpass(2, r));
        outL += l;
        outR += r;
    }

    /// <summary>
    /// The indices may stay where they are, since every slot now holds silence.
    /// </summary>
    public void Clear()
    {
        Array.Clear(echoL);
        Array.Clear(echoR);
        foreach (var c in combs)
            Array.Clear(c);
        foreach (var a in allpasses)
            Array.Clear(a);
        Array.Clear(combStore);
    }

    private float Comb(int c, float x)
    {
        var buf = combs[c];
        int i = combIndex[c];
        float y = buf[i];
        // Low-pass inside the feedback loop, so high tones fade faster than low ones.
        combStore[c] = y * (1f - Damp) + combStore[c] * Damp;
        buf[i] = x + combStore[c] * roomFeedback;
        combIndex[c] = i + 1 == buf.Length ? 0 : i + 1;
        return y;
    }

    private float Allpass(int a, float x)
    {
        var buf = allpasses[a];
        int i = allpassIndex[a];
        float b = buf[i];
        buf[i] = x + b * 0.5f;
        allpassIndex[a] = i + 1 == buf.Length ? 0 : i + 1;
        // A single 1 comes out as -1 at once, then 1, 0.5 and 0.25 on later laps.
        return b - x;
    }
}
