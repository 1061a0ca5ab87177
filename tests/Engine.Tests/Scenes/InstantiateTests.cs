/*
 * Checks how SceneObject.Instantiate copies live trees and templates loaded from JSON: which
 * references move into the copy, what stays shared, where the copy is placed and when its
 * callbacks run. xUnit creates a new instance of the class for each test, so each has its own
 * content folder and headless runtime. BuildTree supplies a live tree with references inside and
 * outside itself. The template tests write their prefab files first and then load them through
 * Resources.
 */
using System.Numerics;
using Kavel.Engine.Scenes;

namespace Kavel.Engine.Tests.Scenes;

public sealed class InstantiateTests : IDisposable
{
    private readonly ContentFolder content = new();
    /// <summary>
    /// Initialisers run in the order they are written, so the content roots already point at the
    /// temporary folder when the runtime is created.
    /// </summary>
    private readonly Runtime runtime = new(new HeadlessBackend(60));

    /// <summary>
    /// The log is static and outlives a test. The tests compare it as an exact sequence, so entries
    /// left by an earlier test would break them.
    /// </summary>
    public InstantiateTests() => WakeProbe.Log.Clear();

    public void Dispose()
    {
        // Reverse order of creation: the runtime shuts down while the content folder still exists.
        runtime.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Rotations by 90 degrees leave small rounding errors, so positions are compared within 0.0001
    /// instead of exactly.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    /// <summary>A live tree: Root (Linker, WakeProbe) with Child (Linker) and Child/Grandchild.</summary>
    private static (SceneObject Root, SceneObject Child, SceneObject Grandchild) BuildTree(Linker external, TestLevel asset)
    {
        var root = new SceneObject("Root");
        // Each level is offset along its own axis, so a world position shows which levels
        // contributed: Root (1, 0, 0), Child (1, 2, 0), Grandchild (1, 2, 3).
        root.Transform.LocalPosition = new Vector3(1, 0, 0);
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        var grandchild = new SceneObject("Grandchild");
        grandchild.Transform.SetParent(child.Transform, false);
        grandchild.Transform.LocalPosition = new Vector3(0, 0, 3);

        // The child's Linker is made first because the root's list below needs it.
        var childLinker = child.AddComponent<Linker>();
        childLinker.speed = 4;
        var linker = root.AddComponent<Linker>();
        linker.target = grandchild;
        linker.anchor = child.Transform;
        linker.partner = external;
        // Mixes a component inside the tree, one outside it and a Transform inside it, so one list
        // covers both remapped and kept entries.
        linker.list = [childLinker, external, grandchild.Transform];
        linker.level = asset;
        linker.step = new TestStep { trickName = "Flip", count = 1 };
        linker.SetHidden(9);
        // Closes a loop: the root's list leads to the child's Linker, which leads back to the
        // root's. A copier that followed references without remembering what it had copied would
        // not finish.
        childLinker.partner = linker;
        return (root, child, grandchild);
    }

    [Fact]
    public void Instantiate_RemapsReferencesInsideTheTree_AndKeepsThoseOutside()
    {
        var external = new SceneObject("External").AddComponent<Linker>();
        var asset = new TestLevel();
        var (root, _, _) = BuildTree(external, asset);

        var copy = SceneObject.Instantiate(root);
        var copyChild = copy.Transform.Find("Child")!;
        var copyGrandchild = copy.Transform.Find("Child/Grandchild")!;
        var linker = copy.GetComponent<Linker>()!;
        var childLinker = copyChild.SceneObject.GetComponent<Linker>()!;

        Assert.NotSame(root, copy);
        // References into the tree must lead to the copy's own objects. The external partner and
        // the level asset below must remain the very same instances.
        Assert.Same(copyGrandchild.SceneObject, linker.target);
        Assert.Same(copyChild, linker.anchor);
        Assert.Same(linker, childLinker.partner);
        Assert.Same(external, linker.partner);
        Assert.Equal(new Component[] { childLinker, external, copyGrandchild }, linker.list);
        // The list itself must be new as well; sharing it would let a change to the copy's list
        // alter the original.
        Assert.NotSame(root.GetComponent<Linker>()!.list, linker.list);
        Assert.Same(asset, linker.level);
        Assert.NotSame(root.GetComponent<Linker>()!.step, linker.step);
        Assert.Equal(("Flip", 1), (linker.step.trickName, linker.step.count));
        Assert.Equal((9, 4f), (linker.Hidden, childLinker.speed));
    }

    [Fact]
    public void Instantiate_CopiesHierarchyNamesLayersTagsAndActivity()
    {
        var (root, child, grandchild) = BuildTree(new SceneObject("E").AddComponent<Linker>(), new TestLevel());
        child.Tag = "Bike";
        child.Layer = Layers.Bike;
        // Only the grandchild is switched off, so the copy must carry the flag on that object
        // while its parent stays active.
        grandchild.SetActive(false);

        var copy = SceneObject.Instantiate(root);

        Assert.Equal("Root", copy.Name);
        Assert.Contains(copy, runtime.Scenes.ActiveScene.Roots);
        Assert.Same(runtime.Scenes.ActiveScene, copy.Transform.Find("Child/Grandchild")!.SceneObject.Scene);
        var c = copy.Transform.Find("Child")!.SceneObject;
        Assert.Equal(("Bike", Layers.Bike), (c.Tag, c.Layer));
        Assert.True(c.ActiveInHierarchy);
        Assert.False(copy.Transform.Find("Child/Grandchild")!.SceneObject.ActiveSelf);
        Assert.Equal(1, copy.Transform.ChildCount);
        // BuildTree adds a single Linker to the root; the other component counted is its
        // Transform.
        Assert.Equal(2, copy.Components.Count);
    }

    [Fact]
    public void Instantiate_PlacesTheCopy_ByParentAndWorldPositionStays()
    {
        var (root, _, grandchild) = BuildTree(new SceneObject("E").AddComponent<Linker>(), new TestLevel());
        var holder = new SceneObject("Holder");
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);
        // A quarter turn about Z makes the parent's effect visible: local (1, 0, 0) turns into (0,
        // 1, 0), and adding the holder's (10, 0, 0) gives (10, 1, 0) in the world.
        holder.Transform.LocalRotation = MathUtil.Euler(0, 0, 90);

        var free = SceneObject.Instantiate(root);
        var local = SceneObject.Instantiate(root, holder.Transform);
        // With worldPositionStays the copy keeps the world position (1, 0, 0) and its local values
        // absorb the holder's placement. Without it, as in the line above, the local values are
        // kept and the world position changes.
        var world = SceneObject.Instantiate(root, holder.Transform, worldPositionStays: true);
        var placed = SceneObject.Instantiate(root, new Vector3(0, 5, 0), MathUtil.Euler(0, 90, 0));
        var nested = SceneObject.Instantiate(grandchild.Transform.Parent!.SceneObject);

        Assert.True(Near(new Vector3(1, 0, 0), free.Transform.Position));
        Assert.True(Near(new Vector3(1, 2, 3), free.Transform.Find("Child/Grandchild")!.Position));
        Assert.Same(holder.Transform, local.Transform.Parent);
        Assert.True(Near(new Vector3(1, 0, 0), local.Transform.LocalPosition));
        Assert.True(Near(new Vector3(10, 1, 0), local.Transform.Position));
        Assert.True(Near(new Vector3(1, 0, 0), world.Transform.Position));
        Assert.True(Near(new Vector3(0, 5, 0), placed.Transform.Position));
        // The grandchild sits at (0, 2, 3) from the root. A quarter turn about Y makes that (3, 2,
        // 0), and the new root position (0, 5, 0) brings it to (3, 7, 0).
        Assert.True(Near(new Vector3(3, 7, 0), placed.Transform.Find("Child/Grandchild")!.Position));
        // A copy of a child object starts at that child's world placement, as a root.
        Assert.Null(nested.Transform.Parent);
        Assert.True(Near(new Vector3(1, 2, 0), nested.Transform.Position));
    }

