using Kavel.Engine.Audio;
using Kavel.Engine.Scenes;

namespace Kavel.Tools.AudioBake;

/// <summary>Renders every song of the playlist and reports its length, loudness and peak.</summary>
internal static class SongCheck
{
    public static int Run(string root, string? outDir)
    {
        Resources.Root = Path.Combine(root, "content", "Resources");
        var list = Resources.Load<Playlist>("Audio/Music/Kavel2") ?? throw new InvalidOperationException("no playlist Audio/Music/Kavel2");
        string? solo = Environment.GetEnvironmentVariable("SOLO");
        foreach (var song in list.Songs)
        {
            // SOLO=name renders one instrument alone, for judging a part by itself.
            if (solo is not null)
                foreach (var inst in song.Instruments)
                    if (inst.Name != solo)
                        inst.Volume = 0f;
            var level = SongLevel.Measure(song, 48000, outDir is null ? null : Path.Combine(outDir, song.Name + ".wav"));
            Console.WriteLine($"{song.Title,-22} {song.Tempo,5} bpm {level.Seconds,6:0.0} s  rms {level.RmsDb,6:0.0} dBFS  peak {level.PeakDb,5:0.0} dBFS  voices {level.MaxVoices}");
        }
        return 0;
    }
}
