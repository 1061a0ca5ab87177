namespace Kavel.Game.Save;

/// <summary>A storage provider for the player's progress record.</summary>
public interface ISaveSystem
{
    /// <summary>The loaded record, or null before loading or after a failed load.</summary>
    SaveManager.PlayerData? PlayerData { get; }

    /// <summary>Writes the record; the callback gets whether it reached storage.</summary>
    void SavePlayerData(Action<bool> resultCallback);

    /// <summary>Loads the record into <see cref="PlayerData"/>; the callback gets the record (or null).</summary>
    void LoadPlayerData(Action<SaveManager.PlayerData?> resultCallback);

    /// <summary>Deletes the stored copy; the callback gets a success flag.</summary>
    void ClearPlayerData(Action<bool> resultCallback);
}
