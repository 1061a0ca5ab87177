/*
 * Renders four Level_A1 rides with different scripts and music volumes to WAV files under /tmp; it
 * asserts nothing itself.
 */
namespace Kavel.Game.Tests.Audio;
public class ScratchRender
{
    [Fact]
    public void Render()
    {
        AudioRide.Ride("Level_A1", "pedal.txt", new MixProbe(1f, 0.25f), 50, "/tmp/mix_default.wav");
        AudioRide.Ride("Level_A1", "pedal.txt", new MixProbe(1f, 0f), 50, "/tmp/mix_bike.wav");
        AudioRide.Ride("Level_A1", "coast.txt", new MixProbe(1f, 0f), 30, "/tmp/mix_coast.wav");
        AudioRide.Ride("Level_A1", "over-the-bars.txt", new MixProbe(1f, 0.25f), 12, "/tmp/mix_crash.wav");
    }
}
