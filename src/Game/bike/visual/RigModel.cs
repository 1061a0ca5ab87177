using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Bike.Visual;

/// <summary>
/// A part model authored in rig space (like its part's attachment points): it remembers where it
/// sat in its part template, so the visual bike can put it back there once generation has moved it
/// into the rig.
/// </summary>
public abstract class RigModel : Behaviour
{
    /// <summary>Placement in the part template, relative to the template's root (= the rig's root).</summary>
    public Vector3 TemplatePosition { get; private set; }

    public Quaternion TemplateRotation { get; private set; } = Quaternion.Identity;

    public bool Built { get; private set; }

    protected override void Awake()
    {
        TemplatePosition = Transform.LocalPosition;
        TemplateRotation = Transform.LocalRotation;
        Build();
    }

    /// <summary>Builds the model's meshes once; later calls do nothing.</summary>
    public void Build()
    {
        if (Built)
            return;
        Built = true;
        BuildMeshes();
    }

    protected abstract void BuildMeshes();

    /// <summary>Puts the model where it sat in its template, relative to <paramref name="rigRoot"/>.</summary>
    public void PlaceInRig(Transform rigRoot) =>
        Transform.SetPositionAndRotation(rigRoot.TransformPoint(TemplatePosition), rigRoot.Rotation * TemplateRotation);
}
