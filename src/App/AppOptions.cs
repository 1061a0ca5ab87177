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
    /// <summary>
    /// Tells an explicit "--fps 60" from the default 60: GameApp fixes a window's frame time only
    /// when this is true.
    /// </summary>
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

    /// <summary>The window's mode or size came from the command line (it wins over the stored window settings).</summary>
    public bool WindowGiven { get; set; }

    /// <summary>Settings given with --pref KEY=VALUE, in order.</summary>
    public List<(string Key, string Value)> Prefs { get; } = new();

    // The web edition's leaderboard server.
    public string LeaderboardUrl { get; set; } = Kavel.Game.Leaderboards.WebGLLeaderboards.DEFAULT_SERVER;

    /// <summary>Headless: the name of a pad reported as connected (<c>--pad</c>).</summary>
    public string? Pad { get; set; }

    /// <summary>Where to write the final mix as a WAV file; headless runs then mix for real.</summary>
    public string? AudioOut { get; set; }
}
