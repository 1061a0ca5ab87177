/*
 * Runs the web leaderboard client against a stub HTTP server. One PostScore starts a chain of five
 * requests: the post, the score rank, the time rank, the score list and the time list. Tests
 * script the replies through Answer, post, let RunChain step frames until isUpdating clears, then
 * check the requests, the kept values and the log. ServerUrl and RequestTimeout are static, so the
 * constructor points them at the stub and Dispose restores the defaults.
 */
using System.Diagnostics;
using Kavel.Engine;
using Kavel.Game.Leaderboards;
using Kavel.Tests.Net;
using static Kavel.Game.Leaderboards.WebGLLeaderboards;

namespace Kavel.Game.Tests.Leaderboards;

/// <summary>
/// Test classes of one collection do not run in parallel, which matters because they change the
/// same static leaderboard state.
/// </summary>
[Collection("Leaderboards")]
public sealed class WebGLLeaderboardsTests : IDisposable
{
    private readonly StubHttpServer stub = new();
    private readonly GameHarness game = new();
    /// <summary>
    /// Locked by both the listener and Logged, so a line written from another thread cannot disturb
    /// a search.
    /// </summary>
    private readonly List<string> lines = new();
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> listen;

    public WebGLLeaderboardsTests()
    {
        ServerUrl = stub.Url("").TrimEnd('/');
        RequestTimeout = TimeSpan.FromSeconds(10);
        listen = (_, line) => { lock (lines) lines.Add(line); };
        Log.LineWritten += listen;
    }

    public void Dispose()
    {
        // Listening stops first, so nothing logged while the harness and the stub shut down is
        // collected.
        Log.LineWritten -= listen;
        ServerUrl = DEFAULT_SERVER;
        RequestTimeout = Kavel.Engine.Net.FormPost.DefaultTimeout;
        game.Dispose();
        stub.Dispose();
    }

    /// <summary>Answers each request by its action flag.</summary>
    private void Answer(Func<string, StubAnswer?> byAction) =>
        stub.Respond = r => byAction(r.Form()[0].Key);

    /// <summary>
    /// Frames drive the chain, but the replies come over a real connection, so the limit is
    /// wall-clock time and not game time. A chain that is still running at the limit fails the test
    /// here and does not hang it.
    /// </summary>
    private void RunChain(WebGLLeaderboards board, double wallSeconds = 15)
    {
        var clock = Stopwatch.StartNew();
        game.Step();
        while (board.isUpdating && clock.Elapsed.TotalSeconds < wallSeconds)
        {
            game.Step();
            // Gives the server a moment to answer; without it the loop would spin through frames
            // far faster than replies can arrive.
            Thread.Sleep(1);
        }
        Assert.False(board.isUpdating, "the chain did not end");
        game.Step(2);
    }

    private bool Logged(string text) { lock (lines) return lines.Exists(l => l.Contains(text, StringComparison.Ordinal)); }

