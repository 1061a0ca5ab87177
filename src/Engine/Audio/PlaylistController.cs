namespace Kavel.Engine.Audio;

/// <summary>Plays the songs of a <see cref="Playlist"/> one after another, cross-fading between them.</summary>
/// <remarks>
/// Songs are streamed (<see cref="SongSynth"/>) through two sources under this object, so one can
/// fade in while the other fades out over the playlist's <see cref="Playlist.CrossFade"/>. Fades
/// run on unscaled time: slow motion and pauses do not stretch them. <see cref="MasterVolume"/>
/// scales all of it. Random picks come from the <see cref="SoundManager"/>'s seeded generator
/// (or this controller's own, seeded alike, without one).
/// </remarks>
public sealed class PlaylistController : Behaviour
{
    /// <summary>The playlists it can play; the first is the default.</summary>
    public List<Playlist> playlists = new();

    /// <summary>Where the music goes; null for straight to the listener.</summary>
    public AudioMixerGroup? mixerGroup;

    private readonly AudioSource?[] decks = new AudioSource?[2];
    private readonly float[] deckFade = new float[2];
    private readonly float[] deckTarget = new float[2];
    private readonly SongSynth?[] deckSynth = new SongSynth?[2];
    private Random ownRandom = new(23);
    private int deck;
    private float masterVolume = 1f;
    private bool paused;

    /// <summary>The playlist playing (or last played), or null.</summary>
    public Playlist? ActivePlaylist { get; private set; }

    /// <summary>The song heard now, or null when the music is stopped.</summary>
    public Song? CurrentSong { get; private set; }

    /// <summary>Index of <see cref="CurrentSong"/> in <see cref="ActivePlaylist"/>, or −1.</summary>
    public int CurrentIndex { get; private set; } = -1;

    /// <summary>True while a song sounds (not paused, not stopped).</summary>
    public bool IsPlaying => CurrentSong is not null && !paused;

    /// <summary>True when no song is playing or paused.</summary>
    public bool IsStopped => CurrentSong is null;

    public bool IsPaused => CurrentSong is not null && paused;

    /// <summary>Seconds into the current song.</summary>
    public double SongTime => deckSynth[deck] is { } s && CurrentSong is not null ? (double)s.Position / s.Frequency : 0;

    /// <summary>Raised when the song changes (null when the music stops).</summary>
    public event Action<Song?>? SongChanged;

