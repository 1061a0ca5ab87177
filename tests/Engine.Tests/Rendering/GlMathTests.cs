/*
 * Checks the matrices and colours handed to GL by pushing known points through them and comparing
 * the result with GL's clip conventions. CameraAt builds a view and projection pair for a camera
 * pose, and Ndc carries a world point through that pair to normalised device coordinates. The
 * matrices under test are laid out for column vectors while System.Numerics multiplies row
 * vectors, so they are transposed before each use.
 */
using System.Numerics;
using Kavel.Engine.Raylib.Rendering;

namespace Kavel.Engine.Tests.Rendering;

/// <summary>The conversions from engine space (left-handed, z forward) to what GL draws.</summary>
public sealed class GlMathTests
{
    private static Vector3 Ndc(Vector3 world, Matrix4x4 view, Matrix4x4 proj)
    {
        // GL matrices multiply column vectors; System.Numerics multiplies rows, hence the transpose.
        var clip = Vector4.Transform(new Vector4(world, 1), Matrix4x4.Transpose(proj * view));
        // The division by W gives the perspective. W must not be zero, so the point may not lie in
        // the plane through the camera.
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    private static (Matrix4x4 View, Matrix4x4 Proj) CameraAt(Vector3 position, Quaternion rotation)
    {
        // Rotation comes before translation, so the camera turns about its own position. Its
        // inverse is the world-to-camera matrix that GlMath.View expects.
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var worldToCamera);
        return (GlMath.View(worldToCamera), GlMath.Perspective(60f, 1.5f, 0.5f, 100f));
    }

    [Fact]
    public void MirroredView_KeepsRightRightAndUpUp_AndMapsTheClipRange()
    {
        var (view, proj) = CameraAt(new Vector3(0, 0, -10), Quaternion.Identity);
        var centre = Ndc(Vector3.Zero, view, proj);
        Assert.Equal(0f, centre.X, 5);
        Assert.Equal(0f, centre.Y, 5);
        Assert.InRange(centre.Z, -1f, 1f);
        Assert.True(Ndc(new Vector3(1, 0, 0), view, proj).X > 0, "+x must land right of centre");
        Assert.True(Ndc(new Vector3(0, 1, 0), view, proj).Y > 0, "+y must land above centre");
        Assert.Equal(-1f, Ndc(new Vector3(0, 0, -9.5f), view, proj).Z, 4); // on the near plane
        Assert.Equal(1f, Ndc(new Vector3(0, 0, 90f), view, proj).Z, 3);    // on the far plane
        // The vertical field of view: a point at tan(30°) × distance above the axis sits on the top edge.
        Assert.Equal(1f, Ndc(new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 0), view, proj).Y, 4);
    }

    [Fact]
    public void FrontFacesOfTheEngine_WindClockwiseOnScreen_WhichIsWhyGlFrontFacesAreCulled()
    {
        var (view, proj) = CameraAt(new Vector3(0, 0, -10), Quaternion.Identity);
        // The box's face towards the camera (−z), wound as the generators wind front faces.
        var box = Kavel.Engine.Rendering.MeshBuilder.Box(Vector3.One);
        // Finds the first vertex of the −z face by exact comparison, then the triangle that starts
        // at that vertex.
        int front = Array.FindIndex(box.Normals, n => n == -Vector3.UnitZ);
        var tri = box.Triangles.Chunk(3).First(t => t[0] == front);
        var a = Ndc(box.Vertices[tri[0]], view, proj);
        var b = Ndc(box.Vertices[tri[1]], view, proj);
        var c = Ndc(box.Vertices[tri[2]], view, proj);
        // Twice the signed area, positive for a counter-clockwise turn with y up. For (0,0),
        // (0,1), (1,1) it is 0 × 1 − 1 × 1 = −1, which is clockwise.
        float signedArea = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        Assert.True(signedArea < 0, "a front face seen from outside must be clockwise in normalised device space");
    }

    [Fact]
    public void Ortho_MapsItsBoxToTheUnitCube()
    {
        // GL looks along −z, so the far plane at distance 10 is z = −10 and maps to +1, and the
        // near plane is z = −0.5 and maps to −1. W stays 1, so no division is needed.
        var o = GlMath.Ortho(-2, 2, -1, 1, 0.5f, 10f);
        var p = Vector4.Transform(new Vector4(2, 1, -10, 1), Matrix4x4.Transpose(o));
        Assert.True(Vector4.Distance(new Vector4(1, 1, 1, 1), p) < 1e-5f, $"far corner went to {p}");
        var q = Vector4.Transform(new Vector4(-2, -1, -0.5f, 1), Matrix4x4.Transpose(o));
        Assert.True(Vector4.Distance(new Vector4(-1, -1, -1, 1), q) < 1e-5f, $"near corner went to {q}");
    }

    [Fact]
    public void Linear_UndoesDisplayGammaButKeepsAlpha()
    {
        var c = GlMath.Linear4(new Color(0.5f, 1f, 0f, 0.25f));
        // 0.5 becomes about 0.218, while 0 and 1 are unchanged by the power.
        Assert.Equal(MathF.Pow(0.5f, 2.2f), c.X, 5);
        Assert.Equal(1f, c.Y);
        Assert.Equal(0f, c.Z);
        Assert.Equal(0.25f, c.W);
    }
}
