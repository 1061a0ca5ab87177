using System.Text;
using Kavel.Engine;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Core;

/// <summary>The developer readout: named lines that systems update each frame, drawn top-left.</summary>
/// <remarks>
/// Lines keep the order they were first set in. The readout adds its own line with the bytes
/// allocated in the last frame and the garbage collections so far, to catch per-frame garbage.
/// </remarks>
public sealed class DebugReadout : Behaviour
{
    private readonly List<string> names = new();
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly StringBuilder text = new(512);
    private Label? label;
    private long lastAllocated = -1;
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

    /// <summary>The readout's text as drawn: one "name : value" line each.</summary>
    public string BuildText()
    {
        text.Clear();
        foreach (var name in names)
            text.Append(name).Append(" : ").Append(values[name]).Append('\n');
        return text.ToString();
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
            Set("GC", (allocated - lastAllocated) + " B/frame, " + GC.CollectionCount(0) + " collections");
        lastAllocated = GC.GetAllocatedBytesForCurrentThread();
        if (!dirty || label is null)
            return;
        dirty = false;
        label.Text = BuildText();
    }
}
