using System.Globalization;
using System.Numerics;

namespace Kavel.Engine.Input;

/// <summary>
/// A parsed input script: one line per change, <c>&lt;seconds&gt; &lt;action&gt; &lt;value&gt;</c>, where the
/// value is <c>1</c>/<c>0</c> for a button or <c>x,y</c> for an axis, and <c>#</c> starts a comment.
/// </summary>
/// <remarks>
/// Times are seconds of unscaled time since the level scene started and may not go backwards.
/// Which action names exist is the caller's business: pass a validator to reject unknown ones.
/// </remarks>
public sealed class InputScript
{
    private InputScript(string source, List<InputScriptEntry> entries)
    {
        SourceName = source;
        Entries = entries;
    }

    /// <summary>The file or name the script was read from.</summary>
    public string SourceName { get; }

    /// <summary>The changes in time order (equal times keep their line order).</summary>
    public IReadOnlyList<InputScriptEntry> Entries { get; }

    /// <summary>The time of the last change, or 0 for an empty script.</summary>
    public double Duration => Entries.Count == 0 ? 0 : Entries[^1].Time;

    /// <summary>Largest script read, in bytes (16 MiB): a ride of hours fits many times over.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    /// <summary>Most lines a script may have.</summary>
    public const int MaxLines = 1_000_000;

    /// <summary>Reads the script at <paramref name="path"/>.</summary>
    /// <remarks>
    /// Reading stops at <see cref="MaxBytes"/> or <see cref="MaxLines"/>, so an endless source
    /// (a device, a pipe) is refused promptly instead of filling memory.
    /// </remarks>
    /// <exception cref="InputScriptException">The file is missing, too large, or a line is malformed.</exception>
    public static InputScript Load(string path, Func<string, bool>? isKnownAction = null)
    {
        string text;
        try
        {
            text = ReadBounded(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException(path, 0, $"cannot read the file: {e.Message}");
        }
        return Parse(text, path, isKnownAction);
    }

    private static string ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
        using var reader = new StreamReader(stream);
        var text = new System.Text.StringBuilder();
        var buffer = new char[1 << 16];
        long bytes = 0;
        long lines = 0;
        int read;
        while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            // Characters stand in for bytes closely enough: a script is ASCII text.
            bytes += read;
            for (int i = 0; i < read; i++)
                if (buffer[i] == '\n')
                    lines++;
            if (bytes > MaxBytes)
                throw new InputScriptException(path, 0, $"the script is larger than {MaxBytes / (1024 * 1024)} MiB");
            if (lines > MaxLines)
                throw new InputScriptException(path, 0, string.Create(CultureInfo.InvariantCulture, $"the script has more than {MaxLines:N0} lines"));
            text.Append(buffer, 0, read);
        }
        return text.ToString();
    }

    /// <summary>Parses script text; <paramref name="sourceName"/> names it in error messages.</summary>
    /// <exception cref="InputScriptException">A line is malformed or names an action the validator rejects.</exception>
    public static InputScript Parse(string text, string sourceName = "input script", Func<string, bool>? isKnownAction = null)
    {
        var entries = new List<InputScriptEntry>();
        double last = 0;
        int lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var line = rawLine;
            int hash = line.IndexOf('#');
            if (hash >= 0)
                line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
                continue;
            if (parts.Length != 3)
                throw new InputScriptException(sourceName, lineNumber, $"expected '<seconds> <action> <value>', got {parts.Length} field(s)");

            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time)
                || !double.IsFinite(time) || time < 0)
                throw new InputScriptException(sourceName, lineNumber, $"'{parts[0]}' is not a time in seconds (a number of 0 or more)");
            if (time < last)
                throw new InputScriptException(sourceName, lineNumber, $"time {parts[0]} is earlier than the line before ({last.ToString(CultureInfo.InvariantCulture)})");
            last = time;

            string action = parts[1];
            if (isKnownAction is not null && !isKnownAction(action))
                throw new InputScriptException(sourceName, lineNumber, $"unknown action '{action}'");

            if (!TryParseValue(parts[2], out var value))
                throw new InputScriptException(sourceName, lineNumber, $"'{parts[2]}' is not a value (1 or 0 for a button, x,y for an axis)");
            entries.Add(new InputScriptEntry(time, action, value, lineNumber));
        }
        return new InputScript(sourceName, entries);
    }

    /// <summary>Formats a value as a script writes it: one number for a button, "x,y" for an axis.</summary>
    public static string FormatValue(Vector2 value, bool isAxis) =>
        isAxis
            ? $"{FormatNumber(value.X)},{FormatNumber(value.Y)}"
            : FormatNumber(value.X);

    private static string FormatNumber(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    private static bool TryParseValue(string text, out Vector2 value)
    {
        value = default;
        int comma = text.IndexOf(',');
        if (comma < 0)
        {
            if (!TryParseNumber(text, out float x))
                return false;
            value = new Vector2(x, 0);
            return true;
        }
        if (!TryParseNumber(text[..comma], out float ax) || !TryParseNumber(text[(comma + 1)..], out float ay))
            return false;
        value = new Vector2(ax, ay);
        return true;
    }

    private static bool TryParseNumber(string text, out float v) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
