/*
 * Turns plain text and its style runs into placed words for drawing. Split cuts each run into
 * words, stretches of blanks and newlines; Layout then groups these pieces into lines, measures
 * the block, and places each line by the alignment. The pieces and lines sit in per-thread scratch
 * lists that every call clears and refills. Text that overflows the box is neither clipped nor
 * shrunk.
 */
namespace Kavel.Engine.Rendering;

/// <summary>Lays styled text out in a rectangle: line breaks at newlines, word wrap, horizontal and vertical alignment.</summary>
public static class TextLayout
{
    /// <summary>
    /// A piece never crosses a run boundary, so Run alone gives its style. Start and Length index
    /// the plain text; a newline piece keeps Width 0.
    /// </summary>
    private struct Piece
    {
        public int Start, Length, Run;
        public float Width, Size;
        public bool Space, Newline;
    }

    /// <summary>
    /// Thread-static initialisers run on one thread only, so Layout creates the lists on first use
    /// in each thread.
    /// </summary>
    [ThreadStatic] private static List<Piece>? pieces;
    [ThreadStatic] private static List<(int First, int End, float Width, float Height)>? lines;

    /// <summary>
    /// Places <paramref name="plain"/> (styled by <paramref name="runs"/>) in a box of
    /// <paramref name="width"/> × <paramref name="height"/>, writing pieces into <paramref name="output"/> (cleared first).
    /// </summary>
    /// <returns>The size of the laid-out block.</returns>
    public static (float Width, float Height) Layout(ReadOnlySpan<char> plain, IReadOnlyList<TextStyleRun> runs, float baseSize,
        float width, float height, TextAnchor alignment, bool wrap, IFontMetrics metrics, List<PlacedText> output)
    {
        output.Clear();
        var ps = pieces ??= new List<Piece>();
        var ls = lines ??= new List<(int, int, float, float)>();
        ps.Clear();
        ls.Clear();
        Split(plain, runs, baseSize, metrics, ps);

        // Greedy lines: a word that does not fit starts a new line unless the line is empty.
        int first = 0;
        float lineWidth = 0, lineSize = 0;
        for (int i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            if (p.Newline)
            {
                // End is exclusive and i is the newline itself, so the newline belongs to no line.
                ls.Add((first, i, TrimmedWidth(ps, first, i), LineHeightOf(metrics, lineSize, baseSize)));
                first = i + 1;
                lineWidth = 0;
                lineSize = 0;
                continue;
            }
            // In a box 100 wide, a word of 60, a space of 10 and a word of 50 make 120, so the
            // last word starts a new line and the first line measures 60. HasWord keeps a word
            // wider than the box from closing an empty line before it.
            if (wrap && !p.Space && lineWidth + p.Width > width && HasWord(ps, first, i))
            {
                ls.Add((first, i, TrimmedWidth(ps, first, i), LineHeightOf(metrics, lineSize, baseSize)));
                first = i;
                lineWidth = 0;
                lineSize = 0;
            }
            // This drops blanks that directly follow a newline; the first line keeps its leading
            // blanks because ls is still empty.
            if (p.Space && lineWidth == 0 && first == i && ls.Count > 0 && wrap)
            {
                first = i + 1; // a wrapped line does not begin with the space that broke it
                continue;
            }
            lineWidth += p.Width;
            lineSize = MathF.Max(lineSize, p.Size);
        }
        // The last line is added even when empty, so empty text still measures one line of the
        // base size.
        ls.Add((first, ps.Count, TrimmedWidth(ps, first, ps.Count), LineHeightOf(metrics, lineSize, baseSize)));

        float blockHeight = 0, blockWidth = 0;
        foreach (var l in ls)
        {
            blockHeight += l.Height;
            blockWidth = MathF.Max(blockWidth, l.Width);
        }
        // A block taller than the box gives a negative y for middle and bottom, so it sticks out
        // above the top.
        float y = Vertical(alignment) switch
        {
            0 => 0,
            1 => (height - blockHeight) * 0.5f,
            _ => height - blockHeight,
        };
        foreach (var l in ls)
        {
            float x = Horizontal(alignment) switch
            {
                0 => 0,
                1 => (width - l.Width) * 0.5f,
                _ => width - l.Width,
            };
            for (int i = l.First; i < l.End; i++)
            {
                var p = ps[i];
                // Blanks produce no output but still advance x, which keeps the gaps between
                // words.
                if (!p.Space && !p.Newline)
                    output.Add(new PlacedText(p.Start, p.Length, x, y, p.Run, p.Size));
                x += p.Width;
            }
            y += l.Height;
        }
        return (blockWidth, blockHeight);
    }

    /// <summary>0 left, 1 centre, 2 right.</summary>
    public static int Horizontal(TextAnchor a) => (int)a % 3;

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    public static int Vertical(TextAnchor a) => (int)a / 3;

    /// <summary>
    /// A line without measured pieces has size 0 and takes the base size's height.
    /// </summary>
    private static float LineHeightOf(IFontMetrics m, float lineSize, float baseSize) => m.LineHeight(lineSize > 0 ? lineSize : baseSize);

    private static bool HasWord(List<Piece> ps, int first, int end)
    {
        for (int i = first; i < end; i++)
            if (!ps[i].Space)
                return true;
        return false;
    }

    /// <summary>
    /// Trailing blanks are left out so they don't shift centred or right-aligned lines; leading
    /// ones count.
    /// </summary>
    private static float TrimmedWidth(List<Piece> ps, int first, int end)
    {
        while (end > first && ps[end - 1].Space)
            end--;
        float w = 0;
        for (int i = first; i < end; i++)
            w += ps[i].Width;
        return w;
    }

    /// <summary>
    /// Only characters covered by a run become pieces, in run order, and each run must lie within
    /// the plain text. "Hi you" in one run gives "Hi", " " and "you".
    /// </summary>
    private static void Split(ReadOnlySpan<char> plain, IReadOnlyList<TextStyleRun> runs, float baseSize, IFontMetrics metrics, List<Piece> ps)
    {
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float size = run.Size > 0 ? run.Size : baseSize;
            int end = run.Start + run.Length;
            int i = run.Start;
            while (i < end)
            {
                char c = plain[i];
                if (c == '\n')
                {
                    ps.Add(new Piece { Start = i, Length = 1, Run = r, Size = size, Newline = true });
                    i++;
                    continue;
                }
                bool space = c == ' ' || c == '\t';
                int j = i + 1;
                while (j < end && plain[j] != '\n' && (plain[j] == ' ' || plain[j] == '\t') == space)
                    j++;
                var span = plain.Slice(i, j - i);
                ps.Add(new Piece { Start = i, Length = j - i, Run = r, Size = size, Space = space, Width = metrics.Measure(span, size, run.Bold) });
                i = j;
            }
        }
    }
}
