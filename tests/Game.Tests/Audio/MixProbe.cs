using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Game.Audio;

namespace Kavel.Game.Tests.Audio;

/// <summary>Sets the volumes through the audio manager each frame of a ride and notes the music.</summary>
public sealed class MixProbe(float master, float music) : IRuntimeSystem
{
    public List<string> Tracks { get; } = [];

    public Action? OnFrame { get; set; }

    public void LateFrame()
    {
        AudioManager.SetMasterVolume(master);
        AudioManager.SetMusicVolume(music);
        OnFrame?.Invoke();
        string track = AudioManager.GetCurrentTrackName();
        if (Tracks.Count == 0 || Tracks[^1] != track)
            Tracks.Add(track);
    }
}
