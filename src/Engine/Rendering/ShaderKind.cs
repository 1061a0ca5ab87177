namespace Kavel.Engine.Rendering;

/// <summary>How a material is shaded and blended.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the sun, ambient and fog, casts and receives shadows.</summary>
    Lit,

    /// <summary>Colour and texture only (no light), fogged.</summary>
    Unlit,

    /// <summary>Lit and alpha-blended, drawn after opaque geometry.</summary>
    Transparent,

    /// <summary>Unlit and added onto the image (glows, sparks), drawn after opaque geometry.</summary>
    Additive,
}
