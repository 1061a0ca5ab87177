using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bikes;

namespace Kavel.Game.Bike.Visual;

/// <summary>Builds the rendered swing arm of a full-suspension frame: stays from the pivot to the rear axle and a brace triangle.</summary>
/// <remarks>On the frame part's swing-arm model at the part's origin; paint material "BikeSwingArm" (base colour, channel B on the brace).</remarks>
public sealed class SwingArmModel : RigModel
{
    public string paintMaterial = "BikeSwingArm";
    public float tubeRadius = 0.02f;



    protected override void BuildMeshes()
    {
        var def = Transform.Parent?.SceneObject.GetComponent<FrameDef>();
        Vector3 Local(Transform? p, Vector3 fallback) => p is null ? fallback : Transform.InverseTransformPoint(p.Position);
        var pivot = Local(def?.swingarmAttach, new Vector3(0.06f, 0.54f, 0f));
        var rear = Local(def?.rearWheelAttach, new Vector3(0.6f, 0.35f, 0f));
        var bb = Local(def?.crank?.Transform, new Vector3(0.12f, 0.32f, 0f));
        var paint = PartBuilder.PaintMaterial(paintMaterial);
        var t = Transform;
        var apex = Vector3.Lerp(pivot, rear, 0.45f) + new Vector3(0f, 0.2f, 0f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var z = new Vector3(0, 0, 0.065f * side);
            PartBuilder.Tube(t, "ChainStay", pivot + z * 0.7f, rear + z, tubeRadius, paint, PartBuilder.MaskBase);
            PartBuilder.Tube(t, "SeatStay", apex + z * 0.8f, rear + z, tubeRadius * 0.85f, paint, PartBuilder.MaskBase);
            PartBuilder.Box(t, "Dropout", rear + z, new Vector3(0.055f, 0.045f, 0.01f), Quaternion.Identity, PartBuilder.DarkAlloy);
        }
        // The chain rides with the arm: the pivot sits close to the bottom bracket.
        PartBuilder.Chain(t, bb, rear);
        PartBuilder.Tube(t, "Brace", pivot, apex, tubeRadius * 1.2f, paint, PartBuilder.MaskB);
        PartBuilder.Tube(t, "Bridge", apex - new Vector3(0, 0, 0.055f), apex + new Vector3(0, 0, 0.055f), tubeRadius, paint, PartBuilder.MaskB);
    }
}
