using Raylib_cs;

namespace Kavel.Engine.Raylib.Rendering;

/// <summary>A multisampled colour and depth framebuffer that the scene draws into, resolved into a <see cref="RenderTarget"/> or the window.</summary>
internal sealed class MsaaTarget : IDisposable
{
    private readonly int format;
    private uint colour, depth;

    /// <summary>A target whose colour has the GL sized <paramref name="colourFormat"/> (HDR by default).</summary>
    public MsaaTarget(int colourFormat = GlExtras.Rgba16F) => format = colourFormat;

    public uint Framebuffer { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Samples { get; private set; }

    /// <summary>(Re)creates the buffers; false when the driver refuses the combination.</summary>
    public bool Ensure(int width, int height, int samples)
    {
        if (Framebuffer != 0 && width == Width && height == Height && samples == Samples)
            return true;
        Release();
        Width = width;
        Height = height;
        Samples = samples;
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        colour = GlExtras.AttachMultisampled(GlExtras.ColorAttachment0, samples, format, width, height);
        depth = GlExtras.AttachMultisampled(GlExtras.DepthAttachment, samples, GlExtras.DepthComponent24, width, height);
        bool ok = Rlgl.FramebufferComplete(Framebuffer);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Log.Warning($"MsaaTarget :: {samples}x multisampling at {width}x{height} is not supported; drawing without it");
            Release();
        }
        return ok;
    }

    /// <summary>Copies the averaged samples (colour and depth) into <paramref name="target"/>.</summary>
    public void ResolveInto(RenderTarget target)
    {
        // Draws raylib still has queued belong to the scene and must land before the copy.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlExtras.ReadFramebuffer, Framebuffer);
        Rlgl.BindFramebuffer(GlExtras.DrawFramebuffer, target.Framebuffer);
        // OpenGL requires equal source and destination sizes when resolving multisampled buffers,
        // and matching depth formats, so the target needs this size and 24-bit depth.
        GlExtras.Blit(Width, Height, target.Width, target.Height, GlExtras.ColorBufferBit | GlExtras.DepthBufferBit);
        Rlgl.BindFramebuffer(GlExtras.Framebuffer, 0);
    }

    /// <summary>Copies the averaged colour into <paramref name="target"/> (colour only).</summary>
    public void ResolveColourInto(RenderTarget target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlExtras.ReadFramebuffer, Framebuffer);
        Rlgl.BindFramebuffer(GlExtras.DrawFramebuffer, target.Framebuffer);
        GlExtras.BlitTo(Width, Height, 0, 0, target.Width, target.Height, GlExtras.ColorBufferBit);
        Rlgl.BindFramebuffer(GlExtras.Framebuffer, 0);
    }

    private void Release()
    {
        if (Framebuffer == 0)
            return;
        GlExtras.DeleteRenderbuffer(colour);
        GlExtras.DeleteRenderbuffer(depth);
        Rlgl.UnloadFramebuffer(Framebuffer);
        // Zeroing the ids makes a repeated Release or Dispose do nothing.
        Framebuffer = colour = depth = 0;
    }

    public void Dispose() => Release();
}
