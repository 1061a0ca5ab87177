namespace Kavel.Engine.Audio;

/// <summary>One instrument's line in a <see cref="SongPattern"/>: a note token a step (see <see cref="Song"/>).</summary>
public sealed class SongTrack
{
    /// <summary>The <see cref="SongInstrument.Name"/> that plays it.</summary>
    public string Instrument = "";

    public string Notes = "";

    /// <summary>Level of this line, times the instrument's (0…2).</summary>
    public float Velocity = 1f;
}
