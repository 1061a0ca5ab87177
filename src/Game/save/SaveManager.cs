using Kavel.Engine;
using Kavel.Game.Host;

namespace Kavel.Game.Save;

/// <summary>Owns the storage provider, loads the progress record once and writes it back.</summary>
/// <remarks>
/// The rest of the game changes the record in place through <see cref="GetPlayerData"/>;
/// only <see cref="SaveData"/> makes a change durable.
/// </remarks>
public static partial class SaveManager
{
    private static ISaveSystem? saveSystem;
    private static DateTime timeRef;

    public static bool Initialised { get; private set; }

    public static bool IsUpdating { get; private set; }

    /// <summary>The local clock play time is measured with (tests replace it).</summary>
    internal static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>Makes the provider <see cref="Initialise"/> installs (tests point it at a temporary folder).</summary>
    internal static Func<ISaveSystem> ProviderFactory { get; set; } = () => new LocalSave();

    /// <summary>The loaded record or null, logging why it is absent.</summary>
    public static PlayerData? GetPlayerData
    {
        get
        {
            if (saveSystem is null)
            {
                Log.Error("SaveManager :: Save system not initialised");
                return null;
            }
            var data = saveSystem.PlayerData;
            if (data is null)
                Log.Error("SaveManager :: Save data not loaded, check initialisation");
            return data;
        }
    }

    /// <summary>The loaded record or null, without a log line (icons and readouts that poll it).</summary>
    public static PlayerData? LoadedPlayerData => saveSystem?.PlayerData;

    /// <summary>Installs the file provider and loads the record; a second call does nothing.</summary>
    public static void Initialise(Action<bool>? onInitComplete)
    {
        if (Initialised)
            return;
        Initialised = true;
        saveSystem = ProviderFactory();
        PlayerReport.Register();
        LoadData(data => onInitComplete?.Invoke(data is not null));
    }

    public static void LoadData(Action<PlayerData?>? onDataLoaded)
    {
        if (!Initialised)
        {
            Log.Error("SaveManager :: Save system not initialised");
            return;
        }
        IsUpdating = true;
        if (GameHost.IsDebugBuild)
            Log.Debug("SaveManager :: Loading player data");
        timeRef = Now();
        if (saveSystem is null)
        {
            if (GameHost.IsDebugBuild)
                Log.Error("SaveManager :: No save system active");
            IsUpdating = false;
            return;
        }
        var provider = saveSystem;
        provider.LoadPlayerData(_ =>
        {
            onDataLoaded?.Invoke(provider.PlayerData);
            IsUpdating = false;
        });
    }

    /// <summary>Adds the play time since the last load, save or clear and writes the record.</summary>
    public static void SaveData()
    {
        if (!Initialised || saveSystem is null)
        {
            Log.Error("SaveManager :: Save system not initialised");
            return;
        }
        if (GameHost.IsDebugBuild)
            Log.Debug("SaveManager :: Saving player data");
        IsUpdating = true;
        var now = Now();
        var data = saveSystem.PlayerData;
        // A clock set back must not take play time away; a total near the largest duration stops there.
        if (data is not null && now > timeRef)
            data.totalPlayTime = AddPlayTime(data.totalPlayTime, now - timeRef);
        timeRef = now;
        saveSystem.SavePlayerData(success =>
        {
            if (GameHost.IsDebugBuild)
                Log.Debug("SaveManager :: Cloud data save success = " + (success ? "True" : "False"));
            IsUpdating = false;
        });
    }

    /// <summary><paramref name="total"/> plus <paramref name="played"/>, saturating at the largest duration instead of overflowing.</summary>
    internal static TimeSpan AddPlayTime(TimeSpan total, TimeSpan played) =>
        played > TimeSpan.Zero && total > TimeSpan.MaxValue - played ? TimeSpan.MaxValue : total + played;

    /// <summary>Clears progress (levels and bike choices); writes the cleared record when <paramref name="clearCloudSave"/> is true.</summary>
    public static void ClearData(bool clearCloudSave)
    {
        if (!Initialised || saveSystem is null)
        {
            Log.Error("SaveManager :: Save system not initialised");
            return;
        }
        timeRef = Now();
        var data = GetPlayerData;
        data?.ClearAllProgressData();
        if (clearCloudSave)
            SaveData();
    }

    /// <summary>Forgets the provider and every flag, as at process start (tests).</summary>
    internal static void Reset()
    {
        saveSystem = null;
        Initialised = false;
        IsUpdating = false;
        Now = () => DateTime.Now;
        ProviderFactory = () => new LocalSave();
    }

    /// <summary>Installs <paramref name="provider"/> as if <see cref="Initialise"/> had (tests of other providers).</summary>
    internal static void InstallForTests(ISaveSystem provider)
    {
        Initialised = true;
        saveSystem = provider;
    }
}
