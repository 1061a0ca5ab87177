using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Bike.Rider;

/// <summary>Passes the visual frame's trigger contacts to its <see cref="VisualBikeController"/> (the volume sits on the frame, not on the rig's root).</summary>
public sealed class FrameCrashTrigger : Behaviour
{
    public VisualBikeController? owner;

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other) => owner?.OnFrameTrigger(other);
}
