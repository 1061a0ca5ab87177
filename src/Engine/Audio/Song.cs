using Kavel.Engine.Scenes;

namespace Kavel.Engine.Audio;

/// <summary>A piece of music written as data: instruments, one-bar patterns, sections and their order.</summary>
/// <remarks>
/// <para>A song is not a recording: <see cref="SongSynth"/> plays it, rendering the notes as the
/// mixer asks for them, so a three-minute song costs a few kilobytes of text.</para>
/// <para>Time is counted in steps: <see cref="StepsPerBar"/> to a bar (16 = sixteenth notes in
/// 4/4) at <see cref="Tempo"/> beats a minute, four beats a bar. A section plays its patterns
/// together for its bars, each pattern repeating when it is shorter; <see cref="Arrangement"/>
/// lists the sections in playing order (a section may come back).</para>
/// <para>Note text (<see cref="SongTrack.Notes"/>): one token a step, bars may be split with
/// "|" for reading. "." is a rest, "-" holds the note before, a note is its name and octave
/// ("A4", "F#3", "Bb2"), several notes sound together joined with "+" ("A3+C4+E4"), and "x" or
/// "o" strike a drum loud or soft. A note may end in "'" to play it softly.</para>
/// </remarks>
public sealed class Song : DataAsset
{
    /// <summary>The title shown to the player.</summary>
    public string Title = "";

    /// <summary>A word or two on the song's character ("menu", "downhill").</summary>
    public string Mood = "";

    /// <summary>Beats a minute.</summary>
    public float Tempo = 120f;

    /// <summary>Steps in a bar of four beats.</summary>
    public int StepsPerBar = 16;

    /// <summary>How late every second step comes, as a share of a step (0 straight … 0.5).</summary>
    public float Swing;

    /// <summary>Overall level (linear) before the output limiter; sets the song's loudness against the others.</summary>
    public float Gain = 0.5f;

    /// <summary>Echo time in beats (0.75: a dotted eighth).</summary>
    public float EchoBeats = 0.75f;

    /// <summary>Share of the echo fed back into itself (0…0.9).</summary>
    public float EchoFeedback = 0.35f;

    /// <summary>Reverb size 0…1.</summary>
    public float ReverbSize = 0.6f;

    public List<SongInstrument> Instruments = new();

    public List<SongPattern> Patterns = new();

    public List<SongSection> Sections = new();

    /// <summary>Section names in playing order.</summary>
    public List<string> Arrangement = new();

    /// <summary>Seconds a step lasts.</summary>
    public double StepSeconds => 240.0 / Math.Max(1f, Tempo) / Math.Max(1, StepsPerBar);

    /// <summary>Bars in the whole arrangement; sections that are missing count nothing.</summary>
    public int TotalBars
    {
        get
        {
            int bars = 0;
            foreach (var name in Arrangement)
                if (FindSection(name) is { } s)
                    bars += s.Bars;
            return bars;
        }
    }

    /// <summary>Length of the song in seconds, its last notes' ring-out included.</summary>
    public double Seconds => TotalBars * StepsPerBar * StepSeconds + SongSynth.TailSeconds;

    public SongSection? FindSection(string name) => Sections.Find(s => s is not null && s.Name == name);

    public SongPattern? FindPattern(string name) => Patterns.Find(p => p is not null && p.Name == name);

    public SongInstrument? FindInstrument(string name) => Instruments.Find(i => i is not null && i.Name == name);
}
