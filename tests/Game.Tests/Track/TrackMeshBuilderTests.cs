/*
 * Tests the mesh and collider that TrackMeshBuilder makes from a profile, using one line that
 * holds many kinds of feature. Each test first turns the line into a profile with
 * TrackProfileBuilder and then builds the mesh from it. In the index array the triangles of the
 * ridden surface come first, TopTriangleCount of them, followed by the sides and end caps, and the
 * tests split their loops at that count. The line is centred on z = 2 and 4 wide, so the solid
 * reaches from z = 0 to z = 4, the limits used throughout.
 */
using System.Numerics;
using Kavel.Game.Track;

namespace Kavel.Game.Tests.Track;

public class TrackMeshBuilderTests
{
    // Every kind of piece in one line, so each meets its neighbours at least once.
    private static TrackLine MixedLine() => new()
    {
        name = "mixed",
        z = 2f,
        width = 4f,
        start = new Vector2(-10f, 20f),
        features =
        [
            new TrackFeature { type = TrackFeatureType.Flat, length = 8f },
            new TrackFeature { type = TrackFeatureType.Slope, length = 20f, angle = -25f, surface = TrackSurface.Grass },
            new TrackFeature { type = TrackFeatureType.Roller, length = 18f, height = 1f, count = 3 },
            new TrackFeature { type = TrackFeatureType.Berm, length = 15f, bank = 30f, height = -2f },
            new TrackFeature { type = TrackFeatureType.Drop, height = 3f },
            new TrackFeature { type = TrackFeatureType.Slope, length = 10f, angle = -20f },
            new TrackFeature { type = TrackFeatureType.Flat, length = 6f },
            new TrackFeature { type = TrackFeatureType.Kicker, height = 2f, angle = 50f },
            new TrackFeature { type = TrackFeatureType.Gap, length = 5f, depth = 2f },
            new TrackFeature { type = TrackFeatureType.Landing, height = 2f, angle = 35f, surface = TrackSurface.Wood },
            new TrackFeature { type = TrackFeatureType.StepUp, height = 2f },
            new TrackFeature { type = TrackFeatureType.Flat, length = 4f, surface = TrackSurface.Concrete },
            new TrackFeature { type = TrackFeatureType.Points, points = [new Vector2(4f, -1f), new Vector2(9f, 0.5f)] },
            new TrackFeature { type = TrackFeatureType.Wall, height = 5f },
        ],
    };

    /// <summary>
    /// The cross product of two edges of triangle t. It points to the side the winding faces and is
    /// twice the triangle's area long, so a length near 0 means a folded triangle; callers
    /// normalise it when they need only the direction.
    /// </summary>
    private static Vector3 FaceNormal(Vector3[] v, int[] tri, int t) =>
        Vector3.Cross(v[tri[3 * t + 1]] - v[tri[3 * t]], v[tri[3 * t + 2]] - v[tri[3 * t]]);

