using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Tests.Bike;

/// <summary>A terrain strip built from a height profile along x, extruded across the riding plane.</summary>
public static class TestTrack
{
    /// <summary>Builds terrain through the profile points (x ascending), 6 m wide.</summary>
    public static MeshCollider Build(IReadOnlyList<Vector2> profile, float width = 6f)
    {
        var o = new SceneObject("Terrain") { Layer = Layers.Terrain };
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i < profile.Count; i++)
        {
            verts.Add(new Vector3(profile[i].X, profile[i].Y, -width / 2));
            verts.Add(new Vector3(profile[i].X, profile[i].Y, width / 2));
            if (i == 0)
                continue;
            int a = (i - 1) * 2, b = a + 1, c = a + 2, d = a + 3;
            idx.AddRange([a, b, c, b, d, c]);
        }
        var mc = o.AddComponent<MeshCollider>();
        mc.SetMesh(verts, idx);
        return mc;
    }

    /// <summary>Flat ground from x = <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static MeshCollider Flat(float from = -400f, float to = 50f) =>
        Build([new Vector2(from, 0f), new Vector2(to, 0f)]);

    /// <summary>
    /// Flat ground, then (riding toward −x) a run of sine rollers starting at x = <paramref name="start"/>.
    /// </summary>
    public static MeshCollider Rollers(float start, int count, float length, float height, float step = 0.1f)
    {
        var pts = new List<Vector2> { new(start + 200f, 0f) };
        for (float x = start; x > start - count * length; x -= step)
        {
            float u = (start - x) / length;
            pts.Insert(0, new Vector2(x, height * 0.5f * (1f - MathF.Cos(2f * MathF.PI * u))));
        }
        pts.Insert(0, new Vector2(start - count * length, 0f));
        pts.Insert(0, new Vector2(start - count * length - 200f, 0f));
        pts.Sort((a, b) => a.X.CompareTo(b.X));
        return Build(pts);
    }

    /// <summary>
    /// Flat run-in, then (riding toward −x) a kicker of <paramref name="height"/> m starting at x =
    /// <paramref name="start"/>, a gap, and a long flat landing.
    /// </summary>
    public static MeshCollider Kicker(float start, float height, float length)
    {
        var pts = new List<Vector2> { new(start + 200f, 0f) };
        // A circular-ish transition: flat at the foot, steepest at the lip.
        for (int i = 0; i <= 20; i++)
        {
            float u = i / 20f;
            pts.Add(new Vector2(start - u * length, height * u * u));
        }
        pts.Add(new Vector2(start - length - 0.01f, 0f));
        pts.Add(new Vector2(start - length - 400f, 0f));
        pts.Sort((a, b) => a.X.CompareTo(b.X));
        return Build(pts);
    }

    /// <summary>
    /// Flat ground around x = 0, then (riding toward −x) a straight descent of <paramref name="drop"/> m
    /// over <paramref name="length"/> m, eased in and out, onto long flat ground at y = −<paramref name="drop"/>.
    /// </summary>
    public static MeshCollider Descent(float drop, float length)
    {
        var pts = new List<Vector2> { new(100f, 0f) };
        for (int i = 0; i <= 60; i++)
        {
            float u = i / 60f;
            pts.Add(new Vector2(-length * u, -drop * u * u * (3f - 2f * u)));
        }
        pts.Add(new Vector2(-length - 500f, -drop));
        pts.Sort((a, b) => a.X.CompareTo(b.X));
        return Build(pts);
    }

    /// <summary>
    /// Flat run-in, then (riding toward −x) a sharp edge at x = 0 with a steep face
    /// <paramref name="height"/> m down onto a landing slope falling at <paramref name="slopeDegrees"/>
    /// for 40 m, then flat.
    /// </summary>
    public static MeshCollider Drop(float height, float slopeDegrees)
    {
        float foot = -height - 40f * MathF.Tan(slopeDegrees * MathF.PI / 180f);
        return Build([new Vector2(-140f, foot), new Vector2(-40.3f, foot), new Vector2(-0.3f, -height), new Vector2(0f, 0f), new Vector2(200f, 0f)]);
    }
}
