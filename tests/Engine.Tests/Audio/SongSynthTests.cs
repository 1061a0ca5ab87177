/*
 * Checks the score reader and the synthesiser by turning small songs into samples and measuring
 * them. OneNote builds a complete song with one instrument, pattern, section and arrangement
 * entry, and other audio tests use it too. The SongSynth constructor checks the song, so broken
 * data fails there and not during Read. Read fills interleaved stereo, so the measurements take
 * every second float, which is the left channel.
 */
using Kavel.Engine.Audio;

namespace Kavel.Engine.Tests.Audio;

/// <summary>Songs written as data: note names, pattern lengths, errors that name their place, note timing.</summary>
public class SongSynthTests
{
    /// <summary>
    /// The note text must hold 16 steps for each bar, so callers that raise bars must lengthen
    /// notes to match. The short attack and release and the high cutoff keep the envelope and
    /// filter from blurring the measurements.
    /// </summary>
    internal static Song OneNote(string notes = "A4 - - - . . . . . . . . . . . .", SongInstrumentKind kind = SongInstrumentKind.Sine, int bars = 1, float tempo = 120f) => new()
    {
        Name = "Test",
        Title = "Test Song",
        Tempo = tempo,
        Gain = 1f,
        Instruments = [new SongInstrument { Name = "lead", Kind = kind, Volume = 0.5f, Attack = 0.001f, Sustain = 1f, Release = 0.02f, Cutoff = 20000f }],
        Patterns = [new SongPattern { Name = "p", Bars = bars, Tracks = [new SongTrack { Instrument = "lead", Notes = notes }] }],
        Sections = [new SongSection { Name = "s", Bars = bars, Patterns = ["p"] }],
        Arrangement = ["s"],
    };

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("A3", 220.0)]
    [InlineData("C4", 261.626)]
    [InlineData("F#3", 184.997)]
    [InlineData("Bb2", 116.541)]
    public void NoteNames_GiveTheirFrequency(string name, double hz) =>
        Assert.Equal(hz, SongScore.Frequency(name)!.Value, 2);

    /// <summary>
    /// The cases are a letter outside A to G, a missing octave, an octave that is no digit, and a
    /// well-formed name whose octave is too high. Each answers null and does not throw.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("C#x")]
    [InlineData("A9")]
    public void ANonNote_IsNoFrequency(string name) => Assert.Null(SongScore.Frequency(name));

    /// <summary>
    /// One bar needs 16 steps, so four are refused; the second text has the right length and fails
    /// on its unknown note.
    /// </summary>
    [Theory]
    [InlineData("A4 . . .", "has 4 steps")]
    [InlineData("A4 Q4 . . . . . . . . . . . . . .", "'Q4' is not a note")]
    public void BrokenNoteText_FailsNamingTheSongAndPattern(string notes, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => new SongSynth(OneNote(notes), 48000));
        Assert.Contains("Song 'Test'", e.Message);
        Assert.Contains("pattern 'p'", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void AnUnknownSectionOrInstrument_FailsNamingIt()
    {
        var song = OneNote();
        song.Arrangement.Add("chorus");
        Assert.Contains("section 'chorus'", Assert.Throws<InvalidDataException>(() => new SongSynth(song, 48000)).Message);
        // A fresh song is needed here, or the unknown section added above would still be in it.
        song = OneNote();
        song.Patterns[0].Tracks[0].Instrument = "tuba";
        Assert.Contains("instrument 'tuba'", Assert.Throws<InvalidDataException>(() => new SongSynth(song, 48000)).Message);
    }

    [Fact]
    public void ANote_SoundsFromItsStepForItsHeldSteps_AtItsPitch()
    {
        // 120 bpm, 16 steps a bar: a step is 1/8 s. "A4 - - -" holds four steps, half a second.
        int rate = 48000;
        var synth = new SongSynth(OneNote(". . A4 - - - . . . . . . . . . ."), rate);
        // Length counts frames, and a frame is two floats, left and right.
        var out_ = new float[(int)synth.Length * 2];
        int n = synth.Read(out_, (int)synth.Length);
        Assert.Equal(synth.Length, n);
        // Peak of the left channel between two times in seconds.
        float Level(double from, double to)
        {
            float peak = 0;
            for (int i = (int)(from * rate); i < (int)(to * rate); i++)
                peak = MathF.Max(peak, MathF.Abs(out_[2 * i]));
            return peak;
        }
        // The note starts at step 2, 0.25 s, and is held to step 6, 0.75 s. The windows stop short
        // of both edges, and the last one begins 0.1 s after the end, well past the 0.02 s
        // release.
        Assert.True(Level(0, 0.24) < 1e-4f, "silent before its step");
        Assert.True(Level(0.27, 0.73) > 0.2f, "sounds while held");
        Assert.True(Level(0.85, 1.5) < 0.01f, "released after");
        // Zero crossings over the held stretch: 440 a second, two each cycle.
        int crossings = 0;
        for (int i = (int)(0.3 * rate); i < (int)(0.7 * rate); i++)
            if (MathF.Sign(out_[2 * i]) != MathF.Sign(out_[2 * i + 2]))
                crossings++;
        // At 440 Hz the 0.4 s window holds about 352 crossings, and 352 / 0.4 / 2 = 440.
        Assert.InRange(crossings / 0.4 / 2, 430, 450);
    }

    [Theory]
    [InlineData(SongInstrumentKind.Saw)]
    [InlineData(SongInstrumentKind.Square)]
    [InlineData(SongInstrumentKind.Triangle)]
    [InlineData(SongInstrumentKind.SuperSaw)]
    [InlineData(SongInstrumentKind.Pluck)]
    [InlineData(SongInstrumentKind.Keys)]
    public void EveryPitchedInstrument_SoundsAtItsNotesPitch(SongInstrumentKind kind)
    {
        // A3 is 220 Hz: the strongest repeat of the waveform comes every 1/220 s.
        int rate = 48000;
        var synth = new SongSynth(OneNote("A3 - - - - - - - . . . . . . . .", kind), rate);
        var buf = new float[rate * 2];
        synth.Read(buf, rate);
        // The comparison starts 0.1 s in, past the attack, and covers 0.2 s. The note is held for
        // eight steps, one second, so all samples read lie inside it.
        int from = rate / 10, n = rate / 5;
        double best = double.MinValue;
        int bestLag = 0;
        // Lags run from 120 to 320 samples, 400 down to 150 Hz. One period of A3 is about 218
        // samples; two periods, 436, lie outside, so the octave below cannot win.
        for (int lag = rate / 400; lag <= rate / 150; lag++)
        {
            double sum = 0;
            // Autocorrelation: the sum is largest when the shifted waveform lines up with itself.
            for (int i = from; i < from + n; i++)
                sum += buf[2 * i] * buf[2 * (i + lag)];
            if (sum > best)
            {
                best = sum;
                bestLag = lag;
            }
        }
        // Lags are whole samples, so the result comes in steps: 218 gives 220.2 Hz, and the range
        // admits 216 to 221.
        Assert.InRange(rate / (double)bestLag, 217.0, 223.0);
    }

    /// <summary>
    /// Covers silence, a normal level and large peaks of both signs; the small margin allows for
    /// float rounding.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(-40f)]
    public void TheLimiter_NeverPassesItsCeiling(float x) => Assert.True(MathF.Abs(SongSynth.Limit(x)) < SongSynth.Ceiling + 1e-6f);

    [Fact]
    public void SkippingAhead_ThenReading_GoesOnFromTheNewPlace()
    {
        var synth = new SongSynth(OneNote("A4 . . . . . . . . . . . . . A4 -"), 48000);
        // The pattern only names the product and matches any value, so the argument is 84000
        // frames. At 1/8 s a step that is step 14, exactly where the second A4 begins.
        synth.Skip(48000 * 1.75 is var f ? (long)f : 0);
        Assert.Equal(84000, synth.Position);
        var buf = new float[4800 * 2];
        Assert.Equal(4800, synth.Read(buf, 4800));
        // The first A4 ended long before, so sound here must come from the note at the new place.
        Assert.Contains(buf, v => MathF.Abs(v) > 0.1f);
    }
}