    [Fact]
    public void TopTriangles_AreNeverFolded_AndFaceAwayFromTheGround()
    {
        var profile = TrackProfileBuilder.Build(MixedLine());
        // The numbers are the line's centre z, its width and the depth of the skirt.
        var mesh = TrackMeshBuilder.Build(profile, 2f, 4f, 8f);

        for (int t = 0; t < mesh.TopTriangleCount; t++)
        {
            var n = FaceNormal(mesh.Vertices, mesh.Triangles, t);
            Assert.True(n.Length() > 1e-6f, $"triangle {t} has no area");
            var centre = (mesh.Vertices[mesh.Triangles[3 * t]] + mesh.Vertices[mesh.Triangles[3 * t + 1]] + mesh.Vertices[mesh.Triangles[3 * t + 2]]) / 3f;
            // the segment's own "left of travel" direction is out of the solid, also on walls and pit sides
            var seg = SegmentAt(profile, centre.X, centre.Y);
            // Turns the travel direction a quarter to the left: flat ground (1, 0) gives (0, 1),
            // straight up, while a drop (0, -1) gives (1, 0), out of the face and over the lower
            // ground.
            var outward = new Vector3(-seg.Y, seg.X, 0f);
            // A dot product above 0.5 allows up to 60 degrees of tilt. The berm's 30 degree bank
            // gives about 0.87 and passes, while an inverted triangle gives a negative value.
            Assert.True(Vector3.Dot(Vector3.Normalize(n), outward) > 0.5f, $"triangle {t} at x = {centre.X:0.00} faces {n}");
        }
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void SidesAndCaps_FaceOutward()
    {
        var profile = TrackProfileBuilder.Build(MixedLine());
        var mesh = TrackMeshBuilder.Build(profile, 2f, 4f, 8f);
        int triangles = mesh.Triangles.Length / 3;
        // Without this check a mesh lacking sides would skip the loop and pass.
        Assert.True(triangles > mesh.TopTriangleCount);
        for (int t = mesh.TopTriangleCount; t < triangles; t++)
        {
            var n = Vector3.Normalize(FaceNormal(mesh.Vertices, mesh.Triangles, t));
            var a = mesh.Vertices[mesh.Triangles[3 * t]];
            var b = mesh.Vertices[mesh.Triangles[3 * t + 1]];
            var c = mesh.Vertices[mesh.Triangles[3 * t + 2]];
            // which face of the box-like solid the triangle lies in
            bool All(Func<Vector3, bool> test) => test(a) && test(b) && test(c);
            // All three corners must lie in one of the four outer planes, tried in turn: near
            // side, far side, start cap, end cap. Zero means that none fits, and the next
            // assertion reports it.
            var expected = All(v => MathF.Abs(v.Z) < 1e-4f) ? -Vector3.UnitZ
                : All(v => MathF.Abs(v.Z - 4f) < 1e-4f) ? Vector3.UnitZ
                : All(v => MathF.Abs(v.X - profile.Start.X) < 1e-4f) ? -Vector3.UnitX
                : All(v => MathF.Abs(v.X - profile.End.X) < 1e-4f) ? Vector3.UnitX
                : Vector3.Zero;
            Assert.NotEqual(Vector3.Zero, expected);
            Assert.True(Vector3.Dot(n, expected) > 0.99f, $"side triangle {t} at {a} faces {n}, not {expected}");
            // The stored normal must equal the face direction exactly, so a side vertex cannot
            // carry a normal blended with the ridden surface.
            Assert.Equal(expected, mesh.Normals[mesh.Triangles[3 * t]]);
        }
    }

    [Fact]
    public void Skirt_ReachesBelowTheLowestPoint_AndColoursFollowTheSurface()
    {
        var profile = TrackProfileBuilder.Build(MixedLine());
        var mesh = TrackMeshBuilder.Build(profile, 2f, 4f, 8f);
        // The lowest vertex lies the skirt depth of 8 under the profile's lowest point, not under
        // each point's own height.
        Assert.Equal(profile.MinY - 8f, mesh.Vertices.Min(v => v.Y), 1);
        var woodTop = TrackSurfaces.TopColor(TrackSurface.Wood);
        // The landing in the mixed line is the piece with a wood surface, so its colour must turn
        // up among the vertices.
        Assert.Contains(woodTop, mesh.Colors);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uv.Length);
    }

    [Fact]
    public void Collider_CoversTheRiddenSurface_AtTheLineCentre()
    {
        var line = MixedLine();
        var profile = TrackProfileBuilder.Build(line);
        var mesh = TrackMeshBuilder.Build(profile, line.z, line.width, line.skirtDepth);

        // the centre height of each collider quad (mean of its near and far edge) is the profile's
        for (int i = 0; i + 1 < mesh.ColliderVertices.Length; i += 2)
        {
            // Collider vertices come in pairs, near edge then far edge, one pair for each profile
            // point: i = 6 and 7 belong to point 3. On a banked piece the two heights differ, and
            // only their mean matches the profile.
            var nearV = mesh.ColliderVertices[i];
            var farV = mesh.ColliderVertices[i + 1];
            Assert.Equal(0f, nearV.Z, 4);
            Assert.Equal(4f, farV.Z, 4);
            Assert.Equal(profile.Points[i / 2].Position.Y, (nearV.Y + farV.Y) / 2f, 3);
        }
        Assert.All(mesh.ColliderTriangles, index => Assert.InRange(index, 0, mesh.ColliderVertices.Length - 1));
        // Each stretch between neighbouring points is a quad of two triangles, or 6 indices: 11
        // points would give 10 * 6 = 60.
        Assert.Equal((profile.Points.Count - 1) * 6, mesh.ColliderTriangles.Length);
    }

    /// <summary>
    /// Gives the unit direction of the profile segment whose midpoint is nearest to the point.
    /// Neighbouring points must differ, as a segment of no length has no direction to normalise.
    /// </summary>
    private static Vector2 SegmentAt(TrackProfile profile, float x, float y)
    {
        var pts = profile.Points;
        Vector2 best = Vector2.UnitX;
        float bestDistance = float.MaxValue;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i].Position;
            var b = pts[i + 1].Position;
            var mid = (a + b) / 2f;
            float d = Vector2.Distance(mid, new Vector2(x, y));
            // The strict comparison keeps the earlier segment when two midpoints are equally near.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = Vector2.Normalize(b - a);
            }
        }
        return best;
    }
}
