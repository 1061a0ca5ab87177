using Kavel.Engine;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Tests.Track;

/// <summary>The shipped level scenes, loaded as the game loads them.</summary>
internal static class LevelTrackFiles
{
    public static readonly string[] Levels = ["Level_A1", "Level_A2", "Level_A3", "Level_A4", "Level_B1", "Level_B2"];

    /// <summary>Loads <paramref name="level"/> into the current runtime; fails on any error line written meanwhile.</summary>
    public static Kavel.Game.Track.Track LoadTrack(string level)
    {
        var errors = new List<string>();
        void Collect(LogLevel lvl, string line)
        {
            if (lvl == LogLevel.Error)
                errors.Add(line);
        }
        Log.LineWritten += Collect;
        try
        {
            SceneManager.LoadScene(level);
        }
        finally
        {
            Log.LineWritten -= Collect;
        }
        Assert.Empty(errors);
        var track = SceneObject.FindObjectOfType<Kavel.Game.Track.Track>();
        Assert.NotNull(track);
        Assert.True(track!.IsBuilt);
        Assert.Equal(track.lines.Length, track.Profiles.Count);
        return track;
    }
}
