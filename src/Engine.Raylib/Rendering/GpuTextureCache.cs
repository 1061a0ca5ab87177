/*
 * Keeps GPU textures in step with engine textures. Get finds or creates an entry through a weak
 * table and uploads again when the texture's version has moved; the parallel list lets Sweep and
 * Dispose unload the GPU side after the engine texture is gone. The white fallback is read from
 * raylib on construction, so the GL context must exist by then.
 */
using System.Runtime.CompilerServices;
using Kavel.Engine.Rendering;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;
using Texture2D = Kavel.Engine.Rendering.Texture2D;

namespace Kavel.Engine.Raylib.Rendering;

/// <summary>GPU copies of engine textures, uploaded on first use and when a texture's version moves.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public int Version = -1;
        public RTexture Texture;
    }

    private readonly ConditionalWeakTable<Texture2D, Entry> table = new();
    private readonly List<(WeakReference<Texture2D> Texture, Entry Entry)> all = new();

    /// <summary>raylib's 1×1 white texture, for untextured materials.</summary>
    public RTexture White { get; } = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// A version change unloads the old GPU texture, so a struct returned earlier then names a dead
    /// id; ask again for each use instead of storing it. Null yields White, which is not in the
    /// list and so is never unloaded here.
    /// </summary>
    public RTexture Get(Texture2D? texture)
    {
        if (texture is null)
            return White;
        if (!table.TryGetValue(texture, out var e))
        {
            e = new Entry();
            table.Add(texture, e);
            all.Add((new WeakReference<Texture2D>(texture), e));
        }
        if (e.Version != texture.Version)
        {
            // Id 0 means nothing has been uploaded for this entry yet.
            if (e.Texture.Id != 0)
                Raylib_cs.Raylib.UnloadTexture(e.Texture);
            e.Texture = Upload(texture);
            e.Version = texture.Version;
        }
        return e.Texture;
    }

    /// <summary>Uploads a texture outside the cache (the caller unloads it).</summary>
    public static RTexture Upload(Texture2D t)
    {
        uint id;
        // Pins the pixels while the native call copies them. They are read as four bytes each, so
        // Width × Height colours must be present.
        fixed (Color32* p = t.Pixels)
            id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new RTexture { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (t.FilterMode == FilterMode.Trilinear)
        {
            // Trilinear filtering blends between mip levels, so the chain must exist first.
            // Passing by reference updates the mip count in the returned struct.
            Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Raylib_cs.Raylib.SetTextureFilter(tex, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        Raylib_cs.Raylib.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    public void Sweep()
    {
        // Backwards, so that removing an item does not skip the one after it.
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Texture.TryGetTarget(out _))
                continue;
            if (all[i].Entry.Texture.Id != 0)
                Raylib_cs.Raylib.UnloadTexture(all[i].Entry.Texture);
            all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, e) in all)
            if (e.Texture.Id != 0)
                Raylib_cs.Raylib.UnloadTexture(e.Texture);
        all.Clear();
    }
}
