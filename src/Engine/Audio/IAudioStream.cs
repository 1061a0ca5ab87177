namespace Kavel.Engine.Audio;

/// <summary>Sound made or decoded while it plays, read block by block instead of held in memory.</summary>
/// <remarks>
/// A streamed <see cref="AudioClip"/> (<see cref="AudioClip.CreateStream"/>) pulls its frames
/// from one of these on the main thread while the mixer renders. Streams play at their own
/// rate, which should be the output's: pitch does not apply to them. Reading allocates nothing.
/// </remarks>
public interface IAudioStream
{
    /// <summary>Channels per frame: 1 or 2.</summary>
    int Channels { get; }

    /// <summary>Frames per second.</summary>
    int Frequency { get; }

    /// <summary>Length in frames.</summary>
    long Length { get; }

    /// <summary>Frames already read or skipped.</summary>
    long Position { get; }

    /// <summary>Writes up to <paramref name="frames"/> frames (interleaved) into <paramref name="destination"/>.</summary>
    /// <returns>Frames written; fewer than asked only at the end.</returns>
    int Read(Span<float> destination, int frames);

    /// <summary>Moves on <paramref name="frames"/> frames without producing them (a silent headless run).</summary>
    void Skip(long frames);

    /// <summary>Back to the first frame.</summary>
    void Rewind();
}
