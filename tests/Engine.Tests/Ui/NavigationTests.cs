/*
 * Checks moving the selection with axes and buttons instead of the pointer, and how sliders and
 * toggles answer to it. Tests lay out widgets with UiRig, run a frame, select a starting object
 * and then call Move or Press. Move sets the axes for one frame and releases them in the next, so
 * each call counts as a fresh push. Most layouts come from Grid, whose uneven fifth button gives
 * the search for a neighbour something to choose between.
 */
using System.Numerics;
using Kavel.Engine.Ui;

namespace Kavel.Engine.Tests.Ui;

public sealed class NavigationTests
{
    /// <summary>Four buttons in a 2×2 grid, plus one far off to the right of the top row.</summary>
    private static (Button tl, Button tr, Button bl, Button br, Button far) Grid(UiRig rig) =>
        (rig.Button("tl", new Vector2(-150, 100)), rig.Button("tr", new Vector2(150, 100)),
         rig.Button("bl", new Vector2(-150, -100)), rig.Button("br", new Vector2(150, -100)),
         rig.Button("far", new Vector2(550, 60)));

    [Theory]
    [InlineData("tl", 1, 0, "tr")]
    [InlineData("tl", 0, -1, "bl")]
    [InlineData("br", 0, 1, "tr")]
    [InlineData("br", -1, 0, "bl")]
    [InlineData("tr", 1, 0, "far")]
    [InlineData("tl", -1, 0, "tl")] // nothing to the left: the selection stays
    public void Move_SelectsTheNeighbourInThatDirection(string from, float x, float y, string expected)
    {
        using var rig = new UiRig();
        Grid(rig);
        rig.Frame();
        // Objects are looked up by name, so the names given in Grid have to match the theory data.
        rig.Events.SetSelectedGameObject(SceneObject.Find(from));

        rig.Move(x, y);

        Assert.Equal(expected, rig.Events.currentSelectedGameObject?.Name);
    }

    [Fact]
    public void ExplicitNavigation_GoesWhereItIsTold_AndNowhereElse()
    {
        using var rig = new UiRig();
        var (tl, _, _, br, _) = Grid(rig);
        // Only the downward target is set. A push to the right must therefore stay put although tr
        // is there, and down must go to br rather than to bl straight below.
        tl.navigation = new Navigation { mode = NavigationMode.Explicit, selectOnDown = br };
        rig.Frame();
        rig.Events.SetSelectedGameObject(tl.SceneObject);

        rig.Move(1, 0);
        Assert.Same(tl.SceneObject, rig.Events.currentSelectedGameObject);
        rig.Move(0, -1);
        Assert.Same(br.SceneObject, rig.Events.currentSelectedGameObject);
    }

    [Fact]
    public void Navigation_SkipsWidgetsThatAreNotInteractable()
    {
        using var rig = new UiRig();
        var (tl, tr, _, br, _) = Grid(rig);
        tr.interactable = false;
        rig.Frame();
        rig.Events.SetSelectedGameObject(tl.SceneObject);

        // From tl, br is 300 right and 200 down, while far is 700 right and only 40 down:
        // closeness wins over being nearly level.
        rig.Move(1, 0);

        // With the right-hand neighbour out, the nearest widget rightwards is the lower one.
        Assert.Same(br.SceneObject, rig.Events.currentSelectedGameObject);
    }

    [Fact]
    public void HeldDirection_RepeatsOnlyAfterTheDelay()
    {
        using var rig = new UiRig();
        var column = new List<Button>();
        // Six buttons 100 units apart, one more than the test reaches, so a step too many would
        // show up as the last button.
        for (int i = 0; i < 6; i++)
            column.Add(rig.Button("b" + i, new Vector2(0, 250 - i * 100)));
        rig.Frame();
        rig.Events.SetSelectedGameObject(column[0].SceneObject);

        // The axis is set directly and left there, because Move would release it after one frame.
        rig.Input.Axes["Vertical"] = -1f;
        rig.Frame(20); // 1/3 s: one step only
        Assert.Same(column[1].SceneObject, rig.Events.currentSelectedGameObject);
        // That makes 45 frames at 60 a second. Steps fall at the start and near 0.5, 0.6 and 0.7
        // s, four in all, which leads from button 0 to button 4.
        rig.Frame(25); // at 0.75 s: the repeat after the 0.5 s delay, then two at 10 a second
        Assert.Same(column[4].SceneObject, rig.Events.currentSelectedGameObject);
    }

