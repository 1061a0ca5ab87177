using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Bike.Visual;

/// <summary>Builds the crank set about its own origin (the bottom bracket): chainring, two arms and two pedals.</summary>
/// <remarks>
/// The crank turns about its local z. The pedals are children of the arm ends and keep their own
/// rotation level with the frame (<see cref="LevelPedals"/>); the rider's feet are placed on them.
/// </remarks>
public sealed class CrankModel : RigModel
{
    public float armLength = 0.17f;
    public float chainringRadius = 0.085f;


    public Transform? LeftPedal { get; private set; }

    public Transform? RightPedal { get; private set; }


    protected override void BuildMeshes()
    {
        var t = Transform;
        var acrossZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        PartBuilder.Part(t, "Chainring", MeshCache.Torus(chainringRadius, 0.006f), PartBuilder.DarkAlloy, new Vector3(0, 0, 0.05f), Quaternion.Identity);
        PartBuilder.Part(t, "Spider", MeshCache.Cylinder(chainringRadius * 0.55f, 0.008f), PartBuilder.DarkAlloy, new Vector3(0, 0, 0.05f), acrossZ);
        PartBuilder.Tube(t, "Spindle", new Vector3(0, 0, -0.07f), new Vector3(0, 0, 0.07f), 0.012f, PartBuilder.Alloy);
        RightPedal = Arm("R", new Vector3(0, -armLength, 0.07f), 0.1f);
        LeftPedal = Arm("L", new Vector3(0, armLength, -0.07f), -0.1f);
    }

    private Transform Arm(string side, Vector3 end, float pedalOut)
    {
        var start = new Vector3(0, 0, end.Z);
        PartBuilder.Tube(Transform, side + "_CrankArm", start, end, 0.014f, PartBuilder.DarkAlloy);
        var pedal = new SceneObject(side + "_Pedal") { Layer = SceneObject.Layer };
        pedal.Transform.SetParent(Transform, false);
        pedal.Transform.LocalPosition = end + new Vector3(0, 0, pedalOut * 0.5f);
        PartBuilder.Box(pedal.Transform, "Platform", Vector3.Zero, new Vector3(0.1f, 0.02f, 0.095f), Quaternion.Identity, PartBuilder.DarkAlloy);
        foreach (float x in (ReadOnlySpan<float>)[-0.045f, 0.045f])
            PartBuilder.Box(pedal.Transform, "Pins", new Vector3(x, 0.012f, 0f), new Vector3(0.008f, 0.008f, 0.09f), Quaternion.Identity, PartBuilder.Alloy);
        return pedal.Transform;
    }

    /// <summary>Turns both pedals to <paramref name="rotation"/> (world): platforms stay level as the crank goes round.</summary>
    public void LevelPedals(Quaternion rotation)
    {
        if (LeftPedal is not null)
            LeftPedal.Rotation = rotation;
        if (RightPedal is not null)
            RightPedal.Rotation = rotation;
    }
}
