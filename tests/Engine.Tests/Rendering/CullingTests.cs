/*
 * Checks what decides whether something is drawn and where it lands: the view frustum, transformed
 * bounds, the camera's projections and layer mask, the choice of main camera, the renderer list
 * and the screen size. The frustum and bounds tests are plain maths with expected values worked
 * out by hand. The tests that need scene objects or the screen create a Runtime on a
 * HeadlessBackend first and dispose it through using. Camera.Main, RenderRegistry and Screen are
 * static, so the tests read them without going through that Runtime.
 */
using System.Numerics;
using Kavel.Engine.Rendering;

namespace Kavel.Engine.Tests.Rendering;

public sealed class CullingTests
{
    /// <summary>
    /// Looks along +z from the origin. The 60° is the vertical angle, so at z = 10 the half height
    /// is about 5.8 and the half width 5.8 × 16/9 ≈ 10.3.
    /// </summary>
    private static readonly Frustum Ahead = Frustum.Perspective(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 100f);

    [Theory]
    [InlineData(0, 0, 10, true)]       // straight ahead
    [InlineData(0, 0, -10, false)]     // behind the camera
    [InlineData(0, 0, 150, false)]     // beyond the far plane
    [InlineData(0, 0, 0.1f, false)]    // nearer than the near plane
    [InlineData(30, 0, 10, false)]     // far off to the right
    [InlineData(-30, 0, 10, false)]    // far off to the left
    [InlineData(0, 12, 10, false)]     // above the vertical field of view (tan 30° × 10 ≈ 5.8)
    [InlineData(9, 0, 10, true)]       // inside the wider horizontal field (≈ 10.3 at 10 m)
    public void Frustum_KeepsPointsInsideItsVolumeOnly(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, Ahead.Contains(new Vector3(x, y, z)));

