namespace Kavel.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>The filter whose mesh is drawn (found on the object when first needed).</summary>
    public MeshFilter? Filter => filter is { IsDestroyed: false } ? filter : filter = GetComponent<MeshFilter>();

    /// <summary>The mesh to draw, or null.</summary>
    public Mesh? Mesh => Filter?.SharedMesh;

    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null)
                return new Bounds { Center = Transform.Position };
            return mesh.Bounds.Transform(Transform.LocalToWorld);
        }
    }
}
