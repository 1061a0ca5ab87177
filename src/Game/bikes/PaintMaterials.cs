using Kavel.Engine.Rendering;

namespace Kavel.Game.Bikes;

/// <summary>
/// The shared paint materials, one per name: every renderer that draws with one shows the active
/// paint, because painting writes the shared instance.
/// </summary>
public static class PaintMaterials
{
    public const string PAINT_BASE = "_PaintBase";
    public const string PAINT_R = "_PaintColorR";
    public const string PAINT_G = "_PaintColorG";
    public const string PAINT_B = "_PaintColorB";

    private static readonly Dictionary<string, Material> Shared = new(StringComparer.Ordinal);

    public static Material Get(string name)
    {
        if (!Shared.TryGetValue(name, out var m))
            Shared[name] = m = new Material(name);
        return m;
    }

    /// <summary>Writes the paint's four colours into a material.</summary>
    public static void Apply(Material material, BikePaint paint)
    {
        material.SetColor(PAINT_BASE, paint.baseColor);
        material.SetColor(PAINT_R, paint.maskColorR);
        material.SetColor(PAINT_G, paint.maskColorG);
        material.SetColor(PAINT_B, paint.maskColorB);
        // The shader multiplies the mixed paint by the plain colour; white keeps the base colour as painted.
        material.Color = Kavel.Engine.Color.White;
    }
}
