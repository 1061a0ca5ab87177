/*
 * Turns the builder's corner nodes into finely spaced, measured profile points in three passes.
 * Run calls RoundCorners, Resample and Finish in that order, each pass taking the list the one
 * before returned. A node's surface describes the segment that leaves it, so points inserted in a
 * segment copy the node at its start. Rounding comes before resampling because it needs whole
 * segments to fit its arcs into.
 */
using System.Numerics;

namespace Kavel.Game.Track;

public sealed partial class TrackProfileBuilder
{
    private const float MinTurn = 0.5f * DegToRad;

    /// <summary>Replaces each corner that has a radius by a sampled arc tangent to both neighbours.</summary>
    private List<Node> RoundCorners()
    {
        var result = new List<Node>(nodes.Count * 2) { nodes[0] };
        for (int i = 1; i + 1 < nodes.Count; i++)
        {
            var node = nodes[i];
            var prev = nodes[i - 1].Position;
            var next = nodes[i + 1].Position;
            var d1 = node.Position - prev;
            var d2 = next - node.Position;
            float l1 = d1.Length(), l2 = d2.Length();
            if (node.Radius <= 0 || l1 < 1e-4f || l2 < 1e-4f)
            {
                result.Add(node);
                continue;
            }
            d1 /= l1;
            d2 /= l2;
            float cross = d1.X * d2.Y - d1.Y * d2.X;
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(d1, d2), -1f, 1f));
            // Near 0° tan(turn / 2) is too small to divide by, and near 180° it grows without
            // bound.
            if (turn < MinTurn || turn > MathF.PI - MinTurn)
            {
                result.Add(node);
                continue;
            }
            float half = MathF.Tan(turn / 2f);
            // never eat more than just under half of either neighbouring segment
            float tangent = MathF.Min(node.Radius * half, 0.45f * MathF.Min(l1, l2));
            // The radius shrinks with a capped tangent so the arc still meets both segments: a 90°
            // corner of radius 2 whose shorter neighbour is 2 long gets tangent and radius 0.9.
            float radius = tangent / half;
            var a = node.Position - d1 * tangent;
            float side = MathF.Sign(cross); // +1 turning up (anticlockwise), −1 turning down
            var normal = side * new Vector2(-d1.Y, d1.X);
            var centre = a + normal * radius;
            int steps = ArcSteps(radius, turn);
            var incoming = nodes[i - 1];
            result.Add(node with { Position = a, Radius = 0f, Bank = LerpBank(incoming, node, 1f - tangent / l1) });
            var from = a - centre;
            for (int s = 1; s <= steps; s++)
            {
                float angle = side * turn * s / steps;
                float c = MathF.Cos(angle), sn = MathF.Sin(angle);
                var p = centre + new Vector2(from.X * c - from.Y * sn, from.X * sn + from.Y * c);
                // The last sample lies on the outgoing segment, so its bank is read part way to
                // the next node; samples before it hold the corner's own bank.
                float bank = s == steps ? LerpBank(node, nodes[i + 1], tangent / l2) : node.Bank;
                result.Add(node with { Position = p, Radius = 0f, Bank = bank, Feature = nodes[i + 1].Feature });
            }
        }
        result.Add(nodes[^1]);
        return result;
    }

    private static float LerpBank(Node a, Node b, float t) => a.Bank + (b.Bank - a.Bank) * t;

    /// <summary>Cuts segments longer than the spacing into equal pieces.</summary>
    private List<Node> Resample(List<Node> input)
    {
        var result = new List<Node>(input.Count * 2) { input[0] };
        for (int i = 1; i < input.Count; i++)
        {
            var a = input[i - 1];
            var b = input[i];
            float length = Vector2.Distance(a.Position, b.Position);
            // The small allowance stops a rounding error from adding a piece: with spacing 0.5, a
            // length of 1.2 gives 3 pieces of 0.4, while 1.0001 still gives 2.
            int pieces = (int)MathF.Ceiling(length / spacing - 1e-3f);
            for (int s = 1; s < pieces; s++)
            {
                float t = (float)s / pieces;
                result.Add(a with { Position = Vector2.Lerp(a.Position, b.Position, t), Bank = LerpBank(a, b, t) });
            }
            result.Add(b);
        }
        return result;
    }

    /// <summary>Drops repeated points, checks x never runs backwards and measures distances.</summary>
    private ProfilePoint[] Finish(List<Node> input)
    {
        var points = new List<ProfilePoint>(input.Count);
        float distance = 0f;
        Vector2 last = input[0].Position;
        points.Add(new ProfilePoint(last, 0f, input[0].Surface, input[0].Bank));
        for (int i = 1; i < input.Count; i++)
        {
            var n = input[i];
            float step = Vector2.Distance(last, n.Position);
            // On a skip last stays put, so a run of tiny steps is measured from the last kept
            // point and can still add up to a new one.
            if (step < 1e-4f)
                continue;
            if (n.Position.X < last.X - 1e-3f)
            {
                // Run has reset featureIndex to −1 by now; restoring the node's own index lets
                // Fail name the piece.
                featureIndex = n.Feature;
                throw Fail($"the track runs backwards at x = {n.Position.X:0.##} (from x = {last.X:0.##}); lines must keep moving forward or straight up and down");
            }
            distance += step;
            last = n.Position;
            points.Add(new ProfilePoint(last, distance, n.Surface, n.Bank));
        }
        if (points.Count < 2)
            throw Fail("the line has no length");
        return points.ToArray();
    }
}
