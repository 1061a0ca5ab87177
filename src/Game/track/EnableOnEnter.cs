/*
 * Sets one target object's active state from the zone's enter and exit callbacks; without a
 * target, both only log and return.
 */
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Levels;

namespace Kavel.Game.Track;

/// <summary>Switches an object on (or off) when the bike rides in, and optionally off again, or itself off, when it leaves.</summary>
public sealed class EnableOnEnter : TriggerZoneObject
{
    public SceneObject? objectToEnable;
    public bool enable;
    public bool disableSelfOnExit;
    public bool disableObjectOnExit;
    public bool destroyIfNull;

    protected override void OnBikeEnter(Collider other)
    {
        if (objectToEnable is null)
        {
            Log.Debug("<color=blue>EnableOnEnter :: object is null.</color>");
            return;
        }
        ZoneLog.Record(this);
        if (destroyIfNull)
            SceneObject.Destroy(SceneObject);
        // With enable false, entry switches the target off. Leaving can only switch it off too,
        // never back on.
        objectToEnable.SetActive(enable);
        Log.Debug($"<color=blue>EnableOnEnter :: object '{objectToEnable.Name}' {(enable ? "enabled" : "disabled")}</color>");
    }

    protected override void OnBikeExit(Collider other)
    {
        if (objectToEnable is null)
        {
            Log.Debug("<color=blue>EnableOnEnter :: object is null.</color>");
            return;
        }
        // The two exit flags are independent, but both need a target: disableSelfOnExit does
        // nothing while objectToEnable is null.
        if (disableSelfOnExit)
            SceneObject.SetActive(false);
        if (disableObjectOnExit)
            objectToEnable.SetActive(false);
    }
}
