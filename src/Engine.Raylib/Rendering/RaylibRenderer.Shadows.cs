/*
 * Draws the sun's depth-only pass for one camera: it fits the shadow map to the space around that
 * camera, then draws the non-transparent casters the map covers. Render clears shadowsValid before
 * the call, and reaching the end here sets it, so an early return leaves the frame without a valid
 * map. The viewport is still the map's size on exit, and Render resets it straight after.
 */
using System.Numerics;
using Kavel.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kavel.Engine.Raylib.Rendering;

internal sealed partial class RaylibRenderer
{
    private void RenderShadows(Camera camera)
    {
        var sun = Light.Sun;
        if (sun is null || !sun.Shadows || !QualitySettings.Shadows)
            return;
        shadow.Ensure(QualitySettings.ShadowMapSize);
        if (shadow.Framebuffer == 0)
            return;
        var dir = SunDirection(sun);
        float reach = RenderSettings.ShadowDistance * QualitySettings.ShadowDistanceFactor;
        // Range is the smaller of the scaled shadow distance and the far plane: distance 100 at
        // factor 0.5 with a far plane of 30 gives 30, not 50.
        shadow.Fit(camera.Transform.Position, camera.Transform.Forward, dir, MathF.Min(reach, camera.FarClipPlane));
        // Flushes queued geometry first, or it would land in the shadow map.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadow.Framebuffer);
        Rlgl.Viewport(0, 0, shadow.Size, shadow.Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(shadow.Projection);
        Rlgl.SetMatrixModelView(shadow.View);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling(); // open meshes (planes, thin props) must still throw shadows
        var list = RenderRegistry.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r || !r.CastShadows || r.SharedMaterial.IsTransparent)
                continue;
            var mesh = r.Mesh;
            if (mesh is null)
                continue;
            if (!shadow.Covers(r.Bounds))
            {
                RenderStats.CulledShadowCasters++;
                continue;
            }
            var gpu = meshes.Get(mesh.LowDetail ?? mesh); // a shadow shows no facets
            var model = GlMath.Model(r.Transform.LocalToWorld);
            var parts = gpu.Parts;
            for (int p = 0; p < parts.Length; p++)
            {
                var part = parts[p];
                RL.DrawMesh(part, depthMaterial, model);
                RenderStats.DrawCalls++;
                RenderStats.Triangles += part.TriangleCount;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        // Also reached when nothing was drawn: a cleared map simply shadows nothing.
        shadowsValid = true;
    }
}