    [Fact]
    public void Instantiate_OfAComponent_ReturnsTheCopysMatchingComponent()
    {
        var (_, child, _) = BuildTree(new SceneObject("E").AddComponent<Linker>(), new TestLevel());
        var original = child.GetComponent<Linker>()!;

        // Passing a component copies the whole object that holds it and returns the matching
        // component of the copy, so callers need no lookup.
        var copy = SceneObject.Instantiate(original);

        Assert.NotSame(original, copy);
        Assert.Equal("Child", copy.SceneObject.Name);
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(4f, copy.speed);
    }

    [Fact]
    public void Instantiate_WakesTheCopyOnlyOnceEveryComponentIsInPlace()
    {
        // The probe refers to a Linker on a child that comes later in the file, so waking objects
        // one by one as they are built would run Awake before "late" exists.
        content.Resource("Props/Probe.prefab.json", """
            { "name": "P", "components": [ { "$type": "WakeProbe", "label": "p", "watch": { "$ref": "late" } } ],
              "children": [ { "name": "C", "components": [ { "$type": "Linker", "$id": "late", "speed": 6 } ] },
                            { "name": "Off", "active": false, "components": [ { "$type": "WakeProbe", "label": "off" } ] } ] }
            """);
        var template = Resources.Load<SceneObject>("Props/Probe")!;

        var copy = SceneObject.Instantiate(template);

        // An exact match, so it also shows that loading the template woke nothing and that the
        // probe on the inactive child stayed silent.
        Assert.Equal(["p:Awake", "p:OnEnable"], WakeProbe.Log);
        // The value 6 comes from the child's Linker, so the probe can have seen it only with the
        // reference and the field already set.
        Assert.Equal(6f, copy.GetComponent<WakeProbe>()!.SeenSpeed);
        Assert.Same(copy.Transform.Find("C")!.SceneObject.GetComponent<Linker>(), copy.GetComponent<WakeProbe>()!.watch);
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(template.Scene);

        SceneObject.Destroy(copy);
        // The frame lets the destruction take effect before the log is checked.
        runtime.RunFrame();
        Assert.Equal(["p:Awake", "p:OnEnable", "p:OnDisable", "p:OnDestroy"], WakeProbe.Log);
        // Destroying a copy must leave the loaded template intact, with its components still
        // there.
        Assert.NotNull(Resources.Load<SceneObject>("Props/Probe")!.GetComponent<WakeProbe>());
    }

