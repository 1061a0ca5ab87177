using System.Numerics;
using Kavel.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Color = Kavel.Engine.Color;

namespace Kavel.Engine.Raylib.Rendering;

/// <summary>The fonts text is drawn with (regular, bold, italic, bold italic) and their metrics.</summary>
/// <remarks>
/// Loads a TrueType family from the content folder ("content/Fonts") or the system's DejaVu Sans,
/// rasterised large with mipmaps so it stays crisp from small labels to titles. Without any font
/// file it falls back to raylib's built-in font and draws bold by overprinting.
/// </remarks>
internal sealed unsafe class FontSet : IFontMetrics, IDisposable
{
    private const int RasterSize = 64;
    private readonly Font[] fonts = new Font[4];
    private readonly bool[] owned = new bool[4];

    /// <summary>True when a real bold face was loaded (otherwise bold is faked).</summary>
    public bool HasBold { get; private set; }

    public void Load()
    {
        string[] dirs =
        [
            Path.Combine(AppContext.BaseDirectory, "content", "Fonts"),
            "/usr/share/fonts/truetype/dejavu",
            "/usr/share/fonts/TTF",
            "/usr/share/fonts/dejavu",
        ];
        string[][] names =
        [
            ["Regular.ttf", "DejaVuSans.ttf"],
            ["Bold.ttf", "DejaVuSans-Bold.ttf"],
            ["Italic.ttf", "DejaVuSans-Oblique.ttf"],
            ["BoldItalic.ttf", "DejaVuSans-BoldOblique.ttf"],
        ];
        // Latin-1, the French ligatures and the quotes and marks our languages use.
        var codepoints = new List<int>();
        for (int c = 32; c < 256; c++)
            if (c < 127 || c >= 160)
                codepoints.Add(c);
        codepoints.AddRange([0x152, 0x153, 0x201A, 0x201E, 0x2039, 0x203A, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193]);
        var cps = codepoints.ToArray();
        for (int i = 0; i < 4; i++)
        {
            string? path = null;
            foreach (var d in dirs)
                foreach (var n in names[i])
                    if (path is null && File.Exists(Path.Combine(d, n)))
                        path = Path.Combine(d, n);
            if (path is not null)
            {
                var f = RL.LoadFontEx(path, RasterSize, cps, cps.Length);
                if (RL.IsFontValid(f) && f.Texture.Id != 0)
                {
                    RL.GenTextureMipmaps(ref f.Texture);
                    RL.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                    fonts[i] = f;
                    owned[i] = true;
                    continue;
                }
            }
            fonts[i] = i == 0 ? RL.GetFontDefault() : fonts[i & 1] is { Texture.Id: not 0 } ? fonts[i & 1] : fonts[0];
        }
        HasBold = owned[1];
        if (!owned[0])
            Log.Warning("FontSet :: no TrueType font found; using the built-in pixel font");
    }

    /// <summary>The face for a style.</summary>
    public Font Get(bool bold, bool italic) => fonts[(bold ? 1 : 0) | (italic ? 2 : 0)];

    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        var font = Get(bold, false);
        float scale = size / font.BaseSize;
        float w = 0;
        foreach (char c in text)
            w += Advance(font, c) * scale;
        return w;
    }

    public float LineHeight(float size) => size * 1.2f;

    /// <summary>Advance of one character in font pixels at the font's base size.</summary>
    public static float Advance(Font font, int codepoint)
    {
        int i = RL.GetGlyphIndex(font, codepoint);
        float adv = font.Glyphs[i].AdvanceX;
        return adv != 0 ? adv : font.Recs[i].Width;
    }

    /// <summary>Draws one line of text at <paramref name="position"/> (top left, pixels), returning the pen's x after it.</summary>
    public float DrawRun(ReadOnlySpan<char> text, Vector2 position, float size, bool bold, bool italic, Raylib_cs.Color color)
    {
        var font = Get(bold, italic);
        bool fakeBold = bold && !HasBold;
        float scale = size / font.BaseSize;
        float x = position.X;
        foreach (char c in text)
        {
            if (c != ' ' && c != '\t')
            {
                RL.DrawTextCodepoint(font, c, new Vector2(x, position.Y), size, color);
                if (fakeBold)
                    RL.DrawTextCodepoint(font, c, new Vector2(x + MathF.Max(1, size / 24f), position.Y), size, color);
            }
            x += Advance(font, c) * scale;
        }
        return x;
    }

    /// <summary>
    /// Draws laid-out text with its top left at <paramref name="origin"/> (pixels): a soft shadow
    /// first when <paramref name="shadowAlpha"/> is above 0, then each piece in its run's style.
    /// </summary>
    /// <param name="color">Colour of runs without a colour tag; its alpha fades tagged runs too.</param>
    /// <param name="bold">Bold for every run (a run's own tag adds bold to its part).</param>
    /// <param name="italic">Italic for every run.</param>
    /// <param name="shadowOffset">Shadow offset in pixels, y down.</param>
    /// <param name="shadowAlpha">Shadow opacity at full <paramref name="color"/> alpha, 0 to 1.</param>
    public void DrawPlaced(ReadOnlySpan<char> text, IReadOnlyList<TextStyleRun> runs, List<PlacedText> placed, Vector2 origin,
        Color color, bool bold, bool italic, Vector2 shadowOffset, float shadowAlpha)
    {
        float alpha = Math.Clamp(color.A, 0f, 1f);
        if (shadowAlpha > 0f)
        {
            var shade = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(255 * Math.Clamp(shadowAlpha * alpha, 0f, 1f)));
            for (int i = 0; i < placed.Count; i++)
            {
                var p = placed[i];
                var run = runs[p.Run];
                DrawRun(text.Slice(p.Start, p.Length), origin + shadowOffset + new Vector2(p.X, p.Y), p.Size, run.Bold || bold, run.Italic || italic, shade);
            }
        }
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            var run = runs[p.Run];
            var c = run.HasColor ? run.Color * new Color(1, 1, 1, alpha) : color;
            DrawRun(text.Slice(p.Start, p.Length), origin + new Vector2(p.X, p.Y), p.Size, run.Bold || bold, run.Italic || italic, ToRaylib(c));
        }
    }

    /// <summary>A colour for raylib, each channel clamped to 0…1.</summary>
    public static Raylib_cs.Color ToRaylib(Color c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        for (int i = 0; i < 4; i++)
            if (owned[i])
                RL.UnloadFont(fonts[i]);
        Array.Clear(owned);
    }
}
