/*
 * Drives whole frames with scripted mouse and touch input and checks which widget reacts. Each
 * test builds a UiRig, places widgets, sets the input, runs frames and then reads click counts,
 * selection or visual state. A click needs two frames, one that sees the press and one that sees
 * the release, so tests that look between the two set the input by hand instead of calling the
 * rig's click helpers. Positions are in screen pixels with y upwards, and in the default 1280×720
 * window a widget at position zero is centred on (640, 360).
 */
using System.Numerics;
using Kavel.Engine.Input;
using Kavel.Engine.Ui;

namespace Kavel.Engine.Tests.Ui;

public sealed class EventRoutingTests
{
    [Fact]
    public void Click_GoesToTheTopmostRaycastTarget_Only()
    {
        using var rig = new UiRig();
        var below = rig.Button("below", Vector2.Zero);
        var above = rig.Button("above", Vector2.Zero);
        int belowClicks = 0, aboveClicks = 0;
        below.onClick.AddListener(() => belowClicks++);
        above.onClick.AddListener(() => aboveClicks++);

        // Both buttons cover the same pixels, so only drawing order can decide; the later sibling
        // lies on top.
        rig.Click(above.GetComponent<RectTransform>()!);

        Assert.Equal(1, aboveClicks);
        Assert.Equal(0, belowClicks);
    }

    [Fact]
    public void HigherSortingOrderCanvas_TakesTheClick_EvenWhenCreatedFirst()
    {
        using var rig = new UiRig();
        var overlay = UiFactory.CreateCanvas("Overlay", sortingOrder: 5);
        // The overlay's button is made before the one it must beat, so the order in which the
        // buttons were created cannot explain the result.
        var top = UiFactory.Button(overlay.Transform, "top", "top", new Vector2(200, 60));
        var bottom = rig.Button("bottom", Vector2.Zero);
        int topClicks = 0, bottomClicks = 0;
        top.onClick.AddListener(() => topClicks++);
        bottom.onClick.AddListener(() => bottomClicks++);

        rig.ClickAt(new Vector2(640, 360));

        Assert.Equal((1, 0), (topClicks, bottomClicks));
    }

    [Theory]
    [InlineData(false, true, 1, 0)] // a group that does not block lets the press through to what lies below
    [InlineData(true, false, 0, 0)] // a blocking, non-interactable group swallows the press and clicks nothing
    [InlineData(true, true, 0, 1)]
    public void CanvasGroup_DecidesWhetherTheWidgetsBelowItAreHitAndLive(bool blocks, bool interactable, int belowClicks, int aboveClicks)
    {
        using var rig = new UiRig();
        var below = rig.Button("below", Vector2.Zero);
        // A bare rect with no graphic of its own: what can be hit inside it is the button, and the
        // group on it governs that button.
        var screen = UiFactory.CreateRect(rig.Canvas.Transform, "screen", new Vector2(600, 400));
        var group = screen.SceneObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = blocks;
        group.interactable = interactable;
        var above = UiFactory.Button(screen.Transform, "above", "above", new Vector2(200, 60));
        int b = 0, a = 0;
        below.onClick.AddListener(() => b++);
        above.onClick.AddListener(() => a++);

        rig.ClickAt(new Vector2(640, 360));

        Assert.Equal((belowClicks, aboveClicks), (b, a));
    }

    [Fact]
    public void PressThenReleaseOutside_DoesNotClick()
    {
        using var rig = new UiRig();
        var button = rig.Button("b", Vector2.Zero);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The button is 200×60 about the centre, so it spans x 540 to 740 and y 330 to 390. The
        // press lands inside and (50, 50) is well outside.
        rig.Input.Mouse = new Vector2(640, 360);
        rig.Input.MouseHeld = true;
        rig.Frame();
        rig.Input.Mouse = new Vector2(50, 50);
        rig.Input.MouseHeld = false;
        rig.Frame();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Hover_HighlightsAndLeaving_ReturnsToNormal()
    {
        using var rig = new UiRig();
        var button = rig.Button("b", Vector2.Zero);
        // Runs one frame with the mouse still at (0, 0), so the move that follows is a real entry
        // from outside.
        rig.Frame();

        rig.Input.Mouse = new Vector2(640, 360);
        rig.Frame();
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);

        rig.Input.Mouse = new Vector2(10, 10);
        rig.Frame();
        Assert.Equal(SelectionState.Normal, button.currentSelectionState);
    }

    [Fact]
    public void PressingAButton_ShowsPressedAndSelectsIt()
    {
        using var rig = new UiRig();
        var button = rig.Button("b", Vector2.Zero);
        rig.Input.Mouse = new Vector2(640, 360);
        rig.Input.MouseHeld = true;
        // Stops after the press frame with the button still held: selection and the pressed look
        // must not wait for the release.
        rig.Frame();

        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        Assert.Same(button.SceneObject, rig.Events.currentSelectedGameObject);
    }

