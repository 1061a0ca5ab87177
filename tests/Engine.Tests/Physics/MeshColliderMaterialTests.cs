using System.Numerics;
using Kavel.Engine.Physics;

namespace Kavel.Engine.Tests.Physics;

/// <summary>Materials per triangle of a mesh collider: the surface under a point, found near the last one.</summary>
public class MeshColliderMaterialTests : IDisposable
{
    private readonly Runtime runtime = new(new HeadlessBackend());

    public void Dispose() => runtime.Dispose();

    // A strip of 40 one-metre segments along x, two triangles each; the object sits at x = 100.
    private static MeshCollider Strip()
    {
        var obj = new SceneObject("strip");
        obj.Transform.Position = new Vector3(100f, 0f, 0f);
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i <= 40; i++)
        {
            vertices.Add(new Vector3(i, 0f, -1f));
            vertices.Add(new Vector3(i, 0f, 1f));
        }
        for (int i = 0; i < 40; i++)
            triangles.AddRange([2 * i, 2 * i + 1, 2 * i + 2, 2 * i + 2, 2 * i + 1, 2 * i + 3]);
        var mesh = obj.AddComponent<MeshCollider>();
        mesh.SetMesh(vertices, triangles);
        return mesh;
    }

    [Fact]
    public void APointOverAStretch_ReadsThatStretchsMaterial_WhereverTheLastLookUpWas()
    {
        var mesh = Strip();
        var dirt = new PhysicMaterial { Name = "Dirt" };
        var wood = new PhysicMaterial { Name = "Wood" };
        mesh.sharedMaterial = dirt;
        // Segments 10–19 are wood.
        mesh.SetTriangleMaterials(Enumerable.Range(0, 80).Select(t => t / 2 is >= 10 and < 20 ? wood : dirt).ToArray());
        int hint = -1;
        foreach (float x in new[] { 0.5f, 9.4f, 10.6f, 19.5f, 20.5f, 39.5f, 12f, 2f })
            Assert.Equal(x is >= 10 and < 20 ? "Wood" : "Dirt", mesh.MaterialAt(new Vector3(100f + x, 0.3f, 0.2f), ref hint)!.Name);
    }

    [Fact]
    public void WithoutTriangleMaterials_TheSharedOneIsRead_AndAWrongCountIsRefused()
    {
        var mesh = Strip();
        var rock = new PhysicMaterial { Name = "Rock" };
        mesh.sharedMaterial = rock;
        int hint = -1;
        Assert.Same(rock, mesh.MaterialAt(new Vector3(105f, 0f, 0f), ref hint));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangleMaterials(new PhysicMaterial?[79]));
        // A triangle without a material of its own reads the shared one.
        mesh.SetTriangleMaterials(new PhysicMaterial?[80]);
        Assert.Same(rock, mesh.MaterialAt(new Vector3(105f, 0f, 0f), ref hint));
    }
}
