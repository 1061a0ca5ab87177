using System.Globalization;

namespace Kavel.Engine.Rendering;

/// <summary>Parses rich text: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]|name&gt; and &lt;size=N&gt;, each closed by its end tag.</summary>
/// <remarks>
/// Tags nest. Anything that is not a well-formed known tag (an unknown name, a bad colour, a stray
/// "&lt;") is kept as literal text, so a typo shows on screen instead of swallowing words. An
/// unmatched end tag is shown literally too; tags left open run to the end. <see cref="ParseInto"/>
/// allocates nothing once its buffers are large enough, so text that changes every frame (a HUD
/// timer) costs no garbage.
/// </remarks>
public static class RichText
{
    private enum Kind
    {
        Bold,
        Italic,
        Color,
        Size,
    }

    private struct Open
    {
        public Kind Kind;
        public Color Color;
        public float Size;
    }

    [ThreadStatic] private static List<Open>? stackCache;

    /// <summary>Splits <paramref name="text"/> into plain text and style runs (written into <paramref name="runs"/>, cleared first).</summary>
    public static string Parse(string text, List<TextStyleRun> runs)
    {
        char[] buffer = new char[text.Length];
        int length = ParseInto(text, ref buffer, runs);
        return new string(buffer, 0, length);
    }

    /// <summary>
    /// Parses <paramref name="text"/>, writing its plain characters into <paramref name="plain"/>
    /// (grown when too small) and its runs into <paramref name="runs"/> (cleared first).
    /// </summary>
    /// <returns>The number of plain characters.</returns>
    public static int ParseInto(ReadOnlySpan<char> text, ref char[] plain, List<TextStyleRun> runs)
    {
        runs.Clear();
        if (plain.Length < text.Length)
            plain = new char[Math.Max(text.Length, plain.Length * 2)];
        var stack = stackCache ??= new List<Open>();
        stack.Clear();
        int length = 0;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text[(i + 1)..].IndexOf('>');
                if (close >= 0 && TryTag(text.Slice(i + 1, close), stack, out var push, out var pop))
                {
                    Flush(stack, runs, ref runStart, length);
                    if (push is { } p)
                        stack.Add(p);
                    else if (pop is { } k)
                        stack.RemoveAt(LastOpen(stack, k));
                    i += close + 2;
                    continue;
                }
            }
            plain[length++] = ch;
            i++;
        }
        Flush(stack, runs, ref runStart, length);
        return length;
    }

    private static void Flush(List<Open> stack, List<TextStyleRun> runs, ref int runStart, int length)
    {
        if (length > runStart)
        {
            bool bold = false, italic = false, hasColor = false;
            Color color = Color.White;
            float size = 0;
            for (int s = 0; s < stack.Count; s++)
            {
                switch (stack[s].Kind)
                {
                    case Kind.Bold: bold = true; break;
                    case Kind.Italic: italic = true; break;
                    case Kind.Color: hasColor = true; color = stack[s].Color; break;
                    case Kind.Size: size = stack[s].Size; break;
                }
            }
            runs.Add(new TextStyleRun(runStart, length - runStart, bold, italic, hasColor, color, size));
        }
        runStart = length;
    }

    private static int LastOpen(List<Open> stack, Kind kind)
    {
        for (int s = stack.Count - 1; s >= 0; s--)
            if (stack[s].Kind == kind)
                return s;
        return -1;
    }

    private static bool TryTag(ReadOnlySpan<char> tag, List<Open> stack, out Open? push, out Kind? pop)
    {
        push = null;
        pop = null;
        if (tag.Length > 0 && tag[0] == '/')
        {
            Kind? k = Name(tag[1..]);
            if (k is null || LastOpen(stack, k.Value) < 0)
                return false;
            pop = k;
            return true;
        }
        int eq = tag.IndexOf('=');
        var name = eq < 0 ? tag : tag[..eq];
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : tag[(eq + 1)..].Trim().Trim('"');
        switch (Name(name))
        {
            case Kind.Bold when eq < 0:
                push = new Open { Kind = Kind.Bold };
                return true;
            case Kind.Italic when eq < 0:
                push = new Open { Kind = Kind.Italic };
                return true;
            case Kind.Color when eq > 0 && Color.TryParse(value, out var c):
                push = new Open { Kind = Kind.Color, Color = c };
                return true;
            case Kind.Size when eq > 0 && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) && size > 0 && size < 1000:
                push = new Open { Kind = Kind.Size, Size = size };
                return true;
            default:
                return false;
        }
    }

    private static Kind? Name(ReadOnlySpan<char> name)
    {
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return Kind.Bold;
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) return Kind.Italic;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) return Kind.Color;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return Kind.Size;
        return null;
    }

    /// <summary>The text with every well-formed tag removed.</summary>
    public static string Strip(string text) => Parse(text, new List<TextStyleRun>());
}
