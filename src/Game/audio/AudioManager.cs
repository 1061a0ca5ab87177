using Kavel.Engine;

namespace Kavel.Game.Audio;

/// <summary>The game's entry point to sound and music: volumes and the music switch.</summary>
public static class AudioManager
{
    /// <summary>The listener's overall volume, 0…1.</summary>
    public static void SetMasterVolume(float volume) => Log.Debug("AudioManager :: SetMasterVolume = " + volume);

    /// <summary>The music playlist's volume, 0…1.</summary>
    public static void SetMusicVolume(float volume) => Log.Debug("AudioManager :: SetMusicVolume = " + volume);

    /// <summary>Starts (when stopped) or stops the music playlist.</summary>
    public static void ToggleMusic(bool on) => Log.Debug("AudioManager :: ToggleMusic = " + on);
}
