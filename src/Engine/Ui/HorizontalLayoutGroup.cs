using System.Numerics;

namespace Kavel.Engine.Ui;

/// <summary>Lines its active children up from the left edge, each at its own size, <see cref="spacing"/> apart.</summary>
/// <remarks>Children are placed every frame after the updates, so children added at run time fall into line.</remarks>
public sealed class HorizontalLayoutGroup : Behaviour
{
    /// <summary>Gap between children, canvas units.</summary>
    public float spacing = 8f;

    /// <summary>Gap before the first child, canvas units.</summary>
    public float paddingLeft;

    protected override void LateUpdate() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        float x = paddingLeft;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } r)
                continue;
            r.anchorMin = new Vector2(0f, 0.5f);
            r.anchorMax = new Vector2(0f, 0.5f);
            float w = r.sizeDelta.X;
            r.anchoredPosition = new Vector2(x + w * r.pivot.X, r.anchoredPosition.Y);
            x += w + spacing;
        }
    }
}
