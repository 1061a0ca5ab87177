using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Core;
using Kavel.Game.Levels;
using Kavel.Game.Track;

namespace Kavel.Game.Challenges;

/// <summary>A stretch of track where a zone challenge's step is tested: started on entry, stopped on exit.</summary>
public sealed class TrickZone : TriggerZoneObject
{
    /// <summary>1-based.</summary>
    public int challengeNumber = 1;

    /// <summary>1-based.</summary>
    public int comboNumber = 1;

    protected override void Start()
    {
        if (CheckZone())
            ZoneSetup();
    }

    /// <summary>Whether the zone names a step of a zone challenge of this level; a zone that does not removes itself.</summary>
    public bool CheckZone()
    {
        var challenge = ZoneCheck.Challenge(challengeNumber);
        if (challenge is null || (challenge.combos?.Length ?? 0) < comboNumber || comboNumber < 1)
            ZoneCheck.Error($"TrickZone :: Zone '{SceneObject.Name}' is assigned to challenge {challengeNumber} which doesn't exist.");
        else if (!challenge.useZones)
            ZoneCheck.Error($"TrickZone :: Zone '{SceneObject.Name}' is assigned to challenge {challengeNumber} which doesn't use zones.");
        else
            return true;
        SceneObject.Destroy(SceneObject);
        return false;
    }

    protected override void OnBikeEnter(Collider other)
    {
        if (!CheckZone())
            return;
        bikeController ??= GameManager.Instance?.BikeController;
        ZoneLog.Record(this);
        bikeController?.MyChallengeManager?.StartComboCheck(challengeNumber - 1, comboNumber - 1, -1f, true);
    }

    protected override void OnBikeExit(Collider other)
    {
        if (!CheckZone())
            return;
        bikeController?.MyChallengeManager?.StopComboCheck(challengeNumber - 1, comboNumber - 1);
    }
}
