using System.Text;
using Kavel.Engine;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Core;

/// <summary>The developer readout: named lines that systems update each frame, drawn top-left.</summary>
/// <remarks>
/// Lines keep the order they were first set in. The readout adds its own line with the bytes
/// allocated in the last frame and the garbage collections so far, to catch per-frame garbage;
/// its own work allocates nothing, so the figure is the game's.
/// </remarks>
public sealed class DebugReadout : Behaviour
{
    private readonly List<string> names = new();
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly StringBuilder text = new(512);
    private char[] chars = new char[512];
    private Label? label;
    private long lastAllocated = -1;
    private long frameBytes = -1;
    private int collections;
    private bool dirty;

    public void Set(string name, string value)
    {
        if (values.TryGetValue(name, out var old))
        {
            if (old == value)
                return;
        }
        else
        {
            names.Add(name);
        }
        values[name] = value;
        dirty = true;
    }

    public string? Get(string name) => values.GetValueOrDefault(name);

    /// <summary>The readout's text as drawn: one "name : value" line each, the "GC" line last once measured.</summary>
    public string BuildText() => Compose().ToString();

    private StringBuilder Compose()
    {
        text.Clear();
        for (int i = 0; i < names.Count; i++)
            text.Append(names[i]).Append(" : ").Append(values[names[i]]).Append('\n');
        if (frameBytes >= 0)
            text.Append("GC : ").Append(frameBytes).Append(" B/frame, ").Append(collections).Append(" collections\n");
        return text;
    }

    protected override void Awake()
    {
        label = SceneObject.AddComponent<Label>();
        label.FontSize = 16f;
        label.Color = Color.White;
        label.Alignment = TextAnchor.UpperLeft;
        label.Rect = new Rect(10f, 10f, Label.ReferenceWidth * 0.5f, Label.ReferenceHeight - 20f);
        label.SortingOrder = 1000;
    }

    protected override void LateUpdate()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (lastAllocated >= 0)
        {
            long bytes = allocated - lastAllocated;
            int count = GC.CollectionCount(0);
            dirty |= bytes != frameBytes || count != collections;
            frameBytes = bytes;
            collections = count;
        }
        if (dirty && label is not null)
        {
            dirty = false;
            var line = Compose();
            if (chars.Length < line.Length)
                chars = new char[Math.Max(line.Length, chars.Length * 2)];
            line.CopyTo(0, chars, line.Length);
            label.SetText(chars.AsSpan(0, line.Length));
        }
        // Measured after the readout's own work, so the next figure is the rest of the frame's.
        lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }
}
