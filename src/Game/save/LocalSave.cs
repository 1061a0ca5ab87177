using Kavel.Engine;
using Kavel.Engine.Storage;
using Kavel.Game.Host;

namespace Kavel.Game.Save;

/// <summary>The storage provider that keeps the whole record in "PlayerData.dat" in the data folder.</summary>
/// <remarks>
/// A save is written to "PlayerData.dat.tmp", read back and checked, copied to "PlayerData.dat.bak" (the
/// last good save) and only then moved over the file, so a crash or a full disk at any moment leaves a
/// whole save behind. A game-written file equals its backup byte for byte: a file that does not, or that
/// does not decode, is damaged. It is kept aside as "PlayerData.dat.bad" and the game starts from the
/// backup, with one warning line saying which was used. A file that cannot be read at all (permissions,
/// an I/O error) stays where it is, and nothing is saved in this process.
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

    /// <summary>The last save that was written and read back.</summary>
    public string BackupPath => filePath + ".bak";

    private string TempPath => filePath + ".tmp";

    public SaveManager.PlayerData? PlayerData { get; private set; }

    /// <summary>Why this process does not save (the file could not be read), or null while saving works.</summary>
    public string? SavingDisabled { get; private set; }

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
            // The backup would bring the deleted progress back at the next start.
            File.Delete(BackupPath);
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
        SavingDisabled = null;
        keepAsideBeforeSave = false;
        FinishInterruptedSave();
        byte[]? backup = ReadBackup();
        byte[] bytes;
        try
        {
            bytes = File.Exists(filePath) ? File.ReadAllBytes(filePath) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damage: the file may be fine and only out of reach now. Never write over it.
            SavingDisabled = $"{filePath} could not be read ({e.Message})";
            var start = Decoded(backup, out _) ?? new SaveManager.PlayerData();
            Warn($"LocalSave :: {SavingDisabled}; it is left as it is and progress is not saved in this session" +
                 (backup is not null && Decoded(backup, out _) is not null ? $" (playing from the last good save {BackupPath})" : ""));
            SaveNoticeBanner.Show("Your save file could not be read: progress is not saved this session.");
            return start;
        }

        if (bytes.Length == 0)
        {
            if (Decoded(backup, out _) is { } fromBackup)
            {
                Warn($"LocalSave :: {filePath} is {(File.Exists(filePath) ? "empty" : "missing")}; starting from the last good save {BackupPath}");
                return fromBackup;
            }
            return new SaveManager.PlayerData();
        }

        string? failure;
        if (backup is not null && !bytes.AsSpan().SequenceEqual(backup))
        {
            // Not what the game last wrote and read back: damage (a flipped bit can still decode).
            if (Decoded(backup, out _) is { } fromBackup)
            {
                failure = Decoded(bytes, out string? why) is null ? why : "it differs from the last save the game wrote";
                Warn($"LocalSave :: {filePath} is damaged ({failure}); it is kept as {KeepAside()}; starting from the last good save {BackupPath}");
                return fromBackup;
            }
        }

        var data = Decoded(bytes, out failure);
        if (data is not null)
            return data;
        if (failure is null)
        {
            // Another record type at the root: a fresh record rather than a menu that waits for ever.
            Warn($"LocalSave :: {filePath} holds no player record; it is kept as {KeepAside()}");
            return new SaveManager.PlayerData();
        }
        string line = $"{filePath} is damaged ({failure}); it is kept as {KeepAside()}; starting with no progress (no good backup)";
        if (GameHost.IsDebugBuild)
            Log.Error($"LocalSave :: Player data failed to deserialise: {line}");
        else
            Warn($"LocalSave :: {line}");
        return new SaveManager.PlayerData();
    }

    /// <summary>The record in <paramref name="bytes"/>, or null; <paramref name="failure"/> says why (null for a foreign root).</summary>
    private static SaveManager.PlayerData? Decoded(byte[]? bytes, out string? failure)
    {
        failure = "there is no file";
        if (bytes is null || bytes.Length == 0)
            return null;
        var result = PlayerDataDecoder.Decode(bytes, out var data, out failure);
        if (result == PlayerDataDecoder.Result.WrongRoot)
            failure = null;
        return result == PlayerDataDecoder.Result.Loaded ? data : null;
    }

    private byte[]? ReadBackup()
    {
        try
        {
            return File.Exists(BackupPath) ? File.ReadAllBytes(BackupPath) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"LocalSave :: the backup {BackupPath} could not be read ({e.Message})");
            return null;
        }
    }

    /// <summary>A save that stopped after its checked copy reached the backup is completed; any other leftover is dropped.</summary>
    private void FinishInterruptedSave()
    {
        try
        {
            if (!File.Exists(TempPath))
                return;
            if (File.Exists(BackupPath) && File.ReadAllBytes(TempPath).AsSpan().SequenceEqual(File.ReadAllBytes(BackupPath)))
            {
                File.Move(TempPath, filePath, overwrite: true);
                Log.Debug("LocalSave :: completed a save that was interrupted");
            }
            else
            {
                File.Delete(TempPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"LocalSave :: could not tidy {TempPath}: {e.Message}");
        }
    }

    /// <summary>Marks the file to be moved aside before the first new save (a session that never saves moves nothing).</summary>
    private string KeepAside()
    {
        keepAsideBeforeSave = true;
        return FILE_NAME + ".bad at the next save";
    }

    private static void Warn(string line) => Log.Warning(line);

    private bool Save()
    {
        if (PlayerData is null)
        {
            Log.Error("LocalSave :: Nothing to save: no record loaded");
            return false;
        }
        if (SavingDisabled is not null)
        {
            Log.Warning($"LocalSave :: progress not saved: {SavingDisabled}");
            return false;
        }
        try
        {
            byte[] bytes = PlayerDataEncoder.Encode(PlayerData);
            if (keepAsideBeforeSave && File.Exists(filePath))
            {
                string? kept = AtomicFile.KeepAside(filePath);
                Log.Warning($"LocalSave :: The damaged save file was kept as {kept}");
            }
            keepAsideBeforeSave = false;
            string full = Path.GetFullPath(filePath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // Read back from the disk before it may become the last good save.
            byte[] written = File.ReadAllBytes(TempPath);
            if (!written.AsSpan().SequenceEqual(bytes) || Decoded(written, out _) is null)
                throw new IOException($"{TempPath} did not read back as written");
            AtomicFile.WriteAllBytes(BackupPath, bytes);
            File.Move(TempPath, filePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LocalSave :: Could not write {filePath}: {e.Message}");
            try
            {
                File.Delete(TempPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
            return false;
        }
    }
}
