/*
 * Gives the UI tests a headless runtime with a canvas, an event system and input they can script.
 * A test sets fields on FakeInput, then Frame runs the runtime, which reads them, and EndFrame
 * afterwards moves the input on to the next frame. Mouse position, held button, axes and touches
 * stay until a test changes them, while pressed buttons, scrolling and typed text last one frame.
 * Screen size is shared state, so a rig has to be disposed before the next test relies on it.
 */
using System.Numerics;
using Kavel.Engine.Input;
using Kavel.Engine.Ui;

namespace Kavel.Engine.Tests.Ui;

/// <summary>Input an input module reads in tests: a mouse, named axes and buttons, set per frame.</summary>
internal sealed class FakeInput : BaseInput
{
    public Vector2 Mouse;
    public bool MouseHeld;
    private bool mouseWasHeld;
    public readonly Dictionary<string, float> Axes = new();
    public readonly HashSet<string> ButtonsDown = new();

    /// <summary>
    /// An axis no test has set reads as 0, that is, at rest.
    /// </summary>
    public override float GetAxisRaw(string axisName) => Axes.GetValueOrDefault(axisName);

    public override bool GetButtonDown(string buttonName) => ButtonsDown.Contains(buttonName);

    public override Vector2 mousePosition => Mouse;

    /// <summary>
    /// Down and up compare the held flag with the previous frame's, so a test sets only MouseHeld
    /// and each edge lasts exactly one frame.
    /// </summary>
    public override bool GetMouseButtonDown(int button) => button == 0 && MouseHeld && !mouseWasHeld;

    public override bool GetMouseButtonUp(int button) => button == 0 && !MouseHeld && mouseWasHeld;

    public override bool GetMouseButton(int button) => button == 0 && MouseHeld;

    public Vector2 Scroll;
    public string Typed = "";

    public override Vector2 mouseScrollDelta => Scroll;

    public override string compositionString => Typed;

    public readonly List<Touch> Touches = new();

    public override int touchCount => Touches.Count;

    public override Touch GetTouch(int index) => Touches[index];

    /// <summary>Call after each frame: edges are relative to the previous frame.</summary>
    public void EndFrame()
    {
        // Must come after the runtime has read the input: copied any earlier, the press and
        // release edges would vanish.
        mouseWasHeld = MouseHeld;
        ButtonsDown.Clear();
        Scroll = Vector2.Zero;
        Typed = "";
    }
}

/// <summary>A headless runtime with a canvas, an event system and scripted input.</summary>
internal sealed class UiRig : IDisposable
{
    public readonly Runtime Runtime = new(new HeadlessBackend(60));
    public readonly FakeInput Input = new();
    public readonly Canvas Canvas;
    public readonly EventSystem Events;

    public UiRig(int width = 1280, int height = 720)
    {
        // Set before the canvas is made, so that layout starts from the size the test asked for.
        Screen.Set(width, height, false);
        Canvas = UiFactory.CreateCanvas("Canvas");
        Events = UiFactory.CreateEventSystem();
        // Makes the module read the scripted input in place of the real devices.
        Events.GetComponent<StandaloneInputModule>()!.inputOverride = Input;
    }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame();
            Input.EndFrame();
        }
    }

    /// <summary>Moves the mouse to the centre of <paramref name="target"/> and clicks it over two frames.</summary>
    public void Click(RectTransform target) => ClickAt(target.ScreenRect.Center);

    public void ClickAt(Vector2 p)
    {
        Input.Mouse = p;
        Input.MouseHeld = true;
        Frame();
        Input.MouseHeld = false;
        Frame();
    }

    public void Type(string text)
    {
        Input.Typed = text;
        Frame();
    }

    public void Press(string button)
    {
        Input.ButtonsDown.Add(button);
        Frame();
    }

    public void Move(float x, float y)
    {
        // Both axes are written, so a direction left over from earlier cannot mix in.
        Input.Axes["Horizontal"] = x;
        Input.Axes["Vertical"] = y;
        Frame();
        Input.Axes["Horizontal"] = 0;
        Input.Axes["Vertical"] = 0;
        // The frame at rest ends the push; without it the next Move would be taken as the same
        // direction held down.
        Frame();
    }

    public Button Button(string name, Vector2 position, Vector2? size = null)
    {
        var b = UiFactory.Button(Canvas.Transform, name, name, size ?? new Vector2(200, 60));
        b.GetComponent<RectTransform>()!.anchoredPosition = position;
        return b;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        // Puts back the default size, because Screen is static and outlives the rig.
        Screen.Set(1280, 720, false);
    }
}
