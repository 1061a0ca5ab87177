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

    /// <summary>Colour of the sides just under the top edge: the earth, stone or timber the top is laid on.</summary>
    public static Vector4 SideColor(TrackSurface surface) => surface switch
    {
        TrackSurface.Grass => new Vector4(0.30f, 0.34f, 0.17f, 1f),
        TrackSurface.Rock => new Vector4(0.40f, 0.39f, 0.37f, 1f),
        TrackSurface.Wood => new Vector4(0.42f, 0.30f, 0.19f, 1f),
        TrackSurface.Concrete => new Vector4(0.58f, 0.60f, 0.62f, 1f),
        _ => new Vector4(0.38f, 0.26f, 0.16f, 1f),
    };

    /// <summary>Colour of the skirt at its base, darker than the top of the sides.</summary>
    public static Vector4 BaseColor(TrackSurface surface)
    {
        var side = SideColor(surface);
        return new Vector4(side.X * 0.45f, side.Y * 0.45f, side.Z * 0.45f, 1f);
    }
}
