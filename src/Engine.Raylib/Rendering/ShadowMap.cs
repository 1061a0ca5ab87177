using System.Numerics;
using Kavel.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kavel.Engine.Raylib.Rendering;

/// <summary>The sun's depth map around the main camera, with the matrix that looks it up.</summary>
/// <remarks>
/// Covers a sphere in front of the camera of the shadow distance as diameter; its centre snaps to
/// whole texels in light space so shadow edges do not crawl as the camera moves. The map's size
/// follows the quality level (<see cref="Ensure"/>).
/// </remarks>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Width and height in texels (0 before the first <see cref="Ensure"/>).</summary>
    public int Size { get; private set; }

    public uint Framebuffer { get; private set; }
    public uint DepthTexture { get; private set; }

    /// <summary>World (engine) to shadow clip space, GL orientation.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>One texel in shadow-map units (0…1).</summary>
    public float Texel => 1f / Size;

    /// <summary>Centre and radius of the covered sphere (engine world).</summary>
    public Vector3 Centre { get; private set; }
    public float Radius { get; private set; }

    /// <summary>(Re)creates the map at <paramref name="size"/>² texels when it differs.</summary>
    public void Ensure(int size)
    {
        if (size == Size && Framebuffer != 0)
            return;
        Dispose();
        Size = size;
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        DepthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(Framebuffer))
            Log.Warning("ShadowMap :: the shadow framebuffer is incomplete; shadows will be missing");
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Places the map for a camera and the sun direction (the way light travels, engine world).</summary>
    public void Fit(Vector3 cameraPosition, Vector3 cameraForward, Vector3 sunDirection, float distance)
    {
        Radius = MathF.Max(5f, distance * 0.5f);
        var centre = cameraPosition + cameraForward * Radius * 0.8f;
        var rotation = MathUtil.LookRotation(sunDirection, MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var inv = Quaternion.Inverse(rotation);
        // Snap the centre to texels in the light's x/y.
        var local = Vector3.Transform(centre, inv);
        float texelWorld = 2f * Radius / Size;
        local.X = MathF.Floor(local.X / texelWorld) * texelWorld;
        local.Y = MathF.Floor(local.Y / texelWorld) * texelWorld;
        centre = Vector3.Transform(local, rotation);
        Centre = centre;
        float back = Radius + 150f; // casters up-sun of the covered sphere still throw shadows into it
        var eye = centre - sunDirection * back;
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out worldToLight);
        var view = GlMath.View(worldToLight);
        var proj = GlMath.Ortho(-Radius, Radius, -Radius, Radius, 0.1f, back + Radius * 1.5f);
        View = view;
        Projection = proj;
        LightViewProjection = proj * view;
    }

    private Matrix4x4 worldToLight;

    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }

    /// <summary>Whether a box of world <paramref name="bounds"/> can throw a shadow into the covered sphere.</summary>
    /// <remarks>Tests the box's enclosing sphere against the light's box: across the map, and from the light's near plane to the far side of the covered sphere.</remarks>
    public bool Covers(Bounds bounds)
    {
        // Light space (engine orientation): the light looks along +z from its eye.
        var c = Vector3.Transform(bounds.Center, worldToLight);
        float r = bounds.Extents.Length();
        float back = Radius + 150f;
        return MathF.Abs(c.X) <= Radius + r && MathF.Abs(c.Y) <= Radius + r && c.Z >= -r && c.Z <= back + Radius * 1.5f + r;
    }

    public void Dispose()
    {
        if (Framebuffer != 0)
            Rlgl.UnloadFramebuffer(Framebuffer);
        Framebuffer = DepthTexture = 0;
        Size = 0;
    }
}
