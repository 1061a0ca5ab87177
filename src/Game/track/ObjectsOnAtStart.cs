using Kavel.Engine;

namespace Kavel.Game.Track;

/// <summary>Switches objects on or off when the scene starts, whatever the scene file left them as.</summary>
public sealed class ObjectsOnAtStart : Behaviour
{
    public SceneObject[] onAtStart = [];
    public SceneObject[] offAtStart = [];

    protected override void Start()
    {
        foreach (var obj in onAtStart)
            obj?.SetActive(true);
        foreach (var obj in offAtStart)
            obj?.SetActive(false);
    }
}
