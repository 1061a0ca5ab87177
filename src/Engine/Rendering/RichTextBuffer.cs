namespace Kavel.Engine.Rendering;

/// <summary>
/// Rich text held as characters, with its plain characters and style runs parsed when first read
/// after a change: the store behind <see cref="Label"/> and the UI's text.
/// </summary>
/// <remarks>
/// Text set from a span is copied into a reused buffer and its string is made only when read, so
/// text that changes every frame (a timer) costs no garbage once the buffers fit. Setting the
/// same characters again changes nothing, and <see cref="Version"/> stays put.
/// </remarks>
internal sealed class RichTextBuffer
{
    private char[] source = new char[16];
    private int sourceLength;
    private string? text = "";
    private char[] plain = new char[16];
    private int plainLength;
    private string? plainString = "";
    private readonly List<TextStyleRun> runs = new();
    private bool stale;
    private bool parsedRich = true, parsedBold;
    private int version;

    /// <summary>The text with its tags (a string is made once after a span was set).</summary>
    public string Text => text ??= new string(source, 0, sourceLength);

    /// <summary>Replaces the text; returns false when the characters are the same as before.</summary>
    /// <param name="value">The new characters.</param>
    /// <param name="asString">The same text as a string when the caller has one, so reading it back makes none.</param>
    public bool Set(ReadOnlySpan<char> value, string? asString)
    {
        if (value.SequenceEqual(source.AsSpan(0, sourceLength)))
        {
            text ??= asString;
            return false;
        }
        if (source.Length < value.Length)
            source = new char[Math.Max(value.Length, source.Length * 2)];
        value.CopyTo(source);
        sourceLength = value.Length;
        text = asString;
        stale = true;
        return true;
    }

    /// <summary>The plain characters, parsed with tags read (<paramref name="rich"/>) or kept as text.</summary>
    public ReadOnlySpan<char> Plain(bool rich, bool bold = false)
    {
        Parse(rich, bold);
        return plain.AsSpan(0, plainLength);
    }

    /// <summary>As <see cref="Plain"/>, as a string (made when first read after a change).</summary>
    public string PlainString(bool rich, bool bold = false)
    {
        Parse(rich, bold);
        return plainString ??= new string(plain, 0, plainLength);
    }

    /// <summary>Style runs over the plain characters; with <paramref name="bold"/> every run is bold.</summary>
    public IReadOnlyList<TextStyleRun> Runs(bool rich, bool bold = false)
    {
        Parse(rich, bold);
        return runs;
    }

    /// <summary>Increases whenever the plain characters or runs change.</summary>
    public int Version(bool rich, bool bold = false)
    {
        Parse(rich, bold);
        return version;
    }

    private void Parse(bool rich, bool bold)
    {
        if (!stale && rich == parsedRich && bold == parsedBold)
            return;
        stale = false;
        parsedRich = rich;
        parsedBold = bold;
        var chars = source.AsSpan(0, sourceLength);
        if (rich)
        {
            plainLength = RichText.ParseInto(chars, ref plain, runs);
        }
        else
        {
            if (plain.Length < chars.Length)
                plain = new char[Math.Max(chars.Length, plain.Length * 2)];
            chars.CopyTo(plain);
            plainLength = chars.Length;
            runs.Clear();
            if (plainLength > 0)
                runs.Add(new TextStyleRun(0, plainLength, false, false, false, Color.White, 0f));
        }
        if (bold)
            for (int i = 0; i < runs.Count; i++)
                runs[i] = runs[i] with { Bold = true };
        plainString = null;
        version++;
    }
}
