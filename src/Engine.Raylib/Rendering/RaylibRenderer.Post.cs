/*
 * Turns a camera's linear scene image into the picture in the window, through bloom, depth of
 * field, motion blur, grading, vignette and FXAA. CachePostLocations has to run once the shaders
 * are loaded; RunPost then works per camera. It builds the blurred bloom and depth of field images
 * with Downsample and Blur, mixes them with the scene in one composite pass, and may smooth edges
 * in a last pass. Each pass picks its destination with Target and draws with Quad, which relies on
 * the identity matrices set there. The cameras share these targets, so their contents hold only
 * within one RunPost call.
 */
using System.Numerics;
using Kavel.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Material = Kavel.Engine.Rendering.Material;
using Color = Kavel.Engine.Color;

namespace Kavel.Engine.Raylib.Rendering;

internal sealed partial class RaylibRenderer
{
    /// <summary>
    /// Bloom goes from the bright pass in bloomHalf down to bloomA; bloomB is scratch space for
    /// Blur, so the finished image is in bloomA.
    /// </summary>
    private readonly RenderTarget bloomHalf = new(PixelFormat.UncompressedR16G16B16A16, false);
    private readonly RenderTarget bloomA = new(PixelFormat.UncompressedR16G16B16A16, false);
    private readonly RenderTarget bloomB = new(PixelFormat.UncompressedR16G16B16A16, false);
    /// <summary>
    /// The same chain for depth of field: dofHalf is the first reduction, dofA holds the result and
    /// dofB is scratch.
    /// </summary>
    private readonly RenderTarget dofHalf = new(PixelFormat.UncompressedR16G16B16A16, false);
    private readonly RenderTarget dofA = new(PixelFormat.UncompressedR16G16B16A16, false);
    private readonly RenderTarget dofB = new(PixelFormat.UncompressedR16G16B16A16, false);
    /// <summary>
    /// Holds the composited picture only when FXAA follows, because that pass has to read it as a
    /// texture; otherwise the composite goes straight to the window.
    /// </summary>
    private readonly RenderTarget display = new(PixelFormat.UncompressedR8G8B8A8, false);
    /// <summary>
    /// Stands in for a layer's grading when there is no enabled layer, so the composite uniforms
    /// still get defined values.
    /// </summary>
    private readonly ColorGradingSettings neutralGrading = new() { Saturation = 1f, Contrast = 1f };

    private int bTexel, bThreshold, cTexel, blDirection, fTexel;
    private int pFlags, pFlags2, pBloomIntensity, pDof, pClip, pInvViewProj, pPrevViewProj, pMotionStrength, pMotionSamples,
        pGrade, pFilter, pBalance, pMixR, pMixG, pMixB, pLift, pGamma, pGain, pVignette, pVignetteColor, pDepthTex, pBloomTex, pBlurTex;

    /// <summary>
    /// Called at the end of CacheLocations. The names must match the uniforms in the shader
    /// sources, and the bright, copy, blur, fxaa and composite programs must exist by then.
    /// </summary>
    private void CachePostLocations()
    {
        bTexel = bright.Loc("texel");
        bThreshold = bright.Loc("threshold");
        cTexel = copy.Loc("texel");
        blDirection = blur.Loc("direction");
        fTexel = fxaa.Loc("texel");
        pFlags = composite.Loc("flags");
        pFlags2 = composite.Loc("flags2");
        pBloomIntensity = composite.Loc("bloomIntensity");
        pDof = composite.Loc("dof");
        pClip = composite.Loc("clip");
        pInvViewProj = composite.Loc("invViewProj");
        pPrevViewProj = composite.Loc("prevViewProj");
        pMotionStrength = composite.Loc("motionStrength");
        pMotionSamples = composite.Loc("motionSamples");
        pGrade = composite.Loc("grade");
        pFilter = composite.Loc("colorFilter");
        pBalance = composite.Loc("colorBalance");
        pMixR = composite.Loc("mixR");
        pMixG = composite.Loc("mixG");
        pMixB = composite.Loc("mixB");
        pLift = composite.Loc("lift");
        pGamma = composite.Loc("gammaV");
        pGain = composite.Loc("gain");
        pVignette = composite.Loc("vignette");
        pVignetteColor = composite.Loc("vignetteColor");
        pDepthTex = composite.Loc("depthTex");
        pBloomTex = composite.Loc("bloomTex");
        pBlurTex = composite.Loc("blurTex");
    }

