/*
 * Holds cloud variables in memory and merges them with a JSON file that plays the part of the
 * cloud. Loading and saving both need a signed-in player, read the file afresh and let StoredWins
 * settle each variable that has an unsent change. A load only updates the variables, while a save
 * also writes the merged result back. Both rely on each variable's dirty flag and its changed and
 * synced times, so these must be kept in step with its value.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kavel.Engine.Storage;

namespace Kavel.Engine.Services;

/// <summary>A game service of our own that keeps the "cloud" copy in a file of the data folder.</summary>
/// <remarks>
/// Sign-in is explicit (<see cref="SignIn"/>, <see cref="SignOut"/>). Loads and saves complete inside the
/// call. The file holds the player ID and, per variable, its value and when it last changed.
/// </remarks>
public sealed class LocalGameService : IGameService
{
    public const string FileName = "GameServiceCloud.json";

    private readonly Dictionary<string, CloudVariable> variables = new(StringComparer.Ordinal);
    /// <summary>
    /// What the latest load read, replaced as a whole each time, so a failed load leaves it empty.
    /// GetCloudVariable uses it for keys registered afterwards.
    /// </summary>
    private Dictionary<string, (string Value, DateTime ChangedAtUtc)> lastLoaded = new(StringComparer.Ordinal);

    public LocalGameService(string? filePath = null, string? leaderboardFilePath = null)
    {
        FilePath = filePath ?? DataFolder.File(FileName);
        // The lambda is evaluated whenever the boards call it, so they follow later sign-ins and
        // sign-outs. Without a board path, the boards go beside an explicitly given cloud file;
        // with neither path, null is passed on.
        Leaderboards = new LocalLeaderboards(() => IsSignedIn ? (PlayerId!, PlayerName ?? PlayerId!) : null,
            leaderboardFilePath ?? (filePath is null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(filePath))!, LocalLeaderboards.FileName)));
    }

    /// <summary>The leaderboards, stored beside the cloud file.</summary>
    public LocalLeaderboards Leaderboards { get; }

    /// <summary>
    /// The public property has the concrete type and so cannot implement the interface member;
    /// without this line, callers through IGameService would get its default, null.
    /// </summary>
    ILeaderboardService? IGameService.Leaderboards => Leaderboards;

    /// <summary>The name the boards show for the signed-in player (the ID unless given at sign-in).</summary>
    public string? PlayerName { get; private set; }

    public string FilePath { get; }

    public bool IsSignedIn { get; private set; }

    public string? PlayerId { get; private set; }

    public event Action<bool>? SignInChanged;

    public event Action<bool>? CloudLoadCompleted;

    public int CloudItemCount
    {
        get
        {
            int n = 0;
            foreach (var v in variables.Values)
                if (v.Value != v.DefaultValue)
                    n++;
            return n;
        }
    }

    /// <summary>
    /// The state is set before the event is raised, so handlers already see the new player. Signing
    /// in again raises the event again.
    /// </summary>
    public void SignIn(string playerId, string? playerName = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        IsSignedIn = true;
        PlayerId = playerId;
        PlayerName = string.IsNullOrEmpty(playerName) ? playerId : playerName;
        SignInChanged?.Invoke(true);
    }

    public void SignOut()
    {
        IsSignedIn = false;
        PlayerId = null;
        PlayerName = null;
        SignInChanged?.Invoke(false);
    }

    /// <summary>
    /// Policy and default count only on the first request for a key; later calls get the same
    /// instance, whatever they pass.
    /// </summary>
    public CloudVariable GetCloudVariable(string key, CloudConflictPolicy policy, string defaultValue)
    {
        if (!variables.TryGetValue(key, out var variable))
        {
            variable = new CloudVariable(key, policy, defaultValue ?? "");
            // A variable asked for after a load starts from what that load brought.
            if (lastLoaded.TryGetValue(key, out var copy))
                variable.Load(copy.Value, copy.ChangedAtUtc);
            variables.Add(key, variable);
        }
        return variable;
    }

    /// <summary>
    /// True means the request was made, not that it succeeded: a damaged file still returns true,
    /// and the event carries false. The variables then keep their local values, because nothing was
    /// read.
    /// </summary>
    public bool LoadCloudData()
    {
        if (!IsSignedIn)
            return false;
        bool ok = TryReadStored(out var stored);
        lastLoaded = stored;
        foreach (var variable in variables.Values)
        {
            if (!stored.TryGetValue(variable.Key, out var copy))
                continue;
            // A clean variable simply takes the stored copy. A changed one that wins stays dirty,
            // so the next save sends it.
            if (!variable.IsDirty || StoredWins(variable, copy.Value, copy.ChangedAtUtc))
                variable.Load(copy.Value, copy.ChangedAtUtc);
        }
        CloudLoadCompleted?.Invoke(ok);
        return true;
    }

    public bool SaveCloudData()
    {
        if (!IsSignedIn)
            return false;
        TryReadStored(out var stored);
        var vars = new JsonObject();
        // Starting from the stored entries keeps keys that nobody has registered in this process;
        // building from the variables alone would drop them.
        foreach (var (key, copy) in stored)
            vars[key] = Entry(copy.Value, copy.ChangedAtUtc);
        foreach (var variable in variables.Values)
        {
            if (!variable.IsDirty)
                continue;
            bool keepStored = stored.TryGetValue(variable.Key, out var copy) && StoredWins(variable, copy.Value, copy.ChangedAtUtc);
            if (!keepStored)
            {
                vars[variable.Key] = Entry(variable.Value, variable.ChangedAtUtc);
                variable.SyncedAtUtc = variable.ChangedAtUtc;
            }
            else
            {
                // The stored copy won, so the local change is given up and the variable takes the
                // value that stays in the file.
                variable.Load(copy.Value, copy.ChangedAtUtc);
            }
        }
        var root = new JsonObject { ["playerId"] = PlayerId, ["variables"] = vars };
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LocalGameService :: cannot write {FilePath}: {e.Message}");
            return false;
        }
        // Reached only after a successful write; clearing the flags earlier would keep a failed
        // save from being retried.
        foreach (var variable in variables.Values)
            variable.IsDirty = false;
        return true;
    }

    // Only a stored copy written since this one was last reconciled (another device) is a conflict.
    private static bool StoredWins(CloudVariable local, string stored, DateTime storedAtUtc)
    {
        // Example: last synced at 10:00 and changed locally at 10:05. A copy stored at 10:00 loses
        // under either policy; one stored at 10:07 wins under LatestValue, one stored at 10:03
        // does not.
        if (stored == local.Value || storedAtUtc <= local.SyncedAtUtc)
            return false;
        return local.Policy switch
        {
            CloudConflictPolicy.HighestValue => Compare(stored, local.Value) > 0,
            _ => storedAtUtc > local.ChangedAtUtc,
        };
    }

    /// <summary>
    /// Length goes first so that plain whole numbers compare by size: "100" beats "99", though
    /// ordinally it would come before it. This holds only without signs or leading zeros.
    /// </summary>
    private static int Compare(string a, string b) =>
        a.Length != b.Length ? a.Length.CompareTo(b.Length) : string.CompareOrdinal(a, b);

    /// <summary>
    /// The "O" format keeps the full tick precision. A rounded time could read back later than
    /// SyncedAtUtc and make our own save look like a conflict.
    /// </summary>
    private static JsonObject Entry(string value, DateTime at) =>
        new() { ["value"] = value, ["changed"] = at.ToString("O", System.Globalization.CultureInfo.InvariantCulture) };

    /// <summary>
    /// A missing file counts as a successful read of nothing. On failure the result is empty too,
    /// even if some entries had already been read.
    /// </summary>
    private bool TryReadStored(out Dictionary<string, (string Value, DateTime ChangedAtUtc)> stored)
    {
        stored = new(StringComparer.Ordinal);
        if (!File.Exists(FilePath))
            return true;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            if (root["variables"] is JsonObject vars)
            {
                foreach (var (key, node) in vars)
                {
                    string value = node?["value"]?.GetValue<string>() ?? "";
                    // A missing or unreadable time becomes the minimum, which is never later than
                    // SyncedAtUtc, so such a copy cannot override a local change.
                    var at = DateTime.TryParse(node?["changed"]?.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture,
                        System.Globalization.DateTimeStyles.RoundtripKind, out var t) ? t.ToUniversalTime() : DateTime.MinValue;
                    stored[key] = (value, at);
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Keep the damaged copy for inspection; the next save starts a fresh one.
            Log.Error($"LocalGameService :: {FilePath} is damaged ({e.Message}); kept as {AtomicFile.KeepAside(FilePath)}");
            stored.Clear();
            return false;
        }
        catch (IOException e)
        {
            Log.Error($"LocalGameService :: cannot read {FilePath}: {e.Message}");
            stored.Clear();
            return false;
        }
    }
}
