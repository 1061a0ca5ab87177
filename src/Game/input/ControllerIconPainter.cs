/*
 * Draws a controller icon into a new square texture in two passes. Paint first colours each pixel
 * by its signed distance to the shape's outline, then lays the glyph over it, overwriting what is
 * there. DrawGlyph turns a lone symbol character into a region test for Fill and draws other text
 * from the bitmap font. Shapes and symbols work in icon units, −1 to 1 across the texture with y
 * up, while font glyphs are placed in whole pixels.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Input;

/// <summary>Paints a <see cref="ControllerIcon"/>: its outline by distance, its glyph from a small bitmap font.</summary>
internal static class ControllerIconPainter
{
    /// <summary>
    /// Outlines and symbols scale with this size, but the font scales in DrawGlyph are whole pixels
    /// chosen to fit 48, so a change here alters the glyphs' relative size.
    /// </summary>
    public const int Size = 48;

    /// <summary>
    /// Face colour of the shapes other than Disc, slightly see-through.
    /// </summary>
    private static readonly Color Dark = new(0.12f, 0.12f, 0.14f, 0.92f);

    // 5 × 7 glyphs, one string of five bits per row, top row first.
    private static readonly Dictionary<char, string[]> Font = new()
    {
        ['A'] = ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
        ['B'] = ["11110", "10001", "10001", "11110", "10001", "10001", "11110"],
        ['C'] = ["01111", "10000", "10000", "10000", "10000", "10000", "01111"],
        ['D'] = ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
        ['E'] = ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
        ['F'] = ["11111", "10000", "10000", "11110", "10000", "10000", "10000"],
        ['G'] = ["01111", "10000", "10000", "10111", "10001", "10001", "01111"],
        ['H'] = ["10001", "10001", "10001", "11111", "10001", "10001", "10001"],
        ['I'] = ["01110", "00100", "00100", "00100", "00100", "00100", "01110"],
        ['J'] = ["00111", "00010", "00010", "00010", "00010", "10010", "01100"],
        ['K'] = ["10001", "10010", "10100", "11000", "10100", "10010", "10001"],
        ['L'] = ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
        ['M'] = ["10001", "11011", "10101", "10101", "10001", "10001", "10001"],
        ['N'] = ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
        ['O'] = ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
        ['P'] = ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
        ['Q'] = ["01110", "10001", "10001", "10001", "10101", "10010", "01101"],
        ['R'] = ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
        ['S'] = ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
        ['T'] = ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
        ['U'] = ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
        ['V'] = ["10001", "10001", "10001", "10001", "10001", "01010", "00100"],
        ['W'] = ["10001", "10001", "10001", "10101", "10101", "10101", "01010"],
        ['X'] = ["10001", "10001", "01010", "00100", "01010", "10001", "10001"],
        ['Y'] = ["10001", "10001", "01010", "00100", "00100", "00100", "00100"],
        ['Z'] = ["11111", "00001", "00010", "00100", "01000", "10000", "11111"],
        ['0'] = ["01110", "10001", "10011", "10101", "11001", "10001", "01110"],
        ['1'] = ["00100", "01100", "00100", "00100", "00100", "00100", "01110"],
        ['2'] = ["01110", "10001", "00001", "00010", "00100", "01000", "11111"],
        ['3'] = ["11110", "00001", "00001", "01110", "00001", "00001", "11110"],
        ['4'] = ["00010", "00110", "01010", "10010", "11111", "00010", "00010"],
        ['5'] = ["11111", "10000", "11110", "00001", "00001", "10001", "01110"],
        ['6'] = ["00110", "01000", "10000", "11110", "10001", "10001", "01110"],
        ['7'] = ["11111", "00001", "00010", "00100", "01000", "01000", "01000"],
        ['8'] = ["01110", "10001", "10001", "01110", "10001", "10001", "01110"],
        ['9'] = ["01110", "10001", "10001", "01111", "00001", "00010", "01100"],
        ['+'] = ["00000", "00100", "00100", "11111", "00100", "00100", "00000"],
        ['-'] = ["00000", "00000", "00000", "11111", "00000", "00000", "00000"],
    };

    /// <summary>
    /// Makes a new texture on each call. ControllerIcon.Texture keeps the first one, so changing
    /// the icon's shape, colour or glyph after that does not repaint it.
    /// </summary>
    public static Texture2D Paint(ControllerIcon icon)
    {
        var tex = new Texture2D(Size, Size) { Name = "Icon " + icon.shape + " " + icon.glyph, FilterMode = FilterMode.Bilinear, Repeat = false };
        var ink = icon.color;
        bool filled = icon.shape is ControllerIconShape.Disc;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Centre of the texel, −1…1, y up.
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
                float d = Outline(icon.shape, p);
                Color c = Color.Clear;
                if (d < 0f)
                    c = filled ? ink : Dark;
                // Unfilled shapes get a rim in the icon's colour just inside the edge. One unit is
                // 24 pixels, so 0.12 is nearly 3 pixels.
                if (d is > -0.12f and < 0f && !filled)
                    c = ink;
                // Shades the trigger towards its top: no change at or below the middle, 20 %
                // towards black at p.Y = 0.5.
                if (icon.shape == ControllerIconShape.Trigger && d < 0f)
                    c = Color.Lerp(c, Color.Black, Math.Clamp(p.Y * 0.4f, 0f, 0.4f));
                tex.SetPixel(x, y, c.ToColor32());
            }
        }
        // A disc is already filled with the icon's colour, so its glyph must be white to show; the
        // dark faces take the icon's colour.
        var glyphInk = filled ? Color.White : ink;
        // A stick without a glyph gets a centre dot of radius 0.3, about 7 pixels.
        if (icon.shape == ControllerIconShape.Stick && icon.glyph.Length == 0)
            Fill(tex, p => p.Length() < 0.3f, glyphInk);
        // Bars and blocks are too low for the large glyphs the round faces take.
        bool round = icon.shape is ControllerIconShape.Disc or ControllerIconShape.Ring or ControllerIconShape.Stick;
        DrawGlyph(tex, icon.glyph, glyphInk, round ? 4 : 2);
        tex.Apply();
        return tex;
    }

    // Signed distance (negative inside) of the outline, in icon units.
    private static float Outline(ControllerIconShape shape, Vector2 p) => shape switch
    {
        ControllerIconShape.Pill => RoundBox(p, new Vector2(0.94f, 0.6f), 0.5f),
        ControllerIconShape.Trigger => RoundBox(p, new Vector2(0.62f, 0.92f), 0.4f),
        ControllerIconShape.DPad => MathF.Min(RoundBox(p, new Vector2(0.34f, 0.94f), 0.1f), RoundBox(p, new Vector2(0.94f, 0.34f), 0.1f)),
        _ => p.Length() - 0.94f,
    };

    /// <summary>
    /// half is the full half-size including the rounded corners, so r must not exceed its smaller
    /// side. For the trigger at p = (0.62, 0), q is (0.4, −0.52) and the result 0.4 + 0 − 0.4 = 0,
    /// exactly on the edge; at the centre it is −0.22 − 0.4 = −0.62.
    /// </summary>
    private static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static void DrawGlyph(Texture2D tex, string glyph, Color ink, int largest)
    {
        if (glyph.Length == 0)
            return;
        // Symbols are sized in icon units, so they ignore the largest scale. In a longer text a
        // symbol has no font entry and leaves a blank cell.
        if (glyph.Length == 1 && Symbol(glyph[0]) is { } symbol)
        {
            Fill(tex, symbol, ink);
            return;
        }
        // Characters past the third are dropped.
        int n = Math.Min(glyph.Length, 3);
        // Longer texts shrink to fit: three characters at scale 2 are 34 pixels wide, two at scale
        // 3 are 33, and one at scale 4 is 20.
        int scale = Math.Min(largest, n == 1 ? 4 : n == 2 ? 3 : 2);
        // Five columns per character plus one blank column between neighbours, matching the step
        // of 6 × scale used for x0.
        int width = n * 5 * scale + (n - 1) * scale;
        int left = (Size - width) / 2;
        int bottom = (Size - 7 * scale) / 2;
        var c = ink.ToColor32();
        for (int i = 0; i < n; i++)
        {
            // Lower-case letters use the capitals; an unknown character is skipped but keeps its
            // space.
            if (!Font.TryGetValue(char.ToUpperInvariant(glyph[i]), out var rows))
                continue;
            int x0 = left + i * 6 * scale;
            for (int row = 0; row < 7; row++)
                for (int col = 0; col < 5; col++)
                    if (rows[row][col] == '1')
                        for (int sy = 0; sy < scale; sy++)
                            for (int sx = 0; sx < scale; sx++)
                                tex.SetPixel(x0 + col * scale + sx, bottom + (6 - row) * scale + sy, c);
        }
    }

    // The face-button symbols, as regions of the icon.
    private static Func<Vector2, bool>? Symbol(char c) => c switch
    {
        '×' => static p => MathF.Abs(MathF.Abs(p.X) - MathF.Abs(p.Y)) < 0.14f && MathF.Abs(p.X) < 0.45f,
        '○' => static p => MathF.Abs(p.Length() - 0.4f) < 0.08f,
        '□' => static p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) is > 0.28f and < 0.42f,
        '△' => static p => MathF.Abs(Triangle(p)) < 0.07f,
        _ => null,
    };

    /// <summary>
    /// Signed distance to the triangle's edge, negative inside; the △ symbol takes its absolute
    /// value to draw a line of even width. p is a copy, so reworking it here does not affect the
    /// caller.
    /// </summary>
    private static float Triangle(Vector2 p)
    {
        // Equilateral, pointing up, centred slightly low.
        const float k = 1.7320508f;
        // Moves the triangle's centre to y = −0.1, which puts its base near −0.34 and its tip near
        // 0.39, roughly balanced about the icon's middle.
        p.Y += 0.1f;
        // Folds the left half onto the right and moves the origin to the base's right corner, 0.42
        // being half the side; the next line brings the base to y = 0.
        p.X = MathF.Abs(p.X) - 0.42f;
        p.Y = p.Y + 0.42f / k;
        // Points nearer the slanted side are mirrored across the corner's bisector, so one
        // distance to the base serves all three sides.
        if (p.X + k * p.Y > 0f)
            p = new Vector2(p.X - k * p.Y, -k * p.X - p.Y) / 2f;
        // Subtracts the nearest point of the base, which runs from −0.84 to 0; beyond its ends the
        // distance is to the corner.
        p.X -= Math.Clamp(p.X, -0.84f, 0f);
        return -p.Length() * MathF.Sign(p.Y);
    }

    /// <summary>
    /// Tests the same texel centres as Paint, so regions line up with the outline; keep the two
    /// mappings alike. Pixels outside the region keep their colour.
    /// </summary>
    private static void Fill(Texture2D tex, Func<Vector2, bool> inside, Color ink)
    {
        var c = ink.ToColor32();
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (inside(new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f)))
                    tex.SetPixel(x, y, c);
    }
}
