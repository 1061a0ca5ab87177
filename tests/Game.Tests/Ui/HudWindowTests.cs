/*
 * Opens a real window, builds a small lit scene, fills the HUD with mid-run values, lays the crash
 * screen over it and saves a screenshot. The automatic checks are narrow: the active screen's
 * name, that the image file exists, and the colour of one pixel on the restart button. The rest of
 * the picture is for a person to look at. Where no window can be opened, the test writes a note
 * and returns early.
 */
using System.Numerics;
using System.Text;
using Kavel.Engine;
using Kavel.Engine.Raylib;
using Kavel.Engine.Rendering;
using Kavel.Engine.Storage;
using Kavel.Game.Core;
using Kavel.Game.Levels;
using Kavel.Game.Ui;
using Xunit.Abstractions;

namespace Kavel.Game.Tests.Ui;

/// <summary>The shipped HUD and crash screens drawn in a real window over a small scene, mid-run.</summary>
/// <remarks>Set KAVEL_HUD_SHOT to a path to keep the screenshot. Without a display the test says so and passes.</remarks>
[Trait("Category", "Window")]
public sealed class HudWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void HudMidRun_DrawsScoreComboLineStarsAndCrashScreen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Skipped: no display (run the tests under xvfb-run to open a window).");
            return;
        }
        // A path given by the user is kept, while a generated one in the temp folder is deleted at
        // the end. The unique name keeps parallel runs from overwriting each other's image.
        string? keep = Environment.GetEnvironmentVariable("KAVEL_HUD_SHOT");
        string path = keep ?? Path.Combine(Path.GetTempPath(), $"kavel-hud-{Guid.NewGuid():N}.png");
        string data = Directory.CreateTempSubdirectory("kavel-hud-data-").FullName;
        // Points saved data at a temporary folder before the runtime is created, so the test
        // doesn't touch a player's real data.
        DataFolder.Path = data;
        WindowBackend backend;
        Runtime rt;
        try
        {
            // The size is fixed because the pixel read at the end is worked out for a 1280 by 720
            // image.
            backend = new WindowBackend(new WindowOptions { Width = 1280, Height = 720, VSync = false, Resizable = false });
            rt = new Runtime(backend);
        }
        catch (WindowUnavailableException e)
        {
            output.WriteLine($"Skipped: {e.Message}");
            return;
        }
        using (rt)
        {
            var cam = new SceneObject("camera");
            cam.Transform.Position = new Vector3(0, 2.5f, -9f);
            cam.Transform.LookAt(new Vector3(0, 1f, 0));
            cam.AddComponent<Kavel.Engine.Rendering.Camera>();
            var sun = new SceneObject("sun");
            sun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.5f)), Vector3.UnitY);
            sun.AddComponent<Light>();
            var ground = new SceneObject("ground");
            ground.AddComponent<MeshFilter>().SharedMesh = MeshCache.Plane(80, 80);
            ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("dirt") { Color = new Color(0.45f, 0.36f, 0.25f) };

            new SceneObject("UIManager").AddComponent<UIManager>();
            var gm = new SceneObject("GameManager").AddComponent<GameManager>();
            gm.LevelDef = new LevelDef
            {
                sceneName = "Level_Window",
                Challenges =
                [
                    new ChallengeDef { combos = [new ComboDef { trickType = ComboDef.TrickType.Air }] },
                    new ChallengeDef { combos = [new ComboDef { trickType = ComboDef.TrickType.Time }] },
                    new ChallengeDef { combos = [new ComboDef { trickType = ComboDef.TrickType.Score }] },
                ],
            };
            // The HUD comes up over several frames. After ten tries the loop gives up and leaves
            // it to the assertion below to fail, so a broken HUD can't hang the test.
            for (int i = 0; i < 10 && HUDManager.Instance is not { initialised: true }; i++)
                rt.RunFrame();
            var hud = HUDManager.Instance;
            Assert.NotNull(hud);
            RunLinks.Hud!.UpdateScore(5310);
            RunLinks.Hud.UpdateTimer(41.27f);
            RunLinks.Hud.UpdateComboScore(1100, 3f, new StringBuilder("Backflip + Superman + Manual 3.2m"));
            RunLinks.Hud.ToggleComboText(true);
            RunLinks.Hud.OnChallengeComplete(0);
            RunLinks.Hud.OnComboComplete(1250);
            // Passing false for hiding the previous screen keeps the HUD visible under the crash
            // screen, so both are in the picture.
            UIManager.Instance!.ShowUI("HelpCrash", _ => { }, false);
            for (int i = 0; i < 12; i++)
                rt.RunFrame();
            // The request is only noted here; the extra frame gives the backend a drawn picture to
            // save, so it has to run before the runtime is disposed.
            backend.RequestScreenshot(path);
            rt.RunFrame();
            Assert.Equal("HelpCrash", UIManager.Instance.ActiveUI?.Name);
        }
        Directory.Delete(data, recursive: true);
        Assert.True(File.Exists(path), "no screenshot was written");
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            // The crash screen's restart button (bottom centre) is orange.
            var button = Raylib_cs.Raylib.GetImageColor(image, 640, 720 - 36 - 18 - 28);
            // The point is x = 640, the middle of the width, and y = 720 - 36 - 18 - 28 = 638.
            // Colour ranges are used instead of an exact value, so small shading differences don't
            // matter.
            Assert.True(button.R > 200 && button.B < 90, $"restart button pixel {button.R},{button.G},{button.B}");
        }
        finally
        {
            // The image lives in native memory that the garbage collector doesn't free, so it is
            // unloaded even when the colour check fails.
            Raylib_cs.Raylib.UnloadImage(image);
            if (keep is null)
                File.Delete(path);
        }
    }
}
