/*
 * Checks that props and the atmosphere turn their plain fields into what the engine draws and
 * collides with, and that the named prop templates load with meshes. Components are set up on an
 * inactive object and take effect when it is activated, so the tests can read the results straight
 * after that. The template test instantiates copies instead and runs a frame before looking at
 * them.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Engine.Rendering;
using Kavel.Engine.Scenes;
using Kavel.Game.Track;

namespace Kavel.Game.Tests.Track;

public class TrackPropTests
{
    /// <summary>
    /// The object stays inactive while the fields are filled in, so the prop builds itself from
    /// these values and not from its defaults.
    /// </summary>
    private static TrackProp Prop(PrimitiveType shape, Vector3 size, bool solid, Color color)
    {
        var obj = new SceneObject("Prop");
        obj.SetActive(false);
        var prop = obj.AddComponent<TrackProp>();
        prop.shape = shape;
        prop.size = size;
        prop.solid = solid;
        prop.color = color;
        obj.SetActive(true);
        return prop;
    }

    [Fact]
    public void Props_AreDrawnInTheirColour_SharingAMaterial_AndCollideOnlyWhenSolid()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var red = new Color(0.8f, 0.1f, 0.1f);
        var crate = Prop(PrimitiveType.Box, new Vector3(1f, 2f, 3f), solid: true, red);
        // Same colour as the crate but another size and not solid: the material has to be shared
        // by colour alone, and no collider may appear.
        var other = Prop(PrimitiveType.Box, Vector3.One, solid: false, red);
        var ball = Prop(PrimitiveType.Sphere, new Vector3(2f, 0f, 0f), solid: true, Color.White);

        var renderer = crate.GetComponent<MeshRenderer>()!;
        Assert.Equal(red, renderer.SharedMaterial.Color);
        Assert.Same(renderer.SharedMaterial, other.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(new Vector3(1f, 2f, 3f), crate.GetComponent<BoxCollider>()!.size);
        Assert.Null(other.GetComponent<BoxCollider>());
        // A sphere takes its diameter from size.X, so 2 gives a radius of 1, and the zero Y and Z
        // do not flatten it.
        Assert.Equal(1f, ball.GetComponent<SphereCollider>()!.radius);
        var bounds = ball.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
        Assert.Equal(2f, bounds.Size.X, 2);
    }

    [Fact]
    public void ShippedPropTemplates_LoadAndBuildTheirShapes()
    {
        using var rt = new Runtime(new HeadlessBackend());
        foreach (var name in new[] { "PineTree", "SnowPine", "Birch", "Shrub", "Boulder", "Crate", "HayBale", "StartBanner", "FinishBanner" })
        {
            var template = Resources.Load<SceneObject>("Props/" + name);
            Assert.NotNull(template);
            var copy = SceneObject.Instantiate(template!, Vector3.Zero, Quaternion.Identity);
            rt.RunFrame();
            var renderers = copy.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r => Assert.NotNull(r.Mesh));
        }
    }

    [Fact]
    public void Atmosphere_SetsSkyFogAndAmbient_WithTheHorizonAsFogWhenNoneIsGiven()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var obj = new SceneObject("Atmosphere");
        obj.SetActive(false);
        var atmosphere = obj.AddComponent<TrackAtmosphere>();
        atmosphere.skyHorizon = new Color(0.9f, 0.6f, 0.4f);
        atmosphere.fogStart = 30f;
        atmosphere.fogEnd = 10f; // below the start: kept just past it
        obj.SetActive(true);

        Assert.Equal(new Color(0.9f, 0.6f, 0.4f), RenderSettings.SkyHorizonColor);
        // No fog colour was set above, so the fog must take the horizon's.
        Assert.Equal(RenderSettings.SkyHorizonColor, RenderSettings.FogColor);
        Assert.Equal(30f, RenderSettings.FogStartDistance);
        Assert.True(RenderSettings.FogEndDistance > RenderSettings.FogStartDistance);
    }
}
