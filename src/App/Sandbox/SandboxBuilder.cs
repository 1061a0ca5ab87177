/*
 * Builds a whole demo scene from code, with positions in metres and the slab's surface near y = 0
 * above a field at y = -2. Build sets the render settings first, then makes the camera, sun,
 * ground, props, scenery and labels in one batch. Add makes a drawn object, and Drop extends it
 * with a collider, a body and the behaviours that lift it again and sound its impacts. TrackHeight
 * is the one source of the surface shape: TrackMesh samples it for the slab, and Build uses it to
 * set the wheel, marker and dust on top.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Physics;
using Kavel.Engine.Rendering;

namespace Kavel.App.Sandbox;

/// <summary>Builds the engine sandbox in code: a dirt track slab on a grassy field with props, a sun, a camera and a frame-rate label.</summary>
/// <remarks>Stands in until the sandbox scene file can be loaded; it exercises every drawing feature at once.</remarks>
public static class SandboxBuilder
{
    public const string SceneName = "EngineSandbox";

    public static void Build()
    {
        var rt = Runtime.Current ?? throw new InvalidOperationException("The sandbox needs a running runtime.");
        // Stays open until Build returns, so the objects below are created and configured inside
        // the one batch.
        using var batch = rt.BeginBatch();
        // Reset goes before the fog distances, which it would otherwise undo.
        RenderSettings.Reset();
        RenderSettings.FogStartDistance = 50f;
        RenderSettings.FogEndDistance = 420f;

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(-3f, 4.2f, -17f);
        camera.Transform.LookAt(new Vector3(2f, 1.2f, 0f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        // Lies beyond the fog's end at 420, so the fog is complete before the far plane cuts
        // anything off.
        cam.FarClipPlane = 600f;
        camera.AddComponent<AudioListener>();
        var post = camera.AddComponent<PostProcessLayer>();
        // The preset goes first so that the values set below stand over whatever it chooses.
        post.ApplyQuality(4);
        // The camera is about 18 from the point it looks at: the offset (5, -3, 17) has length
        // √323 ≈ 17.97. Move the camera and this needs to follow.
        post.DepthOfField.FocusDistance = 18f;
        post.DepthOfField.FocusRange = 22f;
        post.DepthOfField.Aperture = 0.5f;
        post.Bloom.Intensity = 0.5f;
        post.Vignette.Intensity = 0.35f;

        var sun = new SceneObject("Sun");
        // The direction points down at about 47 degrees and towards +Z, away from the camera's
        // side.
        sun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0.55f, -0.75f, 0.45f)), Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.35f;
        light.Color = new Color(1f, 0.95f, 0.85f);

        var grassTex = ProceduralTexture.Noise(256, 8, 5, new Color(0.25f, 0.34f, 0.15f), new Color(0.44f, 0.52f, 0.26f), seed: 3, contrast: 1.3f);
        var dirtTex = ProceduralTexture.Noise(256, 6, 5, new Color(0.36f, 0.24f, 0.14f), new Color(0.62f, 0.46f, 0.3f), seed: 7, contrast: 1.4f);
        var grass = new Material("Grass") { MainTexture = grassTex, MainTextureScale = new Vector2(0.12f, 0.12f) };
        grass.SetFloat("_Glossiness", 0.05f);
        var dirt = new Material("Dirt") { MainTexture = dirtTex, MainTextureScale = new Vector2(0.35f, 0.35f) };
        dirt.SetFloat("_Glossiness", 0.1f);

        var ground = Add("Ground", MeshCache.Plane(600f, 600f), grass, new Vector3(0, -2f, 0));
        ground.Layer = Layers.Terrain;
        var groundCollider = ground.AddComponent<BoxCollider>();
        // The drawn plane has no thickness, so the collider is a slab 1 thick. Its centre sits 0.5
        // below the object, which puts its top level with the plane at y = -2.
        groundCollider.size = new Vector3(600f, 1f, 600f);
        groundCollider.center = new Vector3(0, -0.5f, 0);
        var trackMesh = TrackMesh();
        var track = Add("Track", trackMesh, dirt, Vector3.Zero);
        track.Layer = Layers.Terrain;
        // Collision uses the same triangles as the drawing, so bodies meet the rollers and the
        // kicker where they are seen.
        track.AddComponent<MeshCollider>().SetMesh(trackMesh.Vertices, trackMesh.Triangles);

        // Props on the slab, in a range of colours and shapes.
        var red = Paint("Red", new Color(0.85f, 0.18f, 0.12f), 0.5f);
        var blue = Paint("Blue", new Color(0.16f, 0.38f, 0.85f), 0.6f);
        var yellow = Paint("Yellow", new Color(0.95f, 0.75f, 0.15f), 0.4f);
        var white = Paint("White", new Color(0.9f, 0.9f, 0.88f), 0.3f);
        var wood = new Material("Wood")
        {
            Color = new Color(0.75f, 0.55f, 0.35f),
            MainTexture = ProceduralTexture.Stripes(64, 8, new Color(0.8f, 0.62f, 0.42f), new Color(0.62f, 0.45f, 0.28f)),
            MainTextureScale = new Vector2(1f, 2f),
        };
        // Bodies that fall onto the slab, thud, settle and are dropped again.
        Drop("Crate A", MeshCache.Box(Vector3.One), wood, new Vector3(-6f, 3f, 0.6f), Box(Vector3.One), 7f, 0f);
        // The last two arguments are interval and offset. Dropper starts its timer at minus the
        // offset, so this crate is first lifted after 7 + 1.5 = 8.5 s and then every 7 s, or
        // sooner if it falls to y = -20.
        Drop("Crate B", MeshCache.Box(new Vector3(0.8f, 0.8f, 0.8f)), wood, new Vector3(-5.4f, 5f, 0.4f), Box(new Vector3(0.8f)), 7f, 1.5f);
        Drop("Ball", MeshCache.Sphere(0.6f), red, new Vector3(-1.5f, 4f, -0.8f), Sphere(0.6f), 8f, 3f);
        Drop("Small Ball", MeshCache.Sphere(0.4f), yellow, new Vector3(-3.5f, 7f, -0.4f), Sphere(0.4f), 6f, 0.5f);
        // A box stands in for the capsule when colliding; its 0.7 width is twice the 0.35 radius.
        Drop("Pill", MeshCache.Capsule(0.35f, 1.6f), blue, new Vector3(1.5f, 5f, 1f), Box(new Vector3(0.7f, 1.6f, 0.7f)), 9f, 4.5f);
        Drop("Box", MeshCache.Box(new Vector3(0.7f, 0.7f, 0.7f)), red, new Vector3(0.2f, 8f, 0.3f), Box(new Vector3(0.7f)), 5f, 2f);
        // A paint material: the stripe mask picks the second colour over the base one.
        var painted = new Material("Painted") { MainTexture = ProceduralTexture.Stripes(64, 3, Color.Black, Color.Red) };
        painted.SetColor(Material.PaintBase, new Color(0.95f, 0.75f, 0.15f));
        painted.SetColor(Material.PaintColorR, new Color(0.1f, 0.1f, 0.12f));
        painted.SetColor(Material.PaintColorG, Color.White);
        painted.SetColor(Material.PaintColorB, Color.White);
        painted.SetFloat("_Glossiness", 0.5f);
        Drop("Drum", MeshCache.Cylinder(0.45f, 1.1f), painted, new Vector3(4.2f, 3f, -1f), Box(new Vector3(0.9f, 1.1f, 0.9f)), 10f, 6f);
        // The ring radius 0.55 plus the tube radius 0.09 gives 0.64, the lift that rests the tyre
        // on the surface. At x = 7.5 the surface is about -0.08, so the hub is at about 0.56.
        var wheel = Add("Wheel", MeshCache.Torus(0.55f, 0.09f), Paint("Tyre", new Color(0.12f, 0.12f, 0.13f), 0.35f), new Vector3(7.5f, TrackHeight(7.5f) + 0.64f, 0f));
        // Half a turn per second on the spot; Spinner changes the rotation only.
        wheel.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0, 0, -180f);
        // Half the 2.2 height is added so that the foot stands on the surface.
        Add("Marker", MeshCache.Box(new Vector3(0.15f, 2.2f, 0.15f)), white, new Vector3(10f, TrackHeight(10f) + 1.1f, 1.8f));

        // Scenery for depth: trees and hills fading into the fog.
        var trunk = Paint("Bark", new Color(0.35f, 0.25f, 0.16f), 0.1f);
        var leaves = new Material("Leaves") { MainTexture = grassTex, MainTextureScale = new Vector2(2f, 2f), Color = new Color(0.55f, 0.8f, 0.5f) };
        // The fixed seed gives the same trees on each run. Each tree draws x, z and scale in that
        // order, so an extra draw in the loop shifts all the trees after it.
        var rng = new Random(11);
        for (int i = 0; i < 40; i++)
        {
            float x = -60f + i * 3.2f + (float)rng.NextDouble() * 2f;
            // Between 9 and 49, well behind the slab, whose far edge is at z = 2.
            float z = 9f + (float)rng.NextDouble() * 40f;
            float s = 0.8f + (float)rng.NextDouble() * 0.9f;
            // The centre rises with the scale, so the trunk's foot stays on the field at -2 for
            // any s.
            Add("Trunk", MeshCache.Cylinder(0.18f, 2.4f), trunk, new Vector3(x, -2f + 1.2f * s, z), null, new Vector3(s));
            // The crown reaches from 1.5s to 4.5s above the field and the trunk ends at 2.4s, so
            // they overlap at any scale. With s = 1 the trunk spans -2 to 0.4 and the crown -0.5
            // to 2.5.
            Add("Crown", MeshCache.Sphere(1.2f), leaves, new Vector3(x, -2f + 3f * s, z), null, new Vector3(s, s * 1.25f, s));
        }
        var hill = new Material("Hill") { MainTexture = grassTex, MainTextureScale = new Vector2(4f, 4f), Color = new Color(0.8f, 0.95f, 0.8f) };
        for (int i = 0; i < 7; i++)
        {
            float x = -160f + i * 55f;
            // Unit spheres stretched and sunk to y = -8, so the field hides their lower part. The
            // heights alternate between 22 and 34, which puts the tops at y = 14 and 26.
            Add("Hill", MeshCache.Sphere(1f), hill, new Vector3(x, -8f, 130f + (i % 3) * 25f), null, new Vector3(45f, 22f + (i % 2) * 12f, 30f));
        }

        // Dust kicked up behind the wheel.
        var dust = new SceneObject("Dust");
        // Half a metre behind the hub at x = 7.5; the height is sampled at the same x, so the
        // source stays just above the surface.
        dust.Transform.Position = new Vector3(7.0f, TrackHeight(7f) + 0.1f, 0f);
        dust.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(-1f, 0.9f, 0f)), Vector3.UnitY);
        var ps = dust.AddComponent<ParticleSystem>();
        ps.RateOverTime = 60f;
        ps.StartSpeedMin = 1.5f;
        ps.StartSpeedMax = 3.5f;
        ps.StartLifetimeMin = 0.8f;
        ps.StartLifetimeMax = 1.6f;
        ps.StartSizeMin = 0.15f;
        ps.StartSizeMax = 0.35f;
        ps.SizeAtEnd = 3f;
        ps.GravityModifier = 0.25f;
        ps.Drag = 0.8f;
        ps.ConeAngle = 30f;
        ps.StartColor = new Color(0.7f, 0.55f, 0.4f, 0.7f);
        // Room to spare: 60 a second living at most 1.6 s makes about 96 at once.
        ps.MaxParticles = 300;

        var sign = new SceneObject("Sign");
        sign.Transform.Position = new Vector3(-9f, 4.4f, 2.5f);
        var text = sign.AddComponent<TextMesh>();
        text.Text = "<b>KAVEL 2</b>\n<size=5>engine sandbox</size>";
        text.CharacterSize = 0.8f;
        text.Color = new Color(1f, 0.85f, 0.3f);
        // The board's front face is at z = 2.57, just behind the text at 2.5 as seen from the
        // camera.
        Add("Sign Board", MeshCache.Box(new Vector3(4.6f, 2.2f, 0.1f)), Paint("Board", new Color(0.2f, 0.22f, 0.26f), 0.2f), new Vector3(-9f, 4.3f, 2.62f));
        Add("Sign Post", MeshCache.Cylinder(0.08f, 5f), trunk, new Vector3(-9f, 1.2f, 2.7f));

        var hud = new SceneObject("Frame Rate");
        var fps = hud.AddComponent<Label>();
        fps.Rect = new Rect(16, 12, 400, 40);
        fps.FontSize = 22;
        // Must share the object with the Label, which it looks up in its Start; without one it
        // writes nothing.
        hud.AddComponent<FrameRateLabel>();
        var title = new SceneObject("Title").AddComponent<Label>();
        title.Rect = new Rect(640, 660, 624, 48);
        title.Alignment = TextAnchor.LowerRight;
        title.FontSize = 18;
        title.Text = "<b>Engine sandbox</b> <color=#ffd34d>·</color> lit scene, shadows, fog, particles";
    }

    /// <summary>The slab's top surface: rollers and a kicker.</summary>
    public static float TrackHeight(float x)
    {
        // Waves 0.35 high either way, repeating about every 14 metres.
        float y = 0.35f * MathF.Sin(x * 0.45f);
        // The ramp is added to the wave. At x = 15 it gives 0.8 on top of about 0.16, so roughly
        // 0.96.
        if (x > 12f && x < 18f)
            y += (x - 12f) / 6f * 1.6f; // kicker ramp
        return y;
    }

    private static Mesh TrackMesh()
    {
        var profile = new List<Vector2>();
        // Samples every 0.5 from -40 to 18, which makes 117 points; the small margin keeps the
        // last one in.
        for (float x = -40f; x <= 18.001f; x += 0.5f)
            profile.Add(new Vector2(x, TrackHeight(x)));
        // The two lower corners close the outline, right one first, because the surface points run
        // left to right; swapped, the outline would cross itself. At -2.2 the underside is sunk
        // below the field, so no gap shows.
        profile.Add(new Vector2(18f, -2.2f));
        profile.Add(new Vector2(-40f, -2.2f));
        var mesh = MeshBuilder.Extrude(profile, -2f, 2f);
        mesh.Name = "Track";
        return mesh;
    }

    /// <summary>
    /// Returns a function, not a collider, because the object does not exist until Drop has made
    /// it.
    /// </summary>
    private static Action<SceneObject> Box(Vector3 size) => o => o.AddComponent<BoxCollider>().size = size;

    private static Action<SceneObject> Sphere(float radius) => o => o.AddComponent<SphereCollider>().radius = radius;

    /// <summary>
    /// The position is both the first starting point and the home that Dropper reads in its Start
    /// and returns the body to, with some jitter.
    /// </summary>
    private static void Drop(string name, Mesh mesh, Material material, Vector3 position, Action<SceneObject> collider, float interval, float offset)
    {
        // The x position serves as the yaw in radians, so bodies start turned differently, and the
        // fixed pitch and roll make them land tilted.
        var o = Add(name, mesh, material, position, Quaternion.CreateFromYawPitchRoll(position.X, 0.3f, 0.2f));
        collider(o);
        var body = o.AddComponent<Rigidbody>();
        body.mass = 5f;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        var dropper = o.AddComponent<Dropper>();
        dropper.Interval = interval;
        dropper.Offset = offset;
        o.AddComponent<ImpactSound>();
    }

    private static Material Paint(string name, Color color, float gloss)
    {
        var m = new Material(name) { Color = color };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    /// <summary>
    /// Gives the object a look but no collider, so whatever is made with this alone does not stop
    /// falling bodies. A null rotation or scale leaves the new object's own value.
    /// </summary>
    private static SceneObject Add(string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        if (rotation is { } r)
            o.Transform.Rotation = r;
        if (scale is { } s)
            o.Transform.LocalScale = s;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        // Set as shared: the trees, for instance, use one bark and one leaf material, so changing
        // either changes them all.
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }
}
