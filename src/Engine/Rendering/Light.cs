namespace Kavel.Engine.Rendering;

/// <summary>A light: the sun (directional, shining along the object's forward) or a point light.</summary>
/// <remarks>
/// The first enabled directional light with shadows on lights the scene and throws the shadow map;
/// up to four point lights nearest the camera add to it. Ambient light comes from <see cref="RenderSettings"/>.
/// </remarks>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;

    /// <summary>Colour of the light (linear).</summary>
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Brightness multiplier.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Whether a directional light throws shadows.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>How dark shadows are: 0 none, 1 only ambient light left.</summary>
    public float ShadowStrength { get; set; } = 0.85f;

    /// <summary>The sun: the enabled directional light, preferring one with shadows; null when there is none.</summary>
    public static Light? Sun
    {
        get
        {
            Light? any = null;
            var lights = RenderRegistry.Lights;
            for (int i = 0; i < lights.Count; i++)
            {
                if (lights[i].Type != LightType.Directional)
                    continue;
                if (lights[i].Shadows)
                    return lights[i];
                any ??= lights[i];
            }
            return any;
        }
    }

    /// <summary>The enabled lights, unordered.</summary>
    public static IReadOnlyList<Light> All => RenderRegistry.Lights;

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.Lights, this);

    protected override void OnDisable() => RenderRegistry.Lights.Remove(this);
}
