using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Input;

namespace Kavel.Game.Audio;

/// <summary>Sound-test keys: G plays the next sound group, N the next song of the playlist, S stops the music.</summary>
public sealed class AudioAudition : Behaviour
{
    private int nextGroup;

    /// <summary>The group played last.</summary>
    public string LastGroup { get; private set; } = "";

    protected override void Update()
    {
        if (HostInput.GetKeyDown(KeyCode.G))
            PlayNextGroup();
        if (HostInput.GetKeyDown(KeyCode.N))
        {
            AudioManager.MusicPlaylistController?.Next();
            Log.Always("AudioAudition :: " + AudioManager.GetCurrentTrackName());
        }
        if (HostInput.GetKeyDown(KeyCode.S))
            AudioManager.ToggleMusic(false);
    }

    /// <summary>Plays the next of the manager's groups, in their authored order.</summary>
    public void PlayNextGroup()
    {
        if (!AudioManager.CheckAudioSetup() || SoundManager.Instance!.groups.Count == 0)
            return;
        var groups = SoundManager.Instance.groups;
        LastGroup = groups[nextGroup++ % groups.Count].Name;
        AudioManager.PlaySound(LastGroup);
        Log.Always("AudioAudition :: " + LastGroup);
    }
}
