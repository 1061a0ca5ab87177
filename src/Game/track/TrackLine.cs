using System.Numerics;

namespace Kavel.Game.Track;

/// <summary>One rideable line of a track: a profile in x/y laid at depth <see cref="z"/>.</summary>
[Serializable]
public sealed class TrackLine
{
    /// <summary>Name of the generated scene object ("Line" + index when empty).</summary>
    public string name = "";

    /// <summary>Centre of the line across the riding plane.</summary>
    public float z;

    /// <summary>Width of the ridden surface along z.</summary>
    public float width = 4f;

    /// <summary>Where the line starts, in the track object's frame.</summary>
    public Vector2 start;

    /// <summary>Surface of every piece that names none.</summary>
    public TrackSurface surface = TrackSurface.Dirt;

    /// <summary>Default rounding of the corners between pieces, metres.</summary>
    public float cornerRadius = 1.5f;

    /// <summary>Longest distance between profile samples, metres.</summary>
    public float spacing = 0.25f;

    /// <summary>How far the skirt reaches below the line's lowest point.</summary>
    public float skirtDepth = 8f;

    /// <summary>The pieces in riding order.</summary>
    public TrackFeature[] features = [];
}
