using Kavel.Game.Host;

namespace Kavel.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public bool Help { get; set; }
    public bool Headless { get; set; }
    public string? Scene { get; set; }
    public string? Level { get; set; }
    public double? Seconds { get; set; }
    public double Fps { get; set; } = 60;
    public bool FpsGiven { get; set; }
    public long? Frames { get; set; }
    public string? Screenshot { get; set; }
    public string? Input { get; set; }
    public string? Record { get; set; }
    public string? Report { get; set; }
    public string? DataDir { get; set; }
    public Edition Edition { get; set; } = Edition.Desktop;
    public bool Fullscreen { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Debug lines on the console too, not only in kavel.log.</summary>
    public bool Verbose { get; set; }
}
