/*
 * Paints the UI as immediate raylib calls, walking each enabled root canvas depth first. Draw
 * stores the window size that the y flip depends on, then DrawTree carries the fade down the
 * branch and sets up rotation and clipping around an object's graphic, its children and its
 * selection frame, undoing both before it returns. Graphics go to DrawImage, which picks a texture
 * or a procedural shape, or to DrawText, which lays out again only when its inputs change. The
 * clip stack and the star buffer are shared scratch state, so drawing must stay on the one thread
 * that owns the GL context.
 */
using System.Numerics;
using Kavel.Engine.Raylib.Rendering;
using Kavel.Engine.Rendering;
using Kavel.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Color = Kavel.Engine.Color;
using Image = Kavel.Engine.Ui.Image;
using RColor = Raylib_cs.Color;
using Text = Kavel.Engine.Ui.Text;

namespace Kavel.Engine.Raylib.Ui;

/// <summary>Draws every root canvas over the finished frame: images, shapes and texts in hierarchy order.</summary>
/// <remarks>
/// Canvas rectangles are y up from the bottom left; they are flipped to raylib's top-left window
/// space here. Canvas groups fade whole branches, <see cref="RectMask2D"/> clips by scissor, and
/// the selected widget gets a soft highlight frame. Steady-state frames allocate nothing.
/// </remarks>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontSet fonts;
    /// <summary>
    /// Created here and so disposed here, unlike the font set, which is handed in and left alone by
    /// Dispose.
    /// </summary>
    private readonly GpuTextureCache textures = new();
    private readonly List<Canvas> canvases = new();
    /// <summary>
    /// Window-space clips, each already cut down by those beneath it, so the top one is exactly the
    /// scissor in force. Empty means no scissor.
    /// </summary>
    private readonly Stack<Rect> clips = new();
    /// <summary>
    /// Scratch corners that StarPoints overwrites, reused to avoid an allocation per star.
    /// </summary>
    private readonly Vector2[] star = new Vector2[10];
    private int width, height;
    private long frame;

    public UiRenderer(FontSet fonts) => this.fonts = fonts;

    public void Draw(int width, int height)
    {
        this.width = width;
        this.height = height;
        frame++;
        Canvas.GetRootCanvases(canvases);
        if (canvases.Count == 0)
            return;
        Begin2D();
        clips.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled)
                DrawTree(c.Transform, 1f);
        }
        // Flushes queued geometry first, so that no pending quad still refers to a cached texture
        // when Sweep runs. At 60 frames a second the sweep comes every 5 seconds.
        Rlgl.DrawRenderBatchActive();
        if (frame % 300 == 0)
            textures.Sweep();
    }

    private void Begin2D() => RaylibRenderer.Begin2D(width, height);

    private void DrawTree(Transform t, float parentAlpha)
    {
        // The object's own flag is enough: an inactive ancestor has already ended the walk higher
        // up.
        var obj = t.SceneObject;
        if (!obj.ActiveSelf)
            return;
        float alpha = parentAlpha;
        var group = obj.GetComponent<CanvasGroup>();
        // Fades multiply down the tree: a parent at 0.5 and a group at 0.4 give 0.2, or 0.4 if the
        // group ignores its parents.
        if (group is not null && group.Enabled)
            alpha = (group.ignoreParentGroups ? 1f : parentAlpha) * Math.Clamp(group.alpha, 0f, 1f);
        // Leaving early is fine up to here because nothing has been pushed; after this point a
        // return would leave the matrix or clip stack unbalanced.
        if (alpha <= 0.002f)
            return;
        var rt = obj.GetComponent<RectTransform>();
        // A turn about the forward axis spins the branch about its pivot (drawing only; hits ignore it).
        float angle = rt is not null ? t.LocalEulerAngles.Z : 0f;
        // Angles within 0.01 degrees of 0 or 360 count as unturned, so rounding such as 359.995
        // does not cost a matrix push.
        bool rotated = MathF.Abs(angle) > 0.01f && MathF.Abs(angle - 360f) > 0.01f;
        if (rotated)
        {
            // Moves the pivot to the origin, turns, and moves it back. The pivot is flipped to y
            // down: in a 720 high window, a rect at y 100 with height 50 and pivot 0.5 gives py =
            // 720 - 125 = 595. The angle is negated for the same reason.
            var sr = rt!.ScreenRect;
            float px = sr.X + sr.Width * rt.pivot.X, py = height - (sr.Y + sr.Height * rt.pivot.Y);
            Rlgl.PushMatrix();
            Rlgl.Translatef(px, py, 0f);
            Rlgl.Rotatef(-angle, 0f, 0f, 1f);
            Rlgl.Translatef(-px, -py, 0f);
        }
        var mask = obj.GetComponent<RectMask2D>();
        bool clipped = mask is not null && mask.Enabled && rt is not null;
        // Pushed before the graphic, so the mask also cuts its own object's image and not just the
        // children.
        if (clipped)
            PushClip(ToWindow(rt!.ScreenRect));
        var g = obj.GetComponent<Graphic>();
        if (g is not null && g.IsActiveAndEnabled)
        {
            var r = ToWindow(g.RectTransform.ScreenRect);
            // The rect is already in pixels, but radii, outlines and font sizes are in canvas
            // units and need this factor: a radius of 10 at object scale 1.5 and canvas factor 2
            // becomes 30. The absolute value keeps mirrored objects from getting negative sizes.
            float k = g.RectTransform.RootCanvas?.ScaleFactor ?? 1f;
            float s = MathF.Abs(t.LossyScale.X) * k;
            if (g is Image image)
                DrawImage(image, r, image.DrawColor(alpha), s);
            else if (g is Text text)
                DrawText(text, r, text.DrawColor(alpha), s);
        }
        for (int i = 0; i < t.ChildCount; i++)
            DrawTree(t.GetChild(i), alpha);
        // Drawn after the children so they cannot cover it, yet before the pops, so it turns and
        // clips with the widget.
        if (rt is not null && obj.GetComponent<Selectable>() is { showSelectionFrame: true } sel && sel.IsSelected && sel.IsInteractable())
            DrawSelectionFrame(ToWindow(rt.ScreenRect), alpha, rt.RootCanvas?.ScaleFactor ?? 1f, obj.GetComponent<Image>());
        if (clipped)
            PopClip();
        if (rotated)
            Rlgl.PopMatrix();
    }

    /// <summary>
    /// The rect's top edge becomes its y: in a 720 high window, y 20 with height 50 gives 650.
    /// </summary>
    private Rect ToWindow(Rect r) => new(r.X, height - r.Y - r.Height, r.Width, r.Height);

    private void PushClip(Rect r)
    {
        // Intersecting with the enclosing clip means a nested mask can narrow the visible area but
        // not widen it.
        if (clips.Count > 0)
            r = Intersect(clips.Peek(), r);
        clips.Push(r);
        ApplyClip(r);
    }

    private void PopClip()
    {
        clips.Pop();
        // raylib batches geometry, so what was queued inside this clip must be drawn before the
        // scissor changes, or it would appear under the outer one.
        Rlgl.DrawRenderBatchActive();
        if (clips.Count > 0)
            ApplyClip(clips.Peek());
        else
            RL.EndScissorMode();
    }

    /// <summary>
    /// Scissors take whole pixels: the corner rounds down and the size rounds up, so x 10.6 with
    /// width 20.2 becomes 10 and 21.
    /// </summary>
    private static void ApplyClip(Rect r) =>
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    private static Rect Intersect(Rect a, Rect b)
    {
        // Rects that do not meet give a size of zero, not a negative one: 0..10 against 20..30 has
        // x0 = 20 and x1 = 10, so the width is 0 and nothing shows.
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static RColor ToRl(Color c) => FontSet.ToRaylib(c);

    private static Rectangle Rl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawImage(Image img, Rect r, Color color, float scale)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A <= 0.002f)
            return;
        bool filled = img.type == ImageType.Filled;
        float fill = Math.Clamp(img.fillAmount, 0f, 1f);
        if (filled && fill <= 0f)
            return;
        // A texture replaces the shape, so shadow, corner radius and outline apply to untextured
        // images alone.
        if (img.texture is not null)
        {
            DrawTexture(img, r, color, filled ? fill : 1f);
            return;
        }
        // Drawn first to lie beneath the shape, and left out for a partial fill. A distance of 10
        // pixels moves it 10 down and 3.5 right; its alpha follows the image's fade.
        if (img.shadowDistance > 0f && (!filled || fill >= 1f))
        {
            float d = img.shadowDistance * scale;
            var sr = new Rect(r.X + d * 0.35f, r.Y + d, r.Width, r.Height);
            var sc = new Color(0f, 0f, 0f, img.shadowAlpha * color.A);
            DrawShape(img, sr, sc, scale, soft: true);
        }
        // A straight fill clips the full shape instead of shrinking it, so rounded corners keep
        // their form: at 0.3, a 200 wide bar with origin 0 shows its left 60 pixels.
        if (filled && img.fillMethod != FillMethod.Radial360 && fill < 1f)
        {
            PushClip(FillClip(r, img.fillMethod, img.fillOrigin, fill));
            DrawShape(img, r, color, scale, soft: false);
            PopClip();
        }
        else if (filled && img.fillMethod == FillMethod.Radial360 && fill < 1f)
        {
            var c = r.Center;
            float rad = MathF.Min(r.Width, r.Height) * 0.5f;
            // raylib measures angles clockwise from the right on screen, so -90 is the top. A fill
            // of 0.25 spans -90 to 0 clockwise or -180 to -90 the other way; the lower angle is
            // passed first.
            float start = -90f, sweep = 360f * fill * (img.fillClockwise ? 1f : -1f);
            float a0 = MathF.Min(start, start + sweep), a1 = MathF.Max(start, start + sweep);
            if (img.shape == ImageShape.Circle && img.outlineWidth > 0)
                RL.DrawRing(c, MathF.Max(0, rad - img.outlineWidth * scale), rad, a0, a1, 48, ToRl(color));
            else
                RL.DrawCircleSector(c, rad, a0, a1, 48, ToRl(color));
        }
        else
        {
            DrawShape(img, r, color, scale, soft: false);
        }
    }

    private static Rect FillClip(Rect r, FillMethod method, int origin, float fill)
    {
        if (method == FillMethod.Horizontal)
        {
            float w = r.Width * fill;
            return origin == 0 ? new Rect(r.X, r.Y, w, r.Height) : new Rect(r.XMax - w, r.Y, w, r.Height);
        }
        float h = r.Height * fill;
        // Window space is y down: origin 0 (bottom) keeps the lower part.
        return origin == 0 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
    }

    private void DrawTexture(Image img, Rect r, Color color, float fill)
    {
        var tex = textures.Get(img.texture);
        if (tex.Id == 0)
            return;
        var dest = r;
        if (img.preserveAspect && tex.Width > 0 && tex.Height > 0)
        {
            // Fits the picture inside the rect and centres it: a square texture in a 200x100 rect
            // is drawn 100 wide, 50 in from the left.
            float aspect = (float)tex.Width / tex.Height;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                dest = new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / aspect;
                dest = new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
            }
        }
        // Source and target shrink by the same fraction, so a partial fill crops the picture and
        // does not squash it. Images that are not filled arrive with fill 1, which makes both
        // factors 1.
        var src = new Rectangle(0, 0, tex.Width * (img.fillMethod == FillMethod.Horizontal ? fill : 1f), tex.Height * (img.fillMethod == FillMethod.Vertical ? fill : 1f));
        var d = new Rectangle(dest.X, dest.Y, dest.Width * (img.fillMethod == FillMethod.Horizontal ? fill : 1f), dest.Height * (img.fillMethod == FillMethod.Vertical ? fill : 1f));
        RL.DrawTexturePro(tex, src, d, Vector2.Zero, 0f, ToRl(color));
    }

    /// <summary>
    /// The soft flag marks the shadow pass; its one effect is to leave out outlines.
    /// </summary>
    private void DrawShape(Image img, Rect r, Color color, float scale, bool soft)
    {
        var c = ToRl(color);
        var center = r.Center;
        float side = MathF.Min(r.Width, r.Height);
        float stroke = MathF.Max(1.5f, side * img.strokeWidth);
        switch (img.shape)
        {
            case ImageShape.Rectangle:
            {
                // raylib wants roundness as a share of the shorter side: radius 10 on a side of 40
                // gives 0.5. Capping the radius at half the side keeps it at 1 or less, a full
                // pill.
                float radius = MathF.Min(img.cornerRadius * scale, side * 0.5f);
                float roundness = side > 0 ? radius * 2f / side : 0f;
                if (roundness > 0.001f)
                    RL.DrawRectangleRounded(Rl(r), roundness, 10, c);
                else
                    RL.DrawRectangleRec(Rl(r), c);
                if (!soft && img.outlineWidth > 0f)
                {
                    float w = img.outlineWidth * scale;
                    var oc = ToRl(img.outlineColor * new Color(1, 1, 1, color.A));
                    if (roundness > 0.001f)
                        RL.DrawRectangleRoundedLinesEx(Inset(r, w * 0.5f), roundness, 10, w, oc);
                    else
                        RL.DrawRectangleLinesEx(Rl(r), w, oc);
                }
                break;
            }
            case ImageShape.Circle:
                if (!soft && img.outlineWidth > 0f && img.color.A <= 0.01f)
                    RL.DrawRing(center, side * 0.5f - img.outlineWidth * scale, side * 0.5f, 0, 360, 48, ToRl(img.outlineColor * new Color(1, 1, 1, color.A)));
                else
                {
                    RL.DrawCircleV(center, side * 0.5f, c);
                    if (!soft && img.outlineWidth > 0f)
                        RL.DrawRing(center, side * 0.5f - img.outlineWidth * scale, side * 0.5f, 0, 360, 48, ToRl(img.outlineColor * new Color(1, 1, 1, color.A)));
                }
                break;
            case ImageShape.Star:
                DrawStar(center, side * 0.5f, c);
                if (!soft && img.outlineWidth > 0f)
                    DrawStarOutline(center, side * 0.5f, img.outlineWidth * scale, ToRl(img.outlineColor * new Color(1, 1, 1, color.A)));
                break;
            case ImageShape.Check:
            {
                var a = center + new Vector2(-0.36f, 0.02f) * side;
                var b = center + new Vector2(-0.1f, 0.28f) * side;
                var e = center + new Vector2(0.38f, -0.3f) * side;
                RL.DrawLineEx(a, b, stroke, c);
                RL.DrawLineEx(b, e, stroke, c);
                // A dot at the corner fills the notch that two square-ended lines leave where they
                // meet.
                RL.DrawCircleV(b, stroke * 0.5f, c);
                break;
            }
            case ImageShape.Cross:
            {
                float h = side * 0.32f;
                RL.DrawLineEx(center + new Vector2(-h, -h), center + new Vector2(h, h), stroke, c);
                RL.DrawLineEx(center + new Vector2(-h, h), center + new Vector2(h, -h), stroke, c);
                break;
            }
            case ImageShape.Pause:
            {
                // The gap is measured from the centre to each bar, so the bars stand twice that
                // apart: for a side of 100 they cover -32 to -12 and 12 to 32.
                float bw = side * 0.2f, bh = side * 0.62f, gap = side * 0.12f;
                RL.DrawRectangleRounded(new Rectangle(center.X - gap - bw, center.Y - bh * 0.5f, bw, bh), 0.5f, 6, c);
                RL.DrawRectangleRounded(new Rectangle(center.X + gap, center.Y - bh * 0.5f, bw, bh), 0.5f, 6, c);
                break;
            }
            case ImageShape.Restart:
            {
                float outer = side * 0.38f, inner = outer - stroke;
                // An open ring with an arrow head at its upper end.
                RL.DrawRing(center, inner, outer, -40f, 250f, 40, c);
                // The ring runs from -40 to 250 degrees and leaves 70 open. The arrow's base
                // straddles the ring's middle radius at -40, and its point goes against dir, the
                // way angles grow, so it reaches into the opening.
                float a = -40f * MathF.PI / 180f;
                var tip = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (inner + outer) * 0.5f;
                var dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
                var normal = new Vector2(MathF.Cos(a), MathF.Sin(a));
                float head = stroke * 1.6f;
                DrawTri(tip + normal * head, tip - normal * head, tip - dir * head * 1.3f, c);
                break;
            }
            case ImageShape.Play:
            {
                float h = side * 0.36f;
                DrawTri(center + new Vector2(-h * 0.8f, -h), center + new Vector2(-h * 0.8f, h), center + new Vector2(h, 0), c);
                break;
            }
            case ImageShape.ChevronDown:
            {
                float h = side * 0.28f;
                RL.DrawLineEx(center + new Vector2(-h, -h * 0.45f), center + new Vector2(0, h * 0.55f), stroke, c);
                RL.DrawLineEx(center + new Vector2(0, h * 0.55f), center + new Vector2(h, -h * 0.45f), stroke, c);
                RL.DrawCircleV(center + new Vector2(0, h * 0.55f), stroke * 0.5f, c);
                break;
            }
        }
    }

    private static Rectangle Inset(Rect r, float d) => new(r.X + d, r.Y + d, MathF.Max(0, r.Width - 2 * d), MathF.Max(0, r.Height - 2 * d));

    private static void DrawTri(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        // raylib wants counter-clockwise order as seen on screen (y down).
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // Callers may pass corners in either order. For (0,0), (1,0), (0,1) the cross product is
        // 1, which is clockwise with y down, so two corners swap; otherwise back-face culling
        // would hide the triangle.
        if (cross > 0)
            (b, c) = (c, b);
        RL.DrawTriangle(a, b, c, color);
    }

    private void StarPoints(Vector2 center, float radius)
    {
        for (int i = 0; i < 10; i++)
        {
            // Corners start at the top and step 36 degrees, with even ones on the full radius and
            // odd ones at 0.45 of it: 50 and 22.5 for a radius of 50.
            float a = (-90f + i * 36f) * MathF.PI / 180f;
            float rr = i % 2 == 0 ? radius : radius * 0.45f;
            star[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
    }

    private void DrawStar(Vector2 center, float radius, RColor c)
    {
        StarPoints(center, radius);
        // Fans out from the centre; the modulo closes the shape by joining corner 9 to corner 0.
        for (int i = 0; i < 10; i++)
            DrawTri(center, star[i], star[(i + 1) % 10], c);
    }

    private void DrawStarOutline(Vector2 center, float radius, float width, RColor c)
    {
        // Pulled in by half the line width so the tips stay within the star: radius 50 and width 4
        // put the path at 48, and the joint dots reach 50.
        StarPoints(center, radius - width * 0.5f);
        for (int i = 0; i < 10; i++)
        {
            RL.DrawLineEx(star[i], star[(i + 1) % 10], width, c);
            RL.DrawCircleV(star[i], width * 0.5f, c);
        }
    }

    private void DrawSelectionFrame(Rect r, float alpha, float scale, Image? image)
    {
        // Swings between 0.5 and 1 about every 1.26 seconds, using unscaled time.
        float pulse = 0.75f + 0.25f * MathF.Sin((float)Time.UnscaledTime * 5f);
        float pad = 4f * scale, w = MathF.Max(2f, 3f * scale);
        var outer = new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        float side = MathF.Min(outer.Width, outer.Height);
        // Adding the padding keeps the frame's corners concentric with the image's: radius 12 plus
        // 4 gives 16, which on a 48 pixel side is a roundness of 0.67.
        float radius = image is { shape: ImageShape.Rectangle } ? image.cornerRadius * scale + pad : image is { shape: ImageShape.Circle } ? side * 0.5f : 6f * scale;
        float roundness = side > 0 ? Math.Clamp(radius * 2f / side, 0f, 1f) : 0f;
        var color = ToRl(new Color(1f, 0.8f, 0.25f, alpha * pulse));
        RL.DrawRectangleRoundedLinesEx(Rl(outer), roundness, 10, w, color);
    }

    private void DrawText(Text text, Rect r, Color color, float scale)
    {
        var span = text.PlainSpan;
        if (span.Length == 0 || color.A <= 0.002f || r.Width <= 0)
            return;
        float size = text.fontSize * scale;
        // Holds what the layout depends on. Position and colour are absent because glyphs are
        // placed relative to the rect's corner and tinted when drawn. Version stands for the
        // characters and runs, so an edit that left it unchanged would keep the old layout.
        var key = (text.Version, r.Width, r.Height, size, text.alignment, text.wordWrap, text.Bold);
        if (text.LayoutKey != key)
        {
            TextLayout.Layout(span, text.Runs, size, r.Width, r.Height, text.alignment, text.wordWrap, BoldAware(text.Bold), text.Placed);
            text.LayoutKey = key;
        }
        // The shadow offset grows with the font but stays at least a pixel down: size 28 gives 2
        // down and 1.2 right. Zero opacity turns the shadow off.
        float off = MathF.Max(1f, size / 14f);
        fonts.DrawPlaced(span, text.Runs, text.Placed, new Vector2(r.X, r.Y), color, text.Bold, text.Italic,
            new Vector2(off * 0.6f, off), text.shadow ? 160f / 255f : 0f);
    }

    /// <summary>
    /// The bold wrapper is built on first use and kept, so later bold layouts allocate no new one.
    /// </summary>
    private IFontMetrics BoldAware(bool bold) => bold ? boldMetrics ??= new BoldMetrics(fonts) : fonts;

    private BoldMetrics? boldMetrics;

    /// <summary>Measures every run bold, for texts whose whole style is bold.</summary>
    private sealed class BoldMetrics(FontSet fonts) : IFontMetrics
    {
        /// <summary>
        /// Ignores the run's own bold flag, because the whole text is drawn bold and narrower
        /// measurements would break lines too late.
        /// </summary>
        public float Measure(ReadOnlySpan<char> text, float size, bool bold) => fonts.Measure(text, size, true);

        public float LineHeight(float size) => fonts.LineHeight(size);
    }

    public void Dispose() => textures.Dispose();
}