    [Fact]
    public void SceneFileObject_PlacesATemplate_WithOverrides()
    {
        content.Resource("Props/Post.prefab.json", """
            { "name": "Post", "tag": "Prop", "transform": { "position": [0, 1, 0], "scale": [1, 3, 1] },
              "components": [ { "$type": "Linker", "speed": 2 } ], "children": [ { "name": "Cap" } ] }
            """);
        // Places Post three times: with a new position and overrides, with an extra child, and
        // switched off. The id "r" is used by Left before the object that declares it appears, so
        // references have to be resolved after the objects are read.
        content.Resource("Props/Fence.prefab.json", """
            { "name": "Fence", "children": [
                { "template": "Props/Post", "name": "Left", "transform": { "position": [-1, 0, 0] },
                  "overrides": { "Linker": { "speed": 9, "target": { "$ref": "r" } } } },
                { "template": "Props/Post", "name": "Right", "$id": "r", "children": [ { "name": "Flag" } ] },
                { "template": "Props/Post", "active": false } ],
              "components": [ { "$type": "Linker", "target": { "$ref": "r" } } ] }
            """);

        var fence = Resources.Load<SceneObject>("Props/Fence")!;
        var left = fence.Transform.Find("Left")!;
        var right = fence.Transform.Find("Right")!;

        Assert.Equal(new Vector3(-1, 0, 0), left.LocalPosition);
        // Left gives only a position, so the scale still comes from Post: transforms are merged
        // value by value, not replaced as a whole.
        Assert.Equal(new Vector3(1, 3, 1), left.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), right.LocalPosition);
        Assert.Equal("Prop", right.SceneObject.Tag);
        Assert.Equal(2f, right.SceneObject.GetComponent<Linker>()!.speed);
        Assert.Equal(9f, left.SceneObject.GetComponent<Linker>()!.speed);
        Assert.Same(right.SceneObject, left.SceneObject.GetComponent<Linker>()!.target);
        // Asking for a component type returns the one on the template. The speed is still 2, so
        // Left's override of 9 changed only its own placement.
        Assert.Equal(2f, Resources.Load<Linker>("Props/Post")!.speed);
        Assert.NotNull(right.Find("Cap"));
        // Children listed beside a template are added to the template's own, so Right has both Cap
        // and Flag.
        Assert.NotNull(right.Find("Flag"));
        Assert.Same(right.SceneObject, fence.GetComponent<Linker>()!.target);
        // The third placement gives no name and falls back to the template's. Its "active": false
        // must not reach Post itself, as the last assertion checks.
        var unnamed = fence.Transform.GetChild(2).SceneObject;
        Assert.Equal("Post", unnamed.Name);
        Assert.False(unnamed.ActiveSelf);
        Assert.True(Resources.Load<SceneObject>("Props/Post")!.ActiveSelf);
    }

    [Fact]
    public void Instantiate_SharesEngineResources_AndCopiesStructsWhole()
    {
        var original = new SceneObject("Box");
        var mesh = Kavel.Engine.Rendering.MeshBuilder.Box(Vector3.One);
        original.AddComponent<Kavel.Engine.Rendering.MeshFilter>().SharedMesh = mesh;
        var renderer = original.AddComponent<Kavel.Engine.Rendering.MeshRenderer>();
        var material = new Kavel.Engine.Rendering.Material("Paint");
        material.SetFloat("_Glossiness", 0.7f);
        renderer.SharedMaterial = material;
        var linker = original.AddComponent<Linker>();
        // TestPoint holds an array, so copying only the value would leave both Linkers with the
        // same marks. The write of 5 below would then show up in the original, which must still
        // read 1.
        linker.anchorPoint = new TestPoint { x = 2, marks = [1] };

        var copy = SceneObject.Instantiate(original);
        var copied = copy.GetComponent<Linker>()!;
        copied.anchorPoint.marks[0] = 5;

        // Mesh and material are engine resources: the copy points to the same instances and does
        // not duplicate them.
        Assert.Same(mesh, copy.GetComponent<Kavel.Engine.Rendering.MeshFilter>()!.SharedMesh);
        Assert.Same(material, copy.GetComponent<Kavel.Engine.Rendering.MeshRenderer>()!.SharedMaterial);
        Assert.Equal(0.7f, material.GetFloat("_Glossiness"));
        Assert.Equal(2, copied.anchorPoint.x);
        Assert.Equal(1, linker.anchorPoint.marks[0]);
    }

    [Fact]
    public void Template_WithBodiesAndAJoint_InstantiatesIntoAWorkingRig()
    {
        // The bob starts one metre to the side of a kinematic pivot, level with it, so gravity has
        // to swing it down if the hinge works.
        content.Resource("Props/Pendulum.prefab.json", """
            { "name": "Pendulum",
              "components": [ { "$type": "Rigidbody", "$id": "pivot", "isKinematic": true },
                              { "$type": "BoxCollider", "size": [0.2, 0.2, 0.2] } ],
              "children": [ { "name": "Bob", "transform": { "position": [1, 0, 0] },
                "components": [ { "$type": "Rigidbody", "mass": 2.5 },
                                { "$type": "SphereCollider", "radius": 0.25 },
                                { "$type": "HingeJoint", "connectedBody": { "$ref": "pivot" }, "axis": [0, 0, 1] } ] } ] }
            """);
        var template = Resources.Load<SceneObject>("Props/Pendulum")!;

        var a = SceneObject.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity);
        var b = SceneObject.Instantiate(template, new Vector3(10, 5, 0), Quaternion.Identity);
        for (int i = 0; i < 30; i++)
            runtime.RunFrame();

        foreach (var (copy, x) in new[] { (a, 0f), (b, 10f) })
        {
            var bob = copy.Transform.Find("Bob")!;
            var joint = bob.SceneObject.GetComponent<Kavel.Engine.Physics.HingeJoint>()!;
            // Each joint must hold on to the pivot of its own copy. A reference left on the
            // template or on the other copy would fail here.
            Assert.Same(copy.GetComponent<Kavel.Engine.Physics.Rigidbody>(), joint.connectedBody);
            Assert.Equal(2.5f, bob.SceneObject.GetComponent<Kavel.Engine.Physics.Rigidbody>()!.mass);
            // The bob swings down on its hinge about the pivot and stays a metre from it.
            Assert.True(bob.Position.Y < 5f);
            // The last argument is the number of decimals, so both values are rounded to one
            // place: 0.96 passes as 1.0 and 0.94 does not.
            Assert.Equal(1f, Vector3.Distance(bob.Position, new Vector3(x, 5, 0)), 1);
        }
        // Instantiating must not tie the template's own joint to a body that lives in a scene; a
        // null body meets this too.
        Assert.Null(template.Transform.Find("Bob")!.SceneObject.GetComponent<Kavel.Engine.Physics.HingeJoint>()!.connectedBody?.SceneObject.Scene);
    }

    [Fact]
    public void Instantiate_RefusesADestroyedOriginal()
    {
        var obj = new SceneObject("Gone");
        SceneObject.Destroy(obj);
        // Runs a frame so that the destruction has taken effect before the copy is attempted.
        runtime.RunFrame();
        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(obj));
    }
}
