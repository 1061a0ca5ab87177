/*
 * Records rides to temporary WAV files, reads the samples back and compares whole recordings with
 * each other. Comparing two rides sample by sample works only because the same script gives the
 * same mix, which the first test establishes. Rms and Diff turn recordings into levels and
 * differences for the volume and slow-motion checks. The last test starts the program itself with
 * an output path that cannot be created.
 */
using Kavel.Engine.Audio;
using Kavel.Game.Core;

namespace Kavel.Game.Tests.Audio;

/// <summary>The mix a ride records with --audio-out: heard, unclipped, scaled by the volumes, repeatable.</summary>
public class RecordedMixTests
{
    /// <summary>
    /// Returns interleaved stereo samples, left and right in turn, so the array is twice as long as
    /// the number of audio frames. The file is deleted even when the ride or a check fails.
    /// </summary>
    private static float[] Record(float master, float music, string script = "pedal.txt", double seconds = 12, Action? onFrame = null)
    {
        string wav = Path.Combine(Path.GetTempPath(), $"kavel-mix-{Guid.NewGuid():N}.wav");
        try
        {
            var (_, probe) = AudioRide.Ride("Level_A1", script, new MixProbe(master, music) { OnFrame = onFrame }, seconds, wav);
            using var stream = File.OpenRead(wav);
            var clip = AudioClip.FromWav(stream, "mix");
            Assert.Equal(2, clip.Channels);
            var data = new float[clip.Samples * 2];
            clip.GetData(data, 0);
            return data;
        }
        finally
        {
            File.Delete(wav);
        }
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s)
            sum += v * (double)v;
        // The lower bound of 1 makes an empty span give 0 instead of dividing by zero.
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Fact]
    public void ARideAtDefaultVolumes_IsHeard_AndNeverClips_AndTwoRecordingsAreTheSame()
    {
        var a = Record(1f, 0.25f);
        var b = Record(1f, 0.25f);
        // Twelve seconds of riding at 48 kHz, after the level's load (which --seconds does not count).
        Assert.InRange(a.Length / 2, 12.0 * 48000, 13.0 * 48000);
        Assert.True(Rms(a) > 0.01, $"rms {Rms(a)}");
        Assert.True(a.Max(MathF.Abs) < 0.99f, $"peak {a.Max(MathF.Abs)}");
        Assert.Equal(a, b);
    }

    [Fact]
    public void MasterVolume_ScalesTheWholeMix()
    {
        var full = Record(1f, 0.25f);
        var half = Record(0.5f, 0.25f);
        Assert.Equal(full.Length, half.Length);
        // The odd step lands on left and right samples in turn, so both channels are checked.
        for (int i = 0; i < full.Length; i += 97)
            Assert.Equal(full[i] * 0.5f, half[i], 3e-4f);
    }

    [Fact]
    public void MusicVolume_MovesOnlyTheMusic()
    {
        var none = Record(1f, 0f);
        var some = Record(1f, 0.25f);
        var more = Record(1f, 0.5f);
        // The difference music makes doubles with its volume; what is left is the same ride.
        double d1 = Rms(Diff(some, none)), d2 = Rms(Diff(more, none));
        // Also keeps the division below from resting on a difference close to zero.
        Assert.True(d1 > 0.005, $"music adds {d1}");
        Assert.Equal(2.0, d2 / d1, 1);
    }

    [Fact]
    public void SlowMotion_CutsTheHighFrequencies()
    {
        var normal = Record(1f, 0.25f, seconds: 10);
        var slow = Record(1f, 0.25f, seconds: 10, onFrame: () =>
        {
            if (Kavel.Engine.Time.UnscaledTime > 6 && TimeController.Instance is { } t)
                t.StartSlowMo(0.1f);
        });
        // The last two seconds: brightness is the share of sample-to-sample change in the signal.
        double Brightness(float[] x) => Rms(Diff(x.AsSpan(x.Length - 2 * 96000 + 2).ToArray(), x.AsSpan(x.Length - 2 * 96000).ToArray())) / Rms(x.AsSpan(x.Length - 2 * 96000));
        // Brightness subtracts each sample from the next one of the same channel, hence the shift
        // by 2. The last 192000 values are 96000 stereo frames, two seconds at 48 kHz, well after
        // slow motion begins at 6 s.
        Assert.True(Brightness(slow) < Brightness(normal) * 0.85, $"slow {Brightness(slow)} normal {Brightness(normal)}");
    }

    [Fact]
    public void AnAudioOutThatCannotBeWritten_StopsTheStart_NamingTheOption()
    {
        string dir = Directory.CreateTempSubdirectory("kavel-audio-out-").FullName;
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        var errors = new StringWriter();
        var stderr = Console.Error;
        Console.SetError(errors);
        try
        {
            // A folder where a file is: the WAV cannot be created under it.
            int code = Kavel.App.Program.Main(["--headless", "--scene", "AudioSandbox", "--seconds", "0.5",
                "--data-dir", Path.Combine(dir, "data"), "--audio-out", Path.Combine(blocker, "mix.wav")]);
            Assert.NotEqual(0, code);
            Assert.Contains("--audio-out", errors.ToString());
        }
        finally
        {
            // Console.Error is shared by the whole process, so it must be put back even when an
            // assertion fails.
            Console.SetError(stderr);
            Directory.Delete(dir, recursive: true);
        }
    }

    private static float[] Diff(float[] a, float[] b)
    {
        // Cuts to the shorter input, so recordings of unequal length are compared over their
        // common start.
        int n = Math.Min(a.Length, b.Length);
        var d = new float[n];
        for (int i = 0; i < n; i++)
            d[i] = a[i] - b[i];
        return d;
    }
}
