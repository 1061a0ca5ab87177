using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bikes;

namespace Kavel.Game.Bike.Visual;

/// <summary>
/// Builds one half of a fork along the steering axis from the part's front axle: the lowers that
/// slide with the wheel, or the crowns and stanchions that stay with the frame. A rigid fork's
/// blades are all lowers.
/// </summary>
/// <remarks>Paint material "BikeForks": base colour on lowers and blades, channel R on the crowns, G on the arch.</remarks>
public sealed class ForkModel : RigModel
{
    public ForkPiece piece = ForkPiece.Lowers;
    public bool dualCrown;
    public string paintMaterial = "BikeForks";

    /// <summary>Distance from the axle to the fork crown, along the steering axis.</summary>
    public float crownHeight = 0.56f;



    protected override void BuildMeshes()
    {
        var def = Transform.Parent?.SceneObject.GetComponent<ForksDef>();
        var axle = def?.frontWheelAttach is { } a ? Transform.InverseTransformPoint(a.Position) : new Vector3(-0.62f, 0.35f, 0f);
        bool rigid = def?.noShocks ?? false;
        var up = FrameModel.SteerUp;
        var paint = PartBuilder.PaintMaterial(paintMaterial);
        var t = Transform;
        const float legZ = 0.072f;
        if (piece == ForkPiece.Lowers)
        {
            float top = rigid ? crownHeight : 0.4f;
            float radius = rigid ? 0.016f : 0.026f;
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var z = new Vector3(0, 0, legZ * side);
                PartBuilder.Tube(t, "Leg", axle + z - up * 0.02f, axle + z + up * top, radius, paint, PartBuilder.MaskBase);
                PartBuilder.Box(t, "Dropout", axle + z, new Vector3(0.045f, 0.05f, 0.012f), Quaternion.Identity, PartBuilder.DarkAlloy);
            }
            if (rigid)
                PartBuilder.Box(t, "Crown", axle + up * crownHeight, new Vector3(0.06f, 0.035f, 2f * legZ + 0.04f), Quaternion.Identity, paint, PartBuilder.MaskR);
            else
                PartBuilder.Tube(t, "Arch", axle + up * 0.3f - new Vector3(0.02f, 0, legZ), axle + up * 0.3f - new Vector3(0.02f, 0, -legZ), 0.016f, paint, PartBuilder.MaskG);
            return;
        }

        // Crown side: stanchions dip into the lowers so the fork reads as one part as it compresses.
        if (!rigid)
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var z = new Vector3(0, 0, legZ * side);
                PartBuilder.Tube(t, "Stanchion", axle + z + up * 0.28f, axle + z + up * (dualCrown ? crownHeight + 0.17f : crownHeight + 0.01f), 0.018f, PartBuilder.Chrome);
            }
            PartBuilder.Box(t, "LowerCrown", axle + up * crownHeight, new Vector3(0.07f, 0.04f, 2f * legZ + 0.05f), Quaternion.Identity, paint, PartBuilder.MaskR);
            if (dualCrown)
                PartBuilder.Box(t, "UpperCrown", axle + up * (crownHeight + 0.15f), new Vector3(0.06f, 0.03f, 2f * legZ + 0.05f), Quaternion.Identity, paint, PartBuilder.MaskR);
        }
        PartBuilder.Tube(t, "Steerer", axle + up * crownHeight, axle + up * (crownHeight + 0.2f), 0.017f, PartBuilder.DarkAlloy);
    }
}
