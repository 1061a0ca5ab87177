/*
 * Drives the game's leaderboard client frame by frame against a running server and compares what
 * it shows with what the server stores. Client points the static settings at a temporary folder
 * and the server, then starts a headless runtime; Chain posts one result and runs frames until the
 * client is done. Dispose undoes the static changes after each test.
 */
using System.Diagnostics;
using Kavel.Engine;
using Kavel.Engine.Storage;
using Kavel.Game.Leaderboards;
using Kavel.Server.Tests.Fixtures;
using static Kavel.Game.Leaderboards.WebGLLeaderboards;

namespace Kavel.Server.Tests;

/// <summary>The game's web leaderboard client, in a headless runtime, against a real server.</summary>
[Collection(BoardsCollection.Name)]
public sealed class WebClientTests(BoardFixture boards) : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("kavel-client-").FullName;
    private Runtime? runtime;

    /// <summary>
    /// The runtime goes first, before the folder it was given is deleted; the static server URL is
    /// reset so later tests do not inherit it.
    /// </summary>
    public void Dispose()
    {
        runtime?.Dispose();
        ServerUrl = DEFAULT_SERVER;
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Call it once per test: folder and URL are set before the runtime starts, and Dispose
    /// releases only the runtime made last.
    /// </summary>
    private WebGLLeaderboards Client(ServerProcess server)
    {
        DataFolder.Path = data;
        ServerUrl = server.BaseUrl;
        runtime = new Runtime(new HeadlessBackend(60));
        return Instance;
    }

    private void Chain(WebGLLeaderboards board, string name, string level, int score, int time)
    {
        board.SetUser(name);
        board.PostScore(level, score, time);
        var clock = Stopwatch.StartNew();
        // Frames run on the test's own thread; the short sleep leaves time for answers to arrive,
        // and 20 seconds bound a chain that hangs.
        while (board.isUpdating && clock.Elapsed.TotalSeconds < 20)
        {
            runtime!.RunFrame();
            Thread.Sleep(1);
        }
        Assert.False(board.isUpdating, "the chain did not end");
    }

    [SkippableTheory]
    [InlineData(BoardFixture.Sqlite)]
    [InlineData(BoardFixture.Postgres)]
    public async Task PostScore_AgainstTheServer_FillsRanksAndListsAsTheServerHoldsThem(string store)
    {
        var server = await boards.Shared(store);
        // The client is given the bare level name, and its results land in "HighScores_" plus that
        // name, so the prefix is cut off here.
        string level = boards.NewTable("Lvl")["HighScores_".Length..];
        var board = Client(server);

        Chain(board, "Ann", level, 900, 4123);
        Chain(board, "Bob & Zoë", level, 1200, 5000);
        // Bob's 1200 beats 900, but his 5000 is slower than 4123: high scores and low times rank
        // first.
        Assert.Equal(1, board.ScoreRank);
        Assert.Equal(2, board.TimeRank);
        Chain(board, "Cid", level, 1000, 3000);

        Assert.Equal(2, board.ScoreRank);
        Assert.Equal(1, board.TimeRank);
        Assert.Equal([new LeaderboardScore("Bob & Zoë", 1200), new LeaderboardScore("Cid", 1000), new LeaderboardScore("Ann", 900)], board.Scores);
        Assert.Equal([new LeaderboardScore("Cid", 3000), new LeaderboardScore("Ann", 4123), new LeaderboardScore("Bob & Zoë", 5000)], board.Times);
        Assert.Equal([("Bob & Zoë", 1200L), ("Cid", 1000L), ("Ann", 900L)], await server.Top("HighScores_" + level, false));
    }

    [Fact]
    public async Task ANameTheServerRefuses_EndsTheChainAtThePost()
    {
        var server = await boards.Shared(BoardFixture.Sqlite);
        var board = Client(server);
        var lines = new List<string>();
        Action<LogLevel, string> listen = (_, l) => lines.Add(l);
        Log.LineWritten += listen;
        try
        {
            Chain(board, "Eve\n999\nMallory", "Lvl_refused", 1, 1);
        }
        finally
        {
            // The log event is static, so the handler must come off even when an assertion fails.
            Log.LineWritten -= listen;
        }
        Assert.Contains(lines, l => l.StartsWith("WebGLLeaderboards :: HTTP/1.1 400", StringComparison.Ordinal));
        Assert.Empty(await server.Top("HighScores_Lvl_refused", false));
        Assert.Equal(0, board.ScoreRank);
    }
}
