/*
 * Draws shadow-casting meshes as seen from the sun into the shadow map that the lit shader reads.
 * Render resets shadowsValid and calls RenderShadows once per frame with the first camera, before
 * any view is drawn; the map is fitted to that camera and shared by the others.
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
        // Leaving here keeps shadowsValid false, so SetFrameUniforms switches shadows off.
        if (sun is null || !sun.Shadows || shadow.Framebuffer == 0 || !QualitySettings.Shadows)
            return;
        var dir = SunDirection(sun);
        shadow.Fit(camera.Transform.Position, camera.Transform.Forward, dir, MathF.Min(RenderSettings.ShadowDistance, camera.FarClipPlane));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadow.Framebuffer);
        Rlgl.Viewport(0, 0, ShadowMap.Size, ShadowMap.Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(shadow.Projection);
        Rlgl.SetMatrixModelView(shadow.View);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling(); // open meshes (planes, thin props) must still throw shadows
        var list = RenderRegistry.Renderers;
        var centre = shadow.Centre;
        float reach = shadow.Radius * 1.5f + 150f;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r || !r.CastShadows || r.SharedMaterial.IsTransparent)
                continue;
            var mesh = r.Mesh;
            if (mesh is null)
                continue;
            var b = r.Bounds;
            // Treats the bounds as a sphere. With radius 40 the reach is 210: a caster 220 away
            // whose extents measure 15 gives 205 and is kept.
            if (Vector3.Distance(b.Center, centre) - b.Extents.Length() > reach)
                continue;
            var gpu = meshes.Get(mesh);
            var model = GlMath.Model(r.Transform.LocalToWorld);
            foreach (var part in gpu.Parts)
            {
                RL.DrawMesh(part, depthMaterial, model);
                RenderStats.DrawCalls++;
                RenderStats.Triangles += part.TriangleCount;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        shadowsValid = true;
    }
}
