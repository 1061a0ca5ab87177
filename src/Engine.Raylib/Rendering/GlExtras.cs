using System.Runtime.InteropServices;

namespace Kavel.Engine.Raylib.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not wrap (multisampled renderbuffers, sized depth textures),
/// reached through the function pointers raylib's own GL loader filled in.
/// </summary>
/// <remarks>
/// Available only where the native library exports its loader's pointers (Linux and macOS builds);
/// elsewhere <see cref="Available"/> is false and drawing falls back to edge smoothing in the post chain.
/// </remarks>
internal static unsafe class GlExtras
{
    public const int Renderbuffer = 0x8D41, Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    public const int ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, Rgba16F = 0x881A, Rgba8 = 0x8058, DepthComponent24 = 0x81A6;
    public const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100;
    public const int MaxSamples = 0x8D57;
    private const int Texture2D = 0x0DE1, DepthComponent = 0x1902, UnsignedInt = 0x1405;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803, Nearest = 0x2600, Linear = 0x2601, ClampToEdge = 0x812F;

    private static delegate* unmanaged[Cdecl]<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged[Cdecl]<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged[Cdecl]<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged[Cdecl]<int, int, int, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged[Cdecl]<int, int, int, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged[Cdecl]<int, uint*, void> genTextures;
    private static delegate* unmanaged[Cdecl]<int, uint, void> bindTexture;
    private static delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, void*, void> texImage2D;
    private static delegate* unmanaged[Cdecl]<int, int, int, void> texParameteri;
    private static delegate* unmanaged[Cdecl]<int, int*, void> getIntegerv;
    private static delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, uint, int, void> blitFramebuffer;
    private static delegate* unmanaged[Cdecl]<void> finish;
    private static delegate* unmanaged[Cdecl]<int, byte*> getString;

    private const int GlRenderer = 0x1F01;

    /// <summary>True when the GL driver rasterises on the CPU (Mesa's llvmpipe, softpipe), where multisampling doubles a frame.</summary>
    public static bool SoftwareRenderer { get; private set; }

    /// <summary>True once <see cref="Load"/> found every function.</summary>
    public static bool Available { get; private set; }

    /// <summary>Looks the functions up; call after the window (and its GL context) exists.</summary>
    public static void Load()
    {
        Available = false;
        SoftwareRenderer = false;
        if (!NativeLibrary.TryLoad(Raylib_cs.Raylib.NativeLibName, typeof(Raylib_cs.Raylib).Assembly, null, out var lib))
            return;
        IntPtr Get(string name)
        {
            if (!NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot))
                return IntPtr.Zero;
            return *(IntPtr*)slot;
        }
        var p = new[]
        {
            Get("glGenRenderbuffers"), Get("glDeleteRenderbuffers"), Get("glBindRenderbuffer"), Get("glRenderbufferStorageMultisample"),
            Get("glFramebufferRenderbuffer"), Get("glGenTextures"), Get("glBindTexture"), Get("glTexImage2D"), Get("glTexParameteri"), Get("glGetIntegerv"),
            Get("glBlitFramebuffer"), Get("glFinish"), Get("glGetString"),
        };
        if (Array.IndexOf(p, IntPtr.Zero) >= 0)
            return;
        genRenderbuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)p[0];
        deleteRenderbuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)p[1];
        bindRenderbuffer = (delegate* unmanaged[Cdecl]<int, uint, void>)p[2];
        renderbufferStorageMultisample = (delegate* unmanaged[Cdecl]<int, int, int, int, int, void>)p[3];
        framebufferRenderbuffer = (delegate* unmanaged[Cdecl]<int, int, int, uint, void>)p[4];
        genTextures = (delegate* unmanaged[Cdecl]<int, uint*, void>)p[5];
        bindTexture = (delegate* unmanaged[Cdecl]<int, uint, void>)p[6];
        texImage2D = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, void*, void>)p[7];
        texParameteri = (delegate* unmanaged[Cdecl]<int, int, int, void>)p[8];
        getIntegerv = (delegate* unmanaged[Cdecl]<int, int*, void>)p[9];
        blitFramebuffer = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, uint, int, void>)p[10];
        finish = (delegate* unmanaged[Cdecl]<void>)p[11];
        getString = (delegate* unmanaged[Cdecl]<int, byte*>)p[12];
        string renderer = Marshal.PtrToStringUTF8((IntPtr)getString(GlRenderer)) ?? "";
        SoftwareRenderer = renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
        Available = true;
    }

    public static int GetInteger(int name)
    {
        int v = 0;
        getIntegerv(name, &v);
        return v;
    }

    /// <summary>A multisampled renderbuffer attached to the framebuffer bound now.</summary>
    public static uint AttachMultisampled(int attachment, int samples, int format, int width, int height)
    {
        uint id;
        genRenderbuffers(1, &id);
        bindRenderbuffer(Renderbuffer, id);
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, id);
        bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    /// <summary>Copies between the bound read and draw framebuffers (nearest filtering, as multisample resolves need).</summary>
    public static void Blit(int width, int height, int dstWidth, int dstHeight, uint mask) =>
        blitFramebuffer(0, 0, width, height, 0, 0, dstWidth, dstHeight, mask, Nearest);

    /// <summary>Copies the read framebuffer's (0, 0, w, h) into the draw framebuffer's rectangle, smoothing when it scales.</summary>
    public static void BlitTo(int width, int height, int dstX, int dstY, int dstWidth, int dstHeight, uint mask)
    {
        bool scales = width != dstWidth || height != dstHeight;
        blitFramebuffer(0, 0, width, height, dstX, dstY, dstX + dstWidth, dstY + dstHeight, mask, scales && mask == ColorBufferBit ? Linear : Nearest);
    }

    /// <summary>Waits until the driver has finished every command so far (only for timing a frame's stages).</summary>
    public static void Finish() => finish();

    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0)
            deleteRenderbuffers(1, &id);
    }

    /// <summary>A 24-bit depth texture (the size a multisampled depth buffer resolves into).</summary>
    public static uint DepthTexture24(int width, int height)
    {
        uint id;
        genTextures(1, &id);
        bindTexture(Texture2D, id);
        texImage2D(Texture2D, 0, DepthComponent24, width, height, 0, DepthComponent, UnsignedInt, null);
        texParameteri(Texture2D, MinFilter, Nearest);
        texParameteri(Texture2D, MagFilter, Nearest);
        texParameteri(Texture2D, WrapS, ClampToEdge);
        texParameteri(Texture2D, WrapT, ClampToEdge);
        bindTexture(Texture2D, 0);
        return id;
    }
}
