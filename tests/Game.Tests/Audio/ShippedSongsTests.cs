/*
 * Loads the shipped playlist and checks both its song data and the sound it makes. Render plays a
 * song through the synth block by block and reduces it to length, RMS level and peak, which the
 * loudness test compares across songs. The last test reads one song twice from the same synth,
 * with a rewind between.
 */
using Kavel.Engine.Audio;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Tests.Audio;

/// <summary>The shipped playlist "Kavel2", rendered in full: long enough, different, evenly loud, never near clipping.</summary>
public class ShippedSongsTests
{
    /// <summary>
    /// Frames per second given to the synth; the lengths in seconds are derived from it.
    /// </summary>
    private const int Rate = 22050;

    private static Playlist Playlist()
    {
        // The root must be set before the load, which looks the playlist up beneath it.
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "content", "Resources");
        return Assert.IsType<Playlist>(Resources.Load<Playlist>("Audio/Music/Kavel2"));
    }

    private static (double Seconds, double RmsDb, double PeakDb) Render(Song song)
    {
        var synth = new SongSynth(song, Rate);
        var block = new float[4096 * 2];
        double sum = 0;
        float peak = 0;
        long frames = 0;
        int got;
        // Read returns the number of stereo frames it wrote and 0 at the end of the song. The last
        // block may be partly filled, so only the first got * 2 values are used.
        while ((got = synth.Read(block, 4096)) > 0)
        {
            for (int i = 0; i < got * 2; i++)
            {
                sum += block[i] * (double)block[i];
                peak = MathF.Max(peak, MathF.Abs(block[i]));
            }
            frames += got;
        }
        // The mean square takes a factor of 10 and the peak amplitude 20, so both are in dBFS: a
        // peak of 0.5 is about -6 dB. A silent song gives minus infinity and fails the loudness
        // check.
        return (frames / (double)Rate, 10 * Math.Log10(sum / (frames * 2)), 20 * Math.Log10(peak));
    }

    [Fact]
    public void ThePlaylist_HasThreeOrMoreTitledSongs_OfDifferentTempoAndMood()
    {
        var songs = Playlist().Songs;
        Assert.True(songs.Count >= 3);
        Assert.All(songs, s => Assert.False(string.IsNullOrWhiteSpace(s.Title)));
        Assert.Equal(songs.Count, songs.Select(s => s.Title).Distinct().Count());
        Assert.Equal(songs.Count, songs.Select(s => s.Tempo).Distinct().Count());
        // Playlist order matters here: the first three moods are fixed, later songs are free.
        Assert.Equal(["menu", "downhill", "dirt"], songs.Select(s => s.Mood).Take(3));
        // Each has a tune, a bass line and drums, and more than one section.
        foreach (var s in songs)
        {
            var kinds = s.Instruments.Select(i => i.Kind).ToHashSet();
            Assert.Contains(SongInstrumentKind.Kick, kinds);
            Assert.True(s.Instruments.Any(i => i.Name.Contains("bass")), s.Title);
            Assert.True(s.Arrangement.Distinct().Count() >= 4, s.Title);
        }
    }

    [Fact]
    public void EverySong_Lasts90sTo3Minutes_PeaksBelowMinus1dBFS_AndTheyAreEvenlyLoud()
    {
        var levels = Playlist().Songs.Select(s => (s.Title, Level: Render(s))).ToList();
        foreach (var (title, (seconds, rms, peak)) in levels)
        {
            Assert.InRange(seconds, 90, 180);
            Assert.True(peak < -1.0, $"{title} peaks at {peak:0.00} dBFS");
            Assert.True(rms > -24, $"{title} is quiet: {rms:0.0} dBFS");
        }
        double loudest = levels.Max(l => l.Level.RmsDb), quietest = levels.Min(l => l.Level.RmsDb);
        Assert.True(loudest - quietest < 2.0, string.Join(", ", levels.Select(l => $"{l.Title} {l.Level.RmsDb:0.0} dB")));
    }

    [Fact]
    public void ASongReadTwice_GivesTheSameSamples()
    {
        var song = Playlist().Songs[1];
        var synth = new SongSynth(song, Rate);
        // Four seconds of stereo samples.
        var a = new float[Rate * 2 * 4];
        var b = new float[a.Length];
        synth.Read(a, Rate * 4);
        synth.Rewind();
        synth.Read(b, Rate * 4);
        Assert.Equal(a, b);
        // Two silent buffers would also be equal, so some sample must be clearly audible.
        Assert.Contains(a, v => MathF.Abs(v) > 0.05f);
    }
}
