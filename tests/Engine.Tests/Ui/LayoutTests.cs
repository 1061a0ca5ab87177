/*
 * Checks how anchors, offsets, pivots, local scale and canvas scaling turn into screen rectangles.
 * Each test builds a canvas through UiRig, sets layout properties on a rect and reads ScreenRect
 * directly, without running a frame. Screen rects have their origin at the lower left with y
 * upwards. The reference size is 1280×720, so in a default rig one canvas unit is one pixel and
 * the expected numbers can be worked out by hand.
 */
using System.Numerics;
using Kavel.Engine.Ui;

namespace Kavel.Engine.Tests.Ui;

public sealed class LayoutTests
{
    /// <summary>
    /// The scale for 1920×720 comes from ratios of 1.5 in width and 1 in height: the even log blend
    /// is sqrt(1.5 × 1) = 1.2247449. The margin and the box both grow by it, hence 220 and 120
    /// times the scale.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> CornerCases => new()
    {
        // width, height, then expected x, y, w, h of a 200×100 box anchored top right, 20 units in
        { 1280, 720, 1280 - 20 - 200, 720 - 20 - 100, 200, 100 },
        // twice the reference: everything doubles
        { 2560, 1440, 2 * (1280 - 220), 2 * (720 - 120), 400, 200 },
        // wider than the reference: the scale blends width and height on a log scale (match 0.5)
        { 1920, 720, 1920 - 220 * 1.2247449f, 720 - 120 * 1.2247449f, 200 * 1.2247449f, 100 * 1.2247449f },
    };

    [Theory]
    [MemberData(nameof(CornerCases))]
    public void CornerAnchoredRect_KeepsItsCornerAndScalesWithTheWindow(int width, int height, float x, float y, float w, float h)
    {
        using var rig = new UiRig(width, height);
        var box = UiFactory.CreateRect(rig.Canvas.Transform, "box", new Vector2(200, 100));
        // Place puts the pivot at the given anchor too, so the box's own top right corner ends 20
        // units in from the canvas corner.
        box.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));

        var r = box.ScreenRect;

        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    [Fact]
    public void StretchedRect_WithOffsets_FollowsItsParent()
    {
        using var rig = new UiRig();
        var panel = UiFactory.CreateRect(rig.Canvas.Transform, "panel", new Vector2(400, 300));
        panel.anchoredPosition = new Vector2(100, 50);
        var inner = UiFactory.CreateRect(panel.Transform, "inner", Vector2.Zero);
        inner.anchorMin = Vector2.Zero;
        inner.anchorMax = Vector2.One;
        inner.offsetMin = new Vector2(10, 20);
        inner.offsetMax = new Vector2(-30, -40);

        var r = inner.ScreenRect;

        // Panel: centre (640 + 100, 360 + 50), so its lower left is (540, 260).
        Assert.Equal(550, r.X, 3);
        // The lower offsets are added to the parent's lower left corner: 540 + 10 = 550 and 260 +
        // 20 = 280.
        Assert.Equal(280, r.Y, 3);
        // The offsets eat into both sides: 400 - 10 - 30 = 360 wide and 300 - 20 - 40 = 240 high.
        Assert.Equal(360, r.Width, 3);
        Assert.Equal(240, r.Height, 3);
        Assert.Equal(new Vector2(10, 20), inner.offsetMin);
        Assert.Equal(new Vector2(-30, -40), inner.offsetMax);
    }

    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(1f, 1f, 440f, 260f)]
    [InlineData(0.5f, 0.5f, 540f, 310f)]
    public void Pivot_IsThePointThatSitsOnTheAnchoredPosition(float px, float py, float x, float y)
    {
        using var rig = new UiRig();
        var box = UiFactory.CreateRect(rig.Canvas.Transform, "box", new Vector2(200, 100));
        // The anchored position stays at the canvas centre (640, 360) and the box moves around it:
        // pivot (1, 1) puts the lower left at 640 - 200, 360 - 100.
        box.pivot = new Vector2(px, py);

        var r = box.ScreenRect;

        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
    }

    [Fact]
    public void LocalScale_ScalesTheRectAndItsChildrenAboutThePivot()
    {
        using var rig = new UiRig();
        var box = UiFactory.CreateRect(rig.Canvas.Transform, "box", new Vector2(200, 100));
        var child = UiFactory.CreateRect(box.Transform, "child", new Vector2(20, 20));
        child.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(20, 20));
        box.Transform.LocalScale = new Vector3(2, 2, 1);

        // The centre pivot stays at (640, 360) while 200×100 doubles, so the corner moves out to
        // (440, 260).
        Assert.Equal(new Rect(440, 260, 400, 200), box.ScreenRect);
        // The child doubles to 40×40 and still touches the box's top right corner, now (840, 460).
        Assert.Equal(new Rect(800, 420, 40, 40), child.ScreenRect);
    }

    [Fact]
    public void ConstantPixelSizeCanvas_UsesItsScaleFactor()
    {
        using var rig = new UiRig(1000, 500);
        rig.Canvas.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        rig.Canvas.scaleFactor = 2f;
        var box = UiFactory.CreateRect(rig.Canvas.Transform, "box", new Vector2(100, 50));
        box.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(100, 50));

        // A factor of 2 doubles position and size alike, and the canvas measures half the window
        // in its own units: 1000×500 becomes 500×250.
        Assert.Equal(new Rect(20, 20, 200, 100), box.ScreenRect);
        Assert.Equal(new Vector2(500, 250), new Vector2(rig.Canvas.GetComponent<RectTransform>()!.rect.Width, rig.Canvas.GetComponent<RectTransform>()!.rect.Height));
    }
}
