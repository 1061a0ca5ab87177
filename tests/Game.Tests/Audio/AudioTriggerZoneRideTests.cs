/*
 * Builds a trigger zone in the middle of a ride and counts how often its sound starts. The probe's
 * frame callback does two jobs in turn: the first frame with a GameManager creates the zone and
 * chooses which source to follow, and later frames watch that source. Both share captured locals,
 * which the test reads once the ride has returned.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Physics;
using Kavel.Engine.Scenes;
using Kavel.Game.Audio;

namespace Kavel.Game.Tests.Audio;

/// <summary>A zone on a real track plays its sound as the bike rides in, once for the whole bike.</summary>
public class AudioTriggerZoneRideTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RidingIntoTheZone_PlaysItsOwnOrItsCustomSource_Once(bool custom)
    {
        AudioSource? heard = null;
        int starts = 0;
        bool wasPlaying = false;
        var probe = new MixProbe(1f, 0f);
        probe.OnFrame = () =>
        {
            // Setting heard at the end of this branch makes the build happen once, and counting
            // begins on the next frame.
            if (heard is null && Kavel.Game.Core.GameManager.Instance is not null)
            {
                var clip = Resources.Load<AudioClip>("Audio/Level/TriggerPing");
                var speaker = new SceneObject("Speaker").AddComponent<AudioSource>();
                speaker.PlayOnAwake = false;
                speaker.Clip = clip;
                var zone = new SceneObject("Zone") { Layer = Layers.GameplayTriggers };
                zone.Transform.Position = new Vector3(-10f, 101f, 0f);
                zone.AddComponent<BoxCollider>().size = new Vector3(1f, 6f, 6f);
                var own = zone.AddComponent<AudioSource>();
                own.PlayOnAwake = false;
                own.Clip = clip;
                var trigger = zone.AddComponent<AudioTriggerZone>();
                trigger.useCustomSource = custom;
                trigger.customSource = speaker.SceneObject;
                heard = custom ? speaker : own;
            }
            else if (heard is not null)
            {
                // A restart from the start while it still plays would show as the time going back.
                if (heard.IsPlaying && (!wasPlaying || heard.Time < 0.02f))
                    starts++;
                // Kept for the next frame, where playing after not playing counts as a start.
                wasPlaying = heard.IsPlaying;
            }
        };
        AudioRide.Ride("Level_A1", "pedal.txt", probe, seconds: 6);
        Assert.Equal(1, starts);
    }
}
