/*
 * Walks the arrangement section by section, laying a section's patterns over the same bars and
 * repeating each until the section is full. A track's text is split into step tokens, and a note
 * token with the '-' holds after it becomes one note for each pitch of its chord. Times are worked
 * out from step numbers counted from the song's start, so rounding does not add up over a long
 * song. Unknown names, wrong step counts and unreadable tokens stop the compile with an
 * InvalidDataException.
 */
using System.Globalization;

namespace Kavel.Engine.Audio;

/// <summary>Turns a <see cref="Song"/>'s sections and patterns into a time-ordered list of notes.</summary>
internal static class SongScore
{
    /// <summary>
    /// Indexed by letter from A but counted in semitones up from C, where octave numbers turn over:
    /// A gives 9, C gives 0.
    /// </summary>
    private static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>Every note of <paramref name="song"/> at <paramref name="rate"/> frames a second, ordered by start.</summary>
    /// <exception cref="InvalidDataException">A name, a note or a pattern's length is wrong; the message says where.</exception>
    public static SongNote[] Compile(Song song, int rate)
    {
        ArgumentNullException.ThrowIfNull(song);
        string where = string.IsNullOrEmpty(song.ResourcePath) ? song.Name : song.ResourcePath;
        // The range test is negated so that a NaN tempo fails too; asking for below 20 or above
        // 400 would let it through.
        if (song.StepsPerBar < 1 || !(song.Tempo >= 20f && song.Tempo <= 400f))
            throw new InvalidDataException($"Song '{where}': Tempo must be 20…400 and StepsPerBar at least 1.");
        if (song.Arrangement.Count == 0)
            throw new InvalidDataException($"Song '{where}': the Arrangement lists no sections.");
        double stepFrames = song.StepSeconds * rate;
        var notes = new List<SongNote>(4096);
        long bar = 0;
        foreach (var sectionName in song.Arrangement)
        {
            var section = song.FindSection(sectionName)
                ?? throw new InvalidDataException($"Song '{where}': the Arrangement names section '{sectionName}', which is not among its Sections.");
            foreach (var patternName in section.Patterns)
            {
                var pattern = song.FindPattern(patternName)
                    ?? throw new InvalidDataException($"Song '{where}': section '{section.Name}' names pattern '{patternName}', which is not among its Patterns.");
                if (pattern.Bars < 1)
                    throw new InvalidDataException($"Song '{where}': pattern '{pattern.Name}' needs at least one bar.");
                // The last repeat is cut where the section ends: a 3-bar pattern in a 4-bar
                // section is added for 3 bars, then for 1.
                for (int b = 0; b < section.Bars; b += pattern.Bars)
                    AddPattern(song, where, pattern, bar + b, Math.Min(pattern.Bars, section.Bars - b), stepFrames, notes);
            }
            bar += section.Bars;
        }
        // Patterns sharing the same bars were added one after another, but SongSynth walks the
        // array with a single forward index and needs it in time order.
        notes.Sort(static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Instrument.CompareTo(b.Instrument));
        return notes.ToArray();
    }

    private static void AddPattern(Song song, string where, SongPattern pattern, long firstBar, int bars, double stepFrames, List<SongNote> notes)
    {
        int steps = pattern.Bars * song.StepsPerBar;
        int stepsUsed = bars * song.StepsPerBar;
        foreach (var track in pattern.Tracks)
        {
            int inst = song.Instruments.FindIndex(i => i is not null && i.Name == track.Instrument);
            if (inst < 0)
                throw new InvalidDataException($"Song '{where}': pattern '{pattern.Name}' names instrument '{track.Instrument}', which is not among its Instruments.");
            var tokens = Tokens(track.Notes);
            if (tokens.Count != steps)
                throw new InvalidDataException($"Song '{where}': pattern '{pattern.Name}', instrument '{track.Instrument}' has {tokens.Count} steps; {pattern.Bars} bar(s) need {steps}.");
            int started = -1;
            var held = new List<(float Freq, float Vel)>(4);
            // Runs one step past the end, where a made-up rest closes a note still held. Nothing
            // is carried into the next repeat, so a '-' with no note before it counts as a rest.
            for (int s = 0; s <= stepsUsed; s++)
            {
                string token = s < stepsUsed ? tokens[s] : ".";
                if (token == "-" && started >= 0)
                    continue;
                if (started >= 0)
                {
                    // For 'C4 - - .' started is 0 and the note closes at s = 3, three steps long
                    // before swing.
                    long start = StepFrame(firstBar * song.StepsPerBar + started, stepFrames, song.Swing);
                    long end = StepFrame(firstBar * song.StepsPerBar + s, stepFrames, song.Swing);
                    foreach (var (freq, vel) in held)
                        notes.Add(new SongNote(start, (int)Math.Max(1, end - start), inst, freq, vel * track.Velocity));
                    started = -1;
                    held.Clear();
                }
                if (token is "." or "-")
                    continue;
                ParseToken(token, song.Instruments[inst].Octave, held, where, pattern.Name, s);
                started = s;
            }
        }
    }

    /// <summary>
    /// Odd steps, counted from the song's start, come late by up to half a step: with 6000 frames a
    /// step and a swing of 0.5, step 3 falls on 21000 instead of 18000. The cap keeps steps in
    /// order.
    /// </summary>
    private static long StepFrame(long step, double stepFrames, float swing) =>
        (long)Math.Round((step + ((step & 1) == 1 ? Math.Clamp(swing, 0f, 0.5f) : 0f)) * stepFrames);

    private static List<string> Tokens(string text)
    {
        var list = new List<string>();
        foreach (var t in text.Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
            if (t != "|")
                list.Add(t);
        return list;
    }

    private static void ParseToken(string token, int octaveShift, List<(float, float)> into, string where, string pattern, int step)
    {
        float velocity = 1f;
        if (token.EndsWith('\''))
        {
            velocity = 0.6f;
            token = token[..^1];
        }
        if (token is "x" or "X")
        {
            into.Add((0f, velocity));
            return;
        }
        if (token is "o" or "O")
        {
            into.Add((0f, 0.55f * velocity));
            return;
        }
        foreach (var part in token.Split('+'))
            into.Add((Frequency(part, octaveShift) ?? throw new InvalidDataException(
                $"Song '{where}': pattern '{pattern}', step {step + 1}: '{part}' is not a note (like C4, F#3, Bb2), '.', '-', 'x' or 'o'."), velocity));
    }

    /// <summary>The frequency of a note name such as "A4" (440 Hz), "F#3" or "Bb2", or null.</summary>
    public static float? Frequency(string name, int octaveShift = 0)
    {
        if (name.Length < 2)
            return null;
        int letter = char.ToUpperInvariant(name[0]) - 'A';
        if (letter is < 0 or > 6)
            return null;
        int i = 1, semitone = Semitones[letter];
        if (name[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (name[i] == 'b')
        {
            semitone--;
            i++;
        }
        // The limit is on the written octave; octaveShift is added afterwards and may go beyond
        // it. A name without digits, such as 'C#', fails here.
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave is < 0 or > 8)
            return null;
        // MIDI numbering: A4 gives 12 * 5 + 9 = 69, hence 440 Hz. Cb4 has semitone -1 and gives
        // 59, the same as B3.
        int midi = 12 * (octave + octaveShift + 1) + semitone;
        return (float)(440.0 * Math.Pow(2.0, (midi - 69) / 12.0));
    }
}