    /// <summary>
    /// The size is the full edge, so a box reaches 1 to either side of its centre. At x = 12 it
    /// spans 11 to 13 and its back face is at z = 11, where the half width is about 11.3, so part
    /// of it is inside. At x = 14 it starts at 13 and is out.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -0.5f, 2f, true)]  // straddles the near plane
    [InlineData(12, 0, 10, 2f, true)]    // centre outside the right plane, box overlaps it
    [InlineData(14, 0, 10, 2f, false)]   // wholly right of the view
    [InlineData(0, 0, 100.5f, 2f, true)] // straddles the far plane
    [InlineData(0, 0, 101.5f, 2f, false)] // just beyond it
    public void Frustum_KeepsBoxesThatTouchTheVolume(float x, float y, float z, float size, bool visible) =>
        Assert.Equal(visible, Ahead.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(size))));

    [Fact]
    public void Frustum_FollowsTheCameraRotation()
    {
        // Turned 90° about y, the camera looks along +x (left-handed: +z turns towards +x).
        var turned = Frustum.Perspective(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), 60f, 1f, 0.3f, 100f);
        Assert.True(turned.Contains(new Vector3(10, 0, 0)));
        Assert.False(turned.Contains(new Vector3(0, 0, 10)));
    }

    [Fact]
    public void BoundsTransform_CoversTheRotatedAndScaledBox()
    {
        var b = new Bounds(new Vector3(1, 0, 0), new Vector3(2, 2, 2));
        // Row vectors apply the factors from left to right: scale, turn, then move. With the move
        // first, the shift of 5 would be doubled as well.
        var m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 5, 0);
        var w = b.Transform(m);
        // Every transformed corner lies inside the result, and the result is tight on y.
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the low or high side on x, y and z, which yields the
            // eight corners of b.
            var corner = new Vector3((i & 1) == 0 ? 0 : 2, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var p = Vector3.Transform(corner, m);
            // The corner is pulled a ten-thousandth of the way to the centre, so rounding on a
            // face of the box cannot fail the check.
            Assert.True(w.Contains(p + (w.Center - p) * 1e-4f), $"corner {p} outside {w}");
        }
        Assert.Equal(4f, w.Size.Y, 4);
        Assert.Equal(5f, w.Center.Y, 4);
    }

    [Fact]
    public void Camera_ViewportPoint_PlacesTheForwardAxisAtTheCentreAndRightOnTheRight()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var obj = new SceneObject("cam");
        obj.Transform.Position = new Vector3(0, 0, -10);
        var cam = obj.AddComponent<Camera>();
        var centre = cam.WorldToViewportPoint(Vector3.Zero);
        Assert.Equal(0.5f, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(cam.WorldToViewportPoint(new Vector3(1, 0, 0)).X > 0.5f, "+x appears to the right");
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 1, 0)).Y > 0.5f, "+y appears above");
        // At depth 10 with a half angle of 30° the view reaches 10 × tan 30° above the axis, which
        // is viewport height 1.
        var top = cam.WorldToViewportPoint(new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 0));
        Assert.Equal(1f, top.Y, 3);
        var dir = cam.ViewportPointToDirection(new Vector2(0.5f, 1f));
        Assert.Equal(30f, MathF.Atan2(dir.Y, dir.Z) * 180f / MathF.PI, 2);
        // A ray through the pixel where a point appears passes through that point.
        var target = new Vector3(2, -1, 5);
        var screen = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toTarget = target - ray.origin;
        // The cross product of two unit vectors has the sine of the angle between them as its
        // length, so near zero means the ray runs along the line to the target.
        Assert.True(Vector3.Cross(Vector3.Normalize(toTarget), ray.direction).Length() < 1e-4f, "the ray misses the point it was cast through");
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(ray.origin - obj.Transform.Position, obj.Transform.Forward), 4);
    }

    [Fact]
    public void Camera_CullingMask_SelectsLayersAndMainPrefersTheTaggedCamera()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var a = new SceneObject("a").AddComponent<Camera>();
        a.Depth = -5;
        var b = new SceneObject("b") { Tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        // With the tagged camera disabled, the untagged one is returned rather than null.
        Assert.Same(a, Camera.Main);
        a.CullingMask = ~(1 << Layers.Rider);
        Assert.False(a.DrawsLayer(Layers.Rider));
        Assert.True(a.DrawsLayer(Layers.Bike));
    }

    [Fact]
    public void Renderer_LeavesTheDrawListWhenDisabledOrDeactivated()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var obj = new SceneObject("box");
        obj.AddComponent<MeshFilter>().SharedMesh = MeshCache.Box(Vector3.One);
        var r = obj.AddComponent<MeshRenderer>();
        Assert.Contains(r, RenderRegistry.Renderers);
        r.Enabled = false;
        Assert.DoesNotContain(r, RenderRegistry.Renderers);
        r.Enabled = true;
        obj.SetActive(false);
        Assert.DoesNotContain(r, RenderRegistry.Renderers);
        // Reactivated first, so that the last check depends on the destruction and not on the
        // earlier SetActive(false).
        obj.SetActive(true);
        SceneObject.Destroy(obj);
        // The list is checked only after a frame has run, so the test does not demand removal
        // within the Destroy call itself.
        rt.RunFrame();
        Assert.DoesNotContain(r, RenderRegistry.Renderers);
    }

    [Fact]
    public void NewRuntime_StartsFromTheHeadlessScreenSize()
    {
        // Leaves a changed size and full screen behind in the static Screen, which the next
        // Runtime has to reset.
        using (new Runtime(new HeadlessBackend()))
            Screen.Set(480, 270, true);
        using var rt = new Runtime(new HeadlessBackend());
        Assert.Equal((1280, 720, false), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.False(Screen.TakeRequest(out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetResolution(0, 720, false));
        Screen.SetResolution(800, 600, true);
        Assert.True(Screen.TakeRequest(out var request));
        Assert.Equal((800, 600, true), request);
        // Taking a request consumes it, so the second call finds nothing.
        Assert.False(Screen.TakeRequest(out _));
    }
}
