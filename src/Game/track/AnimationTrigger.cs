using Kavel.Engine.Physics;
using Kavel.Game.Levels;

namespace Kavel.Game.Track;

/// <summary>Starts its moving props when the bike rides in.</summary>
public sealed class AnimationTrigger : TriggerZoneObject
{
    public AnimatePosition[] targetAnimations = [];

    protected override void OnBikeEnter(Collider other)
    {
        ZoneLog.Record(this);
        foreach (var animation in targetAnimations)
            animation?.StartAnimation();
    }
}
