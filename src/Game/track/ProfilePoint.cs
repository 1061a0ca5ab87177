using System.Numerics;

namespace Kavel.Game.Track;

/// <summary>A sample of a track profile: position in the riding plane and what the segment from it is made of.</summary>
/// <param name="Position">x along the track, y up (metres, track frame).</param>
/// <param name="Distance">Arc length from the line's start to this sample.</param>
/// <param name="Surface">Surface of the segment that starts here.</param>
/// <param name="Bank">Lean of the surface across the width here, degrees (positive raises the far side).</param>
public readonly record struct ProfilePoint(Vector2 Position, float Distance, TrackSurface Surface, float Bank);
