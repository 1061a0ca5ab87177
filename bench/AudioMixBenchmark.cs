/*
 * Builds a mixer graph once in Setup, then times repeated renders into one reused buffer, so
 * loading and wiring stay outside the measured call. BenchmarkDotNet drives Setup, MixBuffer and
 * Cleanup through their attributes, while RunStandalone calls the same three by hand around a
 * stopwatch and an allocation counter. Setup has to run first, since it creates the runtime and
 * fills the fields that the other two use.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Scenes;

namespace Kavel.Bench;

/// <summary>
/// Cost of mixing: 32 looping voices, each behind its own low-pass filter and routed through a
/// three-level mixer, plus the shipped downhill song synthesised as it streams. One benchmark op
/// mixes one output buffer (512 frames, 10.7 ms at 48 kHz). Allocated should read 0 B.
/// "audio [seconds]" prints seconds of audio mixed per wall second and bytes allocated per buffer.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AudioMixBenchmark
{
    private const int Voices = 32;
    private Runtime runtime = null!;
    private AudioSystem audio = null!;
    /// <summary>
    /// Two samples a frame, so 1024 floats for a 512-frame block.
    /// </summary>
    private readonly float[] buffer = new float[AudioSystem.BlockFrames * 2];

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new HeadlessBackend(60));
        // Read only once the runtime above has been constructed; MixBuffer renders through this
        // reference.
        audio = AudioSystem.Current!;
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "content", "Resources");
        var mixer = new AudioMixer { Name = "Bench" };
        mixer.AddGroup("Master", volumeDb: -12f);
        mixer.AddGroup("SFX", "Master");
        var bike = mixer.AddGroup("Bike", "SFX");
        bike.LowpassCutoff = 8000f;
        var music = mixer.AddGroup("Music", "Master");
        var rate = AudioSystem.DefaultSampleRate;
        // One second of samples, shared by the looping voices; the two sines together stay within
        // 0.15 of zero.
        var tone = AudioClip.Create("tone", Enumerable.Range(0, rate).Select(i => 0.1f * MathF.Sin(i * 0.05f) + 0.05f * MathF.Sin(i * 0.31f)).ToArray(), 1, rate);
        for (int i = 0; i < Voices; i++)
        {
            var obj = new SceneObject("voice" + i);
            var source = obj.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = tone;
            source.Loop = true;
            // From voice 0 to voice 31 the pitch runs from 0.70 to 1.32 and the cutoff below from
            // 1000 to 7200, so no two voices have the same settings.
            source.Pitch = 0.7f + i * 0.02f;
            source.OutputAudioMixerGroup = bike;
            obj.AddComponent<AudioLowPassFilter>().CutoffFrequency = 1000f + 200f * i;
            source.Play();
        }
        var song = Resources.Load<Song>("Audio/Music/GravityLine") ?? throw new InvalidOperationException("the shipped song Audio/Music/GravityLine is missing");
        var player = new SceneObject("music").AddComponent<AudioSource>();
        player.PlayOnAwake = false;
        player.OutputAudioMixerGroup = music;
        player.Clip = AudioClip.CreateStream(song.Title, new SongSynth(song, audio.SampleRate));
        player.Play();
        // Renders and discards 50 blocks, about half a second of sound, so first-call costs such
        // as JIT compilation fall before the measurement.
        for (int i = 0; i < 50; i++)
            audio.Render(buffer);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark(Description = "mix one 512-frame buffer: 32 filtered voices and a streamed song")]
    public void MixBuffer() => audio.Render(buffer);

    /// <summary>Mixes <paramref name="seconds"/> of sound and prints the speed and the allocation per buffer.</summary>
    public static int RunStandalone(int seconds)
    {
        var bench = new AudioMixBenchmark();
        bench.Setup();
        try
        {
            // Integer division drops a partial block: 1 s at 48 kHz gives 93 buffers, not 93.75.
            // The mixed time below is therefore worked out from the buffers, here 0.992 s.
            int buffers = seconds * AudioSystem.DefaultSampleRate / AudioSystem.BlockFrames;
            var watch = new Stopwatch();
            // Taken after the stopwatch is created, so that object is not counted. The counter
            // covers this thread only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            for (int i = 0; i < buffers; i++)
                bench.MixBuffer();
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            double mixed = buffers * (double)AudioSystem.BlockFrames / AudioSystem.DefaultSampleRate;
            Console.WriteLine($"mixed {mixed:0.0} s of audio ({Voices} filtered voices + a streamed song) in {watch.Elapsed.TotalSeconds:0.000} s: {mixed / watch.Elapsed.TotalSeconds:0.0} s of audio per wall second");
            Console.WriteLine($"allocated {bytes} bytes over {buffers} buffers: {bytes / (double)buffers:0.##} bytes per mixed buffer");
        }
        finally
        {
            bench.Cleanup();
        }
        return 0;
    }
}
