/*
 * Covers two halves of trick selection: turning a held stick direction into a number from 1 to 8,
 * and turning that number into the trick stored in a slot. The first test drives InputManager's
 * static axis values through harness frames. The others call TrickList.GetTrick directly and need
 * no harness.
 */
using Kavel.Engine;
using Kavel.Game.Input;
using Kavel.Game.Tricks;

namespace Kavel.Game.Tests.Tricks;

public class TrickListTests
{
    /// <summary>
    /// Numbers run along each row from y = -1 and skip the centre, so (-1, 0) is 4 and (1, 0) is
    /// already 5.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 1)]
    [InlineData(0, -1, 2)]
    [InlineData(1, -1, 3)]
    [InlineData(-1, 0, 4)]
    [InlineData(1, 0, 5)]
    [InlineData(-1, 1, 6)]
    [InlineData(0, 1, 7)]
    [InlineData(1, 1, 8)]
    public void EachDirection_PicksItsSlotOfTheGrid_AfterTheDelay(int x, int y, int slot)
    {
        using var harness = new GameHarness(100);
        InputManager.trickX = x;
        InputManager.trickY = y;
        int got = 0;
        // Stops at the first non-zero trick, so the delay may take up to 30 frames without its
        // exact length being fixed here.
        for (int frame = 0; frame < 30 && got == 0; frame++)
        {
            harness.Step();
            got = InputManager.GetActveTrick();
        }
        Assert.Equal(slot, got);
    }

    [Fact]
    public void Slots_HoldTheirTricks_AndAnEmptySlotGivesNone()
    {
        var tricks = new Trick[8];
        var list = new TrickList();
        for (int i = 0; i < 8; i++)
            tricks[i] = new Trick { trickName = "T" + (i + 1) };
        (list.slot1, list.slot2, list.slot3, list.slot4) = (tricks[0], tricks[1], tricks[2], tricks[3]);
        (list.slot5, list.slot6, list.slot7) = (tricks[4], tricks[5], tricks[6]);
        for (int n = 1; n <= 7; n++)
            Assert.Same(tricks[n - 1], list.GetTrick(n));
        // slot8 was left unset above, so a number within range still gives null.
        Assert.Null(list.GetTrick(8));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-3)]
    public void SlotOutOfRange_GivesNone_AndTheRangeError(int n)
    {
        var lines = new List<string>();
        void Collect(LogLevel level, string line) => lines.Add(line);
        Log.LineWritten += Collect;
        try
        {
            Assert.Null(new TrickList { slot1 = new Trick() }.GetTrick(n));
        }
        finally
        {
            Log.LineWritten -= Collect;
        }
        Assert.Contains("TrickList :: GetTrick - Trick number out of range (1 to 8)", lines);
    }
}
