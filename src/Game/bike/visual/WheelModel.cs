using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Game.Bikes;

namespace Kavel.Game.Bike.Visual;

/// <summary>Builds a wheel about its axle, facing ±z: tyre with tread blocks, painted rim, hub and laced spokes.</summary>
/// <remarks>The outer radius is the part's collider radius, so the drawn tyre touches the ground where the physics wheel does. Rims take paint channel B of "BikeFrame".</remarks>
public sealed class WheelModel : Behaviour
{
    public float tyreWidth = 0.05f;
    public int spokes = 28;
    public string paintMaterial = "BikeFrame";

    public bool Built { get; private set; }

    public float Radius { get; private set; }

    protected override void Awake() => Build();

    public void Build()
    {
        if (Built)
            return;
        Built = true;
        var def = Transform.Parent?.SceneObject.GetComponent<WheelDef>();
        Radius = def?.radius ?? 0.35f;
        float tyre = tyreWidth * 0.5f;
        var t = Transform;
        PartBuilder.Part(t, "Tyre", MeshCache.Torus(Radius - tyre, tyre), PartBuilder.Rubber, Vector3.Zero, Quaternion.Identity);
        // Tread knobs so the wheel is seen to turn, all in one mesh.
        const int knobs = 36;
        var knobMesh = MeshCache.Box(new Vector3(0.018f, 0.018f, tyreWidth * 0.85f));
        var knobPieces = new List<(Mesh, Matrix4x4)>(knobs);
        for (int i = 0; i < knobs; i++)
        {
            float a = i * MathF.Tau / knobs;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            knobPieces.Add((knobMesh, Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(dir * (Radius - tyre * 0.35f))));
        }
        PartBuilder.Part(t, "Tread", PartBuilder.Combine("Tread", knobPieces), PartBuilder.Rubber, Vector3.Zero, Quaternion.Identity);
        float rim = Radius - tyreWidth - 0.004f;
        var paint = PartBuilder.PaintMaterial(paintMaterial);
        PartBuilder.Part(t, "Rim", PartBuilder.Masked(MeshCache.Torus(rim, 0.013f), PartBuilder.MaskB), paint, Vector3.Zero, Quaternion.Identity);
        PartBuilder.Tube(t, "Hub", new Vector3(0, 0, -0.055f), new Vector3(0, 0, 0.055f), 0.025f, PartBuilder.Alloy);
        PartBuilder.Tube(t, "HubShell", new Vector3(0, 0, -0.03f), new Vector3(0, 0, 0.03f), 0.032f, PartBuilder.DarkAlloy);
        var spokePieces = new List<(Mesh, Matrix4x4)>(spokes);
        for (int i = 0; i < spokes; i++)
        {
            float a = i * MathF.Tau / spokes;
            float side = (i & 1) == 0 ? 1f : -1f;
            // Tangential lacing: each spoke leaves the flange ahead of where it meets the rim.
            float hubAngle = a + side * 0.35f;
            var hub = new Vector3(MathF.Cos(hubAngle) * 0.03f, MathF.Sin(hubAngle) * 0.03f, 0.028f * side);
            var end = new Vector3(MathF.Cos(a) * rim, MathF.Sin(a) * rim, 0.004f * side);
            spokePieces.Add(PartBuilder.TubePiece(hub, end, 0.0022f));
        }
        PartBuilder.Part(t, "Spokes", PartBuilder.Combine("Spokes", spokePieces), PartBuilder.Chrome, Vector3.Zero, Quaternion.Identity);
    }
}
