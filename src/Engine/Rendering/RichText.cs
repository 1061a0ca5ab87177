using System.Globalization;
using System.Text;

namespace Kavel.Engine.Rendering;

/// <summary>Parses rich text: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]|name&gt; and &lt;size=N&gt;, each closed by its end tag.</summary>
/// <remarks>
/// Tags nest. Anything that is not a well-formed known tag (an unknown name, a bad colour, a stray
/// "&lt;") is kept as literal text, so a typo shows on screen instead of swallowing words. An
/// unmatched end tag is shown literally too; tags left open run to the end.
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

    /// <summary>Splits <paramref name="text"/> into plain text and style runs (written into <paramref name="runs"/>, cleared first).</summary>
    public static string Parse(string text, List<TextStyleRun> runs)
    {
        runs.Clear();
        var plain = new StringBuilder(text.Length);
        var stack = new List<(Kind Kind, Color Color, float Size)>();
        int runStart = 0;

        void Flush()
        {
            if (plain.Length > runStart)
            {
                bool bold = false, italic = false, hasColor = false;
                Color color = Color.White;
                float size = 0;
                foreach (var s in stack)
                {
                    switch (s.Kind)
                    {
                        case Kind.Bold: bold = true; break;
                        case Kind.Italic: italic = true; break;
                        case Kind.Color: hasColor = true; color = s.Color; break;
                        case Kind.Size: size = s.Size; break;
                    }
                }
                runs.Add(new TextStyleRun(runStart, plain.Length - runStart, bold, italic, hasColor, color, size));
            }
            runStart = plain.Length;
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), stack, out var push, out Kind? pop))
                {
                    Flush();
                    if (push is { } p)
                        stack.Add(p);
                    else if (pop is { } k)
                        stack.RemoveAt(stack.FindLastIndex(s => s.Kind == k));
                    i = close + 1;
                    continue;
                }
            }
            plain.Append(ch);
            i++;
        }
        Flush();
        return plain.ToString();
    }

    private static bool TryTag(ReadOnlySpan<char> tag, List<(Kind Kind, Color Color, float Size)> stack,
        out (Kind, Color, float)? push, out Kind? pop)
    {
        push = null;
        pop = null;
        if (tag.Length > 0 && tag[0] == '/')
        {
            Kind? k = Name(tag[1..]);
            if (k is null || !stack.Exists(s => s.Kind == k))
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
                push = (Kind.Bold, default, 0);
                return true;
            case Kind.Italic when eq < 0:
                push = (Kind.Italic, default, 0);
                return true;
            case Kind.Color when eq > 0 && Color.TryParse(value, out var c):
                push = (Kind.Color, c, 0);
                return true;
            case Kind.Size when eq > 0 && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) && size > 0 && size < 1000:
                push = (Kind.Size, default, size);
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
