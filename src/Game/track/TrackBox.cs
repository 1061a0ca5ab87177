using System.Numerics;

namespace Kavel.Game.Track;

/// <summary>A solid block placed on a track: a crate, a wooden deck, a rock step.</summary>
[Serializable]
public sealed class TrackBox
{
    public string name = "";

    /// <summary>Centre of the box in the track object's frame.</summary>
    public Vector3 position;

    /// <summary>Full extents along x, y and z.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Turn about z (the riding plane's normal), degrees.</summary>
    public float angle;

    public TrackSurface surface = TrackSurface.Wood;

    /// <summary>When false the box is scenery only: it is drawn but has no collider.</summary>
    public bool solid = true;
}
