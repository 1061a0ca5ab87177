/*
 * Turns authored track features into points appended to the profile being built. Emit picks a
 * method by feature type; each works from End, where the previous piece stopped, and passes its
 * points to Add in riding order. LockEnd fixes the corner radius at the point reached so far, so
 * it has to come before the Add that leaves that corner. Landings and step-ups reuse the kicker
 * and gap shapes, and a value that cannot be built is thrown as the exception Fail creates.
 */
using System.Numerics;

namespace Kavel.Game.Track;

public sealed partial class TrackProfileBuilder
{
    private const float DegToRad = MathF.PI / 180f;

    /// <summary>Straight lip length at the top of a kicker, so the take-off angle is exact.</summary>
    private const float LipLength = 0.25f;

    /// <summary>
    /// These angles, in degrees, stand in when a feature's own angle is 0.
    /// </summary>
    private const float DefaultKickerAngle = 35f;
    private const float DefaultLandingAngle = 30f;
    private const float DefaultDropAngle = 80f;
    private const float DefaultBank = 25f;
    private const float DefaultGapDepth = 3f;
    /// <summary>
    /// Corner radius for the far edge of a gap, whereas the near edge is locked at 0.
    /// </summary>
    private const float KnuckleRadius = 0.15f;

    private void Emit(TrackFeature f)
    {
        switch (f.type)
        {
            case TrackFeatureType.Flat:
                Add(End + new Vector2(Positive(f.length, "length"), 0f));
                break;
            case TrackFeatureType.Slope:
                EmitSlope(f);
                break;
            case TrackFeatureType.Kicker:
                EmitKicker(Positive(f.height, "height"), AngleOr(f.angle, DefaultKickerAngle), f.length);
                break;
            case TrackFeatureType.Landing:
                EmitLanding(f);
                break;
            case TrackFeatureType.Gap:
                EmitGap(Positive(f.length, "length"), f.depth > 0 ? f.depth : DefaultGapDepth, f.height);
                break;
            case TrackFeatureType.Roller:
                EmitRollers(f);
                break;
            case TrackFeatureType.Drop:
                EmitDrop(f);
                break;
            case TrackFeatureType.StepUp:
                EmitStepUp(f);
                break;
            case TrackFeatureType.Berm:
                EmitBerm(f);
                break;
            case TrackFeatureType.Wall:
                EmitWall(f);
                break;
            case TrackFeatureType.Points:
                EmitPoints(f);
                break;
            default:
                throw Fail($"unknown feature type {(int)f.type}");
        }
    }

    /// <summary>
    /// Returns the value unchanged or throws. NaN fails the negated comparison, and infinity is
    /// caught by IsFinite.
    /// </summary>
    private float Positive(float value, string field)
    {
        if (!(value > 0) || !float.IsFinite(value))
            throw Fail($"{field} must be greater than 0 (is {value})");
        return value;
    }

    /// <summary>
    /// An angle of exactly 0 selects the fallback; negative values and NaN throw. Staying strictly
    /// inside 0 to 89.5 keeps the divisions by sine, tangent and 1 − cosine in the callers away
    /// from zero.
    /// </summary>
    private float AngleOr(float angle, float fallback)
    {
        float a = angle == 0 ? fallback : angle;
        if (!(a > 0 && a < 89.5f))
            throw Fail($"angle must lie between 0 and 89.5 degrees (is {a})");
        return a;
    }

    private void EmitSlope(TrackFeature f)
    {
        float length = Positive(f.length, "length");
        // A non-zero height wins over the angle. With height 0, length 10 and angle 10 rise 1.76
        // m, and angle 0 gives level ground. The angle's range is checked even when height
        // decides.
        float rise = f.height != 0 ? f.height : length * MathF.Tan(f.angle * DegToRad);
        if (!float.IsFinite(rise) || MathF.Abs(f.angle) >= 89.5f)
            throw Fail($"angle must lie between -89.5 and 89.5 degrees (is {f.angle})");
        Add(End + new Vector2(length, rise));
    }

    /// <summary>Flat run-in, circular transition and a short straight lip, which stays a sharp edge.</summary>
    private void EmitKicker(float height, float angleDeg, float length)
    {
        // Kept in a local because End moves with each Add, while the shape's points are all
        // relative to the foot.
        var foot = End;
        foreach (var p in KickerShape(height, angleDeg, length))
            Add(foot + p);
        LockEnd(0f);
    }

