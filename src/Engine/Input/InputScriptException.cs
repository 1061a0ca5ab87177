namespace Kavel.Engine.Input;

/// <summary>A line of an input script could not be read; the message names the file, the line and the reason.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string source, int line, string reason)
        : base($"{source}:{line}: {reason}")
    {
        Source = source;
        Line = line;
        Reason = reason;
    }

    /// <summary>The file or name the script was read from.</summary>
    public new string Source { get; }

    /// <summary>The 1-based line number.</summary>
    public int Line { get; }

    public string Reason { get; }
}
