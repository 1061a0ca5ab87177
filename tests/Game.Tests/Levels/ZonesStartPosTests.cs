/*
 * Tests the selector that leaves one chosen bike spawn point on and switches its siblings off.
 * Build assembles three spawn points under an inactive root, and activating the root as its last
 * step lets the selector act on a complete hierarchy. A Runtime must exist before Build is called.
 */
using Kavel.Engine;
using Kavel.Game.Bikes;
using Kavel.Game.Core;
using Kavel.Game.Levels;

namespace Kavel.Game.Tests.Levels;

public class ZonesStartPosTests
{
    private static (DebugStartPos Selector, BikeGenerator[] Spawns, SceneObject Line) Build(int chosen)
    {
        var root = new SceneObject("StartPositions");
        root.SetActive(false);
        var spawns = new BikeGenerator[3];
        for (int i = 0; i < spawns.Length; i++)
        {
            var o = new SceneObject("Spawn" + i);
            o.Transform.SetParent(root.Transform, false);
            o.SetActive(i != 1); // one starts inactive: it is collected all the same
            spawns[i] = o.AddComponent<BikeGenerator>();
        }
        var line = new SceneObject("StartLine");
        line.SetActive(false);
        var selector = root.AddComponent<DebugStartPos>();
        // A negative index stands for no choice and leaves the field null.
        selector.startPos = chosen >= 0 ? spawns[chosen] : null;
        selector.startline = line;
        root.SetActive(true);
        return (selector, spawns, line);
    }

    [Fact]
    public void OnlyTheChosenSpawnPoint_StaysOn_AndItsStartLineIsSwitchedOn()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var (selector, spawns, line) = Build(chosen: 1);

        Assert.Equal(3, selector.allChildren.Length);
        Assert.False(spawns[0].SceneObject.ActiveSelf);
        Assert.True(spawns[1].SceneObject.ActiveSelf);
        Assert.False(spawns[2].SceneObject.ActiveSelf);
        Assert.True(line.ActiveSelf);
        // Spawn points 0 and 2 are off, so a search by interface lands on the chosen one.
        Assert.Same(spawns[1], SceneObject.FindObjectOfType<IBikeSpawner>());
    }

    [Fact]
    public void WithoutAChosenSpawnPoint_NoSpawnPointIsSwitchedOff()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var (_, spawns, line) = Build(chosen: -1);

        Assert.True(spawns[0].SceneObject.ActiveSelf);
        // Spawn1 began inactive and stays so: without a choice, nothing is switched on either, the
        // start line included.
        Assert.False(spawns[1].SceneObject.ActiveSelf);
        Assert.True(spawns[2].SceneObject.ActiveSelf);
        Assert.False(line.ActiveSelf);
    }
}
