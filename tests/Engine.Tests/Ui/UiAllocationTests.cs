/*
 * Checks that moving the mouse over buttons stops allocating once the first pass has filled the
 * caches. The same sweep runs twice: the first pass warms up, the second is measured on the
 * current thread. The closing asserts show that the pointer really was over a button, so the zero
 * does not come from events that never fired.
 */
using System.Numerics;
using Kavel.Engine.Ui;

namespace Kavel.Engine.Tests.Ui;

public sealed class UiAllocationTests
{
    [Fact]
    public void PointerSweepingOverButtons_AllocatesNothing_OnceEachHasBeenEntered()
    {
        using var rig = new UiRig();
        var left = rig.Button("Left", new Vector2(-150, 0));
        var right = rig.Button("Right", new Vector2(150, 0));
        Vector2 a = left.GetComponent<RectTransform>()!.ScreenRect.Center, b = right.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Back and forth across both buttons and the gap between: enter, exit and move events.
        void Sweep()
        {
            // Twenty steps over 300 units, 15 a frame. The buttons are 200 wide, leaving a gap of
            // 100 that several frames fall into.
            for (int i = 0; i <= 20; i++)
            {
                rig.Input.Mouse = Vector2.Lerp(a, b, i / 20f);
                rig.Frame();
            }
            for (int i = 20; i >= 0; i--)
            {
                rig.Input.Mouse = Vector2.Lerp(a, b, i / 20f);
                rig.Frame();
            }
        }
        Sweep(); // the module's pointer data and the event pools fill up

        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(rig.Events.IsPointerOverGameObject());
        // The sweep ends at i = 0, on the left button's centre, so that one is highlighted and the
        // right one has been left.
        Assert.Equal(SelectionState.Highlighted, left.currentSelectionState);
        Assert.Equal(SelectionState.Normal, right.currentSelectionState);
    }
}
