/*
 * Checks the decoding of wav and ogg data into clips, the errors raised for broken input, and the
 * creation and editing of clips from raw samples. Most wav tests get their bytes from the Wav
 * helper, which builds a small file in memory, and then compare the decoded floats or the message.
 * Decoding faults are expected as InvalidDataException starting with the file's path, while bad
 * arguments to Create give ArgumentException. The ogg test reads a fixture that must lie under the
 * test output directory.
 */
using System.Text;
using Kavel.Engine.Audio;

namespace Kavel.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Builds a wav file around the given sample bytes, which must already be little-endian and
    /// interleaved by channel. The optional flags add an unrelated chunk before fmt, or move the
    /// format code into an extensible header.
    /// </summary>
    private static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] samples, bool extensible = false, bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8);
        // The RIFF size stays zero, so these tests also rely on the decoder not using it to find
        // the end of the file.
        w.Write(0u);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            // Chunks are padded to an even length, but the size field does not count the pad. A
            // reader that skipped only 3 bytes would land on the pad and miss the fmt chunk.
            w.Write("LIST"u8);
            w.Write(3u);
            w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        }
        w.Write("fmt "u8);
        w.Write(extensible ? 40u : 16u);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        if (extensible)
        {
            // The extension is 22 bytes: 2 for valid bits, 4 for the channel mask and 16 for the
            // sub-format, whose first two bytes carry the real format code.
            w.Write((ushort)22);
            w.Write(bits);
            w.Write(0u);
            w.Write(format);
            w.Write(new byte[14]);
        }
        w.Write("data"u8);
        w.Write((uint)samples.Length);
        w.Write(samples);
        return ms.ToArray();
    }

    /// <summary>
    /// Each row gives format code, bits per sample, raw bytes, whether the header is extensible,
    /// and the expected floats. Integers are divided by their full scale: bytes 0, 0x40 make
    /// 0x4000, and 16384 / 32768 is 0.5.
    /// </summary>
    public static TheoryData<ushort, ushort, byte[], bool, float[]> Formats => new()
    {
        // 16-bit PCM: 0, half, minus full scale
        { 1, 16, new byte[] { 0, 0, 0, 0x40, 0, 0x80 }, false, new[] { 0f, 0.5f, -1f } },
        // 8-bit PCM is unsigned around 128
        { 1, 8, new byte[] { 128, 192, 0 }, false, new[] { 0f, 0.5f, -1f } },
        // 24-bit PCM, sign-extended
        { 1, 24, new byte[] { 0, 0, 0, 0, 0, 0x40, 0, 0, 0x80 }, false, new[] { 0f, 0.5f, -1f } },
        // 32-bit float
        { 3, 32, BitConverter.GetBytes(0.25f).Concat(BitConverter.GetBytes(-0.75f)).ToArray(), false, new[] { 0.25f, -0.75f } },
        // extensible header carrying 16-bit PCM
        { 1, 16, new byte[] { 0, 0x40, 0, 0xC0 }, true, new[] { 0.5f, -0.5f } },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Wav_DecodesEachSampleFormat(ushort format, ushort bits, byte[] samples, bool extensible, float[] expected)
    {
        // The extra chunk is present for every format, so each row also tests skipping it.
        var clip = AudioClip.FromWav(new MemoryStream(Wav(format, 1, 22050, bits, samples, extensible, extraChunk: true)), "test");
        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(1, clip.Channels);
        var data = new float[clip.Samples];
        clip.GetData(data, 0);
        Assert.Equal(expected, data);
    }

    [Fact]
    public void Wav_Stereo_KeepsFramesInterleaved()
    {
        var clip = AudioClip.FromWav(new MemoryStream(Wav(1, 2, 44100, 16, new byte[] { 0, 0x40, 0, 0xC0, 0, 0, 0, 0x20 })), "s");
        // Samples counts frames per channel, not single values: 8 bytes at 2 channels of 2 bytes
        // are 2 frames.
        Assert.Equal((2, 2), (clip.Channels, clip.Samples));
        var data = new float[4];
        clip.GetData(data, 0);
        Assert.Equal(new[] { 0.5f, -0.5f, 0f, 0.25f }, data);
        Assert.Equal(2f / 44100f, clip.Length, 6);
    }

    [Fact]
    public void Wav_TruncatedData_KeepsTheWholeFramesThatArrived()
    {
        var bytes = Wav(1, 1, 8000, 16, new byte[] { 0, 0x40, 0, 0x40, 0, 0x40 });
        // Three of the six data bytes remain: one whole 16-bit sample and half of the next, which
        // is dropped.
        var clip = AudioClip.FromWav(new MemoryStream(bytes[..^3]), "cut");
        Assert.Equal(1, clip.Samples);
    }

    [Fact]
    public void Wav_UnknownDataSize_ReadsToTheEnd()
    {
        var bytes = Wav(1, 1, 8000, 16, new byte[] { 0, 0x40, 0, 0x40 });
        // The data size field is the 4 bytes just before the 4 sample bytes, hence 8 from the end.
        // Its maximum value claims far more data than follows, and the decoder takes what is
        // there.
        BitConverter.GetBytes(uint.MaxValue).CopyTo(bytes, bytes.Length - 8);
        Assert.Equal(2, AudioClip.FromWav(new MemoryStream(bytes), "live").Samples);
    }

    /// <summary>
    /// The 20-byte cut keeps the 12-byte RIFF header and the 8-byte fmt chunk header, so the file
    /// ends where the format fields should begin.
    /// </summary>
    public static TheoryData<byte[], string> BrokenWavs => new()
    {
        { Encoding.ASCII.GetBytes("OggS not a wav at all"), "not a RIFF file" },
        { Wav(1, 1, 8000, 16, Array.Empty<byte>())[..20], "ends early" },
        { Wav(2, 1, 8000, 4, new byte[4]), "not supported" },
        { Wav(1, 6, 8000, 16, new byte[12]), "6 channels" },
        { Wav(1, 1, 50, 16, new byte[2]), "50 Hz" },
    };

    [Theory]
    [MemberData(nameof(BrokenWavs))]
    public void Wav_Broken_FailsWithTheFileAndTheReason(byte[] bytes, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(new MemoryStream(bytes), "x", "Sounds/bad.wav"));
        Assert.StartsWith("Sounds/bad.wav: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Ogg_DecodesAStereoVorbisFile_KeepingEachChannel()
    {
        // 0.25 s at 22050 Hz: 440 Hz on the left, 880 Hz on the right, amplitude 0.5.
        var clip = AudioClip.Load(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-stereo.ogg"));
        Assert.Equal(("tone-stereo", 2, 22050), (clip.Name, clip.Channels, clip.Frequency));
        Assert.Equal(0.25f, clip.Length, 2);
        var data = new float[clip.Samples * 2];
        clip.GetData(data, 0);
        // Counts upward zero crossings in one channel of the interleaved data; a sine has one per
        // cycle.
        int Crossings(int channel)
        {
            int n = 0;
            for (int f = 1; f < clip.Samples; f++)
                if (data[2 * f - 2 + channel] < 0f && data[2 * f + channel] >= 0f)
                    n++;
            return n;
        }
        // 0.25 s holds 110 cycles at 440 Hz and 220 at 880 Hz, with some slack for the ends.
        // Swapped or mixed channels would miss these ranges.
        Assert.InRange(Crossings(0), 105, 112);
        Assert.InRange(Crossings(1), 215, 222);
        Assert.InRange(data.Max(MathF.Abs), 0.45f, 0.56f);
    }

    [Fact]
    public void Ogg_NotVorbis_FailsWithTheFile()
    {
        var e = Assert.Throws<InvalidDataException>(() =>
            AudioClip.FromOgg(new MemoryStream(Encoding.ASCII.GetBytes("RIFF....WAVEfmt nonsense that is no ogg")), "x", "Music/bad.ogg"));
        Assert.StartsWith("Music/bad.ogg: ", e.Message);
    }

    [Fact]
    public void Load_ReadsAWavFileByExtension_AndNamesTheClipAfterIt()
    {
        string dir = Directory.CreateTempSubdirectory("kavel-audio").FullName;
        try
        {
            string path = Path.Combine(dir, "Impact.wav");
            File.WriteAllBytes(path, Wav(1, 1, 11025, 16, new byte[] { 0, 0x40 }));
            var clip = AudioClip.Load(path);
            Assert.Equal("Impact", clip.Name);
            Assert.Equal(11025, clip.Frequency);

            string mp3 = Path.Combine(dir, "Song.mp3");
            File.WriteAllBytes(mp3, new byte[8]);
            // The file holds only zero bytes, and the message must name the extension.
            Assert.Contains(".mp3", Assert.Throws<InvalidDataException>(() => AudioClip.Load(mp3)).Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// In turn: too many channels, too low a rate, and three values that cannot fill whole stereo
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(3, 44100, 3)]
    [InlineData(1, 500, 4)]
    [InlineData(2, 44100, 3)]
    public void Create_RejectsUnusableShapes(int channels, int rate, int count)
    {
        Assert.Throws<ArgumentException>(() => AudioClip.Create("bad", new float[count], channels, rate));
    }

    [Fact]
    public void SetData_OverwritesWithinTheClip()
    {
        var clip = AudioClip.Create("c", new float[4], 1, 8000);
        // From offset 2 only two of the three values fit; the rest is dropped and the return value
        // tells how many were written.
        Assert.Equal(2, clip.SetData(new[] { 1f, 1f, 1f }, 2));
        var data = new float[4];
        clip.GetData(data, 0);
        Assert.Equal(new[] { 0f, 0f, 1f, 1f }, data);
    }
}
