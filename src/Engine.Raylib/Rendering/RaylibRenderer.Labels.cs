using System.Numerics;
using Kavel.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Material = Kavel.Engine.Rendering.Material;
using Color = Kavel.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Kavel.Engine.Raylib.Rendering;

internal sealed partial class RaylibRenderer
{
    private readonly List<Label> labelOrder = new();

    private void DrawLabels(int width, int height)
    {
        var labels = RenderRegistry.Labels;
        if (labels.Count == 0)
            return;
        labelOrder.Clear();
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            int at = labelOrder.Count;
            while (at > 0 && labelOrder[at - 1].SortingOrder > l.SortingOrder)
                at--;
            labelOrder.Insert(at, l);
        }
        float fontScale = Label.FontScale(height);
        for (int i = 0; i < labelOrder.Count; i++)
            DrawLabel(labelOrder[i], width, height, fontScale);
    }

    private void DrawLabel(Label label, int width, int height, float fontScale)
    {
        var rect = label.ScreenRect(width, height);
        if (label.BackgroundColor.A > 0)
            RL.DrawRectangleRec(new Raylib_cs.Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(label.BackgroundColor));
        if (label.PlainText.Length == 0)
            return;
        float size = label.FontSize * fontScale;
        var key = (label.Version, width, height, size, label.Alignment, label.WordWrap, label.Rect);
        if (label.LayoutKey != key)
        {
            TextLayout.Layout(label.PlainText, label.Runs, size, rect.Width, rect.Height, label.Alignment, label.WordWrap, fonts, label.Placed);
            label.LayoutKey = key;
        }
        var runs = label.Runs;
        var placed = label.Placed;
        var text = label.PlainText.AsSpan();
        if (label.Shadow)
        {
            float off = MathF.Max(1f, size / 16f);
            var shadowColor = new RColor((byte)0, (byte)0, (byte)0, (byte)(150 * Math.Clamp(label.Color.A, 0f, 1f)));
            for (int i = 0; i < placed.Count; i++)
            {
                var p = placed[i];
                var run = runs[p.Run];
                fonts.DrawRun(text.Slice(p.Start, p.Length), new Vector2(rect.X + p.X + off, rect.Y + p.Y + off), p.Size, run.Bold, run.Italic, shadowColor);
            }
        }
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            var run = runs[p.Run];
            var color = run.HasColor ? run.Color : label.Color;
            fonts.DrawRun(text.Slice(p.Start, p.Length), new Vector2(rect.X + p.X, rect.Y + p.Y), p.Size, run.Bold, run.Italic, ToRaylib(color));
        }
    }

    private static RColor ToRaylib(Color c)
    {
        var b = c.ToColor32();
        return new RColor(b.R, b.G, b.B, b.A);
    }
}
