using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Ui;
using Kavel.Game.Input;

namespace Kavel.Game.Tests.Input;

public sealed class ScrollSnapTests : IDisposable
{
    private readonly GameHarness harness = new();
    private readonly EventSystem events = UiFactory.CreateEventSystem();

    public void Dispose() => harness.Dispose();

    // A vertical list of 100-pixel rows in a view 100 pixels high.
    private (ScrollRect Scroll, ScrollSnap Snap, Button[] Rows) List(int rows)
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        var view = UiFactory.CreateRect(canvas.Transform, "View", new Vector2(200, 100));
        var content = UiFactory.CreateRect(view.Transform, "Content", new Vector2(200, 100 * rows));
        content.pivot = new Vector2(0.5f, 1f);
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1f);
        var buttons = new Button[rows];
        for (int i = 0; i < rows; i++)
        {
            buttons[i] = UiFactory.Button(content.Transform, "Row" + i, "Row " + i, new Vector2(200, 100));
            var rect = buttons[i].SceneObject.GetComponent<RectTransform>()!;
            rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 1f);
            rect.anchoredPosition = new Vector2(0, -100 * i);
        }
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        var snap = view.SceneObject.AddComponent<ScrollSnap>();
        return (scroll, snap, buttons);
    }

    [Fact]
    public void SelectingARow_GlidesTheViewToIt_OnlyInControllerMode()
    {
        var (scroll, snap, rows) = List(5);
        harness.Step(2);
        Assert.Equal(5, snap.selectableItems.Count);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3); // the top

        CustomInputModule.ControllerInputActive = false;
        events.SetSelectedGameObject(rows[3].SceneObject);
        harness.RunSeconds(1);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        CustomInputModule.ControllerInputActive = true;
        harness.Step();
        Assert.Equal(0.75f, snap.targetScrollPos, 3);
        float first = scroll.verticalNormalizedPosition;
        Assert.InRange(first, 0.25f, 0.999f); // on its way, not there at once
        harness.RunSeconds(2);
        Assert.Equal(0.25f, scroll.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void ASingleRow_TargetsTheStart_InsteadOfDividingByZero()
    {
        var (scroll, snap, rows) = List(1);
        harness.Step(2);
        events.SetSelectedGameObject(rows[0].SceneObject);
        harness.RunSeconds(0.5);
        Assert.Equal(0f, snap.targetScrollPos);
        Assert.False(float.IsNaN(scroll.verticalNormalizedPosition));
    }

    [Fact]
    public void ARowDestroyed_MakesTheListBeCollectedAgain()
    {
        var (_, snap, rows) = List(4);
        harness.Step(2);
        SceneObject.Destroy(rows[0].SceneObject);
        harness.Step();
        events.SetSelectedGameObject(rows[2].SceneObject);
        harness.Step();
        Assert.Equal(3, snap.selectableItems.Count);
        Assert.Equal(0.5f, snap.targetScrollPos, 3); // the middle of three, not two thirds down four
    }
}
