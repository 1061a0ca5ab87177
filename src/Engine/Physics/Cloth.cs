using System.Numerics;

namespace Kavel.Engine.Physics;

/// <summary>A rectangular spring-mass sheet (a trampoline bed) in the object's local x–z plane, pinned at its border, pushed by sphere colliders.</summary>
/// <remarks>
/// The sheet spans <see cref="size"/> centred on the object and has <see cref="resolution"/>
/// vertices per side. It is simulated after each physics step by position-based springs: it
/// sags under gravity, bulges away from the spheres in <see cref="sphereColliders"/> and
/// follows its transform at the border. It is visual: it pushes nothing back. Vertices are in
/// world space.
/// </remarks>
public sealed class Cloth : Component
{
    private Vector2 sizeValue = new(4f, 4f);
    private int resolutionValue = 12;
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] previous = Array.Empty<Vector3>();
    private bool[] pinned = Array.Empty<bool>();
    private SphereCollider[] spheres = Array.Empty<SphereCollider>();
    private float restX, restZ;
    private PhysicsWorld? world;

    /// <summary>Width (local x) and depth (local z) of the sheet in metres.</summary>
    public Vector2 size
    {
        get => sizeValue;
        set
        {
            sizeValue = Vector2.Max(value, new Vector2(0.01f));
            Reset();
        }
    }

    /// <summary>Vertices per side, 2 to 64.</summary>
    public int resolution
    {
        get => resolutionValue;
        set
        {
            resolutionValue = Math.Clamp(value, 2, 64);
            Reset();
        }
    }

    /// <summary>How strongly the springs keep their rest length, 0…1 per iteration.</summary>
    public float stretchingStiffness { get; set; } = 0.9f;

    /// <summary>Velocity kept per step is 1 − damping (0…1).</summary>
    public float damping { get; set; } = 0.02f;

    /// <summary>Solver passes over the springs per step.</summary>
    public int iterations { get; set; } = 8;

    /// <summary>Whether world gravity pulls the sheet.</summary>
    public bool useGravity { get; set; } = true;

    /// <summary>Whether the border vertices are pinned to the transform.</summary>
    public bool pinBorder { get; set; } = true;

    /// <summary>The spheres that push the sheet.</summary>
    public SphereCollider[] sphereColliders
    {
        get => spheres;
        set => spheres = value ?? Array.Empty<SphereCollider>();
    }

    /// <summary>Current vertex positions in world space, row by row along local z.</summary>
    public ReadOnlySpan<Vector3> vertices => positions;

    /// <summary>The vertex at column <paramref name="x"/> and row <paramref name="z"/>.</summary>
    public Vector3 GetVertex(int x, int z) => positions[z * resolutionValue + x];

    /// <summary>Puts the sheet back flat at rest.</summary>
    public void Reset()
    {
        int n = resolutionValue;
        positions = new Vector3[n * n];
        previous = new Vector3[n * n];
        pinned = new bool[n * n];
        restX = sizeValue.X / (n - 1);
        restZ = sizeValue.Y / (n - 1);
        if (!TryGetTransform(out var t))
            return;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * n + x;
                positions[i] = previous[i] = t.TransformPoint(Rest(x, z));
                pinned[i] = x == 0 || z == 0 || x == n - 1 || z == n - 1;
            }
    }

    internal override void OnObjectActivated()
    {
        Reset();
        world = PhysicsWorld.ForCurrent();
        world?.AddCloth(this);
    }

    internal override void OnObjectDeactivated()
    {
        world?.RemoveCloth(this);
        world = null;
    }

    internal override void OnDestroyed() => OnObjectDeactivated();

    internal void Step(float dt)
    {
        int n = resolutionValue;
        if (positions.Length != n * n)
            return;
        var t = Transform;
        var g = useGravity ? Physics.gravity * (dt * dt) : Vector3.Zero;
        float keep = 1f - Math.Clamp(damping, 0f, 1f);
        for (int i = 0; i < positions.Length; i++)
        {
            if (pinBorder && pinned[i])
            {
                previous[i] = positions[i] = t.TransformPoint(Rest(i % n, i / n));
                continue;
            }
            var p = positions[i];
            positions[i] = p + (p - previous[i]) * keep + g;
            previous[i] = p;
        }
        var scale = t.LossyScale;
        float lx = restX * MathF.Abs(scale.X), lz = restZ * MathF.Abs(scale.Z);
        float k = Math.Clamp(stretchingStiffness, 0f, 1f);
        for (int it = 0; it < Math.Max(1, iterations); it++)
        {
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++)
                {
                    int i = z * n + x;
                    if (x + 1 < n)
                        Relax(i, i + 1, lx, k);
                    if (z + 1 < n)
                        Relax(i, i + n, lz, k);
                }
            PushOutOfSpheres();
        }
    }

    private void Relax(int a, int b, float rest, float k)
    {
        bool pa = pinBorder && pinned[a], pb = pinBorder && pinned[b];
        if (pa && pb)
            return;
        var d = positions[b] - positions[a];
        float len = d.Length();
        if (len < 1e-9f)
            return;
        var corr = d * ((len - rest) / len * k);
        if (pa)
            positions[b] -= corr;
        else if (pb)
            positions[a] += corr;
        else
        {
            positions[a] += corr * 0.5f;
            positions[b] -= corr * 0.5f;
        }
    }

    private void PushOutOfSpheres()
    {
        for (int s = 0; s < spheres.Length; s++)
        {
            var sc = spheres[s];
            if (sc is null || sc.IsDestroyed || !sc.enabled || !sc.SceneObject.ActiveInHierarchy)
                continue;
            var c = sc.Transform.TransformPoint(sc.center);
            float r = sc.WorldRadius;
            for (int i = 0; i < positions.Length; i++)
            {
                if (pinBorder && pinned[i])
                    continue;
                var d = positions[i] - c;
                float l2 = d.LengthSquared();
                if (l2 >= r * r)
                    continue;
                float l = MathF.Sqrt(l2);
                positions[i] = l > 1e-6f ? c + d * (r / l) : c + Transform.Up * -r;
            }
        }
    }

    private Vector3 Rest(int x, int z) => new(-sizeValue.X * 0.5f + x * restX, 0f, -sizeValue.Y * 0.5f + z * restZ);

    private bool TryGetTransform(out Transform t)
    {
        try
        {
            t = Transform;
            return true;
        }
        catch (InvalidOperationException)
        {
            t = null!;
            return false;
        }
    }
}
