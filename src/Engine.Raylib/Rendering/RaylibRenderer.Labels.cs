/*
 * Draws screen labels and images on top of the rendered picture. DrawOverlay sorts the registered
 * elements into a reused list and hands each one to DrawLabel or DrawImage, which turn its screen
 * rectangle into raylib calls. Text layout is cached on the label itself and redone only when its
 * key changes.
 */
using System.Numerics;
using Kavel.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Material = Kavel.Engine.Rendering.Material;
using Color = Kavel.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Kavel.Engine.Raylib.Rendering;

internal sealed partial class RaylibRenderer
{
    private readonly List<ScreenElement> overlayOrder = new();

    /// <summary>Labels and images over the finished frame, in sorting order (stable for equal orders).</summary>
    private void DrawOverlay(int width, int height)
    {
        var elements = RenderRegistry.ScreenElements;
        if (elements.Count == 0)
            return;
        overlayOrder.Clear();
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            // Insertion sort from the back. The strict comparison stops at equal orders, which
            // keeps them in registry order: A2, B1, C1 becomes B1, C1, A2.
            int at = overlayOrder.Count;
            while (at > 0 && overlayOrder[at - 1].SortingOrder > e.SortingOrder)
                at--;
            overlayOrder.Insert(at, e);
        }
        float fontScale = ScreenElement.FontScale(height);
        for (int i = 0; i < overlayOrder.Count; i++)
        {
            if (overlayOrder[i] is Label label)
                DrawLabel(label, width, height, fontScale);
            else if (overlayOrder[i] is ScreenImage image)
                DrawImage(image, width, height);
        }
    }

    private void DrawImage(ScreenImage image, int width, int height)
    {
        if (image.Color.A <= 0)
            return;
        var rect = image.FittedRect(image.ScreenRect(width, height));
        var dest = new Raylib_cs.Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        // Without a texture the image is a plain filled rectangle in its colour.
        if (image.Texture is null)
        {
            RL.DrawRectangleRec(dest, ToRaylib(image.Color));
            return;
        }
        var tex = textures.Get(image.Texture);
        // Fractions of the texture, scaled to pixels below: (0.5, 0, 0.5, 1) on a 64×32 texture
        // gives x 32, y 0, width 32, height -32.
        var uv = image.UvRect;
        // Texture rows run bottom-up (v up); a negative source height flips them upright on screen.
        var source = new Raylib_cs.Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, -uv.Height * tex.Height);
        RL.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, ToRaylib(image.Color));
    }

    private void DrawLabel(Label label, int width, int height, float fontScale)
    {
        var rect = label.ScreenRect(width, height);
        // Drawn before the empty-text check, so a label without text can still serve as a coloured
        // panel.
        if (label.BackgroundColor.A > 0)
            RL.DrawRectangleRec(new Raylib_cs.Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(label.BackgroundColor));
        if (label.PlainSpan.Length == 0)
            return;
        float size = label.FontSize * fontScale;
        // Holds the inputs the layout depends on; a new layout input must be added here or labels
        // will show stale positions. Colour and shadow are absent because they are applied at draw
        // time.
        var key = (label.Version, width, height, size, label.Alignment, label.WordWrap, label.Rect);
        if (label.LayoutKey != key)
        {
            // Only the rectangle's size goes in, so placements are relative to its corner, which
            // DrawPlaced receives separately.
            TextLayout.Layout(label.PlainSpan, label.Runs, size, rect.Width, rect.Height, label.Alignment, label.WordWrap, fonts, label.Placed);
            label.LayoutKey = key;
        }
        // One sixteenth of the text size but at least one pixel: size 32 gives 2, size 12 gives 1.
        float off = MathF.Max(1f, size / 16f);
        fonts.DrawPlaced(label.PlainSpan, label.Runs, label.Placed, new Vector2(rect.X, rect.Y), label.Color, false, false,
            new Vector2(off, off), label.Shadow ? 150f / 255f : 0f);
    }

    private static RColor ToRaylib(Color c) => FontSet.ToRaylib(c);
}
