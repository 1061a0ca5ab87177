using System.Numerics;

namespace Kavel.Engine.Ui;

/// <summary>One pose of a tween clip: scale, opacity and offset at a time.</summary>
public sealed class TweenKey
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float time;

    public Vector2 scale = Vector2.One;

    /// <summary>Opacity of the object's canvas group.</summary>
    public float alpha = 1f;

    /// <summary>Added to the rectangle's resting anchored position, canvas units.</summary>
    public Vector2 offset;
}
