using Kavel.Engine.Scenes;

namespace Kavel.Engine.Audio;

/// <summary>An ordered set of songs a <see cref="PlaylistController"/> plays; its name is its file name.</summary>
public sealed class Playlist : DataAsset
{
    /// <summary>The songs, in playing order.</summary>
    public List<Song> Songs = new();

    /// <summary>Seconds one song takes to fade into the next.</summary>
    public float CrossFade = 3f;

    /// <summary>After the last song the first plays again; otherwise the music stops.</summary>
    public bool Loop = true;

    /// <summary>The index of the song titled (or named) <paramref name="name"/>, or −1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < Songs.Count; i++)
        {
            var s = Songs[i];
            if (s is not null && (string.Equals(s.Title, name, StringComparison.OrdinalIgnoreCase) || string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)))
                return i;
        }
        return -1;
    }
}
