using Kavel.Engine;
using Kavel.Engine.Services;

namespace Kavel.Game.Save;

/// <summary>A storage provider that fills its record from the game service's cloud variables.</summary>
/// <remarks>Read-only: saving and clearing go through <see cref="CloudDataManager"/> and the file provider.</remarks>
public sealed class CloudServiceSave : ISaveSystem
{
    /// <summary>The signed-in player's service ID, set on sign-in.</summary>
    public static string? playerID;

    private Action<SaveManager.PlayerData?>? loadDataCallback;
    private bool initialised;
    private readonly Action<bool> signInChanged;
    private readonly Action<bool> loadCloudData;

    public CloudServiceSave()
    {
        signInChanged = SignInChanged;
        loadCloudData = LoadCloudData;
    }

    public SaveManager.PlayerData? PlayerData { get; private set; }

    public void Initialise()
    {
        if (initialised)
            return;
        initialised = true;
        var service = GameServices.Current;
        service.SignInChanged += signInChanged;
        service.CloudLoadCompleted += loadCloudData;
        if (!service.LoadCloudData())
        {
            Log.Debug("SaveManager :: Error loading storage provider, using local data.");
            service.CloudLoadCompleted -= loadCloudData;
        }
    }

    public void SignInChanged(bool signedIn)
    {
        if (!signedIn)
            return;
        var service = GameServices.Current;
        playerID = service.PlayerId;
        // Never twice on the list: a second sign-in while a load is pending must not load twice.
        service.CloudLoadCompleted -= loadCloudData;
        service.CloudLoadCompleted += loadCloudData;
        service.LoadCloudData();
    }

    public void LoadCloudData(bool status)
    {
        GameServices.Current.CloudLoadCompleted -= loadCloudData;
        CloudDataManager.ClearData();
        PlayerData = CloudDataManager.ReadCloudData();
        var callback = loadDataCallback;
        loadDataCallback = null;
        callback?.Invoke(PlayerData);
    }

    /// <summary>Keeps the callback; it runs when the cloud data has arrived.</summary>
    public void LoadPlayerData(Action<SaveManager.PlayerData?> resultCallback) => loadDataCallback = resultCallback;

    public void SavePlayerData(Action<bool> resultCallback) =>
        throw new NotImplementedException("CloudServiceSave :: saving goes through CloudDataManager");

    public void ClearPlayerData(Action<bool> resultCallback) =>
        throw new NotImplementedException("CloudServiceSave :: clearing goes through CloudDataManager");
}