    // Kicker points relative to its foot, foot excluded, lip last.
    private List<Vector2> KickerShape(float height, float angleDeg, float length)
    {
        float theta = angleDeg * DegToRad;
        float sin = MathF.Sin(theta), cos = MathF.Cos(theta), tan = MathF.Tan(theta);
        // The straight lip supplies at most half the height, so a low kicker still has room for
        // its arc.
        float lip = MathF.Min(LipLength, 0.5f * height / sin);
        // Arc and lip together must climb the full height: radius · (1 − cos) + lip · sin =
        // height. For 1 m at 35° this gives a radius of about 4.74 m.
        float rMax = (height - lip * sin) / (1f - cos);
        float radius = rMax, flat = 0f;
        if (length > 0)
        {
            // A straight ramp at the full angle is the shortest possible kicker. The 1 mm
            // tolerance absorbs rounding, and the radius is then clamped at 0.
            float shortest = height / tan;
            if (length < shortest - 1e-3f)
                throw Fail($"a kicker {height} m high at {angleDeg}° needs a length of at least {shortest:0.##} m (is {length})");
            // An arc of radius r makes the ramp r · tan(θ/2) longer than the straight one. For 1 m
            // at 35° the shortest is 1.43 m, so a length of 2 gives a radius of about 1.81 m.
            radius = MathF.Max(0f, (length - shortest) / MathF.Tan(theta / 2f));
            if (radius > rMax)
            {
                // Any length beyond the largest arc becomes level run-in before it. A 1 m kicker
                // at 35° uses about 2.92 m, so a length of 4 leaves roughly 1.08 m flat.
                radius = rMax;
                flat = length - (rMax * sin + (height - rMax * (1f - cos)) / tan);
            }
        }

        var shape = new List<Vector2>();
        var origin = Vector2.Zero;
        if (flat > 1e-4f)
        {
            origin = new Vector2(flat, 0f);
            shape.Add(origin);
        }
        int steps = ArcSteps(radius, theta);
        for (int i = 1; i <= steps; i++)
        {
            float a = theta * i / steps;
            shape.Add(origin + new Vector2(radius * MathF.Sin(a), radius * (1f - MathF.Cos(a))));
        }
        var arcEnd = origin + new Vector2(radius * sin, radius * (1f - cos));
        // Whatever height the arc leaves is climbed in a straight line at the lip angle, so the
        // last point sits exactly at the requested height.
        float straight = (height - radius * (1f - cos)) / sin;
        shape.Add(arcEnd + straight * new Vector2(cos, sin));
        return shape;
    }

    private int ArcSteps(float radius, float angle)
    {
        // chords no longer than half the spacing and no more than 3° of turn each
        float byLength = radius * angle / (0.5f * spacing);
        // The finer of the two limits wins. With spacing 0.25, a 4.74 m radius turning 35° needs
        // 24 steps by length and 12 by angle, so 24 are used.
        float byAngle = angle / (3f * DegToRad);
        return Math.Max(1, (int)MathF.Ceiling(MathF.Max(byLength, byAngle)));
    }

    private void EmitLanding(TrackFeature f)
    {
        float height = Positive(f.height, "height");
        var kicker = KickerShape(height, AngleOr(f.angle, DefaultLandingAngle), f.length);
        var top = kicker[^1];
        // the kicker run backwards: steep at the top, easing out to flat at the bottom
        var start = End;
        // Starts at Count - 2 because the lip is End itself. The foot is not in the list, so it is
        // added after the loop; a run-in flat becomes level run-out.
        for (int i = kicker.Count - 2; i >= 0; i--)
            Add(start + new Vector2(top.X - kicker[i].X, kicker[i].Y - top.Y));
        Add(start + new Vector2(top.X, -top.Y));
    }

    private void EmitGap(float length, float depth, float farRise)
    {
        var edge = End;
        // Locked before the pit wall is added, so it applies to the near edge.
        LockEnd(0f);
        Add(edge + new Vector2(0f, -depth));
        Add(edge + new Vector2(length, -depth));
        // farRise is measured from the near edge and may be negative: with depth 3, a rise of -1
        // puts the far edge 2 m above the floor, while -3 throws.
        if (farRise <= -depth)
            throw Fail($"the far edge ({farRise} m) must be above the pit floor ({-depth} m)");
        Add(edge + new Vector2(length, farRise));
        LockEnd(KnuckleRadius);
    }

    private void EmitRollers(TrackFeature f)
    {
        float length = Positive(f.length, "length");
        float height = Positive(f.height, "height");
        int count = f.count > 0 ? f.count : 1;
        var start = End;
        int steps = Math.Max(8 * count, (int)MathF.Ceiling(length / (0.5f * spacing)));
        for (int i = 1; i <= steps; i++)
        {
            float t = (float)i / steps;
            // The raised cosine starts and ends each bump at height 0 with zero slope, so bumps
            // join smoothly. Two bumps over 8 m crest at 2 m and 6 m. At least 8 steps per bump
            // keep short ones round.
            float y = 0.5f * height * (1f - MathF.Cos(2f * MathF.PI * count * t));
            Add(start + new Vector2(length * t, y));
        }
    }

