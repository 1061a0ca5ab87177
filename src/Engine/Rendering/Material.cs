using System.Numerics;
using Kavel.Engine.Scenes;

namespace Kavel.Engine.Rendering;

/// <summary>How a surface is drawn: a shader kind and named colour, float and texture parameters.</summary>
/// <remarks>
/// The drawing code reads "_Color" (base colour, multiplied with the texture and vertex colours),
/// "_MainTex" with <see cref="MainTextureScale"/> and <see cref="MainTextureOffset"/>,
/// "_EmissionColor" (added, unlit), "_Glossiness" (0…1 highlight), "_TextureStrength" (0 plain
/// colour … 1 full texture). A material with "_PaintBase" is a paint material: its mask (the main
/// texture's red, green and blue, else the vertex colours) blends "_PaintColorR", "_PaintColorG"
/// and "_PaintColorB" over the base colour. Other names are kept for game effects' own use
/// ("_GlowColor", "_Direction"). Colours are authored display colours; drawing linearises them.
/// As a data asset (".asset.json", "$type": "Material") it is authored through <see cref="Shader"/>,
/// <see cref="Color"/>, <see cref="EmissionColor"/>, <see cref="Glossiness"/>, the texture scale and
/// offset and a generated <see cref="Pattern"/>. Loaded materials are shared; copy one with the copy
/// constructor before changing it for one object.
/// </remarks>
public sealed class Material : DataAsset
{
    /// <summary>Base colour of a paint material.</summary>
    public const string PaintBase = "_PaintBase";

    /// <summary>Colour a paint mask's red channel selects.</summary>
    public const string PaintColorR = "_PaintColorR";

    /// <summary>Colour a paint mask's green channel selects.</summary>
    public const string PaintColorG = "_PaintColorG";

    /// <summary>Colour a paint mask's blue channel selects.</summary>
    public const string PaintColorB = "_PaintColorB";

    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Texture2D?> textures = new();
    private readonly Dictionary<string, Vector4> vectors = new();

    private ProceduralPattern? pattern;
    private bool patternBuilt;

    /// <summary>A lit white material (the form a loaded asset starts from).</summary>
    public Material()
        : this("Material")
    {
    }

    /// <summary>A white material of the given kind.</summary>
    public Material(string name, ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
        colors["_Color"] = Color.White;
        colors["_EmissionColor"] = Color.Black;
        floats["_Glossiness"] = 0.2f;
        floats["_TextureStrength"] = 1f;
    }

    /// <summary>A copy of <paramref name="source"/> with its own parameter values.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        RenderQueueOffset = source.RenderQueueOffset;
        DoubleSided = source.DoubleSided;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        pattern = source.pattern;
        patternBuilt = source.patternBuilt;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
    }

    public ShaderKind Shader { get; set; }

    /// <summary>Draws both sides of each triangle (sky domes seen from inside, thin foliage cards).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Draw order among transparent materials: higher draws later.</summary>
    public int RenderQueueOffset { get; set; }

    /// <summary>True for kinds drawn after opaque geometry.</summary>
    public bool IsTransparent => Shader is ShaderKind.Transparent or ShaderKind.Additive;

    /// <summary>The base colour "_Color".</summary>
    public Color Color
    {
        get => colors["_Color"];
        set => colors["_Color"] = value;
    }

    /// <summary>The main texture "_MainTex", or null for plain colour; generated from <see cref="Pattern"/> on first use when unset.</summary>
    public Texture2D? MainTexture
    {
        get
        {
            if (!patternBuilt && pattern is not null && !textures.ContainsKey("_MainTex"))
            {
                patternBuilt = true;
                textures["_MainTex"] = pattern.Build();
            }
            return GetTexture("_MainTex");
        }
        set => SetTexture("_MainTex", value);
    }

    /// <summary>A generated main texture, used while no texture was set directly.</summary>
    public ProceduralPattern? Pattern
    {
        get => pattern;
        set
        {
            pattern = value;
            patternBuilt = false;
            if (textures.TryGetValue("_MainTex", out var t) && t is null)
                textures.Remove("_MainTex");
        }
    }

    /// <summary>Added light "_EmissionColor" (unlit glow).</summary>
    public Color EmissionColor
    {
        get => GetColor("_EmissionColor");
        set => SetColor("_EmissionColor", value);
    }

    /// <summary>Highlight sharpness and strength "_Glossiness", 0…1.</summary>
    public float Glossiness
    {
        get => GetFloat("_Glossiness");
        set => SetFloat("_Glossiness", value);
    }

    /// <summary>How much the texture shows over the plain colour "_TextureStrength", 0…1.</summary>
    public float TextureStrength
    {
        get => GetFloat("_TextureStrength");
        set => SetFloat("_TextureStrength", value);
    }

    /// <summary>Texture repeats per texture-coordinate unit (metres on generated shapes).</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Texture offset, in texture-coordinate units.</summary>
    public Vector2 MainTextureOffset { get; set; }

    public bool HasProperty(string name) => colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name) || vectors.ContainsKey(name);

    /// <summary>The colour named, or white when absent.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color value) => colors[name] = value;

    /// <summary>The float named, or 0 when absent.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>The texture named, or null when absent.</summary>
    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public void SetTexture(string name, Texture2D? value) => textures[name] = value;

    /// <summary>The vector named, or zero when absent.</summary>
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public override string ToString() => $"Material '{Name}' ({Shader})";
}
