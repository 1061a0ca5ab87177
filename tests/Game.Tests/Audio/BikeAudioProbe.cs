using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Game.Audio;
using Kavel.Game.Core;
using Kavel.Game.Input;

namespace Kavel.Game.Tests.Audio;

/// <summary>What the bike audio wrote each frame of a ride, beside the state it wrote it from.</summary>
public sealed class BikeAudioProbe : IRuntimeSystem
{
    public readonly record struct Frame(
        double Time, bool OnGround, bool Pedal, bool RearOnGround, float RearSpeed, float Readout,
        float FreeMaster, float Speed1, float Speed2, float Speed3, float Pitch1, float Pitch2, float Pitch3,
        float TyreVol, float TyrePitch, string? TyreClip, string? Surface);

    public List<Frame> Frames { get; } = [];

    /// <summary>Called each frame once the bike audio exists, before the frame is noted.</summary>
    public Action<BikeAudioController>? OnFrame { get; set; }

    public BikeAudioController? Audio { get; private set; }

    /// <summary>Times the sound "Bad" has been played so far in the ride.</summary>
    public int BadCount { get; private set; }

    public void EndFrame()
    {
        Audio ??= SceneObject.FindObjectOfType<BikeAudioController>();
        var a = Audio;
        if (a is null || a.IsDestroyed || a.freewheelMixer is not { } m)
            return;
        OnFrame?.Invoke(a);
        BadCount = SoundManager.Instance?.PlayCount("Bad") ?? BadCount;
        float Get(string n) => m.GetFloat(n, out float v) ? v : float.NaN;
        Frames.Add(new Frame(Time.UnscaledTime, a.bikeController?.pBikeControl?.OnGround ?? false, InputManager.PedalPressed,
            a.rearWheelController?.IsOnTheGround ?? false, a.rearWheelController?.MyRigidbody?.angularVelocity.Length() ?? 0f, a.wheelVelocityReadout,
            Get("FreeMasterVol"), Get("Speed1Vol"), Get("Speed2Vol"), Get("Speed3Vol"), Get("Speed1Pitch"), Get("Speed2Pitch"), Get("Speed3Pitch"),
            Get("TyreVol"), Get("TyrePitch"), a.tyreAudioSource?.Clip?.Name, a.activeSurface?.physicMaterial?.Name));
    }
}
