using System.Numerics;

namespace Kavel.Engine.Ui;

/// <summary>One graphic under a pointer.</summary>
/// <param name="GameObject">The graphic's scene object.</param>
/// <param name="Graphic">What was hit.</param>
/// <param name="SortingOrder">Its root canvas's sorting order.</param>
/// <param name="Depth">Its place in drawing order within the canvas (higher is on top).</param>
/// <param name="ScreenPosition">The pointer, window pixels, y up.</param>
public readonly record struct RaycastResult(SceneObject? GameObject, Graphic? Graphic, int SortingOrder, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject is not null;
}
