using Kavel.Engine;
using Kavel.Engine.Rendering;

namespace Kavel.App.Sandbox;

/// <summary>Shows the frame rate and draw calls in the label on its object, refreshed twice a second without making garbage.</summary>
public sealed class FrameRateLabel : Behaviour
{
    private readonly char[] buffer = new char[160];
    private Label? label;
    private float elapsed;
    private int frames;

    protected override void Start() => label = GetComponent<Label>();

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        frames++;
        if (elapsed < 0.5f || label is null)
            return;
        float fps = frames / elapsed;
        if (buffer.AsSpan().TryWrite($"<b>{fps:0} fps</b>  <color=#c8d2dc>{1000f / fps:0.0} ms · {RenderStats.DrawCalls} draws · {RenderStats.Particles} particles</color>", out int written))
            label.SetText(buffer.AsSpan(0, written));
        elapsed = 0;
        frames = 0;
    }
}
