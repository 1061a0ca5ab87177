using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kavel.Engine.Storage;

namespace Kavel.Engine.Services;

/// <summary>The local game service's leaderboards: a handle table, the best value per player, kept in a file of the data folder.</summary>
/// <remarks>
/// <para>Answers come <see cref="AnswerDelayFrames"/> frames after the request, as a remote service's
/// would. While signed out, or with <see cref="FailRequests"/> set, submissions answer false and
/// loads answer null.</para>
/// <para>Each board keeps one entry per player: its best value (higher score or lower time) and when
/// it was reached. Ranks count the players strictly better, so equal values share a rank; among them
/// the earlier entry is listed first.</para>
/// </remarks>
public sealed class LocalLeaderboards : ILeaderboardService
{
    public const string FileName = "GameServiceLeaderboards.json";

    private readonly Func<(string Id, string Name)?> player;
    private readonly List<Leaderboard> table = new();
    private Dictionary<string, List<LeaderboardScoreEntry>>? entries;

    /// <param name="player">The signed-in player's ID and name, or null while signed out.</param>
    public LocalLeaderboards(Func<(string Id, string Name)?> player, string? filePath = null)
    {
        this.player = player;
        FilePath = filePath ?? DataFolder.File(FileName);
    }

    public string FilePath { get; }

    /// <summary>Frames between a request and its answer (0 answers inside the call).</summary>
    public int AnswerDelayFrames { get; set; } = 3;

    /// <summary>Makes every request fail, as an unreachable service would.</summary>
    public bool FailRequests { get; set; }

    /// <summary>Requests made so far (submissions and loads), for tests and readouts.</summary>
    public int RequestCount { get; private set; }

    /// <summary>The open board view, or null.</summary>
    public LeaderboardView? OpenView { get; private set; }

    public IReadOnlyList<Leaderboard> Leaderboards => table;

    /// <summary>Adds a board to the handle table (a name already there is kept as it is).</summary>
    public Leaderboard AddBoard(string name, string id, LeaderboardOrder order, Func<long, string>? format = null, string? title = null)
    {
        var existing = Find(name);
        if (existing is not null)
            return existing;
        var board = new Leaderboard(this, name, id, order, format, title);
        table.Add(board);
        return board;
    }

    public Leaderboard? Find(string name) => table.Find(b => b.Name == name);

    /// <summary>Puts another player's value on a board at once (a stand-in for the rest of the world); saved.</summary>
    public void AddEntry(Leaderboard board, string playerId, string playerName, long value, DateTime? date = null)
    {
        Keep(board, playerId, playerName, value, date ?? DateTime.UtcNow);
        Save();
    }

    /// <summary>The board's entries, best first, ranked.</summary>
    public LeaderboardScoreEntry[] Ranked(Leaderboard board)
    {
        var list = Board(board);
        var sorted = list
            .OrderBy(e => e, Comparer<LeaderboardScoreEntry>.Create((a, b) =>
                board.IsBetter(a.Value, b.Value) ? -1 : board.IsBetter(b.Value, a.Value) ? 1 : a.Date.CompareTo(b.Date)))
            .ToArray();
        var ranked = new LeaderboardScoreEntry[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            uint rank = i > 0 && sorted[i].Value == sorted[i - 1].Value ? ranked[i - 1].Rank : (uint)(i + 1);
            ranked[i] = sorted[i] with { Rank = rank };
        }
        return ranked;
    }

    public void SubmitScore(Leaderboard board, long value, Action<bool>? done)
    {
        RequestCount++;
        var who = player();
        bool ok = false;
        if (who is { } p && !FailRequests)
        {
            Keep(board, p.Id, p.Name, value, DateTime.UtcNow);
            ok = Save();
        }
        Answer(() => done?.Invoke(ok));
    }

    public void LoadScores(Leaderboard board, Action<LeaderboardScoreEntry[]?> done)
    {
        RequestCount++;
        var result = player() is null || FailRequests ? null : Ranked(board);
        Answer(() => done(result));
    }