    [Fact]
    public void MoveWithNothingSelected_SelectsTheTopLeftWidget()
    {
        using var rig = new UiRig();
        Grid(rig);
        rig.Frame();

        // The direction does not matter for the first push: it only picks a starting widget, so tl
        // is selected and not something below it.
        rig.Move(0, -1);

        Assert.Equal("tl", rig.Events.currentSelectedGameObject?.Name);
    }

    [Fact]
    public void Submit_ClicksTheSelectedButton()
    {
        using var rig = new UiRig();
        var (tl, tr, _, _, _) = Grid(rig);
        int tlClicks = 0, trClicks = 0;
        tl.onClick.AddListener(() => tlClicks++);
        tr.onClick.AddListener(() => trClicks++);
        rig.Frame();
        rig.Events.SetSelectedGameObject(tr.SceneObject);

        rig.Press("Submit");

        Assert.Equal((0, 1), (tlClicks, trClicks));
        // Submit shows the same pressed look as the pointer does, still visible after the frame
        // that clicked.
        Assert.Equal(SelectionState.Pressed, tr.currentSelectionState);
    }

    [Fact]
    public void LeftAndRight_StepASelectedSlider_UpAndDownLeaveIt()
    {
        using var rig = new UiRig();
        var slider = UiFactory.Slider(rig.Canvas.Transform, "s", new Vector2(300, 40), 0, 10, 5);
        // With whole numbers a push moves the value by 1, so two right and one left take 5 to 6.
        slider.wholeNumbers = true;
        var below = rig.Button("below", new Vector2(0, -120));
        rig.Frame();
        rig.Events.SetSelectedGameObject(slider.SceneObject);

        rig.Move(1, 0);
        rig.Move(1, 0);
        rig.Move(-1, 0);
        Assert.Equal(6f, slider.value);

        // The slider uses only the axis it runs along; a vertical push passes on to ordinary
        // navigation.
        rig.Move(0, -1);
        Assert.Same(below.SceneObject, rig.Events.currentSelectedGameObject);
    }

    [Fact]
    public void ToggleGroup_KeepsExactlyOneOn()
    {
        using var rig = new UiRig();
        var group = rig.Canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = UiFactory.Toggle(rig.Canvas.Transform, "a", "A", new Vector2(200, 40), isOn: true);
        var b = UiFactory.Toggle(rig.Canvas.Transform, "b", "B", new Vector2(200, 40));
        b.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -100);
        a.group = group;
        b.group = group;
        var changes = new List<(string, bool)>();
        // The listeners come after the group is set up, so the list holds only what the click
        // causes.
        a.onValueChanged.AddListener(v => changes.Add(("a", v)));
        b.onValueChanged.AddListener(v => changes.Add(("b", v)));
        rig.Frame();

        rig.Click(b.GetComponent<RectTransform>()!);
        Assert.Equal((false, true), (a.isOn, b.isOn));
        // The order matters: the old toggle reports off before the new one reports on.
        Assert.Equal([("a", false), ("b", true)], changes);
        // A toggle switched off by its group must also hide its mark, not just change its value.
        Assert.False(a.graphic!.Enabled);

        rig.Click(b.GetComponent<RectTransform>()!); // the only one on cannot be switched off
        Assert.True(b.isOn);
    }

    [Fact]
    public void Toggle_FlipsOnSubmit()
    {
        using var rig = new UiRig();
        var t = UiFactory.Toggle(rig.Canvas.Transform, "t", "T", new Vector2(200, 40));
        rig.Frame();
        rig.Events.SetSelectedGameObject(t.SceneObject);

        rig.Press("Submit");
        Assert.True(t.isOn);
        // The rig forgets pressed buttons after each frame, so this is a second press and not a
        // held one.
        rig.Press("Submit");
        Assert.False(t.isOn);
    }
}
