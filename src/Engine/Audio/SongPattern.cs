namespace Kavel.Engine.Audio;

/// <summary>A few bars of notes for one or more instruments, repeated through the sections that use it.</summary>
public sealed class SongPattern
{
    public string Name = "";

    /// <summary>Length in bars.</summary>
    public int Bars = 1;

    public List<SongTrack> Tracks = new();
}
