using System.Numerics;

namespace Kavel.Game.Track;

/// <summary>One authored piece of a track line; which fields matter depends on <see cref="type"/>.</summary>
/// <remarks>
/// Lengths and heights are metres in the riding plane, angles degrees. A field left at its default
/// takes the value documented on <see cref="TrackFeatureType"/>. Fields are named as in level files.
/// </remarks>
[Serializable]
public sealed class TrackFeature
{
    public TrackFeatureType type;

    /// <summary>Extent along x (metres).</summary>
    public float length;

    /// <summary>Rise (or fall, for landings and drops) in metres.</summary>
    public float height;

    /// <summary>Slope or lip angle in degrees; 0 means the feature's default.</summary>
    public float angle;

    /// <summary>Pit depth of a gap, below its near edge.</summary>
    public float depth;

    /// <summary>Number of bumps of a roller section.</summary>
    public int count;

    /// <summary>Bank of a berm across the track width, degrees.</summary>
    public float bank;

    /// <summary>Quarter-pipe radius of a wall.</summary>
    public float radius;

    /// <summary>Kicker height of a step-up.</summary>
    public float lipHeight;

    /// <summary>Control points of a free-form piece, relative to where it starts.</summary>
    public Vector2[] points = [];

    /// <summary>Catmull-Rom smoothing through <see cref="points"/>; otherwise straight pieces.</summary>
    public bool smooth = true;

    /// <summary>Surface of this piece; null keeps the line's surface.</summary>
    public TrackSurface? surface;

    /// <summary>Rounding of the corner where this piece meets the previous one; negative keeps the line's.</summary>
    public float cornerRadius = -1;

    public override string ToString() => $"{type} (length {length}, height {height}, angle {angle})";
}
