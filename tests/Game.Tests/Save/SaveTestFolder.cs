using Kavel.Engine.Services;
using Kavel.Engine.Storage;
using Kavel.Game.Levels;
using Kavel.Game.Save;

namespace Kavel.Game.Tests.Save;

/// <summary>A fresh data folder with the save statics as at process start; removed afterwards.</summary>
internal sealed class SaveTestFolder : IDisposable
{
    public SaveTestFolder()
    {
        Path = Directory.CreateTempSubdirectory("kavel-save-").FullName;
        DataFolder.Path = Path;
        ResetStatics();
    }

    public string Path { get; }

    public string SaveFile => System.IO.Path.Combine(Path, LocalSave.FILE_NAME);

    /// <summary>Forgets everything a process keeps in memory, as a restart would.</summary>
    public static void ResetStatics()
    {
        SaveManager.Reset();
        CloudDataManager.Reset();
        GameServices.Reset();
        LevelCatalogue.SetEpisodes(null); // loaded afresh from content on next use, as at process start
        Kavel.Game.Host.RunReport.Clear();
        PlayerReport.LevelName = null;
    }

    public void Dispose()
    {
        ResetStatics();
        // Later tests in the process load the shipped catalogue again, as a new process would.
        LevelCatalogue.SetEpisodes(null);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
