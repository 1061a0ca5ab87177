/*
 * Owns a GL framebuffer whose handles are read straight from its public fields. The constructor
 * stores only the format and depth choice, so Ensure must run, with a GL context current, before
 * the handles mean anything. Ensure rebuilds through Release when the size changes, so callers
 * must read the handles again after it. Release zeroes them, which makes a second Dispose
 * harmless.
 */
using Raylib_cs;

namespace Kavel.Engine.Raylib.Rendering;

/// <summary>An off-screen framebuffer with a colour texture and, optionally, a depth texture.</summary>
internal sealed class RenderTarget : IDisposable
{
    public uint Framebuffer;
    public uint Color;
    public uint Depth;
    public int Width;
    public int Height;
    private readonly PixelFormat format;
    private readonly bool withDepth;

    public RenderTarget(PixelFormat format, bool withDepth)
    {
        this.format = format;
        this.withDepth = withDepth;
    }

    /// <summary>(Re)creates the buffers when the size differs.</summary>
    public unsafe void Ensure(int width, int height)
    {
        // Clamped before the comparison below, so a 0x0 window becomes 1x1 and repeated calls at
        // 0x0 reuse that buffer.
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (Framebuffer != 0 && width == Width && height == Height)
            return;
        Release();
        Width = width;
        Height = height;
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        Color = Rlgl.LoadTexture(null, width, height, format, 1);
        Rlgl.TextureParameters(Color, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(Color, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(Color, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(Color, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.FramebufferAttach(Framebuffer, Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (withDepth)
        {
            // A sized 24-bit depth texture when possible, so a multisampled depth buffer can resolve into it.
            Depth = GlExtras.Available ? GlExtras.DepthTexture24(width, height) : Rlgl.LoadTextureDepth(width, height, false);
            Rlgl.FramebufferAttach(Framebuffer, Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        if (!Rlgl.FramebufferComplete(Framebuffer))
            Log.Warning($"RenderTarget :: framebuffer {width}x{height} ({format}) is incomplete");
        // This binds the default framebuffer, not the one bound before the call, so Ensure must
        // come before a caller binds its own target.
        Rlgl.DisableFramebuffer();
    }

    private void Release()
    {
        if (Framebuffer == 0)
            return;
        // The colour texture is not freed with the framebuffer, so it has to go separately.
        Rlgl.UnloadTexture(Color);
        Rlgl.UnloadFramebuffer(Framebuffer); // frees the depth attachment with it
        Framebuffer = Color = Depth = 0;
    }

    public void Dispose() => Release();
}
