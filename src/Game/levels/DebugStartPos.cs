using Kavel.Engine;
using Kavel.Game.Bikes;
using Kavel.Game.Host;

namespace Kavel.Game.Levels;

/// <summary>Chooses which bike spawn point below it is live; the others are switched off.</summary>
public sealed class DebugStartPos : Behaviour
{
    /// <summary>The spawn point that produces the bike.</summary>
    public BikeGenerator? startPos;

    /// <summary>A start line that belongs to this spawn point, switched on with it.</summary>
    public SceneObject? startline;

    /// <summary>Inside the editor the choice is applied only when set; in the game always.</summary>
    public bool useStartPos;

    /// <summary>Every spawn point below this object, inactive ones included (collected at creation).</summary>
    public BikeGenerator[] allChildren = [];

    protected override void Awake()
    {
        allChildren = SceneObject.GetComponentsInChildren<BikeGenerator>(includeInactive: true).ToArray();
        if (!GameHost.IsEditor || useStartPos)
            Apply();
    }

    private void Apply()
    {
        // without a chosen spawn point switching every one off would leave the level without a bike
        if (startPos is null)
        {
            Log.Debug("DebugStartPos :: No start position set; spawn points left as they are");
            return;
        }
        foreach (var generator in allChildren)
        {
            generator.SceneObject.SetActive(false);
            Log.Debug("StartPos Set");
        }
        startline?.SetActive(true);
        startPos.SceneObject.SetActive(true);
    }
}