    public void LoadPlayerScore(Leaderboard board, Action<LeaderboardScoreEntry?> done)
    {
        RequestCount++;
        LeaderboardScoreEntry? result = null;
        if (player() is { } p && !FailRequests)
            result = Array.Find(Ranked(board), e => e.PlayerId == p.Id);
        Answer(() => done(result));
    }

    public void ShowLeaderboard(Leaderboard board)
    {
        var runtime = Runtime.Current;
        if (runtime is null)
            return;
        OpenView?.Close();
        var id = player()?.Id;
        // The service's own overlay, above whatever scene is showing, until the player closes it.
        var obj = new SceneObject("LeaderboardView", runtime.Scenes.PersistentScene);
        var view = obj.AddComponent<LeaderboardView>();
        view.Open(board, Ranked(board), id, () => { if (OpenView == view) OpenView = null; });
        OpenView = view;
    }

    private void Keep(Leaderboard board, string playerId, string playerName, long value, DateTime date)
    {
        var list = Board(board);
        int i = list.FindIndex(e => e.PlayerId == playerId);
        if (i < 0)
            list.Add(new LeaderboardScoreEntry(playerId, playerName, value, 0, date));
        else if (board.IsBetter(value, list[i].Value))
            list[i] = list[i] with { PlayerName = playerName, Value = value, Date = date };
        else
            list[i] = list[i] with { PlayerName = playerName };
    }

    private List<LeaderboardScoreEntry> Board(Leaderboard board)
    {
        entries ??= Read();
        if (!entries.TryGetValue(board.Id, out var list))
            entries[board.Id] = list = new List<LeaderboardScoreEntry>();
        return list;
    }

    private static IEnumerator Delayed(int frames, Action answer)
    {
        for (int i = 0; i < frames; i++)
            yield return null;
        answer();
    }

    private void Answer(Action answer)
    {
        var runtime = Runtime.Current;
        if (runtime is null || AnswerDelayFrames <= 0)
            answer();
        else
            runtime.StartRoutine(Delayed(AnswerDelayFrames, answer));
    }

    private bool Save()
    {
        var boards = new JsonObject();
        foreach (var (id, list) in entries ?? new())
        {
            var array = new JsonArray();
            foreach (var e in list)
                array.Add(new JsonObject
                {
                    ["player"] = e.PlayerId,
                    ["name"] = e.PlayerName,
                    ["value"] = e.Value,
                    ["date"] = e.Date.ToString("O", CultureInfo.InvariantCulture),
                });
            boards[id] = array;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, new JsonObject { ["boards"] = boards }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"LocalLeaderboards :: cannot write {FilePath}: {e.Message}");
            return false;
        }
    }

    private Dictionary<string, List<LeaderboardScoreEntry>> Read()
    {
        var read = new Dictionary<string, List<LeaderboardScoreEntry>>(StringComparer.Ordinal);
        if (!File.Exists(FilePath))
            return read;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            if (root["boards"] is JsonObject boards)
            {
                foreach (var (id, node) in boards)
                {
                    var list = new List<LeaderboardScoreEntry>();
                    foreach (var e in node as JsonArray ?? [])
                    {
                        string playerId = e?["player"]?.GetValue<string>() ?? throw new JsonException($"an entry of {id} has no player");
                        long value = e["value"]?.GetValue<long>() ?? throw new JsonException($"an entry of {id} has no value");
                        var date = DateTime.TryParse(e["date"]?.GetValue<string>(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d)
                            ? d.ToUniversalTime() : DateTime.MinValue;
                        list.Add(new LeaderboardScoreEntry(playerId, e["name"]?.GetValue<string>() ?? playerId, value, 0, date));
                    }
                    read[id] = list;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Keep the damaged copy for inspection; the next submission starts a fresh file.
            Log.Error($"LocalLeaderboards :: {FilePath} is damaged ({e.Message}); kept as {AtomicFile.KeepAside(FilePath)}");
            read.Clear();
        }
        catch (IOException e)
        {
            Log.Error($"LocalLeaderboards :: cannot read {FilePath}: {e.Message}");
            read.Clear();
        }
        return read;
    }
}
