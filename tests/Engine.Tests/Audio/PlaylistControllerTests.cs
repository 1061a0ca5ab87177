/*
 * Drives a playlist controller through its public calls and checks what it plays, what it reports
 * through SongChanged and what reaches the mixed output. Song and Controller build short
 * synthesised songs and a one-playlist controller on a new scene object. The rig must exist first,
 * since its runtime runs the frames and its Render supplies the samples. Tests that depend on time
 * passing either run frames or render audio between the steps.
 */
using Kavel.Engine.Audio;

namespace Kavel.Engine.Tests.Audio;

/// <summary>The playlist controller: start, next, random, a named song, notifications, cross-fades, volume.</summary>
public class PlaylistControllerTests : IDisposable
{
    private readonly AudioRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Each bar is the note plus fifteen holds, sixteen steps, so the pattern text and the bar
    /// count agree. Name is the title without spaces, and the tests look songs up by titles that
    /// read the same either way.
    /// </summary>
    private static Song Song(string title, string note, int bars = 4)
    {
        var s = SongSynthTests.OneNote(string.Join(" | ", Enumerable.Repeat(note + " - - - - - - - - - - - - - - -", bars)), bars: bars);
        s.Title = title;
        s.Name = title.Replace(" ", "");
        return s;
    }

    /// <summary>
    /// Every controller gets one playlist under the same name, with a cross-fade of 1 s.
    /// </summary>
    private PlaylistController Controller(params Song[] songs)
    {
        var list = new Playlist { Name = "Kavel2", CrossFade = 1f, Songs = songs.ToList() };
        var c = new SceneObject("music").AddComponent<PlaylistController>();
        c.playlists.Add(list);
        return c;
    }

    [Fact]
    public void StartNextAndANamedSong_PlayInTurn_AndEachChangeIsNotified()
    {
        var c = Controller(Song("One", "A3"), Song("Two", "C4"), Song("Three", "E4"));
        var heard = new List<string?>();
        c.SongChanged += s => heard.Add(s?.Title);
        Assert.True(c.StartPlaylist("Kavel2"));
        Assert.True(c.Next());
        // A named song also moves the place in the list: Next after "One" gives "Two", then
        // "Three", then wraps to "One".
        Assert.True(c.PlaySong("One"));
        Assert.True(c.Next());
        Assert.True(c.Next());
        Assert.True(c.Next());
        // An unknown title returns false and raises no event, so the list below goes straight from
        // the last "One" to the null that Stop sends.
        Assert.False(c.PlaySong("Four"));
        c.Stop();
        Assert.Equal(["One", "Two", "One", "Two", "Three", "One", null], heard);
        Assert.True(c.IsStopped);
        Assert.False(c.StartPlaylist("Other"));
    }

    [Fact]
    public void PlayRandom_NeverPicksTheSongPlaying_WhileThereIsAnother()
    {
        var c = Controller(Song("One", "A3"), Song("Two", "C4"), Song("Three", "E4"));
        c.StartPlaylist("Kavel2");
        var picked = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            // The index is read before each draw, because the rule concerns only the song playing
            // at that moment.
            int before = c.CurrentIndex;
            Assert.True(c.PlayRandom());
            Assert.NotEqual(before, c.CurrentIndex);
            picked.Add(c.CurrentIndex);
        }
        Assert.Equal(3, picked.Count);

        // With one song there is nothing else to choose, so the random pick succeeds and repeats
        // index 0.
        var single = Controller(Song("Only", "A3"));
        single.StartPlaylist("Kavel2");
        Assert.True(single.PlayRandom());
        Assert.Equal(0, single.CurrentIndex);
    }

    [Fact]
    public void PauseHoldsTheSong_ResumeGoesOn_AndMasterVolumeScalesTheMusic()
    {
        var c = Controller(Song("One", "A3", bars: 8));
        c.StartPlaylist("Kavel2");
        rig.Runtime.RunFrame();
        float full = rig.Rms(rig.Render(0.5), 0, 0.05);
        c.MasterVolume = 0.5f;
        rig.Runtime.RunFrame();
        float half = rig.Rms(rig.Render(0.5), 0, 0.05);
        // One decimal of precision: the ratio of the two levels only has to round to 0.5.
        Assert.Equal(0.5, half / full, 1);
        c.Pause();
        double at = c.SongTime;
        Assert.True(rig.Render(0.2).All(v => v == 0f));
        // Rendering while paused gives exact zeros and leaves the song time unchanged, so Resume
        // goes on from the same place.
        Assert.Equal(at, c.SongTime);
        c.Resume();
        rig.Render(0.2);
        Assert.True(c.SongTime > at);
    }

    [Fact]
    public void ASongEnding_CrossFadesIntoTheNext_AndTheLastLoopsToTheFirst()
    {
        var c = Controller(Song("One", "A3", bars: 2), Song("Two", "E4", bars: 2));
        var heard = new List<string?>();
        c.SongChanged += s => heard.Add(s?.Title);
        c.StartPlaylist("Kavel2");
        // Two bars at 120 bpm are 4 s, plus the ring-out: each song hands over before its end.
        for (int i = 0; i < 60 * 14; i++)
            rig.Runtime.RunFrame();
        // Only the first four changes are compared, so a further handover within the 14 s would
        // not matter.
        Assert.Equal(["One", "Two", "One", "Two"], heard.Take(4));
    }
}
