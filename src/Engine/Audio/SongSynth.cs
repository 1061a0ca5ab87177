namespace Kavel.Engine.Audio;

/// <summary>Plays a <see cref="Song"/>: renders its notes as they are read, for a streamed clip.</summary>
/// <remarks>
/// Notes start on the exact frame their step falls on. Voices (up to <see cref="MaxVoices"/>; the
/// oldest gives way) run through each instrument's envelope and filter, are panned, sent to the
/// echo and the reverb and summed; a soft limiter keeps every peak below −1 dBFS. Everything is
/// allocated when the synth is made or on its first read; reading allocates nothing after that,
/// and the same song read twice gives the same samples.
/// </remarks>
public sealed class SongSynth : IAudioStream
{
    /// <summary>Voices sounding at once.</summary>
    public const int MaxVoices = 40;

    /// <summary>Seconds after the last bar for the last notes and the reverb to ring out.</summary>
    public const double TailSeconds = 2.5;

    /// <summary>The limiter's ceiling: −1.1 dBFS.</summary>
    public const float Ceiling = 0.88f;

    private readonly Song song;
    private readonly SongNote[] notes;
    private readonly SongVoice[] voices = new SongVoice[MaxVoices];
    private readonly SongVoice?[] monoVoice;
    private readonly float[] panL, panR, echoSend, reverbSend, duck;
    private readonly bool[] isKick;
    private SongEffects? effects;
    private readonly float gain;
    private readonly float duckCoef;
    private long position;
    private int nextNote;
    private long order;
    private uint noise = 0x9E3779B9u;
    private float duckEnv;
    private float dcL, dcR, dcInL, dcInR;

    /// <summary>A synth for <paramref name="song"/> at <paramref name="sampleRate"/> frames a second.</summary>
    /// <exception cref="InvalidDataException">The song's data is broken (names the song and the fault).</exception>
    public SongSynth(Song song, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (sampleRate is < 8000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be 8000…192000 Hz.");
        this.song = song;
        Frequency = sampleRate;
        notes = SongScore.Compile(song, sampleRate);
        Length = (long)(song.Seconds * sampleRate);
        int n = song.Instruments.Count;
        monoVoice = new SongVoice?[n];
        panL = new float[n];
        panR = new float[n];
        echoSend = new float[n];
        reverbSend = new float[n];
        duck = new float[n];
        isKick = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var inst = song.Instruments[i];
            float angle = (Math.Clamp(inst.Pan, -1f, 1f) + 1f) * MathF.PI / 4f;
            panL[i] = MathF.Cos(angle) * MathF.Sqrt(2f);
            panR[i] = MathF.Sin(angle) * MathF.Sqrt(2f);
            echoSend[i] = Math.Clamp(inst.Echo, 0f, 1f);
            reverbSend[i] = Math.Clamp(inst.Reverb, 0f, 1f);
            duck[i] = Math.Clamp(inst.Duck, 0f, 1f);
            isKick[i] = inst.Kind == SongInstrumentKind.Kick;
        }
        for (int v = 0; v < voices.Length; v++)
            voices[v] = new SongVoice();
        gain = Math.Max(0f, song.Gain);
        duckCoef = MathF.Exp(-1f / (0.18f * sampleRate));
    }

    public Song Song => song;

    public int Channels => 2;

    public int Frequency { get; }

    public long Length { get; }

    public long Position => position;

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var v in voices)
                n += v.Active ? 1 : 0;
            return n;
        }
    }

    public int Read(Span<float> destination, int frames)
    {
        int count = (int)Math.Min(frames, Math.Max(0, Length - position));
        count = Math.Min(count, destination.Length / 2);
        // The echo and reverb lines are made on the first read: a stream only skipped through needs none.
        var effects = this.effects ??= CreateEffects();
        for (int f = 0; f < count; f++)
        {
            while (nextNote < notes.Length && notes[nextNote].Start <= position)
                Trigger(notes[nextNote++]);
            float l = 0f, r = 0f, el = 0f, er = 0f, rv = 0f;
            duckEnv *= duckCoef;
            for (int v = 0; v < voices.Length; v++)
            {
                var voice = voices[v];
                if (!voice.Active)
                    continue;
                int i = voice.Instrument;
                float s = voice.Next(ref noise);
                if (duck[i] > 0f)
                    s *= 1f - duck[i] * duckEnv;
                float sl = s * panL[i], sr = s * panR[i];
                l += sl;
                r += sr;
                el += sl * echoSend[i];
                er += sr * echoSend[i];
                rv += s * reverbSend[i];
            }
            effects.Echo(el, er, ref l, ref r);
            effects.Reverb(rv, ref l, ref r);
            // A DC blocker ahead of the limiter: lopsided drum hits must not eat headroom.
            dcL = l - dcInL + 0.9995f * dcL;
            dcInL = l;
            dcR = r - dcInR + 0.9995f * dcR;
            dcInR = r;
            destination[2 * f] = Limit(dcL * gain);
            destination[2 * f + 1] = Limit(dcR * gain);
            position++;
        }
        return count;
    }

    public void Skip(long frames)
    {
        if (frames <= 0)
            return;
        position = Math.Min(Length, position + frames);
        // Nobody hears a skipped stretch: notes that began in it are dropped, later ones play on time.
        foreach (var v in voices)
            v.Active = false;
        Array.Clear(monoVoice);
        while (nextNote < notes.Length && notes[nextNote].Start < position)
            nextNote++;
    }

    public void Rewind()
    {
        position = 0;
        nextNote = 0;
        order = 0;
        noise = 0x9E3779B9u;
        duckEnv = 0f;
        dcL = dcR = dcInL = dcInR = 0f;
        foreach (var v in voices)
            v.Active = false;
        Array.Clear(monoVoice);
        effects?.Clear();
    }

    /// <summary>The soft limiter: transparent at low levels, never past <see cref="Ceiling"/>.</summary>
    public static float Limit(float x) => Ceiling * MathF.Tanh(x / Ceiling);

    private SongEffects CreateEffects()
    {
        if (song.Instruments.Exists(i => i is not null && i.Kind == SongInstrumentKind.Pluck))
            foreach (var v in voices)
                v.EnsurePluckBuffer();
        return new SongEffects(Frequency, song.EchoBeats * 60.0 / song.Tempo, song.EchoFeedback, song.ReverbSize);
    }

    private void Trigger(SongNote note)
    {
        var inst = song.Instruments[note.Instrument];
        if (isKick[note.Instrument])
            duckEnv = 1f;
        bool mono = inst.Glide > 0f;
        SongVoice? voice = mono ? monoVoice[note.Instrument] : null;
        bool legato = voice is { Active: true } && voice.Instrument == note.Instrument;
        if (!legato)
            voice = FreeVoice();
        voice!.Start(inst, note.Instrument, note, Frequency, ++order, ref noise, legato);
        if (mono)
            monoVoice[note.Instrument] = voice;
    }

    private SongVoice FreeVoice()
    {
        SongVoice oldest = voices[0];
        foreach (var v in voices)
        {
            if (!v.Active)
                return v;
            if (v.Order < oldest.Order)
                oldest = v;
        }
        return oldest;
    }
}
