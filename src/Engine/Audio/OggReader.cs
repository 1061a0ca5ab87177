/*
 * Turns a whole Vorbis stream into one in-memory sample array, with its channel count and rate,
 * for mono or stereo only. Read checks the header values first, then pulls decoded blocks until
 * the decoder returns nothing, checking the length again as it goes. The caller's stream stays
 * open.
 */
using NVorbis;

namespace Kavel.Engine.Audio;

/// <summary>Decodes OGG Vorbis streams into interleaved floats.</summary>
internal static class OggReader
{
    // A clip is held in memory; 30 minutes of stereo at 48 kHz is far beyond any track we ship.
    private const long MaxFrames = 30L * 60 * 48000;

    public static (float[] Data, int Channels, int Rate) Read(Stream stream, string source)
    {
        try
        {
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            if (channels is not (1 or 2))
                throw new InvalidDataException($"{source}: {channels} channels; only mono and stereo are supported.");
            if (rate is < 1000 or > 384000)
                throw new InvalidDataException($"{source}: sample rate {rate} Hz is out of range.");
            long total = reader.TotalSamples;
            if (total > MaxFrames)
                throw new InvalidDataException($"{source}: {total} frames is too long to load.");

            // The check above keeps this cast in range: 86,400,000 frames times 2 channels is
            // 172,800,000 floats. Without a positive total, the list starts with room for 48000
            // frames and grows.
            var data = new List<float>(total > 0 ? (int)(total * channels) : 48000 * channels);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                data.AddRange(buffer.AsSpan(0, read));
                // Counts what was really decoded, so a missing or too small declared total cannot
                // get past the limit.
                if (data.Count > MaxFrames * channels)
                    throw new InvalidDataException($"{source}: too long to load.");
            }
            // Drops a trailing partial frame: 4097 stereo floats become 4096.
            data.RemoveRange(data.Count - data.Count % channels, data.Count % channels);
            return (data.ToArray(), channels, rate);
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or IndexOutOfRangeException or NullReferenceException)
        {
            throw new InvalidDataException($"{source}: not a readable OGG Vorbis file ({e.Message}).", e);
        }
    }
}
