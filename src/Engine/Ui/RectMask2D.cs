namespace Kavel.Engine.Ui;

/// <summary>Clips drawing and pointer hits of everything below to this object's rectangle.</summary>
public sealed class RectMask2D : Behaviour
{
    /// <summary>True when <paramref name="screenPoint"/> passes every enabled mask above <paramref name="from"/>.</summary>
    public static bool PassesMasks(Transform from, System.Numerics.Vector2 screenPoint)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var m = t.SceneObject.GetComponent<RectMask2D>();
            if (m is null || !m.Enabled)
                continue;
            var r = t.SceneObject.GetComponent<RectTransform>();
            if (r is not null && !r.Contains(screenPoint))
                return false;
        }
        return true;
    }
}
