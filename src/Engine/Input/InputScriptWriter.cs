using System.Globalization;
using System.Numerics;

namespace Kavel.Engine.Input;

/// <summary>Records actions in the input-script format: a line whenever an action's value changes.</summary>
/// <remarks>
/// Times are written rounded down to 0.1 ms so that playing the file back at the same frame rate
/// applies each change on the frame it was recorded in. Lines are flushed as they are written, so
/// a crash keeps the ride up to its last change.
/// </remarks>
public sealed class InputScriptWriter : IDisposable
{
    private readonly TextWriter writer;
    private readonly Dictionary<string, Vector2> last = new(StringComparer.Ordinal);

    /// <summary>Writes to a new file at <paramref name="path"/> (replacing one that is there).</summary>
    public InputScriptWriter(string path)
        : this(new StreamWriter(path, append: false) { AutoFlush = true })
    {
    }

    /// <summary>Writes to <paramref name="writer"/>, which this writer then owns.</summary>
    public InputScriptWriter(TextWriter writer)
    {
        this.writer = writer;
        writer.WriteLine("# <seconds> <action> <value>");
    }

    /// <summary>Records a button or single value when it differs from the last one written for <paramref name="action"/>.</summary>
    public void Write(double time, string action, float value) => Write(time, action, new Vector2(value, 0), isAxis: false);

    /// <summary>Records an axis when it differs from the last one written for <paramref name="action"/>.</summary>
    public void Write(double time, string action, Vector2 value) => Write(time, action, value, isAxis: true);

    private void Write(double time, string action, Vector2 value, bool isAxis)
    {
        if (last.TryGetValue(action, out var previous) ? previous == value : value == Vector2.Zero)
            return;
        last[action] = value;
        double floored = Math.Floor(Math.Max(0, time) * 10000) / 10000;
        writer.Write(floored.ToString("0.####", CultureInfo.InvariantCulture));
        writer.Write(' ');
        writer.Write(action);
        writer.Write(' ');
        writer.WriteLine(InputScript.FormatValue(value, isAxis));
    }

    public void Dispose() => writer.Dispose();
}
