using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Engine.Ui;

namespace Kavel.Game.Levels;

/// <summary>The loading icon: a ring of dots whose bright head follows this object's roll.</summary>
/// <remarks>The fade turns the icon's transform; the dots read the roll back, so the icon shows
/// whatever rotation the fade gives it, clockwise on screen for a turn about -z.</remarks>
public sealed class SceneFadeSpinner : Behaviour
{
    public const int DotCount = 8;

    public float radius = 13f;
    public float dotSize = 7f;
    public Color dotColor = UiTheme.Accent;

    private readonly Image?[] dots = new Image?[DotCount];

    /// <summary>The dot at the head of the ring for the current roll (0 at the top, rising clockwise).</summary>
    public int HeadIndex
    {
        get
        {
            // A roll about -z is clockwise on screen; the local z angle grows the other way.
            float turns = -Transform.LocalEulerAngles.Z / 360f;
            turns -= MathF.Floor(turns);
            return (int)(turns * DotCount + 0.5f) % DotCount;
        }
    }

    protected override void Awake()
    {
        for (int i = 0; i < DotCount; i++)
        {
            var rect = UiFactory.CreateRect(Transform, "Dot" + i, new Vector2(dotSize, dotSize));
            float angle = i * MathF.Tau / DotCount;
            rect.Place(new Vector2(0.5f, 0.5f), new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * radius, new Vector2(dotSize, dotSize));
            var dot = rect.SceneObject.AddComponent<Image>();
            dot.shape = ImageShape.Circle;
            dot.raycastTarget = false;
            dots[i] = dot;
        }
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        int head = HeadIndex;
        for (int i = 0; i < DotCount; i++)
        {
            if (dots[i] is not { } dot)
                continue;
            // Dots fade out behind the head, like a comet's tail.
            int behind = (head - i + DotCount) % DotCount;
            dot.color = dotColor.WithAlpha(dotColor.A * MathF.Max(0.15f, 1f - behind * 0.17f));
        }
    }
}
