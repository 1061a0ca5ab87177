/*
 * Tests music and button sounds from inside a running level. Each test hands a MixProbe to
 * AudioRide.Ride; where it has to act during the ride, it sets OnFrame, and that callback does its
 * work once and stores what it saw in captured locals. The assertions come after Ride has returned
 * and look at those locals or at the probe's Tracks.
 */
using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Game.Audio;

namespace Kavel.Game.Tests.Audio;

/// <summary>The sound and music manager on a real level ride: music across scenes, toggles, shuffle, names.</summary>
public class AudioManagerTests
{
    [Fact]
    public void ALevelStartedDirectly_SwitchesTheMusicOn_AndGivesTheSongsTitle()
    {
        var (_, probe) = AudioRide.Ride("Level_A1", "pedal.txt", new MixProbe(1f, 0.25f), seconds: 3);
        Assert.Equal("Trailhead at Dusk", probe.Tracks[^1]);
    }

    [Fact]
    public void TheShuffleAction_PlaysAnotherSong()
    {
        var (_, probe) = AudioRide.Ride("Level_A1", "shuffle.txt", new MixProbe(1f, 0.25f), seconds: 4);
        // The no-track text is dropped first, so a moment without music does not count as a song.
        var songs = probe.Tracks.Where(t => t != AudioManager.NO_TRACK_TEXT).ToList();
        Assert.Equal(2, songs.Count);
        Assert.Equal("Trailhead at Dusk", songs[0]);
        Assert.NotEqual(songs[0], songs[1]);
    }

    [Fact]
    public void ToggleMusicOnWhilePlaying_DoesNotRestart_ShuffleNeverRepeats_AndOffStops()
    {
        var log = new List<(double Time, string Track)>();
        PlaylistController? controller = null;
        double before = -1, after = -1;
        var shuffled = new List<string>();
        string stopped = "";
        var probe = new MixProbe(1f, 0.25f);
        probe.OnFrame = () =>
        {
            // Asks again on each frame until there is a controller, then keeps that one.
            controller ??= AudioManager.MusicPlaylistController;
            double t = Time.UnscaledTime;
            if (t > 2 && before < 0)
            {
                // The variable starts at -1 and takes the song time here, so it is also the flag
                // that stops this block from running twice.
                before = controller!.SongTime;
                AudioManager.ToggleMusic(true);
                // Both readings fall within one callback, so a song that was left alone gives
                // exactly the same time, and a restart would set it back.
                after = controller.SongTime;
                for (int i = 0; i < 12; i++)
                {
                    string was = AudioManager.GetCurrentTrackName();
                    AudioManager.Shuffle();
                    // Each entry is "old>new" and is split at the '>' again below, so track names
                    // must not contain that sign.
                    shuffled.Add(was + ">" + AudioManager.GetCurrentTrackName());
                }
                AudioManager.ToggleMusic(false);
                stopped = AudioManager.GetCurrentTrackName();
            }
        };
        AudioRide.Ride("Level_A1", "pedal.txt", probe, seconds: 3);
        // The song has to be well under way, or a restart from zero could pass for no change.
        Assert.True(before > 0.5, $"music at {before} s");
        Assert.Equal(before, after);
        Assert.Equal(12, shuffled.Count);
        Assert.All(shuffled, s => Assert.NotEqual(s.Split('>')[0], s.Split('>')[1]));
        Assert.Equal(AudioManager.NO_TRACK_TEXT, stopped);
    }

    [Fact]
    public void ASceneBringingItsOwnPlaylistController_LosesIt_AndTheMusicCarriesOnAcrossTheLoad()
    {
        PlaylistController? kept = null;
        Song? song = null;
        double timeBefore = -1, timeAfter = -1;
        int controllersAfter = -1;
        bool loaded = false, asked = false, keptAlive = false;
        Song? songAfter = null;
        var probe = new MixProbe(1f, 0.25f);
        probe.OnFrame = () =>
        {
            double t = Time.UnscaledTime;
            if (t > 2 && !asked)
            {
                // Set before the load is requested, so later frames do not request it again.
                asked = true;
                kept = AudioManager.MusicPlaylistController;
                song = kept!.CurrentSong;
                timeBefore = kept.SongTime;
                // The sound-test scene comes with its own playlist controller.
                Kavel.Engine.Scenes.SceneManager.LoadScene("AudioSandbox");
            }
            else if (asked && !loaded && Kavel.Engine.Scenes.SceneManager.GetActiveScene().Name == "AudioSandbox" && t > 3)
            {
                // Reached only with the new scene active and past three seconds, about a second
                // after the first reading, so the song time has had room to grow.
                loaded = true;
                timeAfter = kept!.SongTime;
                controllersAfter = SceneObject.FindObjectsOfType<PlaylistController>().Count;
                // The count alone would not tell which controller survived; this checks that it is
                // the one from before the load.
                keptAlive = !kept.IsDestroyed && AudioManager.MusicPlaylistController == kept;
                songAfter = kept.CurrentSong;
            }
        };
        AudioRide.Ride("Level_A1", "pedal.txt", probe, seconds: 4);
        Assert.True(loaded);
        Assert.Equal(1, controllersAfter);
        Assert.True(keptAlive);
        Assert.Same(song, songAfter);
        Assert.True(timeAfter > timeBefore, $"song time {timeBefore} then {timeAfter}");
    }

    [Fact]
    public void AButtonSoundNamedNone_PlaysNothing_AndANamedOnePlaysItsGroup()
    {
        int clicks = -1, nones = -1;
        var probe = new MixProbe(1f, 0.25f);
        bool done = false;
        probe.OnFrame = () =>
        {
            if (done || Time.FrameCount < 5)
                return;
            done = true;
            var none = new SceneObject("None").AddComponent<ButtonSound>();
            var click = new SceneObject("Click").AddComponent<ButtonSound>();
            click.clickSound = "Click";
            // The first button keeps the clickSound it was created with. Both validity flags are
            // set by hand before any handler is called.
            none.clickSoundValid = AudioManager.CheckForClipName(none.clickSound);
            click.clickSoundValid = AudioManager.CheckForClipName(click.clickSound);
            var manager = SoundManager.Instance!;
            int before = manager.PlayCount("Click");
            // The handlers are called directly and without event data, so they must not need their
            // argument here.
            none.OnPointerDown(null!);
            none.OnPointerEnter(null!);
            // Adds the growth of the "Click" count to the plays under the NONE name, so a sound
            // from either group makes the result more than 0.
            nones = manager.PlayCount("Click") - before + manager.PlayCount(ButtonSound.NONE);
            click.OnSubmit(null!);
            // Uses the same starting count as above; as the silent button must have added 0, the
            // expected 1 belongs to OnSubmit.
            clicks = manager.PlayCount("Click") - before;
        };
        AudioRide.Ride("Level_A1", "pedal.txt", probe, seconds: 1);
        Assert.Equal(0, nones);
        Assert.Equal(1, clicks);
    }
}
