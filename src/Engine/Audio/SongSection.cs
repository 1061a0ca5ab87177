namespace Kavel.Engine.Audio;

/// <summary>A part of a song (intro, verse, chorus …): patterns played together for some bars.</summary>
public sealed class SongSection
{
    public string Name = "";

    public int Bars = 4;

    /// <summary>The <see cref="SongPattern.Name"/>s sounding in this section.</summary>
    public List<string> Patterns = new();
}
