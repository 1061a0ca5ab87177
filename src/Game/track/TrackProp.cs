using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Track;

/// <summary>A simple shape placed in a level: a tree's trunk or crown, a boulder, a crate, a banner.</summary>
/// <remarks>
/// Built at creation into a mesh of the object (and a box or sphere collider when <see cref="solid"/>).
/// Props with the same colour and finish share one material.
/// </remarks>
public sealed class TrackProp : Behaviour
{
    private static readonly Dictionary<(Color, bool, float), Material> materials = new();

    static TrackProp() => Runtime.Disposed += materials.Clear;

    public PrimitiveType shape = PrimitiveType.Box;

    /// <summary>Box: extents. Sphere: x is the diameter. Cylinder and capsule: x the diameter, y the height.</summary>
    [Kavel.Engine.Scenes.AuthoredRange(0, Kavel.Engine.Scenes.AuthoredRangeAttribute.MaxSize)]
    public Vector3 size = Vector3.One;

    public Color color = new(0.5f, 0.5f, 0.5f);

    /// <summary>A black and white checker over the colour (finish banners).</summary>
    public bool checker;

    /// <summary>Adds a collider so the bike can hit or ride it.</summary>
    public bool solid;

    public float glossiness = 0.1f;

    protected override void Awake()
    {
        var mesh = shape switch
        {
            PrimitiveType.Box => MeshCache.Box(size),
            PrimitiveType.Sphere => MeshCache.Sphere(size.X / 2f),
            PrimitiveType.Cylinder => MeshCache.Cylinder(size.X / 2f, size.Y),
            PrimitiveType.Capsule => MeshCache.Capsule(size.X / 2f, size.Y),
            PrimitiveType.Torus => MeshCache.Torus(size.X / 2f, size.Y / 2f),
            PrimitiveType.Plane => MeshCache.Plane(size.X, size.Z),
            _ => MeshCache.Box(size),
        };
        (GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>()).SharedMesh = mesh;
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = MaterialFor(color, checker, glossiness);
        if (!solid)
            return;
        if (shape == PrimitiveType.Sphere)
            SceneObject.AddComponent<SphereCollider>().radius = size.X / 2f;
        else
            SceneObject.AddComponent<BoxCollider>().size = shape is PrimitiveType.Cylinder or PrimitiveType.Capsule
                ? new Vector3(size.X, size.Y, size.X)
                : size;
    }

    private static Material MaterialFor(Color color, bool checker, float glossiness)
    {
        if (materials.TryGetValue((color, checker, glossiness), out var m))
            return m;
        m = new Material("Prop") { Color = color };
        m.SetFloat("_Glossiness", glossiness);
        if (checker)
        {
            m.MainTexture = ProceduralTexture.Checker(64, 8, Color.Black, Color.White);
            m.MainTextureScale = new Vector2(2f, 1f);
        }
        materials[(color, checker, glossiness)] = m;
        return m;
    }
}