    private void EmitDrop(TrackFeature f)
    {
        float height = Positive(f.height, "height");
        float angle = AngleOr(f.angle, DefaultDropAngle);
        LockEnd(0f);
        // The face moves forward as it falls: 2 m at 80° takes about 0.35 m along x.
        Add(End + new Vector2(height / MathF.Tan(angle * DegToRad), -height));
    }

    private void EmitStepUp(TrackFeature f)
    {
        float height = Positive(f.height, "height");
        float lip = f.lipHeight > 0 ? f.lipHeight : 0.5f * height;
        if (lip >= height)
            throw Fail($"lipHeight ({lip}) must be below the deck height ({height})");
        float gap = f.length > 0 ? f.length : 2.5f;
        EmitKicker(lip, AngleOr(f.angle, DefaultKickerAngle), 0f);
        // The pit is as deep as the lip is high, which puts its floor back at the starting height.
        // For height 2 and no lipHeight, the lip is 1 m and the deck rises another 1 m above it.
        EmitGap(gap, lip, height - lip);
    }

    private void EmitBerm(TrackFeature f)
    {
        float length = Positive(f.length, "length");
        float bank = f.bank == 0 ? DefaultBank : f.bank;
        if (MathF.Abs(bank) > 60f)
            throw Fail($"bank must lie between -60 and 60 degrees (is {bank})");
        var start = End;
        int steps = Math.Max(16, (int)MathF.Ceiling(length / spacing));
        for (int i = 1; i <= steps; i++)
        {
            float t = (float)i / steps;
            // lean in over the first quarter, hold, lean out over the last quarter
            float ramp = MathF.Min(1f, MathF.Min(t, 1f - t) * 4f);
            // Smoothstep removes the kink where the lean starts and stops. An eighth of the way
            // in, ramp and eased are both 0.5, so a 25° bank stands at 12.5°.
            float eased = ramp * ramp * (3f - 2f * ramp);
            Add(start + new Vector2(length * t, f.height * t), 0f, i == steps ? 0f : bank * eased);
        }
    }

    private void EmitWall(TrackFeature f)
    {
        float height = Positive(f.height, "height");
        // By default the last fifth of the height is vertical. A larger radius than the height
        // would put the arc's end above the wall's top.
        float radius = f.radius > 0 ? f.radius : 0.8f * height;
        if (radius > height)
            throw Fail($"radius ({radius}) must not exceed the wall height ({height})");
        var start = End;
        int steps = ArcSteps(radius, MathF.PI / 2f);
        for (int i = 1; i <= steps; i++)
        {
            float a = MathF.PI / 2f * i / steps;
            Add(start + new Vector2(radius * MathF.Sin(a), radius * (1f - MathF.Cos(a))));
        }
        Add(start + new Vector2(radius, height));
        LockEnd(0f);
    }

    private void EmitPoints(TrackFeature f)
    {
        if (f.points is null || f.points.Length == 0)
            throw Fail("points needs at least one point");
        var start = End;
        var controls = new List<Vector2>(f.points.Length + 1) { start };
        foreach (var p in f.points)
            controls.Add(start + p);
        if (!f.smooth)
        {
            float corner = f.cornerRadius >= 0 ? f.cornerRadius : line.cornerRadius;
            for (int i = 1; i < controls.Count; i++)
                Add(controls[i], corner);
            return;
        }
        // The curve's first tangent needs a point before the start. The second-last node makes it
        // continue the previous piece; without one, the first control is mirrored. It is read
        // before the loop because Add changes the nodes.
        var before = nodes.Count >= 2 ? nodes[^2].Position : 2 * controls[0] - controls[1];
        for (int i = 0; i + 1 < controls.Count; i++)
        {
            var p0 = i == 0 ? before : controls[i - 1];
            var p1 = controls[i];
            var p2 = controls[i + 1];
            var p3 = i + 2 < controls.Count ? controls[i + 2] : 2 * p2 - p1;
            int steps = Math.Max(4, (int)MathF.Ceiling(Vector2.Distance(p1, p2) / (0.5f * spacing)));
            // The last step adds the control point itself, so rounding in the spline cannot shift
            // where the next span begins.
            for (int s = 1; s <= steps; s++)
                Add(s == steps ? p2 : CatmullRom.Centripetal(p0, p1, p2, p3, (float)s / steps));
        }
    }
}
