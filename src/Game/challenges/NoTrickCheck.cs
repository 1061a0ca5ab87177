using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Core;
using Kavel.Game.Levels;
using Kavel.Game.Track;
using Kavel.Game.Tricks;

namespace Kavel.Game.Challenges;

/// <summary>Starts a zone challenge's step on entry only when the rider has done nothing but ground tricks so far in the run.</summary>
public sealed class NoTrickCheck : TriggerZoneObject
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

    /// <summary>Whether the zone names a zone challenge of this level; a zone that does not removes itself.</summary>
    public bool CheckZone()
    {
        var challenge = ZoneCheck.Challenge(challengeNumber);
        if (challenge is not null && challenge.useZones)
            return true;
        if (challenge is not null)
            ZoneCheck.Error($"NoTrickCheck :: Zone '{SceneObject.Name}' is assigned to challenge {challengeNumber} which doesn't use zones.");
        SceneObject.Destroy(SceneObject);
        return false;
    }

    /// <summary>True when every event of the run's finished combos and of the open one is a ground trick (no combos at all counts).</summary>
    public static bool NoTricksDone(DataLogger? log)
    {
        if (log is null)
            return true;
        foreach (var combo in log.ComboLog)
            if (!OnlyGround(combo))
                return false;
        return log.ActiveCombo is not { } open || OnlyGround(open);
    }

    private static bool OnlyGround(DataLogger.Combo combo)
    {
        foreach (var e in combo.EventLog)
            if (e.trickCategory != TrickCategory.Ground)
                return false;
        return true;
    }

    protected override void OnBikeEnter(Collider other)
    {
        if (!CheckZone())
            return;
        ZoneLog.Record(this);
        var bike = bikeController ?? GameManager.Instance?.BikeController;
        if (NoTricksDone(bike?.MyDataLogger))
        {
            bikeController = bike;
            bike?.MyChallengeManager?.StartComboCheck(challengeNumber - 1, comboNumber - 1, -1f, true);
            Log.Debug("NoTrickCheck :: No tricks done");
        }
        else
            Log.Debug("NoTrickCheck :: Tricks were done");
    }
}
