using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Scenes;
using Kavel.Game.Core;
using Kavel.Game.Levels;
using Kavel.Game.Ui;

namespace Kavel.Game.Audio;

/// <summary>The game's one entry point to the audio package: named sounds, the music playlist and the volumes.</summary>
/// <remarks>
/// Every operation first makes sure the package's manager (made from the template at the resource
/// path "SoundManager", surviving scene loads) and one playlist controller exist; the first
/// controller found is kept for the whole process and any other a scene brings is destroyed, so the
/// music carries on across scenes. The host runs <see cref="Init"/> once at start-up.
/// </remarks>
public static class AudioManager
{
    /// <summary>The game's playlist.</summary>
    public const string PLAYLIST_NAME = "Kavel2";

    /// <summary>What <see cref="GetCurrentTrackName"/> says when the audio package is not set up.</summary>
    public const string NO_AUDIO_TEXT = "Audio unavailable";

    public const string NO_TRACK_TEXT = "No Track";

    public static PlaylistController? _musicPlaylistController;

    private static bool initialised;
    private static bool musicPreference = true;
    private static bool musicSwitched;
    private static bool reportedMissing;

    static AudioManager() => Runtime.Disposed += Reset;

    /// <summary>The playlist controller in use, after the set-up check; null when there is none.</summary>
    public static PlaylistController? MusicPlaylistController => CheckAudioSetup() ? _musicPlaylistController : null;

    /// <summary>The music preference last handed to <see cref="ToggleMusic"/> (on until told otherwise).</summary>
    public static bool MusicPreference => musicPreference;

    /// <summary>Once at start-up, from the host: follows scene loads and sets the package up.</summary>
    public static void Init()
    {
        if (!initialised)
        {
            initialised = true;
            SceneManager.sceneLoaded += OnSceneLoaded;
            HUDManager.PlaySound = static name => PlaySound(name);
        }
        // The shuffle input action reaches the music through the run core's link.
        RunLinks.ShuffleMusic ??= static () => Shuffle();
        CheckAudioSetup();
        Log.Debug("AudioManager :: Loaded");
    }

    /// <summary>Plays the sound group <paramref name="name"/> at volume 1.</summary>
    public static void PlaySound(string name)
    {
        if (CheckAudioSetup())
            SoundManager.Instance!.PlaySound(name, 1f);
    }

    /// <summary>Switches the music on (starting the playlist when stopped) or off.</summary>
    /// <remarks>Before a level or menu scene is active only the preference is noted; the scene load applies it.</remarks>
    public static void ToggleMusic(bool on)
    {
        Log.Debug("AudioManager :: ToggleMusic = " + on);
        musicPreference = on;
        if (string.IsNullOrEmpty(LevelManager.ActiveSceneName) || !CheckAudioSetup())
            return;
        musicSwitched = true;
        var controller = _musicPlaylistController!;
        if (on)
        {
            if (controller.IsStopped)
                StartPlaylist();
            else if (controller.IsPaused)
                controller.Resume();
        }
        else
        {
            controller.Stop();
        }
    }

    /// <summary>Starts the playlist "Kavel2" from its first song.</summary>
    public static void StartPlaylist()
    {
        if (CheckAudioSetup())
            _musicPlaylistController!.StartPlaylist(PLAYLIST_NAME);
    }

    /// <summary>Plays the playlist song <paramref name="clip"/> (title or asset name) now.</summary>
    public static void TriggerPlaylistClip(string clip)
    {
        if (!CheckAudioSetup())
            return;
        if (_musicPlaylistController!.PlaySong(clip))
            Log.Debug(string.Format("AudioManager :: TriggerPlaylistClip playing '{0}'", clip));
        else
            Log.Debug(string.Format("AudioManager :: TriggerPlaylistClip, unable to play '{0}'", clip));
    }

    /// <summary>Overall loudness 0…1: the listener's volume, after all mixing.</summary>
    public static void SetMasterVolume(float volume)
    {
        AudioListener.Volume = volume;
        CheckAudioSetup();
    }

    /// <summary>Music loudness 0…1: the playlist's master volume.</summary>
    public static void SetMusicVolume(float volume)
    {
        if (CheckAudioSetup())
            _musicPlaylistController!.MasterVolume = volume;
    }

    /// <summary>Whether the package knows a sound group called <paramref name="name"/>.</summary>
    public static bool CheckForClipName(string name) => CheckAudioSetup() && SoundManager.Instance!.HasGroup(name);

    /// <summary>With the music on, plays a random song of the playlist: never the one playing while there is another.</summary>
    public static void Shuffle()
    {
        if (musicPreference && CheckAudioSetup())
            _musicPlaylistController!.PlayRandom();
    }

    /// <summary>The title of the song playing, "No Track" without one, <see cref="NO_AUDIO_TEXT"/> without the audio package.</summary>
    public static string GetCurrentTrackName()
    {
        if (!CheckAudioSetup())
            return NO_AUDIO_TEXT;
        return _musicPlaylistController!.CurrentSong is { } song ? (song.Title.Length > 0 ? song.Title : song.Name) : NO_TRACK_TEXT;
    }

    /// <summary>Makes sure the manager and a playlist controller exist; true when both do.</summary>
    public static bool CheckAudioSetup()
    {
        if (Runtime.Current is null)
            return false;
        if (SoundManager.Instance is not { IsDestroyed: false })
        {
            var template = LoadTemplate();
            if (template is null)
                return false;
            var manager = SceneObject.Instantiate(template);
            manager.Name = SoundManager.ManagerName;
            _musicPlaylistController = manager.GetComponentInChildren<PlaylistController>()
                ?? SceneObject.FindObjectOfType<PlaylistController>();
        }
        else if (_musicPlaylistController is not { IsDestroyed: false })
        {
            _musicPlaylistController = SceneObject.FindObjectOfType<PlaylistController>();
            if (_musicPlaylistController is not null)
                SceneObject.DontDestroyOnLoad(_musicPlaylistController.Transform.Root.SceneObject);
        }
        return SoundManager.Instance is { IsDestroyed: false } && _musicPlaylistController is { IsDestroyed: false };
    }

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!CheckAudioSetup())
            return;
        var controllers = SceneObject.FindObjectsOfType<PlaylistController>();
        if (controllers.Count >= 2)
            foreach (var c in controllers)
                if (c != _musicPlaylistController)
                    SceneObject.Destroy(c.SceneObject);
        // The time scale dulls the master as the world slows.
        if (TimeController.Instance is { masterMixer: null } time && SoundManager.Instance!.mixer is { } mixer)
            time.masterMixer = new AudioMixerLink(mixer);
        // A level started straight from the command line skips the main menu, which would switch the music.
        if (!musicSwitched && !string.IsNullOrEmpty(LevelManager.ActiveSceneName))
            ToggleMusic(musicPreference);
    }

    private static SceneObject? LoadTemplate()
    {
        try
        {
            var template = Resources.Load<SceneObject>(SoundManager.ManagerName);
            if (template is null && !reportedMissing)
            {
                reportedMissing = true;
                Log.Error($"AudioManager :: no audio manager template at '{SoundManager.ManagerName}'; sound effects and music are off");
            }
            return template;
        }
        catch (ContentException e)
        {
            if (!reportedMissing)
                Log.Error($"AudioManager :: {e.Message}");
            reportedMissing = true;
            return null;
        }
    }

    private static void Reset()
    {
        if (initialised)
            SceneManager.sceneLoaded -= OnSceneLoaded;
        initialised = false;
        _musicPlaylistController = null;
        musicPreference = true;
        musicSwitched = false;
        reportedMissing = false;
    }
}
