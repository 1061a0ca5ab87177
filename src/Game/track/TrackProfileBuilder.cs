using System.Numerics;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Track;

/// <summary>Turns a <see cref="TrackLine"/>'s features into a sampled <see cref="TrackProfile"/>.</summary>
/// <remarks>
/// Features append corner points and finely sampled curves; the corners where pieces meet are
/// then rounded with the line's (or the piece's) radius, and long straight segments are cut to
/// the line's spacing. Broken data fails with a <see cref="ContentException"/> naming the piece.
/// </remarks>
public sealed partial class TrackProfileBuilder
{
    private const float MinSpacing = 0.02f;

    private readonly TrackLine line;
    private readonly string lineName;
    private readonly List<Node> nodes = new();
    private readonly List<Vector2> featureStarts = new();
    private readonly float spacing;
    private TrackSurface surface;
    private int featureIndex = -1;

    private TrackProfileBuilder(TrackLine line, string lineName)
    {
        this.line = line;
        this.lineName = lineName;
        spacing = line.spacing;
    }

    /// <summary>Builds the profile of <paramref name="line"/>.</summary>
    /// <param name="line">The authored line.</param>
    /// <param name="lineName">Name used in error messages.</param>
    /// <exception cref="ContentException">A piece has impossible or missing values.</exception>
    public static TrackProfile Build(TrackLine line, string? lineName = null)
    {
        ArgumentNullException.ThrowIfNull(line);
        var builder = new TrackProfileBuilder(line, lineName ?? (line.name.Length > 0 ? line.name : "Line"));
        return builder.Run();
    }

    private TrackProfile Run()
    {
        if (!(spacing >= MinSpacing) || !float.IsFinite(spacing))
            throw Fail($"spacing must be at least {MinSpacing} m (is {spacing})");
        if (!(line.cornerRadius >= 0))
            throw Fail($"cornerRadius must not be negative (is {line.cornerRadius})");
        if (line.features is null || line.features.Length == 0)
            throw Fail("a line needs at least one feature");
        if (!float.IsFinite(line.start.X) || !float.IsFinite(line.start.Y))
            throw Fail("start must be a finite point");

        nodes.Add(new Node(line.start, line.surface, 0f, 0f, true, -1));
        for (featureIndex = 0; featureIndex < line.features.Length; featureIndex++)
        {
            var f = line.features[featureIndex] ?? throw Fail("empty feature slot");
            surface = f.surface ?? line.surface;
            featureStarts.Add(End);
            SetJoin(f.cornerRadius >= 0 ? f.cornerRadius : line.cornerRadius);
            Emit(f);
        }
        featureIndex = -1;

        var rounded = RoundCorners();
        var sampled = Resample(rounded);
        featureStarts.Add(End);
        return new TrackProfile(Finish(sampled), featureStarts.ToArray());
    }

    // The corner at the current end takes this radius unless the previous piece fixed it.
    private void SetJoin(float radius)
    {
        var last = nodes[^1];
        if (!last.Locked)
            nodes[^1] = last with { Radius = radius };
        // the segment leaving the join belongs to the new piece
        nodes[^1] = nodes[^1] with { Surface = surface };
    }

    /// <summary>Fixes the corner at the current end (0 = sharp) so the next piece cannot round it.</summary>
    private void LockEnd(float radius) => nodes[^1] = nodes[^1] with { Radius = radius, Locked = true };

    private Vector2 End => nodes[^1].Position;

    /// <summary>Appends a point; curve samples pass <paramref name="radius"/> 0 so they are kept as they are.</summary>
    private void Add(Vector2 p, float radius = 0f, float bank = 0f)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            throw Fail("produced a point that is not finite");
        if (Vector2.Distance(p, End) < 1e-5f)
        {
            nodes[^1] = nodes[^1] with { Bank = bank };
            return;
        }
        nodes.Add(new Node(p, surface, radius, bank, false, featureIndex));
    }

    private ContentException Fail(string message)
    {
        string where = featureIndex >= 0 && line.features is not null && featureIndex < line.features.Length
            ? $", feature {featureIndex} ({line.features[featureIndex]?.type.ToString() ?? "empty"})"
            : "";
        return new ContentException($"Track line '{lineName}'{where}: {message}.");
    }

    private readonly record struct Node(Vector2 Position, TrackSurface Surface, float Radius, float Bank, bool Locked, int Feature);
}
