using Kavel.Engine;
using Kavel.Engine.Ui;

namespace Kavel.Game.Ui;

/// <summary>Turns a layout rectangle about the forward axis at a steady rate of real time (spinners, decorations).</summary>
public sealed class RotateUIElement : Behaviour
{
    /// <summary>Degrees per second; positive turns anticlockwise on screen.</summary>
    public float rotationSpeed = 10f;

    /// <summary>The rectangle turned (this object's when not set).</summary>
    public RectTransform? rect;

    protected override void Update()
    {
        var target = rect ?? GetComponent<RectTransform>();
        target?.Transform.Rotate(new System.Numerics.Vector3(0f, 0f, rotationSpeed * Time.UnscaledDeltaTime));
    }
}
