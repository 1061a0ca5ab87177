/*
 * Runs the engine against a real window and judges it by the pixels of a saved screenshot, by the
 * size after a resolution request, and by the bytes allocated while drawing. Each test first calls
 * TryOpen and returns early if that gives false; otherwise it owns the runtime and builds the
 * shared scene while that runtime is alive. The two screenshot tests read their image only after
 * the runtime is disposed. The sampled pixel positions follow from the places and sizes set in
 * BuildScene, so moving an object or a camera there means working out those positions again.
 */
using System.Numerics;
using Kavel.Engine.Raylib;
using Kavel.Engine.Rendering;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Kavel.Engine.Tests.Rendering;

/// <summary>Opens a real window (under Xvfb in CI), draws a small lit scene and checks the picture.</summary>
/// <remarks>Where no display can be opened the tests say so in their output and pass without checking.</remarks>
[Trait("Category", "Window")]
public sealed class WindowSmokeTests(ITestOutputHelper output)
{
    private const int Width = 640, Height = 360;

    /// <summary>A red box on a grey floor under the sun, seen from the front and above; sky behind.</summary>
    private static void BuildScene()
    {
        var cam = new SceneObject("camera");
        cam.Transform.Position = new Vector3(0, 2.5f, -8f);
        // The view drops 1.9 units over a distance of 8, about 13 degrees downward. That puts the
        // box in the middle of the picture, floor below it and sky along the top edge, which is
        // where the tests sample.
        cam.Transform.LookAt(new Vector3(0, 0.6f, 0));
        cam.AddComponent<Camera>().FieldOfView = 50;
        // Quality levels count from zero, so this picks the last one.
        cam.AddComponent<PostProcessLayer>().ApplyQuality(QualitySettings.LevelCount - 1);
        var sun = new SceneObject("sun");
        // The direction points down and toward +z, away from the camera at z = -8, so the box's
        // top and the side facing the camera catch the light while other sides stay in shade.
        sun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0.5f, -0.8f, 0.4f)), Vector3.UnitY);
        sun.AddComponent<Light>();
        Add(MeshCache.Plane(60, 60), new Material("floor") { Color = new Color(0.55f, 0.55f, 0.52f), DoubleSided = true }, Vector3.Zero);
        // The box is 1.4 high and centred at 0.7, so it stands exactly on the floor at y = 0.
        Add(MeshCache.Box(new Vector3(1.4f, 1.4f, 1.4f)), new Material("red") { Color = new Color(0.9f, 0.1f, 0.08f) }, new Vector3(0, 0.7f, 0));
        var dust = new SceneObject("dust").AddComponent<ParticleSystem>();
        dust.Transform.Position = new Vector3(2, 0.2f, 0);
        new SceneObject("fps").AddComponent<Label>().Text = "<b>60 fps</b>";
        var icon = new SceneObject("icon").AddComponent<ScreenImage>();
        // Both checker colours are the same green, so the sampled pixel doesn't depend on which
        // square it hits.
        icon.Texture = ProceduralTexture.Checker(8, 2, new Color(0.1f, 0.9f, 0.2f), new Color(0.1f, 0.9f, 0.2f));
        // The rect ends at 620 + 100 = 720, twice the window's 360 rows. The screenshot test
        // samples pixel (20, 340), which is (40, 680) at that scale and so falls inside the rect.
        icon.Rect = new Rect(0, 620, 100, 100);
        // A second camera in the top-right corner, drawn later, looking at the empty sky over a magenta clear.
        var inset = new SceneObject("inset");
        inset.Transform.Position = new Vector3(0, 50, 0);
        // Looking steeply upward from a height of 50 keeps the floor and the box behind this
        // camera, so its viewport shows just the clear colour.
        inset.Transform.LookAt(new Vector3(0, 100, 1));
        var insetCam = inset.AddComponent<Camera>();
        // Fractions of the window: 0.7 of 640 starts at column 448, and 0.3 of 360 is the top 108
        // rows. The tests sample column 600 at row 30, inside, and at row 140, just below.
        insetCam.Rect = new Rect(0.7f, 0.7f, 0.3f, 0.3f);
        insetCam.Depth = 1;
        insetCam.ClearFlags = CameraClearFlags.SolidColor;
        insetCam.BackgroundColor = Color.Magenta;
        new SceneObject("sign").AddComponent<TextMesh>().Text = "SIGN";
    }

    private static void Add(Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(mesh.Name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>
    /// On true the runtime is set and the caller must dispose it; on false it is null and the
    /// reason is in the test output. The environment is checked before a window is tried. A
    /// WindowUnavailableException also counts as a skip, but another exception passes through and
    /// fails the test.
    /// </summary>
    private bool TryOpen(WindowOptions options, out Runtime? runtime)
    {
        runtime = null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            output.WriteLine("Skipped: no display (run the tests under xvfb-run to open a window).");
            return false;
        }
        try
        {
            runtime = new Runtime(new WindowBackend(options));
            return true;
        }
        catch (WindowUnavailableException e)
        {
            output.WriteLine($"Skipped: {e.Message}");
            return false;
        }
    }

    [Fact]
    public void SixtyFrames_GiveAScreenshotOfTheLitScene()
    {
        string path = Path.Combine(Path.GetTempPath(), $"kavel-smoke-{Guid.NewGuid():N}.png");
        // The screenshot frame equals the number of frames run below; with fewer frames the
        // picture would not be taken. The GUID keeps test runs on one machine from sharing a file.
        var options = new WindowOptions { Width = Width, Height = Height, VSync = false, Resizable = false, ScreenshotPath = path, ScreenshotFrame = 60 };
        if (!TryOpen(options, out var rt))
            return;
        try
        {
            using (rt)
            {
                BuildScene();
                rt!.Run(60);
                Assert.True(RenderStats.DrawCalls >= 3, $"only {RenderStats.DrawCalls} draw calls");
                Assert.True(RenderStats.Particles > 0, "the dust emitter drew nothing");
            }
            Assert.True(File.Exists(path), "no screenshot was written");
            var image = RL.LoadImage(path);
            try
            {
                Assert.Equal(Width, image.Width);
                Assert.Equal(Height, image.Height);
                var pixels = ReadPixels(image);
                // The centre ray meets the box's front face at about y = 0.77, so 20 rows lower is
                // still on that face. Colours are compared as ratios because lighting and
                // post-processing shift the exact values.
                var centre = At(pixels, Width / 2, Height / 2 + 20);
                Assert.True(centre.R > 1.5f * centre.G && centre.R > 1.5f * centre.B, $"the box should fill the centre in red, got {centre}");
                var sky = At(pixels, Width / 2, 4);
                Assert.True(sky.B > sky.R, $"the top edge should show sky, got {sky}");
                var inset = At(pixels, Width - 40, 30);
                Assert.True(inset.R > 200 && inset.B > 200 && inset.G < 60, $"the inset camera's viewport should be magenta, got {inset}");
                var beside = At(pixels, Width - 40, 140);
                Assert.False(beside.R > 200 && beside.B > 200 && beside.G < 60, "the inset spilled outside its viewport");
                var icon = At(pixels, 20, Height - 20);
                Assert.True(icon.G > 200 && icon.R < 60, $"the screen image should cover the bottom-left corner in green, got {icon}");
                var floor = At(pixels, Width / 2, Height - 10);
                Assert.True(Math.Abs(floor.R - floor.G) < 40, $"the floor in front should be grey, got {floor}");
                // The floor is double-sided: its upper face must still be lit from above, not turned away.
                Assert.True(floor.G > 100, $"the sunlit floor is too dark ({floor}): a double-sided face took the wrong normal");
                // Shifting by 4 leaves 16 steps per channel, so slight noise rarely adds a
                // cluster: 100 and 111 both give 6, while 112 gives 7.
                int clusters = pixels.Select(p => (p.R >> 4, p.G >> 4, p.B >> 4)).Distinct().Count();
                Assert.True(clusters >= 24, $"only {clusters} colour clusters: the image is nearly flat");
                // Lit faces differ from faces turned from the sun: the box shows at least two distinct reds.
                var reds = pixels.Where(p => p.R > 2 * p.G && p.R > 2 * p.B && p.R > 40).Select(p => p.R >> 3).Distinct().Count();
                // Reds are grouped in steps of 8, so 200 and 207 count as one shade and 208 as the
                // next. Pixels with a red of 40 or less are left out.
                Assert.True(reds >= 3, $"the box is drawn in {reds} shades of red: it looks unlit");
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            // Runs after a failed check too; deleting a file that was never written does not
            // throw.
            File.Delete(path);
        }
    }

    [Fact]
    public void ResolutionRequest_ResizesTheWindowAndTheImage()
    {
        string path = Path.Combine(Path.GetTempPath(), $"kavel-resize-{Guid.NewGuid():N}.png");
        if (!TryOpen(new WindowOptions { Width = Width, Height = Height, VSync = false, ScreenshotPath = path, ScreenshotFrame = 20 }, out var rt))
            return;
        try
        {
            using (rt)
            {
                BuildScene();
                // 5 frames before the request and 15 after it add up to ScreenshotFrame, so the
                // picture shows the resized window.
                rt!.Run(5);
                Screen.SetResolution(480, 270, false);
                rt.Run(15);
                Assert.Equal((480, 270), (Screen.Width, Screen.Height));
            }
            var image = RL.LoadImage(path);
            try
            {
                Assert.Equal((480, 270), (image.Width, image.Height));
                // The new size keeps the 16:9 shape, so 20 rows below the centre at height 360
                // become 15 at height 270. The pixel is read straight from the image because At
                // assumes rows of Width pixels.
                var centre = RL.GetImageColor(image, 240, 135 + 15);
                Assert.True(centre.R > 1.5f * centre.G, $"after the resize the box should still fill the centre, got {centre.R},{centre.G},{centre.B}");
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void SteadyFrames_AllocateNothingWhileDrawing()
    {
        if (!TryOpen(new WindowOptions { Width = Width, Height = Height, VSync = false, Resizable = false }, out var rt))
            return;
        using (rt)
        {
            BuildScene();
            // A HUD-like timer whose text changes every frame, written without making strings.
            var timer = new SceneObject("timer").AddComponent<Label>();
            timer.Rect = new Rect(900, 20, 360, 40);
            timer.Alignment = TextAnchor.UpperRight;
            // One buffer serves all frames. The text takes 6 + 2 + 4 = 12 characters, and the
            // modulo in Tick keeps the number at two digits, so the length stays the same while
            // the content changes.
            var chars = new char[32];
            void Tick(int frame)
            {
                "<b>00:".AsSpan().CopyTo(chars);
                (frame % 100).TryFormat(chars.AsSpan(6), out int n, "00");
                "</b>".AsSpan().CopyTo(chars.AsSpan(6 + n));
                timer.SetText(chars.AsSpan(0, 10 + n));
            }
            // Warm-up: one-time allocations such as filled caches and grown buffers happen here,
            // outside the measurement. Present is called directly, so the count covers drawing and
            // the label change, not a whole Run.
            for (int i = 0; i < 30; i++)
            {
                Tick(i);
                rt!.Backend.Present(rt);
            }
            // This counter covers the current thread, so the measured loop has to stay on it and
            // must not allocate anything itself.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
            {
                // Continues at 30, so the label keeps getting texts that the warm-up has not
                // drawn.
                Tick(30 + i);
                rt!.Backend.Present(rt);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(bytes == 0, $"drawing 30 frames with a changing label allocated {bytes} bytes");
        }
    }

    private static Color32[] ReadPixels(Raylib_cs.Image image)
    {
        // Stored row by row from the top, the order in which At looks pixels up.
        var result = new Color32[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = RL.GetImageColor(image, x, y);
                result[y * image.Width + x] = new Color32(c.R, c.G, c.B, c.A);
            }
        return result;
    }

    /// <summary>
    /// Holds just for images that are Width pixels wide; the caller asserts the size before it
    /// reads the pixels.
    /// </summary>
    private static Color32 At(Color32[] pixels, int x, int y) => pixels[y * Width + x];
}
