namespace Kavel.Engine.Rendering;

/// <summary>What the last drawn frame cost: set by the window backend, zero when headless.</summary>
public static class RenderStats
{
    static RenderStats() => Runtime.Created += _ => Reset();

    /// <summary>Mesh draw calls of the last frame, over every camera and the shadow pass.</summary>
    public static int DrawCalls { get; internal set; }

    /// <summary>Triangles submitted in the last frame.</summary>
    public static long Triangles { get; internal set; }

    /// <summary>Renderers drawn by the cameras in the last frame.</summary>
    public static int VisibleRenderers { get; internal set; }

    /// <summary>Renderers skipped by frustum culling in the last frame.</summary>
    public static int CulledRenderers { get; internal set; }

    /// <summary>Live particles drawn in the last frame.</summary>
    public static int Particles { get; internal set; }

    internal static void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
        VisibleRenderers = 0;
        CulledRenderers = 0;
        Particles = 0;
    }
}