    [Fact]
    public void Chain_PostsThenQueriesInOrder_AndKeepsWhatArrives()
    {
        // The replies mix line endings and padding on purpose: "12\n" must read as 12, " -3 " as
        // -3, and the lists must split on CRLF, on a lone CR and on LF, with or without a final
        // line break.
        Answer(a => a switch
        {
            "get_rank_score" => StubAnswer.Ok("12\n"),
            "get_rank_time" => StubAnswer.Ok(" -3 "),
            "get_scores" => StubAnswer.Ok("Ann\r\n900\r\nBob\r\n800\r\n"),
            "get_times" => StubAnswer.Ok("Cid\r4100\rDee\n4200"),
            _ => StubAnswer.Ok("OK\n"),
        });
        var board = Instance;
        board.SetUser("Zoë");
        board.PostScore("Level_A1", 950, 4123);
        // Checked before any frame has run: PostScore itself sets the flags and the table name.
        Assert.True(board.isUpdating);
        Assert.True(board.PostingScore);
        Assert.Equal("HighScores_Level_A1", board.tableID);
        RunChain(board);

        var sent = stub.Requests.ToArray();
        // The first form field of a request is its action flag, so these keys show the order of
        // the chain.
        Assert.Equal(["post_leaderboard", "get_rank_score", "get_rank_time", "get_scores", "get_times"], sent.Select(r => r.Form()[0].Key));
        Assert.Equal(
            [new("post_leaderboard", "true"), new("tableID", "HighScores_Level_A1"), new("name", "Zoë"), new("score", "950"), new("time", "4123")],
            sent[0].Form());
        // A rank query carries the player's name; a list query, checked next, has only the table.
        Assert.Equal([new("get_rank_time", "true"), new("tableID", "HighScores_Level_A1"), new("name", "Zoë")], sent[2].Form());
        Assert.Equal([new("get_times", "true"), new("tableID", "HighScores_Level_A1")], sent[4].Form());
        Assert.All(sent, r => Assert.Equal(EndpointOf(ServerUrl), stub.Url(r.Path)));

        Assert.Equal(12, board.ScoreRank);
        Assert.Equal(-3, board.TimeRank);
        Assert.Equal([new LeaderboardScore("Ann", 900), new LeaderboardScore("Bob", 800)], board.Scores);
        Assert.Equal([new LeaderboardScore("Cid", 4100), new LeaderboardScore("Dee", 4200)], board.Times);
        Assert.False(board.PostingScore || board.RankScoreUpdating || board.RankTimeUpdating
            || board.LeaderboardScoreUpdating || board.LeaderboardTimeUpdating);
        Assert.True(Logged("GetRankScore, return string : 12"));
    }

    [Fact]
    public void UnreadableAnswers_GiveMinusOne_AndSkippedEntries_AndTheChainGoesOn()
    {
        // The score list is read as pairs of name and score. "Bob" with "x" is dropped as a pair,
        // and "Dan" has no score after it, so only Ann and Cid remain. A rank that does not parse,
        // empty text included, becomes -1.
        Answer(a => a switch
        {
            "get_rank_score" => StubAnswer.Ok("abc"),
            "get_rank_time" => StubAnswer.Ok(""),
            "get_scores" => StubAnswer.Ok("Ann\n900\nBob\nx\nCid\n700\nDan"),
            "get_times" => StubAnswer.Ok(""),
            _ => StubAnswer.Ok("OK"),
        });
        var board = Instance;
        board.PostScore("Level_A2", 1, 100);
        RunChain(board);

        // All five requests went out, so an unreadable answer does not stop the chain as a failed
        // request does.
        Assert.Equal(5, stub.Requests.Count);
        Assert.Equal(-1, board.ScoreRank);
        Assert.Equal(-1, board.TimeRank);
        Assert.Equal([new LeaderboardScore("Ann", 900), new LeaderboardScore("Cid", 700)], board.Scores);
        Assert.Empty(board.Times);
        Assert.True(Logged("Invalid score rank: "));
        Assert.True(Logged("Invalid time rank: "));
        Assert.True(Logged("Invalid score: "));
    }

    public static TheoryData<string, int, string> FailingStep => new()
    {
        // the step whose request fails, how many requests went out, and what the failure logs
        { "post_leaderboard", 1, "WebGLLeaderboards :: HTTP/1.1 500" },
        { "get_rank_score", 2, "HTTP/1.1 500" },
        { "get_rank_time", 3, "HTTP/1.1 500" },
        { "get_scores", 4, "HTTP/1.1 500" },
        { "get_times", 5, "HTTP/1.1 500" },
    };

