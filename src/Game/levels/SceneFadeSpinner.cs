using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Levels;

/// <summary>The loading icon: a ring of dots whose bright head follows this object's roll.</summary>
/// <remarks>The fade turns the icon's transform; the dots read the roll back, so the icon shows
/// whatever rotation the fade gives it, clockwise on screen for a turn about -z.</remarks>
public sealed class SceneFadeSpinner : Behaviour
{
    public const int DotCount = 8;

    public Vector2 centre = new(1196, 640);
    public float radius = 14f;
    public float dotSize = 6f;
    public Color dotColor = new(1f, 1f, 1f);

    private readonly Label[] dots = new Label[DotCount];
    private float opacity = 1f;

    /// <summary>Opacity multiplied into every dot (the fade's cover opacity).</summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = Mathf.Clamp01(value);
    }

    /// <summary>The dot at the head of the ring for the current roll (0 at the top, rising clockwise).</summary>
    public int HeadIndex
    {
        get
        {
            // Roll about -z is clockwise on screen; local z euler grows the other way.
            float clockwise = -Transform.LocalEulerAngles.Z;
            float turns = clockwise / 360f;
            turns -= MathF.Floor(turns);
            return (int)(turns * DotCount + 0.5f) % DotCount;
        }
    }

    protected override void Awake()
    {
        for (int i = 0; i < DotCount; i++)
        {
            var obj = new SceneObject("Dot" + i);
            obj.Transform.SetParent(Transform, false);
            var label = obj.AddComponent<Label>();
            label.Shadow = false;
            label.SortingOrder = 1003;
            float angle = i * MathF.Tau / DotCount;
            float x = centre.X + MathF.Sin(angle) * radius - dotSize * 0.5f;
            float y = centre.Y - MathF.Cos(angle) * radius - dotSize * 0.5f;
            label.Rect = new Rect(x, y, dotSize, dotSize);
            dots[i] = label;
        }
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        int head = HeadIndex;
        for (int i = 0; i < DotCount; i++)
        {
            // Dots fade out behind the head, like a comet tail.
            int behind = (head - i + DotCount) % DotCount;
            float a = MathF.Max(0.15f, 1f - behind * 0.18f);
            dots[i].BackgroundColor = dotColor.WithAlpha(dotColor.A * a * opacity);
        }
    }
}
