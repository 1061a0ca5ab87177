/*
 * Drives the UI widgets the way a player does: UiFactory builds a dropdown, input field or scroll
 * view on the rig's canvas, and UiRig feeds in clicks, moves, typed characters and button presses.
 * Frames are stepped between building, input and checks, because the widgets react to input as the
 * rig runs. The checks then read widget state, raised events and the event system's selected
 * object.
 */
using System.Numerics;
using Kavel.Engine.Ui;

namespace Kavel.Engine.Tests.Ui;

public sealed class WidgetTests
{
    /// <summary>
    /// The clicks need a screen area, so a component without a RectTransform would fail at its
    /// first use here.
    /// </summary>
    private static RectTransform RectOf(Component c) => c.GetComponent<RectTransform>()!;

    [Fact]
    public void Dropdown_OpensOnClick_AndPadPicksTheOptionBelow()
    {
        using var rig = new UiRig();
        var dd = UiFactory.Dropdown(rig.Canvas.Transform, "dd", new Vector2(300, 50), "Low", "Medium", "High");
        var picked = new List<int>();
        dd.onValueChanged.AddListener(picked.Add);
        rig.Frame();

        rig.Click(RectOf(dd));
        Assert.True(dd.IsExpanded);
        Assert.StartsWith("Item 0", rig.Events.currentSelectedGameObject!.Name);

        // Opening puts the selection on item 0, so two moves down reach item 2, "High". The
        // listener's list must then hold that index once, and the selection must return to the
        // dropdown itself.
        rig.Move(0, -1);
        rig.Move(0, -1);
        rig.Press("Submit");
        rig.Frame();

        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal([2], picked);
        Assert.Equal("High", dd.captionText!.text);
        Assert.Same(dd.SceneObject, rig.Events.currentSelectedGameObject);
    }

    [Fact]
    public void Dropdown_CancelOrAClickElsewhere_ClosesItUnchanged()
    {
        using var rig = new UiRig();
        var dd = UiFactory.Dropdown(rig.Canvas.Transform, "dd", new Vector2(300, 50), "A", "B");
        // Starting from index 1 makes a reset to the default 0 visible in the last check. The
        // silent setter changes the value without raising onValueChanged.
        dd.SetValueWithoutNotify(1);
        rig.Frame();

        rig.Click(RectOf(dd));
        // Moves the selection before cancelling, so that a Cancel which wrongly committed the
        // highlighted item could show up in the value.
        rig.Move(0, 1);
        rig.Press("Cancel");
        rig.Frame();
        Assert.False(dd.IsExpanded);

        rig.Click(RectOf(dd));
        rig.ClickAt(new Vector2(40, 700));
        rig.Frame();
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.value);
    }

    [Fact]
    public void InputField_TakesTypedText_Backspace_AndEndsOnReturn()
    {
        using var rig = new UiRig();
        var field = UiFactory.InputField(rig.Canvas.Transform, "name", new Vector2(300, 50), "Your name");
        string? ended = null;
        field.onEndEdit.AddListener(t => ended = t);
        rig.Frame();
        Assert.True(field.placeholder!.Enabled);

        rig.Click(RectOf(field));
        Assert.True(field.isFocused);
        rig.Type("Rid");
        // Each \b removes one character: "Rid" becomes "Ridex", then "Rid" again, and the next
        // call adds "er". The closing \n ends the edit instead of entering the text.
        rig.Type("ex\b\b");
        rig.Type("er\n");

        Assert.Equal("Rider", field.text);
        Assert.Equal("Rider", ended);
        Assert.False(field.isFocused);
        Assert.Equal("Rider", field.textComponent!.text);
        Assert.False(field.placeholder.Enabled);
    }

    /// <summary>
    /// A limit of 0 means no limit, as the first three rows show. A minus survives only at the
    /// front of an integer ("-12a3-" gives "-123"), and a decimal keeps its first point only
    /// ("1.5.2x" gives "1.52").
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3-", "-123")]
    [InlineData(InputContentType.DecimalNumber, 0, "1.5.2x", "1.52")]
    [InlineData(InputContentType.Alphanumeric, 0, "a b_c9", "abc9")]
    [InlineData(InputContentType.Standard, 4, "abcdef", "abcd")]
    public void InputField_KeepsOnlyWhatItsContentTypeAndLimitAllow(InputContentType type, int limit, string typed, string kept)
    {
        using var rig = new UiRig();
        var field = UiFactory.InputField(rig.Canvas.Transform, "f", new Vector2(300, 50));
        field.contentType = type;
        field.characterLimit = limit;
        rig.Frame();
        field.ActivateInputField();

        rig.Type(typed);

        Assert.Equal(kept, field.text);
    }

    [Fact]
    public void InputField_TypedTagsAreShownAsTyped_AndCancelRestoresTheText()
    {
        using var rig = new UiRig();
        var field = UiFactory.InputField(rig.Canvas.Transform, "f", new Vector2(300, 50));
        field.SetTextWithoutNotify("old");
        // Gives downward navigation somewhere to go; without a neighbour the selection would stay
        // on the field whatever the axis did.
        var below = rig.Button("below", new Vector2(0, -120));
        rig.Frame();
        field.ActivateInputField();

        rig.Input.Axes["Vertical"] = -1f; // the S key while typing must not navigate away
        rig.Type("<b>x</b>");
        rig.Input.Axes["Vertical"] = 0f;
        Assert.Same(field.SceneObject, rig.Events.currentSelectedGameObject);
        // Typing appends to "old", and the tags must come out as plain characters, not as
        // formatting. StartsWith tolerates further characters after the typed text.
        Assert.StartsWith("old<b>x</b>", field.textComponent!.PlainText);

        rig.Press("Cancel");
        Assert.Equal("old", field.text);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void ScrollView_WheelAndDragMoveTheContent_WithinItsEnds()
    {
        using var rig = new UiRig();
        var scroll = UiFactory.ScrollView(rig.Canvas.Transform, "list", new Vector2(400, 300), new Vector2(384, 1000));
        var button = UiFactory.Button(scroll.content!.Transform, "row", "row", new Vector2(300, 60));
        RectOf(button).Place(new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(300, 60));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        rig.Frame();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        rig.Input.Mouse = new Vector2(640, 360);
        rig.Input.Scroll = new Vector2(0, -3);
        rig.Frame();
        // The travel is 716: 1000 of content less 284 visible, 16 under the view's 300. Three
        // wheel units move it 120, so the position falls from 1 (top) to about 0.832.
        Assert.Equal(1f - 120f / 716f, scroll.verticalNormalizedPosition, 3);

        rig.Input.Scroll = new Vector2(0, -100);
        rig.Frame();
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        // Dragging a row scrolls the list instead of clicking the row.
        scroll.verticalNormalizedPosition = 1f;
        // Measured after the scroll position is back at the top, so the press lands where the row
        // now is. Press, move and release each get their own frame, so that the widget sees them
        // as a drag.
        var start = RectOf(button).ScreenRect.Center;
        rig.Input.Mouse = start;
        rig.Input.MouseHeld = true;
        rig.Frame();
        rig.Input.Mouse = start + new Vector2(0, 150);
        rig.Frame();
        rig.Input.MouseHeld = false;
        rig.Frame();

        Assert.Equal(0, clicks);
        Assert.Equal(1f - 150f / 716f, scroll.verticalNormalizedPosition, 2);
    }
}