    [Theory]
    [MemberData(nameof(FailingStep))]
    public void AFailedStep_EndsTheChain_AndClearsItsFlag(string failing, int requests, string logged)
    {
        Answer(a => a == failing ? StubAnswer.ServerError : a switch
        {
            "get_rank_score" or "get_rank_time" => StubAnswer.Ok("4"),
            "get_scores" or "get_times" => StubAnswer.Ok("Ann\n900\n"),
            _ => StubAnswer.Ok("OK"),
        });
        var board = Instance;
        board.PostScore("Level_A1", 10, 100);
        RunChain(board);

        Assert.Equal(requests, stub.Requests.Count);
        Assert.True(Logged(logged));
        Assert.False(board.PostingScore || board.RankScoreUpdating || board.RankTimeUpdating
            || board.LeaderboardScoreUpdating || board.LeaderboardTimeUpdating);
        // Steps before the failure kept their answers; a failed list query leaves its list empty.
        Assert.Equal(requests > 2 ? 4 : 0, board.ScoreRank);
        // Scores are the fourth answer, so they are there only when the fifth request is the one
        // that fails. A failing "get_scores" makes 4 requests and leaves 0 entries; a failing
        // "get_times" makes 5 and leaves 1.
        Assert.Equal(requests > 4 ? 1 : 0, board.Scores.Count);
        // Times come last in the chain, so a failure at any step leaves them empty.
        Assert.Empty(board.Times);
    }

    [Fact]
    public void AHungServer_FailsTheStepAtTheTimeout_SoALaterPostStillGoesOut()
    {
        // Shortened so that the unanswered request fails well inside RunChain's 15 s.
        RequestTimeout = TimeSpan.FromSeconds(0.5);
        // A null answer leaves the request hanging, so only the client's own timeout can end this
        // step.
        Answer(a => a == "get_rank_score" ? null : StubAnswer.Ok("OK"));
        var board = Instance;
        board.PostScore("Level_A1", 10, 100);
        RunChain(board);
        Assert.True(Logged("Request timeout after 0.5 s"));

        Answer(a => StubAnswer.Ok(a.StartsWith("get_rank", StringComparison.Ordinal) ? "2" : "OK"));
        board.PostScore("Level_A1", 20, 90);
        RunChain(board);
        // The first chain stopped at the score rank, so a time rank of 2 can only come from the
        // second post.
        Assert.Equal(2, board.TimeRank);
    }

    [Fact]
    public void NothingListening_FailsThePost_WithTheTransportsError()
    {
        // Closed before the post, so no server is there to take it. The class's Dispose closes the
        // stub a second time, so a repeated Dispose has to be harmless.
        stub.Dispose();
        var board = Instance;
        board.PostScore("Level_A1", 10, 100);
        RunChain(board);
        Assert.True(Logged("WebGLLeaderboards :: "));
        Assert.Equal(0, board.ScoreRank);
    }

    [Fact]
    public void ASecondPostWhileAChainRuns_IsDropped_AndOneAfterItStartsANewChain()
    {
        Answer(a => StubAnswer.Ok(a.StartsWith("get_rank", StringComparison.Ordinal) ? "1" : "OK"));
        var board = Instance;
        board.PostScore("Level_A1", 10, 100);
        // No frame has run since the first post, yet this one is refused, because isUpdating was
        // set inside the first call. It is dropped and not queued, as the five requests below
        // show.
        board.PostScore("Level_A2", 20, 200);
        Assert.True(Logged("WebGLLeaderboards :: Previous update incomplete"));
        Assert.Equal("HighScores_Level_A1", board.tableID);
        RunChain(board);
        Assert.Equal(5, stub.Requests.Count);

        board.PostScore("Level_A2", 20, 200);
        RunChain(board);
        // Five requests from the first chain plus five from this one; the dropped post added none.
        Assert.Equal(10, stub.Requests.Count);
        Assert.Equal("HighScores_Level_A2", board.tableID);
    }

    [Fact]
    public void Instance_IsOne_AndSurvivesASceneLoad()
    {
        var board = Instance;
        Assert.Same(board, Instance);
        game.Step();
        // Survival is judged by where the object lives: the persistent scene is not replaced when
        // another scene loads.
        Assert.Same(game.Runtime.Scenes.PersistentScene, board.SceneObject.Scene);
        Assert.Equal(EndpointOf(ServerUrl), board.highscoreURL);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void Md5Sum_IsLowerCaseHexOfTheUtf8Bytes(string text, string expected) =>
        Assert.Equal(expected, Md5Sum(text));
}
