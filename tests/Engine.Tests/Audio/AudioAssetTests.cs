/*
 * Checks that audio assets written as JSON load into linked mixers, groups, snapshots and clips,
 * and that sources play through them. The constructor fills a content folder with one mixer, two
 * groups, a snapshot, a synth clip and a clip backed by a wav file, which the tests then load by
 * path without the extension. xUnit creates the class anew for each test, so content and runtime
 * are not shared between tests. Playback is checked by rendering from AudioSystem.Current into a
 * buffer and reading a sample near its end.
 */
using Kavel.Engine.Audio;
using Kavel.Engine.Scenes;
using Kavel.Engine.Tests.Scenes;

namespace Kavel.Engine.Tests.Audio;

public sealed class AudioAssetTests : IDisposable
{
    /// <summary>
    /// Initialisers run in textual order, so the content folder exists before the runtime starts;
    /// Dispose releases them in the opposite order.
    /// </summary>
    private readonly ContentFolder content = new();
    private readonly Runtime runtime = new(new HeadlessBackend(60));

    public AudioAssetTests()
    {
        content.Resource("Audio/Main.asset.json", """
            { "$type": "AudioMixer",
              "Groups": [ "Audio/Main/Master", "Audio/Main/SFX" ],
              "ExposedParameters": [ { "Name": "SFXVol", "Group": "SFX", "Property": "Volume" } ],
              "Snapshots": [ "Audio/Main/Slow" ] }
            """);
        content.Resource("Audio/Main/Master.asset.json", """{ "$type": "AudioMixerGroup", "Mixer": "Audio/Main" }""");
        // -6.0206 dB is a gain of 10^(-6.0206/20), about 0.5, which makes the rendered level in
        // the scene test easy to predict.
        content.Resource("Audio/Main/SFX.asset.json", """{ "$type": "AudioMixerGroup", "Mixer": "Audio/Main", "Parent": "Master", "Volume": -6.0206 }""");
        content.Resource("Audio/Main/Slow.asset.json", """
            { "$type": "AudioMixerSnapshot", "Mixer": "Audio/Main",
              "Values": [ { "Group": "Master", "Property": "LowpassCutoff", "Value": 5500 } ] }
            """);
        content.Resource("Sounds/Thud.asset.json", """{ "$type": "AudioClip", "Synth": { "Kind": "NoiseBurst", "Seconds": 0.2, "Brightness": 0.2 } }""");
        content.Resource("Sounds/Hum.asset.json", """{ "$type": "AudioClip", "File": "hum.wav" }""");
        // The wav goes beside Hum.asset.json, which refers to it by bare file name. File.Create
        // makes no directories, so this has to follow the calls that write into Sounds.
        WriteWav(Path.Combine(Resources.Root, "Sounds", "hum.wav"), 0.5f, 0.5f);
    }

