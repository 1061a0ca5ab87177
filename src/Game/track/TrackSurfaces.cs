using System.Numerics;

namespace Kavel.Game.Track;

/// <summary>How each <see cref="TrackSurface"/> looks.</summary>
public static class TrackSurfaces
{
    /// <summary>Colour of the ridden top, linear RGBA.</summary>
    public static Vector4 TopColor(TrackSurface surface) => surface switch
    {
        TrackSurface.Dirt => new Vector4(0.55f, 0.38f, 0.22f, 1f),
        TrackSurface.Grass => new Vector4(0.33f, 0.55f, 0.22f, 1f),
        TrackSurface.Rock => new Vector4(0.50f, 0.49f, 0.47f, 1f),
        TrackSurface.Wood => new Vector4(0.72f, 0.55f, 0.34f, 1f),
        TrackSurface.Concrete => new Vector4(0.70f, 0.70f, 0.68f, 1f),
        _ => new Vector4(1f, 0f, 1f, 1f),
    };

    /// <summary>Colour of the sides just under the top edge.</summary>
    public static Vector4 SideColor(TrackSurface surface) => surface switch
    {
        TrackSurface.Wood => new Vector4(0.45f, 0.32f, 0.20f, 1f),
        TrackSurface.Concrete => new Vector4(0.52f, 0.52f, 0.50f, 1f),
        TrackSurface.Rock => new Vector4(0.38f, 0.36f, 0.34f, 1f),
        _ => new Vector4(0.42f, 0.29f, 0.18f, 1f),
    };

    /// <summary>Colour of the skirt at its base.</summary>
    public static Vector4 BaseColor => new(0.22f, 0.16f, 0.11f, 1f);
}
