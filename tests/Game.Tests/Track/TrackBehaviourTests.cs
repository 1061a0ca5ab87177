/*
 * Tests the Track component on small hand-made tracks inside a headless runtime. AddTrack and Line
 * build the usual track: 10 m of flat, then a 30 m slope falling 6 m, so a line ends 40 m along
 * and 6 m below its start. The tests then check the child objects made on creation, the ground
 * height at world points on a moved and a turned track, and the error for a broken line. The
 * runtime must exist before any scene object is made.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Engine.Scenes;
using Kavel.Game.Track;

namespace Kavel.Game.Tests.Track;

public class TrackBehaviourTests
{
    private static Kavel.Game.Track.Track AddTrack(SceneObject obj, params TrackLine[] lines)
    {
        // fields are set before creation runs, as a scene load does
        obj.SetActive(false);
        // Adding the component while the object is inactive holds creation back; on an active
        // object it would run before lines and boxes are set.
        var track = obj.AddComponent<Kavel.Game.Track.Track>();
        track.lines = lines;
        track.boxes = [new TrackBox { name = "Crate", position = new Vector3(5f, 1f, 0f), size = new Vector3(1f, 1f, 1f) }];
        obj.SetActive(true);
        return track;
    }

    private static TrackLine Line(string name, float z, float startY) => new()
    {
        name = name,
        z = z,
        start = new Vector2(0f, startY),
        features =
        [
            new TrackFeature { type = TrackFeatureType.Flat, length = 10f },
            new TrackFeature { type = TrackFeatureType.Slope, length = 30f, height = -6f },
        ],
    };

    [Fact]
    public void Creation_BuildsADrawnChildPerLineAndBox_OnTheTracksLayer()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var obj = new SceneObject("Track") { Layer = Layers.Terrain };
        var track = AddTrack(obj, Line("Main", 0f, 0f), Line("Back", 6f, 2f));

        Assert.True(track.IsBuilt);
        // Only lines have profiles; the crate gets a child object but adds nothing to this count.
        Assert.Equal(2, track.Profiles.Count);
        foreach (var name in new[] { "Main", "Back", "Crate" })
        {
            var child = obj.Transform.Find(name);
            Assert.NotNull(child);
            Assert.Equal(Layers.Terrain, child!.SceneObject.Layer);
            var mesh = child.SceneObject.GetComponent<MeshRenderer>()!.Mesh;
            Assert.NotNull(mesh);
            Assert.True(mesh!.Triangles.Length > 0);
        }
        Assert.Equal(new Vector3(5f, 1f, 0f), obj.Transform.Find("Crate")!.LocalPosition);
    }

    [Fact]
    public void GroundHeight_FollowsTheLineUnderThePoint_InWorldSpace()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var obj = new SceneObject("Track");
        obj.Transform.Position = new Vector3(100f, 50f, 0f);
        var track = AddTrack(obj, Line("Main", 0f, 0f), Line("Back", 6f, 2f));

        // World x 105 is 5 m along the track, still on the flat, so the height is the object's own
        // 50. The back line starts 2 m higher and gives 52.
        Assert.Equal(50f, track.GroundHeightAt(105f, 0f)!.Value, 3);
        Assert.Equal(52f, track.GroundHeightAt(105f, 6f)!.Value, 3);
        // 25 m along is 15 m into the 30 m slope, half of its 6 m fall: 50 - 3 = 47. The point
        // lies 1.5 m off the centre and still counts as on the line.
        Assert.Equal(47f, track.GroundHeightAt(125f, 1.5f)!.Value, 1);
        Assert.Null(track.GroundHeightAt(105f, 3f));   // between the two lines
        Assert.Null(track.GroundHeightAt(95f, 0f));    // before the start
    }

    [Fact]
    public void TurnedTrack_RunsTowardsMinusX_AndItsGroundFollows()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var obj = new SceneObject("Track");
        // Half a turn about the y axis maps (x, z) to (-x, -z), so the expected points below have
        // both signs flipped.
        obj.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        var track = AddTrack(obj, Line("Main", 0f, 0f), Line("Back", 6f, 2f));

        Assert.Equal(-3f, track.GroundHeightAt(-25f, 0f)!.Value, 1);  // 15 m down the 30 m slope
        Assert.Equal(2f, track.GroundHeightAt(-5f, -6f)!.Value, 3);    // the back line now lies at -z
        Assert.Null(track.GroundHeightAt(5f, 0f));                    // behind the start
        // The profile ends at x = 10 + 30 = 40 in track space, which the turn puts at world x =
        // -40.
        var lineEnd = track.TrackToWorld(new Vector3(track.Profiles[0].End, 0f));
        Assert.Equal(-40f, lineEnd.X, 3);
    }

    [Fact]
    public void BrokenLine_FailsWithTheTrackAndLineNamed()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var obj = new SceneObject("Hill");
        var bad = Line("Main", 0f, 0f);
        // Feature 1 is the slope; with a length of 0 it cannot be built.
        bad.features[1].length = 0f;
        obj.SetActive(false);
        var track = obj.AddComponent<Kavel.Game.Track.Track>();
        track.lines = [bad];
        // The object stays inactive, so nothing is built until this direct call and the exception
        // reaches Assert.Throws.
        var ex = Assert.Throws<ContentException>(track.Build);
        Assert.Contains("Hill/Main", ex.Message);
    }
}
