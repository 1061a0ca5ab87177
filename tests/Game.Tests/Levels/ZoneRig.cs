using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Tests.Core;

namespace Kavel.Game.Tests.Levels;

/// <summary>Zones on a run over fakes, and balls standing in for the bike's colliders that fly through them.</summary>
internal static class ZoneRig
{
    /// <summary>A zone behaviour on a box of <paramref name="size"/> at <paramref name="x"/>, set up before its first frame.</summary>
    public static T Zone<T>(string name, float x, Action<T>? setup = null, float width = 1f) where T : Behaviour, new()
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(x, 1f, 0f);
        obj.AddComponent<BoxCollider>().size = new Vector3(width, 4f, 4f);
        var zone = obj.AddComponent<T>();
        setup?.Invoke(zone);
        obj.SetActive(true);
        return zone;
    }

    /// <summary>A ball tagged as the bike (or not) starting at <paramref name="x"/>, flying along +x at <paramref name="speed"/>.</summary>
    public static Rigidbody Ball(float x, float speed = 10f, string tag = "Bike")
    {
        var obj = new SceneObject("BikeCollider") { Tag = tag, Layer = Layers.Bike };
        obj.Transform.Position = new Vector3(x, 1f, 0f);
        obj.AddComponent<SphereCollider>().radius = 0.3f;
        var body = obj.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = new Vector3(speed, 0f, 0f);
        return body;
    }

    /// <summary>
    /// A bike as the real rig is: one root holding several bodies, each with a collider tagged
    /// "Bike" (<paramref name="parts"/> of them, <paramref name="spacing"/> apart along x, the
    /// first at <paramref name="x"/>), all flying along +x at <paramref name="speed"/>.
    /// </summary>
    public static SceneObject Rig(float x, int parts = 3, float spacing = 0.6f, float speed = 10f)
    {
        var root = new SceneObject("BikeRig");
        root.Transform.Position = new Vector3(x, 1f, 0f);
        for (int i = 0; i < parts; i++)
        {
            var part = new SceneObject("Part" + i) { Tag = "Bike", Layer = Layers.Bike };
            part.Transform.SetParent(root.Transform, false);
            part.Transform.LocalPosition = new Vector3(-i * spacing, 0f, 0f);
            part.AddComponent<SphereCollider>().radius = 0.3f;
            var body = part.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.velocity = new Vector3(speed, 0f, 0f);
        }
        return root;
    }

    /// <summary>Sends a whole bike rig through a zone at <paramref name="x"/> from 2 m before it and waits until it is through.</summary>
    public static void CrossWithRig(RunRig rig, float x, int parts = 3)
    {
        const float spacing = 0.6f, speed = 10f;
        var bike = Rig(x - 2f, parts, spacing, speed);
        // until the last part is 2 m past the zone
        rig.RunSeconds((4f + (parts - 1) * spacing) / speed);
        SceneObject.Destroy(bike);
        rig.Step();
    }

    /// <summary>Sends a bike ball through a zone at <paramref name="x"/> from 2 m before it and waits until it is through.</summary>
    public static void Cross(RunRig rig, float x, string tag = "Bike")
    {
        var ball = Ball(x - 2f, 10f, tag);
        rig.RunSeconds(0.5);
        SceneObject.Destroy(ball.SceneObject);
        rig.Step();
    }
}
