using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Game.Core;

namespace Kavel.Game.Tests.Core;

public sealed class DebugReadoutTests
{
    [Fact]
    public void Readout_ListsLinesInFirstSetOrder_AndItsGcLineCountsNoneOfItsOwnWork()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var readout = new SceneObject("Readout").AddComponent<DebugReadout>();
        readout.Set("Speed", "3.0");
        readout.Set("Input", "lean 0");
        readout.Set("Speed", "4.5");
        // The readout redraws its label every frame its GC figure changes; in an empty scene the
        // only garbage it could see is its own.
        rt.Run(120);

        string shown = readout.SceneObject.GetComponent<Label>()!.Text;
        Assert.Equal("Speed : 4.5\nInput : lean 0\nGC : 0 B/frame, " + GC.CollectionCount(0) + " collections\n", shown);
        Assert.Equal(shown, readout.BuildText());
    }
}
