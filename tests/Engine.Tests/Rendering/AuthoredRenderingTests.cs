/*
 * Loads materials and templates from JSON written into a temporary content folder, and checks what
 * reaches the live objects: colours, generated textures, shared meshes and per-copy state.
 * ContentFolder supplies the files, Resources reads them by path without the extension, and a
 * Runtime on a HeadlessBackend hosts the scene objects. A file has to be written before the first
 * load that refers to it. Two further tests build their components in code and need no files.
 */
using System.Numerics;
using Kavel.Engine.Rendering;
using Kavel.Engine.Scenes;
using Kavel.Engine.Tests.Scenes;

namespace Kavel.Engine.Tests.Rendering;

/// <summary>Materials, renderers and particle systems authored in content files.</summary>
public sealed class AuthoredRenderingTests : IDisposable
{
    private readonly ContentFolder content = new();
    private readonly Runtime runtime = new(new HeadlessBackend(60));

    public void Dispose()
    {
        // The runtime goes first, while the content folder it may have loaded from still exists.
        runtime.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Gives no name, shader or texture, so the tests can see that the name comes from the file,
    /// the shader defaults to Lit and the texture is generated from Pattern.
    /// </summary>
    private void WriteDirt() => content.Resource("Materials/Dirt.asset.json", """
        {
          "$type": "Material",
          "Color": "#D8C0A0",
          "Glossiness": 0.1,
          "MainTextureScale": [0.35, 0.35],
          "Pattern": { "Kind": "Noise", "Size": 64, "Frequency": 4, "ColorA": "#5C3D24", "ColorB": "#9E7550", "Seed": 7 }
        }
        """);

    [Fact]
    public void MaterialAsset_LoadsItsColoursAndGeneratesItsPattern()
    {
        WriteDirt();
        var dirt = Resources.Load<Material>("Materials/Dirt")!;
        Assert.Equal("Dirt", dirt.Name);
        Assert.Equal(ShaderKind.Lit, dirt.Shader);
        // Hex D8 is 216, so red is 216 / 255, about 0.847.
        Assert.Equal(0xD8 / 255f, dirt.Color.R, 4);
        Assert.Equal(0.1f, dirt.Glossiness, 5);
        Assert.Equal(new Vector2(0.35f, 0.35f), dirt.MainTextureScale);
        var tex = dirt.MainTexture;
        Assert.NotNull(tex);
        Assert.Equal(64, tex.Width);
        // Asking again must return the same texture, so the pattern is generated once and kept.
        // The copy made below shares it too.
        Assert.Same(tex, dirt.MainTexture);
        Assert.True(tex.Pixels.Select(p => p.R).Distinct().Count() > 8, "the noise pattern has shades");
        // A copy for one object keeps the look but changes alone.
        var mine = new Material(dirt) { Color = Color.Red };
        Assert.Same(tex, mine.MainTexture);
        Assert.NotEqual(dirt.Color, mine.Color);
    }

    [Fact]
    public void Template_WithPrimitiveRenderer_InstantiatesIntoADrawableObject()
    {
        WriteDirt();
        content.Resource("Props/Crate.prefab.json", """
            { "name": "Crate", "transform": { "scale": [2, 1, 1] },
              "components": [
                { "$type": "MeshFilter", "Primitive": "Box" },
                { "$type": "MeshRenderer", "Materials": ["Materials/Dirt"], "CastShadows": false }
              ] }
            """);
        var template = Resources.Load<SceneObject>("Props/Crate")!;
        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        var ra = a.GetComponent<MeshRenderer>()!;
        var rb = b.GetComponent<MeshRenderer>()!;
        // Mesh and material are compared by reference: copies of a template share these assets
        // instead of duplicating them.
        Assert.Same(MeshCache.Unit(PrimitiveType.Box), ra.Mesh);
        Assert.Same(Resources.Load<Material>("Materials/Dirt"), ra.SharedMaterial);
        Assert.False(ra.CastShadows);
        Assert.Equal(2f, ra.Bounds.Size.X, 4); // the unit box sized by the object's scale
        // Nothing registers the renderer explicitly; instantiating the template has to do it.
        Assert.Contains(ra, RenderRegistry.Renderers);
        // Each copy owns its slot list: changing one leaves the other alone.
        ra.Materials = [new Material("Other")];
        Assert.Same(Resources.Load<Material>("Materials/Dirt"), rb.SharedMaterial);
    }

    [Fact]
    public void ParticleSystem_CopiesItsColourOverLifetimeWithTheTemplate()
    {
        var obj = new SceneObject("Spray");
        var ps = obj.AddComponent<ParticleSystem>();
        ps.ColorOverLifetime = new Gradient((0f, Color.Red), (1f, Color.Blue));
        ps.RateOverTime = 42;
        // Instantiate works on a live object as well as on a loaded template. Evaluating both ends
        // shows that the gradient's keys came across, not just a non-null gradient.
        var copy = SceneObject.Instantiate(obj).GetComponent<ParticleSystem>()!;
        Assert.Equal(42f, copy.RateOverTime);
        Assert.NotNull(copy.ColorOverLifetime);
        Assert.Equal(Color.Blue, copy.ColorOverLifetime!.Evaluate(1f));
        Assert.Equal(Color.Red, copy.ColorOverLifetime.Evaluate(0f));
    }

    [Fact]
    public void Renderer_RejectsAnEmptySlotList()
    {
        var r = new SceneObject("r").AddComponent<MeshRenderer>();
        Assert.Throws<ArgumentException>(() => r.Materials = []);
        // A list of the right length is refused too when a slot in it is null.
        Assert.Throws<ArgumentException>(() => r.Materials = [null!]);
    }
}
