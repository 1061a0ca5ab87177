using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Core;
using Kavel.Game.Levels;

namespace Kavel.Game.Track;

/// <summary>Offers the rider another line of the track (the line-change key) while inside, or moves the bike onto it at once.</summary>
public sealed class LineSelectionZone : TriggerZoneObject
{
    /// <summary>Where the line lies: its depth z is the target; none means the main line at depth 0.</summary>
    public Transform? lineTarget;
    public bool autoMove;
    public float moveTime = 1f;

    protected override void OnBikeEnter(Collider other)
    {
        bikeController ??= GameManager.Instance?.BikeController;
        ZoneLog.Record(this);
        if (bikeController is null)
            return;
        if (autoMove)
            bikeController.AutoLine(lineTarget?.Position.Z ?? 0f, moveTime);
        else
            bikeController.SetlineSelection(lineTarget, moveTime);
    }

    protected override void OnBikeExit(Collider other) => bikeController?.SetlineSelection(null, 1f);
}
