/*
 * Draws the camera-facing particles and the 3D text of a scene as textured quads through raylib's
 * immediate-mode batch. RenderCamera calls DrawParticles and then DrawTextMeshes after the meshes,
 * with depth writes and culling already off. Both use the sprite shader and work out fog on the
 * CPU with GetFog and FogAmount. Text is measured first by MeasureBlock and MeasureLine, then
 * placed glyph by glyph in DrawText3D, so measuring and drawing must use the same sizes and
 * advances.
 */
using System.Numerics;
using Kavel.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Material = Kavel.Engine.Rendering.Material;
using Color = Kavel.Engine.Color;

namespace Kavel.Engine.Raylib.Rendering;

internal sealed unsafe partial class RaylibRenderer
{
    private void DrawParticles(Camera camera, PostProcessLayer? layer)
    {
        var systems = RenderRegistry.ParticleSystems;
        if (systems.Count == 0)
            return;
        var t = camera.Transform;
        var right = t.Right;
        var up = t.Up;
        var camPos = t.Position;
        GetFog(camera, layer, out var fogColor, out var fogParams);
        RL.BeginShaderMode(sprite.Shader);
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            var particles = ps.Particles;
            if (particles.Length == 0 || !camera.DrawsLayer(ps.SceneObject.Layer))
                continue;
            var mat = ps.Material;
            SetSceneBlend(mat.Shader == ShaderKind.Additive);
            var tint = GlMath.Linear4(mat.Color);
            var tex = mat.MainTexture is null ? softDot : textures.Get(mat.MainTexture);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var c = GlMath.Linear4(ps.EvaluateColor(p)) * tint;
                float fog = FogAmount(fogParams, Vector3.Distance(p.Position, camPos)) * fogColor.W;
                // Additive particles fade out through alpha, because mixing in the fog colour
                // would add its light to the picture: fog 0.25 leaves 75 percent of the alpha.
                // Others shift their colour towards the fog and keep their alpha.
                if (mat.Shader == ShaderKind.Additive)
                    c.W *= 1f - fog;
                else
                    c = new Vector4(Vector3.Lerp(new Vector3(c.X, c.Y, c.Z), new Vector3(fogColor.X, fogColor.Y, fogColor.Z), fog), c.W);
                float half = ps.EvaluateSize(p) * 0.5f;
                // Turns the camera's axes by the particle's rotation and scales them to half its
                // size. At rotation 0, ax is right * half and ay is up * half; at a quarter turn
                // ax points up and ay points left.
                float cs = MathF.Cos(p.Rotation) * half, sn = MathF.Sin(p.Rotation) * half;
                var ax = right * cs + up * sn;
                var ay = up * cs - right * sn;
                // Makes room for a whole quad, flushing the batch if four more vertices would not
                // fit.
                Rlgl.CheckRenderBatchLimit(4);
                // Colours are capped at 1 because rlgl stores them as bytes.
                Rlgl.Color4f(MathF.Min(c.X, 1f), MathF.Min(c.Y, 1f), MathF.Min(c.Z, 1f), Math.Clamp(c.W, 0f, 1f));
                Vertex(p.Position - ax - ay, 0, 0);
                Vertex(p.Position + ax - ay, 1, 0);
                Vertex(p.Position + ax + ay, 1, 1);
                Vertex(p.Position - ax + ay, 0, 1);
                RenderStats.Particles++;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Each system is flushed on its own, since the next one may change the blend mode.
            Rlgl.DrawRenderBatchActive();
        }
        RL.EndShaderMode();
    }

    /// <summary>
    /// The texture coordinate has to come first: rlgl attaches the current one to the vertex when
    /// it is issued.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Fog fraction at a distance, before the fog colour's alpha, which callers multiply in. A
    /// negative mode gives 0.
    /// </summary>
    private static float FogAmount(Vector4 fogParams, float distance)
    {
        if (fogParams.X < 0)
            return 0;
        return RenderSettings.FogFactor((FogMode)(int)fogParams.X, distance, fogParams.Y, fogParams.Z, fogParams.W);
    }

    private void DrawTextMeshes(Camera camera, PostProcessLayer? layer)
    {
        var list = RenderRegistry.TextMeshes;
        if (list.Count == 0)
            return;
        GetFog(camera, layer, out var fogColor, out var fogParams);
        var camPos = camera.Transform.Position;
        SetSceneBlend(false);
        RL.BeginShaderMode(sprite.Shader);
        for (int i = 0; i < list.Count; i++)
        {
            var tm = list[i];
            if (tm.PlainSpan.Length == 0 || !camera.DrawsLayer(tm.SceneObject.Layer))
                continue;
            Matrix4x4 world;
            if (tm.FaceCamera)
            {
                var pos = tm.Transform.Position;
                var look = pos - camPos;
                // The limit is squared, so it stands for a distance of 0.0001. Closer than that
                // there is no usable direction to face.
                if (look.LengthSquared() < 1e-8f)
                    continue;
                // Scale, then rotation, then translation, as row vectors need. The view direction
                // replaces the transform's own rotation.
                world = Matrix4x4.CreateScale(tm.Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(MathUtil.LookRotation(look, Vector3.UnitY)) * Matrix4x4.CreateTranslation(pos);
            }
            else
            {
                world = tm.Transform.LocalToWorld;
            }
            // One fog value for the whole text, taken at its origin.
            float fog = FogAmount(fogParams, Vector3.Distance(tm.Transform.Position, camPos)) * fogColor.W;
            DrawText3D(tm, world, fog, fogColor);
        }
        RL.EndShaderMode();
    }

    /// <summary>
    /// Lays text out in a local plane with y up, so lines advance downwards, and moves each corner
    /// through the world matrix. Fog only shifts the colour; alpha stays.
    /// </summary>
    private void DrawText3D(TextMesh tm, in Matrix4x4 world, float fog, Vector4 fogColor)
    {
        var plain = tm.PlainSpan;
        var runs = tm.Runs;
        float lineHeight = tm.LineHeight;
        // Measure lines (in metres) for anchoring and alignment.
        MeasureBlock(plain, runs, lineHeight, out int lines, out float widest);
        float blockW = widest;
        float blockH = lines * lineHeight;
        int h = TextLayout.Horizontal(tm.Anchor), v = TextLayout.Vertical(tm.Anchor);
        // Places the block's top left corner relative to the anchor point. A block 4 wide and 2
        // high anchored at its centre starts at (-2, 1).
        float originX = h == 0 ? 0 : h == 1 ? -blockW * 0.5f : -blockW;
        float originY = v == 0 ? 0 : v == 1 ? blockH * 0.5f : blockH;
        int align = TextLayout.Horizontal(tm.Alignment);

        var baseColor = GlMath.Linear4(tm.Color);
        float penY = originY;
        int start = 0;
        for (int line = 0; line < lines; line++)
        {
            int end = plain[start..].IndexOf('\n');
            end = end < 0 ? plain.Length : start + end;
            float lw = MeasureLine(plain, runs, start, end, lineHeight);
            float penX = originX + (align == 0 ? 0 : align == 1 ? (blockW - lw) * 0.5f : blockW - lw);
            for (int k = start; k < end; k++)
            {
                var run = RunAt(runs, k);
                var font = fonts.Get(run.Bold, run.Italic);
                // A run size of 10 equals one line height, so 20 doubles the glyphs. Zero means no
                // size of its own.
                float size = lineHeight * (run.Size > 0 ? run.Size / 10f : 1f);
                float scale = size / font.BaseSize;
                int cp = plain[k];
                int gi = RL.GetGlyphIndex(font, cp);
                var rec = font.Recs[gi];
                var glyph = font.Glyphs[gi];
                // Spaces draw no quad but still move the pen.
                if (cp != ' ')
                {
                    var c = run.HasColor ? GlMath.Linear4(run.Color) : baseColor;
                    c = new Vector4(Vector3.Lerp(new Vector3(c.X, c.Y, c.Z), new Vector3(fogColor.X, fogColor.Y, fogColor.Z), fog), c.W);
                    float pad = font.GlyphPadding;
                    // The quad and its texture rectangle grow by the same padding, so the glyph
                    // keeps its scale. Offsets are subtracted for y because font offsets count
                    // downwards.
                    float x0 = penX + (glyph.OffsetX - pad) * scale;
                    float y0 = penY - (glyph.OffsetY - pad) * scale;
                    float x1 = x0 + (rec.Width + 2 * pad) * scale;
                    float y1 = y0 - (rec.Height + 2 * pad) * scale;
                    float tw = font.Texture.Width, th = font.Texture.Height;
                    float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                    float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(font.Texture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4f(c.X, c.Y, c.Z, c.W);
                    Vertex(Vector3.Transform(new Vector3(x0, y0, 0), world), u0, v0);
                    Vertex(Vector3.Transform(new Vector3(x0, y1, 0), world), u0, v1);
                    Vertex(Vector3.Transform(new Vector3(x1, y1, 0), world), u1, v1);
                    Vertex(Vector3.Transform(new Vector3(x1, y0, 0), world), u1, v0);
                    Rlgl.End();
                }
                // Fonts may give an advance of 0, in which case the glyph's width is used.
                penX += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale;
            }
            penY -= lineHeight;
            // Skips the newline. After the last line this lies past the end, but the loop is over
            // by then.
            start = end + 1;
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    private float MeasureLine(ReadOnlySpan<char> plain, IReadOnlyList<TextStyleRun> runs, int start, int end, float lineHeight)
    {
        float w = 0;
        for (int k = start; k < end; k++)
        {
            var run = RunAt(runs, k);
            var font = fonts.Get(run.Bold, run.Italic);
            float size = lineHeight * (run.Size > 0 ? run.Size / 10f : 1f);
            w += FontSet.Advance(font, plain[k]) * size / font.BaseSize;
        }
        return w;
    }

    /// <summary>
    /// Counts lines and finds the widest. Empty text is one line, and a trailing newline adds an
    /// empty one: "a\n" gives 2.
    /// </summary>
    private void MeasureBlock(ReadOnlySpan<char> plain, IReadOnlyList<TextStyleRun> runs, float lineHeight, out int lines, out float widest)
    {
        int start = 0;
        lines = 0;
        widest = 0;
        while (true)
        {
            int end = plain[start..].IndexOf('\n');
            end = end < 0 ? plain.Length : start + end;
            widest = MathF.Max(widest, MeasureLine(plain, runs, start, end, lineHeight));
            lines++;
            if (end >= plain.Length)
                break;
            start = end + 1;
        }
    }

    /// <summary>
    /// The first run covering the index wins; start 3 with length 2 covers 3 and 4. Uncovered
    /// characters get a default run, so they take the text's own size and colour.
    /// </summary>
    private static TextStyleRun RunAt(IReadOnlyList<TextStyleRun> runs, int index)
    {
        for (int i = 0; i < runs.Count; i++)
            if (index >= runs[i].Start && index < runs[i].Start + runs[i].Length)
                return runs[i];
        return default;
    }
}
