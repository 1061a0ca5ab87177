using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Input;

namespace Kavel.Game.Audio;

/// <summary>Test keys for the mixer's snapshots: "x" blends to <see cref="fast"/>, "z" to <see cref="slow"/>, over a second.</summary>
public sealed class Snapshot : Behaviour
{
    public const float BlendSeconds = 1f;

    public AudioMixerSnapshot? slow;
    public AudioMixerSnapshot? fast;

    protected override void Update()
    {
        if (HostInput.GetKeyDown(KeyCode.X))
            fast?.TransitionTo(BlendSeconds);
        if (HostInput.GetKeyDown(KeyCode.Z))
            slow?.TransitionTo(BlendSeconds);
    }
}