    /// <summary>
    /// Makes a target, or the window when it is null, the destination of the next pass. The
    /// viewport arguments count only for the window; a target is covered whole, which is why
    /// callers pass zeros.
    /// </summary>
    private static void Target(RenderTarget? target, int vx, int vy, int vw, int vh)
    {
        // Queued vertices are drawn into whatever framebuffer is bound at the flush, so they have
        // to go out before the switch.
        Rlgl.DrawRenderBatchActive();
        if (target is null)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(vx, vy, vw, vh);
        }
        else
        {
            Rlgl.EnableFramebuffer(target.Framebuffer);
            Rlgl.Viewport(0, 0, target.Width, target.Height);
        }
        // With both matrices at identity, Quad's corners at −1 and 1 are clip coordinates and fill
        // the viewport.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    private void Downsample(ShaderProgram shader, int texelLoc, uint source, int sourceWidth, int sourceHeight, RenderTarget dst)
    {
        Target(dst, 0, 0, 0, 0);
        RL.BeginShaderMode(shader.Shader);
        // The texel size is that of the source being sampled, not of the destination: a 480 pixel
        // wide source gives 1/480.
        shader.Set(texelLoc, new Vector2(1f / sourceWidth, 1f / sourceHeight));
        Quad(source);
        RL.EndShaderMode();
    }

    /// <summary>
    /// Blurs a in place, using b as scratch: each pass goes horizontally from a to b, then
    /// vertically back, so the result ends in a. Both need the same size, since the steps are
    /// measured in a's texels.
    /// </summary>
    private void Blur(RenderTarget a, RenderTarget b, int passes)
    {
        for (int i = 0; i < passes; i++)
        {
            // The step widens by half a texel per pass: three passes use 1, 1.5 and 2 texels,
            // which reaches further than repeating the same step.
            float spread = 1f + i * 0.5f;
            Target(b, 0, 0, 0, 0);
            RL.BeginShaderMode(blur.Shader);
            blur.Set(blDirection, new Vector2(spread / a.Width, 0));
            Quad(a.Color);
            RL.EndShaderMode();
            Target(a, 0, 0, 0, 0);
            RL.BeginShaderMode(blur.Shader);
            blur.Set(blDirection, new Vector2(0, spread / a.Height));
            Quad(b.Color);
            RL.EndShaderMode();
        }
    }

