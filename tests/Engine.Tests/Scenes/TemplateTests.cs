/*
 * Checks how prefab files become SceneObject trees through Resources.Load. One valid prefab,
 * Kicker, is read back for structure, transforms and references, while a table of faulty prefabs
 * checks that a ContentException names the file, object and field at fault. Each test writes its
 * files before loading them and runs no frames, so what it sees is the work of the load alone.
 */
using System.Numerics;
using Kavel.Engine.Scenes;

namespace Kavel.Engine.Tests.Scenes;

public sealed class TemplateTests : IDisposable
{
    private readonly ContentFolder content = new();
    private readonly Runtime runtime = new(new HeadlessBackend(60));

    public TemplateTests() => WakeProbe.Log.Clear();

    public void Dispose()
    {
        runtime.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Packs many forms into one tree. The two Linkers refer to each other, so ids must resolve
    /// both forwards and in a cycle. Layers appear by name and by number, scale as one number, and
    /// rotation both as three angles in degrees and as a four-number quaternion. The list mixes a
    /// reference to a component with one to an object.
    /// </summary>
    private const string Kicker = """
        {
          "name": "Kicker", "tag": "Prop", "layer": "Props",
          "transform": { "position": [1, 2, 0], "rotation": [0, 0, 30], "scale": 2 },
          "components": [
            { "$type": "Linker", "$id": "rootLinker", "speed": 3, "hidden": 7,
              "target": { "$ref": "ramp" }, "anchor": { "$ref": "ramp" }, "partner": { "$ref": "rampLinker" },
              "list": [ { "$ref": "rampLinker" }, { "$ref": "lip" } ], "level": "Levels/L" },
            { "$type": "WakeProbe", "label": "root", "watch": { "$ref": "rampLinker" } }
          ],
          "children": [
            { "$id": "ramp", "name": "Ramp", "layer": 10, "active": true,
              "transform": { "position": [0, 1, 0], "rotation": [0, 0, 0.258819, 0.9659258] },
              "components": [ { "$type": "Linker", "$id": "rampLinker", "speed": 5, "enabled": false,
                                "partner": { "$ref": "rootLinker" } } ],
              "children": [ { "$id": "lip", "name": "Lip", "active": false } ] }
          ]
        }
        """;

    private void WriteKicker()
    {
        // Kicker's "level" names this asset, and an address that leads nowhere is a load error, so
        // the asset has to be there too.
        content.Resource("Levels/L.asset.json", """{ "$type": "TestLevel", "pointValue": 1 }""");
        content.Resource("Props/Kicker.prefab.json", Kicker);
    }

    [Fact]
    public void Template_LoadsAsAnInactiveTreeOutsideAnyScene_WithoutWaking()
    {
        WriteKicker();

        var root = Resources.Load<SceneObject>("Props/Kicker")!;

        Assert.Null(root.Scene);
        Assert.True(root.ActiveSelf);
        // The root's own flag stays true, as a copy would need it, but it counts as inactive in
        // the hierarchy, which keeps its components from waking.
        Assert.False(root.ActiveInHierarchy);
        Assert.Empty(WakeProbe.Log);
        Assert.DoesNotContain(root, runtime.Scenes.ActiveScene.Roots);
        // Searches skip templates even when inactive objects are asked for, so loading a prefab
        // cannot disturb scene code that looks for components.
        Assert.Null(SceneObject.FindObjectOfType<Linker>(includeInactive: true));
        // Loads are cached: the same address gives the same tree, and asking for a component gives
        // the one on that tree's root and not a second copy. A change to a loaded template is
        // therefore seen by later loads.
        Assert.Same(root, Resources.Load<SceneObject>("Props/Kicker"));
        Assert.Same(root.GetComponent<Linker>(), Resources.Load<Linker>("Props/Kicker"));
    }

    [Fact]
    public void Template_ReadsObjectsTransformsAndReferencesById()
    {
        WriteKicker();

        var root = Resources.Load<SceneObject>("Props/Kicker")!;
        var ramp = root.Transform.Find("Ramp")!.SceneObject;
        var lip = ramp.Transform.Find("Lip")!.SceneObject;
        var linker = root.GetComponent<Linker>()!;
        var rampLinker = ramp.GetComponent<Linker>()!;

        Assert.Equal(("Prop", Layers.Props, 10), (root.Tag, root.Layer, ramp.Layer));
        Assert.Equal(new Vector3(1, 2, 0), root.Transform.LocalPosition);
        // Compared as an angle with a tolerance, since converting degrees to a quaternion rounds.
        Assert.True(MathUtil.Angle(root.Transform.LocalRotation, MathUtil.Euler(0, 0, 30)) < 0.01f);
        Assert.Equal(new Vector3(2), root.Transform.LocalScale);
        // The file's z and w are the sine and cosine of half the angle: sin 15° = 0.258819 and cos
        // 15° = 0.9659258, so this is 30° about z.
        Assert.True(MathUtil.Angle(ramp.Transform.LocalRotation, MathUtil.Euler(0, 0, 30)) < 0.01f);
        Assert.False(lip.ActiveSelf);
        // The field's type decides what an id yields. "ramp" names an object, so the SceneObject
        // field gets that object and the Transform field gets its Transform; likewise "lip" enters
        // the Component list as a Transform.
        Assert.Same(ramp, linker.target);
        Assert.Same(ramp.Transform, linker.anchor);
        Assert.Same(rampLinker, linker.partner);
        Assert.Same(linker, rampLinker.partner);
        Assert.Equal(new Component[] { rampLinker, lip.Transform }, linker.list);
        Assert.Same(Resources.Load<TestLevel>("Levels/L"), linker.level);
        // Hidden is backed by a private field that the file can set because it carries
        // SerializeField.
        Assert.Equal((3f, 7, 5f), (linker.speed, linker.Hidden, rampLinker.speed));
        Assert.False(rampLinker.Enabled);
    }

    /// <summary>
    /// Each row holds the prefab JSON, the expected object path, the expected field and a fragment
    /// of the message. Paths run from the root, as in "A/B", and an empty path means the error
    /// names no object. A component that cannot be created is reported by its position,
    /// "components[0].$type"; a bad value inside one is reported by type and field, "Linker.speed".
    /// In override keys such as "Nope:Linker" the part before the colon names a child and the part
    /// after it a component type.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenTemplates => new()
    {
        { """{ "name": "A", "components": [ { "$type": "NoSuchBehaviour" } ] }""", "A", "components[0].$type", "no type named" },
        { """{ "name": "A", "components": [ { "$type": "TestLevel" } ] }""", "A", "components[0].$type", "is not a Component" },
        { """{ "name": "A", "components": [ { "$type": "Transform" } ] }""", "A", "components[0].$type", "every object has a Transform" },
        { """{ "name": "A", "components": [ { "$type": "Fussy" } ] }""", "A", "components[0].$type", "Fussy cannot be added: refuses to exist" },
        { """{ "name": "A", "children": [ { "name": "B", "components": [ { "$type": "Linker", "sped": 1 } ] } ] }""", "A/B", "Linker.sped", "has no field 'sped'" },
        { """{ "name": "A", "components": [ { "$type": "Linker", "speed": "fast" } ] }""", "A", "Linker.speed", "expected a number" },
        { """{ "name": "A", "components": [ { "$type": "Linker", "target": { "$ref": "nobody" } } ] }""", "A", "Linker.target", "dangling reference" },
        { """{ "name": "A", "components": [ { "$type": "Linker", "partner": { "$ref": "b" } } ], "children": [ { "name": "B", "$id": "b" } ] }""", "A", "Linker.partner", "\"b\" is a SceneObject and has no Linker" },
        { """{ "name": "A", "components": [ { "$type": "Linker", "level": "Levels/None" } ] }""", "A", "Linker.level", "dangling reference" },
        { """{ "name": "A", "components": [ { "$type": "Linker", "prefab": "Props/None" } ] }""", "A", "Linker.prefab", "dangling reference" },
        { """{ "name": "A", "$id": "x", "children": [ { "name": "B", "$id": "x" } ] }""", "A/B", "$id", "used twice" },
        { """{ "name": "A", "layer": "Lava" }""", "A", "layer", "no layer is named 'Lava'" },
        { """{ "name": "A", "layer": 40 }""", "A", "layer", "not within 0 to 31" },
        { """{ "name": "A", "colour": "red" }""", "A", "colour", "unknown object key" },
        { """{ "name": "A", "transform": { "pos": [0, 0, 0] } }""", "A", "transform.pos", "unknown transform key" },
        { """{ "name": "A", "transform": { "rotation": [0, 0, 0, 0] } }""", "A", "transform.rotation", "all zeros" },
        { """{ "name": "A", "template": "Props/Broken" }""", "", "template", "places itself" },
        { """{ "name": "A", "overrides": { "Linker": { "speed": 1 } } }""", "A", "overrides", "has no \"template\"" },
        { """{ "name": "A", "children": [ { "template": "Props/Plain", "overrides": { "Linker": { } } } ] }""", "A/Plain", "overrides.Linker", "has no Linker to override" },
        { """{ "name": "A", "children": [ { "template": "Props/Plain", "overrides": { "Nope:Linker": { } } } ] }""", "A/Plain", "overrides.Nope:Linker", "has no child 'Nope'" },
        { """{ "name": "A", "children": [ { "template": "Props/Plain", "overrides": { "Kid:WakeProbe": { "lable": "x" } } } ] }""", "A/Plain/Kid", "WakeProbe.lable", "has no field 'lable'" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void Template_Throws_NamingFileObjectAndField(string json, string obj, string field, string problem)
    {
        // The override rows depend on this shape: Plain has no Linker, and its child Kid has a
        // WakeProbe. The child placed in A gives no name of its own, so its path uses the
        // template's, "A/Plain".
        content.Resource("Props/Plain.prefab.json", """{ "name": "Plain", "children": [ { "name": "Kid", "components": [ { "$type": "WakeProbe" } ] } ] }""");
        // The row that places "Props/Broken" refers to itself only because its JSON is saved under
        // this address.
        content.Resource("Props/Broken.prefab.json", json);

        var e = Assert.Throws<ContentException>(() => Resources.Load<SceneObject>("Props/Broken"));

        Assert.Equal("Props/Broken.prefab.json", e.File);
        // ObjectName may be null, which the table writes as an empty string.
        Assert.Equal(obj, e.ObjectName ?? "");
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Asset_RefusesObjectReferences()
    {
        // The reference sits inside a nested value, so the refusal has to reach below the asset's
        // top-level fields.
        content.Resource("Bad.asset.json", """{ "$type": "TestLevel", "bonus": { "trickName": { "$ref": "x" } } }""");
        Assert.Throws<ContentException>(() => Resources.Load<TestLevel>("Bad"));
    }
}
