/*
 * Opens a real window, fills it with one widget of many kinds and checks both the picture and the
 * steady cost of drawing it. BuildGallery sets up the scene for both tests, which then select a
 * button, open the dropdown and run frames. One test reads pixels back from a saved screenshot,
 * the other counts allocated bytes. Both return early with a message when there is no display or
 * the window cannot open. The window is 1280×720, the canvas reference size, so layout units are
 * pixels.
 */
using System.Numerics;
using Kavel.Engine.Raylib;
using Kavel.Engine.Rendering;
using Kavel.Engine.Ui;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Kavel.Engine.Tests.Ui;

/// <summary>Draws a widget gallery in a real window (under Xvfb in CI) and checks the picture.</summary>
/// <remarks>Set KAVEL_UI_SHOT to a path to keep the screenshot. Without a display the test says so and passes.</remarks>
[Trait("Category", "Window")]
public sealed class UiWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Builds the scene and returns the Back button, which the callers select. It needs a live
    /// Runtime, and the names given here are used later to find objects such as Quality.
    /// </summary>
    private static Button BuildGallery()
    {
        // A camera is there so that the UI is drawn over a scene and not over nothing.
        var cam = new SceneObject("camera");
        cam.Transform.Position = new Vector3(0, 2, -8);
        cam.AddComponent<Camera>();
        var canvas = UiFactory.CreateCanvas("Canvas");
        UiFactory.CreateEventSystem();
        var panel = UiFactory.Panel(canvas.Transform, "Panel", new Vector2(560, 520));
        UiFactory.Label(panel.Transform, "Title", "Options", 40, new Vector2(500, 60), TextAnchor.MiddleCenter, bold: true)
            .RectTransform.anchoredPosition = new Vector2(0, 200);
        var play = UiFactory.Button(panel.Transform, "Play", "Play", new Vector2(360, 64), primary: true);
        play.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 110);
        var back = UiFactory.Button(panel.Transform, "Back", "Back", new Vector2(360, 64));
        back.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 30);
        var toggle = UiFactory.Toggle(panel.Transform, "Music", "Music", new Vector2(360, 44), isOn: true);
        toggle.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -50);
        var slider = UiFactory.Slider(panel.Transform, "Volume", new Vector2(360, 36), 0, 1, 0.65f);
        slider.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -120);
        var pause = UiFactory.IconButton(canvas.Transform, "Pause", ImageShape.Pause, 72);
        pause.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(72, 72));
        // Sits left of the pause button: 24 margin + 72 width + 16 gap = 112.
        var restart = UiFactory.IconButton(canvas.Transform, "Restart", ImageShape.Restart, 72);
        restart.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-112, -24), new Vector2(72, 72));
        for (int i = 0; i < 3; i++)
        {
            var star = UiFactory.CreateRect(canvas.Transform, "Star" + i, new Vector2(48, 48)).SceneObject.AddComponent<Image>();
            star.shape = ImageShape.Star;
            // Two stars in the accent colour and a faint third, so both opaque and see-through
            // shapes get drawn.
            star.color = i < 2 ? UiTheme.Accent : new Color(1, 1, 1, 0.25f);
            star.outlineWidth = 2f;
            star.outlineColor = new Color(0, 0, 0, 0.5f);
            star.RectTransform.Place(new Vector2(0, 1), new Vector2(24 + i * 56, -24), new Vector2(48, 48));
            // Place has put the pivot at the top left corner. Moving it to the centre makes the
            // rotation below turn the star on the spot, and the position then needs half the size
            // added: 24 + 24 = 48.
            star.RectTransform.pivot = new Vector2(0.5f, 0.5f);
            star.RectTransform.anchoredPosition = new Vector2(48 + i * 56, -48);
            star.Transform.LocalEulerAngles = new Vector3(0, 0, i * 18f);
        }
        var timer = UiFactory.CreateRect(canvas.Transform, "Ring", new Vector2(64, 64)).SceneObject.AddComponent<Image>();
        timer.shape = ImageShape.Circle;
        timer.type = ImageType.Filled;
        timer.fillMethod = FillMethod.Radial360;
        // A partly filled ring takes the radial drawing path, which a full circle would not show.
        timer.fillAmount = 0.7f;
        timer.color = UiTheme.Accent;
        timer.RectTransform.Place(new Vector2(0, 0), new Vector2(24, 24), new Vector2(64, 64));
        var score = UiFactory.Label(canvas.Transform, "Score", "<b>Score: 5310</b>\nCombo: <color=#FFB040>1100</color> x3", 30, new Vector2(500, 90), TextAnchor.UpperCenter);
        score.shadow = true;
        score.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(500, 90));
        var side = UiFactory.Panel(canvas.Transform, "Side", new Vector2(300, 520));
        // Centred 470 right of the middle and 300 wide, it covers x 960 to 1260, clear of the main
        // panel that ends at 920.
        side.RectTransform.anchoredPosition = new Vector2(470, 0);
        var name = UiFactory.InputField(side.Transform, "Name", new Vector2(260, 48), "Rider name");
        name.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 200);
        var quality = UiFactory.Dropdown(side.Transform, "Quality", new Vector2(260, 48), "Low", "Medium", "High", "Ultra");
        quality.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 130);
        // Eight rows of 52 make the content 416 high in a view of 220, so there is something to
        // scroll and to clip.
        var list = UiFactory.ScrollView(side.Transform, "Levels", new Vector2(260, 220), new Vector2(244, 8 * 52));
        list.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -120);
        for (int i = 0; i < 8; i++)
        {
            var row = UiFactory.Button(list.content!.Transform, "Level" + i, "Level A" + (i + 1), new Vector2(230, 46));
            // Rows are 46 high on a pitch of 52. The last one starts 368 down and ends at 414,
            // just inside the content.
            row.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -4 - i * 52), new Vector2(230, 46));
        }
        // Scrolled part of the way, so rows are cut off by the view instead of lining up with its
        // top.
        list.verticalNormalizedPosition = 0.6f;
        return back;
    }

    [Fact]
    public void Gallery_DrawsPanelsAndWidgetsOverTheScene()
    {
        string? keep = Environment.GetEnvironmentVariable("KAVEL_UI_SHOT");
        // The random name keeps parallel or repeated runs from reading each other's picture.
        string path = keep ?? Path.Combine(Path.GetTempPath(), $"kavel-ui-{Guid.NewGuid():N}.png");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no display (run the tests under xvfb-run to open a window).");
            return;
        }
        Runtime rt;
        try
        {
            // VSync is off so the frames need not wait for a screen, and the fixed size keeps the
            // pixel positions below valid.
            rt = new Runtime(new WindowBackend(new WindowOptions { Width = 1280, Height = 720, VSync = false, Resizable = false, ScreenshotPath = path, ScreenshotFrame = 30 }));
        }
        catch (WindowUnavailableException e)
        {
            // A display variable can be set and the window still fail to open; that counts as
            // skipped too.
            output.WriteLine($"Skipped: {e.Message}");
            return;
        }
        using (rt)
        {
            var back = BuildGallery();
            rt.RunFrame();
            EventSystem.current!.SetSelectedGameObject(back.SceneObject);
            // Opening the list adds the dropdown's popup to what is drawn.
            SceneObject.Find("Quality")!.GetComponent<Dropdown>()!.Show();
            // With the frame above this makes 31, so the screenshot asked for at frame 30 has been
            // taken before the runtime is disposed.
            rt.Run(30);
        }
        Assert.True(File.Exists(path), "no screenshot was written");
        var image = RL.LoadImage(path);
        try
        {
            // The panel's middle is dark and the primary button warm orange.
            var panel = RL.GetImageColor(image, 640 - 250, 360 + 230);
            // Image rows count downwards, so a widget 30 above the centre is at 360 - 30. The
            // column at 640 - 150 lies 30 inside the button's left edge, away from the centred
            // caption.
            var back = RL.GetImageColor(image, 640 - 150, 360 - 30);
            var play = RL.GetImageColor(image, 640 - 150, 360 - 110);
            // The tests use loose ranges and not exact colours, so small differences between
            // renderers do not matter; the message gives the pixel that was found.
            Assert.True(panel.R < 60 && panel.G < 60, $"panel pixel {panel.R},{panel.G},{panel.B}");
            Assert.True(back.B > back.R && back.R < 100, $"back button pixel {back.R},{back.G},{back.B}");
            Assert.True(play.R > 200 && play.G > 100 && play.B < 90, $"button pixel {play.R},{play.G},{play.B}");
        }
        finally
        {
            // The image is held in native memory, which the garbage collector does not free, so it
            // is released even when an assert fails.
            RL.UnloadImage(image);
            // A path given by the user is kept; only the temporary picture is removed.
            if (keep is null)
                File.Delete(path);
        }
    }

    [Fact]
    public void SteadyFrames_WithTheGalleryUp_AllocateNothing()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no display (run the tests under xvfb-run to open a window).");
            return;
        }
        Runtime rt;
        try
        {
            // No screenshot is requested here, since writing one could add allocations of its own.
            rt = new Runtime(new WindowBackend(new WindowOptions { Width = 1280, Height = 720, VSync = false, Resizable = false }));
        }
        catch (WindowUnavailableException e)
        {
            output.WriteLine($"Skipped: {e.Message}");
            return;
        }
        using (rt)
        {
            var back = BuildGallery();
            rt.RunFrame();
            EventSystem.current!.SetSelectedGameObject(back.SceneObject);
            SceneObject.Find("Quality")!.GetComponent<Dropdown>()!.Show();
            // Warm-up with the dropdown already open: its items, the text buffers and other things
            // made on first use must exist before counting starts.
            rt.Run(30);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
                rt.RunFrame();
            // Taken before the assert, whose message is a new string and would otherwise be
            // counted.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(bytes == 0, $"30 frames of input handling and drawing allocated {bytes} bytes");
        }
    }
}
