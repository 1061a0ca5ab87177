using Kavel.Tools.AudioBake;

// Rebuilds the game's sound clips, or renders and measures its songs.
//   dotnet run --project tools/AudioBake                 write every clip under content/Resources/Audio
//   dotnet run --project tools/AudioBake -- songs [DIR]  render each song of the playlist, print its level (and write WAVs to DIR)
string root = RepoRoot.Find();
if (args.Length > 0 && args[0] == "songs")
    return SongCheck.Run(root, args.Length > 1 ? args[1] : null);
if (args.Length > 0 && args[0] is "--help" or "-h")
{
    Console.WriteLine("usage: AudioBake [songs [DIR]]");
    return 0;
}
return ClipBaker.Run(root);
