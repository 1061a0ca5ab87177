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

    /// <summary>Shadow casters skipped because they cannot reach the shadow map, in the last frame.</summary>
    public static int CulledShadowCasters { get; internal set; }

    /// <summary>
    /// When set, the window backend waits for the driver after each stage of drawing and records
    /// the stage times below; a benchmark's switch, since waiting costs the overlap of CPU and GPU.
    /// </summary>
    public static bool TimeStages { get; set; }

    /// <summary>Milliseconds of the last frame spent choosing what to draw (frustum, distance and shadow culling, sorting).</summary>
    public static double CullingMilliseconds { get; internal set; }

    /// <summary>Milliseconds of the last frame spent drawing the shadow map and the scene (submission and, with <see cref="TimeStages"/>, rasterising).</summary>
    public static double DrawMilliseconds { get; internal set; }

    /// <summary>Milliseconds of the last frame spent on post effects and the copy to the window.</summary>
    public static double PostMilliseconds { get; internal set; }

    /// <summary>Milliseconds of the last frame spent drawing screen elements (labels, images).</summary>
    public static double UiMilliseconds { get; internal set; }

    internal static void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
        VisibleRenderers = 0;
        CulledRenderers = 0;
        Particles = 0;
        CulledShadowCasters = 0;
        CullingMilliseconds = DrawMilliseconds = PostMilliseconds = UiMilliseconds = 0;
    }
}
