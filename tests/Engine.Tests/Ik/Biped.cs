using System.Numerics;

namespace Kavel.Engine.Tests.Ik;

/// <summary>A 1.75 m biped facing +z, built of bare transforms with the bone names the solvers look for.</summary>
internal static class Biped
{
    public static Transform Build(string name = "Rider")
    {
        var root = new SceneObject(name).Transform;
        var hips = Bone("Hips", root, new(0f, 1f, 0f));
        var spine = Bone("Spine", hips, new(0f, 1.2f, 0f));
        var chest = Bone("Chest", spine, new(0f, 1.45f, 0f));
        var neck = Bone("Neck", chest, new(0f, 1.58f, 0f));
        Bone("Head", neck, new(0f, 1.7f, 0f));
        foreach (var (side, x) in new[] { ("L_", -1f), ("R_", 1f) })
        {
            // Elbows a touch back and knees a touch forward, as a relaxed stance has them.
            var upper = Bone(side + "UpperArm", chest, new(0.2f * x, 1.45f, 0f));
            var fore = Bone(side + "Forearm", upper, new(0.2f * x, 1.17f, -0.03f));
            Bone(side + "Hand", fore, new(0.2f * x, 0.9f, 0f));
            var thigh = Bone(side + "Thigh", hips, new(0.1f * x, 0.95f, 0f));
            var calf = Bone(side + "Calf", thigh, new(0.1f * x, 0.52f, 0.03f));
            Bone(side + "Foot", calf, new(0.1f * x, 0.08f, 0f));
        }
        return root;
    }

    /// <summary>World positions of every transform below <paramref name="root"/>, by name.</summary>
    public static Dictionary<string, Vector3> Pose(Transform root)
    {
        var pose = new Dictionary<string, Vector3>();
        void Walk(Transform t)
        {
            pose[t.SceneObject.Name] = t.Position;
            for (int i = 0; i < t.ChildCount; i++)
                Walk(t.GetChild(i));
        }
        Walk(root);
        return pose;
    }

    private static Transform Bone(string name, Transform parent, Vector3 world)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent, false);
        t.Position = world;
        return t;
    }
}
