/*
 * Renders one camera's view of the scene and gets it into the window. RenderCamera works out the
 * viewport and chooses one of two routes, then has Collect fill the opaque and transparent lists,
 * SetFrameUniforms send the values the draws share, and DrawItemMesh draw each item, with the sky
 * between the lists. The direct route tone maps in the scene shaders and ends in CopyToWindow; the
 * other keeps linear colour for RunPost. Many steps depend on GL state left by the step before, so
 * the order of binds, masks and flushes matters. CacheLocations has to run first.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Kavel.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Material = Kavel.Engine.Rendering.Material;
using Color = Kavel.Engine.Color;

namespace Kavel.Engine.Raylib.Rendering;

internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// One visible mesh for one camera, with what sorting and drawing need worked out once by
    /// Collect. Model is already in GL orientation.
    /// </summary>
    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public GpuMeshCache.Entry Gpu;
        public Material Material;
        public Matrix4x4 Model;
        /// <summary>
        /// Squared distance from the camera to the centre of the bounds; it serves only to order
        /// items, so the square root is saved.
        /// </summary>
        public float Distance;
        /// <summary>
        /// The material's identity hash, used to bring equal materials together. Two materials with
        /// the same hash would only have their items mixed in order, not drawn wrongly.
        /// </summary>
        public int MaterialKey;
    }

    /// <summary>Objects whose bounds fit in a sphere this size (metres) count as small detail for <see cref="QualitySettings.DetailDistance"/>.</summary>
    private const float DetailRadius = 0.5f;

    /// <summary>
    /// Groups items by material, then puts near ones first so that the depth test can reject what
    /// they hide.
    /// </summary>
    private static int OpaqueOrder(DrawItem a, DrawItem b)
    {
        int c = a.MaterialKey.CompareTo(b.MaterialKey);
        return c != 0 ? c : a.Distance.CompareTo(b.Distance);
    }

    /// <summary>
    /// The queue offset decides first, lower before higher; within one offset the farther item
    /// comes first, because blending needs what lies behind to be drawn already.
    /// </summary>
    private static int BackToFront(DrawItem a, DrawItem b)
    {
        int q = a.Material.RenderQueueOffset.CompareTo(b.Material.RenderQueueOffset);
        return q != 0 ? q : b.Distance.CompareTo(a.Distance);
    }

    /// <summary>
    /// Both lists are emptied and refilled by Collect for each camera, which reuses their storage
    /// from frame to frame.
    /// </summary>
    private readonly List<DrawItem> opaque = new();
    /// <summary>
    /// Set by RenderCamera before it calls Collect, which uses it to turn sizes into pixels. It is
    /// the window viewport's height, not the reduced scene height.
    /// </summary>
    private int lastViewportHeight = 720;
    private readonly List<DrawItem> transparent = new();
    // Sorting through a cached delegate: an IComparer would be wrapped in a new delegate per sort.
    private readonly Comparison<DrawItem> opaqueOrder = OpaqueOrder;
    private readonly Comparison<DrawItem> backToFront = BackToFront;

    // Lit shader uniform locations.
    private int lBaseColor, lUv, lTexStrength, lEmission, lGloss, lLit, lReceive, lSunDir, lSunColor, lShadowStrength,
        lShadowTexel, lShadowOn, lAmbSky, lAmbEq, lAmbGround, lCamPos, lFogColor, lFogParams, lPointPos, lPointColor, lLightVP, lShadowMap, lDoubleSided, lPaintOn, lPaintBase, lPaintR, lPaintG, lPaintB, lShadowTaps, lDirect, lSimple;
    private int sCamRight, sCamUp, sCamForward, sTop, sHorizon, sGround, sSunDir, sSunColor, sSunSize, sDirect, spDirect;

    /// <summary>
    /// Looks up the locations once, so that the per-draw code avoids searches by name. The lit, sky
    /// and sprite programs must be loaded, as well as those that CachePostLocations reads at the
    /// end.
    /// </summary>
    private void CacheLocations()
    {
        lBaseColor = lit.Loc("baseColor");
        lUv = lit.Loc("uvTransform");
        lTexStrength = lit.Loc("texStrength");
        lEmission = lit.Loc("emission");
        lGloss = lit.Loc("gloss");
        lLit = lit.Loc("lit");
        lReceive = lit.Loc("receiveShadows");
        lSunDir = lit.Loc("sunDir");
        lSunColor = lit.Loc("sunColor");
        lShadowStrength = lit.Loc("shadowStrength");
        lShadowTexel = lit.Loc("shadowTexel");
        lShadowOn = lit.Loc("shadowOn");
        lAmbSky = lit.Loc("ambSky");
        lAmbEq = lit.Loc("ambEquator");
        lAmbGround = lit.Loc("ambGround");
        lCamPos = lit.Loc("camPos");
        lFogColor = lit.Loc("fogColor");
        lFogParams = lit.Loc("fogParams");
        lPointPos = lit.Loc("pointPos");
        lPointColor = lit.Loc("pointColor");
        lLightVP = lit.Loc("lightVP");
        lShadowMap = lit.Loc("shadowMap");
        lPaintOn = lit.Loc("paintOn");
        lDoubleSided = lit.Loc("doubleSided");
        lPaintBase = lit.Loc("paintBase");
        lPaintR = lit.Loc("paintR");
        lPaintG = lit.Loc("paintG");
        lPaintB = lit.Loc("paintB");
        sCamRight = sky.Loc("camRight");
        sCamUp = sky.Loc("camUp");
        sCamForward = sky.Loc("camForward");
        sTop = sky.Loc("skyTop");
        sHorizon = sky.Loc("skyHorizon");
        sGround = sky.Loc("skyGround");
        sSunDir = sky.Loc("sunDir");
        sSunColor = sky.Loc("sunColor");
        sSunSize = sky.Loc("sunSize");
        lShadowTaps = lit.Loc("shadowTaps");
        lDirect = lit.Loc("directOut");
        lSimple = lit.Loc("simpleShading");
        sDirect = sky.Loc("directOut");
        spDirect = sprite.Loc("directOut");
        CachePostLocations();
    }

    /// <summary>
    /// The direction the light travels, at unit length. Without a sun it is a fixed downward slant,
    /// which keeps the shaders' vector valid while SunColor returns black.
    /// </summary>
    private static Vector3 SunDirection(Light? sun) =>
        sun is null ? Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f)) : Vector3.Normalize(sun.Transform.Forward);

    /// <summary>
    /// Intensity multiplies the linear colour, so the result may exceed 1.
    /// </summary>
    private static Vector3 SunColor(Light? sun) => sun is null ? Vector3.Zero : GlMath.Linear(sun.Color) * sun.Intensity;

    /// <summary>
    /// Draws the scene into an offscreen target, then brings that into the camera's rectangle of
    /// the window. Cameras that draw later can lie over earlier ones, depending on their clear
    /// flags.
    /// </summary>
    private void RenderCamera(Camera camera, int screenWidth, int screenHeight)
    {
        var rect = camera.Rect;
        int vx = (int)MathF.Round(Math.Clamp(rect.X, 0, 1) * screenWidth);
        int vy = (int)MathF.Round(Math.Clamp(rect.Y, 0, 1) * screenHeight);
        int vw = (int)MathF.Round(Math.Clamp(rect.Width, 0, 1) * screenWidth);
        int vh = (int)MathF.Round(Math.Clamp(rect.Height, 0, 1) * screenHeight);
        // Position and size are clamped separately, so together they can pass the edge: on a 1280
        // wide screen, X 0.5 and width 0.75 give 640 and 960, trimmed here to 640.
        vw = Math.Min(vw, screenWidth - vx);
        vh = Math.Min(vh, screenHeight - vy);
        // An empty rectangle leaves before a camera state or any buffer is made, and before the
        // aspect ratio divides by the height.
        if (vw <= 0 || vh <= 0)
            return;
        // The state keeps the camera's targets and its last view projection between frames.
        if (!states.TryGetValue(camera, out var state))
            states[camera] = state = new CameraState();
        // The 3D scene at a fraction of the viewport; the copy to the window scales it up.
        float renderScale = Math.Clamp(Screen.RenderScale * QualitySettings.SceneScale, 0.25f, 1f);
        // At a scale of 0.5 a 1280x720 viewport is rendered at 640x360; the floor of 1 keeps a
        // tiny viewport from rounding down to nothing.
        int sw = Math.Max(1, (int)MathF.Round(vw * renderScale));
        int sh = Math.Max(1, (int)MathF.Round(vh * renderScale));
        bool scaled = sw != vw || sh != vh;

        float aspect = vw / (float)vh;
        lastViewportHeight = vh;
        var view = GlMath.View(camera.WorldToCameraMatrix);
        var proj = GlMath.Perspective(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);
        var layer = camera.GetComponent<PostProcessLayer>();
        var clearFlags = camera.ClearFlags;
        // These flags keep the colour already in the window, so the scene needs a transparent
        // background and a blended composite.
        bool overlay = clearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing;

        // A software rasteriser pays for every sample: there the edges are smoothed by FXAA instead.
        bool smoothEdges = QualitySettings.AntiAliasingSamples > 1 && (Samples == 0 || GlExtras.SoftwareRenderer);
        // Zero when the camera or the renderer rules multisampling out; otherwise the smaller of
        // the device setting and the quality setting. Values of 1 or less mean a plain target
        // below.
        int samples = camera.AllowMsaa && !GlExtras.SoftwareRenderer ? Math.Min(Samples, QualitySettings.AntiAliasingSamples) : 0;
        // Without post effects the scene is tone mapped in the shaders and drawn into an 8-bit target
        // that is copied into the window: no float target, no composite. (Drawing into the window's
        // own buffer is slower still under a software renderer.) Overlay cameras blend through the chain.
        bool post = QualitySettings.PostEffects && layer is { Enabled: true } && AnyEffect(layer);
        bool direct = !post && !overlay;
        // The routes have separate buffers, so a camera that switches between them does not mix
        // their colour formats.
        var msaa = direct ? state.DirectMsaa : state.Msaa;
        var target = direct ? state.Direct : state.Scene;
        // Ensure runs only when more than one sample is wanted, and may still return false;
        // drawing then falls back to the plain target in this same frame.
        bool multisampled = samples > 1 && msaa.Ensure(sw, sh, samples);
        if (!multisampled && samples > 1)
            Samples = 0; // the driver refused: stay without for the rest of the run
        // Needed even with multisampling, because it is what the samples are resolved into.
        target.Ensure(sw, sh);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(multisampled ? msaa.Framebuffer : target.Framebuffer);
        Rlgl.Viewport(0, 0, sw, sh);
        // Tells the scene shaders whether to write display colour themselves or leave it linear
        // for the composite.
        float directOut = direct ? 1f : 0f;
        lit.Set(lDirect, directOut);
        sky.Set(sDirect, directOut);
        sprite.Set(spDirect, directOut);
        var bg = GlMath.Linear4(camera.BackgroundColor);
        // An overlay clears to zero alpha so that untouched pixels let the window show through. On
        // the direct route the clear colour bypasses the shaders, so DisplayValue has to give it
        // the tone mapping that they apply.
        if (overlay)
            Rlgl.ClearColor(0, 0, 0, 0);
        else if (direct)
            Rlgl.ClearColor(ToByte(DisplayValue(bg.X)), ToByte(DisplayValue(bg.Y)), ToByte(DisplayValue(bg.Z)), 255);
        else
            Rlgl.ClearColor(ToByte(bg.X), ToByte(bg.Y), ToByte(bg.Z), 255);
        Rlgl.ClearScreenBuffers();
        var sun = Light.Sun;
        var sunDir = SunDirection(sun);
        var sunColor = SunColor(sun);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // GL's front faces are the engine's back faces: z is mirrored

        long stage = Stopwatch.GetTimestamp();
        // Must come before the draw loops, which only walk the lists filled here.
        Collect(camera, aspect);
        stage = EndStage(stage, Stage.Culling);
        SetFrameUniforms(camera, sunDir, sunColor, sun, layer);
        SetSceneBlend(false);
        for (int i = 0; i < opaque.Count; i++)
            DrawItemMesh(opaque[i]);
        // The sky after the opaque meshes, behind them: only the pixels they left empty run its shader.
        if (clearFlags == CameraClearFlags.Skybox)
        {
            DrawSky(camera, aspect, sunDir, sunColor, layer);
            // DrawSky leaves identity matrices and culling switched off, so the camera's setup is
            // restored before the transparent meshes.
            Rlgl.SetMatrixProjection(proj);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
        }
        // Transparent surfaces are still tested against the opaque depth but do not write their
        // own, or a near one could hide another that is drawn after it.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparent.Count; i++)
        {
            SetSceneBlend(transparent[i].Material.Shader == ShaderKind.Additive);
            DrawItemMesh(transparent[i]);
        }
        // Releases the shadow map bound by SetFrameUniforms, then returns to unit 0, where the
        // following texture binds are expected.
        Rlgl.ActiveTextureSlot(7);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableBackfaceCulling();
        DrawParticles(camera, layer);
        DrawTextMeshes(camera, layer);
        // Batched vertices take the GL state of the moment they are flushed, so they must go out
        // before depth writes and culling change.
        Rlgl.DrawRenderBatchActive();
        // Clearing depth obeys the depth mask, so leaving it off would keep the next camera's
        // clear from resetting the depth buffer.
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        stage = EndStage(stage, Stage.Draw);

        // For column vectors the right-hand matrix applies first: world to camera, then camera to
        // clip.
        var viewProj = proj * view;
        if (direct)
        {
            // A multisample resolve must keep its size and format: into the target first, then the window.
            if (multisampled)
                state.DirectMsaa.ResolveColourInto(state.Direct);
            // FXAA is used only where multisampling did not already smooth the edges.
            CopyToWindow(state.Direct, vx, vy, vw, vh, smoothEdges && !multisampled);
            Rlgl.DisableFramebuffer();
        }
        else
        {
            if (multisampled)
                state.Msaa.ResolveInto(state.Scene);
            RunPost(camera, state, layer, viewProj, vx, vy, vw, vh, overlay, multisampled);
        }
        EndStage(stage, Stage.Post);
        // Stored after RunPost has read the old value, and on the direct route too, so motion blur
        // has a recent matrix if it is switched on later.
        state.PreviousViewProjection = viewProj;
        state.HasPrevious = true;
    }

    /// <summary>Draws <paramref name="source"/>'s colour over the window's viewport rectangle (filtered when it scales), plain or through FXAA.</summary>
    private void CopyToWindow(RenderTarget source, int vx, int vy, int vw, int vh, bool smoothEdges)
    {
        Target(null, vx, vy, vw, vh);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        if (smoothEdges)
        {
            RL.BeginShaderMode(fxaa.Shader);
            // The step is one source texel, which is larger than a window pixel when the scene was
            // rendered at a reduced scale.
            fxaa.Set(fTexel, new Vector2(1f / source.Width, 1f / source.Height));
            Quad(source.Color);
            RL.EndShaderMode();
        }
        else
        {
            Quad(source.Color);
        }
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Whether a layer has an effect switched on that needs the post chain (fog is drawn by the scene shaders).</summary>
    private static bool AnyEffect(PostProcessLayer layer) =>
        layer.ColorGrading.Enabled || (layer.Bloom.Enabled && layer.Bloom.Intensity > 0) || (layer.DepthOfField.Enabled && layer.DepthOfField.Aperture > 0)
        || (layer.MotionBlur.Enabled && layer.MotionBlur.Strength > 0) || (layer.Vignette.Enabled && layer.Vignette.Intensity > 0);

    /// <summary>A linear colour channel as the direct path shows it (tone mapped, gamma encoded), for the clear colour.</summary>
    private static float DisplayValue(float c)
    {
        // The curve compresses bright values towards 1 before the gamma step. A linear 1 becomes
        // 2.54 / 3.16, about 0.80, then about 0.91 after gamma, which ToByte turns into 231; 0
        // stays 0. It has to agree with the shaders' direct output, or the background would not
        // match the scene.
        c = Math.Clamp(c * (2.51f * c + 0.03f) / (c * (2.43f * c + 0.59f) + 0.14f), 0f, 1f);
        return MathF.Pow(c, 1f / 2.2f);
    }

    /// <summary>
    /// Adding a half before the cast rounds to the nearest step: 0.5 gives 128. Values outside 0 to
    /// 1 end at 0 or 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// Rebuilds both lists from the registered renderers: it filters by layer and mesh, culls by
    /// distance and frustum, picks the detail level and sorts. It also updates each tested
    /// renderer's IsVisible and the culling counts.
    /// </summary>
    private void Collect(Camera camera, float aspect)
    {
        opaque.Clear();
        transparent.Clear();
        var t = camera.Transform;
        var frustum = Frustum.Perspective(t.Position, t.Rotation, camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);
        var camPos = t.Position;
        // Past these, nothing (or nothing small) is drawn; the projection and fog keep the far plane.
        float drawReach = camera.FarClipPlane * QualitySettings.DrawDistanceFactor;
        float detailReach = QualitySettings.DetailDistance;
        // Screen radius in pixels of a sphere of radius r at distance d is about r / d × pixelsPerRadian.
        float pixelsPerUnit = lastViewportHeight * 0.5f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float coarsePixels = QualitySettings.CoarseMeshPixels;
        var list = RenderRegistry.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r)
                continue;
            // Renderers skipped here or for an empty mesh keep their old IsVisible and are in
            // neither count.
            if (!camera.DrawsLayer(r.SceneObject.Layer))
                continue;
            var mesh = r.Mesh;
            if (mesh is null || mesh.VertexCount == 0)
                continue;
            var world = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transform(world);
            float radius = bounds.Extents.Length();
            // Distance to the nearest point of the sphere around the bounds, negative when the
            // camera is inside it. With the centre 50 away and a radius of 0.4 it is 49.6.
            float near = Vector3.Distance(bounds.Center, camPos) - radius;
            if (near > drawReach || (radius < DetailRadius && near > detailReach) || !frustum.Intersects(bounds))
            {
                // With several cameras the flag reflects the last one that tested the renderer,
                // not whether any of them saw it.
                r.IsVisible = false;
                RenderStats.CulledRenderers++;
                continue;
            }
            r.IsVisible = true;
            RenderStats.VisibleRenderers++;
            var mat = r.SharedMaterial;
            // Compares the radius in pixels with the limit, multiplied out to avoid a division. At
            // 720 pixels and a 60 degree field of view pixelsPerUnit is about 624, so a radius of
            // 1 at distance 100 covers about 6 pixels. The 0.01 floor keeps the right side
            // positive when the camera is inside the bounds. Culling has already used the full
            // mesh's bounds.
            if (mesh.LowDetail is { } low && radius * pixelsPerUnit < coarsePixels * MathF.Max(near, 0.01f))
                mesh = low;
            var item = new DrawItem
            {
                Renderer = r,
                Gpu = meshes.Get(mesh),
                Material = mat,
                Model = GlMath.Model(world),
                Distance = Vector3.DistanceSquared(bounds.Center, camPos),
                MaterialKey = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mat),
            };
            // The material alone decides the list, and with it the sort order and whether depth is
            // written.
            if (mat.IsTransparent)
                transparent.Add(item);
            else
                opaque.Add(item);
        }
        // Sorts the list's own storage in place, so nothing may be added while the span is in use.
        // Equal items can end up in any order.
        CollectionsMarshal.AsSpan(opaque).Sort(opaqueOrder);
        CollectionsMarshal.AsSpan(transparent).Sort(backToFront);
    }

    /// <summary>
    /// Sends the lit shader what stays the same for all of a camera's meshes, so it must run before
    /// the first DrawItemMesh. It also leaves the shadow map bound, which RenderCamera undoes after
    /// the transparent meshes.
    /// </summary>
    private void SetFrameUniforms(Camera camera, Vector3 sunDir, Vector3 sunColor, Light? sun, PostProcessLayer? layer)
    {
        float amb = RenderSettings.AmbientIntensity;
        lit.Set(lSunDir, sunDir);
        lit.Set(lSunColor, sunColor);
        // Ambient colours are made linear first and scaled after, so the intensity acts as a plain
        // multiplier of light.
        lit.Set(lAmbSky, GlMath.Linear(RenderSettings.AmbientSkyColor) * amb);
        lit.Set(lAmbEq, GlMath.Linear(RenderSettings.AmbientEquatorColor) * amb);
        lit.Set(lAmbGround, GlMath.Linear(RenderSettings.AmbientGroundColor) * amb);
        lit.Set(lCamPos, camera.Transform.Position);
        lit.Set(lShadowOn, shadowsValid ? 1f : 0f);
        // Without a sun the strength is zero, in step with the black sun colour.
        lit.Set(lShadowStrength, sun?.ShadowStrength ?? 0f);
        lit.Set(lShadowTexel, shadowsValid ? shadow.Texel : 0f);
        lit.Set(lShadowTaps, QualitySettings.ShadowFilterTaps);
        lit.Set(lSimple, QualitySettings.SimpleShading ? 1f : 0f);
        lit.SetMatrix(lLightVP, shadow.LightViewProjection);
        GetFog(camera, layer, out var fogColor, out var fogParams);
        lit.Set(lFogColor, fogColor);
        lit.Set(lFogParams, fogParams);
        SetPointLights(camera.Transform.Position);
        // The shadow map sits on a texture unit the material maps never use.
        Rlgl.EnableShader(lit.Shader.Id);
        // A bind affects only the active unit, so unit 7 is selected first, and unit 0 again
        // afterwards so that material textures do not replace the shadow map. The sampler is given
        // the unit's number, not the texture's id.
        Rlgl.ActiveTextureSlot(7);
        Rlgl.EnableTexture(shadow.DepthTexture);
        lit.SetInt(lShadowMap, 7);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Position with w at 1 for a used slot and 0 for an empty one; the matching pointColor entry
    /// holds linear colour times intensity, with the range in w.
    /// </summary>
    private readonly Vector4[] pointPos = new Vector4[4];
    private readonly Vector4[] pointColor = new Vector4[4];

    /// <summary>
    /// Keeps the four point lights nearest the camera, sorted by distance, through insertion into
    /// fixed arrays. Nearness is judged from the camera and not per mesh, so a fifth light has no
    /// effect even on objects beside it.
    /// </summary>
    private void SetPointLights(Vector3 camPos)
    {
        Array.Clear(pointPos);
        Array.Clear(pointColor);
        Span<float> best = stackalloc float[4];
        // Empty slots start at the largest float, so that the first lights always find a place.
        best.Fill(float.MaxValue);
        var lights = Light.All;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type != LightType.Point || l.Range <= 0)
                continue;
            float d = Vector3.DistanceSquared(l.Transform.Position, camPos);
            for (int k = 0; k < 4; k++)
            {
                if (d >= best[k])
                    continue;
                // Moves farther entries down from the end, dropping the last. Squared distances
                // 25, 9 and 16 arriving in turn give 25, then 9 and 25, then 9, 16 and 25. The
                // three arrays must shift together to stay matched.
                for (int m = 3; m > k; m--)
                {
                    best[m] = best[m - 1];
                    pointPos[m] = pointPos[m - 1];
                    pointColor[m] = pointColor[m - 1];
                }
                best[k] = d;
                pointPos[k] = new Vector4(l.Transform.Position, 1);
                pointColor[k] = new Vector4(GlMath.Linear(l.Color) * l.Intensity, l.Range);
                // The light has its place; going on would insert it again in a later slot.
                break;
            }
        }
        if (lPointPos >= 0)
        {
            RL.SetShaderValueV(lit.Shader, lPointPos, pointPos, ShaderUniformDataType.Vec4, 4);
            RL.SetShaderValueV(lit.Shader, lPointColor, pointColor, ShaderUniformDataType.Vec4, 4);
        }
    }

    /// <summary>The fog that applies to a camera: its post layer's fog when enabled, else the scene's.</summary>
    private static void GetFog(Camera camera, PostProcessLayer? layer, out Vector4 color, out Vector4 parameters)
    {
        // The first component of the parameters selects the kind of fog, and −1 means none;
        // DrawSky tests its sign. An enabled layer fog wins over the scene's settings and uses 0.
        if (layer is { Enabled: true, Fog.Enabled: true })
        {
            var f = layer.Fog;
            float end = f.EndDistance(camera.FarClipPlane);
            color = GlMath.Linear4(f.Color);
            // Capping the fraction at 0.99 keeps the start short of a positive end, so the fade
            // has some length. An end of 200 with a fraction of 0.25 starts at 50.
            parameters = new Vector4(0, end * Math.Clamp(f.StartFraction, 0f, 0.99f), end, 0);
            return;
        }
        if (!RenderSettings.Fog)
        {
            color = Vector4.Zero;
            parameters = new Vector4(-1, 0, 0, 0);
            return;
        }
        // Alpha is forced to 1, so DrawSky takes the scene's fog colour fully for the horizon,
        // while a layer's fog keeps its own alpha.
        color = GlMath.Linear4(RenderSettings.FogColor.WithAlpha(1f));
        parameters = new Vector4((float)RenderSettings.FogMode, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity);
    }

    /// <summary>
    /// Sends the item's material to the lit shader and draws its parts. Uniforms persist from one
    /// mesh to the next, so a property that is left unset here would carry over from the previous
    /// item.
    /// </summary>
    private void DrawItemMesh(in DrawItem item)
    {
        var mat = item.Material;
        var tex = mat.MainTexture;
        lit.Set(lBaseColor, GlMath.Linear4(mat.Color));
        lit.Set(lUv, new Vector4(mat.MainTextureScale, mat.MainTextureOffset.X, mat.MainTextureOffset.Y));
        lit.Set(lTexStrength, tex is null ? 0f : Math.Clamp(mat.GetFloat("_TextureStrength"), 0f, 1f));
        // Emission alpha works as a brightness factor that can only raise: 3 triples the colour,
        // while 0.5 counts as 1.
        lit.Set(lEmission, GlMath.Linear(mat.GetColor("_EmissionColor")) * MathF.Max(1f, mat.GetColor("_EmissionColor").A));
        lit.Set(lGloss, Math.Clamp(mat.GetFloat("_Glossiness"), 0f, 1f));
        lit.Set(lLit, mat.Shader is ShaderKind.Lit or ShaderKind.Transparent ? 1f : 0f);
        lit.Set(lReceive, item.Renderer.ReceiveShadows ? 1f : 0f);
        // The paint colours are sent only for materials that have them. The others rely on paintOn
        // being 0, since the old colours remain in the shader.
        bool paint = mat.HasProperty(Material.PaintBase);
        lit.Set(lPaintOn, paint ? 1f : 0f);
        if (paint)
        {
            lit.Set(lPaintBase, GlMath.Linear4(mat.GetColor(Material.PaintBase)));
            lit.Set(lPaintR, GlMath.Linear4(mat.GetColor(Material.PaintColorR)));
            lit.Set(lPaintG, GlMath.Linear4(mat.GetColor(Material.PaintColorG)));
            lit.Set(lPaintB, GlMath.Linear4(mat.GetColor(Material.PaintColorB)));
        }
        lit.Set(lDoubleSided, mat.DoubleSided ? 1f : 0f);
        // Both sides must be drawn, so culling is off for this item alone; it is switched on again
        // at the end, because the next item expects it.
        if (mat.DoubleSided)
            Rlgl.DisableBackfaceCulling();
        // One raylib material is reused for the draws, so its map is overwritten each time. Its
        // colour stays white to leave the tint to baseColor.
        litMaterial.Maps[0].Texture = textures.Get(tex);
        litMaterial.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        var parts = item.Gpu.Parts;
        // A mesh may be held in several parts; each is a separate draw call and is counted as one.
        for (int p = 0; p < parts.Length; p++)
        {
            RL.DrawMesh(parts[p], litMaterial, item.Model);
            RenderStats.DrawCalls++;
            RenderStats.Triangles += parts[p].TriangleCount;
        }
        if (mat.DoubleSided)
            Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Fills the background with a quad at the far plane, shaded by view direction. It changes
    /// matrices, culling and the depth mask, and puts back only the mask, so the caller restores
    /// the rest.
    /// </summary>
    private void DrawSky(Camera camera, float aspect, Vector3 sunDir, Vector3 sunColor, PostProcessLayer? layer)
    {
        var t = camera.Transform;
        // Half the field of view, in radians: 60 degrees gives tan 30°, about 0.58. Scaling the
        // right and up vectors this way makes forward plus or minus each of them reach the edges
        // of the view.
        float tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        GetFog(camera, layer, out var fogColor, out var fogParams);
        var horizon = GlMath.Linear(RenderSettings.SkyHorizonColor);
        // Pulls the horizon towards the fog colour by its alpha, so distant fogged meshes fade
        // into a similar sky. Without fog the first parameter is negative and the horizon keeps
        // its colour.
        if (fogParams.X >= 0)
            horizon = Vector3.Lerp(horizon, new Vector3(fogColor.X, fogColor.Y, fogColor.Z), Math.Clamp(fogColor.W, 0f, 1f));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        // The sky is tested against depth but leaves none of its own.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        RL.BeginShaderMode(sky.Shader);
        sky.Set(sCamRight, t.Right * tanY * aspect);
        sky.Set(sCamUp, t.Up * tanY);
        sky.Set(sCamForward, t.Forward);
        sky.Set(sTop, GlMath.Linear(RenderSettings.SkyTopColor));
        sky.Set(sHorizon, horizon);
        sky.Set(sGround, GlMath.Linear(RenderSettings.SkyGroundColor));
        sky.Set(sSunDir, sunDir);
        sky.Set(sSunColor, sunColor);
        sky.Set(sSunSize, RenderSettings.SunSize);
        Quad(textures.White.Id, 1f);
        RL.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A full-viewport quad with the current shader (identity matrices expected).</summary>
    private static void Quad(uint texture) => Quad(texture, 0f);

    /// <summary>A full-viewport quad at clip depth <paramref name="z"/> (1: the far plane, behind everything drawn).</summary>
    private static void Quad(uint texture, float z)
    {
        // Texture coordinates start at the bottom left, as GL's do, so copying one target into
        // another keeps the picture upright.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(-1, -1, z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(1, -1, z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(1, 1, z);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(-1, 1, z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Flushes at once, because callers change uniforms, shaders or targets right after; a quad
        // still waiting would be drawn with the later settings.
        Rlgl.DrawRenderBatchActive();
    }
}
