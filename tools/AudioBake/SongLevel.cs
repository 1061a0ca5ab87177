/*
 * Renders a song block by block until the synth returns no more frames, gathering its level
 * figures and optionally recording the same samples to a WAV.
 */
using Kavel.Engine.Audio;

namespace Kavel.Tools.AudioBake;

/// <summary>Length, loudness and peak of one rendered song.</summary>
internal readonly record struct SongLevel(double Seconds, double RmsDb, double PeakDb, int MaxVoices)
{
    public static SongLevel Measure(Song song, int rate, string? wavPath)
    {
        var synth = new SongSynth(song, rate);
        var block = new float[4096 * 2];
        using var wav = wavPath is null ? null : new WavRecorder(wavPath, rate);
        double sum = 0;
        float peak = 0;
        long frames = 0;
        int voices = 0;
        int got;
        while ((got = synth.Read(block, 4096)) > 0)
        {
            for (int i = 0; i < got * 2; i++)
            {
                sum += block[i] * (double)block[i];
                peak = MathF.Max(peak, MathF.Abs(block[i]));
            }
            voices = Math.Max(voices, synth.ActiveVoices);
            wav?.Write(block.AsSpan(0, got * 2));
            frames += got;
        }
        // A frame is two samples, hence frames * 2; Max avoids dividing by zero when nothing was
        // rendered.
        double rms = Math.Sqrt(sum / Math.Max(1, frames * 2));
        // Adding 1e-12 keeps Log10 finite: silence reads -240 dB, a peak of 1 reads 0.
        return new SongLevel(frames / (double)rate, 20 * Math.Log10(rms + 1e-12), 20 * Math.Log10(peak + 1e-12), voices);
    }
}
