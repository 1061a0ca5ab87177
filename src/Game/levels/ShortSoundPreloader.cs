using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Levels;

/// <summary>
/// Decodes the short sounds a loaded level may play (impacts, the start beep) while its load is
/// still covered, so their first play in a ride allocates nothing and takes no time in a frame.
/// </summary>
/// <remarks>Long files (music) are left to decode or stream on first use; a broken clip stays as it is and fails when played, as it would have.</remarks>
internal static class ShortSoundPreloader
{
    /// <summary>Sound files up to this size count as short.</summary>
    private const long ShortFileBytes = 512 * 1024;

    private static readonly List<AudioClip> clips = [];

    public static void PreloadLoadedClips()
    {
        clips.Clear();
        Resources.CollectLoaded(clips);
        foreach (var clip in clips)
        {
            if (clip.IsLoaded || !IsShort(clip))
                continue;
            try
            {
                clip.Preload();
            }
            catch (InvalidDataException e)
            {
                Log.Debug($"ShortSoundPreloader :: {e.Message}");
            }
        }
        clips.Clear();
    }

    private static bool IsShort(AudioClip clip)
    {
        if (clip.Synth is not null)
            return true;
        if (string.IsNullOrEmpty(clip.File) || Path.IsPathRooted(clip.File))
            return false;
        string path = clip.ResourcePath;
        string folder = path.Contains('/') ? path[..path.LastIndexOf('/')] : "";
        var file = new FileInfo(Path.Combine(Resources.Root, folder, clip.File));
        return file.Exists && file.Length <= ShortFileBytes;
    }
}
