using System.Runtime.Serialization;

namespace Kavel.Engine.Rendering;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
/// <remarks>
/// The mesh is set in code, or authored as a <see cref="Primitive"/>: the shared unit mesh of that
/// shape (box 1 m, sphere 1 m across, cylinder and capsule 1 m across and 2 m tall, plane 10 m),
/// sized by the object's scale.
/// </remarks>
public sealed class MeshFilter : Component
{
    private Mesh? mesh;

    /// <summary>A generated shape used while no mesh was set in code.</summary>
    public PrimitiveType Primitive { get; set; }

    /// <summary>The mesh, possibly shared with other filters.</summary>
    [IgnoreDataMember]
    public Mesh? SharedMesh
    {
        get => mesh ?? (Primitive == PrimitiveType.None ? null : MeshCache.Unit(Primitive));
        set => mesh = value;
    }

    /// <summary>The mesh (alias of <see cref="SharedMesh"/>).</summary>
    [IgnoreDataMember]
    public Mesh? Mesh
    {
        get => SharedMesh;
        set => SharedMesh = value;
    }
}
