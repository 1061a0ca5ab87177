using System.Text.Json.Nodes;
using Kavel.Engine;
using Kavel.Game.Host;

namespace Kavel.App.Sandbox;

/// <summary>Adds a "sandbox" field to the run report: what the sandbox's behaviours did.</summary>
public sealed class SandboxReport : Behaviour
{
    /// <summary>The spinner to read.</summary>
    public Spinner? spinner;

    /// <summary>The blinker to read.</summary>
    public Blinker? blinker;

    /// <summary>The step logger to read.</summary>
    public StepLogger? stepLogger;

    protected override void Awake()
    {
        // Values are read when the report is written; a destroyed part reports what it reached.
        var spin = spinner;
        var blink = blinker;
        var steps = stepLogger;
        RunReport.Set("sandbox", () => new JsonObject
        {
            ["spinnerDegrees"] = spin is null ? null : Math.Round(spin.TotalDegrees, 2),
            ["blinks"] = blink?.Blinks,
            ["physicsStepsSeen"] = steps?.StepsSeen,
            ["logLines"] = steps?.Lines,
        });
    }
}
