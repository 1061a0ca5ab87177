namespace Kavel.Engine.Rendering;

/// <summary>The drawable components that are enabled and active, kept up to date by their OnEnable/OnDisable.</summary>
/// <remarks>The window backend walks these lists each frame instead of searching the scenes.</remarks>
internal static class RenderRegistry
{
    public static readonly List<Renderer> Renderers = new();
    public static readonly List<Camera> Cameras = new();
    public static readonly List<Light> Lights = new();
    public static readonly List<ParticleSystem> ParticleSystems = new();
    public static readonly List<TextMesh> TextMeshes = new();
    public static readonly List<ScreenElement> ScreenElements = new();

    static RenderRegistry()
    {
        Runtime.Created += _ => Clear();
        Runtime.Disposed += Clear;
    }

    public static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
            list.Add(item);
    }

    private static void Clear()
    {
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        ParticleSystems.Clear();
        TextMeshes.Clear();
        ScreenElements.Clear();
    }
}
