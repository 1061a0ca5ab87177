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

    /// <summary>The mesh, possibly shared with other filters (copies of the object share it too).</summary>
    public Mesh? SharedMesh
    {
        get => mesh ?? (Primitive == PrimitiveType.None ? null : MeshCache.Unit(Primitive));
        // Handing back the primitive's own mesh (as copying an object does) keeps it a primitive.
        set => mesh = Primitive != PrimitiveType.None && ReferenceEquals(value, MeshCache.Unit(Primitive)) ? null : value;
    }

    /// <summary>The mesh (alias of <see cref="SharedMesh"/>).</summary>
    [IgnoreDataMember]
    public Mesh? Mesh
    {
        get => SharedMesh;
        set => SharedMesh = value;
    }
}
