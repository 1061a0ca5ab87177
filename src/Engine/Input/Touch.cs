using System.Numerics;

namespace Kavel.Engine.Input;

/// <summary>One finger on the screen, as seen in the current frame.</summary>
/// <remarks>Positions are in screen pixels with the origin at the bottom-left corner, y up.</remarks>
public readonly struct Touch
{
    internal Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase, TouchType type, int tapCount)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        Phase = phase;
        Type = type;
        TapCount = tapCount;
    }

    /// <summary>Identifies the finger for as long as it stays down.</summary>
    public readonly int FingerId;

    /// <summary>Screen position in pixels (origin bottom-left).</summary>
    public readonly Vector2 Position;

    /// <summary>Movement since the previous frame in pixels; zero unless <see cref="Phase"/> is Moved.</summary>
    public readonly Vector2 DeltaPosition;

    /// <summary>Began, Moved, Stationary, Ended or Canceled in this frame.</summary>
    public readonly TouchPhase Phase;

    /// <summary>Direct finger, indirect surface or stylus.</summary>
    public readonly TouchType Type;

    /// <summary>Number of quick taps in a row at this place (1 for a single tap).</summary>
    public readonly int TapCount;
}