    /// <summary>
    /// Expects the resolved scene in state.Scene and viewProj as projection times view for column
    /// vectors. An overlay camera is blended over the window's contents, others replace them.
    /// PreviousViewProjection must still be last frame's, so the caller updates it afterwards.
    /// </summary>
    private void RunPost(Camera camera, CameraState state, PostProcessLayer? layer, Matrix4x4 viewProj, int vx, int vy, int vw, int vh, bool overlay, bool multisampled)
    {
        var scene = state.Scene;
        bool on = layer is { Enabled: true };
        bool bloomOn = on && layer!.Bloom.Enabled && layer.Bloom.Intensity > 0;
        bool dofOn = on && layer!.DepthOfField.Enabled && layer.DepthOfField.Aperture > 0;
        // A camera's first frame has no earlier matrix to compare with, so motion blur waits for
        // the second.
        bool motionOn = on && layer!.MotionBlur.Enabled && layer.MotionBlur.Strength > 0 && state.HasPrevious;
        // Without an enabled layer the grading step stays on, but runs with the neutral settings
        // chosen below.
        bool gradeOn = !on || layer!.ColorGrading.Enabled;
        bool aaOn = on && layer!.Antialiasing && !overlay && !multisampled; // multisampling already smooths edges
        var grading = on ? layer!.ColorGrading : neutralGrading;

        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        // Blurred passes by quality level: half and quarter of the scene, or a quarter and an eighth.
        int pw = Math.Max(2, (int)(scene.Width * QualitySettings.PostPassScale));
        // At a scale of 0.5 a 1920x1080 scene gives 960x540 here, so the half targets are 480x270
        // and the quarter targets 240x135.
        int ph = Math.Max(2, (int)(scene.Height * QualitySettings.PostPassScale));
        if (bloomOn)
        {
            bloomHalf.Ensure(pw / 2, ph / 2);
            bloomA.Ensure(pw / 4, ph / 4);
            bloomB.Ensure(pw / 4, ph / 4);
            Target(bloomHalf, 0, 0, 0, 0);
            RL.BeginShaderMode(bright.Shader);
            bright.Set(bTexel, new Vector2(1f / scene.Width, 1f / scene.Height));
            // The authored threshold is raised to 2.2 to compare with linear scene colour: 0.5
            // becomes about 0.22. A threshold of 0 is lifted to 0.01.
            bright.Set(bThreshold, MathF.Max(0.01f, MathF.Pow(layer!.Bloom.Threshold, 2.2f)));
            Quad(scene.Color);
            RL.EndShaderMode();
            Downsample(copy, cTexel, bloomHalf.Color, bloomHalf.Width, bloomHalf.Height, bloomA);
            Blur(bloomA, bloomB, Math.Clamp(layer.Bloom.Spread, 1, 6));
        }
        if (dofOn)
        {
            dofHalf.Ensure(pw / 2, ph / 2);
            dofA.Ensure(pw / 4, ph / 4);
            dofB.Ensure(pw / 4, ph / 4);
            // Unlike bloom, this starts with a plain copy of the whole scene, since out-of-focus
            // areas need dark pixels as well as bright ones.
            Downsample(copy, cTexel, scene.Color, scene.Width, scene.Height, dofHalf);
            Downsample(copy, cTexel, dofHalf.Color, dofHalf.Width, dofHalf.Height, dofA);
            Blur(dofA, dofB, 2);
        }

        // Blending is switched on only in the direct branch. The FXAA pass overwrites the window,
        // which is why aaOn excludes overlay cameras.
        if (aaOn)
        {
            display.Ensure(vw, vh);
            Target(display, 0, 0, 0, 0);
        }
        else
        {
            Target(null, vx, vy, vw, vh);
            if (overlay)
            {
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Alpha);
            }
        }
        RL.BeginShaderMode(composite.Shader);
        composite.Set(pFlags, new Vector4(bloomOn ? 1 : 0, dofOn ? 1 : 0, gradeOn ? 1 : 0, motionOn ? 1 : 0));
        // Tone mapping is forced on without an enabled layer, whatever the neutral settings say,
        // because the scene is still in linear colour here.
        composite.Set(pFlags2, new Vector4(grading.ToneMapping || !on ? 1 : 0, 0, 0, 0));
        composite.Set(pBloomIntensity, bloomOn ? layer!.Bloom.Intensity : 0f);
        if (dofOn)
        {
            var d = layer!.DepthOfField;
            composite.Set(pDof, new Vector4(d.FocusDistance, d.FocusRange, Math.Clamp(d.Aperture, 0f, 1f), 0));
        }
        composite.Set(pClip, new Vector2(camera.NearClipPlane, camera.FarClipPlane));
        if (motionOn)
        {
            // The inverse takes a clip position back to world space, and the previous matrix takes
            // that point to where it was on screen a frame ago; the two have to share the same
            // conventions.
            Matrix4x4.Invert(viewProj, out var inv);
            composite.SetMatrix(pInvViewProj, inv);
            composite.SetMatrix(pPrevViewProj, state.PreviousViewProjection);
            composite.Set(pMotionStrength, Math.Clamp(layer!.MotionBlur.Strength, 0f, 1f));
            composite.Set(pMotionSamples, Math.Clamp(layer.MotionBlur.Samples, 2, 16));
        }
        composite.Set(pGrade, new Vector4(grading.Saturation, grading.Contrast, grading.Brightness, 0));
        composite.Set(pFilter, grading.ColorFilter.Rgb);
        composite.Set(pBalance, grading.ColorBalance);
        composite.Set(pMixR, grading.MixerRed);
        composite.Set(pMixG, grading.MixerGreen);
        composite.Set(pMixB, grading.MixerBlue);
        composite.Set(pLift, grading.Lift);
        composite.Set(pGamma, grading.Gamma);
        composite.Set(pGain, grading.Gain);
        if (on && layer!.Vignette.Enabled)
        {
            var v = layer.Vignette;
            composite.Set(pVignette, new Vector4(Math.Clamp(v.Intensity, 0f, 1f), Math.Clamp(v.Smoothness, 0.01f, 1f), vw / (float)vh, 0));
            composite.Set(pVignetteColor, v.Color.Rgb);
        }
        else
        {
            // Uniforms keep their values between draws, so the zero is needed to clear a vignette
            // left by another camera.
            composite.Set(pVignette, Vector4.Zero);
        }
        Rlgl.SetTexture(scene.Color);
        RL.SetShaderValueTexture(composite.Shader, pDepthTex, new Raylib_cs.Texture2D { Id = scene.Depth });
        // When an effect is off its sampler gets the scene colour, so it does not point at a
        // target that may never have been created.
        RL.SetShaderValueTexture(composite.Shader, pBloomTex, new Raylib_cs.Texture2D { Id = bloomOn ? bloomA.Color : scene.Color });
        RL.SetShaderValueTexture(composite.Shader, pBlurTex, new Raylib_cs.Texture2D { Id = dofOn ? dofA.Color : scene.Color });
        Quad(scene.Color);
        RL.EndShaderMode();

        if (aaOn)
        {
            Target(null, vx, vy, vw, vh);
            RL.BeginShaderMode(fxaa.Shader);
            // The display target was sized to the viewport, so one of its texels is one window
            // pixel.
            fxaa.Set(fTexel, new Vector2(1f / vw, 1f / vh));
            Quad(display.Color);
            RL.EndShaderMode();
        }
        // Puts alpha blending back for whatever draws next. Depth testing stays off; RenderCamera
        // turns it on again for its own scene pass.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void DisposePost()
    {
        bloomHalf.Dispose();
        bloomA.Dispose();
        bloomB.Dispose();
        dofHalf.Dispose();
        dofA.Dispose();
        dofB.Dispose();
        display.Dispose();
    }
}
