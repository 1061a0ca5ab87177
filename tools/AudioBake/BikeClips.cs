/*
 * Synthesizes the bike's sounds from seeded noise, decaying sines and simple filters. All is a
 * lazy iterator, so a clip is computed only when the caller asks for it. Tyre and Freehub make
 * loops, while Crash and Impact make one-shots with faded ends. Each recipe creates its own Dsp
 * from a fixed seed, so adding or removing a random draw changes the sound after that point.
 */
namespace Kavel.Tools.AudioBake;

/// <summary>The bike's sounds: tyre loops per surface, freehub loops, crashes and wheel impacts.</summary>
internal static class BikeClips
{
    private const int LoopRate = 22050;
    private const int HitRate = 32000;

    public static IEnumerable<BakedClip> All()
    {
        yield return Tyre("TyreDirt", "Rolling on packed dirt: a gritty crunch with loose grains.", 1, grit: 0.9f, body: 700f, crackle: 90f, knock: 0f, hum: 0f);
        yield return Tyre("TyreGrass", "Rolling on grass: a soft, swishing hiss.", 2, grit: 0.25f, body: 1800f, crackle: 12f, knock: 0f, hum: 0f);
        yield return Tyre("TyreRock", "Rolling on rock: a hard rumble with knocks and chatter.", 3, grit: 0.6f, body: 420f, crackle: 40f, knock: 7f, hum: 0f);
        yield return Tyre("TyreWood", "Rolling over boards: a hollow drum as each plank passes.", 4, grit: 0.3f, body: 900f, crackle: 15f, knock: 0f, hum: 0f, planks: 9f);
        yield return Tyre("TyreConcrete", "Rolling on concrete: a smooth, even road hiss with a low hum.", 5, grit: 0.15f, body: 2600f, crackle: 4f, knock: 0f, hum: 1f);
        yield return Freehub("FreehubSlow", "Freehub ticking, slow.", 8, 6);
        yield return Freehub("FreehubMedium", "Freehub ticking, medium.", 16, 7);
        yield return Freehub("FreehubFast", "Freehub ticking, fast.", 30, 8);
        for (int i = 1; i <= 3; i++)
            yield return Crash("Crash" + i, "A crash: body thud, frame clatter and a scrape.", 20 + i);
        for (int i = 1; i <= 3; i++)
            yield return Impact("ImpactSoft" + i, "A light landing: a damped tyre thump.", 30 + i, hard: false);
        for (int i = 1; i <= 3; i++)
            yield return Impact("ImpactHard" + i, "A heavy landing: a deep slam with rattle from the frame.", 40 + i, hard: true);
    }

