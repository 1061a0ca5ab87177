using System.Numerics;

namespace Kavel.Engine.Ui;

/// <summary>A navigation move: the raw axis vector and the direction it rounds to.</summary>
public sealed class AxisEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public Vector2 moveVector;

    public MoveDirection moveDir = MoveDirection.None;

    /// <summary>The direction a stick or key vector rounds to (the larger component wins), or None inside the dead zone.</summary>
    public static MoveDirection DirectionOf(Vector2 v, float deadZone = 0.6f)
    {
        if (v.LengthSquared() < deadZone * deadZone)
            return MoveDirection.None;
        if (MathF.Abs(v.X) > MathF.Abs(v.Y))
            return v.X > 0 ? MoveDirection.Right : MoveDirection.Left;
        return v.Y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }
}