    [Fact]
    public void ClickOnEmptySpace_ClearsTheSelection()
    {
        using var rig = new UiRig();
        var button = rig.Button("b", Vector2.Zero);
        rig.Events.SetSelectedGameObject(button.SceneObject);

        // No widget lies under (5, 5), so the press hits nothing and the selection made above is
        // dropped.
        rig.ClickAt(new Vector2(5, 5));

        Assert.Null(rig.Events.currentSelectedGameObject);
        Assert.False(button.IsSelected);
    }

    [Fact]
    public void DraggingASlider_SetsItsValueFromThePointer()
    {
        using var rig = new UiRig();
        var slider = UiFactory.Slider(rig.Canvas.Transform, "s", new Vector2(400, 40), 0, 100, 50);
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        var r = slider.GetComponent<RectTransform>()!.ScreenRect;

        // The press at half the width asks for 50, which the slider already holds, so no change
        // event is raised for it.
        rig.Input.Mouse = new Vector2(r.X + r.Width * 0.5f, r.Center.Y);
        rig.Input.MouseHeld = true;
        rig.Frame();
        rig.Input.Mouse = new Vector2(r.X + r.Width * 0.75f, r.Center.Y);
        rig.Frame();
        // The pointer is now 100 pixels past the right end. The drag goes on outside the rect and
        // the value is clamped to the maximum of 100.
        rig.Input.Mouse = new Vector2(r.XMax + 100, r.Center.Y);
        rig.Frame();
        rig.Input.MouseHeld = false;
        rig.Frame();

        Assert.Equal(100f, slider.value);
        // Two events for four frames: 50 was no change, 75 and 100 were, and the release adds
        // nothing.
        Assert.Equal([75f, 100f], values);
        // The fill follows the normalised value, so at the maximum its right anchor reaches 1.
        Assert.Equal(1f, slider.fillRect!.anchorMax.X);
    }

    [Fact]
    public void AuthoredCall_RunsTheNamedMethod_AndAMissingOneIsLoggedNotThrown()
    {
        using var rig = new UiRig();
        var button = rig.Button("b", Vector2.Zero);
        var counter = button.SceneObject.AddComponent<ClickCounter>();
        button.onClick.persistentCalls.Add(new UiPersistentCall { target = counter, method = nameof(ClickCounter.Count) });
        // The argument is authored as text and has to be converted to the method's int parameter.
        button.onClick.persistentCalls.Add(new UiPersistentCall { target = counter, method = nameof(ClickCounter.Add), argument = "5" });
        button.onClick.persistentCalls.Add(new UiPersistentCall { target = counter, method = "NoSuchMethod" });

        rig.Click(button.GetComponent<RectTransform>()!);
        rig.Click(button.GetComponent<RectTransform>()!);

        // Each click adds 1 through Count and 5 through Add, so two clicks give 12. The missing
        // method comes last and must not throw out of either click.
        Assert.Equal(12, counter.Total);
    }

    [Fact]
    public void Touches_TapButtonsIndependently_AndIndirectTouchesAreIgnored()
    {
        using var rig = new UiRig();
        var left = rig.Button("left", new Vector2(-300, 0));
        var right = rig.Button("right", new Vector2(300, 0));
        int l = 0, r = 0;
        left.onClick.AddListener(() => l++);
        right.onClick.AddListener(() => r++);
        var lp = left.GetComponent<RectTransform>()!.ScreenRect.Center;
        var rp = right.GetComponent<RectTransform>()!.ScreenRect.Center;

        // Replaces the whole touch list and runs one frame, so a finger stays down only if the
        // next call lists it again.
        void Touches(params Touch[] touches)
        {
            rig.Input.Touches.Clear();
            rig.Input.Touches.AddRange(touches);
            rig.Frame();
        }

        Touches(new Touch(1, lp, Vector2.Zero, TouchPhase.Began, TouchType.Direct, 1),
                new Touch(2, rp, Vector2.Zero, TouchPhase.Began, TouchType.Direct, 1));
        // Finger 1 lifts while finger 2 stays down, so only the left button may click; the ids
        // keep the two presses apart.
        Touches(new Touch(1, lp, Vector2.Zero, TouchPhase.Ended, TouchType.Direct, 1),
                new Touch(2, rp, Vector2.Zero, TouchPhase.Stationary, TouchType.Direct, 1));
        Assert.Equal((1, 0), (l, r));

        Touches(new Touch(2, rp, Vector2.Zero, TouchPhase.Ended, TouchType.Direct, 1));
        Assert.Equal((1, 1), (l, r));

        // The same press and release over the left button, but of an indirect type, must leave
        // both counts as they were.
        Touches(new Touch(3, lp, Vector2.Zero, TouchPhase.Began, TouchType.Indirect, 1));
        Touches(new Touch(3, lp, Vector2.Zero, TouchPhase.Ended, TouchType.Indirect, 1));
        Assert.Equal((1, 1), (l, r));
    }

    /// <summary>
    /// Receives the authored calls by method name; it is a component so that it can sit on the
    /// button's own object.
    /// </summary>
    private sealed class ClickCounter : Behaviour
    {
        public int Total;

        public void Count() => Total++;

        public void Add(int n) => Total += n;
    }
}
