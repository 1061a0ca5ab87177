using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bikes;

namespace Kavel.Game.Bike.Visual;

/// <summary>Builds a handlebar about its clamp: stem, bar reaching both grip points, grips and (for a two-piece bar) a cross brace.</summary>
/// <remarks>The grip points come from the part's <see cref="HandlebarDef"/>; <see cref="LeftGrip"/> and <see cref="RightGrip"/> mark them inside the model, where the rider's hands go.</remarks>
public sealed class HandlebarModel : RigModel
{
    public bool crossBrace;

    /// <summary>Height of the grips above the stem clamp.</summary>
    public float rise = 0.1f;

    public Transform? LeftGrip { get; private set; }

    public Transform? RightGrip { get; private set; }

    protected override void BuildMeshes()
    {
        var def = Transform.Parent?.SceneObject.GetComponent<HandlebarDef>();
        var left = def?.lHandTarget is { } l ? Transform.InverseTransformPoint(l.Position) : new Vector3(0, 0.05f, -0.36f);
        var right = def?.rHandTarget is { } r ? Transform.InverseTransformPoint(r.Position) : new Vector3(0, 0.05f, 0.36f);
        // Everything hangs off the stem clamp, below the middle of the grips.
        var clampAt = (left + right) * 0.5f - new Vector3(0f, rise, 0f);
        clampAt.Z = 0f;
        var clamp = new SceneObject("Clamp") { Layer = SceneObject.Layer };
        clamp.Transform.SetParent(Transform, false);
        clamp.Transform.LocalPosition = clampAt;
        left -= clampAt;
        right -= clampAt;
        var t = clamp.Transform;
        var stemEnd = new Vector3(-0.05f, 0.01f, 0f);
        PartBuilder.Box(t, "Stem", stemEnd * 0.5f, new Vector3(0.08f, 0.035f, 0.045f), Quaternion.Identity, PartBuilder.DarkAlloy);
        // The bar rises from the clamp in two bends to the grips.
        var bendL = new Vector3(stemEnd.X, stemEnd.Y, left.Z * 0.28f);
        var bendR = new Vector3(stemEnd.X, stemEnd.Y, right.Z * 0.28f);
        var riseL = new Vector3(left.X, left.Y, left.Z * 0.42f);
        var riseR = new Vector3(right.X, right.Y, right.Z * 0.42f);
        PartBuilder.Tube(t, "BarCentre", bendL, bendR, 0.016f, PartBuilder.DarkAlloy);
        PartBuilder.Tube(t, "BarRiseL", bendL, riseL, 0.012f, PartBuilder.DarkAlloy);
        PartBuilder.Tube(t, "BarRiseR", bendR, riseR, 0.012f, PartBuilder.DarkAlloy);
        PartBuilder.Tube(t, "BarL", riseL, left, 0.012f, PartBuilder.DarkAlloy);
        PartBuilder.Tube(t, "BarR", riseR, right, 0.012f, PartBuilder.DarkAlloy);
        if (crossBrace)
            PartBuilder.Tube(t, "CrossBrace", Vector3.Lerp(bendL, riseL, 0.6f), Vector3.Lerp(bendR, riseR, 0.6f), 0.009f, PartBuilder.DarkAlloy);
        var inward = new Vector3(0, 0, 0.12f);
        PartBuilder.Tube(t, "GripL", left - new Vector3(0, 0, 0.01f), left + inward, 0.017f, PartBuilder.Rubber);
        PartBuilder.Tube(t, "GripR", right + new Vector3(0, 0, 0.01f), right - inward, 0.017f, PartBuilder.Rubber);
        LeftGrip = Marker(t, "LeftGripPoint", left + inward * 0.45f);
        RightGrip = Marker(t, "RightGripPoint", right - inward * 0.45f);
    }

    private Transform Marker(Transform parent, string name, Vector3 local)
    {
        var marker = new SceneObject(name) { Layer = SceneObject.Layer };
        marker.Transform.SetParent(parent, false);
        marker.Transform.LocalPosition = local;
        return marker.Transform;
    }
}