    /// <summary>Loudness of all the music, 0…1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolumes();
        }
    }

    /// <summary>The playlist called <paramref name="name"/> among <see cref="playlists"/>, or null.</summary>
    public Playlist? FindPlaylist(string name) => playlists.Find(p => p is not null && p.Name == name);

    /// <summary>Starts <paramref name="playlistName"/> from its first song.</summary>
    /// <returns>False when there is no such playlist or it has no songs.</returns>
    public bool StartPlaylist(string playlistName)
    {
        var list = FindPlaylist(playlistName);
        if (list is null || list.Songs.Count == 0)
        {
            Log.Debug($"PlaylistController :: no playlist '{playlistName}' with songs");
            return false;
        }
        ActivePlaylist = list;
        return PlayAt(0, fade: false);
    }

    /// <summary>Plays the song titled or named <paramref name="name"/> now, from the active playlist or any other.</summary>
    public bool PlaySong(string name)
    {
        if (ActivePlaylist is { } active && active.IndexOf(name) is var i and >= 0)
            return PlayAt(i, fade: !IsStopped);
        foreach (var list in playlists)
        {
            if (list is null || list.IndexOf(name) is not (var j and >= 0))
                continue;
            ActivePlaylist = list;
            return PlayAt(j, fade: !IsStopped);
        }
        return false;
    }

    /// <summary>Moves on to the next song of the playlist (the first after the last).</summary>
    public bool Next()
    {
        var list = ActivePlaylist ?? playlists.Find(p => p is not null);
        if (list is null || list.Songs.Count == 0)
            return false;
        ActivePlaylist = list;
        return PlayAt(CurrentIndex < 0 ? 0 : (CurrentIndex + 1) % list.Songs.Count, fade: !IsStopped);
    }

    /// <summary>Plays a song drawn at random, never the one playing while the playlist has another.</summary>
    public bool PlayRandom()
    {
        var list = ActivePlaylist ?? playlists.Find(p => p is not null);
        if (list is null || list.Songs.Count == 0)
            return false;
        ActivePlaylist = list;
        var random = SoundManager.Instance?.Random ?? ownRandom;
        int n = list.Songs.Count;
        int pick;
        if (n > 1 && CurrentIndex >= 0 && CurrentIndex < n && CurrentSong is not null)
        {
            pick = random.Next(n - 1);
            if (pick >= CurrentIndex)
                pick++;
        }
        else
        {
            pick = random.Next(n);
        }
        return PlayAt(pick, fade: !IsStopped);
    }

    /// <summary>Stops the music at once.</summary>
    public void Stop()
    {
        for (int d = 0; d < decks.Length; d++)
        {
            decks[d]?.Stop();
            deckFade[d] = deckTarget[d] = 0f;
        }
        paused = false;
        bool changed = CurrentSong is not null;
        CurrentSong = null;
        CurrentIndex = -1;
        if (changed)
            SongChanged?.Invoke(null);
    }

    public void Pause()
    {
        if (CurrentSong is null)
            return;
        paused = true;
        foreach (var d in decks)
            d?.Pause();
    }

    public void Resume()
    {
        if (!paused)
            return;
        paused = false;
        foreach (var d in decks)
            d?.UnPause();
    }

    protected override void Awake()
    {
        ownRandom = new Random(23);
        for (int d = 0; d < decks.Length; d++)
        {
            var obj = new SceneObject(d == 0 ? "Deck A" : "Deck B");
            obj.Transform.SetParent(Transform, false);
            var source = obj.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.OutputAudioMixerGroup = mixerGroup;
            decks[d] = source;
        }
    }

    protected override void Update()
    {
        if (CurrentSong is null || paused)
            return;
        float dt = Time.UnscaledDeltaTime;
        float fade = ActivePlaylist?.CrossFade ?? 0f;
        float rate = fade > 0f ? dt / fade : 1f;
        for (int d = 0; d < decks.Length; d++)
        {
            if (deckFade[d] < deckTarget[d])
                deckFade[d] = MathF.Min(deckTarget[d], deckFade[d] + rate);
            else if (deckFade[d] > deckTarget[d])
                deckFade[d] = MathF.Max(deckTarget[d], deckFade[d] - rate);
            if (d != deck && deckFade[d] <= 0f && decks[d] is { IsPlaying: true } old)
                old.Stop();
        }
        ApplyVolumes();

        // Start the next song a cross-fade before this one ends, so the two overlap.
        if (deckSynth[deck] is { } synth && ActivePlaylist is { } list)
        {
            double left = (double)(synth.Length - synth.Position) / synth.Frequency;
            bool ended = decks[deck] is not { IsPlaying: true };
            if (ended || left <= Math.Max(0.05, fade) + SongSynth.TailSeconds * 0.5)
            {
                if (list.Loop || CurrentIndex + 1 < list.Songs.Count)
                    PlayAt((CurrentIndex + 1) % list.Songs.Count, fade: true);
                else if (ended)
                    Stop();
            }
        }
    }

    private bool PlayAt(int index, bool fade)
    {
        var list = ActivePlaylist;
        var song = list is not null && index >= 0 && index < list.Songs.Count ? list.Songs[index] : null;
        var system = AudioSystem.Current;
        if (song is null || system is null)
            return false;
        SongSynth synth;
        try
        {
            synth = new SongSynth(song, system.SampleRate);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"PlaylistController :: {e.Message}");
            return false;
        }
        int next = fade ? 1 - deck : deck;
        if (!fade)
        {
            foreach (var d in decks)
                d?.Stop();
            deckFade[0] = deckFade[1] = deckTarget[0] = deckTarget[1] = 0f;
        }
        deckTarget[deck] = 0f;
        deck = next;
        deckSynth[deck] = synth;
        deckFade[deck] = fade ? 0f : 1f;
        deckTarget[deck] = 1f;
        var source = decks[deck];
        if (source is null)
            return false;
        source.OutputAudioMixerGroup = mixerGroup;
        source.Loop = false;
        source.Clip = AudioClip.CreateStream(song.Title.Length > 0 ? song.Title : song.Name, synth);
        paused = false;
        ApplyVolumes();
        source.Play();
        CurrentSong = song;
        CurrentIndex = index;
        Log.Debug($"PlaylistController :: playing '{song.Title}'");
        SongChanged?.Invoke(song);
        return true;
    }

    private void ApplyVolumes()
    {
        for (int d = 0; d < decks.Length; d++)
            if (decks[d] is { } source)
                source.Volume = masterVolume * deckFade[d];
    }
}
