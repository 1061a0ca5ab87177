using Kavel.Engine;
using Kavel.Engine.Storage;
using Kavel.Game.Host;

namespace Kavel.Game.Save;

/// <summary>The storage provider that keeps the whole record in "PlayerData.dat" in the data folder.</summary>
/// <remarks>
/// Saves go to a temporary file that is flushed and moved into place, so a crash or a full disk
/// mid-save leaves the previous file whole. A file that cannot be read back is moved aside as
/// "PlayerData.dat.bad" before the first new save, never silently overwritten.
/// </remarks>
public sealed class LocalSave : ISaveSystem
{
    public const string FILE_NAME = "PlayerData.dat";

    private readonly string filePath;
    private bool keepAsideBeforeSave;

    public LocalSave() : this(DataFolder.File(FILE_NAME))
    {
    }

    public LocalSave(string filePath)
    {
        this.filePath = filePath;
    }

    public string FilePath => filePath;

    public SaveManager.PlayerData? PlayerData { get; private set; }

    public void LoadPlayerData(Action<SaveManager.PlayerData?> resultCallback)
    {
        PlayerData = Load();
        resultCallback?.Invoke(PlayerData);
    }

    public void SavePlayerData(Action<bool> resultCallback)
    {
        resultCallback?.Invoke(Save());
    }

    public void ClearPlayerData(Action<bool> resultCallback)
    {
        bool ok = true;
        try
        {
            if (File.Exists(filePath))
            {
                File.Delete(filePath);
                Log.Debug("LocalSave :: Local data deleted");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LocalSave :: Could not delete {filePath}: {e.Message}");
            ok = false;
        }
        resultCallback?.Invoke(ok);
    }

    private SaveManager.PlayerData Load()
    {
        keepAsideBeforeSave = false;
        byte[] bytes;
        try
        {
            if (!File.Exists(filePath))
                return new SaveManager.PlayerData();
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may be fine and only out of reach now: play on with a fresh record, but never write over it.
            Log.Error($"LocalSave :: Could not read {filePath}: {e.Message}");
            keepAsideBeforeSave = true;
            return new SaveManager.PlayerData();
        }
        if (bytes.Length == 0)
            return new SaveManager.PlayerData();

        var result = PlayerDataDecoder.Decode(bytes, out var data, out string? failure);
        if (result == PlayerDataDecoder.Result.Loaded)
            return data!;

        // A foreign root is treated like damage: the player gets a fresh record instead of a menu
        // that waits forever, and the file is kept for recovery.
        if (GameHost.IsDebugBuild)
            Log.Error($"LocalSave :: Player data failed to deserialise: {failure}");
        else
            Log.Warning($"LocalSave :: {filePath} could not be read ({failure}); it is kept as {FILE_NAME}.bad at the next save");
        keepAsideBeforeSave = true;
        return new SaveManager.PlayerData();
    }

    private bool Save()
    {
        if (PlayerData is null)
        {
            Log.Error("LocalSave :: Nothing to save: no record loaded");
            return false;
        }
        try
        {
            byte[] bytes = PlayerDataEncoder.Encode(PlayerData);
            if (keepAsideBeforeSave && File.Exists(filePath))
            {
                string? kept = AtomicFile.KeepAside(filePath);
                Log.Warning($"LocalSave :: The unreadable save file was kept as {kept}");
            }
            keepAsideBeforeSave = false;
            AtomicFile.WriteAllBytes(filePath, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LocalSave :: Could not write {filePath}: {e.Message}");
            return false;
        }
    }
}
