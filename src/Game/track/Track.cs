using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Engine.Scenes;
using Kavel.Game.Core;

namespace Kavel.Game.Track;

/// <summary>A level's ground, written as data: track lines and boxes that become meshes and terrain colliders.</summary>
/// <remarks>
/// Built once at creation into child objects on this object's layer (the scene puts tracks on
/// "Terrain"). Profiles are in this object's frame: x runs along the track. A track may be turned
/// about y; level scenes turn theirs half a turn so it runs towards −x, the bike's forward, with
/// the camera's side (+z in the world) on the line's near side. Tracks are not scaled.
/// </remarks>
public sealed partial class Track : Behaviour
{
    private static Material? groundMaterial;

    private readonly List<TrackProfile> profiles = new();
    private readonly List<TrackLine> builtLines = new();
    private int groundLayer = Layers.Terrain;

    /// <summary>The rideable lines; the first is the main line the bike starts on.</summary>
    public TrackLine[] lines = [];

    /// <summary>Blocks placed on the track.</summary>
    public TrackBox[] boxes = [];

    /// <summary>The profiles of <see cref="lines"/>, in order, once built.</summary>
    public IReadOnlyList<TrackProfile> Profiles => profiles;

    /// <summary>True once the geometry exists.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>The ridden length of the main line, metres.</summary>
    public float Length => profiles.Count > 0 ? profiles[0].Length : 0f;

    protected override void Awake() => Build();

    /// <summary>Generates the geometry (once).</summary>
    /// <exception cref="ContentException">A line or box has impossible values; the message names it.</exception>
    public void Build()
    {
        if (IsBuilt)
            return;
        IsBuilt = true;
        groundLayer = GroundLayer;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i] ?? throw new ContentException($"Track '{SceneObject.Name}': line {i} is empty.");
            string name = line.name.Length > 0 ? line.name : "Line" + i;
            var profile = TrackProfileBuilder.Build(line, $"{SceneObject.Name}/{name}");
            profiles.Add(profile);
            builtLines.Add(line);
            if (!(line.width > 0))
                throw new ContentException($"Track line '{SceneObject.Name}/{name}': width must be greater than 0 (is {line.width}).");
            var data = TrackMeshBuilder.Build(profile, line.z, line.width, line.skirtDepth);
            var child = CreateChild(name);
            AddRenderer(child, ToMesh(data, name));
            AddTerrainCollider(child, data, profile);
        }
        for (int i = 0; i < boxes.Length; i++)
            BuildBox(boxes[i] ?? throw new ContentException($"Track '{SceneObject.Name}': box {i} is empty."), i);
    }

    /// <summary>Ground height under the world point (<paramref name="x"/>, <paramref name="z"/>), or null off every line.</summary>
    /// <remarks>Boxes are not counted. Banked stretches count their cross slope. Where lines overlap the highest one counts.</remarks>
    public float? GroundHeightAt(float x, float z)
    {
        var local = Transform.InverseTransformPoint(new Vector3(x, 0f, z));
        float? best = null;
        for (int i = 0; i < profiles.Count; i++)
        {
            var line = builtLines[i];
            if (MathF.Abs(local.Z - line.z) > line.width / 2f)
                continue;
            var h = profiles[i].HeightAt(local.X);
            if (h is not float y)
                continue;
            // a banked stretch rises towards the line's far side
            y += (local.Z - line.z) * MathF.Tan(profiles[i].BankAt(local.X) * MathF.PI / 180f);
            float world = Transform.TransformPoint(new Vector3(local.X, y, local.Z)).Y;
            if (best is null || world > best)
                best = world;
        }
        return best;
    }

    /// <summary>A point given in the track's frame (x along the track, y up, z across) in world space.</summary>
    public Vector3 TrackToWorld(Vector3 local) => Transform.TransformPoint(local);

    /// <summary>A world point in the track's frame (x along the track, y up, z across).</summary>
    public Vector3 WorldToTrack(Vector3 world) => Transform.InverseTransformPoint(world);

    /// <summary>The layer the generated ground goes on: the track object's own, "Terrain" when it has none.</summary>
    /// <remarks>
    /// When the scene's run manager counts other layers as terrain, the lowest of those is used
    /// instead, so wheels and ground rays always find the track.
    /// </remarks>
    public int GroundLayer
    {
        get
        {
            int layer = SceneObject.Layer == Layers.Default ? Layers.Terrain : SceneObject.Layer;
            var manager = SceneObject.FindObjectOfType<GameManager>();
            if (manager is null || manager.terrainLayer == 0 || (manager.terrainLayer & (1 << layer)) != 0)
                return layer;
            int terrain = System.Numerics.BitOperations.TrailingZeroCount(manager.terrainLayer);
            Log.Warning($"Track :: '{SceneObject.Name}' is on layer {Layers.LayerToName(layer)}, which is not terrain; its ground goes on {Layers.LayerToName(terrain)}");
            return terrain;
        }
    }

    private SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name) { Layer = groundLayer };
        child.Transform.SetParent(Transform, false);
        return child;
    }

    private static void AddRenderer(SceneObject obj, Mesh mesh)
    {
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = GroundMaterial;
    }

    private void BuildBox(TrackBox box, int index)
    {
        if (!(box.size.X > 0 && box.size.Y > 0 && box.size.Z > 0))
            throw new ContentException($"Track '{SceneObject.Name}': box {index} needs a size above 0 on every axis (is {box.size}).");
        var obj = CreateChild(box.name.Length > 0 ? box.name : "Box" + index);
        obj.Transform.LocalPosition = box.position;
        obj.Transform.LocalRotation = MathUtil.Euler(new Vector3(0f, 0f, box.angle));
        obj.AddComponent<MeshFilter>().SharedMesh = MeshCache.Box(box.size);
        var renderer = obj.AddComponent<MeshRenderer>();
        var material = new Material(GroundMaterial) { Name = "TrackBox" };
        material.Color = ToColor(TrackSurfaces.TopColor(box.surface));
        renderer.SharedMaterial = material;
        if (box.solid)
            AddBoxCollider(obj, box.size, box.surface);
    }

    /// <summary>One lit material for all ground: a light noise texture that the vertex colours tint.</summary>
    internal static Material GroundMaterial => groundMaterial ??= CreateGroundMaterial();

    private static Material CreateGroundMaterial()
    {
        var material = new Material("TrackGround")
        {
            MainTexture = ProceduralTexture.Noise(128, 8, 4, new Color(0.72f, 0.72f, 0.72f), Color.White, seed: 7),
            MainTextureScale = new Vector2(0.25f, 0.25f),
        };
        material.SetFloat("_Glossiness", 0.05f);
        return material;
    }

    private static Mesh ToMesh(TrackMeshData data, string name)
    {
        var colors = new Color32[data.Colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            var c = data.Colors[i];
            colors[i] = new Color32(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));
        }
        var mesh = new Mesh
        {
            Name = "Track " + name,
            Vertices = data.Vertices,
            Normals = data.Normals,
            Uv = data.Uv,
            Colors = colors,
            Triangles = data.Triangles,
        };
        mesh.RecalculateBounds();
        mesh.Validate();
        return mesh;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    // Colliders arrive with the physics host; until then the track is drawn only.
    partial void AddTerrainCollider(SceneObject obj, TrackMeshData data, TrackProfile profile);

    partial void AddBoxCollider(SceneObject obj, Vector3 size, TrackSurface surface);
}
