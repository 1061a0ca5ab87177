/*
 * Bakes the clips of the three recipe classes one at a time, writes each as a WAV with a small
 * asset file beside it, and prints its length and size. Existing asset files are overwritten, and
 * a failed write ends the run with its exception.
 */
namespace Kavel.Tools.AudioBake;

/// <summary>Writes every clip under content/Resources/Audio: a WAV and the clip asset naming it.</summary>
internal static class ClipBaker
{
    public static int Run(string root)
    {
        string audio = Path.Combine(root, "content", "Resources", "Audio");
        long bytes = 0;
        int count = 0;
        foreach (var clip in BikeClips.All().Concat(UiClips.All()).Concat(LevelClips.All()))
        {
            string dir = Path.Combine(audio, clip.Folder);
            Directory.CreateDirectory(dir);
            string wav = Path.Combine(dir, clip.Name + ".wav");
            WavFile.WriteMono(wav, clip.Samples, clip.Rate);
            // Name and description go in unescaped: a line break in the description would spill
            // out of the comment and spoil the JSON.
            File.WriteAllText(Path.Combine(dir, clip.Name + ".asset.json"),
                $"// {clip.Description} Written by tools/AudioBake.\n{{ \"$type\": \"AudioClip\", \"File\": \"{clip.Name}.wav\" }}\n");
            bytes += new FileInfo(wav).Length;
            count++;
            Console.WriteLine($"{clip.Folder}/{clip.Name,-22} {clip.Samples.Length / (double)clip.Rate,5:0.00} s  {new FileInfo(wav).Length / 1024,5} KB");
        }
        Console.WriteLine($"{count} clips, {bytes / 1024} KB");
        return 0;
    }
}
