/*
 * Measures copying a prop and loading a scene full of them, using content it writes itself. Setup
 * creates a temporary folder with a template and a scene file, starts the runtime, points the
 * resource and scene roots at that folder and loads the template once. The benchmarks then work on
 * that state, and Cleanup removes the folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavel.Engine;
using Kavel.Engine.Scenes;

namespace Kavel.Bench;

/// <summary>
/// Cost of placing a prop template (four objects, a collider, two behaviours with references
/// and lists) with <c>SceneObject.Instantiate</c>, as a detail spawner does thousands of times at
/// level load; and of reading a scene file of 200 such placements.
/// Read the Median column: microseconds per copy (with its destruction and one empty frame) or per
/// scene read.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class InstantiateBenchmark
{
    private Runtime runtime = null!;
    private SceneObject template = null!;
    private string folder = "";

    /// <summary>
    /// The template JSON names this type and its fields, so renaming either means editing the JSON
    /// in Setup too.
    /// </summary>
    public sealed class PropBehaviour : Behaviour
    {
        public float sway = 0.5f;
        public Vector3 offset;
        public Transform? tip;
        public List<Transform> parts = new();
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("kavel-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "Resources", "Props"));
        Directory.CreateDirectory(Path.Combine(folder, "Scenes"));
        // The root's references name ids defined further down, in its children, so they can be
        // resolved only once those objects are known. Top sets only sway, which leaves its tip
        // null and its parts empty.
        File.WriteAllText(Path.Combine(folder, "Resources", "Props", "Tree.prefab.json"), """
            { "name": "Tree", "layer": "DetailObjects",
              "components": [ { "$type": "BoxCollider", "size": [0.4, 3, 0.4], "isTrigger": true },
                              { "$type": "PropBehaviour", "sway": 0.3, "offset": [0, 1, 0], "tip": { "$ref": "top" },
                                "parts": [ { "$ref": "trunk" }, { "$ref": "crown" }, { "$ref": "top" } ] } ],
              "children": [
                { "$id": "trunk", "name": "Trunk", "transform": { "scale": [0.3, 2, 0.3] } },
                { "$id": "crown", "name": "Crown", "transform": { "position": [0, 2.5, 0], "scale": 1.6 },
                  "children": [ { "$id": "top", "name": "Top", "transform": { "position": [0, 1, 0] },
                                  "components": [ { "$type": "PropBehaviour", "sway": 1 } ] } ] } ] }
            """);
        // The doubled dollar sign makes double braces the holes and leaves single braces as JSON.
        // Trees stand 3 units apart, the last at x = 597.
        var placements = string.Join(",\n", Enumerable.Range(0, 200).Select(i =>
            $$"""{ "template": "Props/Tree", "name": "Tree {{i}}", "transform": { "position": [{{i * 3}}, 0, 4] } }"""));
        File.WriteAllText(Path.Combine(folder, "Scenes", "Forest.scene.json"), $$"""{ "objects": [ {{placements}} ] }""");

        runtime = new Runtime(new HeadlessBackend(100));
        Resources.Root = Path.Combine(folder, "Resources");
        SceneManager.Root = Path.Combine(folder, "Scenes");
        template = Resources.Load<SceneObject>("Props/Tree")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Disposed first, so the runtime is shut down before its content folder disappears.
        runtime.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Description = "instantiate a 4-object prop template, destroy it, run a frame")]
    public void InstantiateAndDestroy()
    {
        var copy = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // Destroying the copy in the same call keeps copies from piling up in the scene over many
        // calls.
        SceneObject.Destroy(copy);
        runtime.RunFrame();
    }

    [Benchmark(Description = "load a scene of 200 placed templates")]
    public void LoadForest() => SceneManager.LoadScene("Forest");
}