    /// <summary>
    /// Crackle and knock are average events per second, planks is exact strikes per second, and
    /// body is the low-pass cut-off in Hz.
    /// </summary>
    private static BakedClip Tyre(string name, string what, int seed, float grit, float body, float crackle, float knock, float hum, float planks = 0f)
    {
        // Two seconds hold whole cycles of the periodic parts: 3 and 1 of the swell's sines, 190
        // of the 95 Hz hum and 18 planks at 9 per second. Another length could break the rhythm at
        // the seam.
        const float seconds = 2f;
        // 44100 samples are kept and 4410 more are made; Dsp.Loop blends that tail into the start
        // and cuts it off.
        int n = (int)(seconds * LoopRate), fade = LoopRate / 5;
        var d = new Dsp(seed);
        var data = new float[n + fade];
        float lp = 0f, lp2 = 0f, bodyPole = Dsp.Pole(body, LoopRate), ring = 0f, ringV = 0f;
        double humPhase = 0;
        for (int i = 0; i < data.Length; i++)
        {
            float t = (float)i / LoopRate;
            float noise = d.Noise();
            lp += (noise - lp) * bodyPole;
            lp2 += (lp - lp2) * bodyPole;
            // A slow swell as the tread rolls round keeps the loop from sounding static.
            float swell = 0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 1.5f * t) * MathF.Sin(2f * MathF.PI * 0.5f * t);
            // lp - lp2 is the band between the two filter stages. Grit 0 leaves only the smooth
            // low-passed noise, grit 1 only this brighter band.
            float y = (lp * (1f - grit) + (lp - lp2) * grit * 2.5f) * swell;
            // A chance of crackle / LoopRate per sample averages crackle grains per second, 90 of
            // 22050 samples for dirt.
            if (d.Uniform() < crackle / LoopRate)
                ringV += (d.Noise() * 0.8f + 0.4f) * grit;
            if (knock > 0f && d.Uniform() < knock / LoopRate)
                ringV += 1.6f * (0.5f + d.Uniform());
            // True on the sample where t * planks passes a whole number, so with 9 planks the
            // first strike falls at 1/9 s.
            if (planks > 0f && (int)(t * planks) != (int)((t - 1f / LoopRate) * planks))
                ringV += 1.2f;
            // A damped resonator turns those impulses into grains, knocks or board thuds.
            float f = planks > 0f ? 170f : knock > 0f ? 260f : 2400f;
            // The damping applies per sample and to the velocity only, so the swing shrinks by
            // about its square root: 0.9975 fades to a third in some 36 ms, 0.97 in 3 ms. Changing
            // LoopRate changes these times.
            float w = 2f * MathF.PI * f / LoopRate, damp = planks > 0f ? 0.9975f : knock > 0f ? 0.996f : 0.97f;
            // Velocity is updated first and the position then uses the new value; stepping both
            // from old values would feed energy into the resonator.
            ringV = ringV * damp - ring * w;
            ring += ringV * w;
            y += ring * 0.15f;
            if (hum > 0f)
            {
                y += MathF.Sin((float)(2 * Math.PI * humPhase)) * 0.08f * hum;
                humPhase = (humPhase + 95.0 / LoopRate) % 1.0;
            }
            data[i] = y;
        }
        // Normalizing comes after the loop blend, which can change the peak.
        return new BakedClip("Bike", name, what, Dsp.Normalize(Dsp.Loop(data, fade), 0.8f), LoopRate);
    }

    private static BakedClip Freehub(string name, string what, int ticksPerSecond, int seed)
    {
        // One second with a whole number of ticks loops without a seam.
        int n = HitRate;
        var d = new Dsp(seed);
        var data = new float[n];
        // Integer division: 30 ticks give 1066 samples each, 31980 in all, and the last 20 samples
        // stay silent.
        int spacing = n / ticksPerSecond;
        for (int k = 0; k < ticksPerSecond; k++)
        {
            // Shifts each tick by up to 4% of the spacing, about 42 samples at 30 ticks. The first
            // can land below zero, so the write below clamps its start to 0.
            int start = k * spacing + (int)(d.Noise() * spacing * 0.04f);
            float level = 0.75f + 0.25f * d.Uniform();
            float pitch = 1f + 0.05f * d.Noise();
            for (int j = 0; j < spacing && start + j < n; j++)
            {
                float t = (float)j / HitRate;
                float click = Dsp.Ping(t, 3400f * pitch, 900f) * 0.6f + Dsp.Ping(t, 6100f * pitch, 1400f) * 0.35f + Dsp.Ping(t, 1250f * pitch, 500f) * 0.25f;
                data[Math.Max(0, start) + j] += click * level;
            }
        }
        return new BakedClip("Bike", name, what, Dsp.Normalize(data, 0.9f), HitRate);
    }

    private static BakedClip Crash(string name, string what, int seed)
    {
        int n = (int)(0.9f * HitRate);
        var d = new Dsp(seed);
        var data = new float[n];
        float lp = 0f, lp2 = 0f;
        float[] clangs = [420f + 60f * d.Uniform(), 1130f + 100f * d.Uniform(), 2270f + 200f * d.Uniform(), 3510f];
        float scrapeStart = 0.08f + 0.05f * d.Uniform();
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / HitRate;
            float noise = d.Noise();
            lp += (noise - lp) * 0.05f;
            lp2 += (noise - lp2) * 0.4f;
            // The sine's phase is (70 - 30t)t, so the pitch heard is 70 - 60t: 70 Hz at the start,
            // 40 Hz after half a second.
            float thud = (lp * 3f + MathF.Sin(2f * MathF.PI * (70f - 30f * t) * t)) * MathF.Exp(-t * 14f);
            float clang = 0f;
            // Higher partials die sooner: 3510 Hz decays at about 14.8 per second, 420 Hz at about
            // 7.
            foreach (var f in clangs)
                clang += MathF.Sin(2f * MathF.PI * f * t) * MathF.Exp(-t * (6f + f / 400f));
            // Subtracting the low-passed noise leaves the bright part, which sets in 80 to 130 ms
            // after the hit.
            float scrape = t > scrapeStart ? (noise - lp2) * MathF.Exp(-(t - scrapeStart) * 4f) * (0.6f + 0.4f * MathF.Sin(t * 90f)) : 0f;
            float rattle = (d.Uniform() < 0.004f * MathF.Exp(-t * 3f) ? 1f : 0f) * noise;
            data[i] = thud * 0.9f + clang * 0.18f + scrape * 0.35f + rattle;
        }
        return new BakedClip("Bike", name, what, Dsp.Edges(Dsp.Normalize(data, 0.85f), HitRate, 0.0005f, 0.05f), HitRate);
    }

    private static BakedClip Impact(string name, string what, int seed, bool hard)
    {
        int n = (int)((hard ? 0.42f : 0.22f) * HitRate);
        var d = new Dsp(seed);
        var data = new float[n];
        float lp = 0f, body = hard ? 52f + 8f * d.Uniform() : 85f + 15f * d.Uniform();
        float rattleF = 1600f + 500f * d.Uniform();
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / HitRate;
            lp += (d.Noise() - lp) * (hard ? 0.08f : 0.12f);
            // The pitch starts at 1.8 times body and settles to it within a fraction of a second.
            float thump = MathF.Sin(2f * MathF.PI * body * t * (1f + 0.8f * MathF.Exp(-t * 40f))) * MathF.Exp(-t * (hard ? 11f : 24f));
            float grit = lp * 2f * MathF.Exp(-t * (hard ? 16f : 30f));
            // Dsp.Ping is silent for negative time, so the offsets delay the two rattles by 20 and
            // 45 ms.
            float rattle = hard ? Dsp.Ping(t - 0.02f, rattleF, 35f) * 0.25f + Dsp.Ping(t - 0.045f, rattleF * 1.37f, 45f) * 0.15f : 0f;
            data[i] = thump + grit * 0.5f + rattle;
        }
        return new BakedClip("Bike", name, what, Dsp.Edges(Dsp.Normalize(data, hard ? 0.9f : 0.7f), HitRate, 0.0005f, 0.02f), HitRate);
    }
}
