/*
 * Runs the engine without a display for the physics tests and builds the bodies and ground they
 * need. The constructor starts a runtime, Steps and Seconds advance it, and Dispose ends it. The
 * static builders take no rig and act on the current runtime, so a rig has to exist before they
 * are called.
 */
using System.Numerics;
using Kavel.Engine.Physics;

namespace Kavel.Engine.Tests.Physics;

/// <summary>A headless runtime at 100 frames a second (one physics step per frame) with helpers to build bodies.</summary>
public sealed class PhysicsRig : IDisposable
{
    public PhysicsRig(double fps = 100)
    {
        Runtime = new Runtime(new HeadlessBackend(fps));
    }

    public Runtime Runtime { get; }

    public PhysicsWorld World => PhysicsWorld.ForCurrent()!;

    /// <summary>
    /// Counts physics steps, not frames, so the caller gets at least the number asked for whatever
    /// the frame rate. Zero or less runs nothing.
    /// </summary>
    public void Steps(int physicsSteps)
    {
        long target = Time.PhysicsStepCount + physicsSteps;
        while (Time.PhysicsStepCount < target)
            Runtime.RunFrame();
    }

    /// <summary>
    /// Rounding keeps float error from dropping a step when the quotient lands just under a whole
    /// number.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Time.FixedDeltaTime));

    public static Rigidbody Sphere(string name, Vector3 at, float radius = 0.5f, float mass = 1f)
    {
        var o = new SceneObject(name);
        // The position is set before the collider and body are added, so they start out in the
        // right place.
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static Rigidbody Box(string name, Vector3 at, Vector3 size, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>
    /// Adds no Rigidbody, so the box stays fixed. A null rotation leaves the object's own.
    /// </summary>
    public static BoxCollider StaticBox(string name, Vector3 at, Vector3 size, Quaternion? rotation = null, int layer = Layers.Default)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        if (rotation is { } r)
            o.Transform.Rotation = r;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        return c;
    }

    /// <summary>A flat triangle-mesh strip along x at height <paramref name="y"/>, like a track's terrain collider.</summary>
    public static MeshCollider Ground(float y = 0f, float length = 100f, int segments = 50, float width = 4f)
    {
        var o = new SceneObject("Terrain") { Layer = Layers.Terrain };
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            // The strip is centred on x = 0: the defaults give cuts every 2 m from −50 to 50. At
            // least one segment is needed.
            float x = -length / 2 + length * i / segments;
            verts.Add(new Vector3(x, y, -width / 2));
            verts.Add(new Vector3(x, y, width / 2));
            if (i == 0)
                continue;
            int a = (i - 1) * 2, b = a + 1, c = a + 2, d = a + 3;
            idx.AddRange(new[] { a, b, c, b, d, c });
        }
        var mc = o.AddComponent<MeshCollider>();
        mc.SetMesh(verts, idx);
        return mc;
    }

    public void Dispose() => Runtime.Dispose();
}
