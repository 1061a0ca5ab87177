namespace Kavel.Engine.Rendering;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, possibly shared with other filters.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>The mesh (alias of <see cref="SharedMesh"/>).</summary>
    public Mesh? Mesh
    {
        get => SharedMesh;
        set => SharedMesh = value;
    }
}
