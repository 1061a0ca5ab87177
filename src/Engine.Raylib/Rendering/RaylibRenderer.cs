using System.Numerics;
using Kavel.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Material = Kavel.Engine.Rendering.Material;
using Color = Kavel.Engine.Color;
using RMaterial = Raylib_cs.Material;
using RTexture = Raylib_cs.Texture2D;

namespace Kavel.Engine.Raylib.Rendering;

/// <summary>Draws every enabled camera's view of the scene, its post effects and the on-screen labels.</summary>
/// <remarks>
/// Per frame: the sun's shadow map around the first camera, then per camera in depth order:
/// sky or clear, opaque meshes (frustum-culled, grouped by material), transparent meshes back to
/// front, particles and 3D text into an HDR target; then bloom, depth of field, motion blur,
/// grading, tone mapping and vignette into the camera's viewport. Labels go on top. Steady-state
/// frames allocate nothing.
/// </remarks>
internal sealed unsafe partial class RaylibRenderer : IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    private readonly GpuMeshCache meshes = new();
    private readonly GpuTextureCache textures = new();
    private readonly ShadowMap shadow = new();
    private readonly FontSet fonts = new();
    private readonly List<Camera> cameras = new();
    private readonly Dictionary<Camera, CameraState> states = new();
    private ShaderProgram lit = null!, depth = null!, sky = null!, bright = null!, copy = null!, blur = null!, composite = null!, fxaa = null!, sprite = null!;
    private RMaterial litMaterial, depthMaterial;
    private RTexture softDot;
    private bool shadowsValid;
    private long frame;

    private sealed class CameraState
    {
        public readonly RenderTarget Scene = new(PixelFormat.UncompressedR16G16B16A16, withDepth: true);
        public readonly MsaaTarget Msaa = new();
        // The direct path (no post effects): display colours, used only when multisampled or scaled.
        public readonly RenderTarget Direct = new(PixelFormat.UncompressedR8G8B8A8, withDepth: true);
        public readonly MsaaTarget DirectMsaa = new(GlExtras.Rgba8);
        public Matrix4x4 PreviousViewProjection;
        public bool HasPrevious;

        public void Dispose()
        {
            Scene.Dispose();
            Msaa.Dispose();
            Direct.Dispose();
            DirectMsaa.Dispose();
        }
    }

    private enum Stage
    {
        Culling,
        Draw,
        Post,
        Ui,
    }

    /// <summary>Adds the time since <paramref name="since"/> to a stage (waiting for the driver first when stages are timed); returns now.</summary>
    private static long EndStage(long since, Stage stage)
    {
        if (!RenderStats.TimeStages)
            return since;
        if (stage != Stage.Culling && GlExtras.Available)
        {
            Rlgl.DrawRenderBatchActive();
            GlExtras.Finish();
        }
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double ms = (now - since) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        switch (stage)
        {
            case Stage.Culling:
                RenderStats.CullingMilliseconds += ms;
                break;
            case Stage.Draw:
                RenderStats.DrawMilliseconds += ms;
                break;
            case Stage.Post:
                RenderStats.PostMilliseconds += ms;
                break;
            default:
                RenderStats.UiMilliseconds += ms;
                break;
        }
        return now;
    }

    /// <summary>The fonts, also the metrics label layout measures with.</summary>
    public FontSet Fonts => fonts;

    /// <summary>Samples per pixel of the scene buffers (0 without multisampling).</summary>
    public int Samples { get; private set; }

    /// <summary>Creates shaders and buffers; <paramref name="samples"/> asks for multisampled scene drawing.</summary>
    public void Init(int samples)
    {
        GlExtras.Load();
        Samples = GlExtras.Available && samples > 1 ? Math.Min(samples, Math.Max(0, GlExtras.GetInteger(GlExtras.MaxSamples))) : 0;
        if (Samples < 2)
            Samples = 0;
        lit = new ShaderProgram(Shaders.LitVertex, Shaders.LitFragment, "lit");
        depth = new ShaderProgram(Shaders.DepthVertex, Shaders.DepthFragment, "shadow depth");
        sky = new ShaderProgram(Shaders.ScreenVertex, Shaders.SkyFragment, "sky");
        bright = new ShaderProgram(Shaders.ScreenVertex, Shaders.BrightFragment, "bloom threshold");
        copy = new ShaderProgram(Shaders.ScreenVertex, Shaders.CopyFragment, "downsample");
        blur = new ShaderProgram(Shaders.ScreenVertex, Shaders.BlurFragment, "blur");
        composite = new ShaderProgram(Shaders.ScreenVertex, Shaders.CompositeFragment, "composite");
        fxaa = new ShaderProgram(Shaders.ScreenVertex, Shaders.FxaaFragment, "anti-aliasing");
        sprite = new ShaderProgram(Shaders.ScreenVertex, Shaders.SpriteFragment, "sprite");
        litMaterial = RL.LoadMaterialDefault();
        litMaterial.Shader = lit.Shader;
        depthMaterial = RL.LoadMaterialDefault();
        depthMaterial.Shader = depth.Shader;
        fonts.Load();
        softDot = MakeSoftDot(64);
        CacheLocations();
    }

    /// <summary>A white disc with a soft edge: the particle sprite.</summary>
    private static RTexture MakeSoftDot(int size)
    {
        var tex = new Kavel.Engine.Rendering.Texture2D(size, size) { FilterMode = FilterMode.Trilinear, Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3 - 2 * a);
                tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        return GpuTextureCache.Upload(tex);
    }

    /// <summary>Draws the frame into the back buffer (the caller ends the frame).</summary>
    public void Render(int width, int height)
    {
        frame++;
        RenderStats.Reset();
        GatherCameras();
        shadowsValid = false;
        long stage = System.Diagnostics.Stopwatch.GetTimestamp();
        if (cameras.Count > 0)
            RenderShadows(cameras[0]);
        EndStage(stage, Stage.Draw);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        for (int i = 0; i < cameras.Count; i++)
            RenderCamera(cameras[i], width, height);
        stage = System.Diagnostics.Stopwatch.GetTimestamp();
        Begin2D(width, height);
        DrawOverlay(width, height);
        Rlgl.DrawRenderBatchActive();
        EndStage(stage, Stage.Ui);
        if (frame % 300 == 0)
        {
            meshes.Sweep();
            textures.Sweep();
            DropStaleCameraStates();
        }
    }

    private void GatherCameras()
    {
        cameras.Clear();
        var all = Camera.AllCameras;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            int at = cameras.Count;
            while (at > 0 && cameras[at - 1].Depth > c.Depth)
                at--;
            cameras.Insert(at, c);
        }
    }

    private void DropStaleCameraStates()
    {
        foreach (var kv in states)
        {
            if (!kv.Key.IsDestroyed)
                continue;
            kv.Value.Dispose();
            states.Remove(kv.Key);
            return; // one per sweep keeps the enumeration valid
        }
    }

    /// <summary>Restores raylib's screen-space 2D state on the window.</summary>
    internal static void Begin2D(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(GlMath.Ortho(0, width, height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private static void SetSceneBlend(bool additive)
    {
        if (additive)
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        else
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    public void Dispose()
    {
        foreach (var s in states.Values)
            s.Dispose();
        states.Clear();
        DisposePost();
        shadow.Dispose();
        fonts.Dispose();
        meshes.Dispose();
        textures.Dispose();
        foreach (var p in new[] { lit, depth, sky, bright, copy, blur, composite, fxaa, sprite })
            p?.Dispose();
        if (softDot.Id != 0)
            RL.UnloadTexture(softDot);
    }
}