    public void Dispose()
    {
        runtime.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Writes a mono 16-bit PCM file at 8000 Hz in which every sample has the same value, so any
    /// decoded or rendered sample can be checked without regard to position.
    /// </summary>
    private static void WriteWav(string path, float value, float seconds)
    {
        int frames = (int)(8000 * seconds);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the fmt chunk and 8
        // for the data header make 36, plus 2 bytes per frame.
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((ushort)1);
        w.Write((ushort)1);
        w.Write(8000);
        w.Write(16000);
        w.Write((ushort)2);
        w.Write((ushort)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        // 0.5 becomes 16384. The value must stay below 1, since 32768 does not fit in a short.
        for (int i = 0; i < frames; i++)
            w.Write((short)(value * 32768));
    }

    [Fact]
    public void MixerAsset_LinksItsGroupsAndSnapshots()
    {
        var mixer = Resources.Load<AudioMixer>("Audio/Main")!;
        var sfx = mixer.FindGroup("SFX")!;
        // Loading the group by path and finding it through the mixer must give one object, or a
        // change made through one would be missed by the other.
        Assert.Same(Resources.Load<AudioMixerGroup>("Audio/Main/SFX"), sfx);
        Assert.Same(mixer.FindGroup("Master"), sfx.ParentGroup);
        Assert.True(mixer.GetFloat("SFXVol", out float v));
        Assert.Equal(-6.0206f, v, 3);

        var slow = Resources.Load<AudioMixerSnapshot>("Audio/Main/Slow")!;
        Assert.Same(slow, mixer.FindSnapshot("Slow"));
        // A transition of zero seconds takes effect at once; no frame is run before the value is
        // read.
        slow.TransitionTo(0f);
        Assert.Equal(5500f, mixer.FindGroup("Master")!.GetValue(AudioMixerGroupProperty.LowpassCutoff));
    }

    [Fact]
    public void ClipAssets_DecodeTheirFileOrRecipe_OnFirstUse()
    {
        var hum = Resources.Load<AudioClip>("Sounds/Hum")!;
        Assert.False(hum.IsLoaded);
        // Reading these properties is what triggers the decoding. Half a second at 8000 Hz gives
        // 4000 samples.
        Assert.Equal((8000, 1, 4000), (hum.Frequency, hum.Channels, hum.Samples));
        var thud = Resources.Load<AudioClip>("Sounds/Thud")!;
        Assert.Equal(AudioSynth.SampleRate / 5, thud.Samples);
    }

    [Fact]
    public void SceneSource_PlaysItsAuthoredClipThroughItsAuthoredGroup()
    {
        content.Scene("Room", """
            { "objects": [ { "name": "speaker", "components": [
                { "$type": "AudioSource", "Clip": "Sounds/Hum", "OutputAudioMixerGroup": "Audio/Main/SFX", "Loop": true } ] } ] }
            """);
        SceneManager.LoadScene("Room");
        // Play is never called here: the authored source is already playing after the first frame.
        runtime.RunFrame();
        var source = SceneObject.Find("speaker")!.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        var buffer = new float[256];
        AudioSystem.Current!.Render(buffer);
        // The wav's 0.5 times the SFX gain of 0.5 gives 0.25, so both the clip and the route were
        // applied.
        Assert.Equal(0.25f, buffer[^2], 3);
    }

    [Theory]
    [InlineData("""{ "$type": "AudioClip" }""", "names a sound File or a Synth recipe")]
    [InlineData("""{ "$type": "AudioClip", "File": "missing.ogg" }""", "File 'missing.ogg': no such file")]
    [InlineData("""{ "$type": "AudioClip", "File": "../../secret.wav" }""", "without '..'")]
    [InlineData("""{ "$type": "AudioClip", "Synth": { "Kind": "Tone", "Frequency": 0 } }""", "Synth: Frequency must be")]
    public void BrokenClipAsset_FailsNamingTheAsset_AndPlayingItStaysSilent(string json, string reason)
    {
        content.Resource("Sounds/Bad.asset.json", json);
        // Loading a broken asset still returns a clip. The fault surfaces when the sound is
        // needed, here through Preload.
        var bad = Resources.Load<AudioClip>("Sounds/Bad")!;
        var e = Assert.Throws<InvalidDataException>(bad.Preload);
        Assert.StartsWith("Sounds/Bad.asset.json: ", e.Message);
        Assert.Contains(reason, e.Message);

        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = bad;
        // Neither play call may throw, although Preload did, and no source may be left counted as
        // playing.
        source.Play();
        source.PlayOneShot(bad);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioSystem.Current!.PlayingSourceCount);
    }

    [Fact]
    public void GroupWithoutAMixer_PlaysUnrouted_InsteadOfFailingThePlay()
    {
        // At -80 dB the group would silence the source if its volume were applied, so hearing the
        // full 0.5 proves that the group was bypassed.
        var loose = new AudioMixerGroup { Name = "Loose", Volume = -80f };
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Resources.Load<AudioClip>("Sounds/Hum");
        source.OutputAudioMixerGroup = loose;
        source.Play();
        var buffer = new float[64];
        AudioSystem.Current!.Render(buffer);
        Assert.Equal(0.5f, buffer[^2], 3);
    }
}
