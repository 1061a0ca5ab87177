namespace Kavel.Game.Track;

/// <summary>What a stretch of track is made of: its colour, texture and (later) its sound and grip.</summary>
public enum TrackSurface
{
    Dirt = 0,
    Grass = 1,
    Rock = 2,
    Wood = 3,
    Concrete = 4,
}
