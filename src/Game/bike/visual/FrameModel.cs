using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Game.Bikes;

namespace Kavel.Game.Bike.Visual;

/// <summary>
/// Builds the rendered frame of a frame part from primitive tubes, placed on the part's own
/// attachment points (bottom bracket, head, rear axle, seat, swing-arm pivot) so that the model
/// agrees with the physics it stands for.
/// </summary>
/// <remarks>
/// Sits on the frame part's model object at the part's origin; its children are in the part's
/// space (+x to the rear, y up, z across). Tubes take the "BikeFrame" paint material: the base
/// colour on the tubes, paint channel R on the head tube and G on the down-tube band.
/// </remarks>
public sealed class FrameModel : RigModel
{
    /// <summary>Steering axis, pointing up the head tube (toward the rear as it rises).</summary>
    public static readonly Vector3 SteerUp = Vector3.Normalize(new Vector3(0.243f, 0.970f, 0f));

    public FrameStyle style = FrameStyle.Freeride;
    public string paintMaterial = "BikeFrame";


    /// <summary>The saddle's top centre in the part's space.</summary>
    public Vector3 SaddlePoint { get; private set; }


    protected override void BuildMeshes()
    {
        var def = Transform.Parent?.SceneObject.GetComponent<FrameDef>();
        Vector3 Local(Transform? t, Vector3 fallback) => t is null ? fallback : Transform.InverseTransformPoint(t.Position);
        var bb = Local(def?.crank?.Transform, new Vector3(0.12f, 0.32f, 0f));
        var head = Local(def?.handlebarAttach, new Vector3(-0.45f, 1.03f, 0f));
        var rear = Local(def?.rearWheelAttach, new Vector3(0.6f, 0.35f, 0f));
        var pivot = Local(def?.swingarmAttach, new Vector3(0.06f, 0.54f, 0f));
        bool hardTail = def?.isHardTail ?? style == FrameStyle.DirtJump;

        var paint = PartBuilder.PaintMaterial(paintMaterial);
        var (tube, headLength, seatLength, seatRise) = style switch
        {
            FrameStyle.Downhill => (0.028f, 0.17f, 0.44f, 0.06f),
            FrameStyle.DirtJump => (0.021f, 0.12f, 0.34f, 0.0f),
            _ => (0.025f, 0.15f, 0.42f, 0.1f),
        };
        var t = Transform;
        var headTop = head - SteerUp * 0.035f;
        var headBottom = headTop - SteerUp * headLength;
        var seatDir = Vector3.Normalize(new Vector3(0.3f, 1f, 0f));
        var seatTop = bb + seatDir * seatLength;

        PartBuilder.Tube(t, "HeadTube", headTop + SteerUp * 0.01f, headBottom, tube * 1.45f, paint, PartBuilder.MaskR);
        PartBuilder.Tube(t, "TopTube", headTop - SteerUp * 0.02f, bb + seatDir * (seatLength * 0.88f), tube, paint, PartBuilder.MaskBase);
        var downEnd = bb + new Vector3(-0.03f, 0.04f, 0f);
        PartBuilder.Tube(t, "DownTube", headBottom + SteerUp * 0.02f, downEnd, tube * 1.3f, paint, PartBuilder.MaskBase);
        var band = Vector3.Lerp(headBottom, downEnd, 0.35f);
        var bandEnd = Vector3.Lerp(headBottom, downEnd, 0.6f);
        PartBuilder.Tube(t, "DownTubeBand", band, bandEnd, tube * 1.36f, paint, PartBuilder.MaskG);
        PartBuilder.Tube(t, "SeatTube", bb, seatTop, tube * 1.1f, paint, PartBuilder.MaskBase);
        PartBuilder.Tube(t, "BottomBracket", bb - new Vector3(0, 0, 0.045f), bb + new Vector3(0, 0, 0.045f), 0.026f, paint, PartBuilder.MaskBase);

        // Seat post and saddle; the dirt-jump saddle sits slammed on the frame.
        var saddle = seatTop + seatDir * (0.06f + seatRise);
        PartBuilder.Tube(t, "SeatPost", seatTop - seatDir * 0.03f, saddle, tube * 0.8f, PartBuilder.Alloy);
        var saddleTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.08f);
        PartBuilder.Box(t, "Saddle", saddle + new Vector3(-0.02f, 0.025f, 0f), new Vector3(0.25f, 0.045f, 0.11f), saddleTilt, PartBuilder.Rubber);
        PartBuilder.Box(t, "SaddleRear", saddle + new Vector3(0.07f, 0.03f, 0f), new Vector3(0.09f, 0.05f, 0.15f), saddleTilt, PartBuilder.Rubber);
        SaddlePoint = saddle + new Vector3(0f, 0.05f, 0f);

        if (hardTail)
        {
            // Stays on both sides of the rear wheel, dropouts at the axle.
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var z = new Vector3(0, 0, 0.06f * side);
                PartBuilder.Tube(t, "ChainStay", bb + z * 0.6f, rear + z, tube * 0.75f, paint, PartBuilder.MaskBase);
                PartBuilder.Tube(t, "SeatStay", seatTop - seatDir * 0.04f + z * 0.5f, rear + z, tube * 0.65f, paint, PartBuilder.MaskBase);
                PartBuilder.Box(t, "Dropout", rear + z, new Vector3(0.05f, 0.04f, 0.008f), Quaternion.Identity, PartBuilder.DarkAlloy);
            }
            PartBuilder.Chain(t, bb, rear);
        }
        else
        {
            // Pivot lug and the rear shock: spring over a damper body from the down tube to the seat tube.
            PartBuilder.Tube(t, "PivotLug", pivot - new Vector3(0, 0, 0.05f), pivot + new Vector3(0, 0, 0.05f), 0.03f, paint, PartBuilder.MaskBase);
            PartBuilder.Tube(t, "PivotStrut", pivot, bb + seatDir * 0.1f, tube, paint, PartBuilder.MaskBase);
            var shockA = Vector3.Lerp(headBottom, downEnd, 0.72f) + new Vector3(0f, 0.03f, 0f);
            var shockB = bb + seatDir * (seatLength * 0.62f);
            PartBuilder.Tube(t, "ShockBody", shockA, Vector3.Lerp(shockA, shockB, 0.62f), 0.022f, PartBuilder.DarkAlloy);
            PartBuilder.Tube(t, "ShockShaft", Vector3.Lerp(shockA, shockB, 0.5f), shockB, 0.012f, PartBuilder.Chrome);
            PartBuilder.Tube(t, "ShockSpring", Vector3.Lerp(shockA, shockB, 0.2f), Vector3.Lerp(shockA, shockB, 0.58f), 0.03f, paint, PartBuilder.MaskG);
        }
    }
}
