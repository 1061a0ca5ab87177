using Kavel.Engine.Audio;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kavel.Engine.Raylib;

/// <summary>Plays the software mixer through raylib's audio stream.</summary>
/// <remarks>
/// On start it opens the audio device and a float stereo stream and becomes the
/// <see cref="AudioSystem.Output"/>; each frame the mixer refills every stream buffer raylib
/// has finished with. Without an audio device (a server, a CI box) it logs one warning and the
/// mixer keeps running on the game clock, silent. Refilling allocates nothing.
/// </remarks>
public sealed class RaylibAudioDevice : IWindowDevice, IAudioOutput
{
    // Two buffers of this many frames are queued: ~32 ms each at 48 kHz, enough to ride out a
    // 30 fps frame without a gap while keeping an impact's delay under a tenth of a second.
    private const int DefaultBufferFrames = 1536;

    private readonly int bufferFrames;
    private readonly float[] buffer;
    private readonly NullAudioOutput silent;
    private AudioStream stream;
    private bool deviceOpen;
    private bool streaming;
    private AudioSystem? system;

    /// <summary>A device mixing at <paramref name="sampleRate"/> in buffers of <paramref name="bufferFrames"/> frames.</summary>
    public RaylibAudioDevice(int sampleRate = AudioSystem.DefaultSampleRate, int bufferFrames = DefaultBufferFrames)
    {
        if (bufferFrames is < 256 or > 16384)
            throw new ArgumentOutOfRangeException(nameof(bufferFrames), bufferFrames, "Buffer size must be 256…16384 frames.");
        silent = new NullAudioOutput(sampleRate);
        SampleRate = sampleRate;
        this.bufferFrames = bufferFrames;
        buffer = new float[bufferFrames * 2];
    }

    public int SampleRate { get; }

    /// <summary>True while sound reaches the speakers.</summary>
    public bool IsPlaying => streaming;

    public void Start()
    {
        system = AudioSystem.Current;
        try
        {
            Rl.InitAudioDevice();
            deviceOpen = Rl.IsAudioDeviceReady();
            if (deviceOpen)
            {
                Rl.SetAudioStreamBufferSizeDefault(bufferFrames);
                stream = Rl.LoadAudioStream((uint)SampleRate, 32, 2);
                streaming = Rl.IsAudioStreamValid(stream);
                if (streaming)
                    Rl.PlayAudioStream(stream);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"RaylibAudioDevice :: audio library unavailable ({e.Message}); sound is off");
            deviceOpen = streaming = false;
        }
        if (!streaming)
            Log.Warning("RaylibAudioDevice :: no audio device could be opened; sound is off");
        if (system is not null)
            system.Output = this;
    }

    public void BeginFrame()
    {
    }

    public void EndFrame()
    {
    }

    public void Pump(AudioSystem audio, int framesDue)
    {
        if (!streaming)
        {
            silent.Pump(audio, framesDue);
            return;
        }
        // Both buffers may be free after a long frame; never more.
        for (int i = 0; i < 2 && Rl.IsAudioStreamProcessed(stream); i++)
        {
            audio.Render(buffer);
            unsafe
            {
                fixed (float* p = buffer)
                    Rl.UpdateAudioStream(stream, p, bufferFrames);
            }
        }
    }

    public void Stop()
    {
        if (system is not null && system.Output == this)
            system.Output = new NullAudioOutput(SampleRate);
        system = null;
        if (streaming)
        {
            Rl.StopAudioStream(stream);
            Rl.UnloadAudioStream(stream);
            streaming = false;
        }
        if (deviceOpen)
        {
            Rl.CloseAudioDevice();
            deviceOpen = false;
        }
    }
}
