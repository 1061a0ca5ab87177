/*
 * Drives the menu input module through a small canvas with two buttons, Play above Options, and
 * checks which item holds the focus as keys, the mouse and the active screen change. xUnit builds
 * a new instance for each test, so the scene and the click count start afresh, while
 * CustomInputModule's settings are static and Dispose puts the screen lookup back. Tests first let
 * 0.3 seconds pass so that controller mode settles on Play, then alter HostInput.State or a static
 * member, step, and compare the selection.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Ui;
using Kavel.Game.Input;

namespace Kavel.Game.Tests.Input;

public sealed class CustomInputModuleTests : IDisposable
{
    private readonly GameHarness harness = new();
    private readonly EventSystem events;
    private readonly SceneObject menu;
    private readonly Button play;
    private readonly Button options;
    /// <summary>
    /// The ActiveScreen delegate reads this field at the time it is called, so a test switches
    /// screens by assigning it.
    /// </summary>
    private SceneObject? screen;
    private int plays;

    public CustomInputModuleTests()
    {
        events = UiFactory.CreateEventSystem();
        CustomInputModule.Install(events, events.GetComponent<StandaloneInputModule>()!);
        var canvas = UiFactory.CreateCanvas("Canvas");
        menu = UiFactory.CreateRect(canvas.Transform, "Menu", new Vector2(400, 300)).SceneObject;
        play = UiFactory.Button(menu.Transform, "Play", "Play", new Vector2(200, 50));
        options = UiFactory.Button(menu.Transform, "Options", "Options", new Vector2(200, 50));
        options.SceneObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -80);
        play.onClick.AddListener(() => plays++);
        screen = menu;
        CustomInputModule.ActiveScreen = () => screen;
    }

    public void Dispose()
    {
        // The delegate is static and the test's version captures this instance; without the reset,
        // later code would still ask this test for its screen.
        CustomInputModule.ActiveScreen = static () => Kavel.Game.Ui.UIManager.Instance?.ActiveUI;
        harness.Dispose();
    }

    private static InputState State => HostInput.State;

    private SceneObject? Selected => events.currentSelectedGameObject;

    /// <summary>
    /// Holds the key for one step and leaves it up for one more, so the next tap counts as a fresh
    /// press.
    /// </summary>
    private void Tap(KeyCode key)
    {
        State.SetKey(key, true);
        harness.Step();
        State.SetKey(key, false);
        harness.Step();
    }

    [Fact]
    public void ControllerMode_FocusesTheScreensFirstButton_AndHidesTheCursor_UntilTheMouseMovesAtAll()
    {
        harness.RunSeconds(0.3);
        Assert.True(CustomInputModule.ControllerInputActive);
        Assert.Same(play.SceneObject, Selected);
        Assert.False(Cursor.visible);

        // A move of 0.01 on one axis is already enough to leave controller mode, which also drops
        // the focus and shows the cursor.
        State.SetMousePosition(new Vector2(0f, 0.01f));
        harness.Step(2);
        Assert.False(CustomInputModule.ControllerInputActive);
        Assert.Null(Selected);
        Assert.True(Cursor.visible);
    }

    [Fact]
    public void PointerMode_AKeyWithAMouseButtonHeld_StaysThere_ThenAKeyAloneTakesTheMenusBack()
    {
        harness.RunSeconds(0.3); // past the first focus change, which holds the module
        State.SetMousePosition(new Vector2(5f, 5f));
        harness.Step(2);
        Assert.False(CustomInputModule.ControllerInputActive);

        State.SetKey(KeyCode.Mouse0, true);
        State.SetKey(KeyCode.DownArrow, true);
        harness.Step(3);
        Assert.False(CustomInputModule.ControllerInputActive);

        // DownArrow is still held for one step after the mouse button goes up, and that step hands
        // control back. Focus lands on Play, not Options, so the key that switches mode does not
        // also navigate.
        State.SetKey(KeyCode.Mouse0, false);
        harness.Step();
        State.SetKey(KeyCode.DownArrow, false);
        harness.RunSeconds(0.3);
        Assert.True(CustomInputModule.ControllerInputActive);
        Assert.Same(play.SceneObject, Selected);

        // The pad confirms the focused item.
        Tap(KeyCode.Return);
        Assert.Equal(1, plays);
    }

    [Fact]
    public void DuringARun_NothingStaysSelected()
    {
        harness.RunSeconds(0.3);
        Assert.NotNull(Selected);
        screen = new SceneObject(CustomInputModule.HudScreen);
        harness.Step(2);
        Assert.Null(Selected);
        // A selection made directly is cleared as well, so the rule holds throughout the run
        // screen and not just on entering it.
        events.SetSelectedGameObject(options.SceneObject);
        harness.Step(2);
        Assert.Null(Selected);
    }

    [Fact]
    public void BlockAllInput_StopsMenuInput_UntilOneUpdateAfterItIsCleared()
    {
        harness.RunSeconds(0.3);
        CustomInputModule.BlockAllInput = true;
        Tap(KeyCode.Return);
        Assert.Equal(0, plays);

        CustomInputModule.BlockAllInput = false;
        // Return goes down in the very update that is still held back, and is released before the
        // next tap; otherwise that tap would bring no new press.
        State.SetKey(KeyCode.Return, true);
        harness.Step(); // the update after clearing is still held back
        Assert.Equal(0, plays);
        State.SetKey(KeyCode.Return, false);
        harness.Step();
        Tap(KeyCode.Return);
        Assert.Equal(1, plays);
    }

    [Fact]
    public void ItemFocus_MovesTheFocusInControllerMode()
    {
        harness.RunSeconds(0.3);
        CustomInputModule.ItemFocus = options.SceneObject;
        harness.RunSeconds(0.3);
        Assert.Same(options.SceneObject, Selected);
    }

    [Fact]
    public void SetSelection_HandsTheFocusToItsTarget_AndBackWhenDisabled()
    {
        harness.RunSeconds(0.3);
        var popup = new SceneObject("Popup");
        // The object is inactive while the component is added, so target is set before
        // SetSelection is first enabled.
        popup.SetActive(false);
        var set = popup.AddComponent<SetSelection>();
        set.target = options.SceneObject;
        popup.SetActive(true);
        harness.RunSeconds(0.3);
        Assert.Same(options.SceneObject, Selected);
        Assert.Same(play.SceneObject, set.lastFocus);
        popup.SetActive(false);
        harness.RunSeconds(0.3);
        Assert.Same(play.SceneObject, Selected);
    }

    [Fact]
    public void FlipBoard_SubmitEngages_LeftAndRightPage_CancelLeaves_AndMovesNavigateWhenNotEngaged()
    {
        var board = UiFactory.Panel(menu.Transform, "Board", new Vector2(200, 50)).SceneObject.AddComponent<ControllerFlipBoardInput>();
        board.SceneObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -160);
        int left = 0, right = 0, submits = 0, cancels = 0;
        board.onLeft.AddListener(() => left++);
        board.onRight.AddListener(() => right++);
        board.onSubmit.AddListener(() => submits++);
        board.onCancel.AddListener(() => cancels++);
        harness.RunSeconds(0.3);
        CustomInputModule.ItemFocus = board.SceneObject;
        harness.RunSeconds(0.3);
        Assert.Same(board.SceneObject, Selected);

        Tap(KeyCode.Return);
        Assert.True(board.SelectionModActive);
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.LeftArrow);
        Tap(KeyCode.UpArrow);
        Assert.Equal((1, 2), (left, right));
        Assert.Same(board.SceneObject, Selected); // up did not navigate away
        Tap(KeyCode.Escape);
        Assert.False(board.SelectionModActive);
        Assert.Equal(1, cancels);

        // The first Return engages the board, the second submits and disengages it. A total of one
        // submit also shows that the earlier engaging press did not count.
        Tap(KeyCode.Return);
        Tap(KeyCode.Return);
        Assert.Equal(1, submits);
        Assert.False(board.SelectionModActive);

        Tap(KeyCode.UpArrow);
        Assert.NotSame(board.SceneObject, Selected);
    }
}
