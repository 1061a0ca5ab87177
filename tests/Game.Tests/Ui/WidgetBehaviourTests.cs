/*
 * Drives three UI components, a sliding button, a prompt and a spinning element, on a canvas
 * inside a stepped game and checks the state they reach. xUnit builds a new instance of the class
 * for each test, so the constructor gives each one its own harness, UIManager and canvas, and
 * Dispose ends the harness afterwards. Pointer and selection events are called straight on the
 * component, and the game is then advanced with Step or RunSeconds.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Storage;
using Kavel.Engine.Ui;
using Kavel.Game.Ui;

namespace Kavel.Game.Tests.Ui;

public sealed class WidgetBehaviourTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the harness exists before the first
    /// SceneObject is made.
    /// </summary>
    private readonly GameHarness game = new();
    private readonly Canvas canvas;

    public WidgetBehaviourTests()
    {
        new SceneObject("UIManager").AddComponent<UIManager>();
        canvas = UiFactory.CreateCanvas("Canvas");
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void HoveredButton_SlidesOut_AndAfterLeavingIsBackWithinTheSameTime()
    {
        var button = UiFactory.Button(canvas.Transform, "b", "Play", new Vector2(200, 60));
        var rect = button.GetComponent<RectTransform>()!;
        // The resting Y of 50 lets the last assertion show that overPos is added to the resting
        // place: (0, 50) + (20, 0) = (20, 50).
        rect.anchoredPosition = new Vector2(0, 50);
        var anim = button.SceneObject.AddComponent<ButtonAnimation>();
        anim.overPos = new Vector2(20, 0);
        game.Step();

        anim.OnPointerEnter(new PointerEventData(null));
        game.RunSeconds(0.1);
        float outX = rect.anchoredPosition.X;
        Assert.InRange(outX, 5f, 15f); // halfway along a smooth curve

        anim.OnPointerExit(new PointerEventData(null));
        game.RunSeconds(0.1);
        Assert.Equal(0f, rect.anchoredPosition.X, 3);

        anim.OnSelect(new BaseEventData(null));
        game.RunSeconds(0.3);
        Assert.Equal(new Vector2(20, 50), rect.anchoredPosition);
    }

    /// <summary>
    /// Sets every field before the caller's first step. All prompts made here share one key, so
    /// showing one affects the next.
    /// </summary>
    private NotificationPrompt Prompt(bool alwaysShow)
    {
        var screen = UiFactory.Panel(canvas.Transform, "Prompt", new Vector2(400, 200));
        var ok = UiFactory.Button(screen.Transform, "OK", "OK", new Vector2(120, 48));
        var prompt = screen.SceneObject.AddComponent<NotificationPrompt>();
        prompt.prefString = "Prompt_Test";
        prompt.alwaysShow = alwaysShow;
        prompt.button = ok.SceneObject;
        prompt.canvasGroup = screen.SceneObject.AddComponent<CanvasGroup>();
        return prompt;
    }

    [Fact]
    public void Prompt_IsShownOncePerDevice_FadingInWithItsButtonLate()
    {
        var first = Prompt(alwaysShow: false);
        game.Step();
        Assert.False(first.button!.ActiveSelf);
        // The key is stored while the button is still hidden, so showing the prompt counts, not
        // pressing the button.
        Assert.True(SettingsStore.HasKey("Prompt_Test"));
        game.RunSeconds(0.6);
        Assert.True(first.button.ActiveSelf);
        Assert.Equal(1f, first.canvasGroup!.alpha);

        var second = Prompt(alwaysShow: false);
        game.Step(2);
        Assert.True(second.SceneObject.IsDestroyed);

        var always = Prompt(alwaysShow: true);
        game.Step(2);
        Assert.False(always.SceneObject.IsDestroyed);
    }

    [Fact]
    public void RotatingElement_TurnsAtItsRateOfRealTime_EvenWhileTheGameIsPaused()
    {
        var spinner = UiFactory.CreateRect(canvas.Transform, "spinner", new Vector2(40, 40));
        spinner.SceneObject.AddComponent<RotateUIElement>().rotationSpeed = 90f;
        // The time scale is static, so the finally block must restore it or later tests would run
        // paused.
        Time.TimeScale = 0f;
        try
        {
            game.RunSeconds(1.0);
        }
        finally
        {
            Time.TimeScale = 1f;
        }

        // 90 degrees a second for 1 s gives 90; precision 0 compares whole degrees, so 89.6 would
        // pass.
        Assert.Equal(90f, spinner.Transform.LocalEulerAngles.Z, 0);
    }
}
